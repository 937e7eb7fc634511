using System.Numerics;
using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>Where the kept static layer's depth is copied back: wherever a moving part may draw, and as little else as a few rectangles allow.</summary>
public sealed class DepthRegionsTests
{
    const int Width = 1080, Height = 1920;

    // World x and y are window pixels from the bottom left: a box's picture is easy to tell.
    static readonly Matrix4x4 s_pixels = Matrix4x4.CreateOrthographicOffCenter(0, Width, 0, Height, -10, 10);

    static Bounds Box(float x0, float y0, float x1, float y1) => Bounds.FromMinMax(new Vector3(x0, y0, 0), new Vector3(x1, y1, 1));

    static DepthRegions Regions(params Bounds[] boxes)
    {
        var regions = new DepthRegions();
        regions.Begin(s_pixels, 0, 0, Width, Height);
        foreach (var box in boxes) regions.AddBox(box, Matrix4x4.Identity);
        regions.Finish();
        return regions;
    }

    static bool Covers(DepthRegions regions, Bounds box)
    {
        foreach (var (x, y, w, h) in regions.Rects)
            if (x <= box.Min.X - 1 && y <= box.Min.Y - 1 && x + w >= box.Max.X + 1 && y + h >= box.Max.Y + 1) return true;
        return false;
    }

    static long Area(DepthRegions regions) => regions.Rects.Sum(r => (long)r.W * r.H);

    [Fact]
    public void A_part_gets_the_tiles_round_it_and_no_more()
    {
        var box = Box(500, 900, 580, 1000);
        var regions = Regions(box);

        Assert.False(regions.Whole);
        var (x, y, w, h) = Assert.Single(regions.Rects);
        Assert.True(Covers(regions, box));
        Assert.Equal((480, 896, 128, 128), (x, y, w, h)); // whole tiles of 32 px: 480..608, 896..1024
    }

    [Fact]
    public void Parts_far_apart_get_rectangles_of_their_own_and_many_are_merged_down_to_a_few()
    {
        Bounds top = Box(40, 1700, 200, 1850), bottom = Box(800, 100, 1000, 300);
        var two = Regions(top, bottom);
        Assert.Equal(2, two.Rects.Count);
        Assert.True(Covers(two, top) && Covers(two, bottom));
        Assert.True(Area(two) < Width * Height / 10, "the gap between them is not copied");

        // A scattered crowd: never more than a few copies, and every part still covered.
        var rng = new Random(7);
        var crowd = Enumerable.Range(0, 40).Select(_ =>
        {
            float x = rng.Next(0, Width - 60), y = rng.Next(0, Height - 60);
            return Box(x, y, x + rng.Next(4, 60), y + rng.Next(4, 60));
        }).ToArray();
        var merged = Regions(crowd);
        Assert.InRange(merged.Rects.Count, 1, DepthRegions.MaxRects);
        Assert.All(crowd, b => Assert.True(Covers(merged, b), $"box {b} left out"));
    }

    [Theory]
    [InlineData(-500, -500, -100, -100)] // wholly off the window: nothing to copy
    [InlineData(-100, 1800, 60, 2100)]   // partly off: clamped to the window
    public void Rectangles_stay_within_the_cameras_rectangle(float x0, float y0, float x1, float y1)
    {
        var regions = Regions(Box(x0, y0, x1, y1));
        Assert.False(regions.Whole);
        foreach (var (x, y, w, h) in regions.Rects)
        {
            Assert.True(x >= 0 && y >= 0 && x + w <= Width && y + h <= Height, $"({x}, {y}, {w}, {h})");
            Assert.True(w > 0 && h > 0);
        }
        if (x1 < 0) Assert.Empty(regions.Rects);
        else Assert.Single(regions.Rects);
    }

    [Fact]
    public void A_part_reaching_behind_the_eye_needs_all_of_the_depth()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, Width / (float)Height, 0.1f, 100f);
        var regions = new DepthRegions();

        regions.Begin(view * projection, 0, 0, Width, Height);
        regions.AddBox(Bounds.FromMinMax(new Vector3(-0.5f), new Vector3(0.5f)), Matrix4x4.Identity);
        regions.Finish();
        Assert.False(regions.Whole);

        regions.Begin(view * projection, 0, 0, Width, Height);
        regions.AddBox(Bounds.FromMinMax(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 6f)), Matrix4x4.Identity); // past the eye at z = 5
        regions.Finish();
        Assert.True(regions.Whole);

        regions.Begin(view * projection, 0, 0, Width, Height); // a new frame starts clean
        regions.AddBall(Vector3.Zero, 0.25f);
        regions.Finish();
        Assert.False(regions.Whole);
        Assert.Single(regions.Rects);
    }
}
