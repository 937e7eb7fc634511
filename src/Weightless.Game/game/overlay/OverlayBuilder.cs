using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Controls;
using Weightless.Game.Levels;

namespace Weightless.Game;

/// <summary>
/// Builds the screen overlay the <see cref="UIManager"/> runs: the level label and the two switches,
/// the widgets levels borrow (the click button, the yes/no card), and the guide and result pages.
/// It is laid out on the same portrait reference screen as every level's canvas.
/// </summary>
public static class OverlayBuilder
{
    // The overlay's colours.
    static readonly Color Navy = Palette.Navy;
    static readonly Color Dim = Palette.Dim;
    static readonly Color CardInk = Palette.Ink;
    static readonly Color SoftInk = Palette.SoftInk;
    static readonly Color Go = Palette.Go;
    static readonly Color Again = Palette.Again;
    static readonly Color Gold = Palette.Gold;
    static readonly Color Alarm = Palette.Alarm;
    static readonly Color Shadow = Palette.Shadow;

    /// <summary>
    /// The overlay: the label, the switches and the widgets levels borrow on the "Canvas", and the
    /// guide and result pages on a canvas of their own above every level's canvas (<see cref="ScreenLayer"/>).
    /// </summary>
    public static Transform Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas", LevelCanvas.ReferenceSize, 0.5f, sortingOrder: (int)ScreenLayer.Overlay);
        var root = canvas.SceneObject;
        root.SetActive(false);
        var t = canvas.Transform;
        var ui = root.AddComponent<UIManager>();

        UiFactory.CreateElement("EventSystem", t, Vector2.Zero, Vector2.Zero);

        // The level label, top centre, on a dark pill.
        var badge = UiFactory.CreateImage("LevelBadge", t, OverlaySprites.Pill, Navy.WithAlpha(0.72f), new Vector2(0f, -112f), new Vector2(330f, 96f), ImageType.Sliced);
        Anchor(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(64f, -112f)); // clear of the two switches on the left
        badge.RaycastTarget = false;
        var label = UiFactory.CreateLabel("LevelText", badge.Transform, UIManager.LevelLabelPrefix + "1", 52, Color.White, Vector2.Zero, Vector2.Zero);
        UiFactory.Stretch(label.RectTransform);
        label.RaycastTarget = false;
        ui.levelTxt = label;

        // The two switches in the top-left corner.
        ui.VIB_Btn = BuildVibrationButton(t);
        BuildSoundButton(t);

        ui.clickButton = BuildClickPanel(t);
        ui.selectBtnPanel = BuildSelectPanel(t);

        var pages = UiFactory.CreateCanvas(world, "Pages", LevelCanvas.ReferenceSize, 0.5f, sortingOrder: (int)ScreenLayer.Pages);
        pages.SceneObject.SetActive(false);
        var p = pages.Transform;
        ui.pages = pages;
        ui.guideUI = BuildGuidePage(p);
        ui.successEffect = BuildSuccessEffect(p);
        ui.passUI = BuildResultPage(p, "PassUI", "Level Complete!", "Nicely done, crew!", "Next", Go, Gold, "check");
        ui.failEffect = BuildFailEffect(p);
        ui.failUI = BuildResultPage(p, "FailUI", "Level Failed", "Shake it off and try again.", "Retry", Again, Alarm, "cross");
        pages.SceneObject.SetActive(true);

