/*
 * Builds the demo world in one pass and supplies the behaviours that animate it. Build sets the
 * sky and camera first, then places the shapes through Shape, and adds the blob, fountain and
 * badge by hand. Spinner and Breather then work each frame from the world clock, while
 * DemoInteraction reads input. The behaviours reach the scene by object name and by components on
 * their own object, so names and attachments in Build are part of the contract.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Scenes;

/// <summary>
/// A small scene that shows what the renderer does: lit primitives in the game's palette on a
/// deck, a breathing blend-shape blob, a particle fountain, a sprite and a sky box.
/// </summary>
internal static class DemoScene
{
    public static readonly Color Coral = Color.FromHex("#FF6F59");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Sun = Color.FromHex("#FFBF3F");
    public static readonly Color Lilac = Color.FromHex("#9B7BFF");
    public static readonly Color Deck = Color.FromHex("#3A4466");

    /// <summary>Where the demo's camera stands; tests project the shapes' centres through it.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.6f, -6.5f);

    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderSettings>();
        var sky = new Material(Color.FromHex("#1B2250"), ShaderKind.Skybox) { Name = "Space sky" };
        sky.SetColor("_HorizonColor", Color.FromHex("#5B5FA8"));
        sky.SetColor("_GroundColor", Color.FromHex("#101226"));
        settings.Skybox = sky;

        var camObj = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        camObj.Transform.Position = CameraPosition;
        // LookAt works from the current position, so the position is set first. From height 1.6
        // the view drops 1.2 over 6.5 units, about 10 degrees down.
        camObj.Transform.LookAt(new Vector3(0f, 0.4f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.FieldOfView = 50f;

        Shape(world, "Deck", Meshes.RoundedBox(new Vector3(6f, 0.3f, 6f), 0.12f), Deck, new Vector3(0f, -0.9f, 0f));
        Shape(world, "Coral ball", Meshes.Sphere(0.55f), Coral, new Vector3(-1.5f, 0f, 0f));
        // DemoInteraction finds this object by the name "Teal box" and passes over "Deck" by name,
        // so a rename here must be made there too.
        var box = Shape(world, "Teal box", Meshes.RoundedBox(new Vector3(0.9f), 0.15f), Teal, new Vector3(0f, 0f, 0.6f));
        box.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 40f, 0f);
        var torus = Shape(world, "Sun ring", Meshes.Torus(0.45f, 0.16f), Sun, new Vector3(1.5f, 0.1f, 0f));
        torus.Transform.EulerAngles = new Vector3(70f, 0f, 0f);
        // Shape gives each object its own material, so the metallic value touches the ring alone
        // and not the cylinder of the same colour.
        torus.GetComponent<MeshRenderer>()!.Material!.SetFloat("_Metallic", 0.8f);
        Shape(world, "Lilac capsule", Meshes.Capsule(0.3f, 1.2f), Lilac, new Vector3(-0.6f, 0.1f, 2.2f));
        Shape(world, "Cone", Meshes.Cone(0.35f, 0.8f), Coral, new Vector3(0.9f, -0.35f, 2.2f));
        Shape(world, "Cylinder", Meshes.Cylinder(0.25f, 0.7f), Sun, new Vector3(2.2f, -0.4f, 2.0f));

        var blob = new SceneObject(world, "Blob");
        blob.Transform.Position = new Vector3(0f, 1.45f, 0.8f);
        var skinned = blob.AddComponent<SkinnedMeshRenderer>();
        // The mesh comes with the blend shape at index 0 that Breather drives.
        skinned.SharedMesh = FeatureScenes.MorphingSphere(0.35f);
        skinned.Material = new Material(Color.FromHex("#FF9CC2"));
        blob.AddComponent<Breather>();

        var fountain = new SceneObject(world, "Sparkles");
        fountain.Transform.Position = new Vector3(0f, -0.7f, -1.2f);
        // Points the object's forward axis straight up. The second argument is Z because an up
        // hint parallel to the new forward would leave the roll undefined.
        fountain.Transform.Rotation = MathEx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var fx = fountain.AddComponent<ParticleEffect>();
        FeatureScenes.ConfigureFountain(fx);

        // Sits on the camera's object because it looks for the Camera beside itself.
        camObj.AddComponent<DemoInteraction>();

        var badge = new SceneObject(world, "Badge");
        badge.Transform.Position = new Vector3(-1.4f, 1.5f, 0.4f);
        badge.AddComponent<SpriteRenderer>().Sprite = FeatureScenes.StarSprite();
    }

    static SceneObject Shape(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color) { Name = name };
        return o;
    }
}

/// <summary>Turns its object at a steady rate.</summary>
internal sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond;

    /// <summary>
    /// Scaling by frame time keeps the speed independent of frame rate: 40 degrees per second at
    /// 1/60 s is about 0.67 degrees a frame.
    /// </summary>
    protected override void Update() => Transform.Rotate(DegreesPerSecond * World.Clock.FrameDeltaTime, Space.World);
}

/// <summary>Drives blend shape 0 of its skinned mesh up and down.</summary>
internal sealed class Breather : Behaviour
{
    public float Period = 2f;

    protected override void Update()
    {
        var r = GetComponent<SkinnedMeshRenderer>();
        if (r is null) return;
        // One full cycle per Period. With Period 2 the weight is 50 at time 0, 100 at 0.5 and 0 at
        // 1.5, so it stays within 0 to 100.
        float phase = World.Clock.Time / Period * MathF.Tau;
        r.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(phase));
    }
}

/// <summary>
/// Makes the demo answer input, so replays have something to reproduce: a primary press gives
/// the nearest shape on screen a hop, Space reverses the box's spin.
/// </summary>
internal sealed class DemoInteraction : Behaviour
{
    readonly List<MeshRenderer> _shapes = [];

    protected override void Update()
    {
        var input = World.Input;
        // If the box or its Spinner is missing the pattern fails quietly and the pointer is still
        // handled.
        if (input.GetKeyDown(Key.Space) && SceneObject.Find("Teal box")?.GetComponent<Spinner>() is { } spinner)
            spinner.DegreesPerSecond = -spinner.DegreesPerSecond;
        if (!input.GetButtonDown(PointerButton.Primary)) return;

        var cam = GetComponent<Camera>();
        if (cam is null) return;
        World.FindAll(_shapes);
        MeshRenderer? best = null;
        // Starting at the limit makes it the pick radius: distances 130, 90, 40 and 70 select the
        // 40, and a press with nothing nearer than 120 moves nothing.
        float bestDistance = 120f; // pixels
        foreach (var r in _shapes)
        {
            if (r.Name == "Deck") continue;
            var p = cam.WorldToScreenPoint(r.Transform.Position);
            float d = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(p.X, p.Y), input.PointerPosition);
            // A point behind the camera can still project to screen coordinates near the pointer,
            // so depth must be positive.
            if (p.Z > 0f && d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        // The lift is added to the current position and stays, so two presses raise a shape by
        // 0.5.
        if (best is not null) best.Transform.Position += new Vector3(0f, 0.25f, 0f);
    }
}
