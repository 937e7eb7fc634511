using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Levels;

namespace Weightless.Game;

/// <summary>
/// Builds the pause menu on a canvas of its own, above every other page: a veil that takes every
/// tap meant for what lies beneath, and a card drawn like the result pages (badge, title) with one
/// pill per row. The switch rows carry the top-left switches' pictures and say their state in
/// words; the selected row has a dark halo and an arrow beside it, so the selection never rests on
/// colour alone.
/// </summary>
public static class PauseMenuPage
{
    public const string CanvasName = "PauseMenu", PageName = "PauseUI";

    /// <summary>The rows' object names, in <see cref="PauseMenu.Row"/> order (input scripts tap them by name).</summary>
    public static readonly string[] RowNames = ["PauseResume", "PauseSound", "PauseVibration", "PauseFullscreen", "PauseQuit"];

    static readonly Vector2 RowSize = new(440f, 104f);
    const float FirstRowY = 178f, RowStep = 124f;

    public static PauseMenu Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, CanvasName, LevelCanvas.ReferenceSize, LevelCanvas.Match, sortingOrder: PauseMenu.SortingOrder);
        var root = canvas.SceneObject;
        root.SetActive(false);
        root.RunsWhilePaused = true;
        var menu = root.AddComponent<PauseMenu>();

        var page = UiFactory.CreateStretched(PageName, canvas.Transform).SceneObject;
        page.SetActive(false);
        UiFactory.CreateStretched("Dim", page.Transform).SceneObject.AddComponent<Image>().Color = Palette.Dim; // takes the taps: the game beneath is paused

        var shadow = UiFactory.CreateImage("CardShadow", page.Transform, OverlaySprites.Card, new Color(0f, 0f, 0f, 0.25f), new Vector2(0f, -14f), new Vector2(580f, 880f), ImageType.Sliced);
        shadow.RaycastTarget = false;
        var card = UiFactory.CreateImage("Card", page.Transform, OverlaySprites.Card, Color.White, Vector2.Zero, new Vector2(580f, 880f), ImageType.Sliced);
        var badge = UiFactory.CreateImage("Badge", card.Transform, OverlaySprites.Disc, Palette.Navy, new Vector2(0f, 440f), new Vector2(170f, 170f));
        badge.RaycastTarget = false;
        var ring = UiFactory.CreateImage("BadgeRing", badge.Transform, OverlaySprites.Disc, Color.White.WithAlpha(0.25f), Vector2.Zero, new Vector2(120f, 120f));
        ring.RaycastTarget = false;
        for (int side = -1; side <= 1; side += 2) // the pause sign: two bars
        {
            var bar = UiFactory.CreateImage(side < 0 ? "BarLeft" : "BarRight", badge.Transform, UiSprites.RoundedRect, Color.White, new Vector2(side * 19f, 0f), new Vector2(24f, 72f), ImageType.Sliced);
            bar.RaycastTarget = false;
        }
        Text("Title", card.Transform, "Paused", 56, Palette.Ink, new Vector2(0f, 310f), new Vector2(540f, 80f));

        // The selection marker sits under the rows, so the selected pill draws on its halo.
        var selection = UiFactory.CreateElement("Selection", card.Transform, new Vector2(0f, FirstRowY), RowSize);
        var halo = UiFactory.CreateImage("Halo", selection.Transform, OverlaySprites.Pill, Palette.Navy, Vector2.Zero, RowSize + new Vector2(22f, 22f), ImageType.Sliced);
        halo.RaycastTarget = false;
        var arrow = UiFactory.CreateImage("Arrow", selection.Transform, UiSprites.Arrow, Palette.Navy, new Vector2(-RowSize.X / 2f - 38f, 0f), new Vector2(44f, 44f));
        arrow.RaycastTarget = false;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // the arrow points up: turn it to the row
        menu.selection = selection;

        menu.rows[(int)PauseMenu.Row.Resume] = Row(card.Transform, PauseMenu.Row.Resume, Palette.Go, "Resume", out _);
        menu.rows[(int)PauseMenu.Row.Sound] = Row(card.Transform, PauseMenu.Row.Sound, Palette.Navy, PauseMenu.SoundOnText, out menu.soundLabel, SoundIcons.On, icon => menu.soundIcon = icon);
        menu.rows[(int)PauseMenu.Row.Vibration] = Row(card.Transform, PauseMenu.Row.Vibration, Palette.Navy, PauseMenu.VibrationOnText, out menu.vibrationLabel, OverlaySprites.VibrationOn, icon => menu.vibrationIcon = icon);
        menu.rows[(int)PauseMenu.Row.Fullscreen] = Row(card.Transform, PauseMenu.Row.Fullscreen, Palette.Navy, PauseMenu.FullscreenOffText, out menu.fullscreenLabel);
        menu.rows[(int)PauseMenu.Row.Quit] = Row(card.Transform, PauseMenu.Row.Quit, Palette.Alarm, "Quit", out _);
        menu.soundOnSprite = SoundIcons.On;
        menu.soundOffSprite = SoundIcons.Off;
        menu.vibrationOnSprite = OverlaySprites.VibrationOn;
        menu.vibrationOffSprite = OverlaySprites.VibrationOff;

        menu.page = page;
        root.SetActive(true);
        return menu;
    }

    static Button Row(Transform card, PauseMenu.Row row, Color color, string caption, out Label? label, Sprite? picture = null, Action<Image>? keepPicture = null)
    {
        var button = UiFactory.CreateButton(RowNames[(int)row], card, OverlaySprites.Pill, color, new Vector2(0f, FirstRowY - (int)row * RowStep), RowSize);
        float textLeft = picture is null ? 0f : 44f; // room for the switch's picture on the left
        label = Text("Text", button.Transform, caption, 40, Color.White, new Vector2(textLeft, 0f), new Vector2(RowSize.X - 2f * textLeft - 40f, RowSize.Y));
        if (picture is not null)
        {
            var icon = UiFactory.CreateImage("Icon", button.Transform, picture, Color.White, new Vector2(-RowSize.X / 2f + 58f, 0f), new Vector2(80f, 80f));
            icon.RaycastTarget = false;
            keepPicture?.Invoke(icon);
        }
        return button;
    }

    static Label Text(string name, Transform parent, string text, int size, Color color, Vector2 position, Vector2 box)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, color, position, box);
        label.RaycastTarget = false;
        return label;
    }
}
