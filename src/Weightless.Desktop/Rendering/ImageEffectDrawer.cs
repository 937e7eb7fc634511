using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Camera image post-processing: draws a camera's image through an effect material, with the
/// camera's depth bound as "uDepth" and its normals as "uNormals", and the material's colour and
/// floats set by name. Effect shaders are built in and chosen by <see cref="EngineMaterial.EffectName"/>.
/// A camera that has not asked for depth gets a texture that reads as far everywhere (and no
/// normals), so an effect never reads what it was not given.
/// </summary>
internal sealed class ImageEffectDrawer : IDisposable
{
    // The built-in effects' fragment shaders by name; each is compiled the first time it draws,
    // so a level without effects (most) never waits for them at start-up.
    static readonly Dictionary<string, string> s_effectShaders = new(StringComparer.Ordinal)
    {
        [ImageEffects.Copy] = Shaders.CopyEffect,
        [ImageEffects.ScanWave] = Shaders.ScanWaveEffect,
        [ImageEffects.NormalsView] = Shaders.NormalsViewEffect,
    };

    readonly Dictionary<string, ShaderProgram> _effects = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    ShaderProgram? _depthNormals;
    readonly DebugLog _log;
    readonly uint _noNormals;

    public ImageEffectDrawer(DebugLog log)
    {
        _log = log;
        _noNormals = LoadPixel(128, 128, 0, 0);
    }

    /// <summary>A 1 × 1 texture Raylib keeps white: as depth it reads 1, the far plane, everywhere.</summary>
    public static uint FarDepth => Rlgl.GetTextureIdDefault();

    /// <summary>The texture to bind as normals when a camera has not asked for them (a = 0: no surface).</summary>
    public uint NoNormals => _noNormals;

    static unsafe uint LoadPixel(byte r, byte g, byte b, byte a)
    {
        byte* pixel = stackalloc byte[] { r, g, b, a };
        return Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>Writes the view-space normals rebuilt from <paramref name="depth"/> into the bound target.</summary>
    public void DrawNormals(Camera camera, GpuRenderTarget depth)
    {
        var program = _depthNormals ??= new ShaderProgram(Shaders.FullscreenVertex, Shaders.DepthNormalsPass);
        Begin(program, camera);
        program.Set(program.Location("uTexel"), new Vector2(1f / depth.Width, 1f / depth.Height));
        Raylib.SetShaderValueTexture(program.Shader, program.Location("uDepth"), depth.Depth);
        GlState.FullscreenQuad(depth.Color.Id);
        End();
    }

    /// <summary>
    /// Draws <paramref name="source"/>'s colour through <paramref name="material"/> into the bound
    /// target and viewport, replacing what is there (the image is opaque).
    /// </summary>
    public void Draw(Camera camera, EngineMaterial material, GpuRenderTarget source, uint depthTexture, uint normalsTexture)
    {
        var program = Resolve(material.EffectName);
        Begin(program, camera);
        program.Set(program.Location("uColor"), material.Color);
        var floats = material.EnumerateFloats();
        while (floats.MoveNext()) program.Set(program.Location(floats.Current.Key), floats.Current.Value);
        Bind(program, "uDepth", depthTexture);
        Bind(program, "uNormals", normalsTexture);
        GlState.FullscreenQuad(source.Color.Id);
        End();
    }

    static void Bind(ShaderProgram program, string name, uint texture)
    {
        int loc = program.Location(name);
        if (loc >= 0) Raylib.SetShaderValueTexture(program.Shader, loc, new RlTexture { Id = texture, Width = 1, Height = 1, Mipmaps = 1 });
    }

    static void Begin(ShaderProgram program, Camera camera)
    {
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * MathEx.Deg2Rad * 0.5f);
        GlState.SetIdentityMatrices();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Blending would mix a pixel's colour by its alpha a second time (transparent surfaces
        // already blended into the image): the image is copied as it is.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Shader);
        program.Set(program.Location("uNearFar"), new Vector2(MathF.Max(1e-4f, camera.NearClipPlane), camera.FarClipPlane));
        program.Set(program.Location("uTanHalf"), new Vector2(tanHalf * camera.Aspect, tanHalf));
    }

    static void End()
    {
        Raylib.EndShaderMode();
        GlState.Flush();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
    }

    ShaderProgram Resolve(string? name)
    {
        if (name is null || !s_effectShaders.ContainsKey(name))
        {
            if (_warned.Add(name ?? "")) _log.Warning($"Image effect \"{name}\" is not built in; drawing the image unchanged");
            name = ImageEffects.Copy;
        }
        if (!_effects.TryGetValue(name, out var program))
        {
            program = new ShaderProgram(Shaders.FullscreenVertex, s_effectShaders[name]);
            _effects[name] = program;
        }
        return program;
    }

    public void Dispose()
    {
        foreach (var p in _effects.Values) p.Dispose();
        _depthNormals?.Dispose();
        Rlgl.UnloadTexture(_noNormals);
    }
}
