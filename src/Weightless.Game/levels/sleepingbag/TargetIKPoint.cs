using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The spot a limb must reach, shown by its marker: red while the limb's handle is outside
/// <see cref="radis"/>, green inside.
/// </summary>
public sealed class TargetIKPoint : Behaviour
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>Tints the spot's outline for whoever lays out the level; no effect in play.</summary>
    public Color showColor = new(0f, 1f, 1f, 1f);
    public float radis = 0.5f;
    DragSpriteIcon? dragSpriteIcon;
    bool _isGreen;

    public DragSpriteIcon? GetDragSpriteIcon => dragSpriteIcon;
    public bool GetIsGreen => _isGreen;

    protected override void Awake() => dragSpriteIcon = SceneObject.GetComponentInChildren<DragSpriteIcon>(includeInactive: true);

    /// <summary>Turns the marker green when <paramref name="limbIK"/> is strictly within the radius, red otherwise; only on a change.</summary>
    public void ComparePosition(Transform limbIK)
    {
        float d = System.Numerics.Vector3.Distance(limbIK.Position, Transform.Position);
        if (d < radis)
        {
            if (_isGreen) return;
            _isGreen = true;
            dragSpriteIcon?.SetColor(Green);
        }
        else if (_isGreen)
        {
            _isGreen = false;
            dragSpriteIcon?.SetColor(Red);
        }
    }
}
