/*
 * Pins down the order and timing of behaviour steps, routines, destruction and scene changes by
 * running a HeadlessRunner frame by frame. The small behaviours at the top either write "id.step"
 * lines into a list shared by the test or count their calls, and the tests compare these with
 * exact expected values. SceneObjects made without naming a world land in the runner's world, so
 * each test creates its runner first. A runner is strict unless told otherwise, which means an
 * exception in a component fails the test from inside Step.
 */
using System.Collections;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

/// <summary>Records every lifecycle step into a shared journal.</summary>
sealed class Probe : Behaviour
{
    /// <summary>
    /// While this is null, Note drops the step. Awake and OnEnable of a probe added to an active
    /// object therefore leave no trace, as they run before AddComponent returns.
    /// </summary>
    public List<string>? Journal;
    public string Id = "";
    public bool Spawn; // makes a child probe during its first update

    void Note(string step) => Journal?.Add($"{Id}.{step}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    protected override void Update()
    {
        Note("Update");
        if (!Spawn) return;
        // Cleared before the child is made, so the host spawns once and not again in each later
        // update.
        Spawn = false;
        var o = new SceneObject("late");
        var p = o.AddComponent<Probe>();
        p.Journal = Journal;
        p.Id = "late";
    }
}

sealed class CountsUpdates : Behaviour
{
    public int Updates, LateUpdates, FixedUpdates;
    protected override void Update() => Updates++;
    protected override void LateUpdate() => LateUpdates++;
    protected override void FixedUpdate() => FixedUpdates++;
}

/// <summary>
/// Has no per-frame override, so Steps moves only when a routine made from CountFrames is started
/// or resumed.
/// </summary>
sealed class Ticker : Behaviour
{
    public int Steps;

    public IEnumerator CountFrames()
    {
        // Has no end of its own: it runs until the routine is stopped from outside. Counting comes
        // before the wait, so the start itself already gives 1.
        while (true)
        {
            Steps++;
            yield return null;
        }
    }
}

public class LifecycleTests
{
    static Probe AddProbe(SceneObject o, List<string> journal, string id)
    {
        // Journal and Id are set before the object is active in real scenes (builders set fields
        // on inactive templates); here the object is inactive while we wire it.
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Id = id;
        return p;
    }

    [Fact]
    public void Creation_steps_of_a_whole_scene_run_before_any_first_frame_step()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        run.World.LoadScene(_ =>
        {
            var a = new SceneObject("a");
            a.SetActive(false);
            AddProbe(a, journal, "a");
            var b = new SceneObject("b");
            b.SetActive(false);
            AddProbe(b, journal, "b");
            b.Transform.SetParent(a.Transform);
            // With its parent still inactive, b does not wake here; otherwise b.Awake would stand
            // first in the journal. Both wake through a, parent before child.
            b.SetActive(true);
            a.SetActive(true);
        });
        run.Step();
        // Both Starts come before either Update: a frame goes phase by phase, not object by
        // object.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void Objects_made_during_play_start_before_their_first_update_and_not_in_the_frame_they_were_made()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        var host = new SceneObject("host");
        host.SetActive(false);
        AddProbe(host, journal, "host").Spawn = true;
        host.SetActive(true);
        // The host's Update makes the late probe in this frame and gives it the journal at once,
        // so a Start in the same frame would show up in the list.
        run.Step();
        // The late probe gets its journal after its creation steps ran inside AddComponent.
        Assert.Equal(["host.Awake", "host.OnEnable", "host.Start", "host.Update"], journal);
        journal.Clear();
        run.Step();
        // Start of the waiting probe runs ahead of the frame's updates, even that of the older
        // host.
        Assert.Equal(["late.Start", "host.Update", "late.Update"], journal);
    }

    [Fact]
    public void Disable_and_destroy_run_their_steps_at_the_right_time_and_stop_updates()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        var p = AddProbe(o, journal, "o");
        o.SetActive(true);
        run.Step();
        journal.Clear();

        o.SetActive(false);
        run.Step();
        // The exact match also shows that the frame after the deactivation brought no Update.
        Assert.Equal(["o.OnDisable"], journal);

        journal.Clear();
        o.SetActive(true);
        run.Step();
        Assert.Equal(["o.OnEnable", "o.Update"], journal); // no second creation or first-frame step

