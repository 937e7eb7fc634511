using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Weightless.Game.Scenes;

namespace Weightless.Desktop.Tests;

/// <summary>
/// Every level of the chain and every scene the game can open, played by the executable from a
/// seeded random input script. Each run is a process of its own, so anything that depends on the
/// process (hash seeds, addresses, timing) rather than on the seed and the input shows up as a
/// different end state.
/// </summary>
public sealed class ChainReplayTests
{
    const string FrameTime = "0.0166667";

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelChain.Levels) data.Add(level.Slug);
        return data;
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in SceneRegistry.Names) data.Add(name);
        return data;
    }

    /// <summary>
    /// A careless finger as a script: presses anywhere, drags in small steps with fractional
    /// coordinates, lets go; half the presses are taps, and some come in the very frame of the
    /// last release (a tap right after a tap).
    /// </summary>
    static string RandomScript(int seed, int frames, int width = 450, int height = 800)
    {
        var random = new Random(seed);
        var text = new StringBuilder("# random finger\n");
        double x = 0, y = 0;
        int holdUntil = 0;
        bool down = false;
        string Point() => string.Create(CultureInfo.InvariantCulture, $"{x:0.###} {y:0.###}");
        for (int frame = 1; frame <= frames; frame++)
        {
            if (!down)
            {
                if (random.NextDouble() >= 0.05) continue;
                (x, y) = (random.NextDouble() * width, random.NextDouble() * height);
                text.Append(CultureInfo.InvariantCulture, $"{frame} press {Point()}\n");
                down = true;
                holdUntil = frame + (random.NextDouble() < 0.5 ? 1 : random.Next(2, 90));
                continue;
            }
            x = Math.Clamp(x + (random.NextDouble() - 0.5) * 40, 0, width);
            y = Math.Clamp(y + (random.NextDouble() - 0.5) * 40, 0, height);
            bool release = frame >= holdUntil;
            text.Append(CultureInfo.InvariantCulture, $"{frame} {(release ? "release" : "move")} {Point()}\n");
            down = !release;
            if (release && random.NextDouble() < 0.2)
            {
                (x, y) = (random.NextDouble() * width, random.NextDouble() * height);
                text.Append(CultureInfo.InvariantCulture, $"{frame} press {Point()}\n");
                down = true;
                holdUntil = frame + random.Next(1, 40);
            }
        }
        return text.ToString();
    }

    static JsonNode Run(string dir, string name, params string[] args)
    {
        var run = DesktopApp.RunIn(dir, null, [.. args, "--headless", "--fixed-dt", FrameTime, "--seed", "18", "--prefs", $"{name}.prefs.json", "--state-out", $"{name}.json"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.ReadState($"{name}.json");
        Assert.Equal(0, (int)state["logErrors"]!);
        return state;
    }

    static void SameEnd(JsonNode expected, JsonNode actual, string what)
    {
        Assert.True((string?)expected["transformHash"] == (string?)actual["transformHash"], $"{what}: the transforms differ");
        Assert.Equal(expected["preferences"]!.ToJsonString(), actual["preferences"]!.ToJsonString());
        Assert.Equal((string?)expected["level"], (string?)actual["level"]);
        Assert.Equal((string?)expected["playState"], (string?)actual["playState"]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_input_on_a_level_recorded_and_replayed_ends_in_the_same_state(string slug)
    {
        var dir = Directory.CreateTempSubdirectory($"weightless-replay-{slug}-").FullName;
        File.WriteAllText(Path.Combine(dir, "random.txt"), RandomScript(seed: slug.Length * 31 + 18, frames: 2000));
        string level = LevelChain.SavedLevelOf(slug).ToString(CultureInfo.InvariantCulture);

        var live = Run(dir, "live", "--level", level, "--frames", "2000", "--input-script", "random.txt", "--record", "recorded.txt");
        var replay = Run(dir, "replay", "--level", level, "--frames", "2000", "--input-script", "recorded.txt");

        SameEnd(live, replay, slug);
        Assert.NotEqual("{}", live["preferences"]!.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_run_twice_with_one_seed_and_one_script_ends_in_the_same_state(string scene)
    {
        var dir = Directory.CreateTempSubdirectory($"weightless-determinism-{scene}-").FullName;
        File.WriteAllText(Path.Combine(dir, "random.txt"), RandomScript(seed: 7, frames: 900));

        var first = Run(dir, "first", "--scene", scene, "--frames", "900", "--input-script", "random.txt");
        var second = Run(dir, "second", "--scene", scene, "--frames", "900", "--input-script", "random.txt");

        SameEnd(first, second, scene);
    }
}
