using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using Color = Weightless.Engine.Color;
using EngineMaterial = Weightless.Engine.Material;
using EngineTexture = Weightless.Engine.Texture2D;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Draws the world once per frame and never changes it: every enabled camera in depth order
/// (cameras with a target texture first), each with its clear and sky, its parts (sorted into
/// their draw paths by <see cref="DrawSorter"/>: the opaque pass, then the see-through pass) and
/// its image effects; then a 2D overlay pass. <see cref="RenderOptions"/> says which shortcuts it takes. It also serves the engine's
/// <see cref="IRenderBackend"/> requests (render a camera now, read a render texture, screenshots).
/// </summary>
public sealed class SceneRenderer : IRenderBackend, IDisposable
{
    readonly World _world;
    readonly SceneCollector _scene = new();
    readonly StaticBatches _batches = new();
    readonly GpuMeshes _meshes;
    readonly GpuTextures _textures = new();
    readonly GpuRenderTargets _targets = new();
    readonly RenderOptions _options;
    readonly DrawSorter _sorter;
    readonly MeshDrawer _drawer;
    readonly OpaquePass _opaque;
    readonly SpriteDrawer _sprites;
    readonly SeeThroughPass _seeThrough;
    readonly SkyDrawer _sky;
    readonly ImageEffectDrawer _effects;
    readonly StaticLayerCache _layers;
    readonly List<EngineMaterial> _effectMaterials = [];
    readonly List<string> _pendingScreenshots = [];
    int _frame;
    int _layersReused;
    RenderTexture? _throwaway;

    public SceneRenderer(World world) : this(world, new RenderOptions()) { }

    public SceneRenderer(World world, RenderOptions options)
    {
        _world = world;
        _options = options;
        _meshes = new GpuMeshes(world.Log);
        _sorter = new DrawSorter(_meshes, options);
        _drawer = new MeshDrawer(_textures, options);
        _opaque = new OpaquePass(_drawer);
        _sprites = new SpriteDrawer(_drawer, _textures);
        _seeThrough = new SeeThroughPass(_drawer, _sprites);
        _sky = new SkyDrawer(_textures);
        _effects = new ImageEffectDrawer(world.Log);
        _layers = new StaticLayerCache(world.Log) { Enabled = options.UsesLayerCache };
        world.GetSystem<Graphics>().Backend = this;
    }

    /// <summary>
    /// Raised after each camera's 3D content is drawn, before its image effects, with that
    /// camera's view and projection still set and its target bound: a subscriber can draw in
    /// the camera's world space (a canvas plane in front of a UI camera) with rlgl or Raylib's 3D
    /// calls. The depth buffer holds the camera's parts; a depth-only camera with no parts leaves it as
    /// the cameras before it left it. Not raised for cameras drawn on request through <see cref="Camera.Render"/>.
    /// </summary>
    public event Action<Camera>? AfterCameraDrawn;

    /// <summary>
    /// Raised once per frame after every camera, for screen-overlay canvases: a 2D pass in drawable
    /// pixels with the origin at the top-left (Raylib's 2D calls: DrawRectangle, DrawTexturePro,
    /// DrawText...), depth test off, alpha blending on. Screenshots include what is drawn here.
    /// </summary>
    public event Action? OverlayPass;

    /// <summary>Which of the renderer's shortcuts are on.</summary>
    public RenderOptions Options => _options;

    /// <summary>What the last <see cref="DrawFrame"/> submitted.</summary>
    public RenderCounters LastFrame { get; private set; }

