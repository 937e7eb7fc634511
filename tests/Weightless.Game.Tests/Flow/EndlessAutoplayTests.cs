using Weightless.Engine;
using Weightless.Game.Levels.Console;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// Autoplay as an attract mode: the bots play, the driver answers each result page as a player
/// would, and the chain goes round without end.
/// </summary>
public class EndlessAutoplayTests : GameTest
{
    UIManager UI => UIManager.Instance;
    LevelManager Levels => LevelManager.Instance;

    void Start(int savedLevel, Action? beforeFirstFrame = null)
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, savedLevel);
        RunSettings.Of(World).Autoplay = true;
        World.LoadScene(MainScene.Build);
        beforeFirstFrame?.Invoke();
        Runner.Step();
    }

    [Fact]
    public void Thirty_thousand_frames_pass_every_level_of_the_chain_in_order_and_never_lose()
    {
        const int Frames = 30_000;
        Start(0);
        int count = LevelChain.Levels.Count;
        var played = new List<(int Saved, string Slug)>(); // each level copy, with the saved level it was loaded for
        SceneObject? copy = null;
        int nextTaps = 0, passPageFrame = -1;
        for (int f = 0; f < Frames; f++)
        {
            if (!ReferenceEquals(copy, Levels.curLevel))
            {
                copy = Levels.curLevel;
                played.Add((World.Prefs.GetInt(Data.CUR_LEVEL, 0), LevelChain.SlugAt(Levels.CurrentIndex)!));
            }
            bool pageUp = UI.passUI!.ActiveSelf;
            if (pageUp && passPageFrame < 0) passPageFrame = Runner.Frame;
            Assert.False(UI.failUI!.ActiveSelf, $"a level was lost: {played[^1].Slug} at frame {Runner.Frame}");
            Runner.Step();
            if (pageUp && !UI.passUI!.ActiveSelf)
            {
                // The page was read for about a second before the driver's tap.
                nextTaps++;
                Assert.InRange(Runner.Frame - passPageFrame, 58, 66);
                passPageFrame = -1;
            }
        }

        int wins = LogCount("[VibratorManager]:Trigger4");
        int saved = World.Prefs.GetInt(Data.CUR_LEVEL, 0);
        Assert.Equal(0, LogCount("[VibratorManager]:Trigger2")); // no lost level
        Assert.Equal(nextTaps, LogCount(EndlessAutoplay.NextTrace));
        Assert.Equal(saved, nextTaps); // "CUR_LEVEL" moved on once per answered win
        Assert.InRange(wins - nextTaps, 0, 1); // a win in the last three seconds is not answered yet

        // Every level was played, in chain order, each from the saved level that plays it.
        for (int i = 0; i < played.Count; i++)
        {
            Assert.Equal(i, played[i].Saved);
            Assert.Equal(LevelChain.Levels[LevelChain.TemplateOf(i)].Slug, played[i].Slug);
        }
        Assert.True(played.Count > count + 1, $"only {played.Count} levels in {Frames} frames");
        Assert.Equal(LevelChain.Levels.Select(l => l.Slug).Order(), played.Take(played.Count - 1).Select(p => p.Slug).Distinct().Order()); // each one also won
    }

    [Fact]
    public void After_a_loss_the_driver_presses_retry_and_the_same_level_starts_afresh()
    {
        int console = LevelChain.IndexOf("console");
        Start(console + 1, () =>
        {
            var bot = Levels.Template(console).GetComponent<ConsoleAutoplay>()!;
            bot.missOnPurpose = true; // every copy, the retries' too, misses
        });
        var first = Levels.curLevel!;
        Assert.True(Runner.StepUntil(() => UI.failUI!.ActiveSelf, 60 * 40), "the console bot did not lose");
        int shown = Runner.Frame;
        Assert.True(Runner.StepUntil(() => !ReferenceEquals(first, Levels.curLevel), 60 * 3), "no retry within three seconds of the page");
        Assert.InRange(Runner.Frame - shown, 58, 66);

        Assert.True(first.IsDestroyed);
        Assert.Equal(ConsoleLevel.TemplateName, Levels.curLevel!.Name);
        Assert.False(UI.failUI!.ActiveSelf);
        Assert.Equal(console + 1, World.Prefs.GetInt(Data.CUR_LEVEL, 0)); // a retry does not move on
        Assert.Equal(1, LogCount(EndlessAutoplay.RetryTrace + "console"));
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }

    [Fact]
    public void Without_autoplay_the_result_page_waits_for_the_player()
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, 1);
        World.LoadScene(MainScene.Build);
        Levels.Template(0).GetComponent<Weightless.Game.Levels.LevelBot>()!.forceEnable = true; // the level is played, the page left alone
        Runner.Step();
        Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, 60 * 40));
        Runner.Step(60 * 5);
        Assert.True(UI.passUI!.ActiveSelf);
        Assert.Equal(1, World.Prefs.GetInt(Data.CUR_LEVEL, 0));
    }
}
