using static Weightless.Bench.DesktopRuns;

namespace Weightless.Bench;

/// <summary>
/// Start to first frame in a window: from the process's start to the end of its first drawn
/// frame, as the executable reports it, for the empty scene and for the game from fresh
/// preferences (the main scene and the first level), alternating, median of five each.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    const int Runs = 5;
    const double TargetRatio = 2.0;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        using var runs = Open(out string? error);
        if (runs is null)
        {
            report.Note("startup: SKIPPED, " + error);
            return;
        }
        runs.Run("--scene", "empty", "--frames", "1"); // warm the disk cache for both
        runs.Run("--frames", "1");

        var empty = new List<System.Text.Json.Nodes.JsonNode>();
        var game = new List<System.Text.Json.Nodes.JsonNode>();
        for (int i = 0; i < Runs; i++)
        {
            empty.Add(runs.Run("--scene", "empty", "--frames", "1").Timing);
            game.Add(runs.Run("--frames", "1").Timing);
        }
        static double Med(List<System.Text.Json.Nodes.JsonNode> t, string field) => Median(t.Select(x => (double)x[field]!));
        double emptyMs = Med(empty, "firstFrameMs"), gameMs = Med(game, "firstFrameMs");
        var table = report.Table($"start to first frame, window (median of {Runs} alternating runs)", "run", "first frame ms", "peak MiB", "x empty");
        table.AddRow("empty window", F(emptyMs, "0"), F(Med(empty, "peakWorkingSetMiB"), "0"), "1.00");
        table.AddRow("game", F(gameMs, "0"), F(Med(game, "peakWorkingSetMiB"), "0"), F(gameMs / emptyMs, "0.00"));
        report.Note($"startup: game / empty {F(gameMs / emptyMs, "0.00")}x, target {TargetRatio}x -> {(gameMs / emptyMs <= TargetRatio ? "met" : "MISSED")}; {runs.DisplayDescription}");
    }
}
