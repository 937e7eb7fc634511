using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels;

/// <summary>
/// The level's canvases. Every canvas of the game is laid out on one portrait phone screen,
/// <see cref="ReferenceSize"/>, scaled halfway between matching its width and its height.
/// </summary>
public static class LevelCanvas
{
    /// <summary>The reference layout of every canvas, in canvas units (portrait).</summary>
    public static readonly Vector2 ReferenceSize = new(750f, 1334f);

    /// <summary>Scale by width (0) or height (1): halfway keeps the layout on tall and wide screens alike.</summary>
    public const float Match = 0.5f;

    /// <summary>A canvas drawn by <paramref name="camera"/>, <paramref name="planeDistance"/> in front of it: its elements can sit among the level's objects.</summary>
    public static Canvas InFrontOf(Camera camera, Transform level, string name, float planeDistance = 1f)
    {
        var canvas = UiFactory.CreateCanvas(level.World, name, ReferenceSize, Match, CanvasRenderMode.ScreenSpaceCamera, camera, planeDistance);
        canvas.Transform.SetParent(level, false);
        return canvas;
    }

    /// <summary>
    /// A canvas over the screen, whichever camera is live, on one of the level layers of
    /// <see cref="ScreenLayer"/>: a level never draws over the result, guide or pause pages.
    /// </summary>
    public static Canvas Overlay(Transform level, string name, ScreenLayer layer = ScreenLayer.LevelCaptions)
    {
        if (layer >= ScreenLayer.Pages) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a level's canvas lies beneath the pages");
        var canvas = UiFactory.CreateCanvas(level.World, name, ReferenceSize, Match, sortingOrder: (int)layer);
        canvas.Transform.SetParent(level, false);
        return canvas;
    }
}
