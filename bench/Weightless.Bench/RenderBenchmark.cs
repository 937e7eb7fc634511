using Weightless.Game.Scenes;
using static Weightless.Bench.DesktopRuns;

namespace Weightless.Bench;

/// <summary>
/// The drawn frame of every level in the chain against an empty window of the same size, in one
/// run, on the same display (Mesa's software OpenGL under Xvfb when no display is set): each level
/// opens from its saved number at 450 × 800 and at a phone's 1080 × 1920, uncapped, with a fixed
/// frame time, and reports its own mean and p99 frame (first frames left out), what it submitted,
/// and its allocations. The subjects alternate for a few rounds and the medians are shown, so a
/// busy machine skews them all alike.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    const int Frames = 600;
    const int Rounds = 3;

    /// <summary>The window sizes, each with the most a level's frame may cost against its empty window.</summary>
    static readonly (int Width, int Height, double TargetRatio)[] s_sizes = [(450, 800, 6.0), (1080, 1920, 4.0)];

    public string Name => "render";

    public void Run(BenchReport report)
    {
        using var runs = Open(out string? error);
        if (runs is null)
        {
            report.Note("render: SKIPPED, " + error);
            return;
        }

        var subjects = new List<(string Name, string[] Args)> { ("empty window", ["--scene", "empty"]) };
        for (int i = 0; i < LevelChain.Levels.Count; i++)
            subjects.Add((LevelChain.Levels[i].Slug, ["--level", LevelChain.SavedLevelOf(i).ToString(System.Globalization.CultureInfo.InvariantCulture)]));

        var samples = s_sizes.Select(_ => subjects.Select(_ => new List<System.Text.Json.Nodes.JsonNode>()).ToArray()).ToArray();
        for (int round = 0; round < Rounds; round++)
            for (int z = 0; z < s_sizes.Length; z++)
                for (int s = 0; s < subjects.Count; s++)
                {
                    string size = $"{s_sizes[z].Width}x{s_sizes[z].Height}";
                    var (timing, level) = runs.Run([.. subjects[s].Args, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--max-fps", "0", "--size", size]);
                    if (s > 0 && level != subjects[s].Name)
                        throw new InvalidOperationException($"--level {s} played \"{level}\", not \"{subjects[s].Name}\"");
                    samples[z][s].Add(timing);
                }

        var notes = new List<string>();
        for (int z = 0; z < s_sizes.Length; z++)
        {
            var (width, height, target) = s_sizes[z];
            var sized = samples[z];
            double Med(int s, string field) => Median(sized[s].Select(t => (double)t[field]!));
            double emptyMs = Med(0, "meanFrameMs");
            var table = report.Table($"drawn frame, window {width}x{height}, uncapped (median of {Rounds} alternating runs of {Frames} frames)",
                "level", "frame ms", "p99 ms", "x empty", "draw ms", "triangles", "draws", "parts", "layer reused", "bytes/frame", $"<= {target}x");
            var missed = new List<string>();
            for (int s = 0; s < subjects.Count; s++)
            {
                double frame = Med(s, "meanFrameMs");
                double ratio = frame / emptyMs;
                bool met = s == 0 || ratio <= target;
                if (!met) missed.Add(subjects[s].Name);
                table.AddRow(subjects[s].Name, F(frame), F(Med(s, "p99FrameMs")), F(ratio, "0.00"), F(Med(s, "meanDrawMs")),
                    F(Med(s, "meanTriangles"), "0"), F(Med(s, "meanDrawCalls"), "0.#"), F(Med(s, "meanParts"), "0.#"), F(Med(s, "meanLayersReused"), "0.00"),
                    F(sized[s].Max(t => (double)t["allocatedBytesPerFrame"]!), "0.#"), s == 0 ? "" : met ? "met" : "MISSED");
            }
            notes.Add($"{width}x{height}: empty window {F(emptyMs)} ms a frame, {(missed.Count == 0 ? "every level within " + target + "x" : "missed by " + string.Join(", ", missed))}");
        }
        report.Note($"render: {string.Join("; ", notes)}; {runs.DisplayDescription}, {Environment.ProcessorCount} cores, load {LoadAverage()} at the end (shared: compare the ratios, not the milliseconds)");
    }

    static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
