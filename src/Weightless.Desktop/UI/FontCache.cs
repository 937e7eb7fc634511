using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Weightless.Engine;
using EngineTexture = Weightless.Engine.Texture2D;

namespace Weightless.Desktop.UI;

/// <summary>
/// Keeps the label fonts rasterised at start (an atlas and glyph metrics per pixel size) in the
/// paint cache, so a start after the first reads them instead of rasterising the font again. An
/// entry is keyed by the font file (its name, length and last write), the pixel size and this
/// build; one that is missing, short or damaged in any way is rasterised afresh and written again.
/// </summary>
internal sealed class FontCache(BuildCache files)
{
    static readonly byte[] s_magic = "WLFA"u8.ToArray();
    const int Version = 1;
    const int HeaderSize = 28; // magic, version, pixel size, line height, atlas width, height, glyph count
    const int GlyphSize = 44;  // codepoint, advance, offset x, y, width, height, atlas x, y, width, height
    const int MaxAtlasSide = 8192;
    const int MaxGlyphs = 1 << 16;

    static readonly Lazy<FontCache?> s_default = new(() => UserCache.Folder("paint", "PaintCache") is { } folder ? new FontCache(new BuildCache(folder)) : null);

    /// <summary>The cache beside the paint cache (null where there is none); off with it when WEIGHTLESS_PAINT_CACHE is "0".</summary>
    public static FontCache? Default => Environment.GetEnvironmentVariable("WEIGHTLESS_PAINT_CACHE") == "0" ? null : s_default.Value;

    /// <summary>The font kept for <paramref name="fontPath"/> at <paramref name="pixelSize"/>, or null.</summary>
    public UiFont? Read(string fontPath, int pixelSize, string name)
        => EntryOf(fontPath, pixelSize) is { } entry ? Decode(files.Read(typeof(FontCache), entry), pixelSize, name) : null;

    /// <summary>Keeps <paramref name="font"/> (made with these glyphs) for later starts; best-effort.</summary>
    public void Write(string fontPath, UiFont font, IReadOnlyList<(int Codepoint, UiGlyph Glyph)> glyphs)
    {
        if (font.Atlas is null || EntryOf(fontPath, font.PixelSize) is not { } entry) return;
        files.Write(typeof(FontCache), entry, Encode(font, glyphs));
    }

    static string? EntryOf(string fontPath, int pixelSize)
    {
        try
        {
            var file = new FileInfo(fontPath);
            if (!file.Exists) return null;
            string key = $"{file.Name}-{file.Length}-{file.LastWriteTimeUtc.Ticks}-{pixelSize}";
            return BuildCache.EntryName(typeof(FontCache), key, ".font");
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            return null;
        }
    }

    internal static byte[] Encode(UiFont font, IReadOnlyList<(int Codepoint, UiGlyph Glyph)> glyphs)
    {
        var atlas = font.Atlas!;
        var bytes = new byte[HeaderSize + glyphs.Count * GlyphSize + atlas.Width * atlas.Height];
        var span = bytes.AsSpan();
        s_magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], font.PixelSize);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], font.LineHeight);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], atlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], atlas.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], glyphs.Count);
        int at = HeaderSize;
        foreach (var (codepoint, g) in glyphs)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], codepoint);
            float[] values = [g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height, g.AtlasRect.X, g.AtlasRect.Y, g.AtlasRect.Width, g.AtlasRect.Height];
            for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4 + i * 4)..], values[i]);
            at += GlyphSize;
        }
        // The atlas is white glyph shapes in alpha: its alpha is all there is to keep.
        var px = atlas.Pixels;
        for (int i = 0; i < atlas.Width * atlas.Height; i++) bytes[at + i] = px[i * 4 + 3];
        return bytes;
    }

    internal static UiFont? Decode(byte[]? bytes, int pixelSize, string name)
    {
        if (bytes is null || bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(s_magic)) return null;
        var span = bytes.AsSpan();
        if (BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Version || BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != pixelSize) return null;
        float lineHeight = BinaryPrimitives.ReadSingleLittleEndian(span[12..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(span[16..]), height = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        if (width is <= 0 or > MaxAtlasSide || height is <= 0 or > MaxAtlasSide || count is < 0 or > MaxGlyphs
            || !float.IsFinite(lineHeight) || bytes.Length != HeaderSize + (long)count * GlyphSize + (long)width * height)
            return null;

        var atlas = new EngineTexture(width, height) { Name = name, Smooth = true };
        var font = new UiFont(pixelSize, lineHeight, atlas) { Name = name };
        int at = HeaderSize;
        Span<float> v = stackalloc float[9];
        for (int n = 0; n < count; n++, at += GlyphSize)
        {
            int codepoint = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            for (int i = 0; i < v.Length; i++)
            {
                v[i] = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 4 + i * 4)..]);
                if (!float.IsFinite(v[i])) return null;
            }
            if (codepoint < 0) return null;
            font.SetGlyph(codepoint, new UiGlyph(v[0], v[1], v[2], v[3], v[4], new Rect(v[5], v[6], v[7], v[8])));
        }
        // White texels with the kept alpha, a texel (four bytes) at a time.
        var texels = MemoryMarshal.Cast<byte, uint>(atlas.Pixels.AsSpan());
        var alpha = span.Slice(at, width * height);
        uint white = BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u;
        int alphaShift = BitConverter.IsLittleEndian ? 24 : 0;
        for (int i = 0; i < alpha.Length; i++) texels[i] = white | (uint)alpha[i] << alphaShift;
        atlas.MarkChanged();
        return font;
    }
}
