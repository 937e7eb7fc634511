/*
 * Checks the geometry that Meshes generates, and the MeshBuilder option that decides whether alike
 * vertices are merged. Primitives supplies one mesh of each kind to the tests on normals, winding
 * and repeated vertices, and the bounds test looks its meshes up there by name. The remaining
 * tests build their own meshes for rounding, colour and merging. Vector3Comparer lets the bounds
 * differ by a small distance.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Rendering;

public class MeshesTests
{
    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "box", Meshes.Box(new Vector3(1f, 2f, 3f)) },
        { "plane", Meshes.Plane(2f, 4f, 3) },
        { "sphere", Meshes.Sphere(0.5f) },
        { "capsule", Meshes.Capsule(0.5f, 2f) },
        { "cylinder", Meshes.Cylinder(0.5f, 2f) },
        { "cone", Meshes.Cone(0.5f, 1f) },
        { "torus", Meshes.Torus(0.5f, 0.2f) },
        { "rounded box", Meshes.RoundedBox(new Vector3(1f, 0.6f, 2f), 0.15f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_primitive_has_unit_normals_uvs_colours_and_triangles_wound_to_face_outwards(string name, Mesh mesh)
    {
        Assert.True(mesh.Triangles.Length >= 6 && mesh.Triangles.Length % 3 == 0, name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The small margin accepts coordinates that rounding has pushed just past 0 or 1.
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= -1e-5f and <= 1.00001f && uv.Y is >= -1e-5f and <= 1.00001f, $"{name} uv {uv}"));
        Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, mesh.VertexCount - 1));

        // Clockwise seen from outside: the face normal (b - a) x (c - a) agrees with the vertex normals
        // and, for these convex-ish shapes, points away from the centre (the torus from its ring).
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            // Left unnormalised, since only the sign of the dot products counts. A triangle
            // without area gives a zero vector and fails the strict comparison too.
            var face = Vector3.Cross(b - a, c - a);
            var normals = mesh.Normals[mesh.Triangles[i]] + mesh.Normals[mesh.Triangles[i + 1]] + mesh.Normals[mesh.Triangles[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{name} triangle {i / 3} winds inwards");
            var centroid = (a + b + c) / 3f;
            // For the torus this is the nearest point on the ring of radius 0.5 inside the tube: a
            // centroid at (0.7, 0.1, 0) gives (0.5, 0, 0). Measured from the origin, the side
            // facing the hole would seem to wind inwards.
            var inside = name == "torus" ? MathEx.SafeNormalize(centroid with { Y = 0 }) * 0.5f : Vector3.Zero;
            // The plane is left out because a flat sheet encloses nothing to face away from.
            if (name != "plane") Assert.True(Vector3.Dot(face, centroid - inside) > 0f, $"{name} triangle {i / 3} faces the inside");
        }
    }

    /// <summary>
    /// The capsule made with radius 0.5 and 2 must be 2 high in all, so its round ends are part of
    /// that height.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("rounded box", 1f, 0.6f, 2f)]
    public void Bounds_match_the_requested_size_centred_on_the_origin(string name, float x, float y, float z)
    {
        // Single throws unless exactly one row has the name, so names in Primitives must stay
        // unique and match the ones given here.
        var mesh = Primitives.Single(row => (string)row[0] == name)[1] as Mesh;
        Assert.Equal(Vector3.Zero, mesh!.Bounds.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(x, y, z), mesh.Bounds.Size, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Rounded_box_keeps_flat_faces_and_rounds_only_its_edges()
    {
        var mesh = Meshes.RoundedBox(Vector3.One, 0.2f, 3);
        // Points in the middle of the +X face stay on the plane x = 0.5, facing +X.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            // The flat part of the face reaches 0.5 - 0.2 = 0.3 from its middle, and 0.29 stays
            // clear of its border. With X positive, only vertices of the +X face pass.
            if (MathF.Abs(v.Y) < 0.29f && MathF.Abs(v.Z) < 0.29f && v.X > 0f)
            {
                Assert.Equal(0.5f, v.X, 4);
                Assert.Equal(Vector3.UnitX, mesh.Normals[i]);
            }
            // A sharp corner would lie 0.866 from the centre and the limit is 0.816; the rounded
            // one reaches 0.3 * sqrt(3) + 0.2 = 0.72.
            Assert.True(v.Length() <= MathF.Sqrt(3f) * 0.5f - 0.05f, "corners are cut round");
        }
    }

    [Fact]
    public void The_colour_argument_fills_the_vertex_colours()
    {
        var mesh = Meshes.Sphere(color: Color.Red);
        Assert.All(mesh.Colors!, c => Assert.Equal(Color.Red, c));
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_primitive_vertex_is_used_and_none_repeats_another(string name, Mesh mesh)
    {
        var used = new HashSet<int>(mesh.Triangles);
        // The set drops repeated indices, so equal counts mean that no vertex is left without a
        // triangle, given that the indices are in range.
        Assert.Equal(mesh.VertexCount, used.Count);
        // Vertices count as repeats only if position, normal, texture coordinates and colour all
        // agree; a hard edge or a seam may keep several at one place.
        var distinct = Enumerable.Range(0, mesh.VertexCount).Select(i => (mesh.Vertices[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors![i])).Distinct().Count();
        Assert.True(distinct == mesh.VertexCount, $"{name}: {mesh.VertexCount - distinct} repeated vertices");
    }

    [Fact]
    public void The_builder_shares_alike_vertices_only_when_it_drops_collapsed_triangles()
    {
        // A band round a square tube whose last column repeats the first (a seam), a fan to a pole
        // that every spoke repeats, and a vertex no triangle uses.
        static MeshBuilder Band(bool keepCollapsed)
        {
            var b = new MeshBuilder(keepCollapsed: keepCollapsed);
            for (int row = 0; row < 2; row++)
                for (int c = 0; c <= 4; c++)
                {
                    // c % 4 gives the last column exactly the angle of the first. Computing it
                    // from a full turn could differ by rounding, and the two would then not be
                    // alike.
                    float a = MathF.Tau * (c % 4) / 4f;
                    var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    b.Vertex(n + new Vector3(0f, row, 0f), n, Color.White);
                }
            b.Grid(1, 4);
            for (int c = 0; c <= 4; c++) b.Vertex(new Vector3(0f, 2f, 0f), Vector3.UnitY, Color.White);
            // The indices rest on the order of the calls: 0 to 4 are the lower row, 5 to 9 the
            // upper, 10 to 14 the pole copies and 15 the unused vertex. The first spoke is 5, 10,
            // 6.
            for (int c = 0; c < 4; c++) b.Triangle(5 + c, 10 + c, 6 + c);
            b.Vertex(new Vector3(9f, 9f, 9f), Vector3.UnitY, Color.White);
            return b;
        }
        static List<(Vector3, Vector3, Vector3)> Corners(Mesh m)
            => [.. Enumerable.Range(0, m.Triangles.Length / 3).Select(t => (m.Vertices[m.Triangles[3 * t]], m.Vertices[m.Triangles[3 * t + 1]], m.Vertices[m.Triangles[3 * t + 2]]))];

        var shared = Band(keepCollapsed: false).Build("band");
        var kept = Band(keepCollapsed: true).Build("band");

        Assert.Equal(8 + 1, shared.VertexCount); // two rows of four round the tube and the pole
        Assert.Equal(16, kept.VertexCount);      // as added: a blend shape's offsets line up with them
        // Compares positions, not indices, which differ after merging: the same triangles must
        // come out in the same order.
        Assert.Equal(Corners(kept), Corners(shared));
        Assert.Contains(new Vector3(9f), kept.Vertices);
        Assert.DoesNotContain(new Vector3(9f), shared.Vertices);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they need equal hashes; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
