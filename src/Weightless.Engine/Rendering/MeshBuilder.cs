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

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. _positions],
            Normals = [.. _normals],
            Uvs = [.. _uvs],
            Colors = [.. _colors],
            Triangles = [.. _triangles],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
