using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Camera image post-processing: draws a camera's image through an effect material, with the
/// camera's depth texture bound as "uDepth" and the material's colour and floats set by name.
/// Effect shaders are built in and chosen by <see cref="EngineMaterial.EffectName"/>.
/// </summary>
internal sealed class ImageEffectDrawer : IDisposable
{
    readonly Dictionary<string, ShaderProgram> _effects = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly DebugLog _log;

    public ImageEffectDrawer(DebugLog log)
    {
        _log = log;
        _effects[ImageEffects.Copy] = new ShaderProgram(Shaders.FullscreenVertex, Shaders.CopyEffect);
        _effects[ImageEffects.ScanWave] = new ShaderProgram(Shaders.FullscreenVertex, Shaders.ScanWaveEffect);
    }

    /// <summary>Draws <paramref name="source"/>'s colour through <paramref name="material"/> into the bound target and viewport.</summary>
    public void Draw(Camera camera, EngineMaterial material, GpuRenderTarget source, GpuRenderTarget depthSource)
    {
        var program = Resolve(material.EffectName);
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * MathEx.Deg2Rad * 0.5f);

        GlState.SetIdentityMatrices();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.BeginShaderMode(program.Shader);
        program.Set(program.Location("uColor"), material.Color);
        program.Set(program.Location("uNearFar"), new Vector2(MathF.Max(1e-4f, camera.NearClipPlane), camera.FarClipPlane));
        program.Set(program.Location("uTanHalf"), new Vector2(tanHalf * camera.Aspect, tanHalf));
        var floats = material.EnumerateFloats();
        while (floats.MoveNext()) program.Set(program.Location(floats.Current.Key), floats.Current.Value);
        int depthLoc = program.Location("uDepth");
        if (depthLoc >= 0) Raylib.SetShaderValueTexture(program.Shader, depthLoc, depthSource.Depth);
        GlState.FullscreenQuad(source.Color.Id);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthTest();
    }

    ShaderProgram Resolve(string? name)
    {
        if (name is not null && _effects.TryGetValue(name, out var p)) return p;
        if (_warned.Add(name ?? "")) _log.Warning($"Image effect \"{name}\" is not built in; drawing the image unchanged");
        return _effects[ImageEffects.Copy];
    }

    public void Dispose()
    {
        foreach (var p in _effects.Values) p.Dispose();
    }
}
