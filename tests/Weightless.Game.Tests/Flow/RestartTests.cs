/*
 * Wins a level with vibration switched off, restarts, and checks that the saved level and the
 * switch come back while the game state begins again at Start.
 */
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

public class RestartTests : MainSceneTest
{
    [Fact]
    public void Progress_and_the_switches_survive_a_restart()
    {
        Tap(UI.VIB_Btn!);
        GameState.GamePass();
        // Outlasts the two seconds before the success page opens, since its button is tapped next.
        Runner.StepSeconds(2.1f);
        Tap(NextButton);
        Assert.Equal(1, Data.GetCurLevel);

        Restart();

        Assert.Equal("LEVEL 2", UI.levelTxt!.Text);
        Assert.Equal(1, Data.GetCurLevel);
        Assert.False(Data.IsVibOn);
        Assert.True(VibOff.Enabled);
        Assert.False(VibOn.Enabled);
        Assert.Equal(StatrList.Start, GameState.CurrentState);
    }
}
