using System.Numerics;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;
using EngineMesh = Weightless.Engine.Mesh;

namespace Weightless.Desktop.Rendering;

/// <summary>A mesh to draw this camera: the level of detail drawn, its upload, its surface, where, its path and, merged, its shine.</summary>
/// <param name="Shine">The material's shine when the part merges into the shiny merged draw, else 0.</param>
internal readonly record struct MeshPart(EngineMesh Mesh, GpuMesh Gpu, EngineMaterial Material, Matrix4x4 Model, DrawPath Path, float Shine = 0f);

/// <summary>A static batch in view and its upload.</summary>
internal readonly record struct StaticPart(StaticBatches.Batch Batch, GpuMesh Gpu);

/// <summary>A part of the sorted pass: a blended mesh (<see cref="Mesh"/> set), a sprite or a particle system, with its depth.</summary>
internal readonly record struct SortedPart(Renderer Renderer, EngineMaterial Material, float Depth, DrawPath Path, MeshPart Mesh);

/// <summary>One camera's parts, each in the list of its draw path, in scene order (the sorted pass far to near).</summary>
internal sealed class CameraParts
{
    /// <summary>Static batches in the camera's culling mask that may be in its view.</summary>
    public readonly List<StaticPart> StaticInView = [];
    public readonly List<MeshPart> Merged = [];
    /// <summary>Opaque parts that draw alone or instanced (<see cref="DrawPath.Instanced"/>, <see cref="DrawPath.Single"/>, <see cref="DrawPath.Plain"/>), in scene order.</summary>
    public readonly List<MeshPart> Opaque = [];
    public readonly List<MeshPart> SeeThrough = [];
    /// <summary>Blended meshes, sprites and particles: by sorting order, then far to near.</summary>
    public readonly List<SortedPart> Sorted = [];

    /// <summary>True when the camera has anything at all to draw.</summary>
    public bool Any => StaticInView.Count + Merged.Count + Opaque.Count + SeeThrough.Count + Sorted.Count > 0;

    /// <summary>
    /// Where on screen the parts drawn after the static layer test depth: the moving, see-through
    /// and blended meshes, the sprites and the particles.
    /// </summary>
    public ScreenArea DepthTestedArea(in Matrix4x4 viewProjection)
    {
        var area = new ScreenArea(viewProjection);
        AddMeshes(ref area, Merged);
        AddMeshes(ref area, Opaque);
        AddMeshes(ref area, SeeThrough);
        foreach (var s in Sorted)
        {
            switch (s.Path)
            {
                case DrawPath.Blended when s.Mesh.Mesh is not null: AddMesh(ref area, s.Mesh); break;
                case DrawPath.Particles when s.Renderer is ParticleEffect effect: AddParticles(ref area, effect); break;
                case DrawPath.Sprite when s.Renderer is SpriteRenderer sprite:
                    var (min, max) = SpriteDrawer.Quad(sprite.Sprite);
                    area.AddBox(Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f)), sprite.Transform.LocalToWorldMatrix);
                    break;
            }
            if (area.Unbounded) break;
        }
        return area;
    }

    static void AddMeshes(ref ScreenArea area, List<MeshPart> parts)
    {
        foreach (var part in parts) AddMesh(ref area, part);
    }

    static void AddMesh(ref ScreenArea area, in MeshPart part)
    {
        // A mesh with blend shapes draws the renderer's blended copy, which may reach past its bounds.
        if (part.Mesh.BlendShapes.Count == 0) area.AddBox(part.Mesh.Bounds, part.Model);
        else if (part.Gpu.Positions is { } blended) area.AddPoints(blended, part.Model);
        else area.Widen();
    }

    static void AddParticles(ref ScreenArea area, ParticleEffect effect)
    {
        bool local = effect.SimulationSpace == ParticleSpace.Local;
        var toWorld = effect.Transform.LocalToWorldMatrix;
        foreach (ref readonly var p in effect.Particles)
            area.AddBall(local ? Vector3.Transform(p.Position, toWorld) : p.Position, p.Size * 0.71f); // half the quad's diagonal
    }

    public void Clear()
    {
        StaticInView.Clear();
        Merged.Clear();
        Opaque.Clear();
        SeeThrough.Clear();
        Sorted.Clear();
    }
}

