using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's mesh paths in a real window: runs that keep a shader bound and send only changed
/// uniforms, and copies of one mesh in one instanced draw, give exactly the picture of drawing every
/// mesh alone through raylib's own mesh call (--plain-draws). Parts merged into a few big draws are
/// transformed on the CPU, so they match it to within rounding.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DrawPathWindowTests(DisplayFixture display)
{
    static readonly int[] s_frames = [30, 90];

    (double Draws, double Parts, PngImage[] Shots) Run(bool plain, params string[] more)
    {
        var args = new List<string> { "--frames", (s_frames.Max() + 1).ToString(), "--fixed-dt", "0.0166667", "--seed", "1", "--mute", "--state-out", "state.json" };
        foreach (var f in s_frames) args.AddRange(["--screenshot", $"{f}:shot-{f}.png"]);
        if (plain) args.Add("--plain-draws");
        args.AddRange(more);
        var run = DesktopApp.Run(display.Display, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var timing = run.ReadState()["timing"]!;
        return ((double)timing["meanDrawCalls"]!, (double)timing["meanParts"]!, s_frames.Select(f => PngImage.Load(run.PathOf($"shot-{f}.png"))).ToArray());
    }

    static int DifferingPixels(PngImage a, PngImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) n++;
        return n;
    }

    [SkippableTheory]
    [InlineData("--scene", DesktopScenes.Copies)]     // lean shaders
    [InlineData("--scene", DesktopScenes.CopiesInFog)] // full shaders
    [InlineData("--level", "1")]                       // the feeding level: hair locks, suit parts, food
    public void Shared_and_instanced_draws_match_drawing_each_mesh_alone(string option, string value)
    {
        display.RequireWindow();
        var lean = Run(plain: false, option, value, "--no-merge");
        var plain = Run(plain: true, option, value);

        Assert.Equal(plain.Parts, plain.Draws);
        Assert.Equal(plain.Parts, lean.Parts);
        Assert.True(lean.Draws < plain.Draws * 0.7, $"{lean.Draws} draws for {lean.Parts} parts: the copies were not instanced");
        for (int i = 0; i < s_frames.Length; i++)
            Assert.True(DifferingPixels(lean.Shots[i], plain.Shots[i]) == 0, $"frame {s_frames[i]}: {DifferingPixels(lean.Shots[i], plain.Shots[i])} pixels differ from drawing each mesh alone");
    }

    // Merged vertices are transformed in C# floats, not by the GPU: a surface pixel may round one
    // level apart, and a few silhouette pixels flip between the part and what is behind it.
    const int RoundingLevels = 1;
    const int MostSilhouettePixels = 10;
    const int MostRoundedPixels = 200; // of 360 000

    [SkippableTheory]
    [InlineData("--scene", DesktopScenes.Copies)]
    [InlineData("--scene", DesktopScenes.CopiesInFog)]
    [InlineData("--level", "1")]
    public void Merged_draws_match_drawing_each_mesh_alone_within_rounding(string option, string value)
    {
        display.RequireWindow();
        var merged = Run(plain: false, option, value);
        var plain = Run(plain: true, option, value);

        Assert.Equal(plain.Parts, merged.Parts);
        Assert.True(merged.Draws < plain.Parts * 0.2, $"{merged.Draws} draws for {merged.Parts} parts: the parts were not merged");
        for (int i = 0; i < s_frames.Length; i++)
        {
            var (rounded, silhouette) = Differences(merged.Shots[i], plain.Shots[i]);
            Assert.True(rounded <= MostRoundedPixels && silhouette <= MostSilhouettePixels,
                $"frame {s_frames[i]}: {rounded} pixels off by {RoundingLevels} level, {silhouette} by more, against drawing each mesh alone");
        }
    }

    /// <summary>Pixels off by at most <see cref="RoundingLevels"/> in every channel, and pixels off by more.</summary>
    static (int Rounded, int Beyond) Differences(PngImage a, PngImage b)
    {
        int rounded = 0, beyond = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            if (d > RoundingLevels) beyond++;
            else if (d > 0) rounded++;
        }
        return (rounded, beyond);
    }
}
