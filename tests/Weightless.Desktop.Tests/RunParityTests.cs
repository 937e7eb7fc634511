/*
 * Runs the desktop program in child processes and compares the transform hash that each run writes
 * to its state file. Args builds the command line, DesktopApp runs it to its end, and Hash checks
 * that the run went as planned before handing back its hash. The runs of a test share one
 * temporary folder, so each needs a state file name of its own, or one run's result would
 * overwrite another's.
 */
using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>
/// Deterministic runs: the same input script, seed and frame time end in the same state with or
/// without a window, every time; and a recording replays to the state it recorded.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RunParityTests(DisplayFixture display, ITestOutputHelper output)
{
    const string Script = """
        # pointer and keys on the demo scene
        5 press 60 470       # near the coral ball: it hops
        6 release
        12 key Space          # the box spins the other way
        20 press-on Lilac capsule
        22 release 120 400
        30 tap Sun ring
        45 secondary-press 10 10
        46 secondary-release
        """;

    static string[] Args(string scriptPath, string stateFile, bool headless)
    {
        // 60 frames of 0.0166667 s make about one second of game time; scene, seed and frame time
        // are fixed here so that only the script and the window can vary between runs.
        var args = new List<string> { "--scene", DesktopScenes.Demo, "--frames", "60", "--fixed-dt", "0.0166667", "--seed", "42", "--input-script", scriptPath, "--state-out", stateFile };
        if (headless) args.Add("--headless");
        return [.. args];
    }

    static string Hash(AppRun run, string file)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.ReadState(file);
        // Hashes are comparable only between runs that went equally far, so one that stopped short
        // fails here.
        Assert.Equal(60, (int)state["frames"]!);
        return (string)state["transformHash"]!;
    }

    [Fact]
    public void Headless_and_windowed_runs_of_one_script_end_in_the_same_state_twice_in_a_row()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-parity-").FullName;
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, Script);

        var hashes = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            hashes.Add(Hash(DesktopApp.RunIn(dir, null, Args(script, $"headless{round}.json", headless: true)), $"headless{round}.json"));
            if (display.Available)
                hashes.Add(Hash(DesktopApp.RunIn(dir, display.Display, Args(script, $"window{round}.json", headless: false)), $"window{round}.json"));
        }
        if (!display.Available) output.WriteLine("Windowed half SKIPPED: " + display.SkipReason);
        // With a display there are four hashes (headless, window, headless, window); without one,
        // the two headless ones still check repeatability.
        Assert.All(hashes, h => Assert.Equal(hashes[0], h));

        // The script mattered: without it the shapes end elsewhere.
        File.WriteAllText(script, "");
        // RunIn returns only after the child has ended, so emptying the shared script cannot
        // disturb the earlier runs.
        var idle = Hash(DesktopApp.RunIn(dir, null, Args(script, "idle.json", headless: true)), "idle.json");
        Assert.NotEqual(hashes[0], idle);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_state()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-record-").FullName;
        File.WriteAllText(Path.Combine(dir, "input.txt"), Script);
        // Relative names work because the child's working folder is dir.
        var first = DesktopApp.RunIn(dir, null, [.. Args("input.txt", "first.json", headless: true), "--record", "recorded.txt"]);
        var recorded = File.ReadAllText(first.PathOf("recorded.txt"));
        output.WriteLine(recorded);
        Assert.Contains(" press ", recorded, StringComparison.Ordinal);
        // The script says "key Space", so this form shows that the recorder writes its own events
        // and does not copy the script.
        Assert.Contains("key-down Space", recorded, StringComparison.Ordinal);

        var replay = DesktopApp.RunIn(dir, null, Args("recorded.txt", "replay.json", headless: true));
        Assert.Equal(Hash(first, "first.json"), Hash(replay, "replay.json"));
    }
}
