using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Draws one camera's renderers: the static batches, then the other opaque meshes, then everything
/// transparent (meshes, sprites, particles) from far to near, by sorting order. Lit surfaces get
/// one directional light, ambient and a rim; all surfaces get the scene's fog.
/// Software OpenGL sets this frame's work up on our thread and rasterises it on its own threads
/// only when commands are flushed, so the drawer flushes every few draws to let the two overlap;
/// untextured plain surfaces use lean shader variants; opaque surfaces draw with blending off.
/// </summary>
internal sealed class SurfaceDrawer : IDisposable
{
    // Draws between flushes: small enough that the rasteriser starts early, large enough that
    // each flush carries real work.
    const int DrawsPerFlush = 20;

    readonly GpuMeshes _meshes;
    readonly GpuTextures _textures;
    // Lit, lit lean, unlit, unlit lean; the instanced twins in the same order.
    readonly SurfaceProgram[] _programs;
    readonly SurfaceProgram[] _instancedPrograms;
    // Lit lean and unlit lean, reading each part's surface from its merged vertices.
    readonly SurfaceProgram[] _mergedPrograms;
    // One merged draw per program and culling: lit culled, lit double-sided, unlit culled, unlit double-sided.
    readonly MergedBatch[] _mergedBatches = [new(), new(), new(), new()];
    readonly MergedMesh[] _mergedMeshes = [new(), new(), new(), new()];
    readonly SurfaceProgram _batch;
    readonly EngineMaterial _defaultMaterial = new(ShaderKind.Lit) { Name = "Default" };
    readonly EngineMaterial _defaultSpriteMaterial = new(ShaderKind.Transparent) { Name = "Sprite" };
    readonly EngineMaterial _defaultParticleMaterial = new(ShaderKind.Transparent) { Name = "Particle" };
    readonly List<Transparent> _transparent = [];
    // A cached delegate: List.Sort(IComparer) would wrap the comparer in a new delegate every call.
    static readonly Comparison<Transparent> s_order = TransparentOrder;
    bool _fog;
    Matrix4x4 _viewProjection;
    float _pixelsPerClipUnit;
    bool _blending = true;
    bool? _culling; // null: unknown, someone else may have set it
    readonly MeshSubmitter _submitter = new();
    MeshSubmitter.SceneLighting _lighting;
    int _batchStamp;
    RenderCounters _counters;
    int _drawsSinceFlush;

    readonly record struct Transparent(Renderer Renderer, float Depth);

    /// <summary>An opaque mesh to draw this camera: the level drawn, its upload, its surface and where.</summary>
    readonly record struct Part(Weightless.Engine.Mesh Mesh, GpuMesh Gpu, EngineMaterial Material, Matrix4x4 Model);

    readonly List<Part> _opaque = [];
    // Lit and unlit surfaces with a see-through colour: after the opaque ones, so what is behind them shows.
    readonly List<Part> _seeThrough = [];
    readonly List<int> _order = [];
    readonly List<(int First, int Count)> _draws = [];
    readonly List<bool> _taken = [];
    readonly List<Matrix4x4> _models = [];
    int _frame;

    static int TransparentOrder(Transparent a, Transparent b)
    {
        int byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return byOrder != 0 ? byOrder : b.Depth.CompareTo(a.Depth); // far first
    }

    public SurfaceDrawer(GpuMeshes meshes, GpuTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        // Each compiles the first time it draws: a level that never shows a textured or shiny
        // surface never waits for those shaders.
        _programs = SurfacePrograms(instanced: false);
        _instancedPrograms = SurfacePrograms(instanced: true);
        _mergedPrograms =
        [
            new(Shaders.MeshVertex(lean: true, merged: true), Shaders.LitFragment(lean: true, merged: true)),
            new(Shaders.MeshVertex(lean: true, merged: true), Shaders.UnlitFragment(lean: true, merged: true)),
        ];
        _batch = new SurfaceProgram(Shaders.BatchVertex, Shaders.BatchFragment);
    }

    static SurfaceProgram[] SurfacePrograms(bool instanced) =>
    [
        new(Shaders.MeshVertex(lean: false, instanced), Shaders.LitFragment(lean: false), "_Metallic", "_Progress", "_ProgressSpan"),
        new(Shaders.MeshVertex(lean: true, instanced), Shaders.LitFragment(lean: true)),
        new(Shaders.MeshVertex(lean: false, instanced), Shaders.UnlitFragment(lean: false)),
        new(Shaders.MeshVertex(lean: true, instanced), Shaders.UnlitFragment(lean: true)),
    ];

