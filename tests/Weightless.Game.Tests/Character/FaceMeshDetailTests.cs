using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game.Tests.Character;

/// <summary>
/// The face draws with fewer triangles when small on screen, and every level keeps its expressions
/// and its features: each level is checked at the largest size it is drawn at.
/// </summary>
public sealed class FaceMeshDetailTests
{
    const float Radius = 0.2f;
    static readonly CharacterPalette Palette = CharacterPalette.Default;
    static readonly Mesh Full = FaceMesh.Build(Radius, Palette);

    /// <summary>Each level by the segments round the head it is built with.</summary>
    public static TheoryData<int> Levels() => [4, 6, 8, 10, 12, 16, 20, 24];

    /// <summary>How many pixels one unit covers where the level built with <paramref name="segments"/> is drawn at its largest.</summary>
    static float LargestPixelsPerUnit(int segments) => MeshDetail.RadiusPixelsFor(segments) * 0.99f / Radius;

    static Mesh Level(int segments)
    {
        var level = Full.ForScale(LargestPixelsPerUnit(segments));
        Assert.NotSame(Full, level);
        return level;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_fewer_triangles_and_every_expression_with_an_offset_per_vertex(int segments)
    {
        var level = Level(segments);
        Assert.True(level.Triangles.Length < Full.Triangles.Length, $"{level.Triangles.Length / 3} of {Full.Triangles.Length / 3} triangles");
        Assert.Equal(Full.BlendShapes.Select(s => s.Name), level.BlendShapes.Select(s => s.Name));
        Assert.All(level.BlendShapes, s => Assert.Equal(level.VertexCount, s.DeltaPositions.Length));
        // Each expression moves the level as it moves the face: some vertex goes somewhere.
        Assert.All(level.BlendShapes, s => Assert.Contains(s.DeltaPositions, d => d.Length() > 0.01f * Radius));
        Assert.Equal(Full.Name, level.Name);
    }

    [Fact]
    public void Drawn_large_the_face_stays_as_built_and_the_smallest_level_is_a_fifth_of_it()
    {
        Assert.Same(Full, Full.ForScale(130f / Radius)); // a head 130 pixels in radius
        var smallest = Full.Detail!.Levels[0];
        Assert.True(smallest.Triangles.Length * 5 <= Full.Triangles.Length, $"{smallest.Triangles.Length / 3} of {Full.Triangles.Length / 3} triangles");
    }

    public static TheoryData<string, Color> Features() => new()
    {
        { "nose", Palette.SkinShade }, { "blush", Palette.Blush }, { "brows", Palette.Hair },
        { "lashes", Palette.Lash }, { "mouth", Palette.MouthInside }, { "tongue", Palette.Tongue },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_keeps_every_feature_where_it_is_within_a_pixel_in_every_expression(int segments)
    {
        var level = Level(segments);
        float pixelsPerUnit = LargestPixelsPerUnit(segments);
        for (int shape = -1; shape < Full.BlendShapes.Count; shape++)
        {
            var full = Posed(Full, shape);
            var coarse = Posed(level, shape);
            foreach (var (name, colour) in Features().Select(row => ((string)row[0], (Color)row[1])))
            {
                var (fullMin, fullMax) = Extent(Full, full, colour);
                var (min, max) = Extent(level, coarse, colour);
                float off = MathF.Max((min - fullMin).Length(), (max - fullMax).Length()) * pixelsPerUnit;
                string pose = shape < 0 ? "neutral" : FaceMesh.ShapeNames[shape];
                Assert.True(off <= 1f, $"{segments} segments, {pose}: the {name} moved {off:F2} pixels");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_each_level_closed_lids_cover_the_eyes_and_open_ones_leave_the_pupils_free(int segments)
    {
        foreach (var mesh in new[] { Full, Level(segments) })
            for (int side = -1; side <= 1; side += 2)
            {
                var centre = FaceMesh.EyeCentre(Radius, side);
                float eye = FaceMesh.EyeScale * Radius;
                Assert.False(CoversEyeAt(Posed(mesh, -1), mesh.Triangles, centre, eye, Vector2.Zero), $"{segments} segments: the open {side} eye's pupil is covered");
                var closed = Posed(mesh, side < 0 ? FaceMesh.WinkLeft : FaceMesh.EyesClosed);
                // Seen from straight ahead, across the eyeball's front out to 85 % of its radius.
                for (float y = -0.85f; y <= 0.85f; y += 0.17f)
                    for (float x = -0.85f; x <= 0.85f; x += 0.17f)
                        if (x * x + y * y <= 0.85f * 0.85f)
                            Assert.True(CoversEyeAt(closed, mesh.Triangles, centre, eye, new Vector2(x, y) * eye),
                                $"{segments} segments: the closed {side} eye shows at ({x:F2}, {y:F2}) eye radii");
            }
    }

    /// <summary>The mesh's vertices with one blend shape at full weight (-1: none).</summary>
    static Vector3[] Posed(Mesh mesh, int shape)
    {
        var v = (Vector3[])mesh.Vertices.Clone();
        if (shape >= 0)
            for (int i = 0; i < v.Length; i++) v[i] += mesh.BlendShapes[shape].DeltaPositions[i];
        return v;
    }

    static (Vector3 Min, Vector3 Max) Extent(Mesh mesh, Vector3[] posed, Color colour)
    {
        var of = posed.Where((_, i) => mesh.Colors![i] == colour).ToArray();
        Assert.NotEmpty(of);
        return (of.Aggregate(Vector3.Min), of.Aggregate(Vector3.Max));
    }

    /// <summary>Whether a ray from in front of the face, offset by <paramref name="offset"/> from the eye's centre, meets the face before the eyeball.</summary>
    static bool CoversEyeAt(Vector3[] v, int[] triangles, Vector3 centre, float eye, Vector2 offset)
    {
        float eyeFront = centre.Z + MathF.Sqrt(eye * eye - offset.LengthSquared());
        var origin = new Vector3(centre.X + offset.X, centre.Y + offset.Y, 2f * Radius);
        for (int t = 0; t < triangles.Length; t += 3)
            if (HitDistance(origin, v[triangles[t]], v[triangles[t + 1]], v[triangles[t + 2]]) is float d && origin.Z - d > eyeFront) return true;
        return false;
    }

    /// <summary>How far along -Z from <paramref name="origin"/> the ray meets the triangle, either side (null: it misses).</summary>
    static float? HitDistance(Vector3 origin, Vector3 a, Vector3 b, Vector3 c)
    {
        var dir = -Vector3.UnitZ;
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(dir, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f) return null;
        var s = origin - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, ab);
        float w = Vector3.Dot(dir, q) / det;
        if (w < 0f || u + w > 1f) return null;
        float d = Vector3.Dot(ac, q) / det;
        return d > 0f ? d : null;
    }
}
