using System.Text.Json.Nodes;
using static Weightless.Bench.DesktopRuns;

namespace Weightless.Bench;

/// <summary>
/// Start to first frame in a window: from the process's start to the end of its first drawn
/// frame, as the executable reports it, and to the process's exit, as seen from here; for the
/// empty scene and for the game from fresh preferences (the main scene and the first level), run
/// by the JIT and, where this platform has one, as the native (ahead-of-time compiled) build a
/// player downloads; the cases alternate, median of five each.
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
        using var native = runs.Native(out string? nativeError);

        string[] emptyArgs = ["--scene", "empty", "--frames", "1"], gameArgs = ["--frames", "1"];
        var cases = new List<(string Name, DesktopRuns Runs, string[] Args)>
        {
            ("empty window, JIT", runs, emptyArgs),
            ("game, JIT", runs, gameArgs),
        };
        if (native is not null)
        {
            cases.Add(("empty window, native", native, emptyArgs));
            cases.Add(("game, native", native, gameArgs));
        }
        foreach (var c in cases) c.Runs.Run(c.Args); // warm the disk and paint caches for every case

        var timings = cases.Select(_ => new List<(JsonNode Timing, double WallMs)>()).ToArray();
        for (int i = 0; i < Runs; i++)
        {
            for (int c = 0; c < cases.Count; c++)
            {
                var (timing, _, wallMs) = cases[c].Runs.RunTimed(cases[c].Args);
                timings[c].Add((timing, wallMs));
            }
        }
        double Med(int c, string field) => Median(timings[c].Select(x => (double)x.Timing[field]!));
        double MedWall(int c) => Median(timings[c].Select(x => x.WallMs));

        double emptyMs = Med(0, "firstFrameMs"), emptyWall = MedWall(0);
        var table = report.Table($"start to first frame, window (median of {Runs} alternating runs)",
            "run", "first frame ms", "start to exit ms", "peak MiB", "x empty JIT (first frame)", "x empty JIT (exit)");
        for (int c = 0; c < cases.Count; c++)
        {
            double first = Med(c, "firstFrameMs"), wall = MedWall(c);
            table.AddRow(cases[c].Name, F(first, "0"), F(wall, "0"), F(Med(c, "peakWorkingSetMiB"), "0"), F(first / emptyMs, "0.00"), F(wall / emptyWall, "0.00"));
        }

        double gameMs = Med(1, "firstFrameMs");
        report.Note($"startup: game / empty {F(gameMs / emptyMs, "0.00")}x, target {TargetRatio}x -> {(gameMs / emptyMs <= TargetRatio ? "met" : "MISSED")}; {runs.DisplayDescription}");
        if (native is null)
        {
            report.Note("startup: no native build here: " + nativeError);
            return;
        }
        double nativeFirst = Med(3, "firstFrameMs"), nativeWall = MedWall(3);
        bool met = nativeFirst <= emptyMs && nativeWall <= emptyWall;
        report.Note($"startup: native game / JIT empty window {F(nativeFirst / emptyMs, "0.00")}x to the first frame, {F(nativeWall / emptyWall, "0.00")}x to exit, target 1.00x -> {(met ? "met" : "MISSED")}");
    }
}
