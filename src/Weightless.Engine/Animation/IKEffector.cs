namespace Weightless.Engine;

/// <summary>The effectors of a full-body biped rig; game data picks one by this kind.</summary>
public enum FullBodyBipedEffector
{
    Body,
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}

/// <summary>
/// Pulls its <see cref="bone"/> towards <see cref="target"/>: <see cref="positionWeight"/> 0 does
/// not pull, 1 puts the bone on the target when it can be reached; <see cref="rotationWeight"/>
/// turns the bone towards the target's rotation in the same way.
/// </summary>
public sealed class IKEffector : IDeepCopy
{
    public Transform? target;

    /// <summary>0..1; values outside are clamped, an undefined value counts as 0.</summary>
    public float positionWeight;

    /// <summary>0..1; values outside are clamped, an undefined value counts as 0.</summary>
    public float rotationWeight;

    /// <summary>The bone this effector moves (the rig's root, a hand or a foot), bound by the rig.</summary>
    public Transform? bone;

    internal float PositionWeight => Weight(positionWeight);
    internal float RotationWeight => Weight(rotationWeight);

    // NaN > 0 is false, so an undefined weight drops to 0.
    static float Weight(float w) => w > 0f ? (w < 1f ? w : 1f) : 0f;

    /// <summary>The target, when it exists and sits somewhere finite.</summary>
    internal Transform? ValidTarget(out System.Numerics.Vector3 position)
    {
        position = default;
        if (target is null || target.IsDestroyed) return null;
        position = target.Position;
        return MathEx.IsFinite(position) ? target : null;
    }
}
