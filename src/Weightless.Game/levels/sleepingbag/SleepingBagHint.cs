using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// Tells a new player what to do in each phase: a caption while she is to be swiped, a hand that
/// keeps showing the drag from the open limb handle to its spot while limbs are posed, and a
/// caption while the bag is to be zipped. Each goes when its phase ends. While she is swiped, the
/// ring of the place she is heading for grows and beats as she nears it, so the goal is seen coming.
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

    /// <summary>How far out the place's ring starts to answer her coming, in radii of the ring as drawn.</summary>
    public const float NearRings = 5f;

    /// <summary>How much larger the place's ring is drawn when she is all but there, and how much it beats then.</summary>
    public const float NearGrowth = 0.45f, NearBeat = 0.12f;

    /// <summary>How far below the spot's centre the hand's fingertip stops, in radii of the spot's drawn ring.</summary>
    public const float SpotReach = 0.8f;

    /// <summary>Beats a second of the place's ring at its nearest.</summary>
    const float BeatRate = 2.5f;

    float _clock;
    float _beatClock;
    DragSpriteIcon? _cued;
    float _cuedScale = 1f;

    /// <summary>How near she is to the place she is swiped to, 0 (far) to 1 (there); 0 outside the swipes.</summary>
    public float Nearness { get; private set; }

    /// <summary>Whether the hand is demonstrating a drag now.</summary>
    public bool IsShowingHand => hand is not null && hand.SceneObject.ActiveSelf;

    protected override void Awake() => Show(-2, null);

    protected override void Update()
    {
        if (level is null) return;
        var open = level.status == Level2.Posing ? OpenLimb() : null;
        Show(level.status, open);
        if (open is not null) Demonstrate(open);
        CueThePlace();
    }

    void CueThePlace()
    {
        var (ring, place) = level!.status switch
        {
            Level2.FirstSwipe => (level.bodyTarget1, level.point1),
            Level2.SecondSwipe => (level.bodyTarget2, level.point2),
            _ => (null, null),
        };
        if (_cued != ring)
        {
            _cued?.SetMarkerScale(1f);
            _cued = ring;
            _cuedScale = 1f;
            _beatClock = 0f;
        }
        Nearness = 0f;
        if (ring is null || place is null || level.playerTran is null) return;
        float reach = NearRings * ring.ScreenRadius / _cuedScale; // the ring's own size, not as it is grown now
        // From the ring's edge as drawn now: she arrives as her ring's centre crosses it.
        float gap = level.ScreenDistance(level.playerTran.Position, place.Position) - ring.ScreenRadius;
        Nearness = reach > 0f ? 1f - Math.Clamp(gap / reach, 0f, 1f) : 0f;
        _beatClock = (_beatClock + World.Clock.DeltaTime * BeatRate) % 1f;
        float beat = 0.5f - 0.5f * MathF.Cos(_beatClock * MathF.Tau);
        _cuedScale = 1f + Nearness * (NearGrowth + NearBeat * beat);
        ring.SetMarkerScale(_cuedScale);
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
        // A quarter of the cycle pressing on the handle, then carried to its spot. The hint canvas
        // lies over the screen, one unit per pixel.
        var from = cam.WorldToScreenPoint(limb.Transform.Position);
        var to = cam.WorldToScreenPoint(spot.Transform.Position);
        // The fingertip stops inside the spot's ring near its lower edge, so the hand below it
        // leaves the spot in sight (screen points have y up).
        to.Y -= SpotReach * (spot.GetDragSpriteIcon?.ScreenRadius ?? 0f);
        HintHand.Demonstrate(hand, handImage, new Vector3(from.X, from.Y, 0f), new Vector3(to.X, to.Y, 0f), _clock / Cycle, pressEnd: 0.25f);
    }

    static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active) o.SetActive(active);
    }
}