/// <summary>
/// Sorts every part a camera sees into its draw path (<see cref="DrawPaths.Choose"/>), once per
/// camera: it picks each mesh's level of detail for its size on screen and makes sure it is
/// uploaded, so the passes after it only draw.
/// </summary>
internal sealed class DrawSorter(GpuMeshes meshes, RenderOptions options)
{
    readonly EngineMaterial _defaultMaterial = new(ShaderKind.Lit) { Name = "Default" };
    readonly EngineMaterial _defaultSpriteMaterial = new(ShaderKind.Transparent) { Name = "Sprite" };
    readonly EngineMaterial _defaultParticleMaterial = new(ShaderKind.Transparent) { Name = "Particle" };
    // A cached delegate: List.Sort(IComparer) would wrap the comparer in a new delegate every call.
    static readonly Comparison<SortedPart> s_order = SortOrder;
    Matrix4x4 _viewProjection;

    /// <summary>The last sorted camera's view and projection, world to clip space.</summary>
    public Matrix4x4 ViewProjection => _viewProjection;
    float _pixelsPerClipUnit;

    public CameraParts Parts { get; } = new();

    static int SortOrder(SortedPart a, SortedPart b)
    {
        int byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return byOrder != 0 ? byOrder : b.Depth.CompareTo(a.Depth); // far first
    }

