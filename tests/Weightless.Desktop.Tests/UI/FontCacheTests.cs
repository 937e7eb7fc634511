using Weightless.Desktop.UI;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.UI;

/// <summary>
/// Label fonts kept between starts: an entry gives back the very font that was rasterised (atlas
/// and metrics), belongs to one font file and one size, and a damaged one is never used.
/// </summary>
public sealed class FontCacheTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so each gets a directory of its own and no entry
    /// leaks from one test into another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("weightless-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (UiFont Font, List<(int, UiGlyph)> Glyphs) SampleFont(int pixelSize)
    {
        var atlas = new Weightless.Engine.Texture2D(8, 4);
        for (int i = 0; i < atlas.Pixels.Length; i += 4)
        {
            atlas.Pixels[i] = atlas.Pixels[i + 1] = atlas.Pixels[i + 2] = 255;
            // The cast keeps the low byte, so 40 * 7 = 280 becomes 24. The 32 texels all get
            // different alphas, so a shifted or swapped atlas would show in the comparison.
            atlas.Pixels[i + 3] = (byte)(i * 7);
        }
        var font = new UiFont(pixelSize, pixelSize * 1.2f, atlas);
        var glyphs = new List<(int, UiGlyph)>
        {
            ('A', new UiGlyph(9.5f, 0.25f, 3f, 8f, 11f, new Rect(0, 0, 4, 4))),
            ('?', new UiGlyph(7f, 1f, 2.5f, 6f, 10f, new Rect(4, 0, 4, 4))),
            (0xE9, new UiGlyph(8f, 0f, 1f, 7f, 12f, new Rect(2, 1, 3, 3))),
        };
        foreach (var (c, g) in glyphs) font.SetGlyph(c, g);
        return (font, glyphs);
    }

    /// <summary>
    /// Rewrites the same path on each call, which lets a test change the font file under an entry
    /// already kept.
    /// </summary>
    string FontFile(string contents = "not really a font")
    {
        var path = Path.Combine(_dir, "Label.ttf");
        File.WriteAllText(path, contents);
        return path;
    }

    [Fact]
    public void A_kept_font_comes_back_as_rasterised_and_the_fonts_read_it_without_rasterising()
    {
        var cache = new FontCache(new BuildCache(Path.Combine(_dir, "cache")));
        var path = FontFile();
        var (font, glyphs) = SampleFont(24);
        cache.Write(path, font, glyphs);

        // A hit never reaches the rasteriser, which would need a window here.
        var kept = new TrueTypeFonts(new DebugLog(), path, cache).Get(24);
        Assert.Equal(24, kept.PixelSize);
        Assert.Equal(font.LineHeight, kept.LineHeight);
        Assert.Equal(font.Atlas!.Pixels, kept.Atlas!.Pixels);
        Assert.Equal((8, 4), (kept.Atlas.Width, kept.Atlas.Height));
        foreach (var c in new[] { 'A', '?', '\u00E9', 'z' }) Assert.Equal(font.Glyph(c), kept.Glyph(c)); // 'z': the same fallback
    }

    [Fact]
    public void An_entry_belongs_to_its_font_file_and_size()
    {
        var cache = new FontCache(new BuildCache(Path.Combine(_dir, "cache")));
        var path = FontFile();
        var (font, glyphs) = SampleFont(24);
        cache.Write(path, font, glyphs);
        // Shows that the entry can be read at all, so the nulls below come from the mismatch and
        // not from a failed write.
        Assert.NotNull(cache.Read(path, 24, "label-24"));

        Assert.Null(cache.Read(path, 31, "label-31"));
        Assert.Null(cache.Read(Path.Combine(_dir, "missing.ttf"), 24, "missing-24"));
        // The text grows from 17 to 29 bytes, so the change shows even if the two write times were
        // equal.
        FontFile("a font that was updated since"); // another length and write time
        Assert.Null(cache.Read(path, 24, "label-24"));
    }

    [Fact]
    public void A_damaged_entry_is_refused()
    {
        var (font, glyphs) = SampleFont(24);
        var good = FontCache.Encode(font, glyphs);
        Assert.NotNull(FontCache.Decode(good, 24, "label"));

        // Damages a fresh clone each time, so every case differs from the good bytes in one way
        // only.
        byte[] With(Action<byte[]> damage)
        {
            var copy = (byte[])good.Clone();
            damage(copy);
            return copy;
        }
        // The offsets follow the encoded layout: magic at 0, version at 4, pixel size at 8, an
        // atlas side at 16, glyph count at 24, and the first glyph from 28, its codepoint before
        // its metrics. A change to that layout must move them too.
        var damaged = new (string What, byte[] Bytes)[]
        {
            ("empty", []),
            ("cut short", good[..^1]),
            ("one byte more", [.. good, 0]),
            ("another magic", With(b => b[0] = (byte)'X')),
            ("another version", With(b => b[4] = 99)),
            ("another size", With(b => b[8] = 25)),
            ("a huge atlas", With(b => BitConverter.TryWriteBytes(b.AsSpan(16), 1 << 20))),
            ("a negative glyph count", With(b => BitConverter.TryWriteBytes(b.AsSpan(24), -1))),
            ("a metric that is not a number", With(b => BitConverter.TryWriteBytes(b.AsSpan(28 + 4), float.NaN))),
            ("a negative codepoint", With(b => BitConverter.TryWriteBytes(b.AsSpan(28), -5))),
        };
        foreach (var (what, bytes) in damaged) Assert.True(FontCache.Decode(bytes, 24, "label") is null, what);
    }
}
