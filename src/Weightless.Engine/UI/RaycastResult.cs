/*
 * Carries one hit out of GraphicRaycaster, whose Depth counts up in drawing order within a canvas.
 */
using System.Numerics;

namespace Weightless.Engine;

/// <summary>One UI element under a screen point.</summary>
public readonly record struct RaycastResult(
    SceneObject? SceneObject,
    Graphic? Graphic,
    GraphicRaycaster? Module,
    float Distance,
    Vector2 ScreenPosition,
    Vector3 WorldPosition,
    int Depth,
    int SortingOrder)
{
    /// <summary>
    /// A default value has no object, so PointerEventData.Reset clears its hits by assigning
    /// default.
    /// </summary>
    public bool IsValid => SceneObject is not null;
}
