/*
 * Hands out a GPU texture for each engine texture asked for, or plain white when there is none.
 * Get uploads on a miss, rewrites the pixels in place on a version change and records the frame,
 * which Evict compares to drop idle entries. White and SoftDot live outside the dictionary, so
 * eviction does not touch them and they last until Dispose.
 */
using Raylib_cs;
using EngineTexture = Weightless.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded on first use and again when their version changes; also
/// the renderer's own white and soft-dot textures. Rows go up as stored: row 0 is the bottom, as
/// GL's texture coordinates expect.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    const int EvictAfterFrames = 600;
    readonly Dictionary<EngineTexture, (RlTexture Texture, int Version, int LastUsed)> _textures = [];
    readonly List<EngineTexture> _evict = new(64); // no growth in a frame that evicts

    public GpuTextures()
    {
        White = Upload(Solid(1, 1));
        SoftDot = Upload(MakeSoftDot(32));
    }

    public RlTexture White { get; }

    /// <summary>A round dot with a soft edge: the default particle.</summary>
    public RlTexture SoftDot { get; }

    public RlTexture Get(EngineTexture? texture, int frame)
    {
        if (texture is null) return White;
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // The GPU texture keeps its id and the size of its first upload, so the new pixels
                // must have those dimensions.
                UploadPixels(entry.Texture, texture);
                // Smooth is read only here and in Upload, so a change to it takes effect once
                // Version changes too.
                ApplyFilter(entry.Texture, texture);
            }
            // Entries are value tuples, so the new version and frame must be stored back.
            _textures[texture] = (entry.Texture, texture.Version, frame);
            return entry.Texture;
        }
        var gpu = Upload(texture);
        _textures[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    static unsafe RlTexture Upload(EngineTexture texture)
    {
        uint id;
        // Pinning holds the managed array still while GL copies from it.
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        ApplyFilter(gpu, texture);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    static unsafe void UploadPixels(RlTexture gpu, EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(gpu, p);
    }

    static void ApplyFilter(RlTexture gpu, EngineTexture texture)
        => Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);

    static EngineTexture Solid(int w, int h)
    {
        var t = new EngineTexture(w, h);
        Array.Fill(t.Pixels, (byte)255);
        return t;
    }

    static EngineTexture MakeSoftDot(int size)
    {
        var t = new EngineTexture(size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The half-texel offset measures from texel centres and keeps the dot symmetric:
                // at size 32, x = 0 gives -0.96875 and x = 31 gives 0.96875.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha stays 1 out to about 0.545 of the radius, then falls to 0 at the rim.
                // Squaring it below softens the tail: d = 0.75 gives 0.55, stored as about 0.3.
                float a = Math.Clamp((1f - d) * 2.2f, 0f, 1f);
                t.SetPixel(x, y, new Weightless.Engine.Color(1f, 1f, 1f, a * a));
            }
        return t;
    }

    public void Evict(int frame)
    {
        _evict.Clear();
        foreach (var (tex, entry) in _textures)
            if (frame - entry.LastUsed > EvictAfterFrames) _evict.Add(tex);
        // If an evicted texture is asked for again, Get misses and uploads it afresh.
        foreach (var tex in _evict)
            if (_textures.Remove(tex, out var entry)) Raylib.UnloadTexture(entry.Texture);
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(SoftDot);
    }
}
