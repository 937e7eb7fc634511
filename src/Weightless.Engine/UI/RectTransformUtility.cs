using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Conversions between screen pixels and UI rectangles. <c>camera</c> is the camera that sees the
/// canvas (<see cref="Canvas.EventCamera"/>), or null for an overlay canvas, whose world space is
/// screen pixels.
/// </summary>
public static class RectTransformUtility
{
    // Overlay rays start far behind the screen plane and look along +Z.
    const float OverlayRayStart = -10000f;

    /// <summary>The ray through a screen point: the camera's ray, or straight into an overlay canvas.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint)
        => camera is null ? new Ray(new Vector3(screenPoint, OverlayRayStart), MathEx.Forward) : camera.ScreenPointToRay(screenPoint);

    /// <summary>A world point to screen pixels: the camera's projection, or the point itself for an overlay.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>; false when it misses (parallel or behind).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var m = rect.LocalToWorldAfterLayout();
        var ray = ScreenPointToRay(camera, screenPoint);
        var planePoint = m.Translation;
        var normal = Vector3.Transform(MathEx.Forward, rect.Transform.Rotation);
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-8f)
        {
            worldPoint = default;
            return false;
        }
        float distance = Vector3.Dot(planePoint - ray.Origin, normal) / denom;
        if (distance < 0f)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The screen point in the local space of <paramref name="rect"/> (canvas units, origin at its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the screen point lies on the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>A canvas-local point (canvas units from the canvas centre) to screen pixels.</summary>
    public static Vector2 CanvasToScreenPoint(Canvas canvas, Vector2 canvasPoint)
    {
        var world = canvas.RectTransform.LocalToWorldAfterLayout();
        return WorldToScreenPoint(canvas.EventCamera, Vector3.Transform(new Vector3(canvasPoint, 0f), world));
    }
}
