using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.UI;

public class UiLayoutTests
{
    static readonly Vector2 Reference = new(750, 1334);

    static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
        => Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    static Camera MakeUiCamera(World world, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var cam = new SceneObject(world, "UICamera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(450, 800, 0f, 750, 1333.333f)]
    [InlineData(900, 1600, 0f, 750, 1333.333f)]
    [InlineData(750, 1334, 0.5f, 750, 1334)]
    [InlineData(1080, 2400, 0f, 750, 1666.667f)]   // tall phone, width matched
    [InlineData(1080, 2400, 1f, 600.3f, 1334)]       // same phone, height matched
    [InlineData(1536, 2048, 0.5f, 866.24f, 1154.99f)] // tablet, halfway
    public void Scaler_gives_the_canvas_size_for_the_screen(int w, int h, float match, float cw, float ch)
    {
        using var run = new HeadlessRunner(screenWidth: w, screenHeight: h);
        var canvas = UiFactory.CreateCanvas(run.World, "Canvas", Reference, match);
        Near(new Vector2(cw, ch), canvas.Size, 0.05f);
        Near(canvas.Size, canvas.RectTransform.Rect.Size, 1e-3f);
        // One canvas unit covers ScaleFactor pixels: the canvas spans the screen exactly.
        Near(new Vector2(w, h), canvas.Size * canvas.ScaleFactor, 0.05f);
    }

    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2> AnchorCases => new()
    {
        // screen, anchor, pivot, anchored position, expected pivot position in canvas units from the canvas's bottom-left
        { 450, 800, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(375, 666.667f) },
        { 450, 800, new(1, 1), new(1, 1), new(-20, -30), new(730, 1303.333f) },
        { 900, 1600, new(1, 1), new(1, 1), new(-20, -30), new(730, 1303.333f) },
        { 1080, 2400, new(1, 1), new(1, 1), new(-20, -30), new(730, 1636.667f) },
        { 1080, 2400, new(0, 0), new(0, 0), new(40, 60), new(40, 60) },
        { 1536, 2048, new(0.5f, 0), new(0.5f, 0), new(0, 100), new(375, 100) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_and_pivots_place_elements_on_any_screen(int w, int h, Vector2 anchor, Vector2 pivot, Vector2 anchored, Vector2 expected)
    {
        using var run = new HeadlessRunner(screenWidth: w, screenHeight: h);
        var canvas = UiFactory.CreateCanvas(run.World, "Canvas", Reference);
        var rt = UiFactory.CreateElement("e", canvas.Transform, anchored, new Vector2(100, 50), anchor, pivot);
        float s = canvas.ScaleFactor;
        // Overlay world space is screen pixels.
        var world = rt.Position;
        Near(expected * s, new Vector2(world.X, world.Y), 0.02f);
        Near(anchored, rt.AnchoredPosition, 1e-4f);

        // The corners follow from the pivot: the rectangle hangs off it by pivot × size.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        Near((expected - pivot * new Vector2(100, 50)) * s, new Vector2(c[0].X, c[0].Y), 0.02f);
        Near((expected + (Vector2.One - pivot) * new Vector2(100, 50)) * s, new Vector2(c[2].X, c[2].Y), 0.02f);
    }

    [Fact]
    public void Local_position_and_anchored_position_stay_consistent_both_ways()
    {
        using var run = new HeadlessRunner();
        var canvas = UiFactory.CreateCanvas(run.World, "Canvas", Reference);
        var panel = UiFactory.CreateElement("panel", canvas.Transform, new Vector2(100, 0), new Vector2(400, 400), pivot: new Vector2(0, 0));
        var child = UiFactory.CreateElement("child", panel.Transform, new Vector2(10, 20), new Vector2(50, 50), anchor: new Vector2(1, 1));

        // Anchor (1, 1) of a 400 × 400 panel with its pivot at the bottom-left: local (400, 400) + offset.
        Assert.Equal(new Vector3(410, 420, 0), child.LocalPosition);

        // A script moving the world position is adopted as a new anchored position.
        child.Position = panel.Transform.TransformPoint(new Vector3(300, 300, 0));
        Near(new Vector2(-100, -100), child.AnchoredPosition, 1e-3f);

        // Re-parenting keeping the world position keeps the element where it was on screen.
        var before = child.Position;
        child.Transform.SetParent(canvas.Transform, worldPositionStays: true);
        Near(new Vector2(before.X, before.Y), new Vector2(child.Position.X, child.Position.Y), 1e-3f);
        // Its anchor (1, 1) is now the canvas's top-right corner, seen from the canvas centre.
        var canvasHalf = canvas.Size * 0.5f;
        Near(new Vector2(child.LocalPosition.X, child.LocalPosition.Y) - canvasHalf, child.AnchoredPosition, 1e-3f);
    }

    [Fact]
    public void Stretched_elements_follow_a_resized_screen_and_keep_margins()
    {
        using var run = new HeadlessRunner(screenWidth: 450, screenHeight: 800);
        var canvas = UiFactory.CreateCanvas(run.World, "Canvas", Reference);
        var bar = UiFactory.CreateElement("bar", canvas.Transform, Vector2.Zero, Vector2.Zero);
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 120); // 20 units of margin each side, 120 tall
        var badge = UiFactory.CreateElement("badge", bar.Transform, new Vector2(-10, 0), new Vector2(60, 60), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
        run.Step();

        run.World.Platform.ScreenWidth = 1080;
        run.World.Platform.ScreenHeight = 2400;
        run.Step();
        var size = canvas.Size;
        Near(new Vector2(size.X - 40, 120), bar.Rect.Size, 1e-3f);
        Span<Vector3> c = stackalloc Vector3[4];
        badge.GetWorldCorners(c);
        float s = canvas.ScaleFactor;
        // Right edge of the badge: 20 units margin + 10 units offset from the screen's right edge; middle of the bar.
        Assert.Equal(1080 - 30 * s, c[2].X, 0.05f);
        Assert.Equal(2400 - 60 * s, (c[0].Y + c[1].Y) * 0.5f, 0.05f);
    }

    public static TheoryData<int, int, bool> RoundTripCases => new()
    {
        { 450, 800, false }, { 900, 1600, false }, { 1080, 2400, false }, { 1536, 2048, false },
        { 450, 800, true }, { 900, 1600, true }, { 1080, 2400, true }, { 1536, 2048, true },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Screen_to_canvas_and_back_round_trips_in_both_modes(int w, int h, bool cameraMode)
    {
        using var run = new HeadlessRunner(screenWidth: w, screenHeight: h);
        var cam = MakeUiCamera(run.World, new Vector3(3, 2, -7), new Vector3(10, 30, 5));
        var canvas = UiFactory.CreateCanvas(run.World, "Canvas", Reference, 0.5f,
            cameraMode ? CanvasRenderMode.ScreenSpaceCamera : CanvasRenderMode.ScreenSpaceOverlay, cameraMode ? cam : null, planeDistance: 12f);
        var rt = UiFactory.CreateElement("e", canvas.Transform, new Vector2(-120, 300), new Vector2(200, 80), pivot: new Vector2(0.2f, 0.7f));
        var eventCamera = canvas.EventCamera;
        Assert.Equal(cameraMode, eventCamera is not null);

        var rnd = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            var screen = new Vector2(rnd.NextSingle() * w, rnd.NextSingle() * h);
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, eventCamera, out var local));
            var back = RectTransformUtility.WorldToScreenPoint(eventCamera, rt.Transform.TransformPoint(new Vector3(local, 0)));
            // Within 0.01 canvas units: the pixel error divided by the scale.
            Assert.True(Vector2.Distance(screen, back) / canvas.ScaleFactor < 0.01f, $"{screen} -> {local} -> {back}");
        }

        // The canvas centre is the screen centre; an element's corners land where its canvas position says.
        Near(new Vector2(w, h) * 0.5f, RectTransformUtility.CanvasToScreenPoint(canvas, Vector2.Zero), 0.05f);
        var pivotScreen = RectTransformUtility.WorldToScreenPoint(eventCamera, rt.Position);
        Near(new Vector2(w, h) * 0.5f + new Vector2(-120, 300) * canvas.ScaleFactor, pivotScreen, 0.05f);
    }

    [Fact]
    public void Camera_canvas_follows_its_camera_and_fills_its_view()
    {
        using var run = new HeadlessRunner();
        var cam = MakeUiCamera(run.World, Vector3.Zero, Vector3.Zero);
        var canvas = UiFactory.CreateCanvas(run.World, "Canvas", Reference, 0f, CanvasRenderMode.ScreenSpaceCamera, cam, planeDistance: 10f);
        var marker = UiFactory.CreateElement("marker", canvas.Transform, new Vector2(100, 0), new Vector2(40, 40));
        Assert.Equal(10f, canvas.Transform.Position.Z, 1e-3f);

        cam.Transform.Position = new Vector3(5, 0, 0);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        run.Step();
        // Ten units along the camera's forward (+X now), and the marker keeps its screen place.
        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), canvas.Transform.Position) < 1e-3f);
        var screen = cam.WorldToScreenPoint(marker.Position);
        Near(new Vector2(225 + 100 * canvas.ScaleFactor, 400), new Vector2(screen.X, screen.Y), 0.05f);
    }
}
