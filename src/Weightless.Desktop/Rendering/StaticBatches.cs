using System.Numerics;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;
using EngineMesh = Weightless.Engine.Mesh;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Merges mesh renderers that have stopped moving into one mesh per kind of surface and layer, so
/// a cabin of hundreds of parts costs a handful of draw calls on software OpenGL. Materials that
/// differ only in colour (same texture, emission, faces and shader values) share a batch: the colour is baked into the merged vertex colours (the
/// shaders multiply the two), and the batch draws with a white copy of the material. A renderer joins
/// its batch once its transform, mesh and material have held still for <see cref="SettleFrames"/>
/// frames and leaves it the frame one of them changes, or it stops being drawn; a batch is rebuilt only then, so
/// steady frames neither rebuild nor allocate.
/// Batches are also split by region of space (<see cref="RegionOf"/>), so a camera skips the ones wholly out of
/// its view (<see cref="Batch.InView"/>): a shell of stars all round a scene would otherwise be submitted whole
/// every frame, and software OpenGL pays nearly as much for a triangle it clips away as for one it draws.
/// </summary>
internal sealed class StaticBatches
{
    const int SettleFrames = 20;
    const int MaxMeshVertices = 4000; // bigger meshes draw on their own
    const int MaxBatchVertices = 60000; // 16-bit indices
    const int ForgetAfterFrames = 120;

    sealed class Tracked
    {
        public int Version;
        public int MeshVersion;
        public EngineMesh? Mesh;
        public EngineMaterial? Material;
        public int MaterialVersion;
        public int StillSince;
        public int SeenFrame;
        public Batch? Batch;
    }

    /// <summary>One merged mesh: its members share a surface (all but the colour) and a layer.</summary>
    internal sealed class Batch(EngineMaterial like, int layer, int region)
    {
        public readonly EngineMaterial Material = WhiteCopyOf(like);
        public readonly int Layer = layer;
        public readonly int Region = region;

        /// <summary>The members' colour is see-through (baked into the vertices), so the batch draws blended.</summary>
        public readonly bool Blended = like.Color.A < 1f;
        public readonly List<MeshRenderer> Members = [];
        public readonly EngineMesh Mesh = new() { Name = "static batch" };
        public int VertexCount;
        public bool Dirty;

        /// <summary>False when the merged mesh lies wholly outside one side of the view (<see cref="ViewVolume.MayShow"/>; row vectors, clip = world × <paramref name="viewProjection"/>).</summary>
        public bool InView(in Matrix4x4 viewProjection) => ViewVolume.MayShow(Mesh.Bounds, viewProjection);
    }

    // Regions: everything within CentreRadius of the origin is one; beyond it, space is cut by direction (a cube's
    // faces, each in 2 × 2) and by distance (doublings), so far regions are as wide as they are distant and a sky
    // of small parts becomes a few dozen batches, not hundreds.
    const float CentreRadius = 16f;
    const int FaceCells = 2;

    /// <summary>The region a part centred at <paramref name="centre"/> (world space) is batched in; 0 is the centre.</summary>
    internal static int RegionOf(Vector3 centre)
    {
        float distance = centre.Length();
        if (!(distance > CentreRadius)) return 0; // also NaN
        var a = Vector3.Abs(centre);
        int face; float u, v, major;
        if (a.X >= a.Y && a.X >= a.Z) { face = centre.X > 0 ? 0 : 1; u = centre.Y; v = centre.Z; major = a.X; }
        else if (a.Y >= a.Z) { face = centre.Y > 0 ? 2 : 3; u = centre.X; v = centre.Z; major = a.Y; }
        else { face = centre.Z > 0 ? 4 : 5; u = centre.X; v = centre.Y; major = a.Z; }
        int cu = Math.Clamp((int)((u / major + 1f) * 0.5f * FaceCells), 0, FaceCells - 1);
        int cv = Math.Clamp((int)((v / major + 1f) * 0.5f * FaceCells), 0, FaceCells - 1);
        int band = Math.Min(30, (int)MathF.Log2(distance / CentreRadius)); // 0 from 16 to 32, 1 to 64 ...
        return 1 + ((band * 6 + face) * FaceCells + cu) * FaceCells + cv;
    }

    static EngineMaterial WhiteCopyOf(EngineMaterial like)
    {
        var m = new EngineMaterial(Color.White, like.Shader)
        {
            Name = "static batch",
            MainTexture = like.MainTexture,
            Emission = like.Emission,
            DoubleSided = like.DoubleSided,
        };
        foreach (var (name, value) in like.Floats) m.SetFloat(name, value);
        return m;
    }

    readonly Dictionary<MeshRenderer, Tracked> _tracked = [];
    readonly List<Batch> _batches = [];
    readonly List<MeshRenderer> _forget = new(256); // no growth in a frame that forgets a level

    public List<Batch> Batches => _batches;

    /// <summary>Changes whenever a batch is built, rebuilt or removed: what a picture of the batches depends on.</summary>
    public int Version { get; private set; }

    /// <summary>True when some batch is on a layer in this culling mask.</summary>
    public bool AnyIn(int cullingMask)
    {
        for (int i = 0; i < _batches.Count; i++)
            if (Layers.InMask(_batches[i].Layer, cullingMask)) return true;
        return false;
    }

    /// <summary>True when the renderer is drawn as part of a batch this frame.</summary>
    public bool IsBatched(Renderer r) => r is MeshRenderer m && _tracked.TryGetValue(m, out var t) && t.Batch is not null;

