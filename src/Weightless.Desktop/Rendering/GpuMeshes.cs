using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMesh = Weightless.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Weightless.Desktop.Rendering;

/// <summary>A mesh on the GPU, with what is needed to update it in place.</summary>
internal sealed class GpuMesh
{
    public RlMesh Mesh;
    public int SourceVersion;
    public int LastUsedFrame;

    /// <summary>The last frame this mesh's levels of detail were kept uploaded along with it.</summary>
    public int LevelsUsedFrame = -1;

    /// <summary>For each uploaded vertex, the source vertex it copies (null when uploaded 1:1 with indices).</summary>
    public int[]? SourceIndex;

    // Blend-shape state of a skinned renderer's own copy: the blend is worked out into the arrays,
    // and goes to the GPU only when a draw reads the upload (a merged draw reads the arrays).
    public int WeightsVersion = -1;
    public float[]? Positions;
    public float[]? Normals;
    bool _blendNotUploaded;

    public bool IsEmpty => Mesh.VertexCount == 0;

    /// <summary>Marks the arrays as holding a blend the upload does not have yet.</summary>
    public void BlendChanged() => _blendNotUploaded = true;

    /// <summary>Brings the upload up to the arrays' blend, if it is behind; call before drawing the upload.</summary>
    public void UploadBlend()
    {
        if (!_blendNotUploaded) return;
        Raylib.UpdateMeshBuffer(Mesh, 0, (ReadOnlySpan<float>)Positions, 0);
        Raylib.UpdateMeshBuffer(Mesh, 2, (ReadOnlySpan<float>)Normals, 0);
        _blendNotUploaded = false;
    }
}

/// <summary>
/// A skinned renderer's blended copies of its shared mesh: one for the mesh and one for each of its
/// levels of detail, uploaded together so a face drifting nearer or further only switches copies.
/// </summary>
internal sealed class BlendedCopies(EngineMesh source, EngineMesh[] meshes, GpuMesh[] copies)
{
    public readonly EngineMesh Source = source;
    public readonly int SourceVersion = source.Version;
    /// <summary>The source, then its coarser levels; <see cref="Copies"/> holds the upload of each.</summary>
    public readonly EngineMesh[] Meshes = meshes;
    public readonly GpuMesh[] Copies = copies;
    public int LastUsedFrame;

    /// <summary>The copy of <paramref name="drawn"/>, or null when it is not one of these meshes.</summary>
    public GpuMesh? For(EngineMesh drawn)
    {
        for (int i = 0; i < Meshes.Length; i++)
            if (ReferenceEquals(Meshes[i], drawn)) return Copies[i];
        return null;
    }
}

/// <summary>
/// Engine meshes uploaded once and again when their <see cref="EngineMesh.Version"/> changes.
/// Triangles are re-wound for OpenGL (the engine winds clockwise, GL's front faces are counter-clockwise).
/// Skinned renderers get their own dynamic copies (<see cref="BlendedCopies"/>) whose positions and
/// normals are blended on the CPU when a blend-shape weight changes. Meshes unused for a while are freed.
/// </summary>
internal sealed class GpuMeshes(DebugLog log) : IDisposable
{
    const int EvictAfterFrames = 600;
    readonly Dictionary<EngineMesh, GpuMesh> _shared = [];
    readonly Dictionary<SkinnedMeshRenderer, BlendedCopies> _skinned = [];
    // Room for a level's worth of meshes going at once, so an eviction pass allocates nothing.
    readonly List<object> _evict = new(256);
    readonly HashSet<EngineMesh> _warned = [];

