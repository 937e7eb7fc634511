using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art.Spacewalk;

/// <summary>
/// The sample markers: the scene's marker panel on the UI camera's canvas, and its marker template —
/// a spinning dotted ring with a pulsing glow, played by an animator; a solid gold ring with an arrow
/// while the sample is on offer, a grey cross badge while it is declined.
/// </summary>
public static class SampleMarkerArt
{
    public const string PanelName = "TipUIPanel";
    public const string ScanState = "Scan";

    static readonly Color Cyan = Color.FromHex("#5FF2FF");
    static readonly Color Gold = Color.FromHex("#FFC94D");
    static readonly Color Grey = Color.FromHex("#8A93A6");
    static readonly Lazy<AnimationClip> s_scan = new(CreateScanClip);

    /// <summary>
    /// The marker panel's objects, all inactive: the panel, and the marker every shown marker is
    /// copied from with its parts — the scan (its animator and fade), the offer mark and the declined mark.
    /// </summary>
    public readonly record struct Parts(SceneObject Panel, SceneObject Marker, Animator ScanAnimator, CanvasGroup ScanGroup, SceneObject OfferMark, SceneObject DeclinedMark);

    /// <summary>The marker panel spanning <paramref name="canvas"/>, with its marker template inside.</summary>
    public static Parts BuildPanel(Transform canvas)
    {
        var panelRect = UiFactory.CreateStretched(PanelName, canvas);
        var panel = panelRect.SceneObject;
        panel.SetActive(false);
        var marker = UiFactory.CreateElement("SampleMarker", panelRect.Transform, Vector2.Zero, new Vector2(96f, 96f));
        var root = marker.SceneObject;
        root.SetActive(false);

        var scan = UiFactory.CreateElement("Scan", marker.Transform, Vector2.Zero, new Vector2(96f, 96f));
        Picture("Glow", scan.Transform, UiSprites.Circle, Cyan.WithAlpha(0.16f), new Vector2(80f, 80f));
        Picture("Ring", scan.Transform, UiSprites.DottedRing, Cyan.WithAlpha(0.95f), new Vector2(96f, 96f));
        Picture("Inner", scan.Transform, UiSprites.Ring, Color.White.WithAlpha(0.7f), new Vector2(60f, 60f));
        var controller = new AnimatorController("SampleScan");
        controller.AddState(ScanState, s_scan.Value);
        var animator = scan.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        var scanGroup = scan.SceneObject.AddComponent<CanvasGroup>();
        scan.SceneObject.SetActive(false);

        // On offer: a solid gold ring round the sample and an arrow pointing down at it.
        var offer = UiFactory.CreateElement("Offer", marker.Transform, Vector2.Zero, new Vector2(120f, 120f));
        Picture("OfferRing", offer.Transform, UiSprites.Ring, Gold, new Vector2(124f, 124f));
        var arrow = UiFactory.CreateImage("OfferArrow", offer.Transform, UiSprites.Arrow, Gold, new Vector2(0f, 96f), new Vector2(52f, 52f));
        arrow.RaycastTarget = false;
        arrow.Transform.LocalRotation = MathEx.Euler(0f, 0f, 180f); // the arrow sprite points up
        offer.SceneObject.SetActive(false);

        // Declined: a grey badge with a cross on the ring, until the offer can come again.
        var declined = UiFactory.CreateElement("Declined", marker.Transform, Vector2.Zero, new Vector2(96f, 96f));
        Picture("DeclinedRing", declined.Transform, UiSprites.DottedRing, Grey, new Vector2(96f, 96f));
        var badge = UiFactory.CreateImage("DeclinedBadge", declined.Transform, UiSprites.Circle, Grey, new Vector2(34f, 34f), new Vector2(44f, 44f));
        badge.RaycastTarget = false;
        Picture("DeclinedCross", badge.Transform, UiSprites.Get("cross"), Color.White, new Vector2(40f, 40f));
        declined.SceneObject.SetActive(false);
        return new Parts(panel, root, animator, scanGroup, offer.SceneObject, declined.SceneObject);
    }

    static void Picture(string name, Transform parent, Sprite sprite, Color color, Vector2 size)
        => UiFactory.CreateImage(name, parent, sprite, color, Vector2.Zero, size).RaycastTarget = false;

    /// <summary>The ring turns once in two seconds while the glow and the inner ring breathe.</summary>
    static AnimationClip CreateScanClip()
    {
        const float T = 2f;
        var clip = new AnimationClip("SampleScan", loop: true, KeyInterpolation.Linear) { Length = T };
        clip.Euler("Ring", (0f, Vector3.Zero), (T * 0.5f, new Vector3(0f, 0f, -180f)), (T, new Vector3(0f, 0f, -360f)));
        clip.Scale("Glow", (0f, new Vector3(0.8f)), (T * 0.5f, new Vector3(1.15f)), (T, new Vector3(0.8f)));
        clip.Scale("Inner", (0f, new Vector3(1.1f)), (T * 0.5f, new Vector3(0.7f)), (T, new Vector3(1.1f)));
        return clip;
    }
}
