using System.Numerics;
using System.Runtime.InteropServices;
using Weightless.Engine;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// The opaque meshes of one camera, depth tested and written, blending off: the static batches in
/// view (the static layer), then the moving parts, merged first, then instanced with their copies
/// or alone, in scene order.
/// </summary>
internal sealed class OpaquePass(MeshDrawer drawer) : IDisposable
{
    // One merged draw per program and culling, each with its buffer and GPU mesh at the same index.
    // Each buffer starts with room for the most a level puts in it at any window size (culled, lit
    // and unlit: up to 25,000 vertices; lit per vertex 4,100; shiny 6,000 for hair care's wet hair)
    // and some to spare, so none grows, and allocates, in the middle of a level.
    static readonly (MergedLighting Lighting, bool DoubleSided)[] s_mergedDraws =
    [
        (MergedLighting.PerPixel, false), (MergedLighting.PerPixel, true),
        (MergedLighting.PerVertex, false), (MergedLighting.Shiny, false), (MergedLighting.Shiny, true),
    ];
    readonly MergeBuffer[] _mergedBuffers = [new(32768), new(8192), new(8192), new(8192), new()];
    readonly MergedMesh[] _mergedMeshes = [new(), new(), new(), new(), new()];
    const int VertexLitBuffer = 2, ShinyBuffer = 3;
    readonly List<int> _order = [];
    readonly List<(int First, int Count)> _draws = [];
    readonly List<bool> _taken = [];
    readonly List<Matrix4x4> _models = [];

    /// <summary>
    /// The static batches in view from <paramref name="first"/> up to <paramref name="end"/>: the
    /// meshes of everything that holds still.
    /// </summary>
    public void DrawStatic(CameraParts parts, int first, int end, int frame)
    {
        if (first >= end) return;
        drawer.BeginRun();
        for (int i = first; i < end; i++)
        {
            var (b, gpu) = parts.StaticInView[i];
            drawer.DrawAlone(b.Mesh, gpu, b.Material, Matrix4x4.Identity, b.Blended, frame);
        }
        drawer.EndRun();
        drawer.FlushToDriver();
    }

    /// <summary>Where the first see-through static batch in view stands (the count when there is none): what the sky must be drawn before.</summary>
    public static int FirstSeeThroughStatic(CameraParts parts)
    {
        var inView = parts.StaticInView;
        for (int i = 0; i < inView.Count; i++)
            if (inView[i].Batch.Blended) return i;
        return inView.Count;
    }

    /// <summary>Starts the moving parts' run (the see-through pass goes on in it) and draws the opaque ones.</summary>
    public void DrawMoving(CameraParts parts, int frame)
    {
        drawer.BeginRun();
        DrawMerged(parts.Merged);
        var opaque = CollectionsMarshal.AsSpan(parts.Opaque);
        DrawGroups.Build(opaque, default(CopiesOfOnePart), _order, _draws, _taken);
        foreach (var (first, count) in _draws)
        {
            ref readonly var part = ref opaque[_order[first]];
            if (count == 1)
            {
                drawer.DrawAlone(part.Mesh, part.Gpu, part.Material, part.Model, blended: false, frame);
                continue;
            }
            _models.Clear();
            for (int k = first; k < first + count; k++) _models.Add(opaque[_order[k]].Model);
            drawer.DrawCopies(part.Mesh, part.Gpu, part.Material, CollectionsMarshal.AsSpan(_models));
        }
    }

    /// <summary>The merged parts, one draw per program and culling (more only past 16-bit indices).</summary>
    void DrawMerged(List<MeshPart> merged)
    {
        foreach (var buffer in _mergedBuffers) buffer.Clear();
        foreach (var part in merged)
        {
            var m = part.Material;
            var buffer = _mergedBuffers[part.Path == DrawPath.VertexLit ? VertexLitBuffer : BufferOf(m, part.Shine)];
            bool lit = m.Shader == ShaderKind.Lit;
            if (part.Gpu.Positions is { } blended) // a face: its expression blended into the renderer's copy
                buffer.Add(part.Mesh, MemoryMarshal.Cast<float, Vector3>(blended), MemoryMarshal.Cast<float, Vector3>(part.Gpu.Normals!), part.Model, m.Color, m.Emission, part.Shine, lit);
            else
                buffer.Add(part.Mesh, part.Model, m.Color, m.Emission, part.Shine, lit);
        }
        for (int key = 0; key < _mergedBuffers.Length; key++)
        {
            var buffer = _mergedBuffers[key];
            if (buffer.Parts == 0) continue;
            _mergedMeshes[key].Upload(buffer);
            var (lighting, doubleSided) = s_mergedDraws[key];
            drawer.DrawMerged(_mergedMeshes[key], buffer, lighting, doubleSided);
        }
    }

    // The buffer of a part lit per pixel or unlit: its program's pair in s_mergedDraws, culled first.
    static int BufferOf(Material m, float shine) => (shine > 0f ? ShinyBuffer : 0) + (m.DoubleSided ? 1 : 0);

    /// <summary>Instanced parts share a draw when they share an upload (so a level of detail) and a material.</summary>
    readonly struct CopiesOfOnePart : IDrawGrouping<MeshPart>
    {
        public bool Instanceable(in MeshPart p) => p.Path == DrawPath.Instanced;
        public bool SameDraw(in MeshPart a, in MeshPart b) => a.Gpu == b.Gpu && a.Material == b.Material;
    }

    public void Dispose()
    {
        foreach (var m in _mergedMeshes) m.Dispose();
    }
}
