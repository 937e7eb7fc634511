using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Lets pointer events reach the graphics of the canvas on its object: finds the elements of that
/// canvas under a screen point, topmost first. Only active, enabled ray-cast targets count; a
/// canvas group that does not block ray casts hides its whole subtree from hits. Other canvases
/// and 3D objects are never hit.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    readonly List<RaycastResult> _scratch = [];
    int _depth;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The camera that sees the canvas (null for an overlay).</summary>
    public Camera? EventCamera => Canvas?.EventCamera;

    /// <summary>Appends the elements under the event's <see cref="PointerEventData.Position"/>, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.Position, results);

    /// <summary>Appends the elements under <paramref name="screenPoint"/>, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas is null || !canvas.IsActiveAndEnabled) return;
        var camera = canvas.EventCamera;
        if (camera is not null && !camera.PixelRect.Contains(screenPoint)) return;
        _scratch.Clear();
        _depth = 0;
        Collect(canvas.Transform, screenPoint, camera, canvas.SortingOrder);
        // Collected in drawing order; the last drawn is on top.
        for (int i = _scratch.Count - 1; i >= 0; i--) results.Add(_scratch[i]);
    }

    void Collect(Transform t, Vector2 screenPoint, Camera? camera, int sortingOrder)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            int depth = _depth++;
            if (!g.RaycastTarget || !g.Raycast(screenPoint, camera)) continue;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(g.RectTransform, screenPoint, camera, out var world);
            float distance = camera is null ? 0f : Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
            _scratch.Add(new RaycastResult(obj, g, this, distance, screenPoint, world, depth, sortingOrder));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], screenPoint, camera, sortingOrder);
    }
}