    /// <summary>Brings the batches up to date with this frame's renderers; call once a frame, before drawing.</summary>
    public void Update(List<Renderer> renderers, int frame)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !Eligible(r)) continue;
            if (!_tracked.TryGetValue(r, out var t))
            {
                t = new Tracked { StillSince = frame };
                _tracked[r] = t;
                Record(t, r);
            }
            t.SeenFrame = frame;
            if (t.Version != r.Transform.Version || t.Mesh != r.Mesh || t.MeshVersion != r.Mesh!.Version || t.Material != r.Material || t.MaterialVersion != r.Material!.Version)
            {
                Leave(r, t);
                Record(t, r);
                t.StillSince = frame;
                continue;
            }
            if (t.Batch is null && frame - t.StillSince >= SettleFrames) Join(r, t);
        }

        // Members not drawn this frame (switched off, destroyed, no longer eligible) leave.
        _forget.Clear();
        foreach (var (r, t) in _tracked)
        {
            if (t.SeenFrame == frame) continue;
            Leave(r, t);
            if (frame - t.SeenFrame > ForgetAfterFrames) _forget.Add(r);
        }
        foreach (var r in _forget) _tracked.Remove(r);

        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Members.Count == 0)
            {
                _batches.RemoveAt(i);
                Version++;
                continue;
            }
            if (b.Dirty)
            {
                Rebuild(b);
                Version++;
            }
        }
    }

    /// <summary>Lit and unlit meshes small enough to bake.</summary>
    static bool Eligible(MeshRenderer r)
        => r.Mesh is { } mesh && mesh.VertexCount is > 0 and <= MaxMeshVertices
           && r.Material is { Shader: ShaderKind.Lit or ShaderKind.Unlit };

    static void Record(Tracked t, MeshRenderer r)
    {
        t.Version = r.Transform.Version;
        t.Mesh = r.Mesh;
        t.MeshVersion = r.Mesh?.Version ?? 0;
        t.Material = r.Material;
        t.MaterialVersion = r.Material?.Version ?? 0;
    }

    void Join(MeshRenderer r, Tracked t)
    {
        var material = r.Material!;
        int layer = r.SceneObject.Layer;
        int vertices = r.Mesh!.VertexCount;
        int region = RegionOf(Vector3.Transform(r.Mesh.Bounds.Center, r.Transform.LocalToWorldMatrix));
        Batch? batch = null;
        foreach (var b in _batches)
        {
            if (SameSurface(b, material) && b.Layer == layer && b.Region == region && b.VertexCount + vertices <= MaxBatchVertices)
            {
                batch = b;
                break;
            }
        }
        if (batch is null)
        {
            batch = new Batch(material, layer, region);
            _batches.Add(batch);
        }
        batch.Members.Add(r);
        batch.VertexCount += vertices;
        batch.Dirty = true;
        t.Batch = batch;
    }

    static bool SameSurface(Batch batch, EngineMaterial m)
    {
        var like = batch.Material;
        return like.Shader == m.Shader && like.MainTexture == m.MainTexture && like.Emission == m.Emission && like.DoubleSided == m.DoubleSided
            && batch.Blended == m.Color.A < 1f && SameFloats(like, m);
    }

    /// <summary>Shader values ("_Metallic", "_Progress") are per draw, so a batch's members share every one of them.</summary>
    static bool SameFloats(EngineMaterial a, EngineMaterial b)
    {
        if (a.Floats.Count != b.Floats.Count) return false;
        foreach (var (name, value) in a.Floats)
            if (!b.HasFloat(name) || !b.GetFloat(name).Equals(value)) return false;
        return true;
    }

    static void Leave(MeshRenderer r, Tracked t)
    {
        var b = t.Batch;
        if (b is null) return;
        b.Members.Remove(r);
        b.VertexCount -= t.Mesh?.VertexCount ?? 0;
        b.Dirty = true;
        t.Batch = null;
    }

    /// <summary>Bakes every member's mesh into world space, one merged mesh.</summary>
    static void Rebuild(Batch b)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var m in b.Members)
        {
            vertexCount += m.Mesh!.VertexCount;
            indexCount += m.Mesh.Triangles.Length;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, ti = 0;
        foreach (var m in b.Members)
        {
            var mesh = m.Mesh!;
            var t = m.Transform;
            var world = t.LocalToWorldMatrix;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            var inverseScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
            bool hasNormals = mesh.Normals.Length == mesh.VertexCount;
            bool hasUvs = mesh.Uvs.Length == mesh.VertexCount;
            bool hasColors = mesh.Colors is { } c && c.Length == mesh.VertexCount;
            var tint = m.Material!.Color;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Vertices[i], world);
                // Normals go through the inverse transpose: undo the scale, then turn.
                normals[v + i] = hasNormals ? MathEx.SafeNormalize(Vector3.Transform(mesh.Normals[i] * inverseScale, rotation)) : MathEx.Up;
                uvs[v + i] = hasUvs ? mesh.Uvs[i] : default;
                colors[v + i] = hasColors ? mesh.Colors![i] * tint : tint;
            }
            // A mirroring scale turns the winding inside out; keep faces facing out.
            bool mirrored = scale.X * scale.Y * scale.Z < 0f;
            var tris = mesh.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                triangles[ti++] = v + tris[i];
                triangles[ti++] = v + (mirrored ? tris[i + 2] : tris[i + 1]);
                triangles[ti++] = v + (mirrored ? tris[i + 1] : tris[i + 2]);
            }
            v += mesh.VertexCount;
        }
        var merged = b.Mesh;
        merged.Vertices = positions;
        merged.Normals = normals;
        merged.Uvs = uvs;
        merged.Colors = colors;
        merged.Triangles = triangles;
        merged.MarkChanged();
        b.Dirty = false;
    }

    static float Inverse(float s) => MathF.Abs(s) < 1e-8f ? 0f : 1f / s;
}