        root.SetActive(true);
        return t;
    }

    static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = position;
    }

    static Button BuildVibrationButton(Transform parent)
    {
        var button = RoundButton("VIB_Btn", parent, new Vector2(84f, -112f));
        Picture("VIB_on", button.Transform, OverlaySprites.VibrationOn);
        Picture("VIB_off", button.Transform, OverlaySprites.VibrationOff);
        return button;
    }

    static void BuildSoundButton(Transform parent)
    {
        var button = RoundButton("SoundBtn", parent, new Vector2(196f, -112f));
        var holder = button.SceneObject;
        holder.SetActive(false);
        var picture = Picture("SoundImg", button.Transform, SoundIcons.On);
        var sound = holder.AddComponent<SoundBtnUI>();
        sound.btn = button;
        sound.btnImg = picture;
        sound.soundOnSprite = SoundIcons.On;
        sound.soundOffSprite = SoundIcons.Off;
        holder.SetActive(true);
    }

    // A round button whose own graphic is a soft shadow; its pictures lie on top.
    static Button RoundButton(string name, Transform parent, Vector2 topLeftOffset)
    {
        var button = UiFactory.CreateButton(name, parent, OverlaySprites.Disc, Shadow, Vector2.Zero, new Vector2(96f, 96f));
        Anchor(button.GetComponent<Image>()!.RectTransform, new Vector2(0f, 1f), topLeftOffset + new Vector2(0f, -4f));
        return button;
    }

    static Image Picture(string name, Transform button, Sprite sprite)
    {
        var image = UiFactory.CreateImage(name, button, sprite, Color.White, new Vector2(0f, 4f), new Vector2(92f, 92f));
        image.RaycastTarget = false;
        return image;
    }

    static SceneObject BuildGuidePage(Transform parent)
    {
        var page = UiFactory.CreateStretched("GuideUI", parent).SceneObject;
        var dim = UiFactory.CreateStretched("Dim", page.Transform).SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.08f, 0.16f, 0.45f);
        dim.RaycastTarget = false; // a tap closes the page only on one of its elements
        var tip = UiFactory.CreateImage("TipCard", page.Transform, OverlaySprites.Card, Color.White, new Vector2(0f, 250f), new Vector2(560f, 190f), ImageType.Sliced);
        Text("Title", tip.Transform, "How to play", 44, CardInk, new Vector2(0f, 36f), new Vector2(520f, 60f));
        Text("Hint", tip.Transform, "One finger does it all: tap, hold and drag", 30, SoftInk, new Vector2(0f, -30f), new Vector2(520f, 50f));
        var glow = UiFactory.CreateImage("HandGlow", page.Transform, OverlaySprites.Glow, Color.White.WithAlpha(0.55f), new Vector2(0f, -180f), new Vector2(220f, 220f));
        glow.RaycastTarget = false;
        var hand = UiFactory.CreateImage("Hand", page.Transform, OverlaySprites.Hand, Color.White, new Vector2(10f, -230f), new Vector2(160f, 200f));
        hand.SceneObject.AddComponent<OverlayBob>();
        Text("TapToStart", page.Transform, "Tap to continue", 34, Color.White, new Vector2(0f, -420f), new Vector2(600f, 60f));
        page.SetActive(false);
        return page;
    }

    static SceneObject BuildSuccessEffect(Transform parent)
    {
        var effect = UiFactory.CreateStretched("SuccessEffect", parent).SceneObject;
        UiFactory.CreateStretched("Dim", effect.Transform).SceneObject.AddComponent<Image>().Color = Dim;
        var glow = UiFactory.CreateImage("Glow", effect.Transform, OverlaySprites.Glow, Gold.WithAlpha(0.55f), new Vector2(0f, 40f), new Vector2(900f, 900f));
        glow.RaycastTarget = false;
        var rays = UiFactory.CreateImage("Rays", effect.Transform, OverlaySprites.Rays, Gold.WithAlpha(0.7f), new Vector2(0f, 40f), new Vector2(1100f, 1100f));
        rays.RaycastTarget = false;
        rays.SceneObject.AddComponent<OverlaySpin>();
        return effect;
    }

    static SceneObject BuildFailEffect(Transform parent)
    {
        var effect = UiFactory.CreateStretched("FailEffect", parent).SceneObject;
        UiFactory.CreateStretched("Dim", effect.Transform).SceneObject.AddComponent<Image>().Color = Dim;
        var glow = UiFactory.CreateImage("Glow", effect.Transform, OverlaySprites.Glow, Alarm.WithAlpha(0.45f), new Vector2(0f, 40f), new Vector2(820f, 820f));
        glow.RaycastTarget = false;
        var bob = glow.SceneObject.AddComponent<OverlayBob>();
        bob.height = 0f;
        bob.scale = 0.05f;
        bob.period = 1.8f;
        return effect;
    }

    /// <summary>A result page: a card with a coloured badge, title, line and, as the page's direct child "Button", its action.</summary>
    static SceneObject BuildResultPage(Transform parent, string name, string title, string line, string action, Color actionColor, Color accent, string icon)
    {
        var page = UiFactory.CreateStretched(name, parent).SceneObject;
        var shadow = UiFactory.CreateImage("CardShadow", page.Transform, OverlaySprites.Card, new Color(0f, 0f, 0f, 0.25f), new Vector2(0f, 22f), new Vector2(580f, 600f), ImageType.Sliced);
        shadow.RaycastTarget = false;
        var card = UiFactory.CreateImage("Card", page.Transform, OverlaySprites.Card, Color.White, new Vector2(0f, 36f), new Vector2(580f, 600f), ImageType.Sliced);
        var ribbon = UiFactory.CreateImage("Badge", card.Transform, OverlaySprites.Disc, accent, new Vector2(0f, 300f), new Vector2(170f, 170f));
        ribbon.RaycastTarget = false;
        var ring = UiFactory.CreateImage("BadgeRing", ribbon.Transform, OverlaySprites.Disc, Color.White.WithAlpha(0.35f), Vector2.Zero, new Vector2(120f, 120f));
        ring.RaycastTarget = false;
        var mark = UiFactory.CreateImage("BadgeIcon", ribbon.Transform, UiSprites.Get(icon), Color.White, Vector2.Zero, new Vector2(110f, 110f));
        mark.RaycastTarget = false;
        Text("Title", card.Transform, title, 56, CardInk, new Vector2(0f, 120f), new Vector2(540f, 80f));
        Text("Line", card.Transform, line, 30, SoftInk, new Vector2(0f, 40f), new Vector2(540f, 50f));
        UiFactory.CreateButton("Button", page.Transform, OverlaySprites.Pill, actionColor, new Vector2(0f, -140f), new Vector2(360f, 116f), action, 48, Color.White);
        return page;
    }

    static Button BuildClickPanel(Transform parent)
    {
        var panel = UiFactory.CreateStretched("ClickPanel", parent).SceneObject;
        var button = UiFactory.CreateButton("ClickButton", panel.Transform, OverlaySprites.Pill, Go, new Vector2(0f, -440f), new Vector2(320f, 110f), "Tap", 46, Color.White);
        panel.SetActive(false);
        return button;
    }

    /// <summary>
    /// The yes/no card, at the top under the level label: the offered sample lies in the lower half
    /// and she below the middle, so it hides neither, and the thumb steering at the bottom never
    /// meets it. Only its two buttons take presses; a drag that starts on the rest of it steers.
    /// </summary>
    static SelectBtnPanel BuildSelectPanel(Transform parent)
    {
        var panel = UiFactory.CreateStretched("SelectBtnPanel", parent).SceneObject;
        var card = UiFactory.CreateImage("Card", panel.Transform, OverlaySprites.Card, Color.White, Vector2.Zero, new Vector2(540f, 190f), ImageType.Sliced);
        Anchor(card.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -269f)); // just under the label
        card.RaycastTarget = false;
        Text("Question", card.Transform, "Take it along?", 36, CardInk, new Vector2(0f, 46f), new Vector2(500f, 50f));
        var no = UiFactory.CreateButton("NoBtn", card.Transform, OverlaySprites.Pill, Alarm, new Vector2(-125f, -36f), new Vector2(210f, 84f), "No", 38, Color.White);
        var yes = UiFactory.CreateButton("YesBtn", card.Transform, OverlaySprites.Pill, Go, new Vector2(125f, -36f), new Vector2(210f, 84f), "Yes", 38, Color.White);
        var select = panel.AddComponent<SelectBtnPanel>();
        select.noBtn = no;
        select.yesBtn = yes;
        panel.SetActive(false);
        return select;
    }

    static Label Text(string name, Transform parent, string text, int size, Color color, Vector2 position, Vector2 box)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, color, position, box);
        label.RaycastTarget = false;
        return label;
    }
}
