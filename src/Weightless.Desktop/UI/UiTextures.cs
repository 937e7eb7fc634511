using Raylib_cs;
using EngineTexture = Weightless.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Weightless.Desktop.UI;

/// <summary>
/// The UI's textures on the GPU, with mipmaps and trilinear filtering so sprites and glyphs stay
/// smooth when a small window shows them smaller than drawn. Uploaded on first use and again when
/// an engine texture's version changes.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> _textures = [];
    readonly RlTexture _white;

    public UiTextures()
    {
        var white = new EngineTexture(1, 1);
        Array.Fill(white.Pixels, (byte)255);
        _white = Upload(white);
    }

    public uint Get(EngineTexture? texture)
    {
        if (texture is null) return _white.Id;
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Texture.Id;
            Raylib.UnloadTexture(entry.Texture);
        }
        var gpu = Upload(texture);
        _textures[texture] = (gpu, texture.Version);
        return gpu.Id;
    }

    static unsafe RlTexture Upload(EngineTexture texture)
    {
        uint id;
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture.Width > 1 && texture.Height > 1 && texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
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
