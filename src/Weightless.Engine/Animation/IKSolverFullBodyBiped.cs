/*
 * Stores a separate IKEffector for the body and for each hand and foot, which callers reach
 * through the public fields or by kind through GetEffector.
 */
namespace Weightless.Engine;

/// <summary>The five effectors of a full-body biped rig.</summary>
public sealed class IKSolverFullBodyBiped : IDeepCopy
{
    public IKEffector bodyEffector = new();
    public IKEffector leftHandEffector = new();
    public IKEffector rightHandEffector = new();
    public IKEffector leftFootEffector = new();
    public IKEffector rightFootEffector = new();

    /// <summary>
    /// Reads the field on each call, so replacing an effector changes what the next call returns. A
    /// kind without an arm here throws instead of giving null, so a new kind needs both a field and
    /// an arm.
    /// </summary>
    public IKEffector GetEffector(FullBodyBipedEffector kind) => kind switch
    {
        FullBodyBipedEffector.Body => bodyEffector,
        FullBodyBipedEffector.LeftHand => leftHandEffector,
        FullBodyBipedEffector.RightHand => rightHandEffector,
        FullBodyBipedEffector.LeftFoot => leftFootEffector,
        FullBodyBipedEffector.RightFoot => rightFootEffector,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an effector of this rig."),
    };
}
