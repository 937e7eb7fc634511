using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using Color = Weightless.Engine.Color;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Draws the scene's sky box material behind everything for cameras that clear to the sky: a quad
/// on the far plane, depth tested (not written), so it fills only what nothing opaque drawn before
/// it covers.
/// </summary>
internal sealed class SkyDrawer(GpuTextures textures) : IDisposable
{
    /// <summary>One program and its uniforms; each compiles the first time a sky of its kind is drawn.</summary>
    sealed class SkyProgram(bool panorama) : IDisposable
    {
        ShaderProgram? _program;
        int _invViewProj, _zenith, _horizon, _ground;

        public void Use(Matrix4x4 inverse, Color zenith, Color horizon, Color ground)
        {
            if (_program is null)
            {
                _program = new ShaderProgram(Shaders.SkyVertex, Shaders.SkyFragment(panorama));
                _invViewProj = _program.Location("uInvViewProj");
                _zenith = _program.Location("uZenith");
                _horizon = _program.Location("uHorizon");
                _ground = _program.Location("uGround");
            }
            Raylib.BeginShaderMode(_program.Shader);
            _program.Set(_invViewProj, inverse);
            _program.Set(_zenith, zenith);
            _program.Set(_horizon, horizon);
            _program.Set(_ground, ground);
        }

        public void Dispose() => _program?.Dispose();
    }

    readonly SkyProgram _panorama = new(panorama: true);
    readonly SkyProgram _gradient = new(panorama: false);

    public void Draw(Camera camera, Weightless.Engine.Material sky, Matrix4x4 glProjection, int frame)
    {
        var zenith = sky.Color;
        var horizon = sky.HasColor("_HorizonColor") ? sky.GetColor("_HorizonColor") : Color.Lerp(zenith, Color.White, 0.5f);
        var ground = sky.HasColor("_GroundColor") ? sky.GetColor("_GroundColor") : horizon * 0.5f;
        Matrix4x4.Invert(camera.ViewMatrix * glProjection, out var inverse);

        GlState.SetIdentityMatrices();
        Rlgl.EnableDepthTest(); // rlgl's less-or-equal: the far plane passes where nothing was drawn
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend(); // the sky is opaque: blending would only read back what it covers
        (sky.MainTexture is null ? _gradient : _panorama).Use(inverse, zenith, horizon, ground);
        GlState.FullscreenQuad(textures.Get(sky.MainTexture, frame).Id);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _panorama.Dispose();
        _gradient.Dispose();
    }
}
