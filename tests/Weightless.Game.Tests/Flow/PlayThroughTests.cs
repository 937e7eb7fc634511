using Weightless.Engine;
using Weightless.Game.Levels.Console;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// The real game, headless: each level's built-in bot plays it through pointer input, the result
/// page shows, and its button moves the chain on (or retries) as a player's tap would.
/// </summary>
public class PlayThroughTests : GameTest
{
    const int MaxFrames = 60 * 40;

    UIManager UI => UIManager.Instance;
    LevelManager Levels => LevelManager.Instance;

    void StartAt(int savedLevel, bool autoplay, Action? beforeFirstFrame = null)
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, savedLevel);
        RunSettings.Of(World).Autoplay = autoplay;
        World.LoadScene(MainScene.Build);
        beforeFirstFrame?.Invoke();
        Runner.Step(); // the first frame loads the saved level
    }

    [Fact]
    public void The_bots_play_the_chain_through_and_it_wraps_round_to_the_first_level()
    {
        StartAt(1, autoplay: true);
        var first = Levels.curLevel!.Name;
        Assert.Equal(FeedingLevel.TemplateName, first);

        for (int saved = 1; saved <= Levels.levels.Length + 1; saved++) // the last one wraps round
        {
            Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, MaxFrames), $"no success page at saved level {saved}");
            Assert.Equal(saved, World.Prefs.GetInt(Data.CUR_LEVEL, 0)); // moves on only with the button
            TapButtonOf(UI.passUI!);
            Assert.Equal(saved + 1, World.Prefs.GetInt(Data.CUR_LEVEL, 0));
            Assert.False(UI.passUI!.ActiveSelf);
            Assert.Equal(StatrList.Start, GameState.CurrentState);
            Assert.Equal(Levels.Template(LevelChain.TemplateOf(saved + 1)).Name, Levels.curLevel!.Name);
        }
    }

    [Fact]
    public void A_missed_console_run_shows_the_failure_page_and_retry_gives_a_fresh_copy()
    {
        int console = LevelChain.IndexOf("console");
        StartAt(console + 1, autoplay: false, beforeFirstFrame: () =>
        {
            // Set on the template, so every copy of it (the retry's too) brings a missing bot.
            var bot = Levels.Template(console).GetComponent<ConsoleAutoplay>()!;
            bot.forceEnable = true;
            bot.missOnPurpose = true;
        });
        var copy = Levels.curLevel!;
        Assert.Equal(ConsoleLevel.TemplateName, copy.Name);

        Assert.True(Runner.StepUntil(() => UI.failUI!.ActiveSelf, MaxFrames));
        Assert.False(UI.passUI!.ActiveSelf);
        Assert.Equal(1, World.Log.CountOf("[VibratorManager]:Trigger3")); // the crash
        Assert.Equal(1, World.Log.CountOf("[VibratorManager]:Trigger2")); // the lost level

        TapButtonOf(UI.failUI!);
        var fresh = Levels.curLevel!;
        Assert.NotSame(copy, fresh);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(ConsoleLevel.TemplateName, fresh.Name);
        Assert.Equal(console + 1, World.Prefs.GetInt(Data.CUR_LEVEL, 0));
        var level = fresh.GetComponent<level5>()!;
        Assert.False(level.spaceControl!.IsJudged);
        Assert.False(level.spaceControl.isOpen);
        Assert.Equal(System.Numerics.Vector3.Zero, level.spaceControl.Transform.LocalPosition); // the craft is back at its start
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }
}

/// <summary>The console level played from a hand-written script of pointer moves, as a person would.</summary>
public class ConsoleByHandTests : GameTest
{
    [Fact]
    public void The_hand_written_script_steers_through_the_ring_in_about_ten_seconds()
    {
        NewRunner(width: 450, height: 800);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf("console"));
        World.LoadScene(MainScene.Build);
        PointerScript.Plan(Runner.Input, Path.Combine(AppContext.BaseDirectory, "Console", "console-by-hand.script"), 800);
        // The win's haptic (level 4) marks the pass.
        Assert.True(Runner.StepUntil(() => World.Log.Contains("[VibratorManager]:Trigger4"), 60 * 20));
        Assert.InRange(Runner.Frame / 60f, 8f, 12f);
    }
}
