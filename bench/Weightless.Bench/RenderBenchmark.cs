using Weightless.Game.Scenes;
using static Weightless.Bench.DesktopRuns;

namespace Weightless.Bench;

/// <summary>
/// The drawn frame of every level in the chain against an empty window, in one run, on the same
/// display (Mesa's software OpenGL under Xvfb when no display is set): each level opens from its
/// saved number at 450 × 800, uncapped, with a fixed frame time, and reports its own mean and p99
/// frame (first frames left out), what it submitted, and its allocations. The subjects alternate
/// for a few rounds and the medians are shown, so a busy machine skews them all alike.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    const int Frames = 600;
    const int Rounds = 3;
    const double TargetRatio = 4.0;
    const double CeilingMs = 6.0;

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

        var samples = subjects.Select(_ => new List<System.Text.Json.Nodes.JsonNode>()).ToArray();
        for (int round = 0; round < Rounds; round++)
            for (int s = 0; s < subjects.Count; s++)
            {
                var (timing, level) = runs.Run([.. subjects[s].Args, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--max-fps", "0", "--size", "450x800"]);
                if (s > 0 && level != subjects[s].Name)
                    throw new InvalidOperationException($"--level {s} played \"{level}\", not \"{subjects[s].Name}\"");
                samples[s].Add(timing);
            }

        double Med(int s, string field) => Median(samples[s].Select(t => (double)t[field]!));
        double emptyMs = Med(0, "meanFrameMs");
        var table = report.Table($"drawn frame, window 450x800, uncapped (median of {Rounds} alternating runs of {Frames} frames)",
            "level", "frame ms", "p99 ms", "x empty", "draw ms", "triangles", "draws", "parts", "layer reused", "bytes/frame", $"<= {TargetRatio}x and {CeilingMs} ms");
        var missed = new List<string>();
        for (int s = 0; s < subjects.Count; s++)
        {
            double frame = Med(s, "meanFrameMs");
            double ratio = frame / emptyMs;
            bool met = s == 0 || (ratio <= TargetRatio && frame <= CeilingMs);
            if (!met) missed.Add(subjects[s].Name);
            table.AddRow(subjects[s].Name, F(frame), F(Med(s, "p99FrameMs")), F(ratio, "0.00"), F(Med(s, "meanDrawMs")),
                F(Med(s, "meanTriangles"), "0"), F(Med(s, "meanDrawCalls"), "0.#"), F(Med(s, "meanParts"), "0.#"), F(Med(s, "meanLayersReused"), "0.00"),
                F(samples[s].Max(t => (double)t["allocatedBytesPerFrame"]!), "0.#"), s == 0 ? "" : met ? "met" : "MISSED");
        }
        report.Note($"render: empty window {F(emptyMs)} ms a frame; {(missed.Count == 0 ? "every level within the targets" : "missed by " + string.Join(", ", missed))}; {runs.DisplayDescription}, {Environment.ProcessorCount} cores (shared: compare the ratios, not the milliseconds)");
    }
}
