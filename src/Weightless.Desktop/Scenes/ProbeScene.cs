using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Scenes;

/// <summary>
/// Small unlit spheres of distinct colours at known world points in front of a tilted camera, on
/// black: the window tests find each sphere's pixels and compare their centre with
/// <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
internal static class ProbeScene
{
    public const float Radius = 0.06f;

    public static readonly (Vector3 Position, Color Color)[] Probes =
    [
        (new Vector3(0f, 0f, 0f), new Color(1f, 0f, 0f)),
        (new Vector3(-1.1f, 1.4f, 0.5f), new Color(0f, 1f, 0f)),
        (new Vector3(1.2f, -1.3f, -0.4f), new Color(0f, 0f, 1f)),
        (new Vector3(0.9f, 1.1f, 1.5f), new Color(1f, 1f, 0f)),
        (new Vector3(-0.8f, -1.0f, 1.0f), new Color(1f, 0f, 1f)),
        (new Vector3(1.6f, 0.3f, 2.0f), new Color(0f, 1f, 1f)),
    ];

    public static void Build(World world)
    {
        var camObj = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        camObj.Transform.Position = new Vector3(0.7f, 0.9f, -5f);
        camObj.Transform.LookAt(new Vector3(0.1f, 0.1f, 0.5f));
        camObj.Transform.Rotate(new Vector3(0f, 0f, 8f)); // a little roll, so an axis swap would show
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = Color.Black;

        var mesh = Meshes.Sphere(Radius, 16, 12);
        for (int i = 0; i < Probes.Length; i++)
        {
            var o = new SceneObject(world, $"Probe {i}");
            o.Transform.Position = Probes[i].Position;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(Probes[i].Color, ShaderKind.Unlit);
        }
    }
}
