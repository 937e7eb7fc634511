/*
 * Provides the scene helper that the UI tests share, and checks which elements lie under a screen
 * point and in what order. UiScene owns a headless runner with one overlay canvas; tests give
 * positions in canvas units from the centre, and it converts them to pixels for ray casts and
 * taps. A test places its boxes, runs a frame, then asks either one canvas's GraphicRaycaster or
 * the EventSystem, which covers all canvases. Results come topmost first, so TopAt returns the
 * first one. Disposing the scene disposes its runner.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.UI;

/// <summary>A 450 × 800 screen with one overlay canvas at the game's reference resolution (0.6 pixels per unit).</summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// The reference size stays 750 × 1334 whatever the screen is, so the screen size sets the
    /// scale: 450 pixels wide gives 0.6 pixels per unit and 750 gives 1.
    /// </summary>
    public UiScene(int width = 450, int height = 800)
    {
        Run = new HeadlessRunner(screenWidth: width, screenHeight: height);
        Canvas = UiFactory.CreateCanvas(Run.World, "Canvas", new Vector2(750, 1334));
    }

    public HeadlessRunner Run { get; }
    public Canvas Canvas { get; }
    public World World => Run.World;
    public EventSystem Events => Run.World.GetSystem<EventSystem>();

    /// <summary>
    /// Without a parent the box goes directly under the canvas. The position is relative to the
    /// parent, so it equals a canvas position just for boxes whose parent is centred on the canvas.
    /// </summary>
    public Image Box(string name, Vector2 at, Vector2 size, Transform? parent = null)
        => UiFactory.CreateImage(name, parent ?? Canvas.Transform, null, Color.White, at, size);

    /// <summary>The screen pixel of a canvas position (units from the canvas centre).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => RectTransformUtility.CanvasToScreenPoint(Canvas, canvasPoint);

    /// <summary>
    /// Asks all canvases and returns the topmost element, or null when nothing is hit. It runs no
    /// frame, so it answers for the scene as it stands.
    /// </summary>
    public SceneObject? TopAt(Vector2 canvasPoint)
    {
        var hits = new List<RaycastResult>();
        Events.RaycastAll(Screen(canvasPoint), hits);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// <summary>
    /// Presses in the next frame and releases in the one after, at the same point, then runs both,
    /// so the click has been handled on return. From frame 5 the press is at 6 and the release at
    /// 7.
    /// </summary>
    public void Tap(Vector2 canvasPoint)
    {
        int f = Run.Frame + 1;
        Run.Input.PressAt(f, Screen(canvasPoint));
        Run.Input.ReleaseAt(f + 1, Screen(canvasPoint));
        Run.Step(2);
    }

    public void Dispose() => Run.Dispose();
}

public class UiHitTests
{
    [Fact]
    public void Topmost_element_wins_and_results_come_topmost_first()
    {
        using var ui = new UiScene();
        var back = ui.Box("back", Vector2.Zero, new Vector2(400, 400));
        var front = ui.Box("front", new Vector2(50, 0), new Vector2(100, 100));
        var child = ui.Box("child", new Vector2(-100, 0), new Vector2(40, 40), back.Transform); // a child of back draws after back
        ui.Run.Step();

        var hits = new List<RaycastResult>();
        // The front box spans X 0 to 100 and misses this point, which leaves the child and the
        // parent it is drawn over.
        ui.Canvas.GetComponent<GraphicRaycaster>()!.Raycast(ui.Screen(new Vector2(-100, 0)), hits);
        Assert.Equal(["child", "back"], hits.Select(h => h.SceneObject!.Name));
        Assert.Same(front.SceneObject, ui.TopAt(new Vector2(60, 0)));  // front is the last sibling: on top of back
        Assert.Same(back.SceneObject, ui.TopAt(new Vector2(-150, 150)));
        Assert.Null(ui.TopAt(new Vector2(300, 500)));

        // Re-ordering siblings re-orders hits.
        front.Transform.SetAsFirstSibling();
        // The point is still inside both boxes; just the drawing order has changed, so back now
        // covers front.
        Assert.Same(back.SceneObject, ui.TopAt(new Vector2(60, 0)));
    }

    [Fact]
    public void Non_targets_non_blocking_groups_and_hidden_elements_let_hits_through()
    {
        using var ui = new UiScene();
        var back = ui.Box("back", Vector2.Zero, new Vector2(600, 600));
        var decal = ui.Box("decal", new Vector2(-200, 0), new Vector2(100, 100));
        decal.RaycastTarget = false;
        // A plain element without a graphic: it covers most of the area but is not itself hit, so
        // it serves purely as a parent.
        var groupRoot = UiFactory.CreateElement("group", ui.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var group = groupRoot.SceneObject.AddComponent<CanvasGroup>();
        var grouped = ui.Box("grouped", new Vector2(0, 0), new Vector2(100, 100), groupRoot.Transform);
        var hiddenParent = UiFactory.CreateElement("hiddenParent", ui.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var underHidden = ui.Box("underHidden", new Vector2(200, 0), new Vector2(100, 100), hiddenParent.Transform);
        var disabled = ui.Box("disabled", new Vector2(0, 200), new Vector2(100, 100));
        ui.Run.Step();

        // Shows first that these boxes can be hit, so the misses further down must come from the
        // switches and not from their positions.
        Assert.Same(grouped.SceneObject, ui.TopAt(Vector2.Zero));
        Assert.Same(underHidden.SceneObject, ui.TopAt(new Vector2(200, 0)));
        Assert.Same(disabled.SceneObject, ui.TopAt(new Vector2(0, 200)));
        Assert.Same(back.SceneObject, ui.TopAt(new Vector2(-200, 0)));   // the decal is never a target

        // Three ways to stop hits, each checked at its own point: a group that does not block, an
        // inactive parent and a disabled graphic. No frame runs before the checks, so they must
        // take effect at once.
        group.BlocksRaycasts = false;
        hiddenParent.SceneObject.SetActive(false);
        disabled.Enabled = false;
        Assert.Same(back.SceneObject, ui.TopAt(Vector2.Zero));
        Assert.Same(back.SceneObject, ui.TopAt(new Vector2(200, 0)));
        Assert.Same(back.SceneObject, ui.TopAt(new Vector2(0, 200)));

        // A disabled group has no say; an alpha of zero still blocks (invisible hit areas are a tool).
        group.Enabled = false;
        Assert.Same(grouped.SceneObject, ui.TopAt(Vector2.Zero));
        group.Enabled = true;
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        Assert.Same(grouped.SceneObject, ui.TopAt(Vector2.Zero));
    }

    [Fact]
    public void A_canvas_ray_caster_sees_only_its_canvas_and_canvases_stack_by_sorting_order()
    {
        using var ui = new UiScene();
        var overlayBox = ui.Box("overlayBox", Vector2.Zero, new Vector2(100, 100));
        var cam = new SceneObject(ui.World, "UICamera").AddComponent<Camera>();
        var camCanvas = UiFactory.CreateCanvas(ui.World, "CamCanvas", new Vector2(750, 1334), 0f, CanvasRenderMode.ScreenSpaceCamera, cam, 10f);
        var camBox = UiFactory.CreateImage("camBox", camCanvas.Transform, null, Color.White, Vector2.Zero, new Vector2(300, 300));
        var upper = UiFactory.CreateCanvas(ui.World, "Upper", new Vector2(750, 1334), sortingOrder: 5);
        var upperBox = UiFactory.CreateImage("upperBox", upper.Transform, null, Color.White, new Vector2(0, 300), new Vector2(100, 100));
        var plain3D = new SceneObject(ui.World, "cube"); // not UI: never a hit
        // Puts the cube at the pixel centre of the 450 × 800 screen, the same place as the overlay
        // box.
        plain3D.Transform.Position = new Vector3(225, 400, 0);
        ui.Run.Step();

        var results = new List<RaycastResult>();
        // X 120 is outside overlayBox, which ends at 50, but inside camBox, which ends at 150.
        ui.Canvas.GetComponent<GraphicRaycaster>()!.Raycast(ui.Screen(new Vector2(120, 0)), results);
        Assert.Empty(results); // camBox lies there, but on another canvas

        ui.Events.RaycastAll(ui.Screen(Vector2.Zero), results);
        Assert.Equal(["overlayBox", "camBox"], results.Select(r => r.SceneObject!.Name)); // overlays lie above camera canvases
        Assert.True(ui.Events.IsOverGraphic(ui.Screen(new Vector2(120, 0)), camCanvas));
        Assert.False(ui.Events.IsOverGraphic(ui.Screen(new Vector2(120, 0)), ui.Canvas));

        // Sorting order puts the later canvas on top even though it was made after.
        ui.Box("lowerBox", new Vector2(0, 300), new Vector2(100, 100));
        // The new box was made later than upperBox at the same place, yet the order of 5 keeps the
        // upper canvas in front. With -1 it falls behind the first canvas.
        Assert.Same(upperBox.SceneObject, ui.TopAt(new Vector2(0, 300)));
        upper.SortingOrder = -1;
        Assert.Equal("lowerBox", ui.TopAt(new Vector2(0, 300))!.Name);

        // Without a ray caster a canvas takes no hits.
        SceneObject.Destroy(camCanvas.GetComponent<GraphicRaycaster>());
        // A frame runs between the removal and the check. The box is still in place, so the miss
        // comes from the missing ray caster.
        ui.Run.Step();
        Assert.Null(ui.TopAt(new Vector2(120, 0)));
        Assert.NotNull(camBox);
    }

    [Fact]
    public void Camera_canvas_elements_are_hit_where_the_camera_shows_them()
    {
        using var ui = new UiScene();
        var cam = new SceneObject(ui.World, "UICamera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(2, 3, -4);
        // The camera is moved and turned, so a hit test that ignored its view would miss the box.
        cam.Transform.EulerAngles = new Vector3(20, -35, 0);
        var canvas = UiFactory.CreateCanvas(ui.World, "CamCanvas", new Vector2(750, 1334), 0f, CanvasRenderMode.ScreenSpaceCamera, cam, 8f);
        var box = UiFactory.CreateImage("box", canvas.Transform, null, Color.White, new Vector2(200, -300), new Vector2(80, 80));
        ui.Run.Step();

        // Gets the pixel from the camera's own projection, independent of the ray cast under test.
        var centre = RectTransformUtility.WorldToScreenPoint(cam, box.RectTransform.Position);
        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(centre, hits);
        Assert.Same(box.SceneObject, hits.Single().SceneObject);
        // Matches the distance of 8 with which the canvas was placed before the camera.
        Assert.Equal(8f, hits[0].Distance, 0.01f);
        // Half of the box's 80 units, in pixels. Two pixels more lies just past its right side.
        float edge = 40 * canvas.ScaleFactor;
        ui.Events.RaycastAll(centre + new Vector2(edge + 2, 0), hits);
        // The list still held the earlier hit, so an empty result also shows that RaycastAll
        // clears it first.
        Assert.Empty(hits);
    }

    [Fact]
    public void Input_scripts_find_ui_elements_on_screen_by_their_rectangle()
    {
        using var ui = new UiScene();
        var box = ui.Box("box", new Vector2(100, -300), new Vector2(80, 40));
        // With the pivot in the lower-left corner the box spans X 100 to 180 and Y -300 to -260,
        // so its centre is (140, -280), the point expected below.
        box.RectTransform.Pivot = new Vector2(0, 0); // the centre, not the pivot, is what a tap aims at
        ui.Run.Step();
        Assert.True(ui.World.GetSystem<ScreenLocators>().TryLocate(box.SceneObject, out var point));
        Assert.True(Vector2.Distance(ui.Screen(new Vector2(140, -280)), point) < 1e-3f, $"{point}");
        Assert.Same(ui.Canvas, Canvas.FindFirst());
    }
}
