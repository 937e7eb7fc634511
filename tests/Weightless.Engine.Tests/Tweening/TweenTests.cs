/*
 * Checks the tween service by stepping a headless world a counted number of frames and comparing
 * transforms, camera values and callbacks with what the elapsed time predicts. xUnit builds a new
 * instance for each test case, so each case gets its own runner, and Dispose ends it. Tweens are
 * made either through the service or through extension-style calls on the target, and both are
 * advanced by the runner's steps. Frame counts matter: many tests stop one frame before an end,
 * check that the tween still runs, then take the last step.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    // 1/60 s frames: 30 frames are half a second.
    readonly HeadlessRunner _run = new();

    TweenService Tweens => _run.World.Tweens;

    public void Dispose() => _run.Dispose();

    static Transform Make(string name, Vector3 position = default)
    {
        var t = new SceneObject(name).Transform;
        t.Position = position;
        return t;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the gap as a distance between the four components. For small errors that is about
    /// half the angle in radians, so the default tolerance of 1e-5 allows roughly 2e-5 radians.
    /// </summary>
    static void NearRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        if (Quaternion.Dot(expected, actual) < 0f) actual = -actual; // q and -q are the same turn
        var gap = new Vector4(expected.X - actual.X, expected.Y - actual.Y, expected.Z - actual.Z, expected.W - actual.W);
        Assert.True(gap.Length() <= tolerance, $"expected {expected}, got {actual}");
    }

    // ---- eases ----

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Eases_pass_through_their_reference_points(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Read from the enum itself, so an ease added there is covered without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Compared without a tolerance, because other tests here expect a finished tween to sit
        // exactly on its end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f)); // clamped
    }

    // ---- property tweens ----

    [Fact]
    public void A_tween_starts_from_the_value_at_its_first_tick_and_lands_exactly_on_its_end()
    {
        var t = Make("t");
        var end = new Vector3(3.3f, -2.1f, 7.7f);
        var tween = Tweens.Move(t, end, 0.5f).SetEase(Ease.Linear);
        t.Position = new Vector3(1, 0, 0); // moved after the tween was made, before it ran

        // Halfway through 30 frames X should be 2.15, midway from 1 to 3.3. Had the start been
        // taken when the tween was made, it would be 1.65.
        _run.Step(15);
        Near(Vector3.Lerp(new Vector3(1, 0, 0), end, 0.5f), t.Position, 1e-3f);
        // Frame 29 of 30: one frame short, so an early finish would show here.
        _run.Step(14);
        Assert.True(tween.IsActive);
        _run.Step(1);
        Assert.Equal(end, t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_default_ease_is_quadratic_ease_out()
    {
        var t = Make("t");
        // No ease is set, so the default applies. A linear tween would stand at 2 on the halfway
        // frame instead of 3.
        t.TweenLocalMove(new Vector3(4, 0, 0), 0.5f);
        _run.Step(15);
        Assert.Equal(3f, t.LocalPosition.X, 3); // 4 × OutQuad(0.5)
    }

    /// <summary>
    /// These names choose an arm in both switches below. "Scale" has no arm of its own and falls to
    /// the last one in each, so a new name needs an arm in both or it is tested as a scale.
    /// </summary>
    public static TheoryData<string> Kinds => new("Move", "MoveY", "LocalMove", "LocalMoveY", "Rotate", "LocalRotate", "Scale");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_property_tween_reaches_its_end_in_its_own_space(string kind)
    {
        // A turned, scaled parent makes world and local values differ.
        var parent = Make("parent", new Vector3(10, 0, 0));
        parent.Rotation = MathEx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child");
        // The child takes the parent's space as it is, and its local position is then set
        // outright. With the parent's scale of 2, a local height of 1 is a world height of 2.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 1, 1);
        // Read after parenting and before the tween, since the MoveY case expects world X and Z to
        // keep these values while only Y becomes 4.
        var worldBefore = child.Position;
        var turn = MathEx.Euler(20, -70, 5);
        var scale = new Vector3(2, 3, 4);

        _ = kind switch
        {
            "Move" => child.TweenMove(new Vector3(5, 6, 7), 0.5f),
            "MoveY" => child.TweenMoveY(4f, 0.5f),
            "LocalMove" => child.TweenLocalMove(new Vector3(2, 3, 4), 0.5f),
            "LocalMoveY" => child.TweenLocalMoveY(4f, 0.5f),
            "Rotate" => child.TweenRotate(turn, 0.5f),
            "LocalRotate" => child.TweenLocalRotate(turn, 0.5f),
            _ => child.TweenScale(scale, 0.5f),
        };
        _run.Step(30);

        Assert.False(child.IsTweening());
        switch (kind)
        {
            // World values pass through the parent's turn and scale, which rounds, so they are
            // compared within a tolerance. The local positions and the scale are compared exactly.
            case "Move": Near(new Vector3(5, 6, 7), child.Position); break;
            case "MoveY": Near(worldBefore with { Y = 4f }, child.Position); break;
            case "LocalMove": Assert.Equal(new Vector3(2, 3, 4), child.LocalPosition); break;
            case "LocalMoveY": Assert.Equal(new Vector3(1, 4, 1), child.LocalPosition); break;
            case "Rotate": NearRotation(turn, child.Rotation); break;
            case "LocalRotate": NearRotation(turn, child.LocalRotation); break;
            default: Assert.Equal(scale, child.LocalScale); break;
        }
        Assert.Equal(new Vector3(10, 0, 0), parent.Position);
    }

    [Fact]
    public void A_height_tween_leaves_sideways_motion_to_others()
    {
        var t = Make("t", new Vector3(0, 1, 0));
        t.TweenMoveY(3f, 0.5f);
        for (int i = 0; i < 30; i++)
        {
            // Thirty of these nudges add up to 3 in X and 6 in Z. A height tween that wrote back
            // the whole position from its start would wipe them out.
            t.Position += new Vector3(0.1f, 0, 0.2f);
            _run.Step();
        }
        Near(new Vector3(3f, 3f, 6f), t.Position);
    }

    [Fact]
    public void A_field_of_view_tween_eases_the_camera_and_completes()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        int completions = 0;
        camera.TweenFieldOfView(30f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // Halfway on a linear ease from 60 to 30 is 45.
        _run.Step(15);
        Assert.Equal(45f, camera.FieldOfView, 2);
        Assert.True(camera.IsTweening());
        _run.Step(15);
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal(1, completions);
        Assert.False(camera.IsTweening());
    }

    [Fact]
    public void A_value_tween_feeds_its_setter_and_ends_on_the_end_value()
    {
        var seen = new List<float>();
        // The owner is a plain object that the tween never changes. It serves as the key by which
        // IsTweening finds the tween.
        var owner = new object();
        Tweens.Value(owner, 10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear);
        _run.Step(30);
        // The setter runs once per frame with the value after that frame, not with the start value
        // first. Index 14 is therefore the 15th frame, halfway from 10 to 20.
        Assert.Equal(30, seen.Count);
        Assert.Equal(15f, seen[14], 3);
        Assert.Equal(20f, seen[^1]);
        Assert.False(Tweens.IsTweening(owner));
    }

    // ---- completion ----

    [Fact]
    public void Completions_run_once_each_in_creation_order_with_the_end_value_already_set()
    {
        var order = new List<string>();
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var end = new Vector3(1, 2, 3);
        // Made in the order c, a, b, so creation order can't be mistaken for the order of the
        // names or of the objects. The assertion inside the callback shows that the end value is
        // written before the completion runs.
        Tweens.Move(c, end, 0.5f).OnComplete(() => { Assert.Equal(end, c.Position); order.Add("c"); });
        Tweens.Move(a, end, 0.5f).OnComplete(() => order.Add("a"));
        Tweens.Scale(b, end, 0.5f).OnComplete(() => order.Add("b"));
        // Made last but half as long, so it completes at frame 15 and leads the list. It also
        // shares its target with the scale tween.
        Tweens.Move(b, end, 0.25f).OnComplete(() => order.Add("early"));

        _run.Step(29);
        Assert.Equal(["early"], order);
        _run.Step(1);
        Assert.Equal(["early", "c", "a", "b"], order);
        // A further second of frames would expose a completion that fires again.
        _run.Step(60);
        Assert.Equal(4, order.Count);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_made_inside_a_completion_starts_on_the_next_tick()
    {
        var t = Make("t");
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(1, 3, 0);
        // Declared outside so that the callback can hand the new tween's handle back to the test.
        Tween second = default;
        Tweens.Move(t, a, 0.5f).OnComplete(() => second = Tweens.Move(t, b, 0.5f).SetEase(Ease.Linear));

        // Frame 30 ends the first tween and creates the second. The target must still be exactly
        // at a, because the new tween has not ticked yet.
        _run.Step(30);
        Assert.True(second.IsActive);
        Assert.Equal(a, t.Position);
        // The second tween's first frame covers 1/30 of the way, which puts Y at 0.1. The 29
        // frames after it complete its own full 30.
        _run.Step(1);
        Near(a + (b - a) / 30f, t.Position);
        _run.Step(29);
        Assert.Equal(b, t.Position);
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_frame_goes_on()
    {
        // A strict runner fails the step on a logged exception, so this test needs a lenient one
        // to see what happens afterwards.
        using var run = new HeadlessRunner(strict: false);
        var a = Make("a");
        var b = Make("b");
        bool secondRan = false;
        run.World.Tweens.Move(a, Vector3.One, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        run.World.Tweens.Move(b, Vector3.One, 0.5f).OnComplete(() => secondRan = true);

        // One frame more than the tweens need, to show that the loop still runs after the frame in
        // which the callback threw.
        run.Step(31);

        Assert.True(secondRan);
        Assert.Equal(1, run.Log.ExceptionCount);
        Assert.True(run.Log.Contains("tween completion"));
        Assert.True(run.Log.Contains("boom"));
        Assert.Equal(31, run.Frame);
    }

    [Fact]
    public void A_delayed_tween_waits_and_then_starts_from_where_the_target_is()
    {
        var t = Make("t");
        var end = new Vector3(3, 0, 0);
        Tweens.Move(t, end, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        // The delay is 30 frames, so at frame 20 the tween is still waiting and the target can be
        // moved by hand without a struggle.
        _run.Step(20);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(1, 0, 0);
        _run.Step(10);
        Near(new Vector3(1, 0, 0), t.Position); // just started, from the new place
        // Frame 45 is halfway through the motion that began at frame 30, so X is midway between 1
        // and 3. A start taken before the delay would give 1.5.
        _run.Step(15);
        Near(new Vector3(2, 0, 0), t.Position, 1e-3f);
        _run.Step(14);
        Assert.True(t.IsTweening());
        _run.Step(1);
        Assert.Equal(end, t.Position);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Loops_play_every_cycle_then_complete_once_on_the_last_cycles_end(LoopType type, int cycles, float endX)
    {
        var t = Make("t");
        int completions = 0;
        Tweens.LocalMove(t, new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear).SetLoops(cycles, type).OnComplete(() => completions++);

        _run.Step(16); // one frame into the second cycle
        // A cycle is 15 frames. Frame 16 is 1/15 into the second one, counted up from 0 for
        // Restart and down from 1 for Yoyo.
        float expected = type == LoopType.Restart ? 1f / 15f : 14f / 15f;
        Assert.Equal(expected, t.LocalPosition.X, 3);
        // Stops one frame before the last cycle ends: with three cycles, 16 + 28 = 44 of 45
        // frames.
        _run.Step(15 * cycles - 17);
        Assert.Equal(0, completions);
        _run.Step(1);
        Assert.Equal(1, completions);
        // A yoyo with an even number of cycles finishes back at its start, and with an odd number
        // at its far end.
        Assert.Equal(endX, t.LocalPosition.X);
        _run.Step(30);
        Assert.Equal(1, completions);
    }

    // ---- kill ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_targets_tweens_stops_them_or_completes_them(bool complete)
    {
        var t = Make("t");
        var end = new Vector3(0, 5, 0);
        int completions = 0;
        Tweens.Move(t, end, 0.5f).OnComplete(() => completions++);
        Tweens.Scale(t, new Vector3(3, 3, 3), 0.5f).OnComplete(() => completions++);
        var other = Make("other");
        var untouched = other.TweenMove(end, 0.5f);
        _run.Step(10);
        var where = t.Position;

        // Kill returns how many tweens it stopped. The move and the scale on this target count,
        // and the tween on the other object does not.
        Assert.Equal(2, Tweens.Kill(t, complete));

        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(complete ? 2 : 0, completions);
        Assert.Equal(complete ? end : where, t.Position);
        if (complete) Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
        // Runs well past the tweens' natural end, so a killed tween that was still moving its
        // target or firing its callback would be caught.
        _run.Step(30);
        Assert.Equal(complete ? 2 : 0, completions);
        Assert.Equal(complete ? end : where, t.Position);
        Assert.False(untouched.IsActive); // ran to its end meanwhile
        Assert.Equal(end, other.Position);
    }

    [Fact]
    public void Killing_one_tween_leaves_the_targets_others_running()
    {
        var t = Make("t");
        var move = t.TweenMove(Vector3.One, 0.5f);
        var scale = t.TweenScale(new Vector3(2, 2, 2), 0.5f);
        _run.Step(5);
        // Killing through the handle ends that tween alone, unlike Kill with a target, which ends
        // all of the target's tweens.
        move.Kill();
        Assert.False(move.IsActive);
        Assert.True(scale.IsActive);
        Assert.True(t.IsTweening());
        _run.Step(25);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var t = Make("t");
        var first = t.TweenMove(Vector3.One, 0.1f);
        // The first tween lasts 6 frames, so after 10 it has ended and its slot is free for the
        // next one.
        _run.Step(10);
        Assert.False(first.IsActive);

        int completions = 0;
        var second = t.TweenMove(new Vector3(2, 2, 2), 0.5f).OnComplete(() => completions++);
        first.Kill();
        // Both calls go through the ended handle and must do nothing. If they reached the second
        // tween, it would loop for ever and stay active, or add 100 to the count.
        first.SetLoops(-1).OnComplete(() => completions += 100);
        _run.Step(30);

        Assert.False(second.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(2, 2, 2), t.Position);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_ends_silently()
    {
        // The runner is strict: any logged exception fails the step.
        var obj = new SceneObject("doomed");
        var camera = new SceneObject("cam").AddComponent<Camera>();
        bool completed = false;
        obj.Transform.TweenMove(Vector3.One, 0.5f).OnComplete(() => completed = true);
        // Endless, so it could not finish by itself within the test. The active count reaches 0
        // only if losing the target ends it.
        obj.Transform.TweenShakeRotation(1f, new Vector3(0, 10, 0)).SetLoops(-1);
        camera.TweenFieldOfView(20f, 0.5f).OnComplete(() => completed = true);
        _run.Step(5);

        SceneObject.Destroy(obj);
        // Destroys the component alone and leaves its scene object, so a tween must notice the
        // loss of either kind of target.
        SceneObject.Destroy(camera);
        _run.Step(60);

        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }


    [Fact]
    public void A_tween_ends_silently_with_its_owner_and_runs_on_while_the_owner_lives()
    {
        var outside = Make("outside");
        var owner = new SceneObject("level copy").AddComponent<Camera>();
        var keeper = new SceneObject("keeper").AddComponent<Camera>();
        int completed = 0;
        // The target outlives the owner here, so only the owner's destruction can end this tween.
        // The two callbacks add 1 and 10, which lets the total tell which of them ran.
        outside.TweenMove(Vector3.One, 0.5f).SetOwner(owner).OnComplete(() => completed++);
        var kept = Make("kept");
        kept.TweenMove(Vector3.One, 0.5f).SetOwner(keeper).OnComplete(() => completed += 10);
        _run.Step(5);

        SceneObject.Destroy(owner.SceneObject);
        _run.Step(60);

        Assert.Equal(10, completed);
        Assert.True(outside.Position.X is > 0f and < 1f, "stopped where it was");
        Near(Vector3.One, kept.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }
    // ---- time ----

    [Fact]
    public void Time_scale_zero_holds_tweens_where_they_are()
    {
        var t = Make("t");
        var tween = t.TweenMove(new Vector3(0, 0, 6), 0.5f).SetEase(Ease.Linear);
        _run.Step(10);
        var held = t.Position;

        _run.World.Clock.TimeScale = 0f;
        // Far more frames than the tween has left, yet none of them may count. The 10 before and
        // the 20 after make up its full 30.
        _run.Step(100);
        Assert.Equal(held, t.Position);
        Assert.True(tween.IsActive);

        _run.World.Clock.TimeScale = 1f;
        _run.Step(20);
        Assert.Equal(new Vector3(0, 0, 6), t.Position);
    }

    // ---- shakes ----

    [Fact]
    public void An_endless_yoyo_shake_returns_to_its_origin_every_cycle_and_mirrors_itself()
    {
        // 1/64 s frames sum exactly, so cycle ends fall on frames 128, 256, ...
        using var run = new HeadlessRunner(frameTime: 1f / 64f);
        var origin = new Vector3(2, 3, 4);
        var t = Make("craft", origin);
        var strength = new Vector3(1, 1, 1);
        run.World.Tweens.ShakePosition(t, 2f, strength, vibrato: 10, randomness: 90, snapping: false, fadeOut: true)
            .SetLoops(-1, LoopType.Yoyo);

        // Holds the start and three cycles of 128 frames, so that an index is also a frame number.
        var path = new Vector3[3 * 128 + 1];
        path[0] = t.LocalPosition;
        float farthest = 0f;
        for (int f = 1; f < path.Length; f++)
        {
            run.Step();
            path[f] = t.LocalPosition;
            farthest = MathF.Max(farthest, Vector3.Distance(origin, path[f]));
        }

        foreach (int cycleEnd in new[] { 128, 256, 384 })
            Near(origin, path[cycleEnd]);
        Assert.InRange(farthest, 0.3f, 1f + 1e-4f); // swings are unit directions scaled by the strength per axis
        for (int k = 1; k < 128; k++)
            Near(path[128 - k], path[128 + k], 1e-3f); // the second cycle plays the first backwards
        Assert.True(t.IsTweening());

        // An endless tween has no last cycle, but completing it must still put the target exactly
        // on the origin.
        Assert.Equal(1, run.World.Tweens.Kill(t, complete: true));
        Assert.Equal(origin, t.LocalPosition);
    }

    [Fact]
    public void A_one_axis_rotation_shake_turns_only_about_that_axis_and_ends_on_the_start()
    {
        var t = Make("cam");
        var start = MathEx.Euler(10, 30, 0);
        t.LocalRotation = start;
        int completions = 0;
        t.TweenShakeRotation(2f, new Vector3(0, 1, 0), vibrato: 4, randomness: 90).OnComplete(() => completions++);

        float largest = 0f;
        // Checks 119 of the 120 frames. The last one is stepped separately below because it must
        // land on the start and fire the completion.
        for (int f = 0; f < 119; f++)
        {
            _run.Step();
            // Removing the start rotation leaves the shake's own turn. A turn purely about Y has
            // zero X and Z components.
            var offset = Quaternion.Inverse(start) * t.LocalRotation;
            Assert.True(MathF.Abs(offset.X) < 1e-5f && MathF.Abs(offset.Z) < 1e-5f, $"offset {offset}");
            largest = MathF.Max(largest, MathEx.Angle(start, t.LocalRotation));
        }
        _run.Step();

        // The upper bound is the strength of 1 with a little room for rounding. The lower bound
        // proves that the shake moved at all.
        Assert.InRange(largest, 0.2f, 1f + 1e-3f);
        Assert.Equal(1, completions);
        NearRotation(start, t.LocalRotation, 1e-6f);
    }

    /// <summary>
    /// Records a one-second shake over 60 frames in a world of its own. The seed is set before the
    /// shake is made, so nothing the shake draws can come from an earlier random state.
    /// </summary>
    static Vector3[] ShakePath(int seed)
    {
        using var run = new HeadlessRunner();
        run.World.Tweens.Seed(seed);
        var t = new SceneObject(run.World, "t").Transform;
        run.World.Tweens.ShakePosition(t, 1f, new Vector3(1, 2, 0.5f));
        var path = new Vector3[60];
        for (int f = 0; f < path.Length; f++)
        {
            run.Step();
            path[f] = t.LocalPosition;
        }
        return path;
    }

    [Fact]
    public void Shakes_repeat_exactly_under_the_same_seed_and_differ_under_another()
    {
        var first = ShakePath(7);
        Assert.Equal(first, ShakePath(7));
        Assert.NotEqual(first, ShakePath(8));
        // ShakePath has built and disposed three other runners by now, so this test's own world is
        // made current again.
        _run.World.MakeCurrent();
    }

    // ---- cost ----

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var probe = Make("probe");
        // Every tween in this test loops for ever, so none ends or frees its slot while
        // allocations are being counted.
        probe.TweenShakePosition(1f, Vector3.One).SetLoops(-1);
        for (int i = 0; i < 19; i++)
        {
            var t = Make("t" + i);
            t.TweenMove(new Vector3(i, 1, 0), 0.3f).SetLoops(-1, LoopType.Yoyo);
            t.TweenShakeRotation(0.7f, new Vector3(5, 5, 5)).SetLoops(-1);
            t.TweenScale(Vector3.One * 2, 0.2f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo);
        }
        camera.TweenFieldOfView(40f, 0.4f).SetLoops(-1, LoopType.Yoyo);
        _run.Step(60); // warm up: every shake has built its waypoints

        var probeBefore = probe.LocalPosition;
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ticks the service directly rather than stepping the runner, so that only the tweens' own
        // allocations are measured.
        for (int i = 0; i < 205; i++) Tweens.Tick();
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEqual(probeBefore, probe.LocalPosition); // the ticks did move things
        // One probe shake, three tweens on each of 19 objects and one on the camera: 1 + 57 + 1 =
        // 59.
        Assert.Equal(59, Tweens.ActiveCount);
    }
}
