namespace Weightless.Engine;

/// <summary>
/// One glyph of a font rasterised at one pixel size: how far the pen moves, where the glyph's box
/// sits from the pen (x to the right, y down from the top of the line) and its rectangle in the
/// atlas (pixels, bottom-left origin, as engine textures store rows). All in pixels.
/// </summary>
public readonly record struct UiGlyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, Rect AtlasRect);

/// <summary>
/// A font at one pixel size: glyph metrics and the atlas texture the glyphs are cut from (none
/// for a metrics-only font, which lays text out but draws nothing).
/// </summary>
public sealed class UiFont : Asset
{
    readonly UiGlyph[] _latin = new UiGlyph[256];
    readonly bool[] _hasLatin = new bool[256];
    readonly Dictionary<int, UiGlyph> _others = [];
    UiGlyph _fallback;

    public UiFont(int pixelSize, float lineHeight, Texture2D? atlas)
    {
        PixelSize = Math.Max(1, pixelSize);
        LineHeight = lineHeight > 0f ? lineHeight : PixelSize;
        Atlas = atlas;
        _fallback = new UiGlyph(PixelSize * 0.5f, 0f, 0f, 0f, 0f, default);
    }

    public int PixelSize { get; }

    /// <summary>Distance between the tops of two lines, pixels.</summary>
    public float LineHeight { get; }

    public Texture2D? Atlas { get; }

    public void SetGlyph(int codepoint, UiGlyph glyph)
    {
        if ((uint)codepoint < 256u)
        {
            _latin[codepoint] = glyph;
            _hasLatin[codepoint] = true;
        }
        else
        {
            _others[codepoint] = glyph;
        }
        if (codepoint == '?') _fallback = glyph;
    }

    /// <summary>The glyph for a character; a missing one shows as '?'.</summary>
    public UiGlyph Glyph(char c)
    {
        if (c < 256) return _hasLatin[c] ? _latin[c] : _fallback;
        return _others.TryGetValue(c, out var g) ? g : _fallback;
    }

    /// <summary>A font that only measures: every character advances <paramref name="advanceRatio"/> of the size (headless runs).</summary>
    public static UiFont Monospace(int pixelSize, float advanceRatio = 0.55f)
    {
        var font = new UiFont(pixelSize, pixelSize * 1.15f, null) { Name = $"monospace-{pixelSize}" };
        var glyph = new UiGlyph(pixelSize * advanceRatio, 0f, 0f, 0f, 0f, default);
        for (int c = 32; c < 256; c++) font.SetGlyph(c, glyph);
        return font;
    }
}

/// <summary>Fonts by pixel size; the desktop gives a TrueType one, headless runs the monospace estimate.</summary>
public interface IUiFontSource
{
    UiFont Get(int pixelSize);
}

/// <summary>The headless font source: <see cref="UiFont.Monospace"/> fonts, made once per size.</summary>
public sealed class MonospaceFontSource : IUiFontSource
{
    readonly Dictionary<int, UiFont> _fonts = [];

    public UiFont Get(int pixelSize)
    {
        if (!_fonts.TryGetValue(pixelSize, out var font)) _fonts[pixelSize] = font = UiFont.Monospace(pixelSize);
        return font;
    }
}
