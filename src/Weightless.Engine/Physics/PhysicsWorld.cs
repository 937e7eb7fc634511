using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Weightless.Engine;

/// <summary>
/// The physics of one world, on Jitter2. Each fixed step it carries transforms moved by scripts over to
/// their bodies and colliders, simulates single-threaded (the same scene and inputs give the same motion),
/// writes the bodies' poses back to their transforms and then calls the contact and trigger handlers.
/// Before the per-frame updates it routes pointer presses to the collider under the pointer.
/// Reach it through <c>world.GetSystem&lt;PhysicsWorld&gt;()</c> or the <see cref="Physics"/> shortcuts.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem, IDisposable
{
    readonly World _owner;
    readonly JWorld _world;
    readonly List<Rigidbody> _bodies = [];
    readonly List<Collider> _colliders = [];
    readonly Dictionary<ulong, Collider> _byShape = [];
    readonly List<Collider> _rehome = [];
    readonly ContactTracker _contacts;
    readonly ColliderPointerRouter _pointer;
    const float SleepLinearSpeed = 0.02f;
    const float SleepAngularSpeed = 0.05f;
    int _nextSequence;
    int _depenetrationLimited;
    float _step = 0.02f;

    public PhysicsWorld(World world)
    {
        _owner = world;
        _world = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new TriggerFilter(this),
            // Jitter finds new contacts by walking a hash set whose slots come from HashCode.Combine,
            // which .NET seeds afresh in every process; the regular solver then meets the contacts of
            // a three-body pile-up in a different order each run. The deterministic solver sorts them
            // by shape first, so the same scene and input give the same motion in every process.
            SolveMode = SolveMode.Deterministic,
        };
        _world.NarrowPhaseFilter = new DepenetrationLimit(this);
        _contacts = new ContactTracker(this);
        Queries = new PhysicsQueries(this);
        _pointer = new ColliderPointerRouter(world, Queries);
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal PhysicsQueries Queries { get; }
    internal JWorld Native => _world;
    internal World Owner => _owner;
    internal List<Collider> Colliders => _colliders;

    internal bool TryGetCollider(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out collider!)) return true;
        collider = null!;
        return false;
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _byShape.TryGetValue(shapeId, out collider!);

    // ---- frame phases

    /// <summary>Bodies and pointer presses on colliders wait while the world is paused.</summary>
    public bool RunsWhilePaused => false;

    /// <summary>No coordinate of a body or collider goes beyond this many metres from the origin: the game's worlds are a few dozen across.</summary>
    public const float MaxCoordinate = 1e5f;

    /// <summary>No body moves faster than this many metres a second.</summary>
    public const float MaxSpeed = 1e4f;

    public void PhysicsStep(float step)
    {
        if (step <= 0f || !float.IsFinite(step)) return;
        _step = step;
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) PrepareStep(_bodies[i], step);
        _world.Step(step, false);
        // Contacts are read before any pose is written back: placing a body discards its saved contacts.
        _contacts.CollectContactStarts();
        for (int i = 0; i < _bodies.Count; i++) FinishStep(_bodies[i]);
        _contacts.CollectTriggerEntries();
        _contacts.Deliver();
    }

    public void EarlyUpdate() => _pointer.Route();

    public void OnSceneUnloaded() => _pointer.Reset();

    // ---- bodies

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0.005f);
        // Weightless things drift slowly for a long time; only bodies all but still may fall asleep.
        body.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.Body = body;
        rb.ApplySettingsTo(body);
        RefreshMass(rb);
        MarkSynced(rb);
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        if (rb.IsDepenetrationLimited) _depenetrationLimited++;

        // Colliders already in the scene below this body now move with it.
        rb.SceneObject.GetComponentsInChildren(_rehome);
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            if (c.Shape is not null && c.Owner != rb && FindOwner(c) == rb) Rebuild(c);
        }
        _rehome.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null) return;
        _rehome.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner != rb) continue;
            Detach(c);
            if (c.SceneObject.ActiveInHierarchy && c.Enabled && !c.IsDestroyed) _rehome.Add(c);
        }
        _world.Remove(rb.Body);
        rb.Body = null;
        int slot = rb.Slot;
        var last = _bodies[^1];
        _bodies[slot] = last;
        last.Slot = slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.Slot = -1;
        if (rb.IsDepenetrationLimited) _depenetrationLimited--;
        // Colliders left behind find the next body up, or stay as static ones.
        for (int i = 0; i < _rehome.Count; i++) Attach(_rehome[i]);
        _rehome.Clear();
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is null) return;
        rb.Body.SetMassInertia(rb.Mass);
    }

    internal void OnDepenetrationLimitChanged(bool limited)
    {
        _depenetrationLimited += limited ? 1 : -1;
    }

    // ---- colliders

    internal void AddCollider(Collider c)
    {
        if (c.Slot >= 0) return;
        if (c.Sequence == 0) c.Sequence = ++_nextSequence;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Slot < 0) return;
        Detach(c);
        // Keep registration order: overlap results and contact delivery follow it.
        _colliders.RemoveAt(c.Slot);
        for (int i = c.Slot; i < _colliders.Count; i++) _colliders[i].Slot = i;
        c.Slot = -1;
    }

    /// <summary>Replaces the collider's shape after a change of size, centre, trigger switch, scale or placement on its body.</summary>
    void MoveWithinBody(Collider c, Vector3 offsetPosition, Quaternion offsetRotation)
    {
        if (c.Shape is not TransformedShape placed)
        {
            Rebuild(c);
            return;
        }
        var localCenter = offsetPosition + Vector3.Transform(c.Center * c.SyncedScale, offsetRotation);
        placed.Translation = localCenter;
        placed.Transformation = JMatrix.CreateFromQuaternion(offsetRotation * c.ShapeTurn);
        c.OffsetPosition = offsetPosition;
        c.OffsetRotation = offsetRotation;
        // A sleeping body would not notice its shape moved.
        if (!c.Body!.IsActive) c.Body.SetActivationState(true);
        if (c.Owner is not null) RefreshMass(c.Owner);
    }

    internal void Rebuild(Collider c)
    {
        if (c.Shape is null) return;
        Detach(c);
        Attach(c);
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        var owner = FindOwner(c);
        var t = c.Transform;
        JBody body;
        if (owner is null)
        {
            body = _world.CreateRigidBody();
            body.Tag = c;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.MotionType = MotionType.Static;
        }
        else
        {
            body = owner.Body!;
        }

        var scale = t.LossyScale;
        var shape = c.CreateShape(scale, out var shapeTurn);
        Vector3 offsetPosition;
        Quaternion offsetRotation;
        if (owner is null)
        {
            offsetPosition = Vector3.Zero;
            offsetRotation = Quaternion.Identity;
        }
        else
        {
            var bt = owner.Transform;
            var inverse = Quaternion.Inverse(bt.Rotation);
            offsetPosition = Vector3.Transform(t.Position - bt.Position, inverse);
            offsetRotation = Quaternion.Normalize(inverse * t.Rotation);
        }
        var localCenter = offsetPosition + Vector3.Transform(c.Center * scale, offsetRotation);
        var localTurn = offsetRotation * shapeTurn;
        // Shapes of a body's colliders are always wrapped, so they can later move within the body in place.
        RigidBodyShape placed = owner is null && localCenter.LengthSquared() < 1e-12f && IsIdentity(localTurn)
            ? shape
            : new TransformedShape(shape, localCenter, JMatrix.CreateFromQuaternion(localTurn));

        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        c.Shape = placed;
        c.Body = body;
        c.Owner = owner;
        c.SyncedScale = scale;
        c.OffsetPosition = offsetPosition;
        c.OffsetRotation = offsetRotation;
        c.ShapeTurn = shapeTurn;
        c.SyncedVersion = t.Version;
        _byShape[placed.ShapeId] = c;
        if (c.IsTrigger) _contacts.AddTrigger(c);
        if (owner is not null) RefreshMass(owner);
    }

    void Detach(Collider c)
    {
        if (c.Shape is null) return;
        _byShape.Remove(c.Shape.ShapeId);
        _contacts.RemoveTrigger(c);
        var body = c.Body!;
        if (c.Owner is null)
        {
            _world.Remove(body);
        }
        else
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            if (c.Owner.Body is not null) RefreshMass(c.Owner);
        }
        c.Shape = null;
        c.Body = null;
        c.Owner = null;
    }

    static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;

    // ---- transforms and bodies

    /// <summary>Carries transforms moved since the last step over to their bodies and colliders (queries call it too).</summary>
    internal void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            var body = rb.Body!;
            if (!IsSane(t.Position, t.Rotation))
            {
                // One broken body must not stop the step for the rest: it stays where it last was.
                if (!rb.WarnedAbsurd) Refuse(rb, $"was placed at {t.Position} {t.Rotation}");
                t.SetPositionAndRotation(rb.SyncedPosition, rb.SyncedRotation);
                MarkSynced(rb);
                continue;
            }
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            MarkSynced(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion || c.Shape is null) continue;
            if (!IsSane(t.Position, t.Rotation) || !IsSane(t.LossyScale))
            {
                // The collider keeps its last good placement until its object is placed sensibly again.
                if (!c.WarnedAbsurd) _owner.Log.Warning($"[Physics] {c.SceneObject.Name}: collider placed at {t.Position} {t.Rotation} scale {t.LossyScale} is kept where it was");
                c.WarnedAbsurd = true;
                c.SyncedVersion = t.Version;
                continue;
            }
            var scale = t.LossyScale;
            bool resized = !NearlyEqual(scale, c.SyncedScale);
            if (c.Owner is null)
            {
                if (resized)
                {
                    Rebuild(c);
                    continue;
                }
                // Each pose setter refreshes the body's place in the broadphase tree, and colliders on
                // moving bones come here every step: the turn goes straight into the body's data, so
                // the position's setter refreshes bounds, contacts and neighbours once for both.
                // (The body is static: its world inertia does not follow its orientation.)
                var body = c.Body!;
                body.Data.Orientation = t.Rotation;
                body.Position = t.Position;
            }
            else
            {
                var bt = c.Owner.Transform;
                var inverse = Quaternion.Inverse(bt.Rotation);
                var offset = Vector3.Transform(t.Position - bt.Position, inverse);
                var turn = inverse * t.Rotation;
                bool moved = !NearlyEqual(offset, c.OffsetPosition) || MathF.Abs(Quaternion.Dot(turn, c.OffsetRotation)) < 1f - 1e-6f;
                if (resized)
                {
                    Rebuild(c);
                    continue;
                }
                // A collider on an animated bone moves within its body every step: move its shape in
                // place rather than building a new one each time.
                if (moved) MoveWithinBody(c, offset, Quaternion.Normalize(turn));
            }
            c.SyncedVersion = t.Version;
        }
    }

    static bool IsSane(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    static bool IsSane(Vector3 p, Quaternion q) => IsSane(p)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    static bool IsSaneSpeed(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() <= MaxSpeed * MaxSpeed;

    /// <summary>Reports a refused body state, once per body.</summary>
    void Refuse(Rigidbody rb, string what)
    {
        if (rb.WarnedAbsurd) return;
        rb.WarnedAbsurd = true;
        _owner.Log.Warning($"[Physics] {rb.SceneObject.Name}: body {what}; it keeps its last good state");
    }

    static void MarkSynced(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.SyncedPosition = t.Position; // reading refreshes the transform, so its version is current
        rb.SyncedRotation = t.Rotation;
        rb.SyncedVersion = t.Version;
    }

    static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // Writing a velocity wakes a sleeping body, so each one is written only when it changes.
    void PrepareStep(Rigidbody rb, float step)
    {
        var body = rb.Body!;
        if (rb.HasMovePosition && !IsSane(rb.MovePositionTarget))
        {
            if (!rb.WarnedAbsurd) Refuse(rb, $"was sent to {rb.MovePositionTarget}");
            rb.HasMovePosition = false;
        }
        if (!IsSaneSpeed(body.Velocity) || !IsSaneSpeed(body.AngularVelocity) || !IsSaneSpeed(rb.PendingAcceleration * step))
        {
            if (!rb.WarnedAbsurd) Refuse(rb, $"was set moving at {(Vector3)body.Velocity} turning at {(Vector3)body.AngularVelocity}");
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            rb.PendingAcceleration = Vector3.Zero;
        }
        if (rb.IsKinematic)
        {
            SetVelocity(body, rb.HasMovePosition ? (rb.ConstrainTarget(rb.SyncedPosition, rb.MovePositionTarget) - rb.SyncedPosition) / step : Vector3.Zero);
            SetAngularVelocity(body, rb.HasMoveRotation ? TurnRate(rb.SyncedRotation, rb.MoveRotationTarget, step) : Vector3.Zero);
            rb.StepStartVelocity = body.Velocity;
            return;
        }
        if (rb.PendingAcceleration != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + rb.PendingAcceleration * step;
            rb.PendingAcceleration = Vector3.Zero;
        }
        ClampSpin(rb);
        rb.StepStartVelocity = body.Velocity;
        if (rb.HasMovePosition)
        {
            // Sweep to the target with a one-step velocity; the body's own velocity comes back after.
            rb.VelocityBeforeMove = body.Velocity;
            body.Velocity = (rb.ConstrainTarget(rb.SyncedPosition, rb.MovePositionTarget) - rb.SyncedPosition) / step;
            rb.StepStartVelocity = body.Velocity;
        }
        if (rb.HasMoveRotation) body.AngularVelocity = TurnRate(rb.SyncedRotation, rb.MoveRotationTarget, step);
    }

    static void SetVelocity(JBody body, Vector3 velocity)
    {
        if ((Vector3)body.Velocity != velocity) body.Velocity = velocity;
    }

    static void SetAngularVelocity(JBody body, Vector3 velocity)
    {
        if ((Vector3)body.AngularVelocity != velocity) body.AngularVelocity = velocity;
    }

    static void ClampSpin(Rigidbody rb)
    {
        var body = rb.Body!;
        Vector3 spin = body.AngularVelocity;
        if (spin.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity) body.AngularVelocity = Rigidbody.ClampLength(spin, rb.MaxAngularVelocity);
    }

    void FinishStep(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.HasMovePosition)
        {
            body.Position = rb.ConstrainTarget(rb.SyncedPosition, rb.MovePositionTarget);
            SetVelocity(body, rb.IsKinematic ? Vector3.Zero : rb.MaskLinear(rb.VelocityBeforeMove));
        }
        if (rb.HasMoveRotation)
        {
            if (!rb.AnyRotationFrozen) body.Orientation = rb.MoveRotationTarget;
            SetAngularVelocity(body, Vector3.Zero);
        }
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (!rb.IsKinematic) ClampSpin(rb);

        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        if (!IsSane(position, rotation) || !IsSaneSpeed(body.Velocity))
        {
            if (!rb.WarnedAbsurd) Refuse(rb, $"reached {position} {rotation} in a step");
            body.Position = rb.SyncedPosition;
            body.Orientation = rb.SyncedRotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        if (position == rb.SyncedPosition && rotation == rb.SyncedRotation) return;
        rb.Transform.SetPositionAndRotation(position, rotation);
        MarkSynced(rb);
    }

    static Vector3 TurnRate(Quaternion from, Quaternion to, float step)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / step);
    }

    float LimitOf(ulong shapeId)
        => _byShape.TryGetValue(shapeId, out var c) && c.Owner is { } rb ? rb.MaxDepenetrationVelocity : float.PositiveInfinity;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Contacts push overlapping bodies apart at a speed proportional to the overlap. For bodies with a
    /// depenetration limit the overlap the solver sees is capped so that this speed stays below the limit.
    /// </summary>
    sealed class DepenetrationLimit(PhysicsWorld physics) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (physics._depenetrationLimited <= 0 || penetration <= 0f) return true;
            float limit = MathF.Min(physics.LimitOf(shapeA.ShapeId), physics.LimitOf(shapeB.ShapeId));
            if (!float.IsFinite(limit)) return true;
            // Correction speed = bias factor × (overlap − allowed overlap) ÷ step.
            float cap = ContactData.Contact.AllowedPenetration + limit * physics._step / ContactData.Contact.BiasFactor;
            if (penetration <= cap) return true;
            float shift = 0.5f * (penetration - cap);
            pointA -= normal * shift;
            pointB += normal * shift;
            penetration = cap;
            return true;
        }
    }

    /// <summary>Triggers never make contacts; their overlaps are found by <see cref="ContactTracker"/>.</summary>
    sealed class TriggerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => !(IsTrigger(proxyA) || IsTrigger(proxyB));

        bool IsTrigger(IDynamicTreeProxy proxy) => physics.TryGetCollider(proxy, out var c) && c.IsTrigger;
    }
}
