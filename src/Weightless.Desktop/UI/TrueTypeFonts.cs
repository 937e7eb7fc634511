using Raylib_cs;
using Weightless.Engine;
using EngineTexture = Weightless.Engine.Texture2D;

namespace Weightless.Desktop.UI;

/// <summary>
/// Label fonts for the window: a TrueType font found on the system, rasterised by Raylib at each
/// pixel size a label asks for (Latin-1), its atlas copied into an engine texture and kept in the
/// <see cref="FontCache"/> for later starts. Without a TrueType font, Raylib's built-in bitmap font
/// is used, scaled.
/// </summary>
internal sealed class TrueTypeFonts : IUiFontSource
{
    static readonly string[] s_candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    static readonly int[] s_codepoints = MakeCodepoints();

    readonly Dictionary<int, UiFont> _fonts = [];
    readonly DebugLog _log;
    readonly FontCache? _cache;
    UiFont? _builtIn;

    public TrueTypeFonts(DebugLog log, string? path = null) : this(log, path, FontCache.Default) { }

    internal TrueTypeFonts(DebugLog log, string? path, FontCache? cache)
    {
        _log = log;
        _cache = cache;
        FontPath = path ?? FindSystemFont();
        if (FontPath is null) log.Warning("No TrueType font found; labels use the built-in font");
    }

    /// <summary>WEIGHTLESS_UI_FONT when it names a file, else the first of the usual system fonts that exists.</summary>
    static string? FindSystemFont()
    {
        var chosen = Environment.GetEnvironmentVariable("WEIGHTLESS_UI_FONT");
        if (!string.IsNullOrEmpty(chosen) && File.Exists(chosen)) return chosen;
        return Array.Find(s_candidates, File.Exists);
    }

    /// <summary>The TrueType file in use, or null for the built-in font.</summary>
    public string? FontPath { get; }

    public UiFont Get(int pixelSize)
    {
        if (_fonts.TryGetValue(pixelSize, out var font)) return font;
        font = FontPath is null ? BuiltIn(pixelSize) : Load(FontPath, pixelSize) ?? BuiltIn(pixelSize);
        _fonts[pixelSize] = font;
        return font;
    }

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        return [.. list];
    }

    unsafe UiFont? Load(string path, int pixelSize)
    {
        string name = $"{Path.GetFileNameWithoutExtension(path)}-{pixelSize}";
        if (_cache?.Read(path, pixelSize, name) is { } kept) return kept;
        var rl = Raylib.LoadFontEx(path, pixelSize, s_codepoints, s_codepoints.Length);
        if (!Raylib.IsFontValid(rl) || rl.GlyphCount == 0)
        {
            _log.Warning($"Font {path} did not load at {pixelSize} px");
            return null;
        }
        try
        {
            var glyphs = new List<(int, UiGlyph)>(rl.GlyphCount);
            var font = Convert(rl, pixelSize, 1f, name, glyphs: glyphs);
            _cache?.Write(path, font, glyphs);
            return font;
        }
        finally
        {
            Raylib.UnloadFont(rl);
        }
    }

    // The built-in font is a small bitmap; its metrics scale to the asked size.
    UiFont BuiltIn(int pixelSize)
    {
        _builtIn ??= ConvertDefault();
        var baseFont = _builtIn;
        var source = Raylib.GetFontDefault();
        return Convert(source, pixelSize, pixelSize / (float)source.BaseSize, $"builtin-{pixelSize}", baseFont.Atlas);
    }

    UiFont ConvertDefault()
    {
        var source = Raylib.GetFontDefault();
        return Convert(source, source.BaseSize, 1f, "builtin");
    }

    static unsafe UiFont Convert(Font rl, int pixelSize, float scale, string name, EngineTexture? sharedAtlas = null, List<(int, UiGlyph)>? glyphs = null)
    {
        var atlas = sharedAtlas ?? CopyAtlas(rl.Texture, name);
        var font = new UiFont(pixelSize, rl.BaseSize * scale, atlas) { Name = name };
        for (int i = 0; i < rl.GlyphCount; i++)
        {
            var g = rl.Glyphs[i];
            var r = rl.Recs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            // Raylib's rectangles count rows from the top; engine textures from the bottom.
            var atlasRect = new Rect(r.X, atlas.Height - (r.Y + r.Height), r.Width, r.Height);
            var glyph = new UiGlyph(advance * scale, g.OffsetX * scale, g.OffsetY * scale, r.Width * scale, r.Height * scale, atlasRect);
            font.SetGlyph(g.Value, glyph);
            glyphs?.Add((g.Value, glyph));
        }
        return font;
    }

    static unsafe EngineTexture CopyAtlas(Raylib_cs.Texture2D texture, string name)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var result = new EngineTexture(image.Width, image.Height) { Name = name, Smooth = true };
        int stride = image.Width * 4;
        var src = (byte*)image.Data;
        for (int row = 0; row < image.Height; row++)
            new ReadOnlySpan<byte>(src + (image.Height - 1 - row) * stride, stride).CopyTo(result.Pixels.AsSpan(row * stride));
        Raylib.UnloadImage(image);
        // Glyphs are white shapes in alpha; keep the colour white so filtering never darkens edges.
        var px = result.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = px[i + 1] = px[i + 2] = 255;
        }
        result.MarkChanged();
        return result;
    }
}
