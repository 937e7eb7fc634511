/*
 * Supplies the astronaut's idle and walk clips and the state machine that switches between them.
 * The clips are built on first use and shared, while CreateController makes a fresh controller
 * with its own parameters on each call. Both clips key bones through the rig's Paths, with root
 * positions in the root's parent space and rotations in degrees. In either clip a bone's first and
 * last keys are equal, so the loop closes without a jump; an edit to one must be made to the
 * other.
 */
using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.AstronautRig;

namespace Weightless.Game.Art;

/// <summary>
/// The astronaut's clips and her animator: a floating idle (limbs drifting in the relaxed
/// zero-gravity posture) and a walk, switched by the bool "IsMove" or the float "Speed".
/// </summary>
public static class AstronautAnimations
{
    public const string SpeedParameter = "Speed";
    public const string IsMoveParameter = "IsMove";
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";

    /// <summary>
    /// Lazy runs each builder once, even when several threads ask together. Every controller gets
    /// the same clip object, so a change to it would show on all astronauts.
    /// </summary>
    static readonly Lazy<AnimationClip> s_idle = new(CreateIdle);
    static readonly Lazy<AnimationClip> s_walk = new(CreateWalk);

    public static AnimationClip Idle => s_idle.Value;
    public static AnimationClip Walk => s_walk.Value;

