using System.Numerics;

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
    /// Keep triangles that have no area in this pose; a blend-shape pose of the same mesh may open them.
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

    void Weld(Mesh mesh)
    {
        var shared = new int[_positions.Count];
        Array.Fill(shared, -1);
        foreach (int v in _triangles) shared[v] = 0;
        var slots = new Dictionary<(Vector3, Vector3, Vector2, Color), int>();
        for (int v = 0; v < shared.Length; v++)
        {
            if (shared[v] < 0) continue;
            var key = (_positions[v], _normals[v], _uvs[v], _colors[v]);
            if (!slots.TryGetValue(key, out int slot)) slots.Add(key, slot = slots.Count);
            shared[v] = slot;
        }
        var positions = new Vector3[slots.Count];
        var normals = new Vector3[slots.Count];
        var uvs = new Vector2[slots.Count];
        var colors = new Color[slots.Count];
        foreach (var ((position, normal, uv, color), slot) in slots)
        {
            positions[slot] = position;
            normals[slot] = normal;
            uvs[slot] = uv;
            colors[slot] = color;
        }
        var triangles = new int[_triangles.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = shared[_triangles[i]];
        mesh.Vertices = positions;
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
    }
}
