using Weightless.Engine;
using Weightless.Game;
using Weightless.Game.Scenes;

namespace Weightless.Bench;

/// <summary>
/// The whole game, headless, one table row per level of the chain: the main scene with that level
/// loaded, first while it waits for the player, then while its bot plays it. Drawing is not in
/// these figures (the render benchmark has it); game logic, physics, UI layout and events are.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    const int WarmupFrames = 240;
    const int MeasuredFrames = 600;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        for (int i = 0; i < LevelChain.Levels.Count; i++)
        {
            // Saved level i + 1 plays template i (saved 0 and 1 both play the first).
            string slug = LevelChain.Levels[i].Slug;
            report.AddFrames($"{slug}, waiting", Measure(i + 1, autoplay: false));
            report.AddFrames($"{slug}, bot playing", Measure(i + 1, autoplay: true));
        }
        report.Note("Frames of 1/60 s; strict logging off. Bytes are managed allocations per frame on the game thread.");
    }

    static FrameStats Measure(int savedLevel, bool autoplay)
    {
        using var run = Start(savedLevel, autoplay);
        var stats = FrameStats.Measure(WarmupFrames, MeasuredFrames, () => run.Step());
        return stats;
    }

    static HeadlessRunner Start(int savedLevel, bool autoplay)
    {
        var prefs = new Preferences(Path.Combine(Path.GetTempPath(), $"weightless-bench-{Guid.NewGuid():N}.json"));
        prefs.SetInt(Data.CUR_LEVEL, savedLevel);
        var run = new HeadlessRunner(prefs: prefs, strict: false);
        run.Log.Capture = false;
        RunSettings.Of(run.World).Autoplay = autoplay;
        run.World.LoadScene(MainScene.Build);
        return run;
    }
}
