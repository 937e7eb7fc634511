/*
 * Starts the desktop executable several times and compares the transformHash that each run writes
 * to its state file. ScriptFolder or the test itself puts the input script on disk first, Args
 * builds the command line, DesktopApp.RunIn waits for the run to end, and Hash checks the outcome
 * before it returns the hash. Runs within a test share a folder, so each needs a state file name
 * of its own.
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
    /// <summary>
    /// The numbers that open the lines stay below the 60 frames Args asks for, so the run lasts
    /// beyond the last entry.
    /// </summary>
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

    /// <summary>
    /// Frame time, seed and frame count are fixed here, because a difference in any of them could
    /// change the end state; between compared runs only the script, the state file and the window
    /// may vary.
    /// </summary>
    static string[] Args(string scriptPath, string stateFile, bool headless)
    {
        var args = new List<string> { "--scene", DesktopScenes.Demo, "--frames", "60", "--fixed-dt", "0.0166667", "--seed", "42", "--input-script", scriptPath, "--state-out", stateFile };
        if (headless) args.Add("--headless");
        return [.. args];
    }

    /// <summary>
    /// The exit code comes first, so a failed run reports its output instead of a missing state
    /// file. The frame count then rules out two runs that match only because both stopped early.
    /// </summary>
    static string Hash(AppRun run, string file)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.ReadState(file);
        Assert.Equal(60, (int)state["frames"]!);
        return (string)state["transformHash"]!;
    }

    /// <summary>A folder with the script in it.</summary>
    static (string Dir, string Script) ScriptFolder(string name)
    {
        var dir = Directory.CreateTempSubdirectory(name).FullName;
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, Script);
        return (dir, script);
    }

    [Fact]
    public void Headless_runs_of_one_script_end_in_the_same_state_twice_in_a_row_and_the_script_matters()
    {
        var (dir, script) = ScriptFolder("weightless-parity-");

        var first = Hash(DesktopApp.RunIn(dir, null, Args(script, "headless0.json", headless: true)), "headless0.json");
        var second = Hash(DesktopApp.RunIn(dir, null, Args(script, "headless1.json", headless: true)), "headless1.json");
        Assert.Equal(first, second);

        // The script mattered: without it the shapes end elsewhere.
        File.WriteAllText(script, "");
        // Same path and arguments as before with an empty script, so the input alone can account
        // for a different hash.
        var idle = Hash(DesktopApp.RunIn(dir, null, Args(script, "idle.json", headless: true)), "idle.json");
        Assert.NotEqual(first, idle);
    }

    [SkippableFact]
    public void Windowed_runs_of_one_script_end_where_the_headless_run_does_twice_in_a_row()
    {
        display.RequireWindow();
        var (dir, script) = ScriptFolder("weightless-parity-window-");

        // The headless run is the reference, and both windowed rounds must match it, which also
        // makes them match each other.
        var headless = Hash(DesktopApp.RunIn(dir, null, Args(script, "headless.json", headless: true)), "headless.json");
        for (int round = 0; round < 2; round++)
            Assert.Equal(headless, Hash(DesktopApp.RunIn(dir, display.Display, Args(script, $"window{round}.json", headless: false)), $"window{round}.json"));
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_state()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-record-").FullName;
        File.WriteAllText(Path.Combine(dir, "input.txt"), Script);
        // The script is named relative to the run's working folder, and the recording is written
        // there too.
        var first = DesktopApp.RunIn(dir, null, [.. Args("input.txt", "first.json", headless: true), "--record", "recorded.txt"]);
        var recorded = File.ReadAllText(first.PathOf("recorded.txt"));
        output.WriteLine(recorded);
        // The spaces keep press-on and secondary-press from satisfying this check.
        Assert.Contains(" press ", recorded, StringComparison.Ordinal);
        // The script's "key Space" is recorded as a key-down entry, so the recording is not a
        // plain copy of the script.
        Assert.Contains("key-down Space", recorded, StringComparison.Ordinal);

        var replay = DesktopApp.RunIn(dir, null, Args("recorded.txt", "replay.json", headless: true));
        Assert.Equal(Hash(first, "first.json"), Hash(replay, "replay.json"));
    }
}
