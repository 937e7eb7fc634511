/*
 * Follows a level's outcome from GameState.GamePass or GameOver to the result page and on through
 * its button. An outcome gives its haptic at the next frame, a win adds confetti, and the matching
 * page opens two seconds later. Next then saves progress and loads a level, while Retry reloads
 * under the same number. The tests step the runner by hand, so a tap on a page's button must come
 * after at least two seconds of stepped time.
 */
using Weightless.Engine;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

public class ResultSequenceTests : MainSceneTest
{
    ParticleEffect Confetti => Levels.coniff!;

    /// <summary>
    /// Sums the particles of the confetti effect and its children, inactive ones included, so a
    /// burst spread over several emitters counts as one number.
    /// </summary>
    int ConfettiParticles()
    {
        var all = new List<ParticleEffect>();
        Confetti.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Sum(e => e.ParticleCount);
    }

    [Fact]
    public void A_fresh_start_shows_level_one_plays_the_first_template_and_hides_the_pages()
    {
        Assert.Equal("LEVEL 1", UI.levelTxt!.Text);
        Assert.Equal(Levels.Template(0).Name, Levels.curLevel!.Name);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
        Assert.False(UI.passUI!.ActiveSelf);
        Assert.False(UI.failUI!.ActiveSelf);
        Assert.False(UI.successEffect!.ActiveSelf);
        Assert.False(UI.failEffect!.ActiveSelf);
        Assert.True(VibOn.Enabled);
        Assert.False(VibOff.Enabled);
        Assert.Equal(60, World.Clock.TargetFrameRate);
        Assert.False(World.Input.MultiTouchEnabled);
    }

    [Fact]
    public void A_win_gives_the_success_haptic_and_confetti_at_once_and_the_page_two_seconds_later()
    {
        GameState.GamePass();
        Runner.Step();
        float wonAt = World.Clock.Time;

        Assert.Equal(StatrList.None, GameState.CurrentState);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger4"));
        Assert.True(Confetti.SceneObject.ActiveSelf);
        Assert.True(ConfettiParticles() > 0);
        Assert.Equal([0, 20, 20, 80], Haptics.Played[^1].Timings.Select(t => (int)t));

        // Stops just short of two seconds to prove the page is still hidden, then allows ten
        // frames for it to open. At 60 frames a second those run to about 2.12 s, past the limit
        // checked below, so a page that never opens fails there.
        Runner.StepUntil(() => World.Clock.Time >= wonAt + 1.95f);
        Assert.False(UI.passUI!.ActiveSelf);
        Runner.StepUntil(() => UI.passUI!.ActiveSelf, maxFrames: 10);

        // The page may come up to one frame after the two seconds, as time moves in whole frames;
        // the extra millisecond on both sides absorbs float rounding.
        Assert.InRange(World.Clock.Time - wonAt, 2.0f - 1e-3f, 2.0f + 1f / 60f + 1e-3f);
        Assert.True(UI.successEffect!.ActiveSelf);
        Assert.False(UI.failUI!.ActiveSelf);
        Assert.False(Levels.curLevel!.IsDestroyed); // the level stays, untouched, behind the page
    }

    [Fact]
    public void A_loss_gives_the_medium_haptic_and_the_failure_page_two_seconds_later_without_confetti()
    {
        GameState.GameOver();
        Runner.Step();

        Assert.Equal(1, LogCount("[VibratorManager]:Trigger2"));
        Assert.Equal("vibrate(OneShot(40, 120))", HapticCalls()[^1]);
        Assert.False(Confetti.SceneObject.ActiveSelf);
        // With the frame already stepped this reaches about 1.92 s, and the next 0.15 s carries it
        // to about 2.07 s, so the two checks straddle the delay.
        Runner.StepSeconds(1.9f);
        Assert.False(UI.failUI!.ActiveSelf);
        Runner.StepSeconds(0.15f);

        Assert.True(UI.failUI!.ActiveSelf);
        Assert.True(UI.failEffect!.ActiveSelf);
        Assert.False(UI.passUI!.ActiveSelf);
    }