    /// <summary>Fills <see cref="Parts"/> with what <paramref name="camera"/> draws this frame.</summary>
    public void Sort(Camera camera, List<Renderer> renderers, StaticBatches batches, int frame)
    {
        var parts = Parts;
        parts.Clear();
        var view = camera.ViewMatrix;
        _viewProjection = view * camera.ProjectionMatrix;
        // Detail is chosen for one pixel of tolerance: a looser one is the same choice for a smaller picture.
        var rect = camera.PixelRect;
        _pixelsPerClipUnit = 0.5f * rect.Height * camera.ProjectionMatrix.M22 / options.FacetTolerance(MathF.Max(rect.Width, rect.Height));
        int mask = camera.CullingMask;

        var merged = batches.Batches;
        for (int i = 0; i < merged.Count && options.UsesStaticBatches; i++)
        {
            var b = merged[i];
            if (!Layers.InMask(b.Layer, mask)) continue;
            var gpu = meshes.Get(b.Mesh, frame); // kept uploaded while out of view: a turning camera brings it back
            if (b.InView(_viewProjection)) parts.StaticInView.Add(new StaticPart(b, gpu));
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Layers.InMask(r.SceneObject.Layer, mask)) continue;
            var material = MaterialOf(r);
            var kind = r switch
            {
                SkinnedMeshRenderer => PartKind.SkinnedMesh,
                MeshRenderer => PartKind.Mesh,
                SpriteRenderer => PartKind.Sprite,
                ParticleEffect => PartKind.Particles,
                _ => (PartKind)(-1),
            };
            if (kind < 0) continue;
            bool inBatch = batches.IsBatched(r);
            if (kind is PartKind.Sprite or PartKind.Particles)
            {
                parts.Sorted.Add(new SortedPart(r, material, DepthOf(r, view), Choose(kind, material, inBatch, null, null), default));
                continue;
            }
            if (inBatch && options.UsesStaticBatches) continue; // drawn with the static layer
            // A part that holds still draws at full detail, as its static batch would have it.
            bool resolved = Resolve(r, frame, fullDetail: inBatch, out var drawn, out var gpu, out var model);
            bool shineOnly = DrawPaths.ShineOnly(material);
            var path = Choose(kind, material, inBatch, resolved ? drawn : null, gpu, model, shineOnly);
            // Kept uploaded while out of view, like the static batches: a turning camera brings it back.
            if (resolved && path != DrawPath.Blended && options.UsesViewCulling && !MayShow(drawn, model)) continue;
            float shine = path == DrawPath.Merged && shineOnly ? material.GetFloat("_Metallic") : 0f;
            var part = resolved ? new MeshPart(drawn, gpu, material, model, path, shine) : default;
            switch (path)
            {
                // A blended mesh with nothing to draw keeps its place: ties in the sort then fall as they always have.
                case DrawPath.Blended: parts.Sorted.Add(new SortedPart(r, material, DepthOf(r, view), path, part)); break;
                case DrawPath.Merged or DrawPath.VertexLit when resolved: parts.Merged.Add(part); break;
                case DrawPath.SeeThrough when resolved: parts.SeeThrough.Add(part); break;
                default: if (resolved) parts.Opaque.Add(part); break;
            }
        }
        parts.Sorted.Sort(s_order);
    }

    DrawPath Choose(PartKind kind, EngineMaterial material, bool inBatch, EngineMesh? drawn, GpuMesh? gpu, in Matrix4x4 model = default, bool shineOnly = false) => DrawPaths.Choose(new PartTraits(
        kind, material.Shader,
        SeeThroughColour: material.Color.A < 1f,
        Textured: material.MainTexture is not null,
        ColourOnly: DrawPaths.ColourOnly(material),
        InStaticBatch: inBatch,
        MergeableMesh: drawn is not null && (drawn.BlendShapes.Count == 0 || gpu!.Positions is not null) && gpu!.SourceIndex is null && MergeBuffer.Fits(drawn),
        DoubleSided: material.DoubleSided,
        SmallOnScreen: drawn is not null && RadiusOnScreen(drawn, model) <= RenderOptions.VertexLitPixels,
        ShineOnly: shineOnly), options);

    /// <summary>
    /// False when a mesh lies wholly outside the view (for the opaque and see-through ones: blended
    /// meshes, sprites and particles keep their places in the sorted pass). A mesh with blend
    /// shapes draws the renderer's blended copy, which may reach past its bounds, so it always may.
    /// </summary>
    bool MayShow(EngineMesh drawn, in Matrix4x4 model)
        => drawn.BlendShapes.Count > 0 || ViewVolume.MayShow(drawn.Bounds, model * _viewProjection);

    static float DepthOf(Renderer r, in Matrix4x4 view) => Vector3.Transform(r.Transform.Position, view).Z;

    EngineMaterial MaterialOf(Renderer r) => r.Material ?? r switch
    {
        SpriteRenderer => _defaultSpriteMaterial,
        ParticleEffect => _defaultParticleMaterial,
        _ => _defaultMaterial,
    };

    /// <summary>The mesh a renderer draws at its size on screen, its upload and its model matrix; false when there is nothing to draw.</summary>
    bool Resolve(Renderer r, int frame, bool fullDetail, out EngineMesh drawn, out GpuMesh gpu, out Matrix4x4 model)
    {
        var source = r is SkinnedMeshRenderer skinned ? skinned.SharedMesh : ((MeshRenderer)r).Mesh;
        model = r.Transform.LocalToWorldMatrix;
        if (source is null)
        {
            drawn = null!;
            gpu = null!;
            return false;
        }
        drawn = fullDetail || source.Detail is null ? source : source.ForScale(PixelsPerUnit(source, model));
        // Only blend shapes need a renderer's own copy; without them a skinned mesh shares the upload.
        if (r is SkinnedMeshRenderer s && drawn.BlendShapes.Count > 0) gpu = meshes.GetSkinned(s, source, drawn, frame);
        else gpu = meshes.GetLevel(source, drawn, frame);
        return !gpu.IsEmpty;
    }

    /// <summary>The radius of the mesh's bounds on screen, in facet tolerances (pixels, or one and a half on a phone-sized view; infinite at or behind the eye).</summary>
    float RadiusOnScreen(EngineMesh mesh, in Matrix4x4 model) => mesh.Bounds.Extents.Length() * PixelsPerUnit(mesh, model);

    /// <summary>How many pixels one unit of the mesh covers where it is drawn (its largest scale axis, at its centre's depth), over the facet tolerance.</summary>
    float PixelsPerUnit(EngineMesh mesh, in Matrix4x4 model)
    {
        var centre = Vector3.Transform(mesh.Bounds.Center, model);
        float w = Vector4.Transform(new Vector4(centre, 1f), _viewProjection).W;
        if (w <= 1e-4f) return float.PositiveInfinity; // at or behind the eye: full detail
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return scale * _pixelsPerClipUnit / w;
    }
}
