using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Weightless.Engine;

/// <summary>
/// A shape that takes part in physics: solid (it collides) or a trigger (it only reports overlaps).
/// Without a rigid body on its object or above it, it is static, like a wall. Its layer and tag are its
/// object's; its size follows the transform's lossy scale. Disabling it takes it out of the simulation.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;
    Vector3 _center;

    // Runtime state; a copy of a template gets its own shape.
    [NotCopied] internal PhysicsWorld? Physics;
    [NotCopied] internal RigidBodyShape? Shape;
    [NotCopied] internal JBody? Body;
    [NotCopied] internal Rigidbody? Owner;
    [NotCopied] internal int Sequence;
    [NotCopied] internal int Slot = -1;
    [NotCopied] internal int SyncedVersion;
    [NotCopied] internal bool WarnedAbsurd; // a refused placement is reported once per collider
    [NotCopied] internal Vector3 SyncedScale;
    [NotCopied] internal Vector3 OffsetPosition; // transform's placement in its body's frame
    [NotCopied] internal Quaternion OffsetRotation;
    [NotCopied] internal Quaternion ShapeTurn; // the shape's own turn (a capsule's direction)

    /// <summary>A trigger reports overlaps (<see cref="ITriggerEnterHandler"/>) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Physics?.Rebuild(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Physics?.Rebuild(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>Whether the collider is in the simulation now (enabled on an active object).</summary>
    public bool IsInSimulation => Shape is not null;

    /// <summary>World-space box around the shape as last placed; empty at the object's position when not in the simulation.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    protected sealed override void OnEnable()
    {
        Physics = World.GetSystem<PhysicsWorld>();
        Physics.AddCollider(this);
    }

    protected sealed override void OnDisable() => Physics?.RemoveCollider(this);

    /// <summary>The shape in the collider's own frame, sized by <paramref name="scale"/>, and its turn within that frame.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation);

    /// <summary>Changes of size rebuild the shape.</summary>
    protected void OnShapeChanged() => Physics?.Rebuild(this);

    internal const float MinExtent = 1e-4f;

    internal static float Positive(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), MinExtent) : MinExtent;
}
