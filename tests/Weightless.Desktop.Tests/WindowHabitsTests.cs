/*
 * Tests the window's remembered placement, its fullscreen keys and its icon. The first two tests
 * call WindowSettings directly on files in a temporary directory. The others start the game
 * through Play, which waits for its first screenshot, hands the window id to the test's own steps,
 * then asks the window to close and collects the run's result. Settings and preferences stay in
 * that directory between runs of one test, so a later run sees what an earlier one saved. Key
 * presses and window changes take effect some time after xdotool returns, so the WaitFor methods
 * poll for them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Weightless.Desktop.Host;
using Weightless.Desktop.Tests.Support;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The window behaves as desktop players expect: Alt+Enter and F11 go fullscreen and back, the
/// window reopens where and as large as it was closed (a size on the command line wins), and
/// closing it mid-level loses nothing.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class WindowHabitsTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// One directory per test, as xunit makes a new instance for each; runs within a test share it,
    /// which is how a second run finds the first one's placement.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("weightless-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string InDir(string file) => Path.Combine(_dir, file);

    /// <summary>
    /// Takes the warnings of calls whose warnings the test does not check.
    /// </summary>
    static void Ignore(string _) { }

    [Fact]
    public void Remembered_placement_round_trips_and_a_bad_file_means_no_memory()
    {
        string path = InDir(WindowSettings.FileName);
        Assert.Null(WindowSettings.Load(path, Ignore)); // none yet
        // The negative y checks that a place partly off the screen is kept as it is.
        new WindowSettings(360, 640, 100, -20).Save(path, Ignore);
        Assert.Equal(new WindowSettings(360, 640, 100, -20), WindowSettings.Load(path, Ignore));
        Assert.Equal(path, WindowSettings.PathBeside(InDir("prefs.json")));

        // Covers text that is not JSON, a width of 20, missing keys, JSON that is not an object,
        // and an empty file. Each must give null with exactly one warning, unlike a missing file,
        // which is just a first start.
        foreach (var content in new[] { "not json", "{\"width\": 20, \"height\": 640, \"x\": 0, \"y\": 0}", "{\"width\": 360}", "[]", "" })
        {
            File.WriteAllText(path, content);
            var warnings = new List<string>();
            Assert.Null(WindowSettings.Load(path, warnings.Add));
            Assert.Single(warnings);
        }
    }

    [Fact]
    public void A_link_in_place_of_the_settings_file_is_neither_followed_nor_replaced()
    {
        string target = InDir("elsewhere.txt");
        // The target holds valid settings, so a null from Load can only come from the link.
        File.WriteAllText(target, "{\"width\": 360, \"height\": 640, \"x\": 0, \"y\": 0}");
        string path = InDir(WindowSettings.FileName);
        File.CreateSymbolicLink(path, target);
        Assert.Null(WindowSettings.Load(path, Ignore));
        new WindowSettings(500, 700, 1, 2).Save(path, Ignore);
        Assert.NotNull(new FileInfo(path).LinkTarget);
        // The values saved above contain no 360, so finding it shows that Save did not write
        // through the link.
        Assert.Contains("360", File.ReadAllText(target), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Fullscreen_toggles_and_the_window_reopens_as_it_was_closed()
    {
        display.RequireXdotool();
        var screen = Xdotool("getdisplaygeometry")!.Split(' ').Select(int.Parse).ToArray();

        // First run: fullscreen and back with both key habits, then the player moves and resizes
        // the window, switches vibration off mid-level and closes the window.
        var (firstRun, _) = Play(window =>
        {
            var opened = Geometry(window);
            Assert.Equal((450, 800), (opened.Width, opened.Height));
            // The centre of the 450 x 800 window. The key commands below name no window, so
            // xdotool sends them to whatever has the keyboard focus.
            Xdotool("mousemove", "--window", window, "225", "400");
            Xdotool("key", "alt+Return");
            // Each toggle is waited for before the next key, or two presses could cancel out
            // unseen.
            WaitForGeometry(window, g => g == (0, 0, screen[0], screen[1]), "Alt+Enter did not go fullscreen");
            Xdotool("key", "F11");
            WaitForGeometry(window, g => g == opened, "F11 did not bring the window back as it was");
            Xdotool("key", "F11");
            WaitForGeometry(window, g => g == (0, 0, screen[0], screen[1]), "F11 did not go fullscreen");
            Xdotool("key", "F11");
            WaitForGeometry(window, g => g == opened, "the second F11 did not bring the window back");
            Xdotool("windowmove", window, "100", "50");
            Xdotool("windowsize", window, "360", "640");
            // The click below uses coordinates of the 360 x 640 layout, so the new size has to be
            // in place first.
            WaitForGeometry(window, g => g == (100, 50, 360, 640), "the window did not move and resize");
            Xdotool("mousemove", "--window", window, "50", "65"); // the vibration switch at this size
            Xdotool("click", "1");
            // The value must reach the preferences file while the game still runs; closing comes
            // only after this step.
            WaitForPreference("VIB", 0);
        });
        Assert.True(firstRun.ExitCode == 0, firstRun.ToString());
        var saved = WindowSettings.Load(InDir(WindowSettings.FileName), Ignore);
        // Play returns after the run has finished, so the placement written on closing can be read
        // here.
        Assert.Equal(new WindowSettings(360, 640, 100, 50), saved);

        // Second run: the same place and size; the switch stayed off.
        var (_, reopened) = Play(_ => { });
        Assert.Equal((100, 50, 360, 640), reopened);
        Assert.Equal(0, Preference("VIB"));

        // A size on the command line wins over the remembered one; the place is still remembered.
        var (_, sized) = Play(_ => { }, "--size", "300x500");
        Assert.Equal((100, 50, 300, 500), sized);
    }

    [SkippableFact]
    public void The_window_shows_the_games_own_icon_the_right_way_up()
    {
        display.RequireXdotool();
        (int Width, int Height, uint[] Argb)? icon = null;
        // The icon belongs to the window, so it is read while the game is still open.
        var (run, _) = Play(window => icon = X11Window.ReadIcon(display.Display!, window));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(icon);

        var expected = Game.Art.GameIcon.Paint(Game.Art.GameIcon.WindowSize);
        Assert.Equal((expected.Width, expected.Height), (icon.Value.Width, icon.Value.Height));
        // Mismatches are counted and asserted once, so a failure tells how much of the picture is
        // wrong.
        int wrong = 0;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                // The window manager's rows run from the top, the engine's from the bottom.
                int i = ((expected.Height - 1 - y) * expected.Width + x) * 4;
                var px = expected.Pixels;
                // Packs the engine's R, G, B, A bytes as 0xAARRGGBB: 0x11, 0x22, 0x33, 0xFF
                // becomes 0xFF112233.
                uint want = (uint)px[i + 3] << 24 | (uint)px[i] << 16 | (uint)px[i + 1] << 8 | px[i + 2];
                if (icon.Value.Argb[y * expected.Width + x] != want) wrong++;
            }
        }
        Assert.Equal(0, wrong);
    }

    [SkippableFact]
    public void A_remembered_window_larger_than_the_screen_opens_fitted_into_it_and_is_saved_so()
    {
        display.RequireXdotool();
        var screen = Xdotool("getdisplaygeometry")!.Split(' ').Select(int.Parse).ToArray();
        // From a far larger desktop: a window that once cost seconds and gigabytes a frame here.
        File.WriteAllText(InDir(WindowSettings.FileName), "{\"width\": 16384, \"height\": 16384, \"x\": 5000, \"y\": -7000}");

        var (run, opened) = Play(_ => { });

        Assert.True(run.ExitCode == 0, run.ToString());
        int side = Math.Min(screen[0], screen[1]); // square it was, square it stays
        // On a 1280 x 1024 screen the side is 1024 and x is min(5000, 256) = 256, against the
        // right edge; y, far above the screen, becomes 0.
        var fitted = (X: Math.Min(5000, screen[0] - side), Y: 0, Width: side, Height: side);
        Assert.Equal(fitted, opened);
        Assert.Equal(new WindowSettings(side, side, fitted.X, fitted.Y), WindowSettings.Load(InDir(WindowSettings.FileName), Ignore));
    }

    /// <summary>Runs the game until <paramref name="act"/> is done, then closes its window as a player would.</summary>
    (AppRun Run, (int X, int Y, int Width, int Height) Opened) Play(Action<string> act, params string[] more)
    {
        // The screenshot is the sign that the game is drawing. One left by an earlier run in the
        // same test would end the wait below at once.
        File.Delete(InDir("ready.png"));
        // The frame count is high enough that the close request, not the count, is meant to end
        // the run.
        var app = DesktopApp.Start(_dir, display.Display,
            ["--prefs", InDir("prefs.json"), "--frames", "1000000", "--screenshot", "20:ready.png", .. more]);
        // Declared outside the try so that the finally block knows whether there is a window to
        // close.
        string? window = null;
        (int, int, int, int) opened = default;
        try
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(InDir("ready.png")))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game did not draw its first frames within 60 s");
                Thread.Sleep(20);
            }
            // The anchors keep out longer titles that contain the name; xdotool prints one id a
            // line, and the first is taken.
            window = Xdotool("search", "--name", "^Weightless$")?.Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window was not found");
            // Read before act runs, so it is the place and size the game itself chose.
            opened = Geometry(window!);
            act(window!);
        }
        finally
        {
            // Runs also when act or an assertion throws, so a failed test still asks the game to
            // close.
            if (window is not null) X11Window.RequestClose(display.Display!, window);
        }
        return (app.Finish(), opened);
    }

    (int X, int Y, int Width, int Height) Geometry(string window)
    {
        // A failed xdotool call gives null; as empty text it matches nothing, and the assertion
        // below reports it.
        var text = Xdotool("getwindowgeometry", window) ?? "";
        var m = GeometryPattern().Match(text);
        Assert.True(m.Success, $"unexpected xdotool output: {text}");
        int At(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    void WaitForGeometry(string window, Func<(int X, int Y, int Width, int Height), bool> expected, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var g = Geometry(window);
            if (expected(g)) return;
            // Generous: a loaded machine can take seconds to answer a key; a window that never gets there still fails.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"{failure}: the window is at {g}");
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Null when the file is missing, cannot be read, holds incomplete JSON or lacks the key. The
    /// game may be writing it at that moment, so WaitForPreference treats null as not there yet and
    /// tries again.
    /// </summary>
    int? Preference(string key)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(InDir("prefs.json")))?[key]?.GetValue<int>();
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    void WaitForPreference(string key, int value)
    {
        var clock = Stopwatch.StartNew();
        // Null differs from every number, so waiting for 0 does not end on a missing key.
        while (Preference(key) != value)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"\"{key}\" did not become {value}");
            Thread.Sleep(20);
        }
    }

    string? Xdotool(params string[] args) => XdoTool.Run(display.Display!, args);

    /// <summary>
    /// Reads x, y, width and height from two successive lines: "Position: 100,50 (screen: 0)" and
    /// "Geometry: 360x640" give 100, 50, 360, 640. The dot does not match a newline, so the line
    /// break is spelled out.
    /// </summary>
    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*\n\s*Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryPattern();
}
