using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// What a camera's static layer (its clear, sky and static batches) looks like depends on, and
/// nothing else: when two frames have equal keys they draw the same layer to the pixel.
/// Versions only ever grow, so their sums change whenever any of them does.
/// </summary>
internal readonly record struct StaticLayerKey(
    int BatchesVersion,
    long TextureVersions,
    Matrix4x4 View,
    Matrix4x4 Projection,
    int X, int Y, int Width, int Height,
    int ScreenWidth, int ScreenHeight,
    CameraClearFlags ClearFlags,
    Color Background,
    int CullingMask,
    Material? Sky,
    int SkyVersion,
    Vector3 SunDirection,
    Color SunColor,
    Color Ambient,
    Color Rim,
    bool Fog,
    Color FogColor,
    FogMode FogMode,
    Vector4 FogShape)
{
    public static StaticLayerKey Of(Camera camera, RenderSettings s, StaticBatches batches, int x, int y, int width, int height, int screenWidth, int screenHeight)
    {
        long textures = 0;
        var merged = batches.Batches;
        for (int i = 0; i < merged.Count; i++) textures += merged[i].Material.MainTexture?.Version ?? 0;
        var sky = camera.ClearFlags == CameraClearFlags.Skybox ? s.Skybox : null;
        if (sky?.MainTexture is { } panorama) textures += panorama.Version;
        return new StaticLayerKey(
            batches.Version, textures, camera.ViewMatrix, camera.ProjectionMatrix,
            x, y, width, height, screenWidth, screenHeight,
            camera.ClearFlags, camera.BackgroundColor, camera.CullingMask,
            sky, sky?.Version ?? 0,
            s.SunDirection, s.SunColor, s.AmbientLight, s.RimColor,
            s.Fog, s.FogColor, s.FogMode, new Vector4(s.FogDensity, s.FogStartDistance, s.FogEndDistance, 0f));
    }
}

/// <summary>
/// Keeps a copy of each window camera's static layer, colour and depth (no stencil: nothing uses it), so a steady frame copies
/// it back instead of drawing the cabin again. The layer is drawn in the window as always and
/// copied out (drawing it straight into an off-screen target would round some pixels differently);
/// it is copied out only once its key has held for two frames, so a moving camera costs no copies.
/// A key that differs from the copy's, or a window of another size, draws the layer afresh.
/// If the driver refuses the copies, the cache switches itself off and every frame draws in full.
/// </summary>
internal sealed class StaticLayerCache(DebugLog log) : IDisposable
{
    const int ForgetAfterFrames = 120;

    sealed class Layer
    {
        public uint Framebuffer, Color, Depth;
        public int Width, Height;
        public StaticLayerKey Copied;
        public bool HasCopy;
        public StaticLayerKey LastDrawn;
        public bool HasLastDrawn;
        public int LastUsedFrame;
    }

    readonly Dictionary<Camera, Layer> _layers = [];
    readonly List<Camera> _forget = [];
    bool _refused;

    /// <summary>Off draws every layer fresh each frame (for comparisons).</summary>
    public bool Enabled { get; set; } = true;

    public bool Usable => Enabled && !_refused && GlNative.Available;

    /// <summary>
    /// Copies the camera's layer back into the window when it is still what this key draws, its
    /// colour over the whole rectangle and its depth over <paramref name="depthArea"/> (window
    /// pixels from the bottom-left; none when it is empty); false when the layer must be drawn.
    /// </summary>
    public bool TryRestore(Camera camera, in StaticLayerKey key, int frame, (int X, int Y, int Width, int Height) depthArea)
    {
        if (!_layers.TryGetValue(camera, out var layer)) return false;
        layer.LastUsedFrame = frame;
        if (!layer.HasCopy || layer.Copied != key) return false;
        GlState.Flush();
        GlNative.BindFramebuffer(GlNative.ReadFramebuffer, layer.Framebuffer);
        GlNative.BindFramebuffer(GlNative.DrawFramebuffer, 0);
        Blit((key.X, key.Y, key.Width, key.Height), key, GlNative.ColorBufferBit);
        Blit(depthArea, key, GlNative.DepthBufferBit);
        GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
        GlNative.Flush();
        return true;
    }

