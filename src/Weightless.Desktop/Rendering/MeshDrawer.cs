using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;
using EngineMesh = Weightless.Engine.Mesh;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// How a merged draw lights its parts: per pixel (unlit parts, which say so on their vertices, among
/// them), per vertex, or per pixel with each part's shine. Every program a level's first frame uses
/// costs a software rasteriser some milliseconds to build its code for, so unlit parts take no
/// program of their own.
/// </summary>
internal enum MergedLighting { PerPixel, PerVertex, Shiny }

/// <summary>
/// What the passes share to put meshes on screen: the surface programs, the blending and culling
/// state, the submitter, the frame's counters and the flush cadence. Lit surfaces get one
/// directional light, ambient and a rim; all surfaces get the scene's fog. Untextured one-colour
/// surfaces use lean shader variants (see <see cref="DrawPaths.ColourOnly"/>).
/// </summary>
internal sealed class MeshDrawer : IDisposable
{
    readonly GpuTextures _textures;
    readonly RenderOptions _options;
    // Lit, lit lean, unlit, unlit lean; the instanced twins in the same order.
    readonly SurfaceProgram[] _programs;
    readonly SurfaceProgram[] _instancedPrograms;
    // Lit lean (and unlit), lit per vertex and lit lean with shine, reading each part's surface from
    // its merged vertices (in MergedLighting's order).
    readonly SurfaceProgram[] _mergedPrograms;
    readonly MeshSubmitter _submitter;
    bool _blending = true;
    bool? _culling; // null: unknown, someone else may have set it
    RenderCounters _counters;
    int _drawsSinceFlush;
    int _cameraStamp;

    public MeshDrawer(GpuTextures textures, RenderOptions options)
    {
        _textures = textures;
        _options = options;
        _submitter = new MeshSubmitter(options.Quirks);
        // Each compiles the first time it draws: a level that never shows a textured or shiny
        // surface never waits for those shaders.
        _programs = SurfacePrograms(instanced: false);
        _instancedPrograms = SurfacePrograms(instanced: true);
        _mergedPrograms =
        [
            new(Shaders.MeshVertex(lean: true, merged: true), Shaders.LitFragment(lean: true, merged: true)),
            new(Shaders.VertexLitVertex, Shaders.VertexLitFragment),
            new(Shaders.MeshVertex(lean: true, merged: true, shiny: true), Shaders.LitFragment(lean: true, merged: true, shiny: true)),
        ];
    }

    static SurfaceProgram[] SurfacePrograms(bool instanced) =>
    [
        new(Shaders.MeshVertex(lean: false, instanced), Shaders.LitFragment(lean: false), "_Metallic", "_Progress", "_ProgressSpan"),
        new(Shaders.MeshVertex(lean: true, instanced), Shaders.LitFragment(lean: true)),
        new(Shaders.MeshVertex(lean: false, instanced), Shaders.UnlitFragment(lean: false)),
        new(Shaders.MeshVertex(lean: true, instanced), Shaders.UnlitFragment(lean: true)),
    ];

    /// <summary>This camera's light and fog.</summary>
    public MeshSubmitter.SceneLighting Lighting { get; private set; }

    /// <summary>Changes with every camera: programs outside the submitter take the camera's uniforms when it moves on.</summary>
    public int CameraStamp => _cameraStamp;

    /// <summary>What was drawn since the last <see cref="TakeCounters"/>.</summary>
    public RenderCounters TakeCounters()
    {
        var c = _counters;
        _counters = default;
        return c;
    }

    /// <summary>Counts a draw made outside the submitter (sprites, particles).</summary>
    public void Count(int draws, int parts, int triangles)
    {
        _counters.DrawCalls += draws;
        _counters.Parts += parts;
        _counters.Triangles += triangles;
    }

    /// <summary>Takes the camera's and the scene's lighting and fog; call before drawing a camera.</summary>
    public void BeginCamera(Camera camera, RenderSettings settings)
    {
        Lighting = MeshSubmitter.SceneLighting.Of(camera, settings);
        _submitter.BeginCamera(Lighting);
        _cameraStamp++;
        _drawsSinceFlush = 0;
    }

