using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// Tells a new player what to do: "Drag anywhere to move" with a dragging hand until she first
/// moves; a hand on "yes" the first time a sample is offered; "Scanning the sample..." while the box
/// scans; "Tap to store the sample" while the box waits for the tap.
/// </summary>
public sealed class SpacewalkHints : Behaviour
{
    public SpaceMan? spaceMan;
    public CollectionBox? collectionBox;
    public SceneObject? moveHint;
    public RectTransform? dragHand;
    public RectTransform? yesPointer;
    public SceneObject? scanHint;
    public SceneObject? storeHint;

    [NotCopied] bool _moved;
    [NotCopied] bool _offerSeen;
    [NotCopied] float _clock;
    [NotCopied] Vector2 _dragHandHome;

    public bool IsMoveHintShown => moveHint is { ActiveSelf: true };
    public bool IsYesPointerShown => yesPointer is not null && yesPointer.SceneObject.ActiveSelf;
    public bool IsStoreHintShown => storeHint is { ActiveSelf: true };

    protected override void Awake()
    {
        moveHint?.SetActive(true);
        storeHint?.SetActive(false);
        scanHint?.SetActive(false);
        yesPointer?.SceneObject.SetActive(false);
        if (dragHand is not null) _dragHandHome = dragHand.AnchoredPosition;
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (!_moved && spaceMan is not null && spaceMan.JoyStick is { IsPressed: true } && spaceMan.moveDir.Length() > 0.1f)
        {
            _moved = true;
            moveHint?.SetActive(false);
        }
        if (!_moved && dragHand is not null)
        {
            // The hand presses, drags up and lifts, over and over.
            float phase = _clock % 1.6f / 1.6f;
            dragHand.AnchoredPosition = _dragHandHome + new Vector2(0f, 160f * MathF.Min(1f, phase * 1.4f));
        }
        UpdateYesPointer();
        bool waiting = collectionBox is not null && collectionBox.IsWaitingForTap;
        if (storeHint is not null && storeHint.ActiveSelf != waiting) storeHint.SetActive(waiting);
        bool scanning = collectionBox is not null && collectionBox.IsScanning;
        if (scanHint is not null && scanHint.ActiveSelf != scanning) scanHint.SetActive(scanning);
    }

    void UpdateYesPointer()
    {
        if (yesPointer is null) return;
        var panel = UIManager.Instance.selectBtnPanel;
        bool offered = panel is not null && panel.SceneObject.ActiveInHierarchy;
        bool show = offered && !_offerSeen;
        if (!show)
        {
            if (yesPointer.SceneObject.ActiveSelf)
            {
                yesPointer.SceneObject.SetActive(false);
                _offerSeen = true; // the first offer was answered (or lapsed): the player knows now
            }
            return;
        }
        if (!yesPointer.SceneObject.ActiveSelf) yesPointer.SceneObject.SetActive(true);
        var yes = panel!.YesButton;
        if (yes is null) return;
        var canvas = yes.GetComponent<Graphic>()?.Canvas;
        var screen = RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, RectTransform.Of(yes.SceneObject).WorldCenter);
        var size = CanvasOf(yesPointer)?.RectTransform.Size ?? QuilloToolkit.ReferenceResolution;
        float nod = 14f * MathF.Sin(_clock * 7f);
        yesPointer.AnchoredPosition = QuilloToolkit.ScreenToAnchorPos(new Vector3(screen, 0f), size) + new Vector2(40f, -70f + nod);
    }

    static Canvas? CanvasOf(RectTransform rect) => rect.GetComponentInParent<Canvas>(includeInactive: true);
}