    /// <summary>Tells the cache the layer for this key was just drawn in the window; copies it out when the key is steady.</summary>
    public void Drawn(Camera camera, in StaticLayerKey key, int frame)
    {
        if (!_layers.TryGetValue(camera, out var layer))
        {
            layer = new Layer();
            _layers[camera] = layer;
        }
        layer.LastUsedFrame = frame;
        bool steady = Steady(layer, key);
        layer.LastDrawn = key;
        layer.HasLastDrawn = true;
        layer.HasCopy = false;
        if (!steady) return;

        if (!Allocate(layer, key.ScreenWidth, key.ScreenHeight)) return;
        GlState.Flush();
        GlNative.TakeErrors(); // start clean: only this copy's errors count
        GlNative.BindFramebuffer(GlNative.ReadFramebuffer, 0);
        GlNative.BindFramebuffer(GlNative.DrawFramebuffer, layer.Framebuffer);
        Blit((key.X, key.Y, key.Width, key.Height), key, GlNative.ColorBufferBit | GlNative.DepthBufferBit);
        GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
        int error = GlNative.TakeErrors();
        if (error != 0)
        {
            Refuse($"copying the window's colour and depth failed (GL error 0x{error:X})");
            return;
        }
        layer.Copied = key;
        layer.HasCopy = true;
    }

    /// <summary>True when drawing the layer for this key now would copy it out (<see cref="Drawn"/>): the key has held since the last frame.</summary>
    public bool CopiesWhenDrawn(Camera camera, in StaticLayerKey key)
        => Usable && _layers.TryGetValue(camera, out var layer) && Steady(layer, key);

    static bool Steady(Layer layer, in StaticLayerKey key) => layer.HasLastDrawn && layer.LastDrawn == key;

    /// <summary>Copies <paramref name="mask"/>'s buffers over a rectangle (window pixels from the bottom-left), inside the window only.</summary>
    static void Blit((int X, int Y, int Width, int Height) rect, in StaticLayerKey key, uint mask)
    {
        // The scissor box (the camera's rectangle) clips the same way.
        int x0 = Math.Clamp(rect.X, 0, key.ScreenWidth), y0 = Math.Clamp(rect.Y, 0, key.ScreenHeight);
        int x1 = Math.Clamp(rect.X + rect.Width, 0, key.ScreenWidth), y1 = Math.Clamp(rect.Y + rect.Height, 0, key.ScreenHeight);
        if (x1 <= x0 || y1 <= y0) return;
        // Colour and depth only: nothing draws with the stencil, and copying it as well makes Mesa's
        // software driver take a path that, at 1080 x 1920, costs more than twice the rest of the copy.
        GlNative.BlitFramebuffer(x0, y0, x1 - x0, y1 - y0, mask);
    }

    bool Allocate(Layer layer, int width, int height)
    {
        if (layer.Framebuffer != 0 && layer.Width == width && layer.Height == height) return true;
        Free(layer);
        layer.Framebuffer = GlNative.CreateFramebuffer();
        GlNative.BindFramebuffer(GlNative.Framebuffer, layer.Framebuffer);
        // The window's own formats, so the copies are exact both ways.
        layer.Color = GlNative.CreateRenderbuffer(GlNative.Rgba8, width, height);
        layer.Depth = GlNative.CreateRenderbuffer(GlNative.Depth24Stencil8, width, height);
        GlNative.AttachRenderbuffer(GlNative.ColorAttachment0, layer.Color);
        GlNative.AttachRenderbuffer(GlNative.DepthStencilAttachment, layer.Depth);
        bool complete = GlNative.IsComplete();
        GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
        layer.Width = width;
        layer.Height = height;
        if (complete) return true;
        Refuse("the off-screen copy of the window is incomplete");
        return false;
    }

    void Refuse(string why)
    {
        _refused = true;
        log.Warning($"Static layer cache off: {why}; every frame draws in full.");
        foreach (var layer in _layers.Values) Free(layer);
        _layers.Clear();
    }

    /// <summary>Frees the copies of cameras no longer drawn.</summary>
    public void Evict(int frame)
    {
        _forget.Clear();
        foreach (var (camera, layer) in _layers)
            if (frame - layer.LastUsedFrame > ForgetAfterFrames) _forget.Add(camera);
        foreach (var camera in _forget)
            if (_layers.Remove(camera, out var layer)) Free(layer);
    }

    static void Free(Layer layer)
    {
        if (layer.Framebuffer == 0) return;
        GlNative.DeleteFramebuffer(layer.Framebuffer);
        GlNative.DeleteRenderbuffer(layer.Color);
        GlNative.DeleteRenderbuffer(layer.Depth);
        layer.Framebuffer = layer.Color = layer.Depth = 0;
        layer.HasCopy = false;
    }

    public void Dispose()
    {
        foreach (var layer in _layers.Values) Free(layer);
        _layers.Clear();
    }
}
