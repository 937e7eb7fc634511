using System.Numerics;

namespace Weightless.Engine;

/// <summary>What a graphic needs to know to produce its triangles.</summary>
public readonly struct UiDrawContext(Canvas canvas, float pixelsPerUnit, IUiFontSource fonts, float alpha)
{
    public Canvas Canvas { get; } = canvas;

    /// <summary>Screen pixels per canvas unit at this element.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public IUiFontSource Fonts { get; } = fonts;

    /// <summary>The alpha of the canvas groups above the element.</summary>
    public float Alpha { get; } = alpha;
}

/// <summary>
/// A visible UI element on a canvas: a colour, and whether pointer ray casts can hit it. Hidden
/// when disabled or inactive (then neither drawn nor hit). Its rectangle is added when missing.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Pointer ray casts hit it; off for pictures that must let presses through.</summary>
    public bool RaycastTarget = true;

    // A button's tint for its state, multiplied into the colour when drawn.
    [NotCopied] internal Color TransitionTint = Color.White;
    [NotCopied] RectTransform? _rect;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : (_rect = RectTransform.Of(SceneObject));

    /// <summary>The root canvas above the element, or null.</summary>
    public Canvas? Canvas => CanvasRegistry.RootCanvasOf(Transform);

    /// <summary>The colour it is drawn with before canvas groups: <see cref="Color"/> times any button tint.</summary>
    public Color DrawColor => Color * TransitionTint;

    protected override void Awake() => _ = RectTransform;

    /// <summary>Whether the screen point hits this element; its rectangle by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
        => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    /// <summary>Adds the element's triangles, in its local space (the mesh's transform is already the element's).</summary>
    protected internal abstract void Populate(UiMesh mesh, in UiDrawContext context);
}
