using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels;

/// <summary>How a level's hint captions look: the panel behind the words, its size, and the words.</summary>
public readonly record struct CaptionStyle(Sprite Panel, Color PanelColor, Vector2 Size, int FontSize, Color TextColor)
{
    /// <summary>White words on a dark, see-through panel: they read over a bright cabin and over space alike. A level changes what it must with <c>with</c>.</summary>
    public static CaptionStyle Default => new(UiSprites.Panel, new Color(0.06f, 0.09f, 0.2f, 0.78f), new Vector2(660f, 110f), 38, Color.White);
}

/// <summary>
/// A hint caption: one line telling a new player what to do, on a soft panel at the bottom (or the
/// top) of the screen. It never takes a tap. The level's hint script shows and hides it.
/// </summary>
public static class HintCaption
{
    /// <param name="canvas">The level canvas it lies on.</param>
    /// <param name="height">Canvas units from the screen edge to the caption's centre.</param>
    /// <param name="style">How it looks; <see cref="CaptionStyle.Default"/> when not given.</param>
    /// <param name="top">Measured from the top edge instead of the bottom.</param>
    public static SceneObject Create(Transform canvas, string name, string text, float height, CaptionStyle? style = null, bool top = false)
    {
        var look = style ?? CaptionStyle.Default;
        var edge = new Vector2(0.5f, top ? 1f : 0f);
        var rect = UiFactory.CreateElement(name, canvas, new Vector2(0f, height), look.Size, edge, edge);
        var panel = rect.SceneObject.AddComponent<Image>();
        panel.Sprite = look.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = look.PanelColor;
        panel.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Text", rect.Transform, text, look.FontSize, look.TextColor, Vector2.Zero, Vector2.Zero);
        UiFactory.Stretch(label.RectTransform);
        label.RaycastTarget = false;
        return rect.SceneObject;
    }
}
