/*
 * Gives cameras and image effects off-screen images to draw into and later sample. Get finds or
 * creates the target of an engine render texture and stamps it with the frame, and Evict disposes
 * those left unstamped too long. Scratch targets sit in a list by slot and stay until their size
 * changes or Dispose runs. Creating a target leaves the window's framebuffer bound, so ask for
 * targets before binding the one to draw into.
 */
using Raylib_cs;
using Weightless.Engine;
using RlTexture = Raylib_cs.Texture2D;

namespace Weightless.Desktop.Rendering;

/// <summary>An off-screen framebuffer with a colour texture and a depth texture that shaders can read.</summary>
internal sealed class GpuRenderTarget : IDisposable
{
    public GpuRenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        uint color = LoadColorTexture(width, height);
        Color = new RlTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // False asks for a texture instead of a renderbuffer, which shaders could not sample.
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Depth = new RlTexture { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Raylib.SetTextureFilter(Color, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Color, TextureWrap.Clamp);
        Rlgl.FramebufferAttach(Framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Completeness can be judged only once both images are attached; unbinding comes before
        // the throw so that a failure does not leave this framebuffer bound.
        bool complete = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"Off-screen framebuffer {width}x{height} is incomplete.");
    }

    /// <summary>
    /// Null data reserves storage without filling it, so the texels are undefined until something
    /// is cleared or drawn.
    /// </summary>
    static unsafe uint LoadColorTexture(int width, int height) => Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);

    public int Width { get; }
    public int Height { get; }
    public uint Framebuffer { get; }
    public RlTexture Color { get; }
    public RlTexture Depth { get; }
    public int LastUsedFrame { get; set; }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(Color.Id);
        Rlgl.UnloadTexture(Depth.Id);
    }
}

/// <summary>
/// Framebuffers for cameras' target textures (keyed by the engine's <see cref="RenderTexture"/>) and
/// the scratch images image effects ping-pong between. Unused ones are freed after a while.
/// </summary>
internal sealed class GpuRenderTargets : IDisposable
{
    const int EvictAfterFrames = 120;
    readonly Dictionary<RenderTexture, GpuRenderTarget> _targets = [];
    readonly List<GpuRenderTarget> _scratch = [];
    readonly List<RenderTexture> _evict = [];

    public GpuRenderTarget Get(RenderTexture texture, int frame)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = new GpuRenderTarget(texture.Width, texture.Height);
            _targets[texture] = target;
        }
        target.LastUsedFrame = frame;
        return target;
    }

    /// <summary>
    /// Neither creates a target nor refreshes LastUsedFrame, so a lookup does not postpone
    /// eviction; null when the texture has no target at the moment.
    /// </summary>
    public GpuRenderTarget? Find(RenderTexture texture) => _targets.GetValueOrDefault(texture);

    /// <summary>Scratch target <paramref name="slot"/> of at least this size (image effects use slots 0 and 1).</summary>
    public GpuRenderTarget Scratch(int slot, int width, int height, int frame)
    {
        while (_scratch.Count <= slot) _scratch.Add(new GpuRenderTarget(width, height));
        var t = _scratch[slot];
        // The size must match exactly: a 1280x720 slot asked for at 640x360 is disposed and
        // remade, which loses its image and invalidates references taken earlier.
        if (t.Width != width || t.Height != height)
        {
            t.Dispose();
            t = _scratch[slot] = new GpuRenderTarget(width, height);
        }
        t.LastUsedFrame = frame;
        return t;
    }

    public void Evict(int frame)
    {
        _evict.Clear();
        // A target last used in frame 100 survives frame 220 and goes in frame 221. Keys are
        // collected first so the dictionary is not changed while it is enumerated.
        foreach (var (tex, target) in _targets)
            if (frame - target.LastUsedFrame > EvictAfterFrames) _evict.Add(tex);
        foreach (var tex in _evict)
            if (_targets.Remove(tex, out var target)) target.Dispose();
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) t.Dispose();
        foreach (var t in _scratch) t.Dispose();
        _targets.Clear();
        _scratch.Clear();
    }
}
