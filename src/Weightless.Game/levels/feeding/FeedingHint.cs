using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// Tells a new player what to do from the first frame: a caption ("Drag the food to her mouth") and a
/// pointing hand that keeps showing the move, from the food nearest her mouth up to the mouth. Both go
/// away at the first grab of a food item.
/// </summary>
public sealed class FeedingHint : Behaviour
{
    public const string Caption = "Drag the food to her mouth";

    /// <summary>Seconds of one demonstration: press on the food, carry it to the mouth, lift.</summary>
    public const float Cycle = 2.2f;

    public SceneObject? caption;
    public RectTransform? hand;
    public Image? handImage;
    public EatWoman? eater;
    public SpaceFood[] foods = [];
    public Canvas? canvas;

    bool _dismissed;
    float _clock;
    SpaceFood? _shown;

    [NotCopied] Action<int>? _onDrag;

    /// <summary>Whether the caption and the hand are showing.</summary>
    public bool IsShowing => !_dismissed;

    protected override void Awake() => SetVisible(true);

    protected override void Start()
    {
        _onDrag = OnDrag;
        foreach (var f in foods)
            f.GetComponent<DragObject>()?.dragObjectEvent.AddListener(_onDrag);
    }

    protected override void OnDestroy() => Unsubscribe();

    void OnDrag(int phase)
    {
        if (phase != DragObject.Picked || _dismissed) return;
        _dismissed = true;
        SetVisible(false);
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (_onDrag is null) return;
        foreach (var f in foods)
            if (f.IsAlive()) f.GetComponent<DragObject>()?.dragObjectEvent.RemoveListener(_onDrag);
        _onDrag = null;
    }

    void SetVisible(bool visible)
    {
        caption?.SetActive(visible);
        hand?.SceneObject.SetActive(visible);
    }

    protected override void Update()
    {
        if (_dismissed || hand is null || eater is null || canvas is null || Camera.Main is not { } cam) return;
        float before = _clock;
        _clock = (_clock + World.Clock.DeltaTime) % Cycle;
        // A new demonstration starts from whichever item is nearest her mouth now.
        if (_shown is null || _clock < before || !_shown.SceneObject.ActiveInHierarchy) _shown = Nearest();
        if (_shown is null)
        {
            hand.SceneObject.SetActive(false);
            return;
        }
        hand.SceneObject.SetActive(true);

        // A fifth of the cycle pressing on the food, then carried to her mouth.
        var from = EatWoman.GetCanvasPointForWorldPos(_shown.Transform.Position, canvas, cam);
        var to = EatWoman.GetCanvasPointForWorldPos(eater.MouthPoint, canvas, cam);
        HintHand.Demonstrate(hand, handImage, from, to, _clock / Cycle, pressEnd: 0.2f);
    }

    SpaceFood? Nearest()
    {
        SpaceFood? best = null;
        float bestDistance = float.MaxValue;
        var mouth = eater!.MouthPoint;
        foreach (var f in foods)
        {
            if (!f.IsAlive() || !f.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, mouth);
            if (d < bestDistance)
            {
                best = f;
                bestDistance = d;
            }
        }
        return best;
    }
}
