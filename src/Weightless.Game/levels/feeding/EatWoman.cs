using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The eating character of the feeding level, on her root object. Five times a second she looks for
/// the nearest drifting food around her mouth and turns her eyes to it; when the aimed item comes
/// within <see cref="eatRadis"/> she eats it: it is pulled into the mouth as it shrinks, she chews
/// twice, an eat effect pops up on the canvas and its counter icon shrinks away. The
/// <see cref="foodCount"/>th item passes the level, freezes her and lets her glide back to her start.
/// </summary>
public sealed class EatWoman : Behaviour
{
    /// <summary>Seconds between two searches.</summary>
    public const float SearchInterval = 0.2f;

    /// <summary>The chewing face: its length and its number of chews.</summary>
    public const float ChewTime = 1.2f;
    public const int ChewCount = 2;

    /// <summary>Blend shape of the face mesh that opens and closes the chewing mouth.</summary>
    public const int ChewShape = 6;

    /// <summary>Seconds an eaten item takes to reach the mouth and shrink to nothing.</summary>
    public const float PullTime = 0.5f;

    /// <summary>The glide back stops this close to the start.</summary>
    public const float BackTolerance = 0.1f;

    public const string EatEffectTag = "eatEffect";

    static readonly Vector3 HandReachEuler = new(0f, 90f, -90f);

    /// <summary>The head; the mouth point is its world position plus <see cref="offset"/>.</summary>
    public Transform? headTran;

    /// <summary>Search radius around the mouth point.</summary>
    public float radis;

    /// <summary>Eating radius around the mouth point.</summary>
    public float eatRadis;

    /// <summary>The food item aimed at, written by each search and cleared after each eating.</summary>
    public Transform? aimTarget;

    public FoodUI? foodUi;
    public Eye? eye;

    /// <summary>The mouth point relative to the head's world position, in world axes.</summary>
    public Vector3 offset;

    /// <summary>The hand of the hand sequence; its first child is where a held item sits.</summary>
    public Transform? handTran;

    Vector3 locaHandBackPos;
    Quaternion locaBackRotation;

    /// <summary>The mouth; an eaten item becomes its child and moves to its origin.</summary>
    public Transform? mouthTran;

    /// <summary>The face mesh; blend shape 6 is the chewing face.</summary>
    public SkinnedMeshRenderer? boySkinnedMeshRenderer;

    bool _isEating;
    float timer = SearchInterval;

    public int foodCount = 4;
    public int curEatCount;

    bool isBack;
    Vector3 startPos;

    /// <summary>The canvas the eat effect pops up on.</summary>
    public Canvas? canvas;

    /// <summary>World anchor whose screen position is where the eat effect pops up.</summary>
    public Transform? emojEffctTran;

    [NotCopied] readonly List<Collider> _found = [];
    [NotCopied] Rigidbody? _body;
    [NotCopied] Action<float>? _setChew;
    [NotCopied] Action? _mouthChewed;
    [NotCopied] Action? _handChewed;
    [NotCopied] Action? _handAtFood;
    [NotCopied] Action? _handAtMouth;
    [NotCopied] Action? _handRest;
    [NotCopied] Transform? _handItem;

    /// <summary>Where both radii are measured from.</summary>
    internal Vector3 MouthPoint => (headTran is null ? Transform.Position : headTran.Position) + offset;

    internal bool IsEating => _isEating;
    internal bool IsBack => isBack;
    internal Vector3 StartPos => startPos;

