using System.Numerics;
using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>
/// The screen area that shapes may cover, which the static layer's depth is copied back over: it
/// holds every pixel they can reach, and a shape it cannot place makes it the whole view.
/// </summary>
public sealed class ScreenAreaTests
{
    // An eye at the origin looking along +Z with a 90° view: at z = 10, x and y from -10 to 10 fill
    // the 400 x 400 view.
    static readonly Matrix4x4 s_viewProjection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2f, 1f, 0.3f, 100f);

    public static TheoryData<string, Vector3, float, Vector3, (int, int, int, int)> Boxes() => new()
    {
        // a box's centre, half size, moved by its model matrix: the pixels it may cover
        // (its nearest corners reach 1/9 of the half-width each side of the middle, a pixel more for rounding)
        { "in the middle", new Vector3(0, 0, 10), 1f, Vector3.Zero, (176, 176, 48, 48) },
        { "placed by its model", Vector3.Zero, 1f, new Vector3(0, 0, 10), (176, 176, 48, 48) },
        { "over the right edge", new Vector3(10, 0, 10), 1f, Vector3.Zero, (362, 176, 38, 48) },
        { "off the view", new Vector3(40, 0, 10), 1f, Vector3.Zero, (0, 0, 0, 0) },
        { "round the eye", new Vector3(0, 0, 0.5f), 1f, Vector3.Zero, (0, 0, 400, 400) },
        { "behind the eye", new Vector3(0, 0, -10), 1f, Vector3.Zero, (0, 0, 400, 400) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_covers_the_pixels_its_corners_reach(string what, Vector3 centre, float half, Vector3 moved, (int, int, int, int) expected)
    {
        var area = new ScreenArea(s_viewProjection);
        area.AddBox(new Bounds(centre, new Vector3(half)), Matrix4x4.CreateTranslation(moved));
        Assert.True(expected == area.InPixels(0, 0, 400, 400), $"{what}: {area.InPixels(0, 0, 400, 400)}");
    }

    [Fact]
    public void Nothing_covers_nothing_and_a_ball_or_points_cover_what_they_reach()
    {
        var empty = new ScreenArea(s_viewProjection);
        Assert.True(empty.IsEmpty);
        Assert.Equal(0, empty.InPixels(0, 0, 400, 400).Width);

        var ball = new ScreenArea(s_viewProjection);
        ball.AddBall(new Vector3(0, 0, 10), 1f);
        Assert.Equal((176, 176, 48, 48), ball.InPixels(0, 0, 400, 400));

        // A blended mesh's points: the area follows the points, not a box given beforehand.
        var points = new ScreenArea(s_viewProjection);
        points.AddPoints([-1f, -1f, 9f, 1f, 1f, 11f], Matrix4x4.Identity);
        Assert.Equal((176, 176, 48, 48), points.InPixels(0, 0, 400, 400));

        // Shapes add up; a view rectangle away from the window's corner moves the pixels with it.
        var two = new ScreenArea(s_viewProjection);
        two.AddBall(new Vector3(0, 0, 10), 1f);
        two.AddBall(new Vector3(-10, -10, 10), 1f);
        Assert.Equal((10, 20, 224, 224), two.InPixels(10, 20, 400, 400));

        var widened = new ScreenArea(s_viewProjection);
        widened.Widen();
        widened.AddBall(new Vector3(0, 0, 10), 1f);
        Assert.Equal((0, 0, 400, 400), widened.InPixels(0, 0, 400, 400));
    }
}