    [Fact]
    public void Winning_twice_gives_two_success_haptics_replays_the_confetti_and_shows_the_page()
    {
        GameState.GamePass();
        Runner.Step();
        Runner.StepSeconds(1f);
        // Taken one second into the first burst, so a higher count after the second win shows that
        // new particles were emitted, not merely that old ones remain.
        int before = ConfettiParticles();
        GameState.GamePass();
        Runner.Step();

        Assert.Equal(2, LogCount("[VibratorManager]:Trigger4"));
        Assert.True(ConfettiParticles() > before);
        Runner.StepSeconds(3.1f);
        Assert.True(UI.passUI!.ActiveSelf);
    }

    [Fact]
    public void A_win_then_a_loss_within_two_seconds_ends_with_only_the_later_page_open()
    {
        GameState.GamePass();
        Runner.Step();
        Runner.StepSeconds(0.5f);
        GameState.GameOver();
        Runner.Step();
        // The win's page was due about 1.5 s after the loss and the loss's page 2 s after it, so
        // both moments have passed by now. Finding the success page closed shows that the loss
        // overrode it.
        Runner.StepSeconds(2.1f);

        Assert.False(UI.passUI!.ActiveSelf);
        Assert.False(UI.successEffect!.ActiveSelf);
        Assert.True(UI.failUI!.ActiveSelf);
        Assert.True(UI.failEffect!.ActiveSelf);
    }

    [Fact]
    public void Developer_keys_1_then_2_leave_the_success_page_alone_so_Next_is_what_a_tap_hits()
    {
        // Key 1 opens the failure page and key 2 the success page, so the success page must be
        // asked for last. Were the failure page still open, it could take the tap meant for Next.
        PressKey(Key.D1);
        PressKey(Key.D2);

        Assert.False(UI.failUI!.ActiveSelf);
        Assert.True(UI.passUI!.ActiveSelf);
        Tap(NextButton);
        Assert.Equal(1, Data.GetCurLevel);
    }

    [Fact]
    public void Next_on_the_success_page_saves_progress_and_loads_a_fresh_level()
    {
        var first = Levels.curLevel!;
        GameState.GamePass();
        Runner.StepSeconds(2.1f);
        // A baseline, so that the check after the tap counts the button's own light haptic and
        // nothing logged earlier.
        int lightTaps = LogCount("[VibratorManager]:Trigger1");

        Tap(NextButton);

        Assert.Equal(lightTaps + 1, LogCount("[VibratorManager]:Trigger1"));
        Assert.Equal(1, Data.GetCurLevel);
        Assert.Equal("LEVEL 2", UI.levelTxt!.Text);
        Assert.True(first.IsDestroyed);
        // Template names match for saved 0 and saved 1, so the name cannot show that a reload took
        // place; the destroyed first copy does.
        Assert.Equal(Levels.Template(0).Name, Levels.curLevel!.Name); // saved 1 plays the first template again
        Assert.False(UI.passUI!.ActiveSelf);
        Assert.False(UI.successEffect!.ActiveSelf);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }

    [Fact]
    public void Retry_on_the_failure_page_restarts_the_same_level_with_the_same_number()
    {
        // The number must be saved before LoadLevel, which reads it. The label shows the saved
        // number plus one, so 3 reads "LEVEL 4" both before and after the retry.
        World.Prefs.SetInt(Data.CUR_LEVEL, 3);
        Levels.LoadLevel();
        Runner.Step();
        var before = Levels.curLevel!;
        GameState.GameOver();
        Runner.StepSeconds(2.1f);

        Tap(RetryButton);

        Assert.Equal("LEVEL 4", UI.levelTxt!.Text);
        Assert.Equal(3, Data.GetCurLevel);
        Assert.NotSame(before, Levels.curLevel);
        Assert.True(before.IsDestroyed);
        Assert.False(UI.failUI!.ActiveSelf);
        Assert.False(UI.failEffect!.ActiveSelf);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }
}
