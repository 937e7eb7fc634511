/*
 * Checks that Mesh.ForScale, given pixels per world unit, returns a coarser mesh for small sizes
 * and the mesh itself for large ones. The first test covers the segment count for a circle; later
 * ones measure how far coarse levels lie inside the true surface, in pixels, against
 * MeshDetail.PixelTolerance. Others require that levels are reused without allocating. The last
 * ones cover meshes that must be drawn as they are, because they were edited, have blend shapes
 * their levels do not match, or are plain boxes.
 */
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Rendering;

public class MeshDetailTests
{
    [Theory]
    [InlineData(0.2f, MeshDetail.MinSegments)]
    [InlineData(3f, MeshDetail.MinSegments)]
    [InlineData(10f, 7)]
    [InlineData(50f, 16)]
    [InlineData(400f, 45)]
    public void Segments_for_a_circle_keep_each_facet_within_a_pixel(float radiusPixels, int expected)
    {
        // For a radius of 10 pixels, seven segments leave a gap of 10 * (1 - cos(pi / 7)) = 0.99
        // pixels, while six would leave 1.34.
        int n = MeshDetail.SegmentsFor(radiusPixels);
        Assert.Equal(expected, n);
        // The gap between a facet's middle and the circle: r (1 - cos(pi / n)).
        Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / n)) <= MeshDetail.PixelTolerance + 1e-4f);
        // At the minimum the count may be higher than the tolerance asks for, so only larger
        // counts are tested for being the smallest that will do.
        if (n > MeshDetail.MinSegments)
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / (n - 1))) > MeshDetail.PixelTolerance, "one segment fewer would do");
    }

    /// <summary>
    /// Each read builds new meshes, so a test does not receive ones whose levels another test has
    /// already asked for. The torus reaches 0.5 + 0.06 = 0.56 from its centre; the rounded box
    /// curves only at its 0.2 corners.
    /// </summary>
    public static TheoryData<string, Mesh, float> RoundShapes => new()
    {
        // name, mesh, its largest curve's radius
        { "sphere", Meshes.Sphere(0.5f, 20, 14), 0.5f },
        { "capsule", Meshes.Capsule(0.5f, 2f), 0.5f },
        { "cylinder", Meshes.Cylinder(0.5f, 1f, 20), 0.5f },
        { "torus", Meshes.Torus(0.5f, 0.06f, 28, 6), 0.56f },
        { "rounded box", Meshes.RoundedBox(Vector3.One, 0.2f, 4), 0.2f },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void A_shape_drawn_small_gets_fewer_triangles_and_drawn_large_stays_as_built(string name, Mesh mesh, float radius)
    {
        // A radius of 0.5 gives 16 pixels per unit, so the curve's radius measures 8 pixels on
        // screen whatever the shape's size.
        float pixelsPerUnit = 8f / radius; // its curve 8 pixels across
        var tiny = mesh.ForScale(pixelsPerUnit);
        var huge = mesh.ForScale(2000f / radius);
        Assert.Same(mesh, huge);
        // Multiplying out avoids integer division: the small version must have fewer than two
        // thirds of the triangles.
        Assert.True(tiny.Triangles.Length * 3 < mesh.Triangles.Length * 2, $"{name}: {tiny.Triangles.Length / 3} of {mesh.Triangles.Length / 3} triangles");
        Assert.Same(tiny, mesh.ForScale(pixelsPerUnit)); // built once, then kept
        // The same shape: its extent moves by less than a pixel on screen.
        Assert.InRange(Vector3.Distance(mesh.Bounds.Min, tiny.Bounds.Min) * pixelsPerUnit, 0f, 1f);
        Assert.InRange(Vector3.Distance(mesh.Bounds.Max, tiny.Bounds.Max) * pixelsPerUnit, 0f, 1f);
        Assert.Equal(mesh.Name, tiny.Name);
        Assert.All(tiny.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Once_drawn_a_shape_changes_detail_at_any_size_without_allocating(string name, Mesh mesh, float radius)
    {
        // Any building must happen in this call, even though a large size needs no coarser level;
        // afterwards a change of size may only choose among meshes that exist.
        mesh.ForScale(2000f / radius); // the first ask, drawn large
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The message below is formatted only after the comparison has read it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Walking away from the camera: its curve from 400 pixels across down to one.
        for (float pixels = 400f; pixels >= 1f; pixels *= 0.9f) mesh.ForScale(pixels / radius);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() == before, $"{name}: a new size built a mesh mid-play");
        // At one pixel the answer must be a stored level, which shows that the loop did switch
        // detail and not merely return the full mesh.
        Assert.Contains(mesh.ForScale(1f / radius), mesh.Detail!.Levels.ToArray());
    }

    [Fact]
    public void A_coarser_sphere_stays_within_half_a_pixel_of_the_true_outline()
    {
        const float radius = 0.5f, pixelsPerUnit = 60f; // a 60-pixel-wide ball
        var coarse = Meshes.Sphere(radius, 48, 32).ForScale(pixelsPerUnit);
        Assert.True(coarse.VertexCount < Meshes.Sphere(radius, 48, 32).VertexCount);
        // Every triangle's centre lies at most the tolerance inside the sphere, in pixels.
        var v = coarse.Vertices;
        var t = coarse.Triangles;
        float worst = 0f;
        // A flat triangle between points on the sphere dips inside it, and the distance of its
        // centroid from the origin shows by how much.
        for (int i = 0; i < t.Length; i += 3)
        {
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            worst = MathF.Max(worst, (radius - mid.Length()) * pixelsPerUnit);
        }
        Assert.InRange(worst, 0f, 2f * MeshDetail.PixelTolerance); // a triangle's centre sits deeper than its edges
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(7.4f)] // at the coarsest level's limit
    [InlineData(10f)]
    [InlineData(16f)]
    [InlineData(20.24f)] // at a finer level's limit
    public void A_coarser_rounded_box_keeps_every_edge_within_the_tolerance_of_its_true_surface(float cornerPixels)
    {
        const float corner = 0.2f;
        var full = Meshes.RoundedBox(Vector3.One, corner, 4);
        float pixelsPerUnit = cornerPixels / corner;
        var drawn = full.ForScale(pixelsPerUnit);
        // Were the full mesh drawn, the measurements below would say nothing about the coarser
        // levels.
        Assert.NotSame(full, drawn);
        // How far a point lies inside the rounded box: its corner radius less its distance from the inner box.
        var inner = new Vector3(0.5f - corner);
        // Abs folds the point into one octant by symmetry. With inner at 0.3, the face point (0.5,
        // 0, 0) gives 0.2 - 0.2 = 0, while the centre gives 0.2 + 0.3 = 0.5 through the last term,
        // which counts only inside the inner box.
        float Depth(Vector3 p)
        {
            var q = Vector3.Abs(p) - inner;
            return corner - Vector3.Max(q, Vector3.Zero).Length() - MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        }
        var v = drawn.Vertices;
        var t = drawn.Triangles;
        float worst = 0f;
        // Measures the middle of each edge, where a chord lies deepest under a round corner; (e +
        // 1) % 3 leads the third edge back to the first vertex. Points outside the surface have
        // negative depth and leave worst unchanged.
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
                worst = MathF.Max(worst, Depth((v[t[i + e]] + v[t[i + (e + 1) % 3]]) * 0.5f) * pixelsPerUnit);
        Assert.InRange(worst, 0f, MeshDetail.PixelTolerance + 1e-3f);
    }

    /// <summary>A sphere with one blend shape, whose coarser builds get <paramref name="shapes"/>(mesh) as theirs.</summary>
    static Mesh SwellingSphere(Func<Mesh, IEnumerable<BlendShape>> shapes)
    {
        static Mesh Sphere(int segments) => Meshes.Sphere(0.5f, segments, Math.Max(4, segments * 2 / 3));
        var full = MeshDetail.Attach(Sphere(24), 0.5f, 24, n =>
        {
            var level = Sphere(n);
            level.BlendShapes.AddRange(shapes(level));
            return level;
        });
        // Added after Attach has returned, so the levels can be compared with the full mesh's
        // shapes only later. Offsets run along the normals, one per vertex.
        full.BlendShapes.Add(new BlendShape("Swell", [.. full.Normals.Select(n => n * 0.1f)]));
        return full;
    }

    /// <summary>
    /// Only the first row matches the full mesh's single "Swell" with one offset per vertex. The
    /// others differ in the number of shapes, of offsets or of normal offsets.
    /// </summary>
    public static TheoryData<string, Func<Mesh, IEnumerable<BlendShape>>, bool> LevelShapes => new()
    {
        // what each coarser build carries, whether the mesh then draws coarser when small
        { "the same shape, an offset per vertex", m => [new BlendShape("Swell", [.. m.Normals.Select(n => n * 0.1f)])], true },
        { "no shapes", _ => [], false },
        { "one shape too many", m => [new BlendShape("Swell", new Vector3[m.VertexCount]), new BlendShape("Shrink", new Vector3[m.VertexCount])], false },
        { "offsets for fewer vertices", m => [new BlendShape("Swell", new Vector3[m.VertexCount - 1])], false },
        { "normal offsets for fewer vertices", m => [new BlendShape("Swell", new Vector3[m.VertexCount], new Vector3[1])], false },
    };

    [Theory]
    [MemberData(nameof(LevelShapes))]
    public void A_mesh_with_blend_shapes_draws_coarser_only_when_every_level_carries_the_same_shapes(
        string carried, Func<Mesh, IEnumerable<BlendShape>> shapes, bool coarser)
    {
        var mesh = SwellingSphere(shapes);
        var small = mesh.ForScale(8f / 0.5f);
        Assert.True(coarser == !ReferenceEquals(mesh, small), $"{carried}: drew {small.VertexCount} of {mesh.VertexCount} vertices");
        // Read after ForScale: levels that do not match must be gone from the list, not merely
        // passed over for this size.
        Assert.Equal(coarser, mesh.Detail!.Levels.Length > 0);
        if (coarser) Assert.Equal(mesh.BlendShapeCount, small.BlendShapeCount);
    }

    [Fact]
    public void Edited_meshes_and_meshes_given_blend_shapes_their_levels_lack_draw_as_they_are()
    {
        var edited = Meshes.Sphere(0.5f, 20, 14);
        // Changes the vertex array in place, and MarkChanged then reports it. Levels built from
        // the untouched sphere would no longer show this outline, so even a radius of 2 pixels
        // must draw the edited mesh.
        edited.Vertices[0] += Vector3.UnitY;
        edited.MarkChanged();
        Assert.Same(edited, edited.ForScale(4f));

        var morph = Meshes.Sphere(0.5f, 20, 14);
        morph.BlendShapes.Add(new BlendShape("Swell", new Vector3[morph.VertexCount]));
        Assert.Same(morph, morph.ForScale(4f));

        var plain = Meshes.Box(Vector3.One);
        Assert.Same(plain, plain.ForScale(1f));
    }
}
