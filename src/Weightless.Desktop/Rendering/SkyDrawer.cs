/*
 * Paints the sky as one viewport-filling quad whose fragment shader turns each pixel into a world
 * direction, then colours it from a gradient or a panorama. The constructor looks up the uniform
 * locations that each Draw writes.
 */
using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using Color = Weightless.Engine.Color;

namespace Weightless.Desktop.Rendering;

/// <summary>Draws the scene's sky box material behind everything for cameras that clear to the sky.</summary>
internal sealed class SkyDrawer : IDisposable
{
    readonly ShaderProgram _sky = new(Shaders.FullscreenVertex, Shaders.SkyFragment);
    readonly GpuTextures _textures;
    readonly int _invViewProj, _zenith, _horizon, _ground, _panorama;

    public SkyDrawer(GpuTextures textures)
    {
        _textures = textures;
        _invViewProj = _sky.Location("uInvViewProj");
        _zenith = _sky.Location("uZenith");
        _horizon = _sky.Location("uHorizon");
        _ground = _sky.Location("uGround");
        _panorama = _sky.Location("uPanorama");
    }

    public void Draw(Camera camera, Weightless.Engine.Material sky, Matrix4x4 glProjection, int frame)
    {
        var zenith = sky.Color;
        // Without its own colours the sky derives them: zenith (0.2, 0.4, 0.8) gives horizon (0.6,
        // 0.7, 0.9) and ground (0.3, 0.35, 0.45).
        var horizon = sky.HasColor("_HorizonColor") ? sky.GetColor("_HorizonColor") : Color.Lerp(zenith, Color.White, 0.5f);
        var ground = sky.HasColor("_GroundColor") ? sky.GetColor("_GroundColor") : horizon * 0.5f;
        // Row vectors put view before projection; the inverse takes clip-space points back to
        // world space.
        Matrix4x4.Invert(camera.ViewMatrix * glProjection, out var inverse);

        GlState.SetIdentityMatrices();
        Rlgl.DisableDepthTest();
        // The sky leaves no depth behind, so geometry drawn later still covers it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky.Shader);
        _sky.Set(_invViewProj, inverse);
        _sky.Set(_zenith, zenith);
        _sky.Set(_horizon, horizon);
        _sky.Set(_ground, ground);
        // The shader tests against 0.5; with a panorama, zenith tints the texture and the other
        // two colours go unread.
        _sky.Set(_panorama, sky.MainTexture is null ? 0f : 1f);
        GlState.FullscreenQuad(_textures.Get(sky.MainTexture, frame).Id);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => _sky.Dispose();
}
