using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// The autoplay demo shares the finger with whoever sits at the machine: a click, a developer key or
/// a "No" while a bot plays must not stop it. Each bot notices when the finger is not where it left
/// it and starts its step again.
/// </summary>
public class BotInterruptionTests : GameTest
{
    /// <summary>The longest a level's bot may take to win, in frames, interruption included.</summary>
    const int BotFrames = 60 * 70;

    UIManager UI => UIManager.Instance;
    LevelManager Levels => LevelManager.Instance;
    InputState Input => World.Input;

    public enum Interruption { ClickOverTwoFrames, ClickWithinAFrame, HeldAndDragged }

    public static TheoryData<string, Interruption> LevelsAndInterruptions()
    {
        var data = new TheoryData<string, Interruption>();
        foreach (var level in LevelChain.Levels)
            foreach (var kind in Enum.GetValues<Interruption>()) data.Add(level.Slug, kind);
        return data;
    }

    void StartAutoplay(string slug)
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(slug));
        RunSettings.Of(World).Autoplay = true;
        World.LoadScene(MainScene.Build);
        Runner.Step();
    }

    /// <summary>Steps until the bot holds the finger down (no one else touches it yet).</summary>
    void StepUntilTheBotHolds()
        => Assert.True(Runner.StepUntil(() => Input.GetButton(PointerButton.Primary), 60 * 30), "the bot never pressed");

    /// <summary>A user's click or hold in the middle of the screen, while the bot holds the finger.</summary>
    void Interrupt(Interruption kind)
    {
        var middle = new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.5f);
        int f = Runner.Frame + 1;
        switch (kind)
        {
            case Interruption.ClickOverTwoFrames:
                Runner.Input.PressAt(f, middle);
                Runner.Input.ReleaseAt(f + 1, middle);
                break;
            case Interruption.ClickWithinAFrame:
                Runner.Input.At(f, i => { i.SetPointer(middle); i.Press(PointerButton.Primary); i.Release(PointerButton.Primary); });
                break;
            case Interruption.HeldAndDragged:
                // The user's finger goes down the moment the bot's lifts, and wanders off for half a second.
                Runner.Input.At(f, i => { i.Release(PointerButton.Primary); i.SetPointer(middle); i.Press(PointerButton.Primary); });
                for (int k = 1; k < 30; k++) Runner.Input.MoveAt(f + k, middle + new Vector2(3f * k, -2f * k));
                Runner.Input.ReleaseAt(f + 30, middle + new Vector2(90f, -60f));
                break;
        }
        Runner.Step(kind == Interruption.HeldAndDragged ? 31 : 2);
    }

    [Theory]
    [MemberData(nameof(LevelsAndInterruptions))]
    public void A_bot_interrupted_while_it_holds_the_finger_still_wins_its_level(string slug, Interruption kind)
    {
        StartAutoplay(slug);
        var level = Levels.curLevel;
        StepUntilTheBotHolds();
        Interrupt(kind);
        Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, BotFrames), $"the {slug} bot did not win within {BotFrames} frames of the interruption");
        Assert.Same(level, Levels.curLevel);
    }

    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_success_key_while_a_bot_holds_the_finger_moves_the_demo_on_once(string slug)
    {
        StartAutoplay(slug);
        var level = Levels.curLevel;
        StepUntilTheBotHolds();
        Runner.Input.KeyAt(Runner.Frame + 1, Key.D2);
        Assert.True(Runner.StepUntil(() => !ReferenceEquals(level, Levels.curLevel), 60 * 4), "the demo did not move on from the success page");
        Runner.Step(60 * 4);
        Assert.Equal(1, LogCount(EndlessAutoplay.NextTrace));
        Assert.False(UI.passUI!.ActiveSelf);
    }

    [Fact]
    public void After_the_user_says_no_to_a_sample_the_spacewalk_bot_walks_off_comes_back_and_wins()
    {
        StartAutoplay("spacewalk");
        var panel = UI.selectBtnPanel!;
        Assert.True(Runner.StepUntil(() => panel.SceneObject.ActiveInHierarchy, 60 * 40), "no sample was offered");
        var no = panel.NoButton!;
        var at = RectTransformUtility.WorldToScreenPoint(no.GetComponent<Graphic>()!.Canvas?.EventCamera, no.RectTransform.WorldCenter);
        // A player's quick answer, a few frames after the offer shows, before the bot's own.
        Runner.Input.PressAt(Runner.Frame + 5, at);
        Runner.Input.ReleaseAt(Runner.Frame + 7, at);
        Runner.Step(8);
        Assert.False(panel.SceneObject.ActiveInHierarchy, "the No did not close the offer");
        Assert.Equal(0, LogCount(Weightless.Game.Levels.Spacewalk.SpaceMan.PickLogPrefix));

        Assert.True(Runner.StepUntil(() => UI.passUI!.ActiveSelf, 60 * 120), "the spacewalk bot did not win after the No");
    }
}