    /// <summary>Starts a run of mesh draws under rlgl's current view and projection, depth tested and written.</summary>
    public void BeginRun()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _submitter.BeginRun();
        _culling = null;
    }

    /// <summary>Ends the run, leaving blending on, as raylib and the sorted pass expect it.</summary>
    public void EndRun()
    {
        _submitter.End();
        SetBlending(true);
    }

    /// <summary>Leaves the GL state to someone else (rlgl's immediate drawing); the next run sets what it needs.</summary>
    public void Release()
    {
        _submitter.End();
        _culling = null;
    }

    public void SetBlending(bool on)
    {
        if (on == _blending) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    public void SetCulling(bool on)
    {
        if (on == _culling) return;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        _culling = on;
    }

    /// <summary>Hands the commands so far to the driver, so its rasteriser starts on them.</summary>
    public void FlushToDriver()
    {
        GlState.Flush();
        GlNative.Flush();
        _drawsSinceFlush = 0;
    }

    void Drew(int draws, int parts, int triangles)
    {
        Count(draws, parts, triangles);
        _drawsSinceFlush += parts;
        if (_drawsSinceFlush >= _options.Quirks.DrawsPerFlush) FlushToDriver();
    }

    /// <summary>One part alone: through raylib's own mesh call under <see cref="RenderOptions.Plain"/>, else through the submitter.</summary>
    public void DrawAlone(EngineMesh source, GpuMesh gpu, EngineMaterial material, in Matrix4x4 model, bool blended, int frame)
    {
        if (gpu.IsEmpty) return;
        gpu.UploadBlend();
        var program = ProgramFor(material);
        // An opaque surface blends only where its colour, or its texture, may be see-through.
        if (material.Shader is ShaderKind.Lit or ShaderKind.Unlit) SetBlending(blended || material.MainTexture is not null);
        SetCulling(!material.DoubleSided);
        var boundsY = new Vector2(source.Bounds.Min.Y, source.Bounds.Max.Y);
        if (_options.Plain) DrawPlain(program, gpu, material, boundsY, model, frame);
        else _submitter.Draw(program, gpu.Mesh, program.Textured ? _textures.Get(material.MainTexture, frame).Id : 0, material, boundsY, model);
        Drew(1, 1, gpu.Mesh.TriangleCount);
    }

    /// <summary>Copies of one upload and material, one per model matrix, in one instanced draw.</summary>
    public void DrawCopies(EngineMesh source, GpuMesh gpu, EngineMaterial material, ReadOnlySpan<Matrix4x4> models)
    {
        gpu.UploadBlend();
        var program = ProgramFor(material, instanced: true);
        SetBlending(false);
        SetCulling(!material.DoubleSided);
        uint texture = program.Textured ? _textures.White.Id : 0;
        _submitter.DrawInstanced(program, gpu.Mesh, texture, material, new Vector2(source.Bounds.Min.Y, source.Bounds.Max.Y), models);
        Drew(1, models.Length, gpu.Mesh.TriangleCount * models.Length);
    }

    /// <summary>An uploaded merged buffer, culled or double-sided.</summary>
    public void DrawMerged(MergedMesh mesh, MergeBuffer buffer, MergedLighting lighting, bool doubleSided)
    {
        SetBlending(false);
        SetCulling(!doubleSided);
        _submitter.DrawMerged(_mergedPrograms[(int)lighting], mesh, buffer);
        Count(buffer.Chunks.Count, buffer.Parts, buffer.IndexCount / 3);
        FlushToDriver();
    }

    /// <summary>
    /// Raylib's own mesh call, with all the binding and unbinding it does around each draw: the
    /// reference the other paths are compared against.
    /// </summary>
    unsafe void DrawPlain(SurfaceProgram program, GpuMesh gpu, EngineMaterial material, Vector2 boundsY, Matrix4x4 model, int frame)
    {
        _submitter.Prepare(program);
        var p = program.Program;
        var rl = program.PlainMaterial;
        rl.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material.MainTexture, frame);
        rl.Maps[(int)MaterialMapIndex.Albedo].Color = GlState.ToRl(material.Color);
        p.Set(p.Location("uEmission"), material.Emission);
        p.Set(p.Location("uBoundsY"), boundsY);
        p.SetMaterialFloats(material);
        Raylib.DrawMesh(gpu.Mesh, rl, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// The lean variant whenever the full shader's extras would add nothing: no texture, and for
    /// lit surfaces no shine and no sweep on screen (both variants fog alike).
    /// </summary>
    SurfaceProgram ProgramFor(EngineMaterial material, bool instanced = false)
    {
        bool lit = material.Shader == ShaderKind.Lit;
        int variant = (lit ? 0 : 2) + (DrawPaths.ColourOnly(material) ? 1 : 0);
        return instanced ? _instancedPrograms[variant] : _programs[variant];
    }

    public void Dispose()
    {
        _submitter.Dispose();
        foreach (var p in _programs) p.Dispose();
        foreach (var p in _instancedPrograms) p.Dispose();
        foreach (var p in _mergedPrograms) p.Dispose();
    }
}
