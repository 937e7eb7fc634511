using Weightless.Engine;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// A real mouse delivers clicks shorter than a frame, so a release and the next press can come in
/// one frame. Every level's hand-written play must win the same when each of its presses is such a
/// quick re-click: the drag, swipe, stick or lever the release ends must end, and the new one begin.
/// (The feeding level's quick re-click has its own test beside the level's; in the hair-care level a
/// released prop glides home and cannot be grabbed for half a second, so a re-click there is meant
/// to miss.)
/// </summary>
public class QuickReclickTests : GameTest
{
    public static TheoryData<string, string, bool> Scripts() => new()
    {
        { "sleepingbag", "SleepingBag/sleepingbag-by-hand.script", false },
        { "sleepingbag", "SleepingBag/sleepingbag-by-hand.script", true },
        { "spacewalk", "Spacewalk/spacewalk-by-hand.script", false },
        { "spacewalk", "Spacewalk/spacewalk-by-hand.script", true },
        { "console", "Console/console-by-hand.script", false },
        { "console", "Console/console-by-hand.script", true },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_levels_hand_written_play_wins_with_every_press_a_quick_reclick(string slug, string script, bool reclick)
    {
        NewRunner(width: 450, height: 800);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(slug));
        World.LoadScene(MainScene.Build);
        PointerScript.Plan(Runner.Input, Path.Combine(AppContext.BaseDirectory, script), 800, reclick);
        Runner.Step();
        Assert.False(UIManager.Instance.passUI!.ActiveSelf);
        Assert.True(Runner.StepUntil(() => UIManager.Instance.passUI!.ActiveSelf, 60 * 90), $"{script} did not win {slug}");
    }
}
