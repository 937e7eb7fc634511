using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineTexture = Weightless.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Weightless.Desktop.UI;

/// <summary>
/// The UI's textures on the GPU, with mipmaps and trilinear filtering so sprites and glyphs stay
/// smooth when a small window shows them smaller than drawn. Uploaded on first use and again when
/// an engine texture's version changes; the smaller levels are worked out here (<see cref="MipChain"/>)
/// rather than by the driver, and left out while what is drawn shows none of them (<see cref="TexelFootprint"/>).
/// </summary>
internal sealed class UiTextures : IDisposable
{
    const int MinFilter = 0x2801, Linear = 0x2601, LinearMipmapLinear = 0x2703;

    sealed class Entry(RlTexture texture, int version)
    {
        public readonly RlTexture Texture = texture;
        public readonly int Version = version;
        // Mipmapped, with its smaller levels switched off: the quads drawn from it last show each
        // texel over more than a pixel, where trilinear filtering reads the full-size level alone
        // anyway, but still works out per pixel which level to read.
        public bool FullSizeOnly;
    }

    readonly Dictionary<EngineTexture, Entry> _textures = [];
    readonly RlTexture _white;

    public UiTextures()
    {
        var white = new EngineTexture(1, 1);
        Array.Fill(white.Pixels, (byte)255);
        _white = Upload(white);
    }

    /// <summary>
    /// The GPU id of the texture the <paramref name="quads"/> (placed in pixels by
    /// <paramref name="toPixels"/>) are drawn from: a mipmapped one set to read its full-size level
    /// alone when they all show it larger than it is (<see cref="TexelFootprint"/>), its mipmaps
    /// otherwise. A change of setting first hands rlgl's queued draws to the driver, which reads
    /// the setting when it draws.
    /// </summary>
    public uint Get(EngineTexture? texture, ReadOnlySpan<UiVertex> quads, in Matrix4x4 toPixels)
    {
        if (texture is null) return _white.Id;
        var entry = Resident(texture);
        uint id = entry.Texture.Id;
        if (entry.Texture.Mipmaps <= 1) return id;
        bool magnified = TexelFootprint.Magnified(quads, texture.Width, texture.Height, toPixels);
        if (magnified == entry.FullSizeOnly) return id;
        Rlgl.DrawRenderBatchActive();
        Rlgl.TextureParameters(id, MinFilter, magnified ? Linear : LinearMipmapLinear);
        entry.FullSizeOnly = magnified;
        return id;
    }

    // Uploaded, and again when the engine texture's version has moved on.
    Entry Resident(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry;
            Raylib.UnloadTexture(entry.Texture);
        }
        entry = new Entry(Upload(texture), texture.Version);
        _textures[texture] = entry;
        return entry;
    }

    static unsafe RlTexture Upload(EngineTexture texture)
    {
        bool mipmapped = texture.Width > 1 && texture.Height > 1 && texture.Smooth;
        int levels = 1;
        var chain = mipmapped ? MipChain.Build(texture.Pixels, texture.Width, texture.Height, out levels) : null;
        if (chain is null) levels = 1;
        uint id;
        fixed (byte* p = chain ?? texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
        var gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (mipmapped)
        {
            if (chain is null) Raylib.GenTextureMipmaps(ref gpu); // a size that does not halve evenly: the driver resamples it
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
        Raylib.UnloadTexture(_white);
    }
}
