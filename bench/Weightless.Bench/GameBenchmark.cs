using System.Diagnostics;
using System.Globalization;
using Weightless.Engine;
using Weightless.Game;
using Weightless.Game.Scenes;

namespace Weightless.Bench;

/// <summary>
/// The whole game, headless, one table row per level of the chain: the main scene with that level
/// loaded, first while it waits for the player, then while its bot plays it. Drawing is not in
/// these figures (the render benchmark has it); game logic, physics, UI layout and events are.
/// </summary>
/// <remarks>
/// The rows hold frames of play only. When a level ends (the outcome, the celebration, the result
/// page, the fresh copy for the next play and that copy's first frame) those frames are counted in a
/// table of their own and the level is replayed, so a row is its level's steady cost and the one-offs
/// of its end are still in view. Every run has the same seed, so the bots play alike run after run.
/// </remarks>
public sealed class GameBenchmark : IBenchmark
{
    const int WarmupFrames = 240;
    const int MeasuredFrames = 600;
    const int MaxFramesPerRow = 20 * MeasuredFrames; // a level that never settles into play still ends the row
    const int Seed = 19;

    // Tiered compilation swaps in optimised code a while after a method gets hot, on a background
    // thread, in several waves; measured before that, a row times the compiler's progress, not the game.
    // So every row is first measured and thrown away, this many times.
    const int CodeWarmupRounds = 2;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        long warmStart = Stopwatch.GetTimestamp();
        WarmUpCode();
        var warmup = Stopwatch.GetElapsedTime(warmStart);

        var ends = new List<(string Label, LevelEnds Ends)>();
        for (int i = 0; i < LevelChain.Levels.Count; i++)
        {
            string slug = LevelChain.Levels[i].Slug;
            foreach (bool autoplay in (ReadOnlySpan<bool>)[false, true])
            {
                string label = $"{slug}, {(autoplay ? "bot playing" : "waiting")}";
                var (play, levelEnds) = Measure(LevelChain.SavedLevelOf(i), autoplay);
                report.AddFrames(label, play);
                if (levelEnds.Count > 0) ends.Add((label, levelEnds));
            }
        }

        var table = report.Table("level ends (apart from the rows above)", "case", "ends", "frames", "bytes per end", "max ms");
        foreach (var (label, e) in ends)
            table.AddRow(label, Text(e.Count), Text(e.Frames), Text(e.Bytes / e.Count), e.MaxMs.ToString("0.000", CultureInfo.InvariantCulture));
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"Frames of 1/60 s, seed {Seed}; strict logging off. Bytes are managed allocations per frame on the game thread. " +
            $"Every row was measured {CodeWarmupRounds} times before, to warm the code ({warmup.TotalSeconds:0.0} s)."));
    }

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    static void WarmUpCode()
    {
        for (int round = 0; round < CodeWarmupRounds; round++)
            for (int i = 0; i < LevelChain.Levels.Count; i++)
            {
                Measure(i + 1, autoplay: false);
                Measure(i + 1, autoplay: true);
            }
    }

    /// <summary>What the frames outside play cost: how many ends, their frames and bytes, the slowest frame.</summary>
    sealed class LevelEnds
    {
        public int Count;
        public int Frames;
        public long Bytes;
        public double MaxMs;
    }

    static (FrameStats Play, LevelEnds Ends) Measure(int savedLevel, bool autoplay)
    {
        using var run = Start(savedLevel, autoplay);
        run.Step(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ms = new double[MeasuredFrames];
        int played = 0;
        long playBytes = 0;
        var ends = new LevelEnds();
        bool ending = false;
        var levels = LevelManager.Instance;
        var ui = UIManager.Instance;
        for (int frame = 0; played < MeasuredFrames && frame < MaxFramesPerRow; frame++)
        {
            var copy = levels.curLevel;
            bool inPlay = copy is not null && GameState.IsStateStart;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            run.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            if (inPlay && !ending && levels.curLevel == copy && GameState.IsStateStart)
            {
                ms[played++] = ticks * 1000.0 / Stopwatch.Frequency;
                playBytes += bytes;
                continue;
            }
            // The level is over (or its fresh copy has just had its first frame).
            if (!ending) ends.Count++;
            ending = true;
            ends.Frames++;
            ends.Bytes += bytes;
            ends.MaxMs = Math.Max(ends.MaxMs, ticks * 1000.0 / Stopwatch.Frequency);
            if (ui.passUI is { ActiveSelf: true } || ui.failUI is { ActiveSelf: true })
            {
                // Replay the same level, as the retry button does; the copy is built now, between frames.
                long replayBefore = GC.GetAllocatedBytesForCurrentThread();
                ui.OnClickContineBtn();
                ends.Bytes += GC.GetAllocatedBytesForCurrentThread() - replayBefore;
            }
            else if (inPlay && GameState.IsStateStart)
            {
                ending = false; // the fresh copy's first frame is behind us: play again
            }
        }
        return (FrameStats.FromMilliseconds(ms.AsSpan(0, played), playBytes), ends);
    }

    static HeadlessRunner Start(int savedLevel, bool autoplay)
    {
        var prefs = new Preferences(Path.Combine(Path.GetTempPath(), $"weightless-bench-{Guid.NewGuid():N}.json"));
        prefs.SetInt(Data.CUR_LEVEL, savedLevel);
        var run = new HeadlessRunner(prefs: prefs, strict: false, seed: Seed);
        run.Log.Capture = false;
        RunSettings.Of(run.World).Autoplay = autoplay;
        run.World.LoadScene(MainScene.Build);
        return run;
    }
}
