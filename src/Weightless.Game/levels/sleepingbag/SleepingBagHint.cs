using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// Tells a new player what to do in each phase: a caption while she is to be swiped, a hand that
/// keeps showing the drag from the open limb handle to its spot while limbs are posed, and a
/// caption while the bag is to be zipped. Each goes when its phase ends.
/// </summary>
public sealed class SleepingBagHint : Behaviour
{
    public const string SwipeCaption = "Swipe to move her to the bag";
    public const string SecondSwipeCaption = "Swipe her down into the bag";
    public const string ZipCaption = "Hold to zip the bag";

    /// <summary>Seconds of one demonstration: press on the handle, carry it to its spot, lift.</summary>
    public const float Cycle = 1.8f;

    public Level2? level;
    public SceneObject? swipeHint;
    public SceneObject? secondSwipeHint;
    public SceneObject? zipHint;
    public RectTransform? hand;
    public Image? handImage;

    float _clock;

    /// <summary>Whether the hand is demonstrating a drag now.</summary>
    public bool IsShowingHand => hand is not null && hand.SceneObject.ActiveSelf;

    protected override void Awake() => Show(-2, null);

    protected override void Update()
    {
        if (level is null) return;
        var open = level.status == Level2.Posing ? OpenLimb() : null;
        Show(level.status, open);
        if (open is not null) Demonstrate(open);
    }

    void Show(int status, DragBodyLimb? open)
    {
        SetActive(swipeHint, status == Level2.FirstSwipe);
        SetActive(secondSwipeHint, status == Level2.SecondSwipe);
        SetActive(zipHint, status == Level2.Zipping);
        SetActive(hand?.SceneObject, open is not null);
    }

    /// <summary>The handle waiting for the player; none while one is being dragged or glides onto its spot.</summary>
    DragBodyLimb? OpenLimb()
    {
        var limbs = level!.DragBodyLimbManager?.DragBodyLimbs;
        if (limbs is null) return null;
        for (int i = 0; i < limbs.Count; i++) // by index: an interface's enumerator is boxed, every frame
        {
            var limb = limbs[i];
            if (limb.IsCanDrag && !limb.isOK && !limb.IsDrag && limb.SceneObject.ActiveInHierarchy) return limb;
        }
        return null;
    }

    void Demonstrate(DragBodyLimb limb)
    {
        if (hand is null || Camera.Main is not { } cam || limb.getTargetIkPoint is not { } spot) return;
        _clock = (_clock + World.Clock.DeltaTime) % Cycle;
        float t = _clock / Cycle;
        // 0–0.25 press on the handle, 0.25–0.75 carry it, 0.75–1 lift and fade.
        float carry = Easing.Evaluate(Ease.InOutQuad, MathEx.InverseLerp(0.25f, 0.75f, t));
        var from = cam.WorldToScreenPoint(limb.Transform.Position);
        var to = cam.WorldToScreenPoint(spot.Transform.Position);
        var at = Vector3.Lerp(from, to, carry);
        // The hint canvas lies over the screen, one unit per pixel.
        hand.Transform.Position = new Vector3(at.X, at.Y, 0f);
        float press = t < 0.25f ? 1f - 0.15f * MathF.Sin(t / 0.25f * MathF.PI) : 0.85f + 0.15f * MathEx.InverseLerp(0.75f, 0.9f, t);
        hand.Transform.LocalScale = new Vector3(press);
        if (handImage is not null)
        {
            float alpha = MathEx.InverseLerp(0f, 0.08f, t) * (1f - MathEx.InverseLerp(0.82f, 1f, t));
            handImage.Color = handImage.Color.WithAlpha(alpha);
        }
    }

    static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active) o.SetActive(active);
    }
}
