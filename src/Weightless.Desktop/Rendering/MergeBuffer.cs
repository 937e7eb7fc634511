using System.Numerics;
using System.Runtime.InteropServices;
using Weightless.Engine;
using EngineMesh = Weightless.Engine.Mesh;

namespace Weightless.Desktop.Rendering;

/// <summary>One vertex of a merged draw: in world space, with its part's surface baked in.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct MergedVertex
{
    public Vector3 Position;
    public Vector3 Normal;    // by the inverse transpose of the model; the shader normalises it
    public uint Color;        // the mesh's vertex colour, RGBA bytes
    public uint Diffuse;      // the material's colour, RGBA bytes, as raylib hands colours over
    public Vector3 Emission;
    public float Metallic;    // the material's shine, read only by the shiny merged program
    public float Lit;         // 1 for a lit surface, 0 for an unlit one (its colour and emission as they are)

    public const int Size = 52;
}

/// <summary>
/// Many small opaque parts gathered into one vertex and index list, ready to go to the GPU as one
/// draw per chunk. Software OpenGL pays per draw and per instance on our thread, not per vertex
/// moved, so transforming a frame's moving parts here and handing them over in a few big draws
/// beats a draw (or an instance) each. Indices are 16-bit: a chunk holds at most
/// <see cref="MaxChunkVertices"/> vertices and the next part that would not fit starts another.
/// Storage grows by doubling and is kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class MergeBuffer
{
    public const int MaxChunkVertices = ushort.MaxValue;

    /// <summary>A run of the buffer whose indices count from its first vertex.</summary>
    public readonly record struct Chunk(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);

    MergedVertex[] _vertices;
    ushort[] _indices;
    readonly List<Chunk> _chunks = new(4);

    public MergeBuffer(int vertexCapacity = 4096)
    {
        _vertices = new MergedVertex[vertexCapacity];
        _indices = new ushort[vertexCapacity * 3];
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int Parts { get; private set; }
    public int VertexCapacity => _vertices.Length;
    public int IndexCapacity => _indices.Length;
    public ReadOnlySpan<MergedVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);
    public IReadOnlyList<Chunk> Chunks => _chunks;

    public void Clear()
    {
        VertexCount = IndexCount = Parts = 0;
        _chunks.Clear();
    }

    /// <summary>True when <see cref="Add"/> takes the mesh: some triangles, and few enough vertices for one chunk.</summary>
    public static bool Fits(EngineMesh mesh) => mesh.Vertices.Length is > 0 and <= MaxChunkVertices && mesh.Triangles.Length >= 3;

    /// <summary>
    /// Appends a mesh drawn with <paramref name="model"/> and a surface of <paramref name="color"/>,
    /// <paramref name="emission"/> and <paramref name="metallic"/> shine, <paramref name="lit"/> or not.
    /// Triangles are re-wound for OpenGL as uploads are. The mesh's indices must lie within its
    /// vertices (the upload has checked that).
    /// </summary>
    public void Add(EngineMesh mesh, in Matrix4x4 model, Color color, Color emission, float metallic = 0f, bool lit = true)
        => Add(mesh, mesh.Vertices, mesh.Normals, model, color, emission, metallic, lit);

    /// <summary>
    /// <see cref="Add(EngineMesh, in Matrix4x4, Color, Color, float, bool)"/> for a mesh whose vertices
    /// were moved on the CPU (a renderer's blend of its blend shapes): one position and one normal per
    /// mesh vertex in place of its own.
    /// </summary>
    public void Add(EngineMesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, in Matrix4x4 model,
        Color color, Color emission, float metallic = 0f, bool lit = true)
    {
        if (!Fits(mesh)) throw new ArgumentException($"Mesh \"{mesh.Name}\" cannot be merged", nameof(mesh));
        int n = mesh.Vertices.Length;
        if (positions.Length != n) throw new ArgumentException($"{positions.Length} positions for the {n} vertices of \"{mesh.Name}\"", nameof(positions));
        int triCount = mesh.Triangles.Length / 3;
        if (_chunks.Count == 0 || _chunks[^1].VertexCount + n > MaxChunkVertices)
            _chunks.Add(new Chunk(VertexCount, 0, IndexCount, 0));
        Reserve(VertexCount + n, IndexCount + triCount * 3);

        var chunk = _chunks[^1];
        int first = chunk.VertexCount; // this part's first index within the chunk
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity; // a flattened part: any normal will do
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var (r, g, b, a) = color.ToBytes();
        uint diffuse = Pack(r, g, b, a);
        var glow = new Vector3(emission.R, emission.G, emission.B);
        float litFlag = lit ? 1f : 0f;

        bool hasNormals = normals.Length == n;
        var colors = mesh.Colors is { } c && c.Length == n ? c : null;
        var vertices = _vertices.AsSpan(VertexCount, n);
        for (int i = 0; i < vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            v.Position = Vector3.Transform(positions[i], model);
            v.Normal = Vector3.TransformNormal(hasNormals ? normals[i] : Vector3.UnitY, normalMatrix);
            v.Color = colors is null ? uint.MaxValue : Pack(colors[i].ToBytes());
            v.Diffuse = diffuse;
            v.Emission = glow;
            v.Metallic = metallic;
            v.Lit = litFlag;
        }

        var tris = mesh.Triangles;
        var indices = _indices.AsSpan(IndexCount, triCount * 3);
        for (int t = 0; t < triCount; t++)
        {
            indices[t * 3] = (ushort)(first + tris[t * 3]);
            indices[t * 3 + 1] = (ushort)(first + tris[t * 3 + 2]);
            indices[t * 3 + 2] = (ushort)(first + tris[t * 3 + 1]);
        }

        VertexCount += n;
        IndexCount += triCount * 3;
        Parts++;
        _chunks[^1] = chunk with { VertexCount = chunk.VertexCount + n, IndexCount = chunk.IndexCount + triCount * 3 };
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices > _vertices.Length) Array.Resize(ref _vertices, Grown(_vertices.Length, vertices));
        if (indices > _indices.Length) Array.Resize(ref _indices, Grown(_indices.Length, indices));
    }

    static int Grown(int capacity, int needed)
    {
        int grown = Math.Max(capacity, 1);
        while (grown < needed) grown *= 2;
        return grown;
    }

    static uint Pack((byte R, byte G, byte B, byte A) c) => Pack(c.R, c.G, c.B, c.A);

    // Byte order as GL reads four normalised unsigned bytes from memory: R first.
    static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}
