using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// A food item placed in the feeding level. It drifts in straight lines inside a box around where it
/// started, turning back at the box's edges; every new target lies 0.1 beyond the opposite edge, so the
/// crossing is always seen. The eater finds these items on the "food" layer and takes them over
/// after <see cref="Eat"/>.
/// </summary>
public sealed class SpaceFood : Behaviour
{
    /// <summary>How far beyond the opposite edge a turning item aims.</summary>
    const float Overshoot = 0.1f;

    const float TurnSpeedMin = 0.2f;
    const float TurnSpeedMax = 0.5f;
    const float StartSpeedRange = 0.1f;

    Rigidbody? _rigidbody;
    Collider? _collider;

    /// <summary>The icon on the food counter that stands for this item.</summary>
    public int index;

    /// <summary>x extent (min, max) of the drift box, relative to the start position.</summary>
    public Vector2 limtX = new(-1f, 1f);

    /// <summary>y extent (min, max) of the drift box, relative to the start position.</summary>
    public Vector2 limtY = new(-2f, 2f);

    Vector3 startPos;
    Vector3 targetPos;
    float speed = 1f;

    [NotCopied] Random? _random;
    [NotCopied] Action<int>? _onDrag;

    internal Vector3 StartPos => startPos;
    internal Vector3 TargetPos => targetPos;

    /// <summary>Drift speed in world units per second (tests set a start speed through it).</summary>
    internal float Speed
    {
        get => speed;
        set => speed = value;
    }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        // Items of one level share the seed; the index keeps their speeds apart.
        _random = World.CreateRandom(0x5F00D + index);
        Init();
    }

    void Init()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ;
            _rigidbody.UseGravity = false;
            _rigidbody.MaxAngularVelocity = 2f;
            _rigidbody.MaxDepenetrationVelocity = 0.1f;
        }
        if (_collider is not null) _collider.IsTrigger = false;
    }

    protected override void Start()
    {
        startPos = Transform.Position;
        speed = Range(-StartSpeedRange, StartSpeedRange);
        if (speed == 0f) speed = StartSpeedRange;
        // Every grab is confirmed with a light tap.
        _onDrag = OnDrag;
        GetComponent<DragObject>()?.dragObjectEvent.AddListener(_onDrag);
    }

    protected override void OnDestroy()
    {
        if (_onDrag is not null) GetComponent<DragObject>()?.dragObjectEvent.RemoveListener(_onDrag);
    }

    static void OnDrag(int phase)
    {
        if (phase == DragObject.Picked) VibratorManager.Trigger(1);
    }

    protected override void Update() => ClmapArea();

    void ClmapArea()
    {
        var p = Transform.Position;
        if (Vector3.Distance(p, targetPos) <= Overshoot) Move(targetPos);

        if (p.X <= startPos.X + limtX.X)
            Turn(new Vector3(startPos.X + limtX.Y + Overshoot, p.Y, p.Z));
        else if (p.X >= startPos.X + limtX.Y)
            Turn(new Vector3(startPos.X + limtX.X - Overshoot, p.Y, p.Z));

        // After the horizontal rule, so in a corner the vertical target (which keeps x) wins.
        if (p.Y <= startPos.Y + limtY.X)
            Turn(new Vector3(p.X, startPos.Y + limtY.Y + Overshoot, p.Z));
        else if (p.Y >= startPos.Y + limtY.Y)
            Turn(new Vector3(p.X, startPos.Y + limtY.X - Overshoot, p.Z));

        float d = Vector3.Distance(p, targetPos);
        // On the target there is nowhere left to go; the factor would divide by zero.
        float factor = d > MathEx.Epsilon ? Math.Clamp(speed * World.Clock.DeltaTime / d, 0f, 1f) : 1f;
        Move(Vector3.Lerp(p, targetPos, factor));
    }

    void Turn(Vector3 target)
    {
        targetPos = target;
        speed = Range(TurnSpeedMin, TurnSpeedMax);
    }

    void Move(Vector3 position)
    {
        if (_rigidbody is not null) _rigidbody.MovePosition(position);
        else Transform.Position = position;
    }

    /// <summary>
    /// Readies the item for the eater: its collider goes off and a light haptic plays. A drag in
    /// progress lets go of it, so the player's finger no longer fights the pull into the mouth.
    /// </summary>
    public void Eat()
    {
        if (Vector3.DistanceSquared(startPos, Vector3.Zero) < 1e-10f) startPos = Transform.Position;
        if (_collider is not null) _collider.Enabled = false;
        var drag = GetComponent<DragObject>();
        if (drag is not null) drag.Enabled = false;
        VibratorManager.Trigger(1);
    }

    float Range(float min, float max) => min + (float)(_random ??= World.CreateRandom(0x5F00D + index)).NextDouble() * (max - min);
}
