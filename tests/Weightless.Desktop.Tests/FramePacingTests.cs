using Weightless.Desktop.Host;
using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;

namespace Weightless.Desktop.Tests;

/// <summary>
/// A late frame's next update runs while the driver finishes drawing it; a frame on time is
/// presented at once and the loop rests out the rest of its period before reading the input.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FramePacingTests(DisplayFixture display)
{
    [Theory]
    //          fps  seconds since its update began  first  update first  rest (ms)
    [InlineData(0, 0.002, false, true, 0.0)]          // uncapped: always late
    [InlineData(-1, 0.002, false, true, 0.0)]
    [InlineData(60, 0.005, false, false, 11.667)]     // on time: present, then rest
    [InlineData(60, 0.0166667, false, true, 0.0)]     // exactly on its period: late
    [InlineData(60, 0.040, false, true, 0.0)]         // a slow machine
    [InlineData(30, 0.020, false, false, 13.333)]
    [InlineData(0, 0.900, true, false, 0.0)]          // the first frame is shown at once, however long it took
    [InlineData(60, 0.900, true, false, 0.0)]
    public void The_next_update_runs_before_the_present_only_when_a_frame_is_late(int fps, double since, bool first, bool updateFirst, double restMs)
    {
        Assert.Equal(updateFirst, FramePacing.UpdateBeforePresent(fps, since, first));
        Assert.Equal(restMs, FramePacing.RestSeconds(fps, since) * 1000, precision: 3);
    }

    [SkippableFact]
    public void A_frame_cap_holds_and_uncapped_runs_end_in_the_same_state()
    {
        display.RequireWindow();
        var capped = DesktopApp.Run(display.Display, "--scene", DesktopScenes.Demo, "--frames", "40", "--fixed-dt", "0.0166667",
            "--max-fps", "30", "--state-out", "state.json");
        var uncapped = DesktopApp.Run(display.Display, "--scene", DesktopScenes.Demo, "--frames", "40", "--fixed-dt", "0.0166667",
            "--max-fps", "0", "--state-out", "state.json");
        Assert.True(capped.ExitCode == 0, capped.ToString());
        Assert.True(uncapped.ExitCode == 0, uncapped.ToString());
        // Resting can only make frames longer than the work: a busy machine cannot make this fail.
        double meanMs = (double)capped.ReadState()["timing"]!["meanFrameMs"]!;
        Assert.True(meanMs >= 31.0, $"at 30 fps a frame took {meanMs} ms on average");
        // Both orders of present and update run the same updates with the same input.
        static string End(AppRun run)
        {
            var state = run.ReadState();
            return $"{state["frames"]} {state["time"]} {state["transformHash"]}";
        }
        Assert.Equal(End(capped), End(uncapped));
    }
}
