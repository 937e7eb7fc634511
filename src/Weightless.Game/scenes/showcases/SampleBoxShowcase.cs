using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.Spacewalk;
using Weightless.Game.Levels;
using Weightless.Game.Levels.Spacewalk;

namespace Weightless.Game.Scenes;

/// <summary>
/// The two-handed sample box: the astronaut holds a glass box in front of her. Each tap closes its
/// two halves round the sample, her hands go half onto the box, and the box drops out of sight and
/// comes back.
/// </summary>
public static class SampleBoxShowcase
{
    static readonly Color Backdrop = Color.FromHex("#0B1630");

    public static void Build(World world) => Create(world);

    /// <summary>Builds the scene; returns the box (tests tap it).</summary>
    public static CollcetionBox2 Create(World world)
    {
        var root = new SceneObject(world, "SampleBoxShowcase");
        var camera = LevelCamera.Create(root.Transform, "Main Camera", fieldOfView: 40f, Backdrop, farClip: 400f);
        camera.Transform.Position = new Vector3(0f, 1.1f, -3.7f);
        camera.Transform.LookAt(new Vector3(0f, 0.95f, 0f));
        SpacewalkArt.Stars(root.Transform, Vector3.Zero, 300f, 160, seed: 9);

        var rig = Astronaut.Build(world, new AstronautOptions { Name = "Holder", Spacewalk = true });
        var astronaut = rig.SceneObject;
        astronaut.SetActive(false);
        astronaut.Transform.SetParent(root.Transform, false);
        astronaut.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f); // facing the camera

        var boxObject = ArtShapes.Node("SampleBox2", astronaut.Transform, new Vector3(0f, 0.95f, 0.42f));
        var b = boxObject.Transform;
        SpacewalkArt.Sample("Sample", b, Vector3.Zero, 2).Transform.LocalScale = new Vector3(0.16f, 0.22f, 0.16f);
        var top = Half(b, "TopGlass", up: true);
        var bottom = Half(b, "BaseGlass", up: false);
        var box = boxObject.AddComponent<CollcetionBox2>();
        box.topGlassTran = top;
        box.baseGlassTran = bottom;
        box.topStartPoint = Point(b, "TopStart", new Vector3(0f, 0.32f, 0f));
        box.topEndPoint = Point(b, "TopEnd", new Vector3(0f, 0.02f, 0f));
        box.baseStartPoint = Point(b, "BaseStart", new Vector3(0f, -0.32f, 0f));
        box.baseEndPoint = Point(b, "BaseEnd", new Vector3(0f, -0.02f, 0f));
        box.hideTran = Point(astronaut.Transform, "HidePoint", new Vector3(0f, -0.6f, 0.42f));
        box.bodyIk = rig.Ik;
        // Her hands reach for the box's sides.
        if (rig.Ik is { } ik)
        {
            ik.solver.leftHandEffector.target = Point(b, "LeftGrip", new Vector3(0.17f, 0f, 0f));
            ik.solver.rightHandEffector.target = Point(b, "RightGrip", new Vector3(-0.17f, 0f, 0f));
        }
        astronaut.SetActive(true);

        var captions = LevelCanvas.Overlay(root.Transform, "Captions");
        HintCaption.Create(captions.Transform, "Hint", "Tap: the box closes round the sample", 110f,
            CaptionStyle.Default with { Size = new Vector2(680f, 100f), FontSize = 32 });
        GameState.GameStart();
        return box;
    }

    /// <summary>One glass half: a shallow dome (upside down for the lower half).</summary>
    static Transform Half(Transform box, string name, bool up)
    {
        var half = ArtShapes.Node(name, box, Vector3.Zero);
        var glass = new Material(SpacewalkArt.Scanner.WithAlpha(0.3f), ShaderKind.Transparent) { Name = "glass", RenderQueue = 5 };
        // The half's own origin is the seam where the rim lies; the shell is pushed away from it
        // by 0.07, half the 0.14 given to the cylinder.
        var shell = ArtShapes.Node("Shell", half.Transform, new Vector3(0f, up ? 0.07f : -0.07f, 0f));
        var r = shell.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Cylinder(0.16f, 0.14f, 12);
        r.Material = glass;
        var rim = ArtShapes.Node("Rim", half.Transform, Vector3.Zero);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = Meshes.Torus(0.16f, 0.012f, 12, 4);
        rr.Material = new Material(SpacewalkArt.Accent);
        return half.Transform;
    }

    static Transform Point(Transform parent, string name, Vector3 at) => ArtShapes.Node(name, parent, at).Transform;
}
