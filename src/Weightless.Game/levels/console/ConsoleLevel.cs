using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.Console;
using Weightless.Game.Controls;
using Weightless.Game.Effects;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// The console level's template: the station seen from outside, slowly circled; the console's
/// view of space with two levers in the lower part of the screen; the craft, and a target gate
/// that a straight flight misses by about two and a half units.
/// </summary>
public static class ConsoleLevel
{
    public const string TemplateName = "ConsoleLevel";

    /// <summary>Where the flight happens, away from the station; its local +X is the flight axis.</summary>
    static readonly Vector3 SpaceOrigin = new(80f, 0f, 0f);

    /// <summary>The target gate relative to the craft's start: 14 ahead, up 1.4, and 2.2 to the right of the view.</summary>
    public static readonly Vector3 TargetOffset = new(14f, 1.4f, -2.2f);

    public static SceneObject Build(Transform? parent)
    {
        var root = LevelTemplate.CreateRoot(TemplateName, parent);
        var t = root.Transform;

        // The station view.
        var station = ConsoleArt.Station(t);
        ConsoleArt.Planet(t, new Vector3(-40f, -28f, 70f), 26f);
        ConsoleArt.Stars(t, Vector3.Zero, 400f, 160, seed: 7);
        var cameraWorld = MakeCamera("StationCamera", t, fieldOfView: 42f);
        cameraWorld.Transform.Position = new Vector3(7f, 6f, -25f);
        cameraWorld.Transform.LookAt(Vector3.Zero);
        var orbit = cameraWorld.SceneObject.AddComponent<CameraRotate>();
        orbit.target = station.Transform;
        orbit.isOpen = true;

        // The console's view of space.
        var space = ArtShapes.Node("Space", t, SpaceOrigin);
        space.Transform.LocalRotation = MathEx.Euler(0f, -90f, 0f); // flight axis +X becomes world +Z
        var craft = ConsoleArt.Craft(space.Transform, out var aim);
        var gate = ConsoleArt.TargetGate(space.Transform, TargetOffset, out var ring);
        ConsoleArt.Planet(space.Transform, new Vector3(70f, -30f, 35f), 24f);
        ConsoleArt.Stars(space.Transform, new Vector3(20f, 0f, 0f), 300f, 220, seed: 21);

        var controlCamera = MakeCamera("ConsoleCamera", space.Transform, fieldOfView: 62f);
        controlCamera.Transform.LocalPosition = new Vector3(-5.5f, 1.1f, 0f);
        controlCamera.Transform.LocalRotation = MathEx.LookRotation(new Vector3(1f, -0.12f, 0f), MathEx.Up);
        controlCamera.SceneObject.AddComponent<CameraFollow>().target = craft.Transform;

        // The console: a desk and two levers in the lower part of the console camera's view.
        var consoleRig = ArtShapes.Node("Console", controlCamera.Transform, new Vector3(0f, -0.92f, 2.2f));
        consoleRig.Transform.LocalRotation = MathEx.Euler(-18f, 0f, 0f); // the desk top leans towards the player
        consoleRig.Transform.LocalScale = new Vector3(0.55f);
        ConsoleArt.ConsoleDesk(consoleRig.Transform, new Vector3(0f, -0.2f, 0f));
        var (hBase, hHandle) = ConsoleArt.Lever("LeverH", consoleRig.Transform, new Vector3(-0.62f, 0f, 0f), Quaternion.Identity);
        // The vertical lever's base is turned so its handle tilts towards and away from the player.
        var (vBase, vHandle) = ConsoleArt.Lever("LeverV", consoleRig.Transform, new Vector3(0.62f, 0f, 0f), MathEx.Euler(0f, 90f, 0f));
        var leverH = hBase.AddComponent<SpaceJoyControl>();
        leverH.mode = hHandle.Transform;
        leverH.curDirType = SpaceJoyControl.DirType.Horizontal;
        var leverV = vBase.AddComponent<SpaceJoyControl>();
        leverV.mode = vHandle.Transform;
        leverV.curDirType = SpaceJoyControl.DirType.Vertical;

        foreach (var (lever, leverBase, horizontal) in new[] { (leverH, hBase, true), (leverV, vBase, false) })
        {
            var (gaugeRoot, lamps) = ConsoleArt.LeverGauge(leverBase.Transform, horizontal, LeverGauge.Steps);
            var gauge = gaugeRoot.AddComponent<LeverGauge>();
            gauge.lever = lever;
            gauge.lamps = lamps;
            gauge.lit = ConsoleArt.Knob;
            gauge.dark = ConsoleArt.LampOff;
        }

        var effect = ConsoleArt.Sparks(craft.Transform);
        effect.SetActive(false);

        var task = craft.AddComponent<SpaceControl>();
        task.spaceJoyControlH = leverH;
        task.spaceJoyControlV = leverV;
        task.targetTran = gate.Transform;
        task.radis = 1f;
        task.forwardSpeed = 2f;
        task.effect = effect;
        task.targetSpriteRenderer = ring;
        task.aimSpriteRenderer = aim;
        task.targetLinedUpSprite = ConsoleArt.RingLinedUpSprite();
        task.targetOffSprite = ConsoleArt.RingOffSprite();

        var transition = MakeCamera("TransitionCamera", t, fieldOfView: 34f);

        var level = root.AddComponent<level5>();
        level.cameraWorld = cameraWorld;
        level.controlCamera = controlCamera;
        level.transitionCamera = transition;
        level.spaceControl = task;

        var hints = root.AddComponent<ConsoleHints>();
        hints.level = level;
        var captions = LevelCanvas.Overlay(t, "ConsoleCaptions");
        hints.tapHint = HintCaption.Create(captions.Transform, "TapHint", "Tap to take the controls", 250f, CaptionLook);
        hints.leverHint = HintCaption.Create(captions.Transform, "LeverHint", "Hold a lever and drag to steer the craft through the ring", -250f, CaptionLook, top: true);
        hints.leverGuides = [ConsoleArt.LeverGuide(hBase.Transform, horizontal: true), ConsoleArt.LeverGuide(vBase.Transform, horizontal: false)];
        hints.levers = [leverH, leverV];

        root.AddComponent<ConsoleAutoplay>().level = level;
        LevelLook.StarSky(root, cameraWorld, controlCamera, transition);
        return root;
    }

    /// <summary>Taller panels with smaller words: the lever caption is long.</summary>
    static CaptionStyle CaptionLook => CaptionStyle.Default with { Size = new Vector2(660f, 120f), FontSize = 36 };

    static Camera MakeCamera(string name, Transform parent, float fieldOfView)
        => LevelCamera.Create(parent, name, fieldOfView, ConsoleArt.Space, farClip: 1200f);
}
