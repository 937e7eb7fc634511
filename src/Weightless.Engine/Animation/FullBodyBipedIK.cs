using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Full-body biped IK on a character rig. Every frame, after animation and the late per-frame
/// updates, it moves the body towards the body effector's target, then bends each arm and leg so
/// its hand or foot reaches its effector's target by that effector's weight. Elbows bend back and
/// down, knees forward. At the start of the next frame the rig returns to its rest pose, so the
/// weights always act on the pose that animation and game code made (no creeping towards targets).
/// </summary>
public sealed class FullBodyBipedIK : Behaviour
{
    // Bend hints in the space of each limb's parent (the rig faces +Z, its left is -X).
    static readonly Vector3 LeftElbowHint = new(-0.35f, -1f, -1f);
    static readonly Vector3 RightElbowHint = new(0.35f, -1f, -1f);
    static readonly Vector3 LeftKneeHint = new(-0.1f, 0.3f, 1f);
    static readonly Vector3 RightKneeHint = new(0.1f, 0.3f, 1f);

    public BipedReferences references = new();
    public IKSolverFullBodyBiped solver = new();

    [NotCopied] TwoBoneLimb[]? _limbs;
    [NotCopied] Vector3 _rootRestPosition;
    [NotCopied] Quaternion _rootRestRotation;

    public bool IsInitiated => _limbs is not null;

    /// <summary>Sets the bones and takes their current placement as the rest pose.</summary>
    public void SetReferences(BipedReferences bones)
    {
        references = bones;
        Initiate();
    }

    /// <summary>Binds the effectors to their bones and records the rest pose.</summary>
    public void Initiate()
    {
        var r = references;
        if (!r.IsComplete)
        {
            World.Log.Warning($"IK on {Name}: the rig is missing bones; nothing is solved");
            _limbs = null;
            return;
        }
        solver.bodyEffector.bone = r.root;
        solver.leftHandEffector.bone = r.leftHand;
        solver.rightHandEffector.bone = r.rightHand;
        solver.leftFootEffector.bone = r.leftFoot;
        solver.rightFootEffector.bone = r.rightFoot;
        _rootRestPosition = r.root!.LocalPosition;
        _rootRestRotation = r.root.LocalRotation;
        _limbs =
        [
            new TwoBoneLimb(r.leftUpperArm!, r.leftForearm!, r.leftHand!, LeftElbowHint),
            new TwoBoneLimb(r.rightUpperArm!, r.rightForearm!, r.rightHand!, RightElbowHint),
            new TwoBoneLimb(r.leftThigh!, r.leftCalf!, r.leftFoot!, LeftKneeHint),
            new TwoBoneLimb(r.rightThigh!, r.rightCalf!, r.rightFoot!, RightKneeHint),
        ];
    }

    protected override void Awake()
    {
        if (references.IsComplete) Initiate();
    }

    protected override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable()
    {
        World.GetSystem<AnimationSystem>().Remove(this);
        RestorePose();
    }

    /// <summary>Puts the rig's bones back to the rest pose before this frame's updates and animation.</summary>
    internal void RestorePose()
    {
        if (_limbs is null || references.root is null || references.root.IsDestroyed) return;
        references.root.SetLocalPositionAndRotation(_rootRestPosition, _rootRestRotation);
        foreach (var limb in _limbs) limb.Restore();
    }

    internal void Solve()
    {
        var limbs = _limbs;
        var root = references.root;
        if (limbs is null || root is null || root.IsDestroyed) return;

        // The body first: limbs with full weight then reach from where the body ended up.
        var body = solver.bodyEffector;
        var bodyTarget = body.ValidTarget(out var bodyGoal);
        if (bodyTarget is not null)
        {
            float w = body.PositionWeight;
            if (w > 0f) root.Position = Vector3.Lerp(root.Position, bodyGoal, w);
            float rw = body.RotationWeight;
            if (rw > 0f) root.Rotation = Quaternion.Slerp(root.Rotation, bodyTarget.Rotation, rw);
        }

        limbs[0].Solve(solver.leftHandEffector);
        limbs[1].Solve(solver.rightHandEffector);
        limbs[2].Solve(solver.leftFootEffector);
        limbs[3].Solve(solver.rightFootEffector);
    }
}
