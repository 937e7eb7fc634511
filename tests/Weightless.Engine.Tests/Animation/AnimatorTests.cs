/*
 * Exercises the Animator in a headless world that advances 0.05 s per step, so Step(20) plays one
 * second. The Fixture builds a body with an animator and a child arm whose x shows how far the
 * Walk clip has come, plus a controller with Idle, Walk and the transitions between them. A test
 * sets parameters or calls Play, steps the world, and then reads the state's name, the arm's
 * position or the log. Parameters change the state only when the world steps, so a check for a
 * transition needs at least one step after the setter.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>An object with a child "Arm"; Idle keeps the arm at x 0, Walk moves it from 0 to 1 over 1 s.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessRunner Run = new(frameTime: 0.05f);
        public readonly Animator Animator;
        public readonly Transform Arm;
        /// <summary>
        /// Public because some tests add states and transitions after the animator already uses the
        /// controller.
        /// </summary>
        public readonly AnimatorController Controller = new("test");

        /// <summary>
        /// The cross-fade time, in seconds, goes to all three transitions; with 0 the new state is
        /// reached within one step.
        /// </summary>
        public Fixture(float crossFade = 0f, bool loopWalk = true)
        {
            var o = new SceneObject(Run.World, "Body");
            Arm = new SceneObject(Run.World, "Arm").Transform;
            Arm.SetParent(o.Transform, false);
            // The clips find the arm by its name, so "Arm" must match the child above. A clip is
            // as long as its last key: 2 s for Idle and 1 s for Walk.
            var idle = new AnimationClip("idle", interpolation: KeyInterpolation.Linear).Position("Arm", (0f, Vector3.Zero), (2f, Vector3.Zero));
            var walk = new AnimationClip("walk", loopWalk, KeyInterpolation.Linear).Position("Arm", (0f, Vector3.Zero), (1f, Vector3.UnitX));
            Controller.AddFloat("Speed").AddBool("IsMove");
            var idleState = Controller.AddState("Idle", idle);
            var walkState = Controller.AddState("Walk", walk, speed: 1f);
            // Two separate transitions lead to Walk, so either condition is enough; the one back
            // chains both conditions, so both must hold.
            Controller.AddTransition(idleState, walkState, crossFade).If("IsMove");
            Controller.AddTransition(idleState, walkState, crossFade).Greater("Speed", 0.1f);
            Controller.AddTransition(walkState, idleState, crossFade).IfNot("IsMove").Less("Speed", 0.1f);
            Animator = o.AddComponent<Animator>();
            Animator.Controller = Controller;
        }

        /// <summary>Walks with the conditions that keep it walking.</summary>
        public void Walk()
        {
            // Play alone would not last: with IsMove off and Speed at 0 the way back to Idle is
            // open, and the next step would take it.
            Animator.SetBool("IsMove", true);
            Animator.Play("Walk");
        }

        public bool In(string state) => Animator.GetCurrentAnimatorStateInfo(0).IsName(state);
        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Transitions_follow_bool_and_float_conditions()
    {
        using var f = new Fixture();
        f.Run.Step(3);
        Assert.True(f.In("Idle"));

        f.Animator.SetBool("IsMove", true);
        f.Run.Step();
        Assert.True(f.In("Walk"));
        Assert.True(f.Animator.GetBool("IsMove"));

        // Both conditions of the way back must hold: IsMove off alone is not enough while Speed is high.
        f.Animator.SetFloat("Speed", 0.5f);
        f.Animator.SetBool("IsMove", false);
        f.Run.Step(3);
        Assert.True(f.In("Walk"));
        f.Animator.SetFloat("Speed", 0f);
        f.Run.Step();
        Assert.True(f.In("Idle"));

        // The hash reaches the same parameter as the name. IsMove is still off, so it is the
        // second transition, Speed above 0.1, that fires here.
        f.Animator.SetFloat(Animator.StringToHash("Speed"), 0.2f);
        f.Run.Step();
        Assert.True(f.In("Walk"));
    }

    [Fact]
    public void Clips_interpolate_keys_and_loop_or_hold_at_the_end()
    {
        using var looping = new Fixture();
        looping.Walk();
        looping.Run.Step(5); // 0.25 s
        Assert.Equal(0.25f, looping.Arm.LocalPosition.X, 3);
        looping.Run.Step(20); // 1.25 s wraps to 0.25 s
        Assert.Equal(0.25f, looping.Arm.LocalPosition.X, 3);

        using var once = new Fixture(loopWalk: false);
        once.Walk();
        // 25 steps are 1.25 s, past the end of the 1 s clip, so the arm must rest on the last key.
        once.Run.Step(25);
        Assert.Equal(1f, once.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses()
    {
        using var f = new Fixture(crossFade: 0.5f);
        f.Run.Step();
        f.Animator.SetBool("IsMove", true);
        f.Run.Step(5); // 0.25 s into a 0.5 s fade: walk at 0.25 weighted by about a half
        Assert.True(f.Animator.IsInTransition);
        // About 0.25 x 0.5 = 0.125 is expected. Idle alone would give 0 and Walk alone 0.25, and
        // both lie outside the range.
        Assert.InRange(f.Arm.LocalPosition.X, 0.05f, 0.2f);
        // Six more steps make 0.55 s, just past the 0.5 s fade.
        f.Run.Step(6);
        Assert.False(f.Animator.IsInTransition);
        Assert.True(f.In("Walk"));
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_and_the_state()
    {
        using var f = new Fixture();
        f.Walk();
        f.Run.Step(6);
        float held = f.Arm.LocalPosition.X;
        float normalized = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        f.Animator.Speed = 0f;
        // This opens the way back to Idle, since the Speed parameter is still 0, so staying in
        // Walk shows that a frozen animator takes no transitions. The Speed property set above is
        // the playback rate and not that parameter.
        f.Animator.SetBool("IsMove", false);
        f.Arm.LocalPosition = new Vector3(9f, 0, 0); // something else moved it: the frozen pose is written back
        f.Run.Step(10);
        Assert.Equal(held, f.Arm.LocalPosition.X, 5);
        Assert.Equal(normalized, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.True(f.In("Walk"));

        f.Animator.Speed = 2f;
        f.Run.Step(); // twice as fast: 0.1 s of clip in a 0.05 s frame (the transition to Idle needs a frame)
        Assert.True(f.In("Idle"));
        // A negative rate is held at 0, so clips do not play backwards.
        f.Animator.Speed = -1f;
        Assert.Equal(0f, f.Animator.Speed);
    }

    [Fact]
    public void State_length_is_known_before_the_first_frame_and_follows_the_state_speed()
    {
        using var f = new Fixture();
        // At half speed the 3 s clip takes 3 / 0.5 = 6 s, the length expected at the end.
        var slow = f.Controller.AddState("Slow", new AnimationClip("long", loop: false).Position("Arm", (0f, Vector3.Zero), (3f, Vector3.One)), speed: 0.5f);
        Assert.Equal(2f, f.Animator.GetCurrentAnimatorStateInfo(0).Length, 5); // Idle, before any frame
        f.Animator.Play("Walk");
        // No step has run since Play, so the new state must be reported at once.
        Assert.Equal(1f, f.Animator.GetCurrentAnimatorStateInfo(0).Length, 5);
        f.Animator.Play(slow.Name);
        Assert.Equal(6f, f.Animator.GetCurrentAnimatorStateInfo(0).Length, 5);
    }

    [Fact]
    public void Exit_time_moves_on_once_a_clip_has_played()
    {
        using var f = new Fixture(loopWalk: false);
        // States keep the order in which they were added: Idle is 0 and Walk is 1.
        var walk = f.Controller.States[1];
        var rest = f.Controller.AddState("Rest", null);
        // The exit time of 1 is reached after 1 s of Walk, or 20 steps. The checks after 19 and 22
        // steps leave room for rounding on both sides.
        f.Controller.AddTransition(walk, rest, 0f).AfterExitTime(1f);
        f.Walk();
        f.Run.Step(19);
        Assert.True(f.In("Walk"));
        f.Run.Step(3);
        Assert.True(f.In("Rest"));
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_not_thrown()
    {
        using var f = new Fixture();
        f.Animator.SetFloat("Nope", 1f);
        // Repeated on purpose: the log may hold only one "no parameter" entry, so neither this
        // second call nor the GetFloat below may add another.
        f.Animator.SetFloat("Nope", 2f);
        f.Animator.Play("Nowhere");
        f.Run.Step();
        Assert.Equal(0f, f.Animator.GetFloat("Nope"));
        Assert.Single(f.Run.Log.Entries, e => e.Message.Contains("no parameter"));
        Assert.Contains(f.Run.Log.Entries, e => e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Sampling_allocates_nothing_per_frame()
    {
        using var f = new Fixture(crossFade: 0.3f);
        // Lets the work of the first frames happen before the counter is read.
        f.Run.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Changing both parameters makes conditions and a cross-fade run inside the measured
            // steps, and not only the sampling of a settled pose.
            f.Animator.SetBool("IsMove", i % 20 < 10);
            f.Animator.SetFloat("Speed", i * 0.01f);
            f.Run.Step();
        }
        // The counter covers the current thread only, which is the one that steps the world here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
