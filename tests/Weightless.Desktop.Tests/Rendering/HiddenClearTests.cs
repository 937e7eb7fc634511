using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>A camera's clear is left out only when a later one repaints every pixel of the window.</summary>
public sealed class HiddenClearTests
{
    public static TheoryData<CameraClearFlags, bool, bool, int, int, int, int, bool> Cameras() => new()
    {
        // clear, sky drawn, offscreen, rect x, y, w, h (window 450x800), repaints
        { CameraClearFlags.SolidColor, false, false, 0, 0, 450, 800, true },
        { CameraClearFlags.SolidColor, true, false, -2, -3, 460, 810, true },   // past the edges still covers
        { CameraClearFlags.Skybox, false, false, 0, 0, 450, 800, true },        // no sky: a colour clear
        { CameraClearFlags.Skybox, true, false, 0, 0, 450, 800, false },        // a sky may let the old picture through
        { CameraClearFlags.DepthOnly, false, false, 0, 0, 450, 800, false },
        { CameraClearFlags.Nothing, false, false, 0, 0, 450, 800, false },
        { CameraClearFlags.SolidColor, false, true, 0, 0, 450, 800, false },    // draws into a texture
        { CameraClearFlags.SolidColor, false, false, 0, 40, 450, 720, false },  // borders above and below
        { CameraClearFlags.SolidColor, false, false, 1, 0, 449, 800, false },   // a column left bare
        { CameraClearFlags.SolidColor, false, false, 0, 0, 450, 799, false },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Only_a_full_window_colour_clear_repaints_it(CameraClearFlags clear, bool skyDrawn, bool offscreen, int x, int y, int w, int h, bool repaints)
        => Assert.Equal(repaints, SceneRenderer.Repaints(clear, skyDrawn, offscreen, (x, y, w, h), 450, 800));
}
