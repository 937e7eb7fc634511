using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels;

/// <summary>How a level's hint captions look: the panel behind the words, its size, and the words.</summary>
public readonly record struct CaptionStyle(Sprite Panel, Color PanelColor, Vector2 Size, int FontSize, Color TextColor);

/// <summary>
/// A hint caption: one line telling a new player what to do, on a soft panel at the bottom (or the
/// top) of the screen. It never takes a tap. The level's hint script shows and hides it.
/// </summary>
public static class HintCaption
{
    /// <param name="canvas">The level canvas it lies on.</param>
    /// <param name="height">Canvas units from the screen edge to the caption's centre.</param>
    /// <param name="top">Measured from the top edge instead of the bottom.</param>
    public static SceneObject Create(Transform canvas, string name, string text, float height, CaptionStyle style, bool top = false)
    {
        var edge = new Vector2(0.5f, top ? 1f : 0f);
        var rect = UiFactory.CreateElement(name, canvas, new Vector2(0f, height), style.Size, edge, edge);
        var panel = rect.SceneObject.AddComponent<Image>();
        panel.Sprite = style.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = style.PanelColor;
        panel.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Text", rect.Transform, text, style.FontSize, style.TextColor, Vector2.Zero, Vector2.Zero);
        UiFactory.Stretch(label.RectTransform);
        label.RaycastTarget = false;
        return rect.SceneObject;
    }
}
