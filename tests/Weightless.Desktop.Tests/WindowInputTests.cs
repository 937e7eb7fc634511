using System.Diagnostics;
using Weightless.Desktop.Scenes;
using Weightless.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>
/// Real window input, driven by xdotool: the recording of a run holds what the window received,
/// in window pixels from the top-left — so the trip window → engine (bottom-left) → script is exact.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowInputTests(DisplayFixture display, ITestOutputHelper output)
{
    static string? Xdotool(string display, params string[] args) => XdoTool.Run(display, args);

    [SkippableFact]
    public void Mouse_drag_and_keys_reach_the_engine_and_record_in_window_pixels()
    {
        display.RequireXdotool();
        var app = DesktopApp.Start(null, display.Display, "--scene", DesktopScenes.Demo, "--frames", "300", "--record", "recorded.txt");
        var window = Xdotool(display.Display!, "search", "--sync", "--name", "^Weightless$")?.Split('\n')[0];
        Assert.NotNull(window);
        Thread.Sleep(1000); // let the first frames pass
        void Do(params string[] args)
        {
            Xdotool(display.Display!, args);
            Thread.Sleep(150); // a few frames apart, so each edge lands in a frame of its own
        }
        Do("mousemove", "--window", window!, "100", "200");
        Do("mousedown", "1");
        Do("mousemove", "--window", window!, "120", "260");
        Do("mouseup", "1");
        Do("mousedown", "3");
        Do("mouseup", "3");
        Do("click", "2"); // a middle click inside one frame
        Do("click", "3"); // and a right one
        Do("key", "3");
        Do("key", "space");
        var run = app.Finish();
        Assert.True(run.ExitCode == 0, run.ToString());

        var lines = File.ReadAllLines(run.PathOf("recorded.txt")).Where(l => !l.StartsWith('#')).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        output.WriteLine(string.Join('\n', lines));
        // Every pointer move is recorded, so the first lines are wherever the pointer was at start.
        int press = lines.IndexOf("press 100 200");
        Assert.True(press > 0 && lines[press - 1] == "move 100 200", string.Join('\n', lines));
        Assert.Equal(
            ["press 100 200", "move 120 260", "release 120 260", "secondary-press 120 260", "secondary-release 120 260",
             "middle-press 120 260", "middle-release 120 260", "secondary-press 120 260", "secondary-release 120 260",
             "key-down 3", "key-up 3", "key-down Space", "key-up Space"],
            lines[press..]);
    }
}
