using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The spot a limb must reach, shown by its marker: a red dotted ring while the limb's handle is
/// outside it, a green ring with a tick once inside. Inside means within <see cref="radis"/> of the
/// spot, or with the handle's centre inside the spot's ring as drawn on screen: a handle that
/// visibly lies on its spot counts, at every window size.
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

    /// <summary>Marks the spot reached when <paramref name="limbIK"/> is strictly inside it, not reached otherwise; only on a change.</summary>
    public void ComparePosition(Transform limbIK)
    {
        bool inside = IsInside(limbIK.Position);
        if (inside == _isGreen) return;
        _isGreen = inside;
        dragSpriteIcon?.SetReached(inside);
    }

    bool IsInside(Vector3 handle)
    {
        if (Vector3.Distance(handle, Transform.Position) < radis) return true;
        return dragSpriteIcon is not null && Camera.Main is { } camera && dragSpriteIcon.IsWithinRing(camera, handle, strictly: true);
    }
}
