using System.Numerics;
using Raylib_cs;
using EngineColor = Weightless.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// The few pieces of GL state the renderer sets, in one place. Matrices are System.Numerics
/// (row vectors); Raylib wants them transposed. The engine's projection maps depth to [0, 1]
/// (left-handed); GL clips depth to [-1, 1], so <see cref="GlProjection"/> remaps z only —
/// x and y, and so every pixel position, stay exactly the engine's.
/// </summary>
internal static class GlState
{
    static readonly Matrix4x4 s_depthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static Matrix4x4 GlProjection(Matrix4x4 engineProjection) => engineProjection * s_depthToGl;

    /// <summary>Draws what rlgl's immediate drawing has queued so far: needed before any state or matrix change.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    public static void SetMatrices(Matrix4x4 view, Matrix4x4 glProjection)
    {
        Flush();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    public static void SetIdentityMatrices()
    {
        Flush();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Screen-pixel 2D drawing with the origin at the top-left, as Raylib's 2D calls expect.</summary>
    public static void Begin2D(int width, int height)
    {
        Flush();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Binds an off-screen target (or the window when null) and sets the viewport; coordinates are bottom-left, as GL's.</summary>
    public static void BindTarget(GpuRenderTarget? target, int x, int y, int width, int height)
    {
        Flush();
        if (target is null) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(x, y, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    public static void EndTarget()
    {
        Flush();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Clears the bound target's colour, its depth, or both, inside the scissor box. The stencil is
    /// cleared with the depth: they share one buffer, and clearing depth alone makes Mesa's software
    /// rasteriser keep every stencil value pixel by pixel instead of filling the buffer (nothing
    /// draws with the stencil).
    /// </summary>
    public static void Clear(EngineColor color, bool colour, bool depth)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        uint buffers = (colour ? GlNative.ColorBufferBit : 0u) | (depth ? GlNative.DepthBufferBit | GlNative.StencilBufferBit : 0u);
        if (buffers == 0 || GlNative.TryClear(buffers)) return;

        if (!colour) Rlgl.ColorMask(false, false, false, false);
        if (!depth) Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    /// <summary>A quad over the whole viewport in clip space; texture coordinate (0, 0) at the bottom-left.</summary>
    public static void FullscreenQuad(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
