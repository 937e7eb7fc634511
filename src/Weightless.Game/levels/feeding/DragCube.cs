using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The draggable feeder: a press on it grabs it at its screen depth, it glides after the pointer
/// in the physics step, and every <see cref="Food"/> that enters its trigger is eaten and counted on
/// the counter labels (<see cref="TextCount"/>). Releasing the primary button anywhere lets go.
/// </summary>
public sealed class DragCube : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler, ITriggerEnterHandler
{
    /// <summary>Share of the way to the target covered in each physics step.</summary>
    const float GlideFactor = 0.2f;

    Vector3 offset;

    /// <summary>The feeder is being dragged.</summary>
    public bool _isDown;

    Vector3 targetPos;
    float offsetZ;
    int count;

    [NotCopied] Action? _countEaten;

    internal Vector3 TargetPos => targetPos;

    protected override void Start()
    {
        count = 0;
        Report(count);
        count = 1;
    }

    public void OnColliderPointerDown()
    {
        if (_isDown) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var position = Transform.Position;
        offsetZ = cam.WorldToScreenPoint(position).Z;
        var w = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, offsetZ));
        targetPos = position;
        offset = position - w;
        _isDown = true;
    }

    /// <summary>The press that grabbed it ended, even when a new press follows within the same frame.</summary>
    public void OnColliderPointerUp()
    {
        offset = Vector3.Zero;
        _isDown = false;
    }

    protected override void Update()
    {
        if (_isDown)
        {
            var cam = Camera.Main;
            if (cam is not null) targetPos = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, offsetZ)) + offset;
        }
        if (_isDown && !Input.GetMouseButton(0))
        {
            offset = Vector3.Zero;
            _isDown = false;
        }
    }

    protected override void FixedUpdate()
        => Transform.Position = Vector3.Lerp(Transform.Position, targetPos, GlideFactor);

    public void OnTriggerEnter(Collider other)
    {
        var food = other.SceneObject.GetComponent<Food>();
        if (food is null) return;
        _countEaten ??= CountEaten;
        food.Eat(_countEaten);
    }

    void CountEaten()
    {
        Report(count);
        count++;
    }

    // Nobody listening (no counter label yet) is the normal case of a scene without a counter.
    static void Report(int number) => TextCount.countNumAction?.Invoke(number);
}
