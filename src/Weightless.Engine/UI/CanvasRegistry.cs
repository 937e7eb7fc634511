using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// The enabled canvases of a world: lays them out at the start of each frame and again before
/// drawing (screen size, camera moves, scripts that moved elements), orders them for drawing and
/// hits, builds their triangles for the renderer, holds the font source, and tells input scripts
/// where UI elements are on screen.
/// </summary>
public sealed class CanvasRegistry : IWorldSystem, IScreenLocator
{
    readonly List<Canvas> _canvases = [];
    readonly List<Canvas> _ordered = [];

    public CanvasRegistry(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetSystem<ScreenLocators>().Add(this);
    }

    /// <summary>Before the event system, so hits see this frame's layout.</summary>
    public int Order => -20;

    /// <summary>Where labels get their fonts; the desktop sets a TrueType source.</summary>
    public IUiFontSource Fonts { get; set; } = new MonospaceFontSource();

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void EarlyUpdate() => LayoutAll();

    public void AfterLateUpdate() => LayoutAll();

    /// <summary>Places every root canvas and re-applies the anchors of every element below it.</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            canvas.UpdatePlacement();
            RectTransform.SyncChildren(canvas.Transform);
        }
    }

    /// <summary>
    /// The active root canvases, topmost first: overlays above camera canvases, then higher
    /// sorting order, then (camera canvases) the camera drawn later.
    /// </summary>
    public IReadOnlyList<Canvas> TopmostFirst()
    {
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int at = _ordered.Count;
            while (at > 0 && IsAbove(c, _ordered[at - 1])) at--;
            _ordered.Insert(at, c);
        }
        return _ordered;
    }

    static bool IsAbove(Canvas a, Canvas b)
    {
        bool aOverlay = a.EventCamera is null, bOverlay = b.EventCamera is null;
        if (aOverlay != bOverlay) return aOverlay;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        if (!aOverlay) return a.EventCamera!.Depth > b.EventCamera!.Depth;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="mesh"/> with the canvas's visible elements in hierarchy order, in world
    /// space. Inactive objects, disabled graphics and invisible canvas groups add nothing.
    /// </summary>
    public void Build(Canvas canvas, UiMesh mesh)
    {
        mesh.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        mesh.PixelSnap = canvas.EventCamera is null;
        float canvasScale = canvas.Transform.LossyScale.Y;
        float ppu = canvas.ScaleFactor;
        BuildNode(canvas, canvas.Transform, mesh, 1f, canvasScale, ppu);
    }

    void BuildNode(Canvas canvas, Transform t, UiMesh mesh, float alpha, float canvasScale, float canvasPpu)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            float ppu = canvasScale > 0f ? canvasPpu * t.LossyScale.Y / canvasScale : canvasPpu;
            mesh.SetTransform(t.LocalToWorldMatrix);
            try
            {
                g.Populate(mesh, new UiDrawContext(canvas, ppu, Fonts, alpha));
            }
            catch (Exception ex)
            {
                obj.World.Log.Exception(ex, g, "UI drawing");
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) BuildNode(canvas, children[i], mesh, alpha, canvasScale, canvasPpu);
    }

    /// <summary>Screen pixels per canvas unit at an element (the canvas scale times the element's own scale).</summary>
    internal static float PixelsPerUnitAt(Canvas canvas, Transform element)
    {
        float canvasScale = canvas.Transform.LossyScale.Y;
        return canvasScale > 0f ? canvas.ScaleFactor * element.LossyScale.Y / canvasScale : canvas.ScaleFactor;
    }

    /// <summary>The topmost canvas above <paramref name="t"/> (itself included), or null.</summary>
    internal static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>A UI element's centre on screen, so input scripts can tap it by name.</summary>
    public bool TryGetScreenPoint(SceneObject target, out Vector2 screenPoint)
    {
        screenPoint = default;
        var rt = target.GetComponent<RectTransform>();
        if (rt is null) return false;
        var canvas = RootCanvasOf(target.Transform);
        if (canvas is null || !canvas.IsActiveAndEnabled) return false;
        screenPoint = RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, rt.WorldCenter);
        return float.IsFinite(screenPoint.X) && float.IsFinite(screenPoint.Y);
    }

    public void OnSceneUnloaded() => _canvases.RemoveAll(static c => c.IsDestroyed);
}
