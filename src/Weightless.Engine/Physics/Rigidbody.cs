using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Weightless.Engine;

/// <summary>
/// Puts its object under the physics simulation: the colliders on it and below it (down to the next
/// rigid body) move with it. Dynamic bodies are pushed by gravity, contacts and forces; kinematic ones
/// move only where <see cref="MovePosition"/> and <see cref="MoveRotation"/> or their transform send them.
/// Settings made before the body exists (in another component's creation step) are kept and applied.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    float _maxAngularVelocity = 7f;
    float _maxDepenetrationVelocity = float.PositiveInfinity;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // Runtime state; a copy of a template gets its own body.
    [NotCopied] internal JBody? Body;
    [NotCopied] internal PhysicsWorld? Physics;
    [NotCopied] internal int Slot = -1;
    [NotCopied] internal int SyncedVersion;
    [NotCopied] internal Vector3 SyncedPosition;
    [NotCopied] internal Quaternion SyncedRotation;
    [NotCopied] internal Vector3 PendingAcceleration;
    [NotCopied] internal Vector3 StepStartVelocity;
    [NotCopied] internal Vector3 VelocityBeforeMove;
    [NotCopied] internal bool HasMovePosition;
    [NotCopied] internal Vector3 MovePositionTarget;
    [NotCopied] internal bool HasMoveRotation;
    [NotCopied] internal Quaternion MoveRotationTarget;
    [NotCopied] internal bool WarnedAbsurd; // a refused state is reported once per body

    /// <summary>Mass in kilograms; values below 1e-7 are raised to it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            Physics?.RefreshMass(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is not pushed by anything; it moves where it is sent and pushes dynamic bodies aside.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _velocity = Velocity;
            _angularVelocity = AngularVelocity;
            _isKinematic = value;
            if (Body is not null) ApplySettingsTo(Body);
        }
    }

    /// <summary>World axes frozen for position and rotation. Freezing all six makes the body immovable by contacts.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidbodyConstraints.FreezeAll;
            _velocity = MaskLinear(_velocity);
            _angularVelocity = MaskAngular(_angularVelocity);
            if (Body is not null) Body.AllowedMotion = AllowedMotion;
        }
    }

    /// <summary>Upper limit of the angular speed in radians per second (default 7), applied around every step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? 7f : MathF.Max(0f, value);
    }

    /// <summary>Upper limit of the speed at which contacts push this body out of an overlap (default: no limit).</summary>
    public float MaxDepenetrationVelocity
    {
        get => _maxDepenetrationVelocity;
        set
        {
            bool wasLimited = IsDepenetrationLimited;
            _maxDepenetrationVelocity = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
            if (wasLimited != IsDepenetrationLimited) Physics?.OnDepenetrationLimitChanged(IsDepenetrationLimited);
        }
    }

    internal bool IsDepenetrationLimited => float.IsFinite(_maxDepenetrationVelocity);

    /// <summary>Linear velocity in world units per second. Frozen axes read and stay zero; kinematic bodies ignore it.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : (Vector3)Body.Velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = MaskLinear(value);
            if (Body is not null && !_isKinematic) Body.Velocity = _velocity;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = MaskAngular(ClampLength(value, _maxAngularVelocity));
            if (Body is not null && !_isKinematic) Body.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>The body's world position; setting it moves the transform, which carries the body before the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>At rest and left out of the simulation until something moves, pushes or touches it.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.VelocityChange: Velocity += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            default: PendingAcceleration += force / _mass; break;
        }
    }

    /// <summary>
    /// Sends the body to <paramref name="position"/> during the next step: it sweeps there (pushing what is in
    /// the way) and ends the step exactly on the target, frozen axes excepted. Its own velocity is kept.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        HasMovePosition = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    protected override void OnEnable()
    {
        Physics = World.GetSystem<PhysicsWorld>();
        Physics.AddBody(this);
    }

    protected override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        Physics?.RemoveBody(this);
        HasMovePosition = HasMoveRotation = false;
        PendingAcceleration = Vector3.Zero;
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            var axes = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    internal void ApplySettingsTo(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = AllowedMotion;
        body.Velocity = _isKinematic ? Vector3.Zero : _velocity;
        body.AngularVelocity = _isKinematic ? Vector3.Zero : _angularVelocity;
    }

    internal Vector3 MaskLinear(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);

    /// <summary>Where a move would end: the target, with frozen coordinates left where they are.</summary>
    internal Vector3 ConstrainTarget(Vector3 current, Vector3 target) => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? current.X : target.X,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? current.Y : target.Y,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? current.Z : target.Z);

    internal bool AnyRotationFrozen => (_constraints & RigidbodyConstraints.FreezeRotation) != 0;

    internal static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
