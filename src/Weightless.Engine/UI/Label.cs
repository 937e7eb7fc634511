using System.Numerics;

namespace Weightless.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: a string drawn in the rectangle at <see cref="FontSize"/> canvas units, aligned by
/// <see cref="Alignment"/>, wrapped at spaces when <see cref="WordWrap"/> is on. The font is
/// rasterised at the size the text covers on screen, so it stays crisp at any window size.
/// </summary>
public sealed class Label : Graphic
{
    public string Text = "";
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public float LineSpacing = 1f;
    public bool WordWrap = true;

    public Label() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The width the text needs on one line (or its longest line), canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var font = FontFor(out float unitsPerPixel);
            return TextLayout.Measure(font, Text, float.PositiveInfinity, wrap: false, out _) * unitsPerPixel;
        }
    }

    /// <summary>The height the text needs in the current width, canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var font = FontFor(out float unitsPerPixel);
            float width = RectTransform.Rect.Width / unitsPerPixel;
            TextLayout.Measure(font, Text, width, WordWrap, out int lines);
            return lines * font.LineHeight * LineSpacing * unitsPerPixel;
        }
    }

    UiFont FontFor(out float unitsPerPixel)
    {
        var canvas = Canvas;
        var registry = World.GetSystem<CanvasRegistry>();
        float ppu = canvas is null ? 1f : CanvasRegistry.PixelsPerUnitAt(canvas, Transform);
        return PickFont(registry.Fonts, ppu, out unitsPerPixel);
    }

    UiFont PickFont(IUiFontSource fonts, float pixelsPerUnit, out float unitsPerPixel)
    {
        int size = Math.Max(1, FontSize);
        int pixels = Math.Clamp((int)MathF.Round(size * pixelsPerUnit), 4, 512);
        var font = fonts.Get(pixels);
        unitsPerPixel = size / (float)font.PixelSize;
        return font;
    }

    protected internal override void Populate(UiMesh mesh, in UiDrawContext context)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var font = PickFont(context.Fonts, context.PixelsPerUnit, out float k);
        if (font.Atlas is null) return;
        var color = DrawColor;
        color = color with { A = color.A * context.Alpha };
        var rect = RectTransform.Rect;
        float maxWidth = rect.Width / k;
        float lineHeight = font.LineHeight * LineSpacing;
        TextLayout.Measure(font, Text, maxWidth, WordWrap, out int lineCount);
        float total = lineCount * lineHeight * k;

        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.Y + total,
        };
        var atlasSize = new Vector2(font.Atlas.Width, font.Atlas.Height);
        int start = 0, line = 0;
        while (start <= Text.Length && line < lineCount)
        {
            int end = TextLayout.NextLine(font, Text, start, maxWidth, WordWrap, out int next, out float width);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - width * k * 0.5f,
                _ => rect.XMax - width * k,
            };
            float lineTop = top - line * lineHeight * k;
            float pen = 0f;
            for (int i = start; i < end; i++)
            {
                var g = font.Glyph(Text[i]);
                if (g.Width > 0f && g.Height > 0f)
                {
                    var min = new Vector2(x + (pen + g.OffsetX) * k, lineTop - (g.OffsetY + g.Height) * k);
                    var max = min + new Vector2(g.Width * k, g.Height * k);
                    mesh.AddQuad(font.Atlas, min, max, g.AtlasRect.Min / atlasSize, g.AtlasRect.Max / atlasSize, color, snap: true);
                }
                pen += g.Advance;
            }
            line++;
            if (next <= start) break;
            start = next;
        }
    }
}

/// <summary>Line breaking and measuring for labels, in font pixels; allocation free.</summary>
public static class TextLayout
{
    /// <summary>
    /// The line that starts at <paramref name="start"/>: returns the index after its last drawn
    /// character; <paramref name="next"/> is where the following line starts; <paramref name="width"/> its width.
    /// </summary>
    public static int NextLine(UiFont font, string text, int start, float maxWidth, bool wrap, out int next, out float width)
    {
        float x = 0f, widthAtSpace = 0f;
        int lastSpace = -1;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                next = i + 1;
                width = x;
                return i;
            }
            if (c == '\r') continue;
            float advance = font.Glyph(c).Advance;
            if (wrap && i > start && c != ' ' && x + advance > maxWidth)
            {
                if (lastSpace >= start)
                {
                    next = lastSpace + 1;
                    width = widthAtSpace;
                    return lastSpace;
                }
                next = i;
                width = x;
                return i;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = x;
            }
            x += advance;
        }
        next = text.Length + 1;
        width = x;
        return text.Length;
    }

    /// <summary>The widest line's width and the number of lines.</summary>
    public static float Measure(UiFont font, string text, float maxWidth, bool wrap, out int lines)
    {
        lines = 0;
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            NextLine(font, text, start, maxWidth, wrap, out int next, out float width);
            lines++;
            widest = MathF.Max(widest, width);
            if (next <= start) break;
            start = next;
        }
        return widest;
    }
}