    /// <summary>Every mesh through raylib's own mesh call, one draw each (for comparisons; the same pixels).</summary>
    public bool PlainDraws { get; set; }

    /// <summary>
    /// Plain opaque parts are transformed here and drawn a few big draws a frame (see
    /// <see cref="MergedBatch"/>); off, each draws on its own or instanced with its copies.
    /// </summary>
    public bool MergeParts { get; set; } = true;

    /// <summary>What was drawn since the last <see cref="TakeCounters"/>.</summary>
    public RenderCounters TakeCounters()
    {
        var c = _counters;
        _counters = default;
        return c;
    }

    /// <summary>Sets the camera's and the scene's lighting and fog on every surface shader; call before drawing a camera.</summary>
    public void Begin(Camera camera, RenderSettings settings)
    {
        _fog = settings.Fog;
        _viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        _pixelsPerClipUnit = 0.5f * camera.PixelRect.Height * camera.ProjectionMatrix.M22;
        _lighting = MeshSubmitter.SceneLighting.Of(camera, settings);
        _submitter.BeginCamera(_lighting);
        _batchStamp++;
        _drawsSinceFlush = 0;
    }

    /// <summary>The merged meshes of everything that holds still, in the camera's culling mask.</summary>
    public void DrawStatic(Camera camera, StaticBatches batches, int frame)
    {
        int mask = camera.CullingMask;
        BeginOpaque();
        var merged = batches.Batches;
        for (int i = 0; i < merged.Count; i++)
        {
            var b = merged[i];
            if (!Layers.InMask(b.Layer, mask)) continue;
            var gpu = _meshes.Get(b.Mesh, frame); // kept uploaded while out of view: a turning camera brings it back
            if (b.InView(_viewProjection)) DrawMeshAt(b.Mesh, gpu, b.Material, Matrix4x4.Identity, b.Blended, frame);
        }
        EndOpaque();
        FlushToDriver();
    }

    /// <summary>Keeps the batches' meshes on the GPU while a kept picture of them stands in for drawing them.</summary>
    public void KeepStaticUploaded(Camera camera, StaticBatches batches, int frame)
    {
        var merged = batches.Batches;
        for (int i = 0; i < merged.Count; i++)
            if (Layers.InMask(merged[i].Layer, camera.CullingMask)) _meshes.Get(merged[i].Mesh, frame);
    }

