/*
 * Starts the game as a process of its own and checks the picture files that its middle and right
 * mouse buttons produce. One test drives a real window through xdotool, waiting on the disk for
 * the result of a click before it sends the next, and reads the log and the images after the
 * process has ended. The other feeds clicks from an input script while the data folder is a path
 * that cannot be created. Both keep their output in a temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Weightless.Desktop.Tests.Support;
using Weightless.Game.DevTools;
using Xunit.Abstractions;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The developer's picture tools in the running game: real middle and right clicks in the window
/// write their files into the data folder, and a data folder that cannot be written costs a
/// warning, never the game.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class CaptureToolsAppTests(DisplayFixture display, ITestOutputHelper output) : IDisposable
{
    const string FrameTime = "0.0166667";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests do not see each other's
    /// files.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("weightless-capture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string InDir(string file) => Path.Combine(_dir, file);

    /// <summary>
    /// The window size, then a lower-case GUID as group 1, which lets the test compare the ids of
    /// two screenshots.
    /// </summary>
    [GeneratedRegex("^450x800_([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})\\.png$")]
    private static partial Regex ScreenshotName();

    [SkippableFact]
    public void Real_middle_clicks_save_screenshots_under_the_users_data_folder_and_a_right_click_replaces_the_camera_picture()
    {
        display.RequireXdotool();
        // With XDG_DATA_HOME pointed into the temporary folder and no --data-dir given, the game
        // uses its default data folder without touching the real user's.
        var xdg = InDir("xdg");
        // The run ends by itself after 900 frames, so the clicks must land before then. The
        // picture of frame 20 is the signal that the window is up and drawing.
        var app = DesktopApp.Start(_dir, display.Display, ["--size", "450x800", "--frames", "900", "--fixed-dt", FrameTime,
            "--log", InDir("window.log"), "--screenshot", "20:ready.png"], ("XDG_DATA_HOME", xdg));
        var screenshots = Path.Combine(xdg, "Weightless", "Weightless_Screenshot", "450x800");
        var picture = Path.Combine(xdg, "Weightless", TestCamera.FileName);
        var pictureTimes = new List<DateTime>();
        try
        {
            WaitFor(() => File.Exists(InDir("ready.png")), "the first frames");
            // xdotool prints one window id per line and the first is taken. The anchored pattern
            // keeps out windows that merely have the word in their title.
            var window = Xdotool("search", "--name", "^Weightless$")?.Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window was not found");
            // The clicks name no position and land wherever the pointer is, so it is first moved
            // inside the 450x800 window.
            Assert.NotNull(Xdotool("mousemove", "--window", window!, "225", "300"));

            Click(2);
            WaitFor(() => Count(screenshots) == 1, "the first screenshot");
            Click(2);
            WaitFor(() => Count(screenshots) == 2, "the second screenshot");

            Click(3);
            WaitFor(() => File.Exists(picture), "the camera picture");
            pictureTimes.Add(File.GetLastWriteTimeUtc(picture));
            // The next wait needs a strictly later write time; the pause keeps the two writes
            // apart if the file system's clock is coarse.
            Thread.Sleep(50);
            Click(3);
            WaitFor(() => File.GetLastWriteTimeUtc(picture) > pictureTimes[0], "the camera picture to be replaced");
            pictureTimes.Add(File.GetLastWriteTimeUtc(picture));
        }
        finally
        {
            // In the finally block so that the game process is also waited for when a step above
            // fails.
            var run = app.Finish();
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        // Read after the process has ended, when the log is complete.
        var log = File.ReadAllLines(InDir("window.log"));
        output.WriteLine(string.Join('\n', log));
        var names = Directory.GetFiles(screenshots).Select(Path.GetFileName).ToArray();
        Assert.Equal(2, names.Length);
        var guids = names.Select(n => ScreenshotName().Match(n!)).ToArray();
        Assert.All(guids, m => Assert.True(m.Success, $"screenshot name {m.Value}"));
        Assert.NotEqual(guids[0].Groups[1].Value, guids[1].Groups[1].Value);
        foreach (var name in names)
        {
            Assert.Contains($"***Screenshot{name}***", log);
            var image = PngImage.Load(Path.Combine(screenshots, name!));
            Assert.Equal((450, 800), (image.Width, image.Height));
            // A frame that was never drawn would hold one colour or a few, so more than 40 shows a
            // real picture.
            Assert.True(image.DistinctColours() > 40, $"{name} is blank");
        }

        // GetFiles does not look into subfolders, so the screenshots do not count here. The second
        // picture must have replaced the first, with no extra or temporary file beside it.
        Assert.Equal([TestCamera.FileName], Directory.GetFiles(Path.GetDirectoryName(picture)!).Select(Path.GetFileName));
        // Two middle and two right clicks make four.
        Assert.Equal(4, log.Count(l => l == "-->"));
        var camera = PngImage.Load(picture);
        Assert.Equal((450, 800), (camera.Width, camera.Height));
        Assert.True(camera.DistinctColours() > 40, "the camera picture is blank");
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_written_gives_warnings_and_the_game_plays_on()
    {
        display.RequireWindow();
        // An ordinary file stands where blocker/data needs a folder, so creating it fails whatever
        // rights the user has, even for root.
        File.WriteAllText(InDir("blocker"), "a file where a folder should be");
        // Both clicks are over by frame 31, so the picture of frame 59 shows that the game still
        // draws after the failures.
        File.WriteAllText(InDir("clicks.txt"), "20 middle-press 100 100\n21 middle-release\n30 secondary-press 100 100\n31 secondary-release\n");
        var run = DesktopApp.RunIn(_dir, display.Display, "--frames", "60", "--fixed-dt", FrameTime, "--input-script", "clicks.txt",
            "--data-dir", InDir("blocker/data"), "--log", InDir("window.log"), "--screenshot", "59:after.png");
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(InDir("window.log"));
        output.WriteLine(string.Join('\n', log));
        // Single fails on a repeated warning as well as on a missing one.
        Assert.Single(log, l => l.Contains("Cannot create the picture folder", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("Cannot write the picture", StringComparison.Ordinal));
        Assert.True(File.Exists(InDir("after.png")), "the game stopped drawing");
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A missing folder counts as zero, because GetFiles would throw if the wait began before the
    /// first screenshot had created it.
    /// </summary>
    static int Count(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;

    string? Xdotool(params string[] args) => XdoTool.Run(display.Display!, args);

    /// <summary>A real button click: down and up some frames apart.</summary>
    void Click(int button)
    {
        string b = button.ToString(CultureInfo.InvariantCulture);
        Assert.NotNull(Xdotool("mousedown", b));
        Thread.Sleep(100);
        Assert.NotNull(Xdotool("mouseup", b));
    }

    /// <summary>
    /// Looks every 20 ms and fails the test after 60 s, naming what it waited for. A condition that
    /// already holds returns at once.
    /// </summary>
    static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"waited 60 s for {what}");
            Thread.Sleep(20);
        }
    }
}
