/*
 * Fills a world once with a fixed set of objects; the class keeps no state between calls. Build
 * makes the main camera and the box, then hands over to two helpers. BuildMarkers must run after
 * both are placed, because it projects the box through the main camera to find where the rings go.
 * BuildOverlay needs neither and works from constants in canvas units. Once built, the one thing
 * that changes here is the level label, through the listener on the NEXT button.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.UI;

/// <summary>
/// A scene that shows the UI toolkit: an overlay canvas at the game's 750 × 1334 reference with a
/// level label, switch icons, a 9-sliced result panel with food and sample icons and a NEXT
/// button, and a UI camera's canvas with the two marker rings over a 3D box. Pressing NEXT counts
/// up the label. Window tests take it apart pixel by pixel.
/// </summary>
public static class UiShowcaseScene
{
    public const string Name = "ui";

    /// <summary>Where the NEXT button sits: anchored to the bottom centre of the canvas.</summary>
    public static readonly Vector2 NextButtonPosition = new(0, 220);
    public static readonly Vector2 NextButtonSize = new(360, 120);

    /// <summary>
    /// Doubles as the main camera's clear colour in Build, so a change here also changes what shows
    /// wherever nothing is drawn.
    /// </summary>
    public static readonly Color Background = new(0.08f, 0.1f, 0.2f);
    public static readonly Color ButtonColor = Color.FromHex("#FFB02E");

    public static void Build(World world)
    {
        UiSprites.Prepare();

        var mainCamera = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        var cam = mainCamera.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        mainCamera.Transform.Position = new Vector3(0, 1.5f, -8);
        mainCamera.Transform.LookAt(new Vector3(0, -1.6f, 0)); // the box shows above the panel

        var box = new SceneObject(world, "Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.Transform.EulerAngles = new Vector3(0, 30, 0);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(color: Color.FromHex("#7FA7D9"));
        renderer.Material = new Material(Color.White);

        // The camera's and the box's transforms have to be final by now: the rings' position is
        // worked out once from them and is not updated if either moves later.
        BuildMarkers(world, box.Transform);
        BuildOverlay(world);
    }

    static void BuildMarkers(World world, Transform target)
    {
        var uiCameraObject = new SceneObject(world, "UICamera");
        var uiCamera = uiCameraObject.AddComponent<Camera>();
        // Clearing depth alone keeps the picture the main camera has drawn, and the higher Depth
        // puts this camera after it, so the rings land on top of the box.
        uiCamera.ClearFlags = CameraClearFlags.DepthOnly;
        uiCamera.Depth = 1;
        uiCamera.CullingMask = 1 << Layers.UI;
        uiCameraObject.Transform.Position = new Vector3(100, 0, 0); // far from the scene: it sees only its canvas

        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(750, 1334), 0f, CanvasRenderMode.ScreenSpaceCamera, uiCamera, 10f);
        canvas.Transform.SetParent(uiCameraObject.Transform, worldPositionStays: true);
        var main = world.MainCamera!;
        var screen = main.WorldToScreenPoint(target.Position + new Vector3(0, 0.55f, 0));
        // Turns a screen point in pixels into an offset from the screen's centre in canvas units.
        // For example, a point 40 pixels right of the centre at a ScaleFactor of 0.5 gives x = 80.
        // The rings then go 90 units to either side of it.
        var onCanvas = (new Vector2(screen.X, screen.Y) - world.ScreenSize * 0.5f) / canvas.ScaleFactor;
        var ring = UiFactory.CreateImage("RealMarker", canvas.Transform, UiSprites.Ring, Color.Red, onCanvas + new Vector2(-90, 0), new Vector2(110, 110));
        ring.RaycastTarget = false;
        var dotted = UiFactory.CreateImage("DottedMarker", canvas.Transform, UiSprites.DottedRing, Color.Green, onCanvas + new Vector2(90, 0), new Vector2(110, 110));
        dotted.RaycastTarget = false;
    }

    static void BuildOverlay(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "UIRoot", new Vector2(750, 1334), 0f, sortingOrder: 10);
        var root = canvas.Transform;

        var top = UiFactory.CreateElement("TopBar", root, new Vector2(0, -40), new Vector2(-60, 110), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        // The anchors now span the full width of the canvas, so the width in SizeDelta is relative
        // to it: -60 on a 750 unit wide canvas gives a bar of 690. Size is assigned again after
        // the anchors so that these numbers are the ones that hold.
        top.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        top.SizeDelta = new Vector2(-60, 110);
        var level = UiFactory.CreateLabel("LevelText", top.Transform, "LEVEL 5", 56, Color.White, Vector2.Zero, Vector2.Zero);
        UiFactory.Stretch(level.RectTransform);
        var vib = UiFactory.CreateButton("VIB_Btn", top.Transform, UiSprites.Circle, new Color(1, 1, 1, 0.18f), new Vector2(-55, 0), new Vector2(96, 96));
        vib.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        // Assigned again now that the anchor is the bar's right edge: x = -55 is measured inwards
        // from there. The Sound icon mirrors this with +55 from the left edge.
        vib.RectTransform.AnchoredPosition = new Vector2(-55, 0);
        var vibIcon = UiFactory.CreateImage("VIB_on", vib.Transform, UiSprites.Get("vibration-on"), Color.White, Vector2.Zero, new Vector2(72, 72));
        // The icon lies over the button, so it must not take the pointer itself; presses go
        // through to VIB_Btn.
        vibIcon.RaycastTarget = false;
        var sound = UiFactory.CreateImage("Sound", top.Transform, UiSprites.Get("sound-on"), Color.White, new Vector2(55, 0), new Vector2(80, 80));
        sound.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        sound.RectTransform.AnchoredPosition = new Vector2(55, 0);

        var panel = UiFactory.CreateImage("Panel", root, UiSprites.Panel, Color.White, new Vector2(0, -40), new Vector2(620, 540), ImageType.Sliced);
        var title = UiFactory.CreateLabel("Title", panel.Transform, "Well done!", 64, Color.FromHex("#2B3A67"), new Vector2(0, -40), new Vector2(560, 90));
        title.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -40);
        UiFactory.CreateLabel("Body", panel.Transform, "Food and samples collected aboard the station today:", 30, Color.FromHex("#4A5A80"), new Vector2(0, 60), new Vector2(520, 100));

        // Each name serves both as the object's name and as the key given to UiSprites.Get, so an
        // entry has to be a sprite that UiSprites knows.
        string[] icons = ["apple", "carrot", "bread", "drink", "crystal", "rock", "microbe", "check"];
        for (int i = 0; i < icons.Length; i++)
        {
            // Lays the icons out four to a row, with integer division giving the row: i = 5 (rock)
            // gets x = -210 + 140 = -70 and y = -70 - 130 = -200. A ninth name would start a third
            // row at y = -330.
            float x = -210 + (i % 4) * 140, y = -70 - (i / 4) * 130;
            UiFactory.CreateImage(icons[i], panel.Transform, UiSprites.Get(icons[i]), Color.White, new Vector2(x, y), new Vector2(110, 110)).PreserveAspect = true;
        }

        var next = UiFactory.CreateButton("NextButton", root, UiSprites.ButtonFace, ButtonColor, NextButtonPosition, NextButtonSize, "NEXT", 52);
        next.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // The position counts from the bottom centre anchor set just above, which puts the button
        // 220 units up from the canvas's lower edge.
        next.RectTransform.AnchoredPosition = NextButtonPosition;
        int presses = 0;
        // The counter is captured by the listener, so each built scene counts on its own. It is
        // raised before use: the first press shows LEVEL 6. The 5 has to match the label's
        // starting text.
        next.OnClick.AddListener(() => level.Text = $"LEVEL {5 + ++presses}");

        var fill = UiFactory.CreateImage("Progress", root, UiSprites.Circle, Color.FromHex("#5CB85C"), new Vector2(0, 320), new Vector2(60, 60));
        fill.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        fill.RectTransform.AnchoredPosition = new Vector2(0, 320);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.7f;
    }
}
