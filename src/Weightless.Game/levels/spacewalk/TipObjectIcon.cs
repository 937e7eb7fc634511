using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// A sample's marker on the UI canvas: it sits over the sample on the screen, plays its scan
/// animation while the sample is on screen, and tells the sample whether it lies in the pick area
/// (the lower middle of the screen).
/// </summary>
public sealed class TipObjectIcon : Behaviour
{
    /// <summary>Where a marker must be seen for its sample to be offered.</summary>
    public enum Place { PickArea, OffScreen, OnScreen }

    /// <summary>What the astronaut's offer says of this sample: nothing, on offer now, or declined until the offer lapses.</summary>
    public enum Offer { None, Offered, Declined }

    const float OfferPulsesPerSecond = 1.5f;
    const float OfferPulse = 0.14f;
    const float DeclinedScanAlpha = 0.3f;

    [NotCopied] Transform? target;
    [NotCopied] Collection? _targetCollection;
    [NotCopied] Camera? uiCamera;

    /// <summary>The scan animation, on a child object: the marker shows it by switching that object on.</summary>
    public Animator? scanAnimator;

    /// <summary>Shown while the sample is on offer (a gold ring that pulses), and while it was declined (a grey cross); the scan dims then.</summary>
    public SceneObject? offerMark;
    public SceneObject? declinedMark;
    public CanvasGroup? scanGroup;

    [NotCopied] bool _isShow;
    [NotCopied] Offer _offer;
    [NotCopied] float _pulseClock;

    public bool IsShowing => _isShow;
    public Offer OfferState => _offer;

    /// <summary>Shows what the offer says of the sample, in shape as well as colour.</summary>
    public void MarkOffer(Offer offer)
    {
        _offer = offer;
        offerMark?.SetActive(offer == Offer.Offered);
        declinedMark?.SetActive(offer == Offer.Declined);
        if (scanGroup is not null) scanGroup.Alpha = offer == Offer.Declined ? DeclinedScanAlpha : 1f;
        _pulseClock = 0f;
        if (offerMark is not null) offerMark.Transform.LocalScale = Vector3.One;
    }

    public TipObjectIcon Register(Collection collection, Camera? camera)
    {
        target = collection.Transform;
        _targetCollection = collection;
        uiCamera = camera;
        return this;
    }

    public void Show(bool isOpen)
    {
        scanAnimator?.SceneObject.SetActive(isOpen);
        _isShow = isOpen;
    }

    /// <summary>
    /// Where a viewport point lies. The pick area comes first, so a point below the bottom edge in the
    /// middle counts as in it; a point behind the camera (negative depth) is off screen whatever its
    /// mirrored x and y say.
    /// </summary>
    public static Place Classify(Vector3 viewport)
    {
        if (viewport.Z < 0f) return Place.OffScreen;
        if (viewport.Y <= 0.5f && viewport.X > 0.2f && viewport.X < 0.8f) return Place.PickArea;
        if (viewport.Y >= 1f || viewport.Y <= 0f || viewport.X >= 1f || viewport.X <= 0f) return Place.OffScreen;
        return Place.OnScreen;
    }

    protected override void Update()
    {
        if (!target.IsAlive() || !_targetCollection.IsAlive() || !uiCamera.IsAlive()) return;
        var main = Camera.Main;
        if (main is null) return;
        var v = main.WorldToViewportPoint(target!.Position);
        float d = uiCamera!.WorldToViewportPoint(Transform.Position).Z;
        switch (Classify(v))
        {
            case Place.PickArea:
                if (!_isShow) Show(true);
                _targetCollection!.isInArea = true;
                break;
            case Place.OffScreen:
                if (_isShow) Show(false);
                if (v.Z < 0f) _targetCollection!.isInArea = false; // behind the camera it cannot be in reach on screen
                break;
            default:
                _targetCollection!.Find();
                if (!_isShow) Show(true);
                _targetCollection.isInArea = false;
                break;
        }
        Transform.Position = uiCamera.ViewportToWorldPoint(new Vector3(v.X, v.Y, d));
        if (_offer == Offer.Offered && offerMark is not null)
        {
            _pulseClock += Time.DeltaTime;
            float beat = 0.5f + 0.5f * MathF.Sin(_pulseClock * OfferPulsesPerSecond * MathF.Tau);
            offerMark.Transform.LocalScale = new Vector3(1f + OfferPulse * beat);
        }
    }
}