    /// <summary>Everything not in a static batch: the other opaque meshes, then the transparent pass.</summary>
    public void DrawMoving(Camera camera, List<Renderer> renderers, StaticBatches batches, int frame)
    {
        var view = camera.ViewMatrix;
        int mask = camera.CullingMask;
        _frame = frame;

        BeginOpaque();
        _transparent.Clear();
        _opaque.Clear();
        _seeThrough.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Layers.InMask(r.SceneObject.Layer, mask)) continue;
            var material = MaterialOf(r);
            if (r is MeshRenderer or SkinnedMeshRenderer && material.Shader is ShaderKind.Lit or ShaderKind.Unlit)
            {
                if (!batches.IsBatched(r) && Resolve(r, frame, out var drawn, out var gpu, out var model))
                    (material.Color.A < 1f ? _seeThrough : _opaque).Add(new Part(drawn, gpu, material, model));
                continue;
            }
            if (r is MeshRenderer or SkinnedMeshRenderer or SpriteRenderer or ParticleEffect)
                _transparent.Add(new Transparent(r, Vector3.Transform(r.Transform.Position, view).Z));
        }
        DrawOpaque();
        foreach (var part in _seeThrough) DrawMeshAt(part.Mesh, part.Gpu, part.Material, part.Model, blended: true, frame);
        EndOpaque();

        if (_transparent.Count > 0)
        {
            _transparent.Sort(s_order);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var r = _transparent[i].Renderer;
                var material = MaterialOf(r);
                SetBlend(material);
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s, material, frame); break;
                    case ParticleEffect p: DrawParticles(p, camera, material, frame); break;
                    default: DrawMesh(r, material, frame); break;
                }
            }
            _submitter.End();
            GlState.Flush();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        _culling = null;
    }

    void BeginOpaque()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _submitter.BeginRun();
        _culling = null;
    }

    /// <summary>Leaves blending on, as raylib and the transparent pass expect it.</summary>
    void EndOpaque()
    {
        _submitter.End();
        SetBlending(true);
    }

    void SetBlending(bool on)
    {
        if (on == _blending) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    void SetCulling(bool on)
    {
        if (on == _culling) return;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        _culling = on;
    }

    void FlushToDriver()
    {
        GlState.Flush();
        GlNative.Flush();
        _drawsSinceFlush = 0;
    }

    EngineMaterial MaterialOf(Renderer r) => r.Material ?? r switch
    {
        SpriteRenderer => _defaultSpriteMaterial,
        ParticleEffect => _defaultParticleMaterial,
        _ => _defaultMaterial,
    };

    static void SetBlend(EngineMaterial material)
    {
        GlState.Flush();
        Rlgl.SetBlendMode(material.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    /// <summary>Binds the sprite and particle shader for rlgl's batches, telling it this camera's fog once.</summary>
    void BeginBatchShader()
    {
        _submitter.End();
        var p = _batch.Program;
        if (_batch.StartPass(_batchStamp))
        {
            p.Set(_batch.CameraPos, _lighting.CameraPos);
            p.Set(_batch.FogColor, _lighting.FogColor);
            p.Set(_batch.FogParams, _lighting.FogParams);
        }
        Raylib.BeginShaderMode(p.Shader);
    }

    void DrawMesh(Renderer r, EngineMaterial material, int frame)
    {
        if (Resolve(r, frame, out var drawn, out var gpu, out var model))
            DrawMeshAt(drawn, gpu, material, model, blended: material.Color.A < 1f, frame);
    }

    /// <summary>The mesh a renderer draws at its size on screen, its upload and its model matrix; false when there is nothing to draw.</summary>
    bool Resolve(Renderer r, int frame, out Weightless.Engine.Mesh drawn, out GpuMesh gpu, out Matrix4x4 model)
    {
        var source = r is SkinnedMeshRenderer skinned ? skinned.SharedMesh : ((MeshRenderer)r).Mesh;
        model = r.Transform.LocalToWorldMatrix;
        if (source is null)
        {
            drawn = null!;
            gpu = null!;
            return false;
        }
        drawn = source.ForScale(PixelsPerUnit(source, model));
        // Only blend shapes need a renderer's own copy; without them a skinned mesh shares the upload.
        if (r is SkinnedMeshRenderer s && drawn.BlendShapes.Count > 0) gpu = _meshes.GetSkinned(s, drawn, frame);
        else gpu = _meshes.GetLevel(source, drawn, frame);
        return !gpu.IsEmpty;
    }

    /// <summary>
    /// The opaque parts collected this camera, copies of one upload and one material that draw
    /// without blending in one instanced draw each (see <see cref="DrawGroups"/>).
    /// </summary>
    void DrawOpaque()
    {
        if (MergeParts && !PlainDraws) DrawMerged();
        var parts = CollectionsMarshal.AsSpan(_opaque);
        if (PlainDraws) _order.Clear();
        else DrawGroups.Build(parts, default(PartGrouping), _order, _draws, _taken);
        if (_order.Count == 0)
        {
            foreach (ref readonly var part in parts) DrawMeshAt(part.Mesh, part.Gpu, part.Material, part.Model, blended: part.Material.Color.A < 1f, _frame);
            return;
        }
        foreach (var (first, count) in _draws)
        {
            ref readonly var part = ref parts[_order[first]];
            if (count == 1)
            {
                DrawMeshAt(part.Mesh, part.Gpu, part.Material, part.Model, blended: part.Material.Color.A < 1f, _frame);
                continue;
            }
            _models.Clear();
            for (int k = first; k < first + count; k++) _models.Add(parts[_order[k]].Model);
            var program = ProgramFor(part.Material, instanced: true);
            SetBlending(false);
            SetCulling(!part.Material.DoubleSided);
            uint texture = program.Textured ? _textures.White.Id : 0;
            _submitter.DrawInstanced(program, part.Gpu.Mesh, texture, part.Material, new Vector2(part.Mesh.Bounds.Min.Y, part.Mesh.Bounds.Max.Y), CollectionsMarshal.AsSpan(_models));
            _counters.DrawCalls++;
            _counters.Parts += count;
            _counters.Triangles += part.Gpu.Mesh.TriangleCount * count;
            _drawsSinceFlush += count;
            if (_drawsSinceFlush >= DrawsPerFlush) FlushToDriver();
        }
    }

    /// <summary>
    /// Takes the parts that can merge out of the pass and draws them, one draw per program and
    /// culling (more only past 16-bit indices); the others stay in the pass, in their order.
    /// </summary>
    void DrawMerged()
    {
        foreach (var batch in _mergedBatches) batch.Clear();
        int kept = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var part = _opaque[i];
            if (Mergeable(part)) _mergedBatches[MergedKey(part.Material)].Add(part.Mesh, part.Model, part.Material.Color, part.Material.Emission);
            else _opaque[kept++] = part;
        }
        _opaque.RemoveRange(kept, _opaque.Count - kept);

        for (int key = 0; key < _mergedBatches.Length; key++)
        {
            var batch = _mergedBatches[key];
            if (batch.Parts == 0) continue;
            var mesh = _mergedMeshes[key];
            mesh.Upload(batch);
            SetBlending(false);
            SetCulling((key & 1) == 0);
            _submitter.DrawMerged(_mergedPrograms[key >> 1], mesh, batch);
            _counters.DrawCalls += batch.Chunks.Count;
            _counters.Parts += batch.Parts;
            _counters.Triangles += batch.IndexCount / 3;
            FlushToDriver();
        }
    }

    /// <summary>
    /// Opaque parts whose whole surface is a colour and an emission: their vertices can carry it
    /// (the merged programs are the lean ones plus fog). Blend-shape copies and meshes too big for
    /// 16-bit indices draw on their own.
    /// </summary>
    static bool Mergeable(in Part p) =>
        Instanceable(p.Material) && Plain(p.Material) && p.Mesh.BlendShapes.Count == 0 && p.Gpu.SourceIndex is null && MergedBatch.Fits(p.Mesh);

    static int MergedKey(EngineMaterial m) => (m.Shader == ShaderKind.Lit ? 0 : 2) + (m.DoubleSided ? 1 : 0);

    /// <summary>Opaque parts share a draw when they share an upload (so a level of detail) and a material.</summary>
    readonly struct PartGrouping : IDrawGrouping<Part>
    {
        public bool Instanceable(in Part p) => SurfaceDrawer.Instanceable(p.Material);
        public bool SameDraw(in Part a, in Part b) => a.Gpu == b.Gpu && a.Material == b.Material;
    }

    /// <summary>Surfaces that draw without blending or a texture: copies of one can share a draw.</summary>
    static bool Instanceable(EngineMaterial m) => m.Color.A >= 1f && m.MainTexture is null;

    void DrawMeshAt(Weightless.Engine.Mesh source, GpuMesh gpu, EngineMaterial material, Matrix4x4 model, bool blended, int frame)
    {
        if (gpu.IsEmpty) return;
        var program = ProgramFor(material);
        // An opaque surface blends only where its colour, or its texture, may be see-through.
        if (material.Shader is ShaderKind.Lit or ShaderKind.Unlit) SetBlending(blended || material.MainTexture is not null);
        SetCulling(!material.DoubleSided);
        var boundsY = new Vector2(source.Bounds.Min.Y, source.Bounds.Max.Y);
        if (PlainDraws) DrawPlain(program, gpu, material, boundsY, model, frame);
        else _submitter.Draw(program, gpu.Mesh, program.Textured ? _textures.Get(material.MainTexture, frame).Id : 0, material, boundsY, model);
        _counters.DrawCalls++;
        _counters.Parts++;
        _counters.Triangles += gpu.Mesh.TriangleCount;
        if (++_drawsSinceFlush >= DrawsPerFlush) FlushToDriver();
    }

    /// <summary>
    /// Raylib's own mesh call, with all the binding and unbinding it does around each draw: the
    /// reference the lean and instanced paths are compared against.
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

    /// <summary>How many pixels one unit of the mesh covers where it is drawn (its largest scale axis, at its centre's depth).</summary>
    float PixelsPerUnit(Weightless.Engine.Mesh mesh, Matrix4x4 model)
    {
        if (mesh.Detail is null) return float.PositiveInfinity;
        var centre = Vector3.Transform(mesh.Bounds.Center, model);
        float w = Vector4.Transform(new Vector4(centre, 1f), _viewProjection).W;
        if (w <= 1e-4f) return float.PositiveInfinity; // at or behind the eye: full detail
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return scale * _pixelsPerClipUnit / w;
    }

    /// <summary>
    /// The lean variant whenever the full shader's extras would add nothing: no texture, no fog,
    /// and for lit surfaces no shine and no sweep on screen.
    /// </summary>
    SurfaceProgram ProgramFor(EngineMaterial material, bool instanced = false)
    {
        bool lit = material.Shader == ShaderKind.Lit;
        int variant = (lit ? 0 : 2) + (Lean(material) ? 1 : 0);
        return instanced ? _instancedPrograms[variant] : _programs[variant];
    }

    bool Lean(EngineMaterial material) => !_fog && Plain(material);

    /// <summary>No texture, and for lit surfaces no shine and no sweep on screen: a colour and an emission say it all.</summary>
    static bool Plain(EngineMaterial material) => material.MainTexture is null
        && (material.Shader != ShaderKind.Lit || material.Floats.Count == 0
            || (material.GetFloat("_Metallic") <= 0f && !Shaders.SweepVisible(material.GetFloat("_Progress"), material.GetFloat("_ProgressSpan"))));

    void DrawSprite(SpriteRenderer s, EngineMaterial material, int frame)
    {
        var sprite = s.Sprite;
        var texture = _textures.Get(sprite?.Texture ?? material.MainTexture, frame);
        // Size in world units from the sprite's pixels; a bare renderer draws a unit quad.
        Vector2 size = Vector2.One, pivot = new(0.5f);
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (sprite is not null)
        {
            var rect = sprite.Rect;
            size = rect.Size / MathF.Max(1e-4f, sprite.PixelsPerUnit);
            pivot = sprite.Pivot;
            uvMin = new Vector2(rect.X / sprite.Texture.Width, rect.Y / sprite.Texture.Height);
            uvMax = new Vector2(rect.XMax / sprite.Texture.Width, rect.YMax / sprite.Texture.Height);
        }
        if (s.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (s.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var m = s.Transform.LocalToWorldMatrix;
        float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
        var color = GlState.ToRl(s.Color * material.Color);

        BeginBatchShader();
        Rlgl.DisableBackfaceCulling();
        _culling = null;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(m, x0, y1, uvMin.X, uvMax.Y);
        Corner(m, x0, y0, uvMin.X, uvMin.Y);
        Corner(m, x1, y0, uvMax.X, uvMin.Y);
        Corner(m, x1, y1, uvMax.X, uvMax.Y);
        Rlgl.End();
        _counters.DrawCalls++;
        _counters.Parts++;
        _counters.Triangles += 2;
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    static void Corner(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(ParticleEffect effect, Camera camera, EngineMaterial material, int frame)
    {
        var particles = effect.Particles;
        if (particles.Length == 0) return;
        var texture = material.MainTexture is null ? _textures.SoftDot : _textures.Get(material.MainTexture, frame);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool local = effect.SimulationSpace == ParticleSpace.Local;
        var toWorld = effect.Transform.LocalToWorldMatrix;
        var tint = material.Color;

        BeginBatchShader();
        Rlgl.DisableBackfaceCulling();
        _culling = null;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var (r, g, b, a) = (p.Color * tint).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            var h = right * (p.Size * 0.5f);
            var v = up * (p.Size * 0.5f);
            Vertex(centre - h + v, 0, 1);
            Vertex(centre - h - v, 0, 0);
            Vertex(centre + h - v, 1, 0);
            Vertex(centre + h + v, 1, 1);
        }
        Rlgl.End();
        _counters.DrawCalls++;
        _counters.Parts++;
        _counters.Triangles += 2 * particles.Length;
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        _submitter.Dispose();
        foreach (var p in _programs) p.Dispose();
        foreach (var p in _instancedPrograms) p.Dispose();
        foreach (var p in _mergedPrograms) p.Dispose();
        foreach (var m in _mergedMeshes) m.Dispose();
        _batch.Dispose();
    }
}
