using System.Collections;
using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The food spawner: keeps <see cref="targetCount"/> items alive, making one every 0.5 s at a random
/// point of the rectangle between its two corners and sending it off at speed 2. An eaten item is
/// dropped from the live list and replaced 0.5 s later. Only one creation routine runs at a time.
/// The replacement is the eaten item itself, made fresh where a new one would appear: eaten items
/// stay hidden children of the spawner, so making a new one each time would grow the scene without end.
/// </summary>
public sealed class FoodManager : Behaviour
{
    /// <summary>Seconds between two items.</summary>
    public const float CreateInterval = 0.5f;

    /// <summary>Speed a new item starts with.</summary>
    public const float LaunchSpeed = 2f;

    /// <summary>The item template: a rigid body, a collider and a <see cref="Food"/>.</summary>
    public SceneObject? perfab;

    /// <summary>The live items; an eaten one is removed.</summary>
    public List<SceneObject>? foods;

    public int targetCount;

    /// <summary>Lower-left corner of the spawn rectangle (world x and y).</summary>
    public Transform? leftDownTran;

    /// <summary>Upper-right corner of the spawn rectangle.</summary>
    public Transform? rightUpTran;

    Vector2 leftDown;
    Vector2 rightUp;

    /// <summary>Told when one of this spawner's items is eaten.</summary>
    public Action<Food>? eatFoodAction;

    bool _isCreating;

    [NotCopied] Random? _random;

    // Eaten items, hidden, waiting to come back as the next ones.
    [NotCopied] Queue<Food>? _spare;

    static readonly Action s_nothing = static () => { };

    internal bool IsCreating => _isCreating;

    protected override void Start()
    {
        foods ??= [];
        eatFoodAction += EatFood;
        if (leftDownTran is not null) leftDown = new Vector2(leftDownTran.Position.X, leftDownTran.Position.Y);
        if (rightUpTran is not null) rightUp = new Vector2(rightUpTran.Position.X, rightUpTran.Position.Y);
        StartRoutine(CrateFoodWaitForTime(CreateInterval, s_nothing));
    }

    // A routine stopped by deactivation must not leave the spawner believing it is still creating.
    // Switching off only the component leaves its routine running: then the flag stays, or coming
    // back would start a second routine and overshoot the target.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _isCreating = false;
    }

    /// <summary>Removes an eaten item from the live list and starts making its replacement.</summary>
    public void EatFood(Food food)
    {
        if (foods is { Count: > 0 } && foods.Contains(food.SceneObject)) foods.Remove(food.SceneObject);
        if (food.foodManager == this) (_spare ??= new Queue<Food>()).Enqueue(food);
        if (IsActiveAndEnabled) StartRoutine(CrateFoodWaitForTime(CreateInterval, null));
    }

    /// <summary>A uniform random point of the spawn rectangle, both ends included.</summary>
    public Vector2 GetRamdomPoint()
    {
        _random ??= World.CreateRandom(0xF00D);
        return new Vector2(Between(leftDown.X, rightUp.X), Between(leftDown.Y, rightUp.Y));
    }

    float Between(float a, float b) => a + (float)_random!.NextDouble() * (b - a);

    /// <summary>One item from the template at <paramref name="worldPoint"/>, a child of the spawner, still inactive.</summary>
    public SceneObject CreateFood(Vector3 worldPoint)
        => SceneObject.Instantiate(perfab!, worldPoint, Quaternion.Identity, Transform, active: false);

    // An eaten item made ready to be the next one, or a new item when none is waiting.
    SceneObject NextFood(Vector3 worldPoint)
    {
        while (_spare is { Count: > 0 })
        {
            var food = _spare.Dequeue();
            var item = food.SceneObject;
            if (!food.IsAlive() || item.ActiveSelf || item.Transform.Parent != Transform) continue;
            food.Refill();
            item.Transform.SetPositionAndRotation(worldPoint, Quaternion.Identity);
            if (item.GetComponent<Rigidbody>() is { } body) body.AngularVelocity = Vector3.Zero;
            return item;
        }
        return CreateFood(worldPoint);
    }

    /// <summary>
    /// Makes items, one every <paramref name="timer"/> seconds, until <see cref="targetCount"/> are alive,
    /// then calls <paramref name="callBack"/>. Ends at once, without the callback, when a routine already runs.
    /// </summary>
    public IEnumerator CrateFoodWaitForTime(float timer, Action? callBack)
    {
        if (_isCreating) yield break;
        _isCreating = true;
        foods ??= [];
        var wait = Wait.Seconds(timer);
        while (foods.Count < targetCount && perfab is not null)
        {
            yield return wait;
            var p = GetRamdomPoint();
            Log.Info(FormatPoint(p));
            var item = NextFood(new Vector3(p.X, p.Y, Transform.Position.Z));
            var q = GetRamdomPoint();
            var rig = item.GetComponent<Rigidbody>();
            if (rig is not null)
            {
                var dir = MathEx.SafeNormalize(new Vector3(q.X, q.Y, 0f));
                rig.Velocity = dir * LaunchSpeed;
            }
            var food = item.GetComponent<Food>();
            if (food is not null) food.foodManager = this;
            item.SetActive(true);
            foods.Add(item);
        }
        _isCreating = false;
        callBack?.Invoke();
    }

    static string FormatPoint(Vector2 p)
        => string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {0f:F2})");
}
