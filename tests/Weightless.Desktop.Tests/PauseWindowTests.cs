/*
 * Runs the game as a process of its own and judges the pause by what the run leaves behind: its
 * exit code, state report, log and screenshots. The headless tests go through Script and Headless,
 * which fix the frame time and seed so that separate runs can be compared. The window tests first
 * ask the display fixture for what they need, then start the game, wait for its first screenshot,
 * find its window and steer it with Xdotool, using WaitFor and LogLines to see when it has
 * reacted. Their finally blocks end the game and check its exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Weightless.Desktop.Tests.Support;
using Weightless.Game;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The pause as players meet it: a real window that loses the focus to another window pauses and
/// stays paused; Escape from an input script pauses a run, with or without a window, and the state
/// report says so; a paused window draws exactly the same picture frame after frame.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PauseWindowTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// Passed to the game as text. The expected time of the resumed run repeats this number as a
    /// double, so the two have to change together.
    /// </summary>
    const string FrameTime = "0.0166667";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests can reuse names such as
    /// focus.log without seeing each other's files.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("weightless-pause-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string InDir(string file) => Path.Combine(_dir, file);

    string Script(string name, string text)
    {
        File.WriteAllText(InDir(name), text);
        return InDir(name);
    }

    /// <summary>
    /// The same seed and frame time in every run leave the script and the frame count as the only
    /// differences, which is what makes the transform hashes comparable. The exit code is left for
    /// the caller to check.
    /// </summary>
    AppRun Headless(string script, int frames, string stateFile) => DesktopApp.RunIn(_dir, null,
        "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FrameTime, "--seed", "3",
        "--input-script", script, "--state-out", InDir(stateFile));

    [Fact]
    public void Escape_from_a_script_pauses_a_headless_run_which_then_stands_still_and_the_report_says_so()
    {
        string once = Script("once.script", "30 key Escape\n");
        var justPaused = Headless(once, 31, "just.json"); // frame 31 lets go of the finger; from 32 on it stands still
        // Same script as above but 169 frames longer. Equal hash and time further down mean that
        // none of those frames moved anything or advanced the game's clock.
        var longPaused = Headless(once, 200, "long.json");
        var resumed = Headless(Script("twice.script", "30 key Escape\n120 key Escape\n"), 200, "resumed.json");
        // A control run: a script holding only a comment is valid and must leave the game
        // unpaused.
        var never = Headless(Script("none.script", "# no keys\n"), 200, "never.json");
        foreach (var run in new[] { justPaused, longPaused, resumed, never }) Assert.True(run.ExitCode == 0, run.ToString());

        var just = justPaused.ReadState("just.json");
        var paused = longPaused.ReadState("long.json");
        var goneOn = resumed.ReadState("resumed.json");
        var playing = never.ReadState("never.json");
        Assert.True(paused["paused"]!.GetValue<bool>());
        Assert.False(goneOn["paused"]!.GetValue<bool>());
        Assert.False(playing["paused"]!.GetValue<bool>());
        Assert.Equal(just["transformHash"]!.GetValue<string>(), paused["transformHash"]!.GetValue<string>());
        Assert.Equal(just["time"]!.GetValue<double>(), paused["time"]!.GetValue<double>());
        // Resumed by the Escape read in frame 120: frames 121 to 200 run again, 31 + 80 frames of game time in all.
        Assert.Equal(111 * 0.0166667, goneOn["time"]!.GetValue<double>(), 3);
        // Shows that the hash does change when the game runs on; without this, the equality above
        // would also hold for a hash that never changes.
        Assert.NotEqual(paused["transformHash"]!.GetValue<string>(), goneOn["transformHash"]!.GetValue<string>());
    }

    [Fact]
    public void Quit_in_the_menu_ends_the_run_as_a_close_does_with_its_outputs_written()
    {
        // 5000 frames is only an upper bound, and the count checked below shows that Quit ended
        // the run long before it. The tap comes ten frames after Escape, when the menu is open.
        var run = Headless(Script("quit.script", "30 key Escape\n40 tap PauseQuit\n"), 5000, "quit.json");
        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.ReadState("quit.json");
        Assert.InRange(state["frames"]!.GetValue<int>(), 41, 43); // the tap lands on 40 and clicks on its release, 41
        // Quitting does not resume first, so the report still says paused.
        Assert.True(state["paused"]!.GetValue<bool>());
    }

    [SkippableFact]
    public void A_paused_window_draws_the_same_picture_frame_after_frame()
    {
        display.RequireWindow();
        // Paused once the level's start-up has settled (the pictures painted on the side have all come in).
        var run = DesktopApp.RunIn(_dir, display.Display, "--size", "450x800", "--frames", "300", "--fixed-dt", FrameTime, "--seed", "3",
            "--input-script", Script("pause.script", "200 key Escape\n"),
            "--screenshot", "198:playing.png", "--screenshot", "204:paused.png", "--screenshot", "299:later.png");
        Assert.True(run.ExitCode == 0, run.ToString());

        var playing = PngImage.Load(InDir("playing.png"));
        var paused = PngImage.Load(InDir("paused.png"));
        var later = PngImage.Load(InDir("later.png"));
        // Frames 204 and 299 both follow the Escape on frame 200 and lie 95 frames apart; the
        // comparison is exact, byte for byte.
        Assert.Equal(paused.Rgba, later.Rgba);
        // Frame 198 comes before the pause. Without this check, two equal pictures would also pass
        // if the menu had never been drawn.
        Assert.True(playing.DifferenceFrom(paused) > 0.2, "the pause menu is not drawn over the game");
    }

    [SkippableFact]
    public void A_window_that_loses_the_focus_to_another_window_pauses_and_stays_paused()
    {
        display.RequireXdotool();
        // The frame count is far more than the test needs, so the game keeps running until it is
        // asked to close.
        var app = DesktopApp.Start(_dir, display.Display,
            "--size", "450x800", "--frames", "1000000", "--log", InDir("focus.log"), "--state-out", InDir("state.json"), "--screenshot", "20:ready.png");
        string? window = null;
        try
        {
            // The screenshot of frame 20 doubles as the sign that the window exists and is
            // drawing.
            WaitFor(() => File.Exists(InDir("ready.png")), "the game did not draw its first frames");
            // The pattern is anchored to match the exact title, and the first id is taken if
            // several windows match.
            window = Xdotool("search", "--name", "^Weightless$")?.Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window was not found");
            // The game must hold the focus before it can lose it. The short wait gives a mistaken
            // pause time to reach the log before the check that there is none.
            Assert.NotNull(Xdotool("windowfocus", "--sync", window!));
            Thread.Sleep(300);
            Assert.DoesNotContain(PauseMenu.PausedByFocusTrace, LogLines());

            // Scoped to the try block, so the other window is disposed before the finally block
            // asks the game to close.
            using var other = X11Window.OpenOther(display.Display!);
            Assert.NotNull(other);
            Assert.NotNull(Xdotool("windowfocus", "--sync", other!.Id));
            WaitFor(() => LogLines().Contains(PauseMenu.PausedByFocusTrace), "losing the focus did not pause the game");

            // Back in the game's window: it stays paused until the player resumes.
            Assert.NotNull(Xdotool("windowfocus", "--sync", window!));
            // Leaves time for a wrong resume to be logged; the checks after the run would then
            // find it.
            Thread.Sleep(500);
        }
        finally
        {
            if (window is not null) X11Window.RequestClose(display.Display!, window);
            var run = app.Finish();
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        // Read again after the game has ended, so the log holds everything up to its exit.
        var lines = LogLines();
        // Exactly one pause is expected, so regaining the focus and closing must not log another.
        // It also proves that the log was read, which the check for no resume relies on, since
        // LogLines returns an empty array on a read error.
        Assert.Single(lines, l => l == PauseMenu.PausedByFocusTrace);
        Assert.DoesNotContain(PauseMenu.ResumedTrace, lines);
        // The finished run is local to the finally block, so a new AppRun over the same folder
        // gives access to the state file.
        var state = new AppRun(0, "", "", _dir).ReadState();
        Assert.True(state["paused"]!.GetValue<bool>());
    }

    [SkippableFact]
    public void In_a_real_window_the_menu_opens_on_resume_under_a_resting_pointer_and_every_quick_arrow_tap_counts()
    {
        display.RequireXdotool();
        var app = DesktopApp.Start(_dir, display.Display,
            "--size", "450x800", "--frames", "1000000", "--log", InDir("focus.log"), "--screenshot", "20:ready.png");
        string? window = null;
        try
        {
            WaitFor(() => File.Exists(InDir("ready.png")), "the game did not draw its first frames");
            window = Xdotool("search", "--name", "^Weightless$")?.Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window was not found");
            Assert.NotNull(Xdotool("windowfocus", "--sync", window!));
            // The pointer is placed before the menu opens, so that a row appears beneath it. The
            // selection must still start on Resume, or four Down taps would not end on Quit.
            Assert.NotNull(Xdotool("mousemove", "--window", window!, "176", "592")); // where the Quit row will appear
            Thread.Sleep(300);
            Assert.NotNull(Xdotool("key", "Escape"));
            WaitFor(() => LogLines().Contains(PauseMenu.PausedByKeyTrace), "Escape did not pause the game");
            Thread.Sleep(300);
            // From Resume, four quick taps (xdotool's 12 ms apart, so some share a frame) reach Quit.
            Assert.NotNull(Xdotool("key", "Down", "Down", "Down", "Down"));
            Thread.Sleep(300);
            Assert.NotNull(Xdotool("key", "Return"));
            WaitFor(() => LogLines().Contains(PauseMenu.QuitTrace), "Enter did not press Quit: the selection was not where four taps from Resume put it");
            // Null tells the finally block that no close request is needed. If a step before this
            // fails, the id is still set and the window gets closed there.
            window = null; // it closes itself
        }
        finally
        {
            if (window is not null) X11Window.RequestClose(display.Display!, window);
            var run = app.Finish();
            Assert.True(run.ExitCode == 0, run.ToString());
        }
    }

    string[] LogLines()
    {
        try
        {
            // The game may still have the log open for writing, so the file is opened with sharing
            // that allows this.
            using var stream = new FileStream(InDir("focus.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            // Trimming lets a line be compared with a trace text as a whole. A line caught half
            // written simply does not match yet, and WaitFor reads the log again.
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (IOException)
        {
            // A log that does not exist yet also ends here, as FileNotFoundException is an
            // IOException, and counts as having no lines.
            return [];
        }
    }

    /// <summary>
    /// Tests the condition before the clock, so one that already holds returns at once. Otherwise
    /// it polls every 20 ms and fails with the given message after 60 seconds.
    /// </summary>
    static void WaitFor(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), failure);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Callers run display.RequireXdotool first, as the display name is taken to be non-null here.
    /// They treat a null result as a failed command.
    /// </summary>
    string? Xdotool(params string[] args) => XdoTool.Run(display.Display!, args);
}
