using Weightless.Game.Levels;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

/// <summary>
/// The pointer stays within a screen of the window's edges, so on a small window a bot cannot push
/// its finger on for ever: each bot wins its level on the smallest window the demo runs in, too.
/// </summary>
public class SmallScreenBotTests : GameTest
{
    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void The_levels_bot_wins_it_on_a_180_by_320_screen(string slug)
    {
        NewRunner(width: 180, height: 320);
        int index = LevelChain.IndexOf(slug);
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(index));
        World.LoadScene(MainScene.Build);
        LevelManager.Instance.Template(index).GetComponent<LevelBot>()!.forceEnable = true;
        Runner.Step();
        Assert.False(UIManager.Instance.passUI!.ActiveSelf);
        Assert.True(Runner.StepUntil(() => UIManager.Instance.passUI!.ActiveSelf, 60 * 60), $"the {slug} bot did not win on a small screen");
    }
}