        journal.Clear();
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed); // deferred
        run.Step();
        // The object still gets its Update in the frame of the destroy; the disable and destroy
        // steps follow before Step returns.
        Assert.Equal(["o.Update", "o.OnDisable", "o.OnDestroy"], journal);
        Assert.True(o.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.DoesNotContain(o, run.World.Roots);

        journal.Clear();
        run.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Calls_into_a_destroyed_object_are_harmless()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("gone");
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        SceneObject.Destroy(o);
        run.Step();

        // By now the parent and its child are both destroyed. These calls must still return
        // without throwing, and the log has to hold a warning that mentions it.
        o.SetActive(true);
        o.Transform.Position = new(1, 2, 3);
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(child.IsDestroyed);
        Assert.False(o.IsAlive());
        Assert.Null(run.World.Find("gone"));
        Assert.Contains(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("destroyed", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_behaviours_that_override_an_update_are_called_and_physics_steps_follow_game_time()
    {
        using var run = new HeadlessRunner(frameTime: 0.05f);
        var c = new SceneObject("c").AddComponent<CountsUpdates>();
        _ = new SceneObject("idle").AddComponent<Ticker>(); // overrides nothing per frame
        run.Step(20); // 1 s of game time
        Assert.Equal(20, c.Updates);
        Assert.Equal(20, c.LateUpdates);
        // 1 s at 0.02 s per physics step gives 50, an uneven 2.5 per frame, so time left over in
        // one frame has to carry into the next.
        Assert.Equal(50, c.FixedUpdates);
        // Three update methods on one behaviour still count as one here, and Ticker adds nothing.
        Assert.Equal(1, run.World.Lifecycle.UpdateCount);
    }

    [Fact]
    public void Routines_wait_for_frames_and_seconds_and_stop_with_their_object()
    {
        // 0.125 and its small multiples are exact in binary, so the time differences below can be
        // compared without a tolerance.
        using var run = new HeadlessRunner(frameTime: 0.125f);
        var t = new SceneObject("t").AddComponent<Ticker>();
        var log = new List<float>();
        IEnumerator Timed()
        {
            log.Add(run.World.Clock.Time);
            yield return Wait.Seconds(0.5f);
            log.Add(run.World.Clock.Time);
            // Yielding an enumerator holds Timed back until Nested has ended. Going back into
            // Timed costs no frame of its own, or the second difference would be 0.375.
            yield return Nested();
            log.Add(run.World.Clock.Time);
        }
        IEnumerator Nested()
        {
            yield return null;
            yield return null;
        }
        t.StartRoutine(t.CountFrames());
        Assert.Equal(1, t.Steps); // runs up to its first wait at once
        var timed = t.StartRoutine(Timed());
        // Timed needs 4 frames for the half second and 2 for Nested, so 12 are plenty. CountFrames
        // adds one count per frame to the one from its start: 1 + 12 = 13.
        run.Step(12);
        Assert.Equal(13, t.Steps);
        Assert.True(timed.IsDone);
        Assert.Equal(3, log.Count);
        Assert.Equal(0.5f, log[1] - log[0]);
        Assert.Equal(0.25f, log[2] - log[1]); // two frames inside the nested routine

        t.SceneObject.SetActive(false);
        run.Step(3);
        t.SceneObject.SetActive(true);
        run.Step(3);
        Assert.Equal(13, t.Steps); // deactivation ended it for good

        t.StartRoutine(t.CountFrames());
        SceneObject.Destroy(t.SceneObject);
        run.Step(3);
        Assert.Equal(15, t.Steps); // one step at start, one in the frame of the destroy
    }

    [Fact]
    public void Routine_waiting_for_physics_step_resumes_after_it()
    {
        // One frame is as long as one physics step, so a single Step call reaches the point where
        // the routine resumes.
        using var run = new HeadlessRunner(frameTime: 0.02f);
        var t = new SceneObject("t").AddComponent<Ticker>();
        var seen = new List<bool>();
        IEnumerator Body()
        {
            yield return Wait.PhysicsStep;
            // True means the routine resumes while the clock still reports the physics step, not
            // later in the frame.
            seen.Add(run.World.Clock.InPhysicsStep);
        }
        t.StartRoutine(Body());
        run.Step();
        Assert.Equal([true], seen);
    }

    [Fact]
    public void A_failing_component_is_logged_with_object_and_phase_and_the_frame_goes_on()
    {
        // With strict off, Step logs the exception and returns, so the test can go on and read the
        // log.
        using var run = new HeadlessRunner(strict: false);
        new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<CountsUpdates>();
        run.Step(2);
        Assert.Equal(2, good.Updates);
        // One per frame: the failing component is called again after its first exception.
        Assert.Equal(2, run.Log.ExceptionCount);
        Assert.Contains(run.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Update of bad/Throws", StringComparison.Ordinal));
    }

    [Fact]
    public void Strict_runner_fails_on_a_logged_exception()
    {
        using var run = new HeadlessRunner();
        new SceneObject("bad").AddComponent<Throws>();
        // Assert.Throws wants this exact type, so the component's own exception must come out of
        // Step unwrapped.
        Assert.Throws<InvalidOperationException>(() => run.Step());
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_change()
    {
        using var run = new HeadlessRunner();
        var kept = new SceneObject("kept");
        var child = new SceneObject("child");
        child.Transform.SetParent(kept.Transform);
        // Called on the child, yet the root above it is kept as well.
        SceneObject.KeepAcrossLoads(child);
        var gone = new SceneObject("gone");
        // No Step follows, so the old objects must be destroyed and the new ones made by the time
        // LoadScene returns.
        run.World.LoadScene(w => new SceneObject(w, "fresh"));
        Assert.True(kept.IsAlive());
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(run.World.Find("fresh"));
    }

    /// <summary>
    /// The type name is part of the log text expected above, "Update of bad/Throws", so a rename
    /// has to be made there too.
    /// </summary>
    sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
