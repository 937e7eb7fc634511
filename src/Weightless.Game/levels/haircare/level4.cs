using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The hair-care level: the hair starts dirty; a hand brings a shampoo bottle that the player rubs
/// over her head until it foams; a button sends the bottle away and the hand brings a towel; the
/// player wipes the foam off, the hair turns great, an effect plays, the hand takes the towel and
/// the level is passed. The script also moves whichever prop the player holds with the pointer.
/// </summary>
public sealed class level4 : Behaviour
{
    public const float StartDelay = 0.5f;
    public const float HandLegSeconds = 1f;
    public const float TowelToHandSeconds = 0.5f;

    /// <summary>How long her clean, sparkling hair is seen with nothing in front of it before the level is passed.</summary>
    public const float CleanLookSeconds = 1f;

    public HairControl? hairControl;

    /// <summary>Shown when the hair is great.</summary>
    public SceneObject? effect;

    public Shampoo? shampoo;
    public Towel? towel;
    public PaoPao? paoPao;
    public Camera? camera;

    /// <summary>The hand that brings and takes the props.</summary>
    public Transform? hand;

    /// <summary>Where the hand sets a prop down or picks it up.</summary>
    public Transform? handInPoint;

    /// <summary>Where the hand comes from and goes back to, off the screen.</summary>
    public Transform? handOutPoint;

    /// <summary>The prop being held.</summary>
    [NotCopied] public DragPropBase? pickPropBase;

    [NotCopied] Button? _button;
    [NotCopied] Vector3 offset;
    [NotCopied] float screenZ;
    [NotCopied] bool _isDown;
    [NotCopied] HairCarePhase _phase;

    [NotCopied] Action? _bringShampoo, _shampooSetDown, _shampooDone, _buttonTapped, _shampooGone, _towelSetDown, _towelDone, _towelAtHand, _towelGone, _passed;

    public HairCarePhase Phase => _phase;

    /// <summary>The general click button while this level uses it.</summary>
    public Button? ClickButton => _button;

    public bool IsHolding => _isDown;

    protected override void Start()
    {
        hairControl?.DirtyHair();
        if (towel is not null) towel.paoPao = paoPao;
        if (shampoo is not null) shampoo.paoPao = paoPao;
        var cameraTransform = camera?.Transform;
        if (shampoo is not null) shampoo.cameraTran = cameraTransform;
        if (towel is not null) towel.cameraTran = cameraTransform;
        _button = UIManager.Instance.clickButton;
        ShowButtonPanel(false); // a level that went while it showed may have left it up

        hand?.SceneObject.SetActive(false);
        shampoo?.SceneObject.SetActive(false);
        towel?.SceneObject.SetActive(false);

        _phase = HairCarePhase.Waiting;
        this.After(StartDelay, _bringShampoo = BringShampoo);
        _button?.OnClick.AddListener(_buttonTapped = ButtonTapped);
        _shampooDone = ShampooDone;
        _towelDone = TowelDone;
        if (shampoo is not null) shampoo.callBack += _shampooDone;
        if (towel is not null) towel.callBack += _towelDone;
    }

    protected override void OnDestroy()
    {
        // The button belongs to the overlay and outlives this copy: it must neither call into it nor stay up for the next level.
        if (!_button.IsAlive()) return;
        if (_buttonTapped is not null) _button!.OnClick.RemoveListener(_buttonTapped);
        ShowButtonPanel(false);
    }

    void ShowButtonPanel(bool on) => _button?.Transform.Parent?.SceneObject.SetActive(on);

    // 1. Half a second after the start the hand brings the shampoo.
    void BringShampoo()
    {
        if (shampoo is null) return;
        _phase = HairCarePhase.ShampooArriving;
        shampoo.StopUse();
        HandBringThingsMove(shampoo.Transform, true, _shampooSetDown ??= ShampooSetDown, null);
    }

    // 2. The bottle rests where the hand put it and can be grabbed.
    void ShampooSetDown()
    {
        VibratorManager.Trigger(1);
        shampoo?.SetStartPos();
        _phase = HairCarePhase.Shampooing;
    }

    // 3. Enough foam: the button comes up and the greasy shine fades.
    void ShampooDone()
    {
        VibratorManager.Trigger(1);
        ShowButtonPanel(true);
        hairControl?.RecoverColor();
        _phase = HairCarePhase.WaitingForButton;
    }

    // 4. The tap sends the bottle away; the button works once.
    void ButtonTapped()
    {
        if (shampoo is null) return;
        shampoo.StopUse();
        LetGoOf(shampoo);
        HandBringThingsMove(shampoo.Transform, false, null, _shampooGone ??= ShampooGone);
        ShowButtonPanel(false);
        _button?.OnClick.RemoveAllListeners();
        _phase = HairCarePhase.Exchange;
    }

    // 5. The bottle is gone: the hand brings the towel.
    void ShampooGone()
    {
        if (towel is null) return;
        towel.StopUse();
        HandBringThingsMove(towel.Transform, true, _towelSetDown ??= TowelSetDown, null);
    }

