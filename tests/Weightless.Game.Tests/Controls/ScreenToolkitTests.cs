/*
 * Checks how the screen shape maps to a device profile, the coordinate, canvas, number and file
 * helpers of QuilloToolkit, and the field of view that CameraAdapter picks. Tests write the screen
 * size straight into World.Platform, and CurrentDevice follows it on the next read, whereas Ratio
 * keeps its first reading. Helpers given unusable input return a neutral value and warn, which the
 * tests count through LogCount.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;
using Weightless.Game.Tests.Support;
using static Weightless.Game.Controls.DeviceInfo;

namespace Weightless.Game.Tests.Controls;

public class ScreenToolkitTests : GameTest
{
    /// <summary>
    /// The profile depends on height divided by width: 2048/1536 is 1.33 (iPad), 2160/1080 is 2.0
    /// (AndroidNarrow), 2280/1080 is 2.11 (iPhoneX) and 2400/1080 is 2.22 (SuperNarrow). The rows
    /// of width 1000 sit exactly on 1.3, 1.4, 1.8, 2.1 and 2.2, and a ratio on a bound falls to
    /// Normal.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, DeviceType.Normal)]
    [InlineData(1536, 2048, DeviceType.iPad)]
    [InlineData(1080, 2160, DeviceType.AndroidNarrow)]
    [InlineData(1080, 2340, DeviceType.iPhoneX)]
    [InlineData(1080, 2400, DeviceType.SuperNarrow)]
    [InlineData(1080, 2280, DeviceType.iPhoneX)]
    [InlineData(1200, 1920, DeviceType.Normal)] // 1.6: between the tablet and the phone rows
    [InlineData(1000, 1300, DeviceType.Normal)] // 1.3 exactly: bounds are strict
    [InlineData(1000, 1400, DeviceType.Normal)]
    [InlineData(1000, 1800, DeviceType.Normal)]
    [InlineData(1000, 2100, DeviceType.Normal)]
    [InlineData(1000, 2200, DeviceType.Normal)]
    [InlineData(800, 600, DeviceType.Normal)] // landscape
    [InlineData(600, 800, DeviceType.iPad)] // the wide desktop window
    [InlineData(450, 1000, DeviceType.SuperNarrow)] // the tall desktop window
    public void The_screen_shape_picks_the_profile(int width, int height, DeviceType expected)
    {
        World.Platform.ScreenWidth = width;
        World.Platform.ScreenHeight = height;
        Assert.Equal(expected, CurrentDevice);
    }

    [Fact]
    public void The_profile_follows_a_resized_window_while_the_ratio_is_read_once()
    {
        World.Platform.ScreenWidth = 450;
        World.Platform.ScreenHeight = 800;
        Assert.Equal(DeviceType.Normal, CurrentDevice);
        // Read before the resize on purpose: the window goes from 1.78 to 1.33, and only the
        // profile may change with it.
        float ratio = QuilloToolkit.Ratio;

        World.Platform.ScreenWidth = 600;
        Assert.Equal(DeviceType.iPad, CurrentDevice);
        Assert.Equal(ratio, QuilloToolkit.Ratio);
    }

    [Fact]
    public void Screen_and_canvas_centres_and_corners_meet()
    {
        var size = new Vector2(750f, 1334f);
        float w = World.Platform.ScreenWidth, h = World.Platform.ScreenHeight;

        // Anchor positions count from the canvas centre, so the screen's middle gives zero and its
        // corners give plus or minus (375, 667). The depth of 5 must not matter.
        Assert.Equal(Vector2.Zero, QuilloToolkit.ScreenToAnchorPos(new Vector3(w / 2, h / 2, 5f), size));
        Assert.Equal(size / 2, QuilloToolkit.ScreenToAnchorPos(new Vector3(w, h, 0f), size));
        Assert.Equal(-size / 2, QuilloToolkit.ScreenToAnchorPos(Vector3.Zero, size));

        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The world origin lies on the camera's axis and so projects to the middle; the tolerance
        // absorbs rounding in the projection.
        var centre = QuilloToolkit.WorldToAnchorPos(Vector3.Zero, camera, size);
        Assert.True(centre.Length() < 1e-3f, $"{centre}");
    }

    [Fact]
    public void The_canvas_size_is_measured_from_the_first_canvas_and_is_zero_without_one()
    {
        // Measured before a canvas exists. The later read finds the new canvas, so the zero must
        // not be remembered.
        Assert.Equal(Vector2.Zero, QuilloToolkit.CanvasSize);
        Assert.Equal(1, LogCount("no UI canvas in the scene"));

        var canvas = QuilloToolkit.CreateSimpleStandardCanvas();
        Assert.Equal("StandardCanvas", canvas.Name);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        Assert.Equal(new Vector2(750f, 1334f), QuilloToolkit.CanvasSize); // the test screen is the reference size
    }

    /// <summary>
    /// 270 becomes 270 - 360 = -90, while 180 stays as it is because the upper end belongs to the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(0f, 0f)]
    [InlineData(-30f, -30f)]
    public void Angles_fold_above_minus_180(float value, float expected) => Assert.Equal(expected, QuilloToolkit.FormatAngle(value));

    /// <summary>
    /// The value is first held within 0 to 10: 15 counts as 10 and gives 200, -5 counts as 0 and
    /// gives 100, and 5 lands halfway at 150.
    /// </summary>
    [Theory]
    [InlineData(15f, 200f)]
    [InlineData(-5f, 100f)]
    [InlineData(5f, 150f)]
    public void Mapping_clamps_then_maps(float value, float expected)
        => Assert.Equal(expected, QuilloToolkit.GetFloatMapping(new Vector2(0, 10), new Vector2(100, 200), value));

    /// <summary>
    /// Numbers count from 1 and indices from 0. With 10 levels and a loop start of 3, numbers past
    /// 10 cycle through the seven indices 3 to 9: 11 gives 3, 17 gives 9 and 18 gives 3 again.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    [InlineData(11, 3)]
    [InlineData(17, 9)]
    [InlineData(18, 3)]
    public void Level_numbers_loop_over_the_later_levels(int number, int index)
        => Assert.Equal(index, QuilloToolkit.GetCurrentLevelIndex(number, 10, 3));

    [Fact]
    public void Impossible_sequences_and_empty_intervals_warn_and_give_the_neutral_value()
    {
        Assert.Equal(0, QuilloToolkit.GetCurrentLevelIndex(3, 0, 0));
        Assert.Equal(0, QuilloToolkit.GetCurrentLevelIndex(12, 10, 10)); // nothing left to loop over
        // The input interval has no width, so a proportion would divide by zero; the lower output
        // bound is returned instead.
        Assert.Equal(100f, QuilloToolkit.GetFloatMapping(new Vector2(4, 4), new Vector2(100, 200), 4f));
        Assert.Equal(1, LogCount("empty sequence"));
        Assert.Equal(1, LogCount("lies outside"));
        Assert.Equal(1, LogCount("empty interval"));
    }

    [Fact]
    public void Bezier_ends_at_its_end_points_and_weights_the_middle()
    {
        Vector3 a = new(0, 0, 0), c = new(4, 8, 0), b = new(8, 0, 4);
        Assert.Equal(a, QuilloToolkit.GetBezierPos(0f, a, c, b));
        Assert.Equal(b, QuilloToolkit.GetBezierPos(1f, a, c, b));
        // At t = 0.5 the weights are (1-t)², 2t(1-t) and t², that is 0.25, 0.5 and 0.25, which
        // gives (4, 4, 1) here.
        Assert.Equal(0.25f * a + 0.5f * c + 0.25f * b, QuilloToolkit.GetBezierPos(0.5f, a, c, b));
    }

    [Fact]
    public void Files_are_listed_before_those_of_subdirectories()
    {
        string dir = Path.Combine(Path.GetTempPath(), "weightless-walk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        try
        {
            // The inner file is written first, so the order of creation cannot explain the
            // expected listing.
            File.WriteAllText(Path.Combine(dir, "sub", "inner.txt"), "");
            File.WriteAllText(Path.Combine(dir, "top.txt"), "");
            // Starts as null to show that the call makes the list itself.
            List<string>? paths = null;
            QuilloToolkit.GetAllFilePath(dir, ref paths);
            Assert.Equal([Path.Combine(dir, "top.txt"), Path.Combine(dir, "sub", "inner.txt")], paths);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_adapter_takes_the_row_of_the_profile_or_keeps_the_field_of_view()
    {
        World.Platform.ScreenWidth = 600;
        World.Platform.ScreenHeight = 800; // iPad
        // The object stays inactive until the rows and the field of view are set, so the adapter
        // finds them in place when it wakes.
        Camera Make(params AdapterScreen[] rows)
        {
            var o = new SceneObject("Cam");
            o.SetActive(false);
            var camera = o.AddComponent<Camera>();
            camera.FieldOfView = 40f;
            o.AddComponent<CameraAdapter>().adapterScreens = [.. rows];
            o.SetActive(true);
            return camera;
        }
        // Two rows name the iPad, and the first one wins: 62, not 70.
        var matched = Make(new AdapterScreen(DeviceType.Normal, 50f), new AdapterScreen(DeviceType.iPad, 62f), new AdapterScreen(DeviceType.iPad, 70f));
        var unmatched = Make(new AdapterScreen(DeviceType.Normal, 50f));
        Runner.Step();
        Assert.Equal(62f, matched.FieldOfView);
        Assert.Equal(40f, unmatched.FieldOfView);
    }
}
