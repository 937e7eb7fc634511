/*
 * Checks picking, dragging and dropping of DragObject, both through scripted pointer input and by
 * calling its pointer handlers directly. Each draggable gets a sphere collider to be hit and a
 * listener that logs the phases it reports: 0 on pick-up, 1 while dragged, -1 on drop. The object
 * being held is kept in static members, so one drag at a time is shared by all draggables, and the
 * tests watch who owns it.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Controls;

public class DragObjectTests : GameTest
{
    readonly Camera _camera;

    public DragObjectTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = cam.AddComponent<Camera>();
    }

    (DragObject Drag, List<int> Phases) MakeDraggable(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var drag = o.AddComponent<DragObject>();
        var phases = new List<int>();
        drag.dragObjectEvent.AddListener(phases.Add);
        return (drag, phases);
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_picked_object_keeps_its_grab_point_and_depth_under_the_finger()
    {
        var (drag, phases) = MakeDraggable("box", new Vector3(0.5f, 0.3f, 0f));
        float depth = _camera.WorldToScreenPoint(drag.Transform.Position).Z;
        // The finger lands 20 pixels left of the centre. That offset must survive the drag, so the
        // object ends 20 pixels right of the finger instead of jumping under it.
        var finger = ScreenOf(drag.Transform.Position) - new Vector2(20f, 0f);
        int f = Runner.Frame + 1;
        Runner.Input.DragAt(f, finger, finger + new Vector2(160f, -90f), frames: 6);

        // Three frames in, the six-frame drag is still under way, so the static state can be
        // checked; the five further frames carry it past the release.
        Runner.Step(3);
        Assert.True(DragObject.isDrag);
        Assert.Same(drag.SceneObject, DragObject.pickUpObj);
        Runner.Step(5);

        var end = _camera.WorldToScreenPoint(drag.Transform.Position);
        Assert.Equal(finger.X + 160f + 20f, end.X, 1);
        Assert.Equal(finger.Y - 90f, end.Y, 1);
        Assert.Equal(depth, end.Z, 3);
        Assert.Equal(0, phases[0]);
        Assert.Equal(-1, phases[^1]);
        // At least one drag report for each of the six frames; the exact count is left open.
        Assert.True(phases.Count(p => p == 1) >= 6);
        Assert.False(DragObject.isDrag);
        Assert.Null(DragObject.pickUpObj);
    }

    [Fact]
    public void A_press_on_another_object_during_a_drag_is_ignored_and_does_not_drop_the_first()
    {
        var (first, firstPhases) = MakeDraggable("first", new Vector3(-1f, 0f, 0f));
        var (second, secondPhases) = MakeDraggable("second", new Vector3(1f, 0f, 0f));
        Runner.Input.PressAt(Runner.Frame + 1, ScreenOf(first.Transform.Position));
        Runner.Step(2);

        // A second finger (scripted) lands on the other object and lifts again.
        second.OnColliderPointerDown();
        second.OnColliderPointerDrag();
        second.OnColliderPointerUp();

        Assert.Empty(secondPhases);
        Assert.True(DragObject.isDrag);
        Assert.Same(first.SceneObject, DragObject.pickUpObj);
        // No -1 appears: the other object's release must not end this drag.
        Assert.Equal([0, 1], firstPhases);
    }

    [Fact]
    public void A_dragged_object_that_is_switched_off_lets_others_be_picked()
    {
        var (first, firstPhases) = MakeDraggable("first", new Vector3(-1f, 0f, 0f));
        var (second, secondPhases) = MakeDraggable("second", new Vector3(1f, 0f, 0f));
        first.OnColliderPointerDown();

        // Switching the object off has to report the drop and free the shared slot, as no
        // pointer-up will come for it.
        first.SceneObject.SetActive(false);
        second.OnColliderPointerDown();

        Assert.Equal([0, -1], firstPhases);
        Assert.Equal([0], secondPhases);
        Assert.Same(second.SceneObject, DragObject.pickUpObj);
    }

    [Fact]
    public void A_press_beside_the_collider_picks_nothing()
    {
        var (drag, phases) = MakeDraggable("box", Vector3.Zero);
        // World point (3, 3, 0) is about 4.2 units from the centre, far outside the 0.5 radius, so
        // the press hits nothing.
        Runner.Input.DragAt(Runner.Frame + 1, ScreenOf(new Vector3(3f, 3f, 0f)), new Vector2(10f, 10f), frames: 3);

        Runner.Step(6);

        Assert.Empty(phases);
        Assert.Equal(Vector3.Zero, drag.Transform.Position);
    }
}
