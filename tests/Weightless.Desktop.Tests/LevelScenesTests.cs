using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Weightless.Game;
using Weightless.Game.Scenes;

namespace Weightless.Desktop.Tests;

/// <summary>
/// Every level of the chain opens alone with <c>--scene SLUG</c>, as it plays in the chain: the
/// executable's attract mode wins it there and answers its success page.
/// </summary>
public sealed class LevelScenesTests
{
    /// <summary>Enough for the slowest bot, its result page and the answer, in frames of 1/60 s.</summary>
    const int Frames = 60 * 70;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelChain.Levels) data.Add(level.Slug);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autoplay_wins_the_levels_own_scene(string slug)
    {
        var dir = Directory.CreateTempSubdirectory($"weightless-scene-{slug}-").FullName;
        var run = DesktopApp.RunIn(dir, null, "--scene", slug, "--autoplay", "--headless", "--frames", $"{Frames}",
            "--fixed-dt", "0.0166667", "--seed", "3", "--prefs", "prefs.json", "--log", "run.log", "--state-out", "state.json");

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(run.PathOf("run.log"));
        Assert.Contains(log, l => l.EndsWith(EndlessAutoplay.NextTrace + slug, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(EndlessAutoplay.RetryTrace, StringComparison.Ordinal));
        Assert.Equal(0, (int)run.ReadState()["logErrors"]!);
    }

    [Fact]
    public void The_registry_opens_every_level_of_the_chain_and_refuses_a_name_given_twice()
    {
        foreach (var level in LevelChain.Levels) Assert.True(SceneRegistry.TryGet(level.Slug, out _), level.Slug);
        Assert.True(SceneRegistry.TryGet(GameScenes.Main, out _));
        Assert.True(SceneRegistry.TryGet(DesktopScenes.Demo, out _));

        static void Nothing(Engine.World world) { }
        var error = Assert.Throws<InvalidOperationException>(() => SceneRegistry.Index([new("twice", Nothing), new("Twice", Nothing)]));
        Assert.Contains("\"Twice\"", error.Message);
    }
}
