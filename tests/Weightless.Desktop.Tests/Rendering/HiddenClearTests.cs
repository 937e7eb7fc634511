using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>A camera's clear is left out only when a later one repaints every pixel of the window.</summary>
public sealed class HiddenClearTests
{
    public static TheoryData<CameraClearFlags, bool, int, int, int, int, bool> Cameras() => new()
    {
        // clear, offscreen, rect x, y, w, h (window 450x800), repaints
        { CameraClearFlags.SolidColor, false, 0, 0, 450, 800, true },
        { CameraClearFlags.SolidColor, false, -2, -3, 460, 810, true },   // past the edges still covers
        { CameraClearFlags.Skybox, false, 0, 0, 450, 800, true },        // the sky (or its colour) is opaque all over
        { CameraClearFlags.DepthOnly, false, 0, 0, 450, 800, false },
        { CameraClearFlags.Nothing, false, 0, 0, 450, 800, false },
        { CameraClearFlags.SolidColor, true, 0, 0, 450, 800, false },    // draws into a texture
        { CameraClearFlags.SolidColor, false, 0, 40, 450, 720, false },  // borders above and below
        { CameraClearFlags.SolidColor, false, 1, 0, 449, 800, false },   // a column left bare
        { CameraClearFlags.SolidColor, false, 0, 0, 450, 799, false },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Only_a_full_window_colour_clear_repaints_it(CameraClearFlags clear, bool offscreen, int x, int y, int w, int h, bool repaints)
        => Assert.Equal(repaints, SceneRenderer.Repaints(clear, offscreen, (x, y, w, h), 450, 800));

    [Theory]
    [InlineData(CameraClearFlags.DepthOnly, false, false, true)]    // only canvases, which draw over everything
    [InlineData(CameraClearFlags.DepthOnly, true, false, false)]    // its parts test against the cleared depth
    [InlineData(CameraClearFlags.DepthOnly, false, true, false)]    // its image effects may read the depth
    [InlineData(CameraClearFlags.SolidColor, false, false, false)]  // a colour clear shows
    [InlineData(CameraClearFlags.Skybox, false, false, false)]
    [InlineData(CameraClearFlags.Nothing, false, false, false)]     // nothing to leave out
    public void A_depth_clear_is_left_out_only_when_nothing_uses_the_depth(CameraClearFlags clear, bool anyParts, bool imageEffects, bool unused)
        => Assert.Equal(unused, SceneRenderer.DepthClearUnused(clear, anyParts, imageEffects));
}
