using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// Collects coloured vertices and triangles for the character's meshes. Each triangle is wound to
/// face along its vertices' normals, so generators only have to get the normals right.
/// </summary>
internal sealed class ArtMeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Color> _colors = [];
    readonly List<int> _triangles = [];

    public int VertexCount => _positions.Count;
    public IReadOnlyList<Vector3> Positions => _positions;

    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // Triangles that collapse at a pole (or in a closed blend-shape pose) are kept: another pose opens them.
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
    public void Grid(int first, int rows, int columns)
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
            Uvs = new Vector2[_positions.Count],
            Colors = [.. _colors],
            Triangles = [.. _triangles],
        };
        mesh.MarkChanged();
        return mesh;
    }
}
