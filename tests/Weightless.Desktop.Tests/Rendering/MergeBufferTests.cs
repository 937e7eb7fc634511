/*
 * Packs small hand-made meshes into a MergeBuffer and checks the vertices, indices and chunks that
 * come out. Add moves a mesh to world space, writes the part's colours and surface values into its
 * vertices and appends its indices, counted from the first vertex of the chunk it lands in. A part
 * that would take the open chunk past MergeBuffer.MaxChunkVertices opens the next one. Clear
 * empties the buffer for the next frame but keeps its storage, so a repeated fill need not
 * allocate. Triangle and Strip supply the meshes: Triangle where values matter, Strip where only
 * the vertex count does.
 */
using System.Numerics;
using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

public sealed class MergeBufferTests
{
    // One triangle in the XY plane facing -Z, wound clockwise as the engine winds them.
    static Mesh Triangle(Color[]? colors = null) => new()
    {
        Name = "Triangle",
        Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)],
        Normals = [new(0, 0, -1), new(0, 0, -1), new(0, 0, -1)],
        Triangles = [0, 1, 2],
        Colors = colors,
    };

    /// <summary>
    /// Positions and normals all stay zero, as only the count matters here. The count must be at
    /// least 3, since the single triangle names vertices 0, 1 and 2.
    /// </summary>
    static Mesh Strip(int vertices)
    {
        var m = new Mesh { Name = "Strip", Vertices = new Vector3[vertices], Normals = new Vector3[vertices] };
        m.Triangles = [0, 1, 2];
        return m;
    }

    [Fact]
    public void Later_parts_index_from_their_own_first_vertex_rewound_for_gl()
    {
        var buffer = new MergeBuffer();
        buffer.Add(Triangle(), Matrix4x4.Identity, Color.White, Color.Black);
        buffer.Add(Triangle(), Matrix4x4.CreateTranslation(5, 0, 0), Color.White, Color.Black);

        // Each triangle 0, 1, 2 has its last two corners swapped to 0, 2, 1; the second part adds
        // the 3 vertices before it, giving 3, 5, 4.
        Assert.Equal([0, 2, 1, 3, 5, 4], buffer.Indices.ToArray());
        Assert.Equal(2, buffer.Parts);
        Assert.Equal(new MergeBuffer.Chunk(0, 6, 0, 6), Assert.Single(buffer.Chunks));
        // Vertices keep the mesh's order, only the indices are rewound: number 5 is the second
        // triangle's third corner, (1, 0, 0) moved by 5.
        Assert.Equal(new Vector3(6, 0, 0), buffer.Vertices[5].Position);
    }

    [Fact]
    public void Vertices_go_to_world_space_and_normals_by_the_inverse_transpose()
    {
        // Squashed along X and turned a quarter about Y: a normal transformed like a position
        // would lean; the inverse transpose keeps it square to the surface.
        var model = Matrix4x4.CreateScale(0.25f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        // The normal (1, 1, 0) is square to the edge from (1, 0, 0) to (0, 1, 0) before the model
        // is applied.
        var mesh = new Mesh
        {
            Vertices = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 0)],
            Normals = [Vector3.Normalize(new(1, 1, 0)), Vector3.Normalize(new(1, 1, 0)), Vector3.Normalize(new(1, 1, 0))],
            Triangles = [0, 1, 2],
        };
        var buffer = new MergeBuffer();
        buffer.Add(mesh, model, Color.White, Color.Black);

        var v = buffer.Vertices;
        for (int i = 0; i < 3; i++) Assert.Equal(Vector3.Transform(mesh.Vertices[i], model), v[i].Position);
        var edge = v[1].Position - v[0].Position; // lies in the surface
        var n = Vector3.Normalize(v[0].Normal);
        Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(edge)), 5);
        // Before the turn, the squash makes the edge (-0.25, 1, 0). The inverse transpose gives a
        // normal along (4, 1, 0), whose dot product with it is -1 + 1 = 0. Moved like a position,
        // the normal would lie along (0.25, 1, 0), about 0.47 by this measure, well under 0.9.
        Assert.True(Vector3.Dot(n, Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[0], model))) < 0.9f, "the fixture must tell the two transforms apart");
    }

    [Fact]
    public void Each_vertex_carries_its_colour_and_its_parts_surface()
    {
        var buffer = new MergeBuffer();
        // Leaves lit out, so the 1 expected in v[2].Lit below also pins its default; the second
        // part does the same for metallic, with 0.
        buffer.Add(Triangle([Color.Red, Color.Green, Color.Blue]), Matrix4x4.Identity, Color.FromBytes(10, 20, 30), new Color(0.5f, 0.25f, 0f), metallic: 0.9f);
        buffer.Add(Triangle(), Matrix4x4.Identity, Color.White, Color.Black, lit: false);

        var v = buffer.Vertices;
        Assert.Equal(0xFF0000FFu, v[0].Color);      // R first in memory
        Assert.Equal(0xFF00FF00u, v[1].Color);
        // Bytes run R, G, B, A from the lowest up: 10 is 0A, 20 is 14, 30 is 1E, and full alpha is
        // the FF on top.
        Assert.Equal(0xFF1E140Au, v[2].Diffuse);    // 10, 20, 30, 255
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), v[2].Emission);
        Assert.Equal(0.9f, v[2].Metallic);
        Assert.Equal(uint.MaxValue, v[3].Color);    // no vertex colours: white
        Assert.Equal(Vector3.Zero, v[3].Emission);
        Assert.Equal(0f, v[3].Metallic);
        Assert.Equal(1f, v[2].Lit);
        Assert.Equal(0f, v[3].Lit);                 // unlit: the lit program shows its colour as it is
    }

    [Fact]
    public void A_blended_mesh_merges_with_its_moved_vertices_not_its_own()
    {
        var mesh = Triangle();
        // Differs from the mesh's own positions in depth and size, so a merge that read the mesh
        // instead would fail at every vertex.
        Vector3[] moved = [new(0, 0, 1), new(0, 2, 1), new(2, 0, 1)];
        Vector3[] turned = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
        var model = Matrix4x4.CreateTranslation(10, 0, 0);
        var buffer = new MergeBuffer();
        buffer.Add(mesh, moved, turned, model, Color.White, Color.Black);

        var v = buffer.Vertices;
        for (int i = 0; i < 3; i++) Assert.Equal(moved[i] + new Vector3(10, 0, 0), v[i].Position);
        Assert.Equal(Vector3.UnitX, Vector3.Normalize(v[0].Normal));
        // Two positions for a mesh of three vertices: the lengths must agree, and the check has to
        // come before anything is written.
        Assert.Throws<ArgumentException>(() => buffer.Add(mesh, moved.AsSpan(0, 2), turned, model, Color.White, Color.Black));
        Assert.Equal(1, buffer.Parts); // the refused one left nothing behind
    }

    /// <summary>
    /// The limit is 65535 vertices a chunk. 30000 + 30000 fits, but a third 30000 would make 90000
    /// and opens a second chunk; the 3 vertices between two full parts can join neither, hence
    /// three chunks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40000, 25535 }, 1)]         // exactly the 16-bit limit: one chunk
    [InlineData(new[] { 40000, 25536 }, 2)]         // one vertex more: the part starts a new chunk
    [InlineData(new[] { 30000, 30000, 30000 }, 2)]
    [InlineData(new[] { 65535, 3, 65535 }, 3)]
    public void A_part_that_would_pass_16_bit_indices_starts_a_new_chunk(int[] parts, int chunks)
    {
        var buffer = new MergeBuffer(16);
        foreach (int n in parts) buffer.Add(Strip(n), Matrix4x4.Identity, Color.White, Color.Black);

        Assert.Equal(chunks, buffer.Chunks.Count);
        // Running totals: each chunk must start just where the one before ended, in vertices and
        // in indices, with no gap or overlap.
        int vertices = 0, indices = 0;
        foreach (var c in buffer.Chunks)
        {
            Assert.Equal(vertices, c.FirstVertex);
            Assert.Equal(indices, c.FirstIndex);
            Assert.InRange(c.VertexCount, 1, MergeBuffer.MaxChunkVertices);
            for (int i = c.FirstIndex; i < c.FirstIndex + c.IndexCount; i++) Assert.InRange(buffer.Indices[i], 0, c.VertexCount - 1);
            vertices += c.VertexCount;
            indices += c.IndexCount;
        }
        Assert.Equal(parts.Sum(), vertices);
        // Each part's triangle points at its own first vertex within its chunk.
        var last = buffer.Chunks[^1];
        // The third index from the end is the last part's corner 0, so it equals the vertices
        // ahead of that part in its chunk: 65535 - 25535 = 40000 in the first case, 0 where the
        // part opened a new chunk.
        Assert.Equal(last.VertexCount - parts[^1], buffer.Indices[^3]);
    }

    [Fact]
    public void Meshes_that_cannot_merge_are_refused()
    {
        Assert.False(MergeBuffer.Fits(Strip(MergeBuffer.MaxChunkVertices + 1)));
        // A mesh with a vertex but no triangles has nothing to draw, so it does not fit either.
        Assert.False(MergeBuffer.Fits(new Mesh { Vertices = [Vector3.Zero], Triangles = [] }));
        Assert.Throws<ArgumentException>(() => new MergeBuffer().Add(new Mesh(), Matrix4x4.Identity, Color.White, Color.Black));
    }

    [Fact]
    public void Storage_grows_by_doubling_keeps_what_it_holds_and_is_reused()
    {
        var buffer = new MergeBuffer(4);
        for (int i = 0; i < 3; i++) buffer.Add(Triangle(), Matrix4x4.CreateTranslation(i, 0, 0), Color.White, Color.Black);
        Assert.Equal(16, buffer.VertexCapacity); // 9 vertices: 4 → 8 → 16
        Assert.Equal(12, buffer.IndexCapacity);  // room for 12 from the start: 9 fit
        buffer.Add(Strip(3), Matrix4x4.Identity, Color.White, Color.Black);
        buffer.Add(Strip(3), Matrix4x4.Identity, Color.White, Color.Black);
        Assert.Equal(24, buffer.IndexCapacity);  // 15 indices: 12 → 24
        for (int i = 0; i < 3; i++) Assert.Equal(new Vector3(i, 0, 0), buffer.Vertices[i * 3].Position);
        Assert.Equal([0, 2, 1, 3, 5, 4, 6, 8, 7, 9, 11, 10, 12, 14, 13], buffer.Indices.ToArray());

        // A steady frame: the same parts again allocate nothing.
        var mesh = Triangle();
        // Uses one mesh built beforehand, because creating it in here would count as an
        // allocation.
        void Fill()
        {
            buffer.Clear();
            for (int i = 0; i < 3; i++) buffer.Add(mesh, Matrix4x4.Identity, Color.White, Color.Black);
        }
        // The first fill takes any one-off costs, such as compiling the local function, so that
        // only the second is measured.
        Fill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, buffer.VertexCount);
        Assert.Single(buffer.Chunks);
    }
}
