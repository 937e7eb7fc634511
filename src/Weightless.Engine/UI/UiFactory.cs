using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Shorthands for scene builders: canvases and elements with their rectangle set in one call.
/// Positions and sizes are canvas units; anchors and pivots default to the parent's centre.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A root canvas with a scaler (reference resolution, match) and a graphic ray caster.</summary>
    public static Canvas CreateCanvas(World world, string name, Vector2 referenceResolution, float match = 0f,
        CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay, Camera? camera = null, float planeDistance = 100f, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = new SceneObject(world, name) { Layer = Layers.UI };
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = planeDistance;
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.Match = match;
        obj.AddComponent<GraphicRaycaster>();
        canvas.UpdatePlacement();
        return canvas;
    }

    /// <summary>An empty element (a panel or a group) under <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.SceneObject.World, name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rt = RectTransform.Of(obj);
        var a = anchor ?? Center;
        rt.SetAnchors(a, a);
        rt.Pivot = pivot ?? Center;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = CreateElement(name, parent, Vector2.Zero, Vector2.Zero);
        Stretch(rt);
        return rt;
    }

    /// <summary>Makes the element fill its parent (anchors at the corners, no extra size).</summary>
    public static void Stretch(RectTransform rt)
    {
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static Image CreateImage(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchoredPosition, Vector2 size, ImageType type = ImageType.Simple)
    {
        var rt = CreateElement(name, parent, anchoredPosition, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    public static Label CreateLabel(string name, Transform parent, string text, int fontSize, Color color, Vector2 anchoredPosition, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateElement(name, parent, anchoredPosition, size);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with a background image and, when <paramref name="caption"/> is given, a centred label child named "Text" that lets hits through.</summary>
    public static Button CreateButton(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchoredPosition, Vector2 size,
        string? caption = null, int fontSize = 36, Color? captionColor = null)
    {
        var image = CreateImage(name, parent, sprite, color, anchoredPosition, size, sprite is { Border: var b } && b != Vector4.Zero ? ImageType.Sliced : ImageType.Simple);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (caption is not null)
        {
            var label = CreateLabel("Text", image.Transform, caption, fontSize, captionColor ?? Color.White, Vector2.Zero, Vector2.Zero);
            Stretch(label.RectTransform);
            label.RaycastTarget = false;
        }
        return button;
    }
}