    // 6. The towel rests where the hand put it and can be grabbed.
    void TowelSetDown()
    {
        VibratorManager.Trigger(1);
        towel?.SetStartPos();
        _phase = HairCarePhase.Drying;
    }

    // 7. Dry: the hair turns great, the effect plays and the towel goes back to the hand.
    void TowelDone()
    {
        VibratorManager.Trigger(1);
        hairControl?.GreatHair();
        effect?.SetActive(true);
        _phase = HairCarePhase.TowelLeaving;
        if (towel is null || handInPoint is null) return;
        towel.StopUse();
        LetGoOf(towel);
        towel.Transform.KillTweens(); // a glide back after a release would fight the trip to the hand
        towel.Transform.TweenMove(handInPoint.Position, TowelToHandSeconds).OnComplete(_towelAtHand ??= TowelAtHand);
    }

    // 8. The hand takes the towel away.
    void TowelAtHand()
    {
        if (towel is not null) HandBringThingsMove(towel.Transform, false, null, _towelGone ??= TowelGone);
    }

    // The towel and the hand are gone: a moment to see the clean hair before the win is celebrated and the page comes.
    void TowelGone()
    {
        _phase = HairCarePhase.CleanLook;
        this.After(CleanLookSeconds, _passed ??= Passed);
    }

    // 9.
    void Passed()
    {
        _phase = HairCarePhase.Passed;
        GameState.GamePass();
    }

    /// <summary>
    /// The hand brings <paramref name="bringTartget"/> in from <see cref="handOutPoint"/> and leaves it at
    /// <see cref="handInPoint"/> (<paramref name="handIn"/> true), or fetches it from there and takes it
    /// away; each leg takes a second. <paramref name="inCallBack"/> runs at the hand-over, <paramref name="outCallBack"/>
    /// when the hand is gone.
    /// </summary>
    public void HandBringThingsMove(Transform bringTartget, bool handIn, Action? inCallBack, Action? outCallBack)
    {
        if (hand is null || handInPoint is null || handOutPoint is null) return;
        var parent = bringTartget.Parent;
        hand.Position = handOutPoint.Position;
        hand.SceneObject.SetActive(true);
        if (handIn)
        {
            bringTartget.SetParent(hand, worldPositionStays: true);
            bringTartget.LocalPosition = Vector3.Zero;
            bringTartget.SceneObject.SetActive(true);
            hand.TweenMove(handInPoint.Position, HandLegSeconds).OnComplete(() =>
            {
                bringTartget.SetParent(parent, worldPositionStays: true);
                inCallBack?.Invoke();
                hand.TweenMove(handOutPoint.Position, HandLegSeconds).OnComplete(() =>
                {
                    hand.SceneObject.SetActive(false);
                    outCallBack?.Invoke();
                });
            });
        }
        else
        {
            hand.TweenMove(handInPoint.Position, HandLegSeconds).OnComplete(() =>
            {
                bringTartget.KillTweens(); // held by the hand now: a glide back must not pull it out
                bringTartget.SetParent(hand, worldPositionStays: true);
                inCallBack?.Invoke();
                hand.TweenMove(handOutPoint.Position, HandLegSeconds).OnComplete(() =>
                {
                    bringTartget.SetParent(parent, worldPositionStays: true);
                    bringTartget.SceneObject.SetActive(false);
                    hand.SceneObject.SetActive(false);
                    outCallBack?.Invoke();
                });
            });
        }
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var pointer = Input.PointerPosition;
        if (Input.GetMouseButtonDown(0)) TryGrab(cam, pointer);
        if (_isDown && pickPropBase is not null)
        {
            pickPropBase.Drag();
            pickPropBase.Transform.Position = cam.ScreenToWorldPoint(new Vector3(pointer, screenZ)) + offset;
        }
        if (Input.GetMouseButtonUp(0) && _isDown) Release();
    }

    void TryGrab(Camera cam, Vector2 pointer)
    {
        if (!Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, 1 << GameLayers.Tools)) return;
        DragPropBase? prop = hit.Collider.GetComponent<Shampoo>();
        prop ??= hit.Collider.GetComponent<Towel>();
        if (prop is null) return;
        VibratorManager.Trigger(1);
        pickPropBase = prop;
        _isDown = true;
        var at = prop.Transform.Position;
        screenZ = cam.WorldToScreenPoint(at).Z;
        offset = at - cam.ScreenToWorldPoint(new Vector3(pointer, screenZ));
        prop.PickUpStart();
    }

    void Release()
    {
        _isDown = false;
        var prop = pickPropBase;
        pickPropBase = null;
        prop?.End();
    }

    // A prop the hand is taking away leaves the finger, so the pointer no longer pulls it about.
    void LetGoOf(DragPropBase prop)
    {
        if (_isDown && pickPropBase == prop) Release();
    }
}
