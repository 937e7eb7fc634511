using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Draws one camera's renderers: opaque meshes first, then everything transparent (meshes, sprites,
/// particles) from far to near, by sorting order. Lit surfaces get one directional light,
/// ambient and a rim; all surfaces get the scene's fog.
/// </summary>
internal sealed class SurfaceDrawer : IDisposable
{
    readonly GpuMeshes _meshes;
    readonly GpuTextures _textures;
    readonly ShaderProgram _lit;
    readonly ShaderProgram _unlit;
    readonly ShaderProgram _batch;
    RlMaterial _litMaterial;
    RlMaterial _unlitMaterial;
    readonly EngineMaterial _defaultMaterial = new(ShaderKind.Lit) { Name = "Default" };
    readonly EngineMaterial _defaultSpriteMaterial = new(ShaderKind.Transparent) { Name = "Sprite" };
    readonly EngineMaterial _defaultParticleMaterial = new(ShaderKind.Transparent) { Name = "Particle" };
    readonly List<Transparent> _transparent = [];
    // A cached delegate: List.Sort(IComparer) would wrap the comparer in a new delegate every call.
    static readonly Comparison<Transparent> s_order = TransparentOrder;
    readonly SurfaceUniforms _litUniforms;
    readonly SurfaceUniforms _unlitUniforms;
    readonly SurfaceUniforms _batchUniforms;

    readonly record struct Transparent(Renderer Renderer, float Depth);

    static int TransparentOrder(Transparent a, Transparent b)
    {
        int byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return byOrder != 0 ? byOrder : b.Depth.CompareTo(a.Depth); // far first
    }

    /// <summary>Uniform locations shared by the surface shaders.</summary>
    sealed class SurfaceUniforms(ShaderProgram p)
    {
        public readonly ShaderProgram Program = p;
        public readonly int Emission = p.Location("uEmission");
        public readonly int SunDir = p.Location("uSunDir");
        public readonly int SunColor = p.Location("uSunColor");
        public readonly int Ambient = p.Location("uAmbient");
        public readonly int Rim = p.Location("uRimColor");
        public readonly int CameraPos = p.Location("uCameraPos");
        public readonly int FogColor = p.Location("uFogColor");
        public readonly int FogParams = p.Location("uFogParams");
        public readonly int BoundsY = p.Location("uBoundsY");
    }

    public SurfaceDrawer(GpuMeshes meshes, GpuTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        _lit = new ShaderProgram(Shaders.MeshVertex, Shaders.LitFragment, "_Metallic", "_Progress", "_ProgressSpan");
        _unlit = new ShaderProgram(Shaders.MeshVertex, Shaders.UnlitFragment);
        _batch = new ShaderProgram(Shaders.BatchVertex, Shaders.BatchFragment);
        _litUniforms = new SurfaceUniforms(_lit);
        _unlitUniforms = new SurfaceUniforms(_unlit);
        _batchUniforms = new SurfaceUniforms(_batch);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _unlitMaterial = Raylib.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlit.Shader;
    }

    public void Draw(Camera camera, List<Renderer> renderers, StaticBatches batches, RenderSettings settings, int frame)
    {
        SetSceneUniforms(_litUniforms, camera, settings);
        SetSceneUniforms(_unlitUniforms, camera, settings);
        SetSceneUniforms(_batchUniforms, camera, settings);
        var view = camera.ViewMatrix;
        int mask = camera.CullingMask;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var merged = batches.Batches;
        for (int i = 0; i < merged.Count; i++)
        {
            var b = merged[i];
            if (Layers.InMask(b.Layer, mask)) DrawMeshAt(b.Mesh, _meshes.Get(b.Mesh, frame), b.Material, Matrix4x4.Identity, frame);
        }
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Layers.InMask(r.SceneObject.Layer, mask)) continue;
            var material = MaterialOf(r);
            if (r is MeshRenderer or SkinnedMeshRenderer && material.Shader is ShaderKind.Lit or ShaderKind.Unlit)
            {
                if (!batches.IsBatched(r)) DrawMesh(r, material, frame);
                continue;
            }
            if (r is MeshRenderer or SkinnedMeshRenderer or SpriteRenderer or ParticleEffect)
                _transparent.Add(new Transparent(r, Vector3.Transform(r.Transform.Position, view).Z));
        }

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
            GlState.Flush();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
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

    static void SetSceneUniforms(SurfaceUniforms u, Camera camera, RenderSettings s)
    {
        var p = u.Program;
        p.Set(u.SunDir, MathEx.SafeNormalize(s.SunDirection));
        p.Set(u.SunColor, new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B));
        p.Set(u.Ambient, new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B));
        p.Set(u.Rim, new Vector3(s.RimColor.R, s.RimColor.G, s.RimColor.B));
        p.Set(u.CameraPos, camera.Transform.Position);
        p.Set(u.FogColor, new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f));
        p.Set(u.FogParams, new Vector4((int)s.FogMode, s.FogDensity, s.FogStartDistance, s.FogEndDistance));
    }

    unsafe void DrawMesh(Renderer r, EngineMaterial material, int frame)
    {
        GpuMesh gpu;
        Weightless.Engine.Mesh? source;
        if (r is SkinnedMeshRenderer skinned)
        {
            source = skinned.SharedMesh;
            if (source is null) return;
            gpu = _meshes.GetSkinned(skinned, source, frame);
        }
        else
        {
            source = ((MeshRenderer)r).Mesh;
            if (source is null) return;
            gpu = _meshes.Get(source, frame);
        }
        DrawMeshAt(source, gpu, material, r.Transform.LocalToWorldMatrix, frame);
    }

    unsafe void DrawMeshAt(Weightless.Engine.Mesh source, GpuMesh gpu, EngineMaterial material, Matrix4x4 model, int frame)
    {
        if (gpu.IsEmpty) return;
        bool lit = material.Shader == ShaderKind.Lit;
        var u = lit ? _litUniforms : _unlitUniforms;
        ref var rl = ref lit ? ref _litMaterial : ref _unlitMaterial;
        rl.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material.MainTexture, frame);
        rl.Maps[(int)MaterialMapIndex.Albedo].Color = GlState.ToRl(material.Color);
        u.Program.Set(u.Emission, material.Emission);
        u.Program.Set(u.BoundsY, new Vector2(source.Bounds.Min.Y, source.Bounds.Max.Y));
        u.Program.SetMaterialFloats(material);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        GlState.Flush();
        Raylib.DrawMesh(gpu.Mesh, rl, Matrix4x4.Transpose(model));
    }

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

        Raylib.BeginShaderMode(_batch.Shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(m, x0, y1, uvMin.X, uvMax.Y);
        Corner(m, x0, y0, uvMin.X, uvMin.Y);
        Corner(m, x1, y0, uvMax.X, uvMin.Y);
        Corner(m, x1, y1, uvMax.X, uvMax.Y);
        Rlgl.End();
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

        Raylib.BeginShaderMode(_batch.Shader);
        Rlgl.DisableBackfaceCulling();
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
        _lit.Dispose();
        _unlit.Dispose();
        _batch.Dispose();
    }
}
