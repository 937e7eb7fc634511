using System.Globalization;
using Weightless.Desktop.Haptics;
using Weightless.Desktop.Tests.Support;
using Weightless.Game;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>The edge glow that stands in for the vibration motor tells the haptic types apart by colour, strength and pattern.</summary>
[Collection(DisplayCollection.Name)]
public sealed class HapticsOverlayTests(DisplayFixture display, ITestOutputHelper output)
{
    const int ShortSide = 450;

    /// <summary>The glow at the start of each type's vibration: the motor's strength there is the type's first amplitude.</summary>
    static HapticGlow Peak(HapticTypes type, int amplitude) => HapticsOverlay.GlowOf(amplitude / 255f, type, ShortSide)!.Value;

    [Fact]
    public void Light_medium_heavy_and_success_differ_in_colour_and_grow_with_strength()
    {
        var light = Peak(HapticTypes.LightImpact, AndroidTaptic.LightAmplitude);
        var medium = Peak(HapticTypes.MediumImpact, AndroidTaptic.MediumAmplitude);
        var heavy = Peak(HapticTypes.HeavyImpact, AndroidTaptic.HeavyAmplitude);
        var success = Peak(HapticTypes.Success, AndroidTaptic.HeavyAmplitude); // its strong beat

        // Blue, amber, red, green: the strongest channel names the type.
        Assert.True(light.Edge.B > light.Edge.R && light.Edge.B > light.Edge.G, "a light tap is blue");
        Assert.True(medium.Edge.R > medium.Edge.B && medium.Edge.G > medium.Edge.B && medium.Edge.R > medium.Edge.G, "a medium impact is amber");
        Assert.True(heavy.Edge.R > 2 * heavy.Edge.G && heavy.Edge.R > 2 * heavy.Edge.B, "a heavy impact is red");
        Assert.True(success.Edge.G > success.Edge.R && success.Edge.G > success.Edge.B, "a success is green");

        Assert.True(light.Edge.A < medium.Edge.A && medium.Edge.A < heavy.Edge.A, $"alphas {light.Edge.A}, {medium.Edge.A}, {heavy.Edge.A}");
        Assert.True(light.Band < medium.Band && medium.Band < heavy.Band, $"bands {light.Band}, {medium.Band}, {heavy.Band}");
        Assert.True(light.Edge.A >= 40, "a light tap must still be seen");

        // The glow fades with the motor and is gone when it stops.
        Assert.True(HapticsOverlay.GlowOf(0.02f, HapticTypes.HeavyImpact, ShortSide)!.Value.Edge.A < heavy.Edge.A / 4);
        Assert.Null(HapticsOverlay.GlowOf(0f, HapticTypes.HeavyImpact, ShortSide));
        Assert.Equal(light, HapticsOverlay.GlowOf(AndroidTaptic.LightAmplitude / 255f, null, ShortSide)); // before any request: a tap's look
    }

    /// <summary>The flashes of a type's glow as seen every <paramref name="step"/> seconds: the widest band of each.</summary>
    static List<int> Flashes(HapticTypes type, float step)
    {
        var bands = new List<int>();
        int widest = 0;
        bool lit = false;
        for (int i = 0; i * step < 3f; i++)
        {
            if (HapticsOverlay.GlowAt(type, i * step, ShortSide) is { } glow)
            {
                widest = lit ? Math.Max(widest, glow.Band) : glow.Band;
                lit = true;
            }
            else if (lit)
            {
                bands.Add(widest);
                lit = false;
            }
        }
        if (lit) bands.Add(widest);
        return bands;
    }

    [Theory]
    [InlineData(HapticTypes.LightImpact, 1)]
    [InlineData(HapticTypes.MediumImpact, 2)]
    [InlineData(HapticTypes.HeavyImpact, 3)]
    [InlineData(HapticTypes.Success, 2)]
    public void Each_type_flashes_its_own_count_and_every_flash_and_gap_lasts_frames_enough_to_be_seen(HapticTypes type, int flashes)
    {
        Assert.Equal(flashes, Flashes(type, 0.001f).Count);
        Assert.Equal(flashes, Flashes(type, 1f / 60f).Count); // at 60 frames a second too: no gap falls between two frames
        Assert.Equal(flashes, Flashes(type, 1f / 30f).Count); // and at 30
        Assert.NotNull(HapticsOverlay.GlowAt(type, 0f, ShortSide)); // seen in the frame the vibration starts
    }

    [Fact]
    public void Without_colour_the_types_still_differ_by_flashes_and_their_widths()
    {
        var light = Flashes(HapticTypes.LightImpact, 0.001f);
        var medium = Flashes(HapticTypes.MediumImpact, 0.001f);
        var heavy = Flashes(HapticTypes.HeavyImpact, 0.001f);
        var success = Flashes(HapticTypes.Success, 0.001f);
        output.WriteLine($"bands: light {string.Join('/', light)}, medium {string.Join('/', medium)}, heavy {string.Join('/', heavy)}, success {string.Join('/', success)}");

        Assert.True(light[0] < medium[0] && medium[0] < heavy[0], "heavier impacts flash wider");
        Assert.Equal(medium[0], medium[1]); // a lost level: two alike
        Assert.True(success[0] < success[1] && success[0] < medium[0] && success[1] > medium[1], "a win: a thin beat, then one wider than a lost level's");
        var all = new[] { light, medium, heavy, success };
        for (int a = 0; a < all.Length; a++)
            for (int b = a + 1; b < all.Length; b++)
                Assert.False(all[a].SequenceEqual(all[b]), $"types {a} and {b} look alike without their colour");
    }

    [SkippableFact]
    public void A_light_tap_tints_the_window_edges_blue_for_a_moment()
    {
        display.RequireWindow();
        // Vibration off at 30, on again at 40: the tap confirming it plays when the button is released (41).
        var run = DesktopApp.Run(display.Display, "--size", "450x800", "--frames", "90", "--fixed-dt", "0.0166667", "--seed", "1",
            "--input-script", Script("30 tap VIB_Btn\n40 tap VIB_Btn\n"),
            "--screenshot", "38:before.png", "--screenshot", "42:tap.png", "--screenshot", "88:after.png");
        Assert.True(run.ExitCode == 0, run.ToString());
        var before = PngImage.Load(run.PathOf("before.png"));
        var tap = PngImage.Load(run.PathOf("tap.png"));
        var after = PngImage.Load(run.PathOf("after.png"));

        foreach (var (x, y) in new[] { (1, 400), (448, 400), (225, 1), (120, 798) })
        {
            var (r0, g0, b0) = before[x, y];
            var (r1, g1, b1) = tap[x, y];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"edge ({x}, {y}): {(r0, g0, b0)} -> {(r1, g1, b1)} -> {after[x, y]}"));
            Assert.True((b1 - r1) - (b0 - r0) >= 20, $"the edge at ({x}, {y}) did not turn blue: {(r0, g0, b0)} -> {(r1, g1, b1)}");
            Assert.Equal(before[x, y], after[x, y]); // and the tint is gone within a second
        }
        Assert.Equal(before[60, 330], tap[60, 330]); // away from the edges the picture is left alone
    }

    static string Script(string text)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("weightless-haptics-").FullName, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }
}
