using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.SleepingBag;
using Weightless.Game.Levels.SleepingBag;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>
/// The posing pieces in a bare world: a level camera looking along +Z, the UI camera with its
/// canvas and the marker panel held by a UIManager, and helpers for an astronaut with handles.
/// </summary>
sealed class PosingFixture
{
    public readonly Camera Main;
    public readonly Camera Ui;
    public readonly TipPanel Panel;

    public PosingFixture(World world, Vector3? uiCameraAt = null, Vector3? mainCameraAt = null)
    {
        var cam = new SceneObject(world, "LevelCamera") { Tag = Tags.MainCamera };
        cam.Transform.Position = mainCameraAt ?? new Vector3(0f, 1f, -4f);
        Main = cam.AddComponent<Camera>();
        Main.FieldOfView = 50f;

        var ui = new SceneObject(world, "UICamera");
        ui.Transform.Position = uiCameraAt ?? new Vector3(0f, -500f, 0f);
        Ui = ui.AddComponent<Camera>();
        Ui.Depth = 1f;
        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(750f, 1334f), 0.5f, CanvasRenderMode.ScreenSpaceCamera, Ui, planeDistance: 10f);
        canvas.Transform.SetParent(ui.Transform, false);
        canvas.UpdatePlacement();
        Panel = SleepingBagLevel.BuildMarkerPanel(canvas.Transform, Ui);
        Panel.SceneObject.SetActive(true);

        var overlay = new SceneObject(world, "Overlay");
        overlay.AddComponent<UIManager>().tipPanel = Panel;
    }

    /// <summary>A marked point: an object with a preview sprite renderer and a <see cref="DragSpriteIcon"/>.</summary>
    public static DragSpriteIcon Icon(World world, string name, Vector3 at, Color preview, Transform? parent = null, TipPanel.LineType type = TipPanel.LineType.Real)
    {
        var o = new SceneObject(world, name);
        o.SetActive(false);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>().Color = preview;
        var icon = o.AddComponent<DragSpriteIcon>();
        icon.curLineType = type;
        o.SetActive(true);
        return icon;
    }

    /// <summary>A handle for <paramref name="kind"/> and its spot at <paramref name="spotAt"/>, not yet bound to a rig.</summary>
    public static DragBodyLimb Limb(World world, FullBodyBipedEffector kind, Vector3 spotAt, float spotRadius = 0.1f)
    {
        var spotObject = new SceneObject(world, kind + "Spot");
        spotObject.SetActive(false);
        spotObject.Transform.Position = spotAt;
        var spot = spotObject.AddComponent<TargetIKPoint>();
        spot.radis = spotRadius;
        var spotIcon = new SceneObject(world, "Marker");
        spotIcon.Transform.SetParent(spotObject.Transform, false);
        spotIcon.AddComponent<SpriteRenderer>().Color = TargetIKPoint.Red;
        spotIcon.AddComponent<DragSpriteIcon>().curLineType = TipPanel.LineType.Dotted;
        spotObject.SetActive(true);

        var handle = new SceneObject(world, kind + "Handle") { Layer = GameLayers.Tools };
        handle.SetActive(false);
        handle.AddComponent<SphereCollider>().Radius = 0.08f;
        handle.AddComponent<SpriteRenderer>().Color = Color.White;
        var limb = handle.AddComponent<DragBodyLimb>();
        limb.IkEffectorKind = kind;
        limb.targetIkPoint = spot;
        limb.dragSpriteIcon = handle.AddComponent<DragSpriteIcon>();
        handle.SetActive(true);
        return limb;
    }

    /// <summary>An astronaut facing the camera (her front towards −Z) with her feet at <paramref name="at"/>.</summary>
    public static AstronautRig Astronaut(World world, Vector3 at)
    {
        var rig = Art.Astronaut.Build(world, new AstronautOptions { WithAnimator = false });
        rig.Transform.Position = at;
        rig.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        return rig;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Main.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
