using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// Moves the eater's weightless body during play: while the player holds a food item within her
/// search radius she floats a little towards it and smiles in anticipation; otherwise she drifts back
/// to where she floats at rest. Once the level is passed her body is frozen and the eater takes over.
/// </summary>
public sealed class LeanToFood : Behaviour
{
    const int SmileShape = 0;

    public EatWoman? eater;

    /// <summary>Farthest she leaves her rest place, world units.</summary>
    public float maxLean = 0.3f;

    /// <summary>Share of the way to the food she wants to cover.</summary>
    public float leanShare = 0.25f;

    /// <summary>How quickly she closes on where she wants to be (1/s).</summary>
    public float response = 2.5f;

    public float maxSpeed = 0.8f;

    /// <summary>Smile weight (0..100) when a held item is at her mouth.</summary>
    public float maxSmile = 70f;

    [NotCopied] Rigidbody? _body;
    Vector3 _home;
    float _smile;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start() => _home = Transform.Position;

    protected override void FixedUpdate()
    {
        if (_body is null || eater is null || _body.Constraints == RigidbodyConstraints.FreezeAll) return;
        var desired = _home;
        if (HeldFood(out var food, out float distance))
        {
            var toFood = food - eater.MouthPoint;
            toFood.Z = 0f;
            desired += ClampLength(toFood * leanShare, maxLean) * (1f - distance / MathF.Max(eater.radis, 1e-3f));
        }
        _body.Velocity = ClampLength((desired - Transform.Position) * response, maxSpeed);
    }

    protected override void Update()
    {
        if (eater?.boySkinnedMeshRenderer is not { } face) return;
        float want = 0f;
        if (!eater.IsEating && HeldFood(out _, out float distance))
            want = maxSmile * MathEx.Clamp01(1f - distance / MathF.Max(eater.radis, 1e-3f));
        _smile = MathEx.MoveTowards(_smile, want, 220f * World.Clock.DeltaTime);
        face.SetBlendShapeWeight(SmileShape, _smile);
    }

    /// <summary>Whether the player drags a food item within her search radius; its position and distance from her mouth.</summary>
    bool HeldFood(out Vector3 position, out float distance)
    {
        position = default;
        distance = 0f;
        if (eater is null || !DragObject.isDrag || DragObject.pickUpObj is not { } held || held.GetComponent<SpaceFood>() is null) return false;
        position = held.Transform.Position;
        distance = Vector3.Distance(position, eater.MouthPoint);
        return distance < eater.radis;
    }

    static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }
}