    public GpuMesh Get(EngineMesh mesh, int frame)
    {
        if (!_shared.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh, dynamic: false);
            _shared[mesh] = gpu;
        }
        else if (gpu.SourceVersion != mesh.Version)
        {
            Free(gpu);
            var fresh = Upload(mesh, dynamic: false);
            gpu.Mesh = fresh.Mesh;
            gpu.SourceIndex = fresh.SourceIndex;
            gpu.SourceVersion = fresh.SourceVersion;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>
    /// The upload of <paramref name="drawn"/>, <paramref name="full"/> itself or one of its coarser
    /// levels of detail. The first ask uploads every level, and drawing any one keeps them all, so a
    /// figure walking nearer and further switches between uploads already made.
    /// </summary>
    public GpuMesh GetLevel(EngineMesh full, EngineMesh drawn, int frame)
    {
        var fullGpu = Get(full, frame);
        if (full.Detail is { } detail && fullGpu.LevelsUsedFrame != frame)
        {
            fullGpu.LevelsUsedFrame = frame;
            var levels = detail.Levels;
            for (int i = 0; i < levels.Length; i++) Get(levels[i], frame);
        }
        return drawn == full ? fullGpu : Get(drawn, frame);
    }

    /// <summary>
    /// The renderer's blended copy of <paramref name="drawn"/> (its shared mesh <paramref name="source"/>
    /// or one of its levels of detail), brought up to date with its weights. The first ask uploads a
    /// copy of every level, so changing level later uploads and allocates nothing.
    /// </summary>
    public GpuMesh GetSkinned(SkinnedMeshRenderer renderer, EngineMesh source, EngineMesh drawn, int frame)
    {
        if (!_skinned.TryGetValue(renderer, out var copies) || copies.Source != source || copies.SourceVersion != source.Version
            || copies.For(drawn) is null)
        {
            if (copies is not null) Free(copies);
            copies = UploadCopies(source, drawn);
            _skinned[renderer] = copies;
        }
        copies.LastUsedFrame = frame;
        var gpu = copies.For(drawn)!;
        gpu.LastUsedFrame = frame;
        if (gpu.WeightsVersion != renderer.BlendShapeWeightsVersion && !gpu.IsEmpty)
        {
            Blend(renderer, drawn, gpu);
            gpu.WeightsVersion = renderer.BlendShapeWeightsVersion;
        }
        return gpu;
    }

    BlendedCopies UploadCopies(EngineMesh source, EngineMesh drawn)
    {
        var levels = source.Detail is { } detail ? detail.Levels : default;
        // The drawn mesh is the source or one of its levels; were it neither, it still gets its copy.
        bool drawnAmong = drawn == source;
        foreach (var level in levels) drawnAmong |= level == drawn;
        var meshes = new EngineMesh[1 + levels.Length + (drawnAmong ? 0 : 1)];
        meshes[0] = source;
        levels.CopyTo(meshes.AsSpan(1));
        if (!drawnAmong) meshes[^1] = drawn;
        var copies = new GpuMesh[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            var gpu = Upload(meshes[i], dynamic: true);
            // Blending into arrays made now keeps a later change of level free of allocations.
            gpu.Positions = new float[gpu.Mesh.VertexCount * 3];
            gpu.Normals = new float[gpu.Mesh.VertexCount * 3];
            copies[i] = gpu;
        }
        return new BlendedCopies(source, meshes, copies);
    }

    static void Blend(SkinnedMeshRenderer renderer, EngineMesh mesh, GpuMesh gpu)
    {
        int count = gpu.Mesh.VertexCount;
        var positions = gpu.Positions!;
        var normals = gpu.Normals!;
        bool hasNormals = mesh.Normals.Length == mesh.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int src = gpu.SourceIndex?[i] ?? i;
            var p = mesh.Vertices[src];
            var n = hasNormals ? mesh.Normals[src] : Vector3.UnitY;
            for (int s = 0; s < mesh.BlendShapes.Count; s++)
            {
                float w = renderer.GetBlendShapeWeight(s) * 0.01f;
                if (w == 0f) continue;
                var shape = mesh.BlendShapes[s];
                if (src < shape.DeltaPositions.Length) p += shape.DeltaPositions[src] * w;
                if (shape.DeltaNormals is { } dn && src < dn.Length) n += dn[src] * w;
            }
            n = MathEx.SafeNormalize(n);
            positions[i * 3] = p.X;
            positions[i * 3 + 1] = p.Y;
            positions[i * 3 + 2] = p.Z;
            normals[i * 3] = n.X;
            normals[i * 3 + 1] = n.Y;
            normals[i * 3 + 2] = n.Z;
        }
        gpu.BlendChanged();
    }

