using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.HairCare;

namespace Weightless.Game.Tests.HairCare;

/// <summary>
/// A head (a sphere tagged "Player" at the origin) seen by a camera straight in front of it, with a
/// group of bubbles on its face side in two rows of five, far enough apart that each prop's test
/// sphere reaches one bubble at a time, a hair strand above them, and a shampoo and a towel.
/// </summary>
sealed class FoamRig
{
    public const float HeadRadius = 0.5f;
    public static readonly Vector3 CameraPosition = new(0f, 0f, -5f);

    public readonly Camera Camera;
    public readonly SceneObject Head;
    public readonly PaoPao Foam;
    public readonly Shampoo Shampoo;
    public readonly Towel Towel;
    public readonly BoneChainAnimator Strand;
    public readonly List<Vector3> BubbleSpots = [];

    public FoamRig(World world, int bubbles = 10)
    {
        var cam = new SceneObject(world, "Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = CameraPosition;
        Camera = cam.AddComponent<Camera>();

        Head = new SceneObject(world, "Head") { Tag = GameTags.Player };
        Head.AddComponent<SphereCollider>().Radius = HeadRadius;

        var group = new SceneObject(world, "Foam");
        group.SetActive(false);
        for (int i = 0; i < bubbles; i++)
        {
            var spot = OnFace((i % 5 - 2) * 0.15f, i < 5 ? 0.12f : -0.12f);
            BubbleSpots.Add(spot);
            var bubble = new SceneObject(world, "Bubble" + i); // left on the default layer: the group moves it
            bubble.Transform.SetParent(group.Transform, false);
            bubble.Transform.Position = spot;
            bubble.AddComponent<SphereCollider>().Radius = 0.02f;
            bubble.AddComponent<ParticleEffect>().PlayOnAwake = true;
        }
        Foam = group.AddComponent<PaoPao>();
        group.SetActive(true);

        var strand = new SceneObject(world, "Strand") { Tag = GameTags.Hair, Layer = Layers.IgnoreRaycast };
        strand.Transform.Position = OnFace(0f, 0.35f);
        strand.AddComponent<SphereCollider>().Radius = 0.03f;
        Strand = strand.AddComponent<BoneChainAnimator>();

        Shampoo = Prop<Shampoo>(world, "Shampoo");
        var nozzle = new SceneObject(world, "Nozzle");
        nozzle.Transform.SetParent(Shampoo.Transform, false);
        nozzle.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Shampoo.cheakPoint = nozzle.Transform;
        Shampoo.cameraTran = Camera.Transform;
        Shampoo.paoPao = Foam;

        Towel = Prop<Towel>(world, "Towel");
        Towel.cameraTran = Camera.Transform;
        Towel.paoPao = Foam;
    }

    static T Prop<T>(World world, string name) where T : DragPropBase, new()
    {
        var o = new SceneObject(world, name) { Layer = GameLayers.Tools };
        o.Transform.Position = new Vector3(3f, -3f, -2f); // well off the head
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        box.IsTrigger = true;
        box.Enabled = false;
        return o.AddComponent<T>();
    }

    /// <summary>A point on the head's camera side at (x, y).</summary>
    public static Vector3 OnFace(float x, float y) => new(x, y, -MathF.Sqrt(HeadRadius * HeadRadius - x * x - y * y));

    /// <summary>Where a check point must be for its ray to meet the head at <paramref name="spot"/>: on the camera's sight line, in front of the head.</summary>
    public static Vector3 InFrontOf(Vector3 spot) => Vector3.Lerp(CameraPosition, spot, 0.7f);

    /// <summary>Puts the shampoo so that its nozzle sits in front of <paramref name="spot"/>.</summary>
    public void AimShampoo(Vector3 spot) => Shampoo.Transform.Position = InFrontOf(spot) - (Shampoo.cheakPoint!.Position - Shampoo.Transform.Position);

    public void AimTowel(Vector3 spot) => Towel.Transform.Position = InFrontOf(spot);

    public int Foaming => Foam.PlayingCount;
}