    protected override void Awake()
    {
        var bodies = new List<Rigidbody>();
        SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var rb in bodies)
        {
            rb.Constraints = RigidbodyConstraints.FreezePositionZ;
            rb.UseGravity = false;
        }
        _body = GetComponent<Rigidbody>();
        if (_body is not null) _body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        if (handTran is not null)
        {
            locaHandBackPos = handTran.LocalPosition;
            locaBackRotation = handTran.LocalRotation;
        }
        eye = GetComponent<Eye>();
        curEatCount = 0;
    }

    protected override void Start()
    {
        startPos = Transform.Position;
        isBack = false;
    }

    protected override void Update()
    {
        if (_isEating) return;

        timer -= World.Clock.DeltaTime;
        if (timer <= 0f)
        {
            timer = SearchInterval;
            aimTarget = CheckFood();
            if (eye is not null) eye.lookAtTarget = aimTarget;
        }

        if (aimTarget is not null && aimTarget.IsAlive() && Vector3.Distance(MouthPoint, aimTarget.Position) <= eatRadis)
        {
            _isEating = true;
            aimTarget.SceneObject.GetComponent<SpaceFood>()?.Eat();
            EatFoodOnlyMouth();
        }

        if (isBack && Vector3.Distance(startPos, Transform.Position) >= BackTolerance)
            Transform.Position = Vector3.Lerp(Transform.Position, startPos, MathF.Min(World.Clock.DeltaTime, 1f));
    }

    /// <summary>The food item on the "food" layer whose centre is nearest the mouth point, closer than <see cref="radis"/>.</summary>
    Transform? CheckFood()
    {
        var c = MouthPoint;
        Physics.OverlapSphere(c, radis, _found, 1 << GameLayers.Food);
        float best = radis;
        Transform? result = null;
        for (int i = 0; i < _found.Count; i++)
        {
            var obj = _found[i].SceneObject;
            if (obj.GetComponent<SpaceFood>() is null) continue;
            float d = Vector3.Distance(obj.Transform.Position, c);
            if (d < best)
            {
                result = obj.Transform;
                best = d;
            }
        }
        _found.Clear();
        return result;
    }

    /// <summary>The item in <see cref="aimTarget"/> is drawn into the mouth while it shrinks, and she chews.</summary>
    void EatFoodOnlyMouth()
    {
        var item = aimTarget!;
        item.SetParent(mouthTran, worldPositionStays: true);
        item.TweenScale(Vector3.Zero, PullTime);
        item.TweenLocalMove(Vector3.Zero, PullTime);
        _mouthChewed ??= MouthChewed;
        EatEffect(_mouthChewed);
    }

    void MouthChewed()
    {
        var item = aimTarget;
        PopEatEffect();
        if (item.IsAlive())
        {
            item!.SceneObject.SetActive(false);
            var food = item.SceneObject.GetComponent<SpaceFood>();
            if (food is not null && foodUi is not null) foodUi.CollectFood(food.index);
        }
        _isEating = false;
        aimTarget = null;
        curEatCount++;
        if (curEatCount >= foodCount)
        {
            if (_body is not null) _body.Constraints = RigidbodyConstraints.FreezeAll;
            isBack = true;
            GameState.GamePass();
        }
    }

    void PopEatEffect()
    {
        var pool = PoolMananger.instance;
        var cam = Camera.Main;
        if (pool is null || cam is null || canvas is null || emojEffctTran is null) return;
        var at = GetCanvasPointForWorldPos(emojEffctTran.Position, canvas, cam);
        var facing = MathEx.LookRotation(canvas.Transform.Forward, canvas.Transform.Up);
        pool.SpawnFromPool(EatEffectTag, at, facing);
    }

    /// <summary>The chewing face: blend shape 6 pulses twice in 1.2 s, then <paramref name="finish"/> runs.</summary>
    void EatEffect(Action finish)
    {
        _setChew ??= SetChew;
        StartRoutine(Eye.ShowFace(ChewTime, ChewCount, _setChew, finish));
    }

    void SetChew(float value) => boySkinnedMeshRenderer?.SetBlendShapeWeight(ChewShape, value);

    /// <summary>The point at the canvas's depth that shows at the same place on screen as <paramref name="world"/>.</summary>
    public static Vector3 GetCanvasPointForWorldPos(Vector3 world, Canvas canvas, Camera camera)
    {
        var v = camera.WorldToViewportPoint(world);
        float depth = camera.WorldToViewportPoint(canvas.Transform.Position).Z;
        return camera.ViewportToWorldPoint(new Vector3(v.X, v.Y, depth));
    }

    /// <summary>
    /// The longer sequence: the hand fetches the aimed item and brings it to the mouth, she chews, and
    /// the hand returns to rest. It neither counts the item nor updates the counter.
    /// </summary>
    internal void EatFoodByHand()
    {
        if (handTran is null || aimTarget is null) return;
        _handItem = aimTarget;
        handTran.KillTweens();
        handTran.TweenRotate(MathEx.Euler(HandReachEuler), PullTime);
        _handAtFood ??= HandAtFood;
        handTran.TweenMove(_handItem.Position, PullTime).OnComplete(_handAtFood);
    }

    void HandAtFood()
    {
        if (handTran is null || !_handItem.IsAlive()) return;
        var holder = handTran.ChildCount > 0 ? handTran.GetChild(0) : handTran;
        _handItem!.SetParent(holder, worldPositionStays: true);
        _handItem.LocalPosition = Vector3.Zero;
        if (eye is not null) eye.lookAtTarget = null;
        handTran.TweenRotate(MathEx.Euler(HandReachEuler), PullTime);
        _handAtMouth ??= HandAtMouth;
        handTran.TweenMove(mouthTran is null ? MouthPoint : mouthTran.Position, PullTime).OnComplete(_handAtMouth);
    }

    void HandAtMouth()
    {
        _handChewed ??= HandChewed;
        EatEffect(_handChewed);
    }

    void HandChewed()
    {
        if (_handItem.IsAlive()) _handItem!.SceneObject.SetActive(false);
        _handItem = null;
        _isEating = false;
        aimTarget = null;
        _handRest ??= HandRest;
        this.After(0.5f, _handRest);
    }

    void HandRest()
    {
        if (handTran is null || !handTran.IsAlive()) return;
        handTran.TweenLocalRotate(locaBackRotation, 1f);
        handTran.TweenLocalMove(locaHandBackPos, 1f);
    }
}