    unsafe GpuMesh Upload(EngineMesh source, bool dynamic)
    {
        var result = new GpuMesh { SourceVersion = source.Version };
        int vertexCount = source.Vertices.Length;
        var tris = source.Triangles;
        if (vertexCount == 0 || tris.Length < 3) return result;
        foreach (int t in tris)
        {
            if ((uint)t < (uint)vertexCount) continue;
            if (_warned.Add(source)) log.Warning($"Mesh \"{source.Name}\" has a triangle index {t} outside its {vertexCount} vertices; not drawn");
            return result;
        }

        int triCount = tris.Length / 3;
        bool indexed = vertexCount <= ushort.MaxValue;
        int uploadCount = indexed ? vertexCount : triCount * 3;
        int[]? map = null;
        if (!indexed)
        {
            // Raylib indexes with 16 bits; bigger meshes go up as plain triangles.
            map = new int[uploadCount];
            for (int t = 0; t < triCount; t++)
            {
                map[t * 3] = tris[t * 3];
                map[t * 3 + 1] = tris[t * 3 + 2];
                map[t * 3 + 2] = tris[t * 3 + 1];
            }
        }

        var mesh = new RlMesh(uploadCount, triCount);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        var vertices = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<byte>();
        bool hasUv = source.Uvs.Length == vertexCount;
        bool hasNormals = source.Normals.Length == vertexCount;
        bool hasColors = source.Colors is { } c && c.Length == vertexCount;
        if (map is null)
        {
            // One to one: whole arrays at a time (a level's first frame uploads all its meshes).
            source.Vertices.CopyTo(vertices);
            if (hasUv) source.Uvs.CopyTo(uvs);
            else uvs.Clear();
            if (hasNormals) source.Normals.CopyTo(normals);
            else normals.Fill(Vector3.UnitY);
        }
        else
        {
            for (int i = 0; i < uploadCount; i++)
            {
                int s = map[i];
                vertices[i] = source.Vertices[s];
                uvs[i] = hasUv ? source.Uvs[s] : default;
                normals[i] = hasNormals ? source.Normals[s] : Vector3.UnitY;
            }
        }
        if (!hasColors) colors.Fill(255);
        for (int i = 0; hasColors && i < uploadCount; i++)
        {
            var (r, g, b, a) = source.Colors![map?[i] ?? i].ToBytes();
            colors[i * 4] = r;
            colors[i * 4 + 1] = g;
            colors[i * 4 + 2] = b;
            colors[i * 4 + 3] = a;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (int t = 0; t < triCount; t++)
            {
                indices[t * 3] = (ushort)tris[t * 3];
                indices[t * 3 + 1] = (ushort)tris[t * 3 + 2];
                indices[t * 3 + 2] = (ushort)tris[t * 3 + 1];
            }
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        result.Mesh = mesh;
        result.SourceIndex = map;
        return result;
    }

    /// <summary>Frees meshes that were not drawn for a while (their level is gone).</summary>
    public void Evict(int frame)
    {
        _evict.Clear();
        foreach (var (mesh, gpu) in _shared)
            if (frame - gpu.LastUsedFrame > EvictAfterFrames) _evict.Add(mesh);
        foreach (var (renderer, copies) in _skinned)
            if (frame - copies.LastUsedFrame > EvictAfterFrames) _evict.Add(renderer);
        foreach (var key in _evict)
        {
            if (key is EngineMesh m && _shared.Remove(m, out var g)) Free(g);
            else if (key is SkinnedMeshRenderer r && _skinned.Remove(r, out var copies)) Free(copies);
        }
    }

    static void Free(GpuMesh gpu)
    {
        if (!gpu.IsEmpty) Raylib.UnloadMesh(gpu.Mesh);
        gpu.Mesh = default;
    }

    static void Free(BlendedCopies copies)
    {
        foreach (var gpu in copies.Copies) Free(gpu);
    }

    public void Dispose()
    {
        foreach (var gpu in _shared.Values) Free(gpu);
        foreach (var copies in _skinned.Values) Free(copies);
        _shared.Clear();
        _skinned.Clear();
    }
}
