/*
 * Checks the box that scans and stores samples: the sweep routine by itself, then the full cycle
 * of scan, pause, display, tap, closing, flight and reset. ShowCollect starts a cycle and takes a
 * callback for its end. A tap counts only once the scan and pause are over, so tests step about
 * 4.1 seconds before calling Tap. Counting the callbacks shows that each cycle reports once, and
 * that a box destroyed on the way reports nothing.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Spacewalk;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Spacewalk;

/// <summary>Records a sweep routine's reports, frame by frame.</summary>
sealed class SweepProbe : Behaviour
{
    public readonly List<float> Values = [];
    public int Done;

    /// <summary>
    /// Stretches the reported value so that 0 becomes -2, 0.5 becomes 0 and 1 becomes +2.
    /// </summary>
    public void Run(float seconds) => StartRoutine(CollectionBox.ScaningWaitForTime(seconds, v => Values.Add(v * 4f - 2f), () => Done++));
}

public class SampleBoxTests : GameTest
{
    const float Dt = 1f / 60f;

    [Fact]
    public void The_sweep_climbs_from_minus_two_twice_and_ends_exactly_at_plus_two()
    {
        var probe = new SceneObject("Probe").AddComponent<SweepProbe>();
        probe.Run(3f);
        // 200 frames are about 3.3 seconds, enough for the 3 second sweep to finish and for a
        // second end call to show up.
        Runner.Step(200);

        var v = probe.Values;
        Assert.Equal(1, probe.Done);
        Assert.Equal(2f, v[^1]);
        Assert.InRange(v[0], -2f, -1.9f);
        // Two climbs: exactly one drop back to −2, at the half-way mark.
        int drops = 0;
        // Leaves out the last value, which is checked separately above. Half of some 180 frames is
        // 90, so the drop must fall between 88 and 92.
        for (int i = 1; i < v.Count - 1; i++)
        {
            if (v[i] < v[i - 1]) { drops++; Assert.Equal(-2f, v[i]); Assert.InRange(i, 88, 92); }
        }
        Assert.Equal(1, drops);
        Assert.InRange(v[^2], 1.9f, 2f);
        Assert.InRange(v.Count, 180, 183); // about 3 s of frames
    }

    [Fact]
    public void Scan_pause_show_tap_close_flight_reset_then_the_second_sample_wins()
    {
        var box = SpacewalkRig.Box(World);
        var own = new Material(Color.FromHex("#FF8A3D"));
        Collection Sample(int index)
        {
            var s = SpacewalkRig.Sample(World, Vector3.Zero, index);
            // Both samples share this one material instance, so Assert.Same can tell the swap to
            // the scan material and back from a mere lookalike.
            s.GetComponent<MeshRenderer>()!.Material = own;
            s.Transform.SetParent(box.Transform, true);
            return s;
        }
        GameState.GameStart();
        var first = Sample(1);
        int closed = 0;
        box.ShowCollect(first, () => closed++);
        var renderer = first.GetComponent<MeshRenderer>()!;
        Assert.Same(box.scanMaterial, renderer.Material);

        // A tap during the scan or the pause is ignored.
        Runner.Input.PressAt(Runner.Frame + 30, new Vector2(10, 10));
        Runner.Input.ReleaseAt(Runner.Frame + 31, new Vector2(10, 10));
        // Just past the 3 second scan the sample has its own material again but is still visible.
        // One more second hides it and shows the box's piece with the same index, 1.
        Runner.StepSeconds(3.05f);
        Assert.Same(own, renderer.Material);
        Assert.True(first.SceneObject.ActiveSelf);
        Runner.StepSeconds(1f);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(box.collections[1]!.ActiveSelf);
        Assert.True(box.IsWaitingForTap);

        Tap();
        Assert.False(box.IsWaitingForTap);
        Assert.True(box.baseTran!.SceneObject.ActiveSelf);
        Assert.True(box.baseTran.LocalPosition.Y < -3f); // came up from below
        Assert.True(box.glassTran!.LocalPosition.Y > 3f); // comes down from above
        Runner.StepSeconds(0.5f);
        Assert.Equal(-0.3f, box.baseTran.LocalPosition.Y, 3);
        Assert.Equal(0.3f, box.glassTran.LocalPosition.Y, 3);
        Runner.StepSeconds(1.5f);
        // Two seconds after the tap the cycle is still running. The callback comes within the next
        // 0.55 second.
        Assert.Equal(0, closed);
        Runner.StepSeconds(0.55f);
        Assert.Equal(1, closed);
        Assert.Equal(1, box.count);
        Assert.Equal(new Vector3(-2f, 1f, 0f), box.Transform.LocalPosition);
        Assert.False(box.baseTran.SceneObject.ActiveSelf);
        Assert.False(box.glassTran.SceneObject.ActiveSelf);
        Assert.All(box.collections, s => Assert.False(s!.ActiveSelf));
        Assert.Equal(StatrList.Start, GameState.CurrentState);

        // The second stored sample raises the count to 2, which passes the level. Index 0 uses the
        // other slot.
        box.ShowCollect(Sample(0), () => closed++);
        Runner.StepSeconds(4.1f);
        Tap();
        Runner.StepSeconds(2.6f);
        Assert.Equal(2, box.count);
        Assert.Equal(2, closed);
        Assert.Equal(StatrList.Pass, GameState.CurrentState);
    }

    /// <summary>
    /// Steps one frame only, so the press is handled on return while the release is still queued
    /// for the next frame.
    /// </summary>
    void Tap()
    {
        int f = Runner.Frame + 1;
        Runner.Input.PressAt(f, new Vector2(100, 100));
        Runner.Input.ReleaseAt(f + 1, new Vector2(100, 100));
        Runner.Step();
    }

    [Fact]
    public void A_box_destroyed_mid_storing_calls_nothing_back()
    {
        var box = SpacewalkRig.Box(World);
        var sample = SpacewalkRig.Sample(World, Vector3.Zero);
        int closed = 0;
        box.ShowCollect(sample, () => closed++);
        Runner.StepSeconds(4.1f);
        Tap();
        // Destroys the parent, which takes the box with it, right after the tap while the closing
        // is under way.
        SceneObject.Destroy(box.Transform.Parent!.SceneObject);
        Runner.StepSeconds(3f);
        Assert.Equal(0, closed);

        // Destroyed during the pause after the scan, too.
        var box2 = SpacewalkRig.Box(World);
        box2.ShowCollect(SpacewalkRig.Sample(World, Vector3.Zero), () => closed++);
        // 3.2 seconds lies between the end of the scan at about 3 and the display at about 4.
        Runner.StepSeconds(3.2f);
        SceneObject.Destroy(box2.SceneObject);
        Runner.StepSeconds(1.5f);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void Discard_runs_only_a_stored_close_callback()
    {
        var box = SpacewalkRig.Box(World);
        // Nothing has been shown yet, so there is no callback to run. The one passed in throws,
        // which proves that Discard does not call it.
        box.Discard(Vector3.Zero, () => throw new InvalidOperationException("not used"));
        int closed = 0;
        box.ShowCollect(SpacewalkRig.Sample(World, Vector3.Zero), () => closed++);
        Runner.StepSeconds(4.1f);
        // Ends the cycle before any tap and runs the callback that ShowCollect had stored.
        box.Discard(Vector3.Zero, null);
        Assert.Equal(1, closed);
    }
}
