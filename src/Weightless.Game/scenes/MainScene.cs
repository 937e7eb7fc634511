using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Controls;
using Weightless.Game.Levels;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Levels.Spacewalk;

namespace Weightless.Game.Scenes;

/// <summary>
/// The game's scene, as a table of contents: the cameras, the screen overlay (<see cref="OverlayBuilder"/>),
/// the markers' camera, the managers, the celebration (<see cref="Celebration"/>), the level chain,
/// the sound players and the vibration service. The effect pool lives in the feeding level, whose
/// "eatEffect" copies must sit on that level's own canvas. Every object with references is built
/// inactive and switched on once complete, so each creation step sees its fields and children in place.
/// </summary>
public static class MainScene
{
    /// <summary>The overlay's reference layout, canvas units: the same portrait screen as every level's canvas.</summary>
    public static Vector2 ReferenceResolution => LevelCanvas.ReferenceSize;

    /// <summary>The game opened at the chain's level <paramref name="slug"/>: the saved level set to the one that plays it, as <c>--level</c> does.</summary>
    public static void BuildAt(World world, string slug)
    {
        world.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(slug));
        Build(world);
    }

    public static void Build(World world)
    {
        // Sounds and the overlay's pictures are made (or read) on the side while the scene is built.
        Sounds.Prepare();
        OverlaySprites.Prepare();
        SoundIcons.Prepare();
        JoyStickTemplate.Register(world);
        BuildMainCamera(world);
        var overlay = OverlayBuilder.Build(world); // first object named "Canvas": the overlay is what dragged UI hangs under
        PauseMenuPage.Build(world);
        UIManager.Instance.tipPanel = BuildUICamera(world);
        new SceneObject(world, "GameManager").AddComponent<GameManager>();
        var confetti = Celebration.Build(world);
        BuildLevelChain(world, confetti);
        AudioSetup.AddTo(new SceneObject(world, "Audio"));
        new SceneObject(world, "VibratorManager").AddComponent<VibratorManager>();
        new SceneObject(world, "EndlessAutoplay").AddComponent<EndlessAutoplay>();
        DevTools.CaptureTools.AddTo(world, overlay);
    }

    /// <summary>
    /// The scene's own camera: the backdrop under every level. Each level template brings the camera
    /// its scripts call the main one (tagged "MainCamera", drawn after this), so this one is untagged
    /// and draws no objects, only the clear colour behind them.
    /// </summary>
    static void BuildMainCamera(World world)
    {
        var o = new SceneObject(world, "Main Camera");
        o.Transform.Position = new Vector3(0f, 0f, -8.6f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // A lower depth draws earlier. At -10 this camera paints its clear colour before the UI
        // camera at 1, so the colour ends up behind the rest and not over it.
        camera.Depth = -10f;
        camera.BackgroundColor = Color.FromHex("#0B1630");
        camera.CullingMask = 0;
    }

    /// <summary>"UICamera" and its camera-space "Canvas", for markers and the joystick, with the sample markers' panel; returns the posing markers' panel on it.</summary>
    public static TipPanel BuildUICamera(World world)
    {
        var o = new SceneObject(world, "UICamera");
        o.Transform.Position = new Vector3(0f, -500f, 0f); // away from the cabin: it sees only its canvas
        var camera = o.AddComponent<Camera>();
        camera.Depth = 1f;
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.CullingMask = 1 << Layers.UI;
        var canvas = UiFactory.CreateCanvas(world, "Canvas", ReferenceResolution, 0.5f, CanvasRenderMode.ScreenSpaceCamera, camera, planeDistance: 10f);
        canvas.Transform.SetParent(o.Transform, worldPositionStays: false);
        canvas.UpdatePlacement();
        SpacewalkLevel.BuildSampleMarkerPanel(canvas.Transform, camera);
        return SleepingBagLevel.BuildMarkerPanel(canvas.Transform, camera);
    }

    /// <summary>The level loader, with the chain's builders: each level is built when the chain first reaches it.</summary>
    static void BuildLevelChain(World world, ParticleEffect confetti)
    {
        var readLevel = new SceneObject(world, "ReadLevel");
        var holder = new SceneObject(world, "LevelManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<LevelManager>();
        manager.templateBuilders = LevelChain.Builders;
        manager.readLevel = readLevel.Transform;
        manager.coniff = confetti;
        holder.SetActive(true);
    }
}
