using System.Numerics;
using Weightless.Desktop.UI;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.UI;

/// <summary>Which UI quads show their texture larger than it is, so its full-size level alone gives trilinear filtering's picture.</summary>
public sealed class TexelFootprintTests
{
    // A 64 x 64 texture on a quad of the given pixel size, turned by degrees about its corner.
    static UiVertex[] Quad(float width, float height, float degrees = 0f, Vector2? uvMax = null)
    {
        var mesh = new UiMesh();
        mesh.SetTransform(Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(100, 200, 0));
        mesh.AddQuad(new Texture2D(64, 64), Vector2.Zero, new Vector2(width, height), Vector2.Zero, uvMax ?? Vector2.One, Color.White);
        return mesh.Vertices.ToArray();
    }

    public static TheoryData<float, float, float, bool> Quads() => new()
    {
        // pixel width, height, turned (degrees), magnified
        { 128, 128, 0, true },    // two pixels a texel
        { 870, 92, 0, true },     // a panel stretched wider than tall: both ways over a pixel a texel
        { 64, 64, 0, false },     // one to one: the driver may round to the next level
        { 66, 66, 0, true },
        { 128, 48, 0, false },    // squeezed one way: that way reads the smaller levels
        { 32, 32, 0, false },
        { 128, 128, 45, true },   // turned, still two pixels a texel along each screen axis
        { 66, 66, 45, true },     // the step's length does not turn with the quad
        { 60, 60, 45, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_is_magnified_only_when_every_pixel_step_moves_under_a_texel(float width, float height, float degrees, bool magnified)
        => Assert.Equal(magnified, TexelFootprint.Magnified(Quad(width, height, degrees), 64, 64, Matrix4x4.Identity));

    [Fact]
    public void One_squeezed_quad_keeps_the_whole_batch_on_its_mipmaps()
    {
        UiVertex[] batch = [.. Quad(200, 200), .. Quad(40, 40)];
        Assert.True(TexelFootprint.Magnified(batch.AsSpan(0, 4), 64, 64, Matrix4x4.Identity));
        Assert.False(TexelFootprint.Magnified(batch, 64, 64, Matrix4x4.Identity));
    }

    [Fact]
    public void A_quad_that_shows_one_texel_stretched_is_magnified_and_an_empty_one_is_passed_over()
    {
        Assert.True(TexelFootprint.Magnified(Quad(10, 10, uvMax: Vector2.Zero), 64, 64, Matrix4x4.Identity));
        UiVertex[] withEmpty = [.. Quad(0, 0), .. Quad(128, 128)];
        Assert.True(TexelFootprint.Magnified(withEmpty, 64, 64, Matrix4x4.Identity));
    }

    [Fact]
    public void Camera_canvases_are_measured_in_the_pixels_their_projection_gives()
    {
        // A quad one unit wide at twice the distance covers half the pixels: 128 px becomes 64.
        var quad = Quad(2, 2);
        var near = Matrix4x4.CreateScale(64f);
        var far = Matrix4x4.CreateScale(64f) * new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2);
        Assert.True(TexelFootprint.Magnified(quad, 64, 64, near));
        Assert.False(TexelFootprint.Magnified(quad, 64, 64, far));
    }
}
