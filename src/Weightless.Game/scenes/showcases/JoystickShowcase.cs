using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.Spacewalk;
using Weightless.Game.Controls;
using Weightless.Game.Levels;

namespace Weightless.Game.Scenes;

/// <summary>
/// The shown joystick driving the demo walker: press anywhere, and the base appears under the
/// finger; drag, and she turns towards the stick's direction (as seen from the camera) and walks.
/// </summary>
public static class JoystickShowcase
{
    static readonly Color Backdrop = Color.FromHex("#0B1630");

    public static void Build(World world) => Create(world);

    /// <summary>Builds the scene; returns the walker (tests drive it).</summary>
    public static JoyStickDemoCharacterController Create(World world)
    {
        JoyStickTemplate.Register(world);
        var root = new SceneObject(world, "JoystickShowcase");
        var camera = LevelCamera.Create(root.Transform, "Main Camera", fieldOfView: 50f, Backdrop, farClip: 400f);
        camera.Transform.Position = new Vector3(0f, 9f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));

        // A stretch of hull to walk on, under the stars.
        var deck = ArtShapes.Node("Deck", root.Transform, new Vector3(0f, -0.05f, 0f));
        var plate = deck.AddComponent<MeshRenderer>();
        plate.Mesh = Meshes.Box(new Vector3(16f, 0.1f, 16f));
        plate.Material = new Material(Color.FromHex("#34405A"));
        for (int i = -3; i <= 3; i++) GridLine(deck.Transform, i * 2.2f);
        SpacewalkArt.Stars(root.Transform, Vector3.Zero, 300f, 160, seed: 3);

        var rig = Astronaut.Build(world, new AstronautOptions { Name = "Walker", Spacewalk = true });
        var walker = rig.SceneObject;
        walker.SetActive(false);
        walker.Transform.SetParent(root.Transform, false);
        var controller = walker.AddComponent<JoyStickDemoCharacterController>();
        walker.SetActive(true);
        camera.SceneObject.SetActive(false);
        camera.SceneObject.AddComponent<CameraFollow>().target = walker.Transform;
        camera.SceneObject.SetActive(true);

        var captions = LevelCanvas.Overlay(root.Transform, "Captions");
        HintCaption.Create(captions.Transform, "Hint", "Drag anywhere to walk her", 110f,
            CaptionStyle.Default with { Size = new Vector2(680f, 100f), FontSize = 32 });
        GameState.GameStart();
        return controller;
    }

    /// <summary>Seams across and along the deck, so her walk reads against it.</summary>
    static void GridLine(Transform deck, float at)
    {
        var seam = new Material(Color.FromHex("#4F8DF5"), ShaderKind.Unlit);
        foreach (bool across in new[] { true, false })
        {
            var line = ArtShapes.Node("Seam", deck, across ? new Vector3(0f, 0.06f, at) : new Vector3(at, 0.06f, 0f));
            var r = line.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Box(across ? new Vector3(16f, 0.02f, 0.05f) : new Vector3(0.05f, 0.02f, 16f));
            r.Material = seam;
        }
    }
}
