using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game.Tests.Character;

/// <summary>The eyeballs and the hair cap draw with fewer triangles when small on screen, and keep what makes them read.</summary>
public sealed class CharacterMeshDetailTests
{
    const float EyeRadius = 0.05f, CapRadius = 0.3f;

    static Mesh Eye() => CharacterMeshes.Eyeball(EyeRadius, Color.White, Color.Blue, Color.Black);
    static Mesh Cap() => CharacterMeshes.HairCap(CapRadius, 60f, 100f, Color.White);

    public static TheoryData<string, float> Shapes() => new() { { "eyeball", EyeRadius }, { "hair cap", CapRadius } };

    static Mesh Build(string name) => name == "eyeball" ? Eye() : Cap();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Drawn_small_it_has_fewer_triangles_and_drawn_large_it_stays_as_built(string name, float radius)
    {
        var mesh = Build(name);
        var small = mesh.ForScale(6f / radius); // 6 pixels in radius
        Assert.Same(mesh, mesh.ForScale(400f / radius));
        Assert.True(small.Triangles.Length * 2 <= mesh.Triangles.Length, $"{name}: {small.Triangles.Length / 3} of {mesh.Triangles.Length / 3} triangles");
        Assert.InRange(Vector3.Distance(mesh.Bounds.Max, small.Bounds.Max) * 6f / radius, 0f, 1f);
        Assert.Equal(mesh.Name, small.Name);
    }

    [Fact]
    public void A_small_eyeball_keeps_its_iris_and_pupil_edges()
    {
        var full = Eye();
        var small = full.ForScale(3f / EyeRadius);
        Assert.NotSame(full, small);
        // The same colours, in the same rings round the gaze: one colour per ring of vertices.
        Assert.True(full.Colors!.ToHashSet().SetEquals(small.Colors!), "the coarser eyeball lost or gained a colour");
        float PupilRim(Mesh m) => m.Vertices.Where((v, i) => m.Colors![i] == Color.Black).Max(v => MathF.Sqrt(v.X * v.X + v.Y * v.Y));
        Assert.Equal(PupilRim(full), PupilRim(small), 0.1f * EyeRadius);
    }

    [Fact]
    public void The_smallest_hair_cap_keeps_two_samples_of_each_hairline_scallop()
    {
        var full = Cap();
        var smallest = full.Detail!.Levels[0];
        // Segments round the crown: distinct directions of the vertices off the axis; nine scallops need 18.
        int segments = smallest.Vertices.Where(v => v.X * v.X + v.Z * v.Z > 1e-6f)
            .Select(v => MathF.Round(MathF.Atan2(v.X, v.Z) * 1000f)).Distinct().Count();
        Assert.True(segments >= 18, $"{segments} segments round the crown");
        Assert.True(smallest.Triangles.Length < full.Triangles.Length);
    }
}
