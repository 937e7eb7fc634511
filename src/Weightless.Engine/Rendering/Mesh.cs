using System.Numerics;

namespace Weightless.Engine;

/// <summary>A morph target: per-vertex offsets blended in by a weight from 0 to 100.</summary>
public sealed class BlendShape(string name, Vector3[] deltaPositions, Vector3[]? deltaNormals = null)
{
    public string Name { get; } = name;
    public Vector3[] DeltaPositions { get; } = deltaPositions;
    public Vector3[]? DeltaNormals { get; } = deltaNormals;
}

/// <summary>
/// A triangle mesh on the CPU. The renderer uploads it on first use and again whenever
/// <see cref="Version"/> changes (call <see cref="MarkChanged"/> after editing the arrays).
/// Triangles wind clockwise seen from the front (left-handed world).
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public Color[]? Colors { get; set; }
    public int[] Triangles { get; set; } = [];
    public List<BlendShape> BlendShapes { get; } = [];

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>How this round shape rebuilds itself with fewer facets when drawn small (null: it draws as it is).</summary>
    public MeshDetail? Detail { get; internal set; }

    /// <summary>The mesh to draw where one of its units covers <paramref name="pixelsPerUnit"/> pixels: this one, or a coarser build of the same shape.</summary>
    public Mesh ForScale(float pixelsPerUnit) => Detail is null ? this : Detail.For(pixelsPerUnit);

    public int VertexCount => Vertices.Length;
    public int BlendShapeCount => BlendShapes.Count;

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathEx.SafeNormalize(n[i]);
        Normals = n;
    }
}
