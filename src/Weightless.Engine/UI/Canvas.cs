using System.Numerics;

namespace Weightless.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after all cameras; canvas world space is screen pixels (bottom-left origin).</summary>
    ScreenSpaceOverlay,

    /// <summary>A plane <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, drawn by that camera.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its own <see cref="Engine.RectTransform"/> spans the screen (or the UI
/// camera's rectangle) in canvas units, which the <see cref="CanvasScaler"/> on the same object
/// sets. Elements below it draw in hierarchy order (later siblings on top). Canvases draw and take
/// pointer hits by <see cref="SortingOrder"/>; overlay canvases lie above camera canvases.
/// A canvas below another canvas is just part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera that draws a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas; without one the canvas acts as an overlay.</summary>
    public Camera? WorldCamera;

    /// <summary>Distance of the canvas plane in front of <see cref="WorldCamera"/>, world units.</summary>
    public float PlaneDistance = 100f;

    /// <summary>Higher draws later and is hit first.</summary>
    public int SortingOrder;

    /// <summary>This canvas's rectangle (added when missing).</summary>
    public RectTransform RectTransform
    {
        get
        {
            var rt = RectTransform.Of(SceneObject);
            rt.PlacingCanvas = this;
            return rt;
        }
    }

    /// <summary>No canvas above it: it is drawn and hit on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The camera that sees this canvas, or null when it is drawn as an overlay.</summary>
    public Camera? EventCamera
        => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true } cam ? cam : null;

    /// <summary>Screen pixels the canvas covers: the screen, or its camera's pixel rectangle.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var cam = EventCamera;
            if (cam is not null) return cam.PixelRect.Size;
            var p = World.Platform;
            return new Vector2(p.ScreenWidth, p.ScreenHeight);
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.ScaleFactorFor(PixelSize) : 1f;
        }
    }

    /// <summary>The canvas's size in canvas units (its rectangle's size).</summary>
    public Vector2 Size => PixelSize / ScaleFactor;

    protected override void Awake() => UpdatePlacement();

    protected override void OnEnable()
    {
        World.GetSystem<EventSystem>();
        World.GetSystem<CanvasRegistry>().Register(this);
        UpdatePlacement();
    }

    protected override void OnDisable() => World.GetSystem<CanvasRegistry>().Unregister(this);

    /// <summary>
    /// Puts the canvas where its mode says: over the screen with one world unit per pixel times the
    /// scale (overlay), or on the plane in front of its camera, sized to fill the camera's view there.
    /// </summary>
    public void UpdatePlacement()
    {
        var rt = RectTransform;
        if (!IsRootCanvas)
        {
            rt.PlacingCanvas = null;
            return;
        }
        var t = Transform;
        var cam = EventCamera;
        var pixels = PixelSize;
        float scale = ScaleFactor;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (cam is null)
        {
            position = new Vector3(pixels.X * 0.5f, pixels.Y * 0.5f, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            var ct = cam.Transform;
            float distance = MathF.Max(PlaneDistance, cam.NearClipPlane * 1.01f);
            position = ct.Position + ct.Forward * distance;
            rotation = ct.Rotation;
            float worldHeight = 2f * distance * MathF.Tan(Math.Clamp(cam.FieldOfView, 0.01f, 179f) * MathEx.Deg2Rad * 0.5f);
            worldScale = worldHeight / (pixels.Y / scale);
        }
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y), worldScale / NonZero(parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>The root canvas of the first canvas of the scene in hierarchy order, or null.</summary>
    public static Canvas? FindFirst()
    {
        var first = World.Current.FindFirst<Canvas>();
        return first is null ? null : CanvasRegistry.RootCanvasOf(first.Transform);
    }
}
