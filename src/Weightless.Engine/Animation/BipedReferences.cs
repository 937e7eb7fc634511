namespace Weightless.Engine;

/// <summary>
/// The bones of a biped rig. The rig faces its +Z with +Y up; the character's left is -X.
/// Each limb is three bones (upper, middle, end) whose parents turn with the body.
/// </summary>
public sealed class BipedReferences : IDeepCopy
{
    /// <summary>The pelvis: the body effector moves it and everything above and below follows.</summary>
    public Transform? root;

    public Transform? leftUpperArm;
    public Transform? leftForearm;
    public Transform? leftHand;
    public Transform? rightUpperArm;
    public Transform? rightForearm;
    public Transform? rightHand;
    public Transform? leftThigh;
    public Transform? leftCalf;
    public Transform? leftFoot;
    public Transform? rightThigh;
    public Transform? rightCalf;
    public Transform? rightFoot;

    internal bool IsComplete =>
        root is not null
        && leftUpperArm is not null && leftForearm is not null && leftHand is not null
        && rightUpperArm is not null && rightForearm is not null && rightHand is not null
        && leftThigh is not null && leftCalf is not null && leftFoot is not null
        && rightThigh is not null && rightCalf is not null && rightFoot is not null;
}
