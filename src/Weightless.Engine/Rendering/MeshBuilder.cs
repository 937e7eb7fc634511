using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Weightless.Engine;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Each triangle is wound to face along its
/// vertices' normals, so generators only have to get the normals right.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uvs = [];
    readonly List<Color> _colors = [];
    readonly List<int> _triangles = [];
    readonly Color _color;
    readonly bool _keepCollapsed;

    /// <param name="color">The colour of vertices added without one.</param>
    /// <param name="keepCollapsed">
    /// For a mesh that gets blend shapes: keep triangles that have no area in this pose, which a
    /// blend-shape pose may open, and keep every vertex as added (no sharing, see <see cref="Build"/>),
    /// so the shapes' offsets line up with the vertices.
    /// </param>
    public MeshBuilder(Color? color = null, bool keepCollapsed = false)
    {
        _color = color ?? Color.White;
        _keepCollapsed = keepCollapsed;
    }

    public int VertexCount => _positions.Count;
    public IReadOnlyList<Vector3> Positions => _positions;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv) => Vertex(position, normal, uv, _color);

    public int Vertex(Vector3 position, Vector3 normal, Color color) => Vertex(position, normal, default, color);

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (!_keepCollapsed && face.LengthSquared() < 1e-14f) return; // collapsed at a pole: draws nothing
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) >= 0f) _triangles.AddRange([a, b, c]);
        else _triangles.AddRange([a, c, b]);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Quads between <paramref name="rows"/> + 1 rows of <paramref name="columns"/> + 1 vertices starting at <paramref name="first"/>.</summary>
    public void Grid(int rows, int columns, int first = 0)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = first + r * stride + c;
                Quad(i, i + 1, i + stride + 1, i + stride);
            }
    }

    /// <summary>
    /// The mesh. Unless it keeps its collapsed triangles, vertices no triangle uses are left out and
    /// vertices alike in every attribute are shared (a grid's seam and poles repeat theirs), so each
    /// point is transformed once where it is drawn. One that keeps them keeps its vertices as added:
    /// blend shapes give an offset per vertex, and vertices alike in this pose may part in another.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        if (_keepCollapsed)
        {
            mesh.Vertices = [.. _positions];
            mesh.Normals = [.. _normals];
            mesh.Uvs = [.. _uvs];
            mesh.Colors = [.. _colors];
            mesh.Triangles = [.. _triangles];
        }
        else Weld(mesh);
        mesh.MarkChanged();
        return mesh;
    }

    // Built once per mesh and level, often in a level's first frame: compiled optimised at once,
    // with a hash table of its own on the positions (alike vertices share their position's bucket).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Weld(Mesh mesh)
    {
        var positions = CollectionsMarshal.AsSpan(_positions);
        var normals = CollectionsMarshal.AsSpan(_normals);
        var uvs = CollectionsMarshal.AsSpan(_uvs);
        var colors = CollectionsMarshal.AsSpan(_colors);
        var shared = new int[positions.Length];
        Array.Fill(shared, -1);
        foreach (int v in CollectionsMarshal.AsSpan(_triangles)) shared[v] = 0;

        int mask = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, positions.Length * 2)) - 1;
        var heads = new int[mask + 1];
        Array.Fill(heads, -1);
        var kept = new int[positions.Length]; // the vertex each shared slot was first added as
        var nextInBucket = new int[positions.Length];
        int count = 0;
        for (int v = 0; v < positions.Length; v++)
        {
            if (shared[v] < 0) continue;
            ref int head = ref heads[Bucket(positions[v]) & mask];
            int slot = head;
            while (slot >= 0)
            {
                int k = kept[slot];
                if (positions[k] == positions[v] && normals[k] == normals[v] && uvs[k] == uvs[v] && colors[k] == colors[v]) break;
                slot = nextInBucket[slot];
            }
            if (slot < 0)
            {
                slot = count++;
                kept[slot] = v;
                nextInBucket[slot] = head;
                head = slot;
            }
            shared[v] = slot;
        }

        var vertices = new Vector3[count];
        var keptNormals = new Vector3[count];
        var keptUvs = new Vector2[count];
        var keptColors = new Color[count];
        for (int slot = 0; slot < count; slot++)
        {
            int k = kept[slot];
            vertices[slot] = positions[k];
            keptNormals[slot] = normals[k];
            keptUvs[slot] = uvs[k];
            keptColors[slot] = colors[k];
        }
        var triangles = new int[_triangles.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = shared[_triangles[i]];
        mesh.Vertices = vertices;
        mesh.Normals = keptNormals;
        mesh.Uvs = keptUvs;
        mesh.Colors = keptColors;
        mesh.Triangles = triangles;
    }

    static int Bucket(Vector3 p)
        => (int)(((BitConverter.SingleToUInt32Bits(p.X) * 0x9E3779B1u) ^ (BitConverter.SingleToUInt32Bits(p.Y) * 0x85EBCA77u)
            ^ (BitConverter.SingleToUInt32Bits(p.Z) * 0xC2B2AE3Du)) >> 8);
}
