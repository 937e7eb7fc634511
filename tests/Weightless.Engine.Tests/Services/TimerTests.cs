/*
 * Steps a headless world frame by frame and counts how often timer callbacks ran, covering game
 * and real time, owners, loops, exceptions and nested registration. xUnit makes a new instance of
 * the class for each test, so _run and its timers are not shared, and Dispose ends that runner.
 * The exception test makes a second, non-strict runner of its own and reads the failure from its
 * log.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests;

public sealed class TimerTests : IDisposable
{
    // 1/60 s frames: 30 frames are half a second.
    readonly HeadlessRunner _run = new();

    TimerService Timers => _run.World.Timers;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Serves as a timer's owner in one test, and in another as a witness that late updates still
    /// ran.
    /// </summary>
    sealed class CountsLateUpdates : Behaviour
    {
        public int Count;
        protected override void LateUpdate() => Count++;
    }

    [Fact]
    public void A_timer_fires_once_after_its_game_seconds()
    {
        int fired = 0;
        Timers.After(0.5f, () => fired++);

        _run.Step(29);
        Assert.Equal(0, fired);
        _run.Step(1);
        Assert.Equal(1, fired);
        _run.Step(60);
        Assert.Equal(1, fired);
        Assert.Equal(0, Timers.ActiveCount);
    }

    [Fact]
    public void Time_scale_zero_holds_game_timers_but_not_real_time_ones()
    {
        int game = 0, real = 0;
        Timers.Register(0.5f, () => game++);
        Timers.Register(0.5f, () => real++, useRealTime: true);

        _run.World.Clock.TimeScale = 0f;
        // 60 frames are 1 s of real time, enough for the real-time timer, while game time stands
        // still.
        _run.Step(60);
        Assert.Equal(0, game);
        Assert.Equal(1, real);

        _run.World.Clock.TimeScale = 1f;
        _run.Step(30);
        Assert.Equal(1, game);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_timers_only()
    {
        var owner = new SceneObject("owner").AddComponent<CountsLateUpdates>();
        int owned = 0, free = 0;
        Timers.Register(0.5f, () => owned++, owner: owner);
        Timers.After(0.5f, () => free++);
        // Both timers are part-way through when the owner goes, so a running timer is cancelled,
        // not just a new one.
        _run.Step(10);

        SceneObject.Destroy(owner.SceneObject);
        _run.Step(60);

        Assert.Equal(0, owned);
        Assert.Equal(1, free);
        Assert.Equal(0, Timers.ActiveCount);
    }

    [Fact]
    public void A_looping_timer_fires_every_period_until_cancelled()
    {
        int fired = 0;
        float lastProgress = -1f;
        var timer = Timers.Register(0.25f, () => fired++, onUpdate: s => lastProgress = s, loop: true);

        _run.Step(60);
        // One second holds four periods of 0.25 s.
        Assert.Equal(4, fired);
        Assert.InRange(lastProgress, 0.2499f, 0.25f); // progress never passes the period

        timer.Cancel();
        _run.Step(60);
        Assert.Equal(4, fired);
        Assert.True(timer.IsDone);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        using var run = new HeadlessRunner(strict: false);
        // Made after run because the object names no world, yet its count has to follow run's
        // frames.
        var late = new SceneObject("late").AddComponent<CountsLateUpdates>();
        int after = 0;
        run.World.Timers.After(0.1f, () => throw new InvalidOperationException("boom"));
        run.World.Timers.After(0.1f, () => after++);

        // Six frames are 0.1 s, so both timers come due in the last one, the throwing one
        // registered first.
        run.Step(6);

        Assert.Equal(1, after);
        Assert.Equal(6, late.Count); // late updates of the failing frame still ran
        Assert.Equal(1, run.Log.ExceptionCount);
        Assert.True(run.Log.Contains("Exception in timer"));
        Assert.True(run.Log.Contains("boom"));
    }

    [Fact]
    public void Timers_registered_inside_a_callback_start_on_the_next_tick()
    {
        var log = new List<string>();
        Timers.After(0.5f, () =>
        {
            log.Add("outer");
            // A delay of zero is already due, so it would fire in the same tick if new timers
            // joined the pass under way.
            Timers.After(0f, () => log.Add("inner"));
        });

        _run.Step(30);
        Assert.Equal(["outer"], log);
        _run.Step(1);
        Assert.Equal(["outer", "inner"], log);
        _run.Step(10);
        Assert.Equal(2, log.Count);
    }
}
