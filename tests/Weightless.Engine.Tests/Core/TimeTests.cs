/*
 * Checks how World.Frame turns wall-clock frame times into clock readings and fixed physics steps.
 * The tests build their own World, and where steps matter they add a StepCounter after it, run
 * frames, then compare its count with world.Clock. Refused settings are expected to throw.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

public class TimeTests
{
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected override void FixedUpdate()
        {
            Steps++;
            // Read inside FixedUpdate, where it must be the fixed step of 0.02 and not the frame's
            // capped 1/3.
            SeenDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void A_one_second_hitch_is_capped_and_feeds_the_physics_loop_in_fixed_steps()
    {
        using var world = new World();
        var s = new SceneObject("s").AddComponent<StepCounter>();
        world.Frame(1f);
        Assert.Equal(1f / 3f, world.Clock.FrameDeltaTime, 5);
        Assert.Equal(16, s.Steps); // floor((1/3) / 0.02)
        Assert.Equal(0.02f, s.SeenDelta, 6);
        // The capped frame left 1/3 - 16 * 0.02 = 0.0133 s over; another 0.02 makes 0.0333, enough
        // for one step but not two.
        world.Frame(0.02f);
        Assert.Equal(17, s.Steps);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_unscaled_time()
    {
        using var world = new World();
        var s = new SceneObject("s").AddComponent<StepCounter>();
        world.Clock.TimeScale = 0f;
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        Assert.Equal(0f, world.Clock.Time);
        Assert.Equal(0, s.Steps);
        Assert.Equal(0.5f, world.Clock.UnscaledTime, 4);
        Assert.Equal(30, world.Clock.FrameCount);

        world.Clock.TimeScale = 2f;
        // 0.1 s at scale 2 is 0.2 s of game time, so ten steps; the frames at scale zero left no
        // time to catch up.
        world.Frame(0.1f);
        Assert.Equal(0.2f, world.Clock.Time, 5);
        Assert.Equal(10, s.Steps);
    }

    [Fact]
    public void Fifty_frames_of_a_fiftieth_give_fifty_steps_without_round_off_loss()
    {
        using var world = new World();
        world.Clock.FixedFrameTime = 0.02f;
        var s = new SceneObject("s").AddComponent<StepCounter>();
        for (int i = 0; i < 500; i++) world.Frame(123f); // the wall clock is ignored in fixed mode
        Assert.Equal(500, s.Steps);
        Assert.Equal(10f, world.Clock.Time, 3);
    }

    [Fact]
    public void Negative_or_non_finite_frame_times_count_as_zero()
    {
        using var world = new World();
        world.Frame(-1f);
        world.Frame(float.NaN);
        Assert.Equal(0f, world.Clock.Time);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Clock.TimeScale = -1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(1e-30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_physics_step_that_is_zero_vanishing_or_not_a_number_is_refused(float step)
    {
        using var world = new World();
        // 1e-30 is positive, so a sign check alone would accept it; a refused value must leave the
        // earlier 0.02 in force.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Clock.FixedDeltaTime = step);
        Assert.Equal(0.02f, world.Clock.FixedDeltaTime);
    }
}
