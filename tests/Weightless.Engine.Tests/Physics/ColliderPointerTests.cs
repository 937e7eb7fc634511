/*
 * Checks which collider receives pointer down, drag and up events, and in what order. The tests
 * place walls in front of a camera tagged as main, turn world points into screen points, and queue
 * input for numbered frames before f.Steps plays them. Listener components write "name.event"
 * entries to a journal, which is compared whole, so a surplus event fails as surely as a missing
 * one. Frame numbers count from the start of the fixture, not from the latest Steps call.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

public class ColliderPointerTests
{
    /// <summary>A main camera at the origin looking along +Z, and the screen point of a world point.</summary>
    static Camera MainCamera()
    {
        // The tag matters: once it is taken away, a press straight on a collider reaches nobody.
        var o = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        return o.AddComponent<Camera>();
    }

    static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        // The point's third component is dropped, as pointer positions are two-dimensional.
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void PressDragAndReleaseReachTheNearestColliderUnderThePointer()
    {
        using var f = new PhysicsFixture();
        var camera = MainCamera();
        var near = PhysicsFixture.Wall("near", new Vector3(0, 0, 5), Vector3.One);
        // Larger than the near wall and straight behind it, so a pick that ignored distance could
        // choose it; no "far" entry may appear.
        var far = PhysicsFixture.Wall("far", new Vector3(0, 0, 9), new Vector3(3, 3, 1));
        var journal = new List<string>();
        near.AddComponent<Listener>().Journal = journal;
        far.AddComponent<Listener>().Journal = journal;
        var at = ScreenOf(camera, new Vector3(0, 0, 5));

        f.Runner.Input.PressAt(2, at);
        f.Runner.Input.MoveAt(3, at + new Vector2(200, 0)); // off the collider: still its drag
        f.Runner.Input.ReleaseAt(5, at + new Vector2(200, 0));
        f.Steps(6);

        // Down in frame 2, drags in frames 3 and 4, up in frame 5. The pointer rests in frame 4,
        // so a drag comes for each frame held, not for each movement.
        Assert.Equal(["near.down", "near.drag", "near.drag", "near.up"], journal);
    }

    [Fact]
    public void EventsReachBehavioursBeforeTheFramesUpdates()
    {
        using var f = new PhysicsFixture();
        var camera = MainCamera();
        var button = PhysicsFixture.Wall("button", new Vector3(0, 0, 5), Vector3.One);
        var journal = new List<string>();
        button.AddComponent<Listener>().Journal = journal;
        button.AddComponent<UpdateNote>().Journal = journal;
        f.Runner.Input.PressAt(2, ScreenOf(camera, new Vector3(0, 0, 5)));
        f.Steps(2);
        // The first update belongs to frame 1, before the press; in frame 2 the down event must
        // precede the update.
        Assert.Equal(["update", "button.down", "update"], journal);
    }

    sealed class UpdateNote : Behaviour
    {
        public List<string> Journal = [];
        protected override void Update() => Journal.Add("update");
    }

    [Fact]
    public void TriggersAndIgnoreRaycastCollidersGetPointerEvents()
    {
        using var f = new PhysicsFixture();
        var camera = MainCamera();
        var lever = PhysicsFixture.Wall("lever", new Vector3(0, 0, 5), Vector3.One, layer: Layers.IgnoreRaycast);
        // The lever is a trigger and on the IgnoreRaycast layer at once, so a pick that skipped
        // either kind would leave the journal empty.
        lever.GetComponent<BoxCollider>()!.IsTrigger = true;
        var listener = lever.AddComponent<Listener>();
        var at = ScreenOf(camera, new Vector3(0, 0, 5));
        f.Runner.Input.PressAt(2, at);
        // Released in the frame after the press, so no held frame lies between and no drag is
        // expected.
        f.Runner.Input.ReleaseAt(3, at);
        f.Steps(3);
        Assert.Equal(["lever.down", "lever.up"], listener.Journal);
    }

    [Fact]
    public void PressesBesideCollidersOrWithoutAMainCameraReachNobody()
    {
        using var f = new PhysicsFixture();
        var camera = MainCamera();
        var box = PhysicsFixture.Wall("box", new Vector3(0, 0, 5), Vector3.One);
        var listener = box.AddComponent<Listener>();
        var beside = ScreenOf(camera, new Vector3(3, 0, 5));
        f.Runner.Input.PressAt(2, beside);
        f.Runner.Input.ReleaseAt(3, beside);
        f.Steps(3);
        // The second half aims straight at the box, so only the missing main camera can explain
        // the silence. These presses use frames 4 and 5, as three frames have already run.
        camera.SceneObject.Tag = Tags.Untagged;
        var on = ScreenOf(camera, new Vector3(0, 0, 5));
        f.Runner.Input.PressAt(4, on);
        f.Runner.Input.ReleaseAt(5, on);
        f.Steps(2);
        Assert.Empty(listener.Journal);
    }

    /// <summary>What happens within one frame, as a real mouse delivers clicks shorter than a frame.</summary>
    public enum SameFrame { ReleaseThenPress, ReleasePressRelease, PressThenRelease }

    [Theory]
    [InlineData(SameFrame.ReleaseThenPress, new[] { "a.down", "a.drag", "a.up", "b.down", "b.drag", "b.up" })]
    [InlineData(SameFrame.ReleasePressRelease, new[] { "a.down", "a.drag", "a.up", "b.down", "b.up" })]
    [InlineData(SameFrame.PressThenRelease, new[] { "b.down", "b.up" })]
    public void EveryPressEndsWithItsOwnUpBeforeTheNextBegins(SameFrame within, string[] expected)
    {
        using var f = new PhysicsFixture();
        var camera = MainCamera();
        var a = PhysicsFixture.Wall("a", new Vector3(-1.5f, 0, 5), Vector3.One);
        var b = PhysicsFixture.Wall("b", new Vector3(1.5f, 0, 5), Vector3.One);
        var journal = new List<string>();
        a.AddComponent<Listener>().Journal = journal;
        b.AddComponent<Listener>().Journal = journal;
        var onA = ScreenOf(camera, a.Transform.Position);
        var onB = ScreenOf(camera, b.Transform.Position);
        var input = f.Runner.Input;

        if (within != SameFrame.PressThenRelease) input.PressAt(2, onA);
        // Everything in this callback happens in frame 4, in this order. The pointer moves to b
        // only after a's release and before the new press, so a still gets its up and b its own
        // down.
        input.At(4, i =>
        {
            if (within != SameFrame.PressThenRelease) i.Release(PointerButton.Primary);
            i.SetPointer(onB);
            i.Press(PointerButton.Primary);
            if (within != SameFrame.ReleaseThenPress) i.Release(PointerButton.Primary);
        });
        // Only this case leaves b held after frame 4: it gets a drag in frame 5 and its up in
        // frame 6.
        if (within == SameFrame.ReleaseThenPress) input.ReleaseAt(6, onB);
        f.Steps(7);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void ADeactivatedTargetGetsNoMoreEvents()
    {
        using var f = new PhysicsFixture();
        var camera = MainCamera();
        var box = PhysicsFixture.Wall("box", new Vector3(0, 0, 5), Vector3.One);
        var listener = box.AddComponent<Listener>();
        var at = ScreenOf(camera, new Vector3(0, 0, 5));
        f.Runner.Input.PressAt(2, at);
        f.Runner.Input.ReleaseAt(5, at);
        f.Steps(3);
        // Switched off between frames 3 and 6 while still pressed: the release queued for frame 5
        // falls due, yet no up may follow.
        box.SetActive(false);
        f.Steps(3);
        Assert.Equal(["box.down", "box.drag"], listener.Journal);
    }
}
