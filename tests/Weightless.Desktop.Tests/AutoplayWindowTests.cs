using System.Text.Json.Nodes;
using Weightless.Desktop.Tests.Support;
using Weightless.Game;
using Weightless.Game.Scenes;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>
/// <c>--autoplay</c> in a real window is a demo of the whole game: the bots play every level and
/// the result pages are answered through the window's pointer input, round the chain without end.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class AutoplayWindowTests(DisplayFixture display, ITestOutputHelper output)
{
    const int Frames = 30_000;

    [SkippableFact]
    public void Thirty_thousand_frames_of_autoplay_pass_every_level_in_chain_order_without_a_loss()
    {
        display.RequireWindow();
        // A small window, a fixed frame time and no frame cap: the same game, as fast as it draws.
        var app = DesktopApp.Start(null, display.Display,
            "--autoplay", "--frames", $"{Frames}", "--size", "180x320", "--fixed-dt", "0.0166667", "--max-fps", "0", "--seed", "1",
            "--log", "autoplay.log", "--state-out", "state.json");
        var run = app.Finish(timeoutSeconds: 1800);
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(run.PathOf("autoplay.log"));
        var state = JsonNode.Parse(File.ReadAllText(run.PathOf("state.json")))!;

        var answered = log.Where(l => l.StartsWith(EndlessAutoplay.NextTrace, StringComparison.Ordinal))
            .Select(l => l[EndlessAutoplay.NextTrace.Length..]).ToList();
        output.WriteLine($"{answered.Count} levels passed: {string.Join(", ", answered)}");
        Assert.DoesNotContain(log, l => l.StartsWith(EndlessAutoplay.RetryTrace, StringComparison.Ordinal));
        Assert.DoesNotContain("[VibratorManager]:Trigger2", log); // the haptic of a lost level
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // A fresh start is saved level 0; each answered win moves the saved level on by one.
        for (int i = 0; i < answered.Count; i++)
            Assert.Equal(LevelChain.Levels[LevelChain.TemplateOf(i)].Slug, answered[i]);
        Assert.Equal(LevelChain.Levels.Select(l => l.Slug).Order(), answered.Distinct().Order());

        int wins = log.Count(l => l == "[VibratorManager]:Trigger4");
        Assert.Equal(answered.Count, state["preferences"]!["CUR_LEVEL"]!.GetValue<int>());
        Assert.InRange(wins - answered.Count, 0, 1); // a win in the last three seconds is not answered yet
    }
}
