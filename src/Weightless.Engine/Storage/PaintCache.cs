using System.Buffers.Binary;

namespace Weightless.Engine;

/// <summary>
/// Keeps the pixels of textures painted by code in the user's cache folder, so a start after the
/// first reads them instead of painting them again. Entries live in a <see cref="BuildCache"/>
/// under the painting assembly's build, keyed by the texture's name and its size. A missing, short
/// or unreadable entry is painted afresh and written again; a cache that cannot be written (a
/// read-only home, say) just paints every time.
/// </summary>
public sealed class PaintCache
{
    static readonly byte[] s_magic = "WLPC"u8.ToArray();
    const int HeaderSize = 12; // magic, width, height
    static readonly Lazy<PaintCache?> s_default = new(() => UserCache.Folder("paint", "PaintCache") is { } folder ? new PaintCache(folder) : null);

    readonly BuildCache _files;

    public PaintCache(string folder) => _files = new BuildCache(folder);

    /// <summary>The cache in the user's cache folder (null where there is none); off when WEIGHTLESS_PAINT_CACHE is "0".</summary>
    public static PaintCache? Default => Environment.GetEnvironmentVariable("WEIGHTLESS_PAINT_CACHE") == "0" ? null : s_default.Value;

    /// <summary>
    /// The texture <paramref name="name"/> of this size as <paramref name="paint"/> paints it (the
    /// code of <paramref name="art"/>, whose name and build key the entry), from the cache when it
    /// holds this build's copy.
    /// </summary>
    public Texture2D GetOrPaint(Type art, string name, int width, int height, Func<Texture2D> paint)
    {
        string entry = BuildCache.EntryName(art, name, $"-{width}x{height}.rgba");
        if (Decode(_files.Read(art, entry), width, height) is { } cached)
        {
            cached.Name = name;
            cached.MarkChanged();
            return cached;
        }
        var texture = paint();
        if (texture.Width == width && texture.Height == height) _files.Write(art, entry, Encode(texture));
        return texture;
    }

    /// <summary>Paints through <see cref="Default"/>, or just paints when there is no cache.</summary>
    public static Texture2D Paint(Type art, string name, int width, int height, Func<Texture2D> paint)
        => Default is { } cache ? cache.GetOrPaint(art, name, width, height, paint) : paint();

    static Texture2D? Decode(byte[]? bytes, int width, int height)
    {
        if (bytes is null || bytes.Length != HeaderSize + width * height * 4 || !bytes.AsSpan(0, 4).SequenceEqual(s_magic)
            || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != width || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != height)
            return null;
        var texture = new Texture2D(width, height);
        bytes.AsSpan(HeaderSize).CopyTo(texture.Pixels);
        return texture;
    }

    static byte[] Encode(Texture2D texture)
    {
        var bytes = new byte[HeaderSize + texture.Pixels.Length];
        s_magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), texture.Height);
        texture.Pixels.CopyTo(bytes, HeaderSize);
        return bytes;
    }
}