    /// <summary>
    /// Hands everything drawn so far (raylib's queue too) to the driver, so a software rasteriser
    /// works on it while the caller goes on before presenting.
    /// </summary>
    public static void HandOver()
    {
        GlState.Flush();
        GlNative.Flush();
    }

    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <summary>Draws the frame into the window; call after BeginDrawing, then <see cref="HandOver"/> before presenting.</summary>
    public void DrawFrame()
    {
        _frame++;
        _layersReused = 0;
        _scene.Collect(_world);
        UpdateStaticBatches();
        var cameras = _scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is not null) DrawCamera(cameras[i], raiseEvent: true);
        if (cameras.Count == 0 || AllOffscreen(cameras))
        {
            GlState.BindTarget(null, 0, 0, ScreenWidth, ScreenHeight);
            GlState.Clear(Color.Black, colour: true, depth: true);
            GlState.EndTarget();
        }
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is null)
                DrawCamera(cameras[i], raiseEvent: true, hidden: _options.UsesHiddenClearSkip && RepaintedLater(cameras, i), depthReadLater: DepthReadLater(cameras, i));

        GlState.Begin2D(ScreenWidth, ScreenHeight);
        OverlayPass?.Invoke();
        GlState.Flush();
        var counters = _drawer.TakeCounters();
        counters.LayersReused = _layersReused;
        LastFrame = counters;

        if (_frame % 60 == 0)
        {
            _meshes.Evict(_frame);
            _textures.Evict(_frame);
            _targets.Evict(_frame);
            _layers.Evict(_frame);
        }
    }

    // Kept up to date even with static batches off: which parts hold still also decides their detail.
    void UpdateStaticBatches() => _batches.Update(_scene.Renderers, _frame);

    /// <summary>True when a window camera drawn after camera <paramref name="index"/> repaints the whole window, so nothing this one draws shows.</summary>
    bool RepaintedLater(List<Camera> cameras, int index)
    {
        for (int j = index + 1; j < cameras.Count; j++)
            if (Repaints(cameras[j].ClearFlags, cameras[j].TargetTexture is not null, PixelRectOf(cameras[j]), ScreenWidth, ScreenHeight))
                return true;
        return false;
    }

    // A later window camera that keeps the depth it finds (clears nothing) tests against this one's.
    static bool DepthReadLater(List<Camera> cameras, int index)
    {
        for (int j = index + 1; j < cameras.Count; j++)
            if (cameras[j].TargetTexture is null && cameras[j].ClearFlags == CameraClearFlags.Nothing) return true;
        return false;
    }

    /// <summary>
    /// True when a camera paints every pixel of the window afresh: it draws into the window and
    /// clears the colour over all of it, to a solid colour or to the sky (an opaque quad over the
    /// whole of its rectangle).
    /// </summary>
    internal static bool Repaints(CameraClearFlags clear, bool offscreen, (int X, int Y, int W, int H) rect, int screenWidth, int screenHeight)
    {
        bool clearsColour = clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        return !offscreen && clearsColour && rect.X <= 0 && rect.Y <= 0 && rect.X + rect.W >= screenWidth && rect.Y + rect.H >= screenHeight;
    }

    /// <summary>
    /// True when a camera's clear is wasted although nothing repaints over it: it clears only depth,
    /// has no parts to test against it (its canvases draw over everything) and no image effects to
    /// read it. Clearing depth over a phone-sized window costs about a millisecond in software.
    /// </summary>
    internal static bool DepthClearUnused(CameraClearFlags clear, bool anyParts, bool imageEffects)
        => clear == CameraClearFlags.DepthOnly && !anyParts && !imageEffects;

    static (int X, int Y, int W, int H) PixelRectOf(Camera camera)
    {
        var rect = camera.PixelRect;
        return ((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), Math.Max(1, (int)MathF.Round(rect.Width)), Math.Max(1, (int)MathF.Round(rect.Height)));
    }

    static bool AllOffscreen(List<Camera> cameras)
    {
        foreach (var c in cameras)
            if (c.TargetTexture is null) return false;
        return true;
    }

    /// <param name="hidden">A later camera repaints the whole window: this one's clear and sky would never show, so they are left out (as is a depth clear nothing tests against).</param>
    /// <param name="depthReadLater">A later camera tests against this one's depth, so all of its depth must be there.</param>
    void DrawCamera(Camera camera, bool raiseEvent, bool hidden = false, bool depthReadLater = false)
    {
        var (x, y, w, h) = PixelRectOf(camera);
        var finalTarget = camera.TargetTexture is { } rt ? _targets.Get(rt, _frame) : null;

        CollectEffects(camera);
        bool post = _effectMaterials.Count > 0;
        var drawInto = post ? _targets.Scratch(0, w, h, _frame) : finalTarget;
        int vx = post ? 0 : x, vy = post ? 0 : y;

        GlState.BindTarget(drawInto, vx, vy, w, h);
        var settings = _world.GetSystem<RenderSettings>();
        var glProjection = GlState.GlProjection(camera.ProjectionMatrix);
        _drawer.BeginCamera(camera, settings);
        _sorter.Sort(camera, _scene.Renderers, _batches, _frame);
        var parts = _sorter.Parts;
        // A depth-only clear for a camera that draws nothing depth-tested is never seen.
        hidden |= _options.UsesHiddenClearSkip && DepthClearUnused(camera.ClearFlags, parts.Any, post);

        // A camera that paints the whole of its window rectangle keeps a copy of its static layer.
        bool keepLayer = !hidden && drawInto is null && !post && camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            && _layers.Usable && _options.UsesStaticBatches && _batches.AnyIn(camera.CullingMask);
        var key = keepLayer ? StaticLayerKey.Of(camera, settings, _batches, x, y, w, h, ScreenWidth, ScreenHeight) : default;
        EngineMaterial? lateSky = null;
        // A kept layer's depth is copied back only where something after it tests depth (copying
        // depth is the dearest part of the copy in software OpenGL); the colour everywhere.
        if (keepLayer && _layers.TryRestore(camera, key, _frame, depthReadLater ? (x, y, w, h) : parts.DepthTestedArea(_sorter.ViewProjection).InPixels(x, y, w, h)))
        {
            _layersReused++;
        }
        else
        {
            bool skyMayWait = _options.UsesLateSky && !(keepLayer && _layers.CopiesWhenDrawn(camera, key));
            lateSky = DrawStaticLayer(camera, settings, glProjection, parts, hidden, skyMayWait);
            if (keepLayer) _layers.Drawn(camera, key, _frame);
        }

        GlState.SetMatrices(camera.ViewMatrix, glProjection);
        _opaque.DrawMoving(parts, _frame);
        if (lateSky is not null)
        {
            // Between the opaque and the see-through parts, which blend with it.
            _drawer.EndRun();
            _sky.Draw(camera, lateSky, glProjection, _frame);
            GlState.SetMatrices(camera.ViewMatrix, glProjection);
            _drawer.BeginRun();
        }
        _seeThrough.Draw(parts, camera, _frame);
        GlState.Flush();
        if (raiseEvent) AfterCameraDrawn?.Invoke(camera);
        GlState.Flush();

        if (post) PostProcess(camera, drawInto!, finalTarget, x, y, w, h);
        GlState.EndTarget();
        camera.TargetTexture?.MarkDrawn();
    }

    /// <summary>
    /// What a camera draws that holds still: its clear, its sky and the static batches. The sky goes
    /// in behind the opaque batches, after them: it lies on the far plane, so the depth test leaves
    /// out every pixel they cover instead of working out the sky there to paint over it. When
    /// <paramref name="skyMayWait"/> (no copy of this layer is kept this frame) and no see-through
    /// batch must blend with it, the sky is left out and returned, for the caller to draw after the
    /// moving opaque parts too; null when it was drawn or there is none.
    /// </summary>
    EngineMaterial? DrawStaticLayer(Camera camera, RenderSettings settings, Matrix4x4 glProjection, CameraParts parts, bool hidden, bool skyMayWait)
    {
        EngineMaterial? sky = null;
        switch (hidden ? CameraClearFlags.Nothing : camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                GlState.Clear(camera.BackgroundColor, colour: true, depth: true);
                break;
            case CameraClearFlags.Skybox when settings.Skybox is { } skyMaterial:
                GlState.Clear(camera.BackgroundColor, colour: false, depth: true);
                sky = skyMaterial;
                break;
            case CameraClearFlags.Skybox:
                GlState.Clear(camera.BackgroundColor, colour: true, depth: true);
                break;
            case CameraClearFlags.DepthOnly:
                GlState.Clear(camera.BackgroundColor, colour: false, depth: true);
                break;
        }
        GlState.SetMatrices(camera.ViewMatrix, glProjection);
        // See-through batches blend with what is behind them, so they wait for the sky.
        int seeThrough = sky is null ? parts.StaticInView.Count : OpaquePass.FirstSeeThroughStatic(parts);
        _opaque.DrawStatic(parts, 0, seeThrough, _frame);
        if (sky is null) return null;
        if (skyMayWait && seeThrough == parts.StaticInView.Count) return sky;
        _sky.Draw(camera, sky, glProjection, _frame);
        GlState.SetMatrices(camera.ViewMatrix, glProjection);
        _opaque.DrawStatic(parts, seeThrough, parts.StaticInView.Count, _frame);
        return null;
    }

    /// <summary>
    /// Runs the camera's image effects from <paramref name="image"/> (its colour and depth) into
    /// the final target, ping-ponging through scratch images. Depth and normals go to the effects
    /// only when the camera asked for them.
    /// </summary>
    void PostProcess(Camera camera, GpuRenderTarget image, GpuRenderTarget? finalTarget, int x, int y, int w, int h)
    {
        var mode = camera.DepthTextureMode;
        uint depth = mode == DepthTextureMode.None ? ImageEffectDrawer.FarDepth : image.Depth.Id;
        uint normals = _effects.NoNormals;
        if ((mode & DepthTextureMode.DepthNormals) != 0)
        {
            var normalsTarget = _targets.Scratch(NormalsSlot, w, h, _frame);
            GlState.BindTarget(normalsTarget, 0, 0, w, h);
            _effects.DrawNormals(camera, image);
            normals = normalsTarget.Color.Id;
        }

        var source = image;
        for (int i = 0; i < _effectMaterials.Count; i++)
        {
            bool last = i == _effectMaterials.Count - 1;
            var dest = last ? finalTarget : _targets.Scratch(1 + (i & 1), w, h, _frame);
            if (last) GlState.BindTarget(dest, x, y, w, h);
            else GlState.BindTarget(dest, 0, 0, w, h);
            _effects.Draw(camera, _effectMaterials[i], source, depth, normals);
            source = dest!;
        }
    }

    /// <summary>Scratch image 0 holds the camera's picture, 1 and 2 the effects' ping-pong, 3 the normals.</summary>
    const int NormalsSlot = 3;

    void CollectEffects(Camera camera)
    {
        _effectMaterials.Clear();
        var components = camera.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IImageEffect effect) continue;
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            EngineMaterial? m;
            try
            {
                m = effect.OnRenderImage(camera);
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, components[i], "image effect");
                continue;
            }
            if (m is not null) _effectMaterials.Add(m);
        }
    }

    // IRenderBackend

    void IRenderBackend.RenderCamera(Camera camera)
    {
        GlState.Flush();
        _scene.Collect(_world);
        UpdateStaticBatches();
        if (camera.TargetTexture is null)
        {
            // Nowhere to keep the picture: draw into a screen-sized texture that nobody reads.
            if (_throwaway is null || _throwaway.Width != ScreenWidth || _throwaway.Height != ScreenHeight)
                _throwaway = new RenderTexture(ScreenWidth, ScreenHeight);
            camera.TargetTexture = _throwaway;
            DrawCamera(camera, raiseEvent: false);
            camera.TargetTexture = null;
        }
        else
        {
            DrawCamera(camera, raiseEvent: false);
        }
        GlState.EndTarget();
        Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
    }

    unsafe EngineTexture IRenderBackend.ReadPixels(RenderTexture texture, Rect rect)
    {
        int rx = Math.Clamp((int)rect.X, 0, texture.Width), ry = Math.Clamp((int)rect.Y, 0, texture.Height);
        int rw = Math.Clamp((int)rect.Width, 1, Math.Max(1, texture.Width - rx)), rh = Math.Clamp((int)rect.Height, 1, Math.Max(1, texture.Height - ry));
        var result = new EngineTexture(rw, rh);
        var target = _targets.Find(texture);
        if (target is null)
        {
            _world.Log.Warning($"ReadPixels: render texture {texture.Width}x{texture.Height} was never drawn into");
            return result;
        }
        GlState.Flush();
        byte* pixels = (byte*)Rlgl.ReadTexturePixels(target.Color.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        for (int row = 0; row < rh; row++)
            new ReadOnlySpan<byte>(pixels + ((ry + row) * target.Width + rx) * 4, rw * 4).CopyTo(result.Pixels.AsSpan(row * rw * 4));
        Raylib.MemFree(pixels);
        result.MarkChanged();
        return result;
    }

    void IRenderBackend.CaptureScreenshot(string path) => _pendingScreenshots.Add(path);

    /// <summary>Screenshots were asked for this frame.</summary>
    public bool HasPendingScreenshots => _pendingScreenshots.Count > 0;

    /// <summary>Screenshots that could not be written so far.</summary>
    public int UnsavedScreenshots { get; private set; }

    /// <summary>Queues a screenshot of the window once this frame is drawn.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshots.Add(path);

    /// <summary>Writes the queued screenshots from what the window shows now; call after drawing, before presenting.</summary>
    public void WritePendingScreenshots()
    {
        if (_pendingScreenshots.Count == 0) return;
        var image = ReadScreen();
        foreach (var path in _pendingScreenshots)
        {
            try
            {
                image.SaveAsPng(path);
                _world.Log.Info($"Screenshot saved: {path}");
            }
            catch (Exception ex) when (FileErrors.IsExpected(ex))
            {
                UnsavedScreenshots++;
                _world.Log.Warning($"Screenshot {path} not saved: {ex.Message}");
            }
        }
        _pendingScreenshots.Clear();
    }

    /// <summary>The window's pixels (bottom row first, as engine textures store them).</summary>
    public unsafe EngineTexture ReadScreen()
    {
        GlState.Flush();
        int w = ScreenWidth, h = ScreenHeight;
        byte* top = Rlgl.ReadScreenPixels(w, h); // Raylib returns it top row first
        var image = new EngineTexture(w, h);
        int stride = w * 4;
        for (int row = 0; row < h; row++)
            new ReadOnlySpan<byte>(top + (h - 1 - row) * stride, stride).CopyTo(image.Pixels.AsSpan(row * stride));
        Raylib.MemFree(top);
        for (int i = 3; i < image.Pixels.Length; i += 4) image.Pixels[i] = 255; // the window is opaque
        image.MarkChanged();
        return image;
    }

    public void Dispose()
    {
        if (_world.FindSystem<Graphics>() is { } g && g.Backend == this) g.Backend = null;
        _opaque.Dispose();
        _sprites.Dispose();
        _drawer.Dispose();
        _sky.Dispose();
        _effects.Dispose();
        _layers.Dispose();
        _targets.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }
}
