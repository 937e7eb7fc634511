/*
 * Checks a full-body IK solver on a small rig: each test moves effector targets, sets weights,
 * steps a headless world and then measures the resulting bones. TestRig starts with its targets on
 * their bones, so a test moves only what it is about. Rest positions must be read before the first
 * step, since a step may move the bones. The cases cover proportional weights, bend directions,
 * pinned limbs under a moving body, unusable input, the place of the solve within a frame, and
 * copies of a character.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Animation;

public class FullBodyBipedIKTests
{
    /// <summary>
    /// Position tolerance, reading one world unit as a metre.
    /// </summary>
    const float Millimetre = 0.001f;

    /// <summary>
    /// The offsets must stay inside each limb's length. The left hand rests 0.58 below its
    /// shoulder, so its target lies at (-0.15, -0.33, 0.3) from the shoulder, 0.47 away, while the
    /// arm is 0.583 long.
    /// </summary>
    public static TheoryData<FullBodyBipedEffector, float, float, float> Reaches => new()
    {
        // A reachable spot per limb, as an offset from where the limb's end rests.
        { FullBodyBipedEffector.LeftHand, -0.15f, 0.25f, 0.3f },
        { FullBodyBipedEffector.RightHand, 0.2f, 0.1f, 0.25f },
        { FullBodyBipedEffector.LeftFoot, 0.05f, 0.3f, 0.25f },
        { FullBodyBipedEffector.RightFoot, 0.1f, 0.25f, -0.15f },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void Weight_pulls_the_limb_end_in_proportion(FullBodyBipedEffector kind, float dx, float dy, float dz)
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        var end = rig.Limb(kind).End;
        // Read before any step, so this is the untouched rest pose that all three weights are
        // measured from.
        var rest = end.Position;
        var target = rest + new Vector3(dx, dy, dz);
        rig.Targets[kind].Position = target;
        var effector = rig.Effector(kind);

        effector.positionWeight = 0f;
        run.Step();
        Assert.True(Vector3.Distance(rest, end.Position) < 1e-5f, "weight 0 must not pull");

        effector.positionWeight = 1f;
        run.Step();
        Assert.True(Vector3.Distance(target, end.Position) < Millimetre, $"weight 1 leaves {Vector3.Distance(target, end.Position)}");

        effector.positionWeight = 0.5f;
        run.Step(10); // stays put frame after frame: the rig starts each frame from rest
        // A solve that built on its own last pose would halve the remaining gap each frame and,
        // after ten frames, sit at about 0.999 of the way. Staying at exactly half shows that
        // nothing accumulates.
        Assert.True(Vector3.Distance(Vector3.Lerp(rest, target, 0.5f), end.Position) < Millimetre);
    }

    [Fact]
    public void Elbows_bend_back_and_down_and_knees_forward()
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        foreach (var kind in new[] { FullBodyBipedEffector.LeftHand, FullBodyBipedEffector.RightHand, FullBodyBipedEffector.LeftFoot, FullBodyBipedEffector.RightFoot })
        {
            var (upper, _, _) = rig.Limb(kind);
            // Bring the end halfway up towards its root, straight below it: the limb must fold.
            rig.Targets[kind].Position = upper.Position + new Vector3(0, -0.3f, 0);
            rig.Effector(kind).positionWeight = 1f;
        }
        // All four limbs are folded in the same step, so their solves must not disturb one
        // another.
        run.Step();
        foreach (var kind in new[] { FullBodyBipedEffector.LeftHand, FullBodyBipedEffector.RightHand })
        {
            var (upper, middle, _) = rig.Limb(kind);
            var bend = middle.Position - upper.Position;
            // With the hand 0.3 below the shoulder, bones of about 0.30 and 0.28 push the elbow
            // some 0.25 off the straight line, so -0.1 tests the direction with plenty of room.
            // The knees come out at about 0.38.
            Assert.True(bend.Z < -0.1f, $"{kind}: elbow should point back, bend {bend}");
        }
        foreach (var kind in new[] { FullBodyBipedEffector.LeftFoot, FullBodyBipedEffector.RightFoot })
        {
            var (upper, middle, _) = rig.Limb(kind);
            Assert.True((middle.Position - upper.Position).Z > 0.1f, $"{kind}: knee should point forward");
        }

        // An arm reaching forward bends its elbow down.
        var (lu, lm, _) = rig.Limb(FullBodyBipedEffector.LeftHand);
        rig.Targets[FullBodyBipedEffector.LeftHand].Position = lu.Position + new Vector3(0, 0, 0.35f);
        run.Step();
        var reachDir = Vector3.Normalize(rig.Targets[FullBodyBipedEffector.LeftHand].Position - lu.Position);
        // Removing the part of the elbow offset that runs along the reach leaves only the sideways
        // bend, whose sign on Y tells whether the elbow hangs down. Here that bend is about 0.23
        // long.
        var elbowOff = MathEx.ProjectOnPlane(lm.Position - lu.Position, reachDir);
        Assert.True(elbowOff.Y < -0.05f, $"elbow should hang below a forward reach, offset {elbowOff}");
    }

    [Fact]
    public void Body_effector_moves_the_body_while_full_weight_limbs_stay_pinned()
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        var pins = new Dictionary<FullBodyBipedEffector, Vector3>();
        foreach (var kind in new[] { FullBodyBipedEffector.LeftHand, FullBodyBipedEffector.RightHand, FullBodyBipedEffector.LeftFoot, FullBodyBipedEffector.RightFoot })
        {
            // The targets still sit on the resting hands and feet, so full weight holds each limb
            // end where it already is.
            rig.Effector(kind).positionWeight = 1f;
            pins[kind] = rig.Targets[kind].Position;
        }
        var rootRest = rig.Bones.root!.Position;
        var aside = rootRest + new Vector3(0.08f, -0.1f, -0.05f); // within reach of every pinned limb
        rig.Targets[FullBodyBipedEffector.Body].Position = aside;

        var body = rig.Effector(FullBodyBipedEffector.Body);
        // At half weight the root goes halfway to its target, although the four limbs pull at full
        // weight. The pins are held by bending the limbs, not by holding the body back.
        body.positionWeight = 0.5f;
        run.Step();
        Assert.True(Vector3.Distance(Vector3.Lerp(rootRest, aside, 0.5f), rig.Bones.root.Position) < Millimetre);

        body.positionWeight = 1f;
        run.Step();
        Assert.True(Vector3.Distance(aside, rig.Bones.root.Position) < Millimetre);
        foreach (var (kind, pin) in pins)
            Assert.True(Vector3.Distance(pin, rig.Limb(kind).End.Position) < Millimetre, $"{kind} left its pin");

        // A limb without weight rides along with the body instead.
        rig.Effector(FullBodyBipedEffector.LeftHand).positionWeight = 0f;
        run.Step();
        var handMoved = rig.Limb(FullBodyBipedEffector.LeftHand).End.Position - pins[FullBodyBipedEffector.LeftHand];
        // The hand shifts by the same (0.08, -0.1, -0.05) as the root, which holds only if the
        // body is moved without being turned.
        Assert.True(Vector3.Distance(handMoved, aside - rootRest) < Millimetre);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test; "not a number" falls through to the
    /// default arm.
    /// </summary>
    public static TheoryData<string> Degenerate => new() { "far away", "on the shoulder", "not a number" };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_targets_give_a_straight_finite_limb(string where)
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        var (upper, middle, end) = rig.Limb(FullBodyBipedEffector.RightHand);
        // Bone lengths are taken at rest; their sum, about 0.583, is the full reach a straight arm
        // must show later.
        float a = Vector3.Distance(upper.Position, middle.Position), b = Vector3.Distance(middle.Position, end.Position);
        var restEnd = end.Position;
        var target = rig.Targets[FullBodyBipedEffector.RightHand];
        target.Position = where switch
        {
            "far away" => upper.Position + new Vector3(3f, 1f, 2f),
            "on the shoulder" => upper.Position,
            _ => new Vector3(float.NaN, 0f, 0f),
        };
        rig.Effector(FullBodyBipedEffector.RightHand).positionWeight = 1f;
        // Several frames are run so that an undefined value that lingers from one frame to the
        // next would show up.
        run.Step(3);

        foreach (var bone in new[] { upper, middle, end })
        {
            Assert.True(MathEx.IsFinite(bone.Position), $"{bone.Name} at {bone.Position}");
            Assert.True(MathEx.IsFinite(bone.Rotation));
        }
        if (where == "not a number")
        {
            Assert.True(Vector3.Distance(restEnd, end.Position) < 1e-5f, "an undefined target is ignored");
            return;
        }
        // The limb must be fully extended even with the target on the shoulder, where the distance
        // to reach is zero. The comparison is to three decimals.
        Assert.Equal(a + b, Vector3.Distance(upper.Position, end.Position), 3);
        if (where == "far away")
        {
            // Direction is checked only for the far target, 3.74 away. A target on the shoulder
            // has no direction, and normalising a zero vector would give NaN. A dot product of
            // 0.9999 allows less than one degree of error.
            var towards = Vector3.Normalize(target.Position - upper.Position);
            Assert.True(Vector3.Dot(towards, Vector3.Normalize(end.Position - upper.Position)) > 0.9999f);
        }
    }

    [Fact]
    public void Undefined_weights_count_as_zero_and_weights_above_one_as_one()
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        var end = rig.Limb(FullBodyBipedEffector.LeftHand).End;
        var rest = end.Position;
        var target = rest + new Vector3(0, 0.2f, 0.2f);
        rig.Targets[FullBodyBipedEffector.LeftHand].Position = target;
        var effector = rig.Effector(FullBodyBipedEffector.LeftHand);

        effector.positionWeight = float.NaN;
        run.Step();
        Assert.True(Vector3.Distance(rest, end.Position) < 1e-5f);
        // Unclamped, a weight of 7 would overshoot the target sevenfold; the hand must instead
        // land exactly on it.
        effector.positionWeight = 7f;
        run.Step();
        Assert.True(Vector3.Distance(target, end.Position) < Millimetre);
    }

    [Fact]
    public void Rotation_weight_turns_the_hand_to_its_target()
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        var effector = rig.Effector(FullBodyBipedEffector.RightHand);
        // The rig never rotates its bones, so the hand rests at identity and the whole turn to
        // this goal is what rotation weight scales.
        var goal = MathEx.Euler(30f, 70f, -20f);
        rig.Targets[FullBodyBipedEffector.RightHand].Rotation = goal;
        effector.positionWeight = 1f;
        effector.rotationWeight = 1f;
        run.Step();
        Assert.True(MathEx.Angle(goal, rig.Bones.rightHand!.Rotation) < 0.1f);
        effector.rotationWeight = 0.5f;
        run.Step();
        // Half weight must leave the hand at least 10 degrees from the goal and at least 10
        // degrees nearer to it than at rest. The range proves a partial turn without fixing its
        // exact size.
        Assert.InRange(MathEx.Angle(goal, rig.Bones.rightHand.Rotation), 10f, MathEx.Angle(goal, Quaternion.Identity) - 10f);
    }

    /// <summary>
    /// Moves a target during late update, so a solver that ran earlier in the frame would still see
    /// the old place. Target must be set before the first step, because it is dereferenced
    /// unchecked.
    /// </summary>
    sealed class MovesInLateUpdate : Behaviour
    {
        public Transform? Target;
        public Vector3 To;
        protected override void LateUpdate() => Target!.Position = To;
    }

    [Fact]
    public void Solves_after_late_updates_and_animation_in_the_same_frame()
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        // An animator swings the arm; the effector must still win this very frame.
        var clip = new AnimationClip("swing").Euler("Root/Chest/LeftUpperArm", (0f, new Vector3(-60f, 0, 0)), (1f, new Vector3(40f, 0, 20f)));
        var controller = new AnimatorController("arm");
        controller.AddState("Swing", clip);
        rig.Character.AddComponent<Animator>().Controller = controller;

        var hand = rig.Limb(FullBodyBipedEffector.LeftHand).End;
        // The goal is taken from the rest pose, before the animation has moved the arm.
        var goal = hand.Position + new Vector3(0.1f, 0.3f, 0.2f);
        var mover = rig.Character.AddComponent<MovesInLateUpdate>();
        mover.Target = rig.Targets[FullBodyBipedEffector.LeftHand];
        mover.To = goal;
        rig.Effector(FullBodyBipedEffector.LeftHand).positionWeight = 1f;
        // Frame 0 is the one that exposes a stale target, since the mover writes the same goal on
        // each later frame. The later frames check that the changing swing never shows through.
        for (int i = 0; i < 20; i++)
        {
            run.Step();
            Assert.True(Vector3.Distance(goal, hand.Position) < Millimetre, $"frame {i}: {Vector3.Distance(goal, hand.Position)}");
        }
    }

    [Fact]
    public void A_template_copy_drives_its_own_bones_and_targets()
    {
        using var run = new HeadlessRunner();
        var rig = new TestRig(run.World);
        var target = rig.Targets[FullBodyBipedEffector.LeftFoot];
        // The target has to be a descendant of the character so that the copy gets its own;
        // keeping the world position leaves it on the foot.
        target.SetParent(rig.Character.Transform, worldPositionStays: true);
        rig.Effector(FullBodyBipedEffector.LeftFoot).positionWeight = 1f;
        rig.Character.SetActive(false);

        var copy = SceneObject.Instantiate(rig.Character, active: true);
        copy.Transform.Position = new Vector3(5f, 0f, 0f);
        var ik = copy.GetComponent<FullBodyBipedIK>()!;
        var effector = ik.solver.leftFootEffector;
        Assert.NotSame(rig.Effector(FullBodyBipedEffector.LeftFoot), effector);
        // The copied references must point inside the copy's own hierarchy; otherwise it would
        // pull the bones of the inactive template.
        Assert.True(effector.bone!.IsChildOf(copy.Transform));
        Assert.True(effector.target!.IsChildOf(copy.Transform));

        // Raising the copy's target after the copy was moved shows that the solve works in its new
        // place, 5 units to the side.
        effector.target.Position += new Vector3(0, 0.3f, 0.2f);
        run.Step();
        Assert.True(Vector3.Distance(effector.target.Position, effector.bone.Position) < Millimetre);
    }
}
