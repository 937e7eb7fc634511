using Raylib_cs;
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

    readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> _textures = [];
    // Mipmapped textures whose smaller levels are switched off: the quads drawn from them last
    // show each texel over more than a pixel, where trilinear filtering reads the full-size level
    // alone anyway, but still works out per pixel which level to read.
    readonly HashSet<uint> _fullSizeOnly = [];
    readonly RlTexture _white;

    public UiTextures()
    {
        var white = new EngineTexture(1, 1);
        Array.Fill(white.Pixels, (byte)255);
        _white = Upload(white);
    }

    /// <summary>
    /// The texture's GPU id, set to read its full-size level only when <paramref name="magnified"/>
    /// (every pixel drawn from it covers at most one texel) and its mipmaps otherwise. A change of
    /// setting first hands rlgl's queued draws to the driver, which reads the setting when it draws.
    /// </summary>
    public uint Get(EngineTexture? texture, bool magnified)
    {
        uint id = Resident(texture);
        if (texture is null || !_textures.TryGetValue(texture, out var entry) || entry.Texture.Mipmaps <= 1) return id;
        if (magnified == _fullSizeOnly.Contains(id)) return id;
        Rlgl.DrawRenderBatchActive();
        Rlgl.TextureParameters(id, MinFilter, magnified ? Linear : LinearMipmapLinear);
        if (magnified) _fullSizeOnly.Add(id);
        else _fullSizeOnly.Remove(id);
        return id;
    }

    // Uploaded, and again when the engine texture's version has moved on.
    uint Resident(EngineTexture? texture)
    {
        if (texture is null) return _white.Id;
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Texture.Id;
            _fullSizeOnly.Remove(entry.Texture.Id);
            Raylib.UnloadTexture(entry.Texture);
        }
        var gpu = Upload(texture);
        _textures[texture] = (gpu, texture.Version);
        return gpu.Id;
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