    /// <summary>A new controller (each animator keeps its own parameter values; clips are shared).</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Astronaut");
        c.AddFloat(SpeedParameter).AddBool(IsMoveParameter);
        var idle = c.AddState(IdleState, Idle);
        var walk = c.AddState(WalkState, Walk);
        // Two separate transitions act as an "or": either IsMove or a Speed above 0.1 starts the
        // walk.
        c.AddTransition(idle, walk, 0.25f).If(IsMoveParameter);
        c.AddTransition(idle, walk, 0.25f).Greater(SpeedParameter, 0.1f);
        // Conditions chained on one transition act as an "and", so she stops only when both
        // signals are off. With IsMove true and Speed 0 she keeps walking; an "or" here would send
        // her back and forth between the states.
        c.AddTransition(walk, idle, 0.3f).IfNot(IsMoveParameter).Less(SpeedParameter, 0.1f);
        return c;
    }

    static Vector3 E(float x, float y, float z) => new(x, y, z);

    static AnimationClip CreateIdle()
    {
        // Four seconds of slow drift; left and right are out of step so she never looks mirrored.
        const float T = 4f;
        var clip = new AnimationClip("AstronautIdle", loop: true) { Length = T };
        // Position keys replace the root's local position, so they include its rest height of 0.75
        // and add a rise of 0.03 at half time.
        clip.Position(Paths.Root, (0f, E(0, 0.75f, 0)), (T * 0.5f, E(0, 0.78f, 0)), (T, E(0, 0.75f, 0)));
        clip.Euler(Paths.Spine, (0f, E(-4, 0, 0)), (T * 0.5f, E(-7, 2, 1)), (T, E(-4, 0, 0)));
        clip.Euler(Paths.Chest, (0f, E(-3, 0, 0)), (T * 0.5f, E(-1, -2, -1)), (T, E(-3, 0, 0)));
        // Keys at 1.4 and 3 seconds, away from the 2 second midpoint of the other bones, keep the
        // head from turning in time with the body.
        clip.Euler(Paths.Head, (0f, E(4, 0, 0)), (T * 0.35f, E(2, 5, 3)), (T * 0.75f, E(6, -4, -2)), (T, E(4, 0, 0)));
        // Negative X swings a hanging limb forward. The left arm goes from -22 to -30 while the
        // right goes from -28 to -20. Z has opposite signs on the two sides because each arm
        // spreads outwards.
        clip.Euler(Paths.UpperArm(Side.Left), (0f, E(-22, 0, -20)), (T * 0.5f, E(-30, 4, -26)), (T, E(-22, 0, -20)));
        clip.Euler(Paths.UpperArm(Side.Right), (0f, E(-28, 0, 24)), (T * 0.5f, E(-20, -4, 18)), (T, E(-28, 0, 24)));
        clip.Euler(Paths.Forearm(Side.Left), (0f, E(-38, 0, 0)), (T * 0.5f, E(-48, 0, 4)), (T, E(-38, 0, 0)));
        clip.Euler(Paths.Forearm(Side.Right), (0f, E(-46, 0, 0)), (T * 0.5f, E(-36, 0, -4)), (T, E(-46, 0, 0)));
        clip.Euler(Paths.Thigh(Side.Left), (0f, E(-22, 0, -4)), (T * 0.5f, E(-30, 0, -6)), (T, E(-22, 0, -4)));
        clip.Euler(Paths.Thigh(Side.Right), (0f, E(-30, 0, 5)), (T * 0.5f, E(-20, 0, 4)), (T, E(-30, 0, 5)));
        clip.Euler(Paths.Shin(Side.Left), (0f, E(38, 0, 0)), (T * 0.5f, E(48, 0, 0)), (T, E(38, 0, 0)));
        clip.Euler(Paths.Shin(Side.Right), (0f, E(50, 0, 0)), (T * 0.5f, E(36, 0, 0)), (T, E(50, 0, 0)));
        clip.Euler(Paths.Foot(Side.Left), (0f, E(12, 0, 0)), (T * 0.5f, E(18, 0, 0)), (T, E(12, 0, 0)));
        clip.Euler(Paths.Foot(Side.Right), (0f, E(16, 0, 0)), (T * 0.5f, E(10, 0, 0)), (T, E(16, 0, 0)));
        return clip;
    }

    static AnimationClip CreateWalk()
    {
        // One stride cycle per second: legs swing in opposition, arms counter-swing, a bounce twice a cycle.
        const float T = 1f;
        var clip = new AnimationClip("AstronautWalk", loop: true, KeyInterpolation.Linear) { Length = T };
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        // Lowest at 0 and 0.5, when the legs are furthest apart, and highest at 0.25 and 0.75 as
        // they pass each other.
        clip.Position(Paths.Root, (t[0], E(0, 0.74f, 0)), (t[1], E(0, 0.77f, 0)), (t[2], E(0, 0.74f, 0)), (t[3], E(0, 0.77f, 0)), (t[4], E(0, 0.74f, 0)));
        clip.Euler(Paths.Spine, (t[0], E(-3, 4, 0)), (t[2], E(-3, -4, 0)), (t[4], E(-3, 4, 0)));
        // Turns against the spine's 4 degrees by 3, so the head stays nearly forward while the
        // body twists.
        clip.Euler(Paths.Head, (t[0], E(2, -3, 0)), (t[2], E(2, 3, 0)), (t[4], E(2, -3, 0)));
        clip.Euler(Paths.Thigh(Side.Left), (t[0], E(-28, 0, -2)), (t[1], E(0, 0, -2)), (t[2], E(22, 0, -2)), (t[3], E(-5, 0, -2)), (t[4], E(-28, 0, -2)));
        // The left leg's keys moved by half a cycle: left runs -28, 0, 22, -5 and right 22, -5,
        // -28, 0. The shins follow the same rule, so change both sides together.
        clip.Euler(Paths.Thigh(Side.Right), (t[0], E(22, 0, 2)), (t[1], E(-5, 0, 2)), (t[2], E(-28, 0, 2)), (t[3], E(0, 0, 2)), (t[4], E(22, 0, 2)));
        clip.Euler(Paths.Shin(Side.Left), (t[0], E(8, 0, 0)), (t[1], E(12, 0, 0)), (t[2], E(30, 0, 0)), (t[3], E(55, 0, 0)), (t[4], E(8, 0, 0)));
        clip.Euler(Paths.Shin(Side.Right), (t[0], E(30, 0, 0)), (t[1], E(55, 0, 0)), (t[2], E(8, 0, 0)), (t[3], E(12, 0, 0)), (t[4], E(30, 0, 0)));
        // The left arm is back (20) while the left thigh is forward (-28), and the other way round
        // half a cycle later. The forearms below bend most, at -40, when their own arm is forward.
        clip.Euler(Paths.UpperArm(Side.Left), (t[0], E(20, 0, -12)), (t[2], E(-24, 0, -12)), (t[4], E(20, 0, -12)));
        clip.Euler(Paths.UpperArm(Side.Right), (t[0], E(-24, 0, 12)), (t[2], E(20, 0, 12)), (t[4], E(-24, 0, 12)));
        clip.Euler(Paths.Forearm(Side.Left), (t[0], E(-15, 0, 0)), (t[2], E(-40, 0, 0)), (t[4], E(-15, 0, 0)));
        clip.Euler(Paths.Forearm(Side.Right), (t[0], E(-40, 0, 0)), (t[2], E(-15, 0, 0)), (t[4], E(-40, 0, 0)));
        return clip;
    }
}
