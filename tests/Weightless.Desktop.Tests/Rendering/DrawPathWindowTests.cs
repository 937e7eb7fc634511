using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Weightless.Game.Scenes;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's draw paths in a real window, against the reference (--plain-draws: every part
/// alone through raylib's own mesh call, no static batch, layer cache, merging or instancing). Runs
/// that keep a shader bound and send only changed uniforms, and copies of one mesh in one instanced
/// draw, give exactly its picture. Static batches and merged draws are placed on the CPU, so they
/// match it to within rounding.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DrawPathWindowTests(DisplayFixture display, ITestOutputHelper output)
{
    static readonly int[] s_frames = [30, 90];

    (double Draws, double Parts, PngImage[] Shots) Run(bool plain, params string[] more) => Run(s_frames, plain, more);

    (double Draws, double Parts, PngImage[] Shots) Run(int[] frames, bool plain, params string[] more)
    {
        var args = new List<string> { "--frames", (frames.Max() + 1).ToString(), "--fixed-dt", "0.0166667", "--seed", "1", "--mute", "--size", "450x800", "--state-out", "state.json" };
        foreach (var f in frames) args.AddRange(["--screenshot", $"{f}:shot-{f}.png"]);
        if (plain) args.Add("--plain-draws");
        args.AddRange(more);
        var run = DesktopApp.Run(display.Display, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var timing = run.ReadState()["timing"]!;
        return ((double)timing["meanDrawCalls"]!, (double)timing["meanParts"]!, frames.Select(f => PngImage.Load(run.PathOf($"shot-{f}.png"))).ToArray());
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
    [InlineData("--scene", DesktopScenes.CopiesUnderSky)] // the sky after the opaque copies, before the glass
    [InlineData("--level", "1")]                       // the feeding level: hair locks, suit parts, food
    public void Shared_and_instanced_draws_match_drawing_each_mesh_alone(string option, string value)
    {
        display.RequireWindow();
        var unmerged = Run(plain: false, option, value, "--no-merge", "--no-static-batch", "--no-vertex-lighting");
        var plain = Run(plain: true, option, value);

        Assert.Equal(plain.Parts, plain.Draws);
        Assert.Equal(plain.Parts, unmerged.Parts);
        Assert.True(unmerged.Draws < plain.Draws * 0.7, $"{unmerged.Draws} draws for {unmerged.Parts} parts: the copies were not instanced");
        for (int i = 0; i < s_frames.Length; i++)
            Assert.True(DifferingPixels(unmerged.Shots[i], plain.Shots[i]) == 0, $"frame {s_frames[i]}: {DifferingPixels(unmerged.Shots[i], plain.Shots[i])} pixels differ from drawing each mesh alone");
    }

    // Merged vertices are transformed in C# floats, not by the GPU: a surface pixel may round one
    // level apart, and a few silhouette pixels flip between the part and what is behind it.
    const int RoundingLevels = 1;
    const int MostSilhouettePixels = 10;
    const int MostRoundedPixels = 200; // of 360 000

    [SkippableTheory]
    [InlineData("--scene", DesktopScenes.Copies)]
    [InlineData("--scene", DesktopScenes.CopiesInFog)]
    [InlineData("--scene", DesktopScenes.CopiesUnderSky)]
    [InlineData("--level", "1")]
    public void Merged_draws_match_drawing_each_mesh_alone_within_rounding(string option, string value)
    {
        display.RequireWindow();
        var merged = Run(plain: false, option, value, "--no-static-batch", "--no-vertex-lighting");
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

    // Every draw path at once against the reference: static batches bake their vertices on the CPU
    // too, so a few dozen pixels of 360 000 round apart, and a few silhouette pixels flip.
    const int MostDifferingPixels = 120;

    // Lighting small parts per vertex shifts their shading a little: at most this many pixels
    // change by more than 8 levels (a quarter of a percent of the window).
    const int MostVertexLitChanges = 900;

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelChain.Levels.Count)];

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Every_level_matches_the_reference_within_rounding(int level)
    {
        display.RequireWindow();
        int[] frames = [60, 190];
        var normal = Run(frames, plain: false, "--level", level.ToString());
        var perPixel = Run(frames, plain: false, "--level", level.ToString(), "--no-vertex-lighting");
        var plain = Run(frames, plain: true, "--level", level.ToString());

        Assert.Equal(plain.Parts, plain.Draws);
        Assert.True(perPixel.Draws < plain.Draws * 0.5, $"{perPixel.Draws} draws against the reference's {plain.Draws}: the shortcuts were not taken");
        for (int i = 0; i < frames.Length; i++)
        {
            var (rounded, beyond) = Differences(perPixel.Shots[i], plain.Shots[i]);
            int vertexLit = Changes(normal.Shots[i], perPixel.Shots[i], moreThan: 8);
            output.WriteLine($"level {level} frame {frames[i]}: {rounded + beyond} of 360000 pixels differ from the reference ({beyond} by more than {RoundingLevels} level); lighting per vertex changes {vertexLit} by more than 8");
            Assert.True(rounded + beyond <= MostDifferingPixels, $"frame {frames[i]}: {rounded + beyond} pixels differ from the reference");
            Assert.True(vertexLit <= MostVertexLitChanges, $"frame {frames[i]}: lighting per vertex changes {vertexLit} pixels by more than 8 levels");
        }
    }

    [SkippableFact]
    public void The_sky_drawn_behind_still_parts_looks_as_when_drawn_first()
    {
        // The still life's boxes, ball and glass pane hold still, so the sky goes in after the
        // opaque ones and before the glass, which must blend with the sky, not with what was there.
        display.RequireWindow();
        var shortcuts = Run(plain: false, "--scene", DesktopScenes.StillLife);
        var plain = Run(plain: true, "--scene", DesktopScenes.StillLife);
        for (int i = 0; i < s_frames.Length; i++)
        {
            var (rounded, beyond) = Differences(shortcuts.Shots[i], plain.Shots[i]);
            Assert.True(rounded + beyond <= MostDifferingPixels, $"frame {s_frames[i]}: {rounded} pixels off by {RoundingLevels} level and {beyond} by more, against the sky drawn first");
        }
    }

    static int Changes(PngImage a, PngImage b, int moreThan)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]))) > moreThan) n++;
        return n;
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
