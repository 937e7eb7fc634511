/*
 * Plays scripted pointer input into a headless UI scene and checks the clicks, tints and drag
 * events that come out. A test builds a UiScene, places buttons or boxes in canvas units, and
 * turns those positions into screen pixels with ui.Screen. It schedules input by frame number and
 * then steps the runner through those frames, so input has to be scheduled before the step that
 * reaches its frame. What happened is read back from counters captured by listeners, or from the
 * ClickCounter and DragProbe components put on the scene's objects.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>Counts clicks the way a scene's manager would: a method the button's persistent listener names.</summary>
    sealed class ClickCounter : Behaviour
    {
        /// <summary>
        /// Held per component, so a copied object's count can be told from its template's.
        /// </summary>
        public int Clicks;
        public void OnClicked() => Clicks++;
    }

    /// <summary>Records the drag events it gets.</summary>
    sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Names in order of arrival. The probe doesn't clear the list, so a test that drags twice
        /// empties it in between.
        /// </summary>
        public readonly List<string> Events = [];
        public Vector2 LastPosition;
        /// <summary>
        /// Null before any drag has ended as well as after a drop on empty screen, so a null only
        /// proves something once an earlier drop has set it.
        /// </summary>
        public SceneObject? DroppedOn;

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            LastPosition = e.Position;
            // Lets hits through while it moves, so the drop finds what lies under it.
            if (GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = false;
        }
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastPosition = e.Position; }
        public void OnEndDrag(PointerEventData e)
        {
            Events.Add("end");
            LastPosition = e.Position;
            // The item's own group has let raycasts through since the drag began, so the hit is
            // what lies beneath the item and not the item itself.
            DroppedOn = e.PointerCurrentRaycast.SceneObject;
            // Without this the item could not be hit again, and the next press on it would go
            // through to whatever is behind.
            if (GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = true;
        }
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    /// <summary>
    /// Three taps, with one kind of listener taken away before each of the last two. The persistent
    /// counter goes 1, 2, 3, while the code listeners add "first" and "second", then "first", then
    /// nothing.
    /// </summary>
    [Fact]
    public void Removing_all_listeners_keeps_the_scene_set_ones()
    {
        using var ui = new UiScene();
        var button = UiFactory.CreateButton("Button", ui.Canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(200, 80));
        var counter = button.SceneObject.AddComponent<ClickCounter>();
        button.OnClick.AddPersistentListener(counter.OnClicked);
        var order = new List<string>();
        button.OnClick.AddListener(() => order.Add("first"));
        // Kept in a variable because RemoveListener must be given the delegate that was added; a
        // lambda written out again need not be equal to it.
        Action second = () => order.Add("second");
        button.OnClick.AddListener(second);

        ui.Tap(Vector2.Zero);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(["first", "second"], order);

        button.OnClick.RemoveListener(second);
        ui.Tap(Vector2.Zero);
        Assert.Equal(["first", "second", "first"], order);

        button.OnClick.RemoveAllListeners();
        ui.Tap(Vector2.Zero);
        Assert.Equal(3, counter.Clicks);        // the scene's listener stays
        Assert.Equal(3, order.Count);           // the code's are gone
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void A_template_copy_clicks_its_own_copy_and_starts_without_code_listeners()
    {
        using var ui = new UiScene();
        var template = UiFactory.CreateElement("Page", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var button = UiFactory.CreateButton("Button", template.Transform, null, Color.White, Vector2.Zero, new Vector2(200, 80));
        var counter = template.SceneObject.AddComponent<ClickCounter>();
        button.OnClick.AddPersistentListener(counter.OnClicked);
        int codeClicks = 0;
        button.OnClick.AddListener(() => codeClicks++);
        // The copy lies at the same place under the same canvas, so with the template switched off
        // the tap can only land on the copy.
        template.SceneObject.SetActive(false);

        // The copy is asked for as active because its source is inactive by now.
        var copy = SceneObject.Instantiate(template.SceneObject, ui.Canvas.Transform, active: true);
        ui.Tap(Vector2.Zero);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(0, codeClicks);
        // Zero although the copy's persistent listener has just fired: this count leaves the
        // persistent ones out.
        Assert.Equal(0, copy.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_button_and_reaches_it_from_its_picture()
    {
        using var ui = new UiScene();
        var a = UiFactory.CreateButton("A", ui.Canvas.Transform, null, Color.White, new Vector2(-200, 0), new Vector2(200, 100));
        var b = UiFactory.CreateButton("B", ui.Canvas.Transform, null, Color.White, new Vector2(200, 0), new Vector2(200, 100));
        // Centred at -200 + 40 = -160 and 50 wide, so it covers x from -185 to -135, well inside
        // A's -300 to -100.
        var picture = ui.Box("icon", new Vector2(40, 0), new Vector2(50, 50), a.Transform);
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);

        ui.Tap(new Vector2(-160, 0)); // on A's picture
        Assert.Equal(1, clicksA);
        // The raycast stops at the picture, which has no click handler, and yet A was clicked: the
        // click is passed up the hierarchy to the button.
        Assert.Same(picture.SceneObject, ui.Events.Pointer.PointerCurrentRaycast.SceneObject);

        // Down on A, up on B: neither is clicked.
        int f = ui.Run.Frame + 1;
        // f is the next frame to run, so press, move and release fall on one frame each of the
        // three that Step(3) runs.
        ui.Run.Input.PressAt(f, ui.Screen(new Vector2(-200, 0)));
        ui.Run.Input.MoveAt(f + 1, ui.Screen(new Vector2(0, 0)));
        ui.Run.Input.ReleaseAt(f + 2, ui.Screen(new Vector2(200, 0)));
        ui.Run.Step(3);
        Assert.Equal((1, 0), (clicksA, clicksB));

        // Down on A, away and back onto A: clicked (nothing on A drags, so moving does not cancel it).
        f = ui.Run.Frame + 1;
        ui.Run.Input.PressAt(f, ui.Screen(new Vector2(-200, 0)));
        // This point is on neither button, so the pointer really leaves A before it comes back.
        ui.Run.Input.MoveAt(f + 1, ui.Screen(new Vector2(0, 300)));
        ui.Run.Input.ReleaseAt(f + 2, ui.Screen(new Vector2(-220, 10)));
        ui.Run.Step(3);
        Assert.Equal((2, 0), (clicksA, clicksB));

        // Not interactable, inside a non-interactable group, or on empty screen: no click.
        a.Interactable = false;
        ui.Tap(new Vector2(-200, 0));
        // Switched back on so that only the group can stop the next tap.
        a.Interactable = true;
        var group = a.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(new Vector2(-200, 0));
        ui.Tap(new Vector2(0, 500));
        // One check covers the three taps above, since a click from any of them would have raised
        // a count.
        Assert.Equal((2, 0), (clicksA, clicksB));

        // A press and release in the same frame is a click too.
        group.Interactable = true;
        f = ui.Run.Frame + 1;
        // The callback's calls take effect in order within one frame, so the pointer must be on B
        // before the press.
        ui.Run.Input.At(f, i => { i.SetPointer(ui.Screen(new Vector2(200, 0))); i.Press(PointerButton.Primary); i.Release(PointerButton.Primary); });
        ui.Run.Step();
        Assert.Equal((2, 1), (clicksA, clicksB));
    }

    [Fact]
    public void Button_tints_its_picture_on_hover_and_press()
    {
        using var ui = new UiScene();
        var button = UiFactory.CreateButton("B", ui.Canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(200, 100));
        var image = (Image)button.TargetGraphic!;
        int f = ui.Run.Frame + 1;
        ui.Run.Input.MoveAt(f, ui.Screen(Vector2.Zero));
        ui.Run.Step();
        // Read right after the frame that moved the pointer: the tint is in place without further
        // frames to fade in.
        Assert.Equal(button.Colors.Highlighted, image.DrawColor);
        ui.Run.Input.PressAt(f + 1, ui.Screen(Vector2.Zero));
        ui.Run.Step();
        Assert.Equal(button.Colors.Pressed, image.DrawColor);
        // Let go away from the button, so it returns to Normal; a release on top of it would leave
        // the pointer hovering.
        ui.Run.Input.ReleaseAt(f + 2, ui.Screen(new Vector2(0, 400)));
        ui.Run.Step();
        Assert.Equal(button.Colors.Normal, image.DrawColor);
        button.Interactable = false;
        // No step in between: setting Interactable recolours the picture at once.
        Assert.Equal(button.Colors.Disabled, image.DrawColor);
    }

    [Fact]
    public void Drags_report_begin_moves_and_end_with_the_element_under_the_release()
    {
        using var ui = new UiScene();
        var slot = ui.Box("slot", new Vector2(200, 0), new Vector2(120, 120));
        var item = ui.Box("item", new Vector2(-200, 0), new Vector2(100, 100));
        var probe = item.SceneObject.AddComponent<DragProbe>();
        var group = item.SceneObject.AddComponent<CanvasGroup>();

        // Short of the threshold (10 pixels): a press, no drag.
        int f = ui.Run.Frame + 1;
        ui.Run.Input.PressAt(f, ui.Screen(new Vector2(-200, 0)));
        // The 5 is added after the conversion to the screen because the threshold is counted in
        // pixels, not canvas units.
        ui.Run.Input.MoveAt(f + 1, ui.Screen(new Vector2(-200, 0)) + new Vector2(5, 0));
        ui.Run.Input.ReleaseAt(f + 2, ui.Screen(new Vector2(-200, 0)) + new Vector2(5, 0));
        ui.Run.Step(3);
        Assert.Equal(["down", "up"], probe.Events);

        // A real drag, ending over the slot.
        probe.Events.Clear();
        ui.Run.Input.DragAt(ui.Run.Frame + 1, ui.Screen(new Vector2(-200, 0)), ui.Screen(new Vector2(200, 0)), frames: 4);
        // Six frames: the press, four moves and the release. The first move gives both "begin" and
        // a "drag", and the release gives "up" and then "end", which makes eight events.
        ui.Run.Step(6);
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "up", "end"], probe.Events);
        Assert.Same(slot.SceneObject, probe.DroppedOn);
        Assert.True(group.BlocksRaycasts);
        Assert.True(Vector2.Distance(ui.Screen(new Vector2(200, 0)), probe.LastPosition) < 1e-3f);

        // Released over empty screen: the end event names nothing.
        ui.Run.Input.DragAt(ui.Run.Frame + 1, ui.Screen(new Vector2(-200, 0)), ui.Screen(new Vector2(0, 500)), frames: 3);
        ui.Run.Step(5);
        // The drop before this one left the slot here, so null shows that the value was
        // overwritten.
        Assert.Null(probe.DroppedOn);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_first_drag_before_the_second_begins()
    {
        using var ui = new UiScene();
        var first = ui.Box("first", new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<DragProbe>();
        var second = ui.Box("second", new Vector2(200, 0), new Vector2(100, 100)).SceneObject.AddComponent<DragProbe>();
        int f = ui.Run.Frame + 1;
        var input = ui.Run.Input;
        input.PressAt(f, ui.Screen(new Vector2(-200, 0)));
        input.MoveAt(f + 1, ui.Screen(new Vector2(-170, 0)));
        input.At(f + 2, i =>
        {
            // The release comes before the pointer jumps, so the first drag ends where it was and
            // the new press lands on the second box.
            i.Release(PointerButton.Primary);
            i.SetPointer(ui.Screen(new Vector2(200, 0)));
            i.Press(PointerButton.Primary);
        });
        input.MoveAt(f + 3, ui.Screen(new Vector2(230, 0)));
        ui.Run.Step(4);
        // The jump to the second box adds no further "drag" here, as the first drag had ended by
        // then.
        Assert.Equal(["down", "begin", "drag", "up", "end"], first.Events);
        Assert.Equal(["down", "begin", "drag"], second.Events); // still held

        input.ReleaseAt(ui.Run.Frame + 1, ui.Screen(new Vector2(230, 0)));
        ui.Run.Step();
        Assert.Equal(["down", "begin", "drag", "up", "end"], second.Events);
    }

    [Fact]
    public void A_button_clicked_twice_within_two_frames_counts_two_clicks()
    {
        using var ui = new UiScene();
        var button = UiFactory.CreateButton("B", ui.Canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var on = ui.Screen(Vector2.Zero);
        int f = ui.Run.Frame + 1;
        ui.Run.Input.PressAt(f, on);
        // The button is down at the end of this frame as it was at the end of the last, so
        // comparing held states alone would miss the click. The pointer stays where the first
        // press put it.
        ui.Run.Input.At(f + 1, i => { i.Release(PointerButton.Primary); i.Press(PointerButton.Primary); });
        ui.Run.Input.ReleaseAt(f + 2, on);
        ui.Run.Step(3);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_drag_on_a_button_child_cancels_the_click()
    {
        using var ui = new UiScene();
        var button = UiFactory.CreateButton("B", ui.Canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The drag goes from 0 to 30 and the handle reaches to 50, so press and release are on the
        // same object; only the drag can keep this from being a click.
        var handle = ui.Box("handle", Vector2.Zero, new Vector2(100, 100), button.Transform);
        var probe = handle.SceneObject.AddComponent<DragProbe>();
        ui.Run.Input.DragAt(ui.Run.Frame + 1, ui.Screen(Vector2.Zero), ui.Screen(new Vector2(30, 0)), frames: 2);
        ui.Run.Step(4);
        // Makes sure that a drag did take place, or the zero below would prove nothing.
        Assert.Contains("end", probe.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_run()
    {
        using var ui = new UiScene();
        ui.Run.Strict = false;
        var button = UiFactory.CreateButton("B", ui.Canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(200, 100));
        int after = 0;
        // The throwing listener is added first, so the counter can only rise if the calls go on
        // after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        ui.Tap(Vector2.Zero);
        Assert.Equal(1, after);
        Assert.True(ui.World.Log.Contains("boom"));
    }
}
