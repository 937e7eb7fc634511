using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Weightless.Engine;
using Weightless.Game;
using Weightless.Game.Scenes;

namespace Weightless.Bench;

/// <summary>
/// <c>soak</c>: hours of game time of the bots playing round the chain, headless with a fixed frame
/// time, the log captured as the desktop host captures it and every tap vibrating. The managed heap
/// after a full collection is sampled every half game hour; the run fails (exit 1) when any later
/// sample is more than the bound above the one after the first hour, when the game has settled:
/// memory must stay flat however long the game is left running.
/// </summary>
static class SoakCommand
{
    public static Command Create()
    {
        var hours = new Option<double>("--hours") { Description = "Game hours to play.", DefaultValueFactory = _ => 5 };
        var dt = new Option<float>("--fixed-dt") { Description = "Seconds of game time per frame.", DefaultValueFactory = _ => 1f / 30f };
        var seed = new Option<int>("--seed") { Description = "Seed of the game.", DefaultValueFactory = _ => 1 };
        var bound = new Option<int>("--bound-kib") { Description = "Most growth of the heap allowed after the first hour, in KiB.", DefaultValueFactory = _ => 512 };
        var keepAll = new Option<bool>("--keep-every-line") { Description = "Keep every log line and haptic call, as the game once did (to see the growth the bound catches)." };
        var command = new Command("soak", "Play the chain with the bots for hours of game time; exit 1 if the managed heap grows past a bound.") { hours, dt, seed, bound, keepAll };
        command.SetAction(parse => Run(parse.GetValue(hours), parse.GetValue(dt), parse.GetValue(seed), parse.GetValue(bound), parse.GetValue(keepAll)));
        return command;
    }

    static int Run(double hours, float dt, int seed, int boundKib, bool keepAll)
    {
        if (hours < 1 || dt <= 0 || dt > 1f / 3f)
        {
            Console.Error.WriteLine("soak: --hours must be at least 1 and --fixed-dt from above 0 to 1/3 s.");
            return 2;
        }
        var prefsPath = Path.Combine(Path.GetTempPath(), $"weightless-soak-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            var prefs = new Preferences(prefsPath);
            using var run = new HeadlessRunner(prefs: prefs, strict: false, seed: seed);
            var world = run.World;
            world.Clock.FixedFrameTime = dt;
            RunSettings.Of(world).Autoplay = true;
            world.LoadScene(MainScene.Build);
            var haptics = world.GetSystem<HapticsBridge>();
            if (keepAll) world.Log.CaptureLimit = haptics.RecordLimit = int.MaxValue;

            const double SampleSeconds = 1800; // half a game hour
            int samples = (int)Math.Round(hours * 2);
            Console.WriteLine($"soak: {hours} game hours at {dt.ToString("0.####", CultureInfo.InvariantCulture)} s a frame, seed {seed}; the heap after a full collection every half hour");
            Console.WriteLine($"  {"game time",9} {"heap KiB",10} {"log kept",10} {"logged",9} {"taps",8} {"errors",7} {"real s",7}");
            var clock = Stopwatch.StartNew();
            long settled = 0, peak = 0;
            for (int s = 1; s <= samples; s++)
            {
                while (world.Clock.Time < s * SampleSeconds) run.Step();
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                if (s == 2) settled = heap;
                if (s >= 2) peak = Math.Max(peak, heap);
                var log = world.Log;
                Console.WriteLine($"  {TimeSpan.FromSeconds(world.Clock.Time),9:h\\:mm\\:ss} {heap / 1024,10} {log.Entries.Count,10} {log.LineCount,9} {haptics.CallCount,8} {log.ExceptionCount,7} {clock.Elapsed.TotalSeconds,7:0}");
            }
            long growth = peak - settled;
            bool flat = growth <= boundKib * 1024L;
            Console.WriteLine($"  growth after the first hour: {growth / 1024} KiB (bound {boundKib} KiB): {(flat ? "flat" : "GROWS")}");
            return flat ? 0 : 1;
        }
        finally
        {
            foreach (var leftover in new[] { prefsPath, prefsPath + ".bad" })
                if (File.Exists(leftover)) File.Delete(leftover);
        }
    }
}
