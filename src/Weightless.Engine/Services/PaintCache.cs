using System.Buffers.Binary;
using System.Reflection;
using System.Text;

namespace Weightless.Engine;

/// <summary>
/// Keeps the pixels of textures painted by code in the user's cache folder, so a start after the
/// first reads them instead of painting them again. Entries are keyed by the painting assembly's
/// build (its module version id: any change to the art is a new build, so stale pictures are never
/// shown), the texture's name and its size. A missing, short or unreadable entry is painted afresh
/// and written again; a cache that cannot be written (a read-only home, say) just paints every time.
/// Each entry is written to a temporary file in the same folder and renamed into place, so
/// processes starting side by side never read half a picture; the cache only ever touches files
/// and folders it created.
/// </summary>
public sealed class PaintCache
{
    static readonly byte[] s_magic = "WLPC"u8.ToArray();
    const int HeaderSize = 12; // magic, width, height
    static readonly Lazy<PaintCache?> s_default = new(() => UserCache.Folder("paint", "PaintCache") is { } folder ? new PaintCache(folder) : null);

    readonly string _folder;

    public PaintCache(string folder) => _folder = folder;

    /// <summary>The cache in the user's cache folder (null where there is none); off when WEIGHTLESS_PAINT_CACHE is "0".</summary>
    public static PaintCache? Default => Environment.GetEnvironmentVariable("WEIGHTLESS_PAINT_CACHE") == "0" ? null : s_default.Value;

    /// <summary>
    /// The texture <paramref name="name"/> of this size as <paramref name="paint"/> paints it (the
    /// code of <paramref name="art"/>, whose name and build key the entry), from the cache when it
    /// holds this build's copy.
    /// </summary>
    public Texture2D GetOrPaint(Type art, string name, int width, int height, Func<Texture2D> paint)
    {
        string path = PathOf(art, name, width, height);
        if (TryRead(path, width, height) is { } cached)
        {
            cached.Name = name;
            cached.MarkChanged();
            return cached;
        }
        var texture = paint();
        if (texture.Width == width && texture.Height == height) TryWrite(path, texture);
        return texture;
    }

    /// <summary>Paints through <see cref="Default"/>, or just paints when there is no cache.</summary>
    public static Texture2D Paint(Type art, string name, int width, int height, Func<Texture2D> paint)
        => Default is { } cache ? cache.GetOrPaint(art, name, width, height, paint) : paint();

    string PathOf(Type art, string name, int width, int height)
    {
        var build = art.Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var file = new StringBuilder(name.Length + 48);
        foreach (char c in art.Name + "." + name) file.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        file.Append('-').Append(width).Append('x').Append(height).Append(".rgba");
        return Path.Combine(_folder, art.Assembly.GetName().Name ?? "art", build, file.ToString());
    }

    static Texture2D? TryRead(string path, int width, int height)
    {
        try
        {
            if (FileKinds.Of(path) != FileKind.Regular) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != HeaderSize + width * height * 4 || !bytes.AsSpan(0, 4).SequenceEqual(s_magic)
                || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != width || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != height)
                return null;
            var texture = new Texture2D(width, height);
            bytes.AsSpan(HeaderSize).CopyTo(texture.Pixels);
            return texture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryWrite(string path, Texture2D texture)
    {
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            var bytes = new byte[HeaderSize + texture.Pixels.Length];
            s_magic.CopyTo(bytes, 0);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), texture.Height);
            texture.Pixels.CopyTo(bytes, HeaderSize);
            temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            File.WriteAllBytes(temp, bytes);
            var kind = FileKinds.Of(path);
            if (kind is FileKind.Missing or FileKind.Regular) File.Move(temp, path, overwrite: true);
            else File.Delete(temp); // something that is not ours stands there: leave it be
            temp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No cache today; the picture is painted and shown all the same.
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
