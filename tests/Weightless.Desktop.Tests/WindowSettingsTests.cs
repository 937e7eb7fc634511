/*
 * Checks how the window's size and place are loaded, saved and fitted to the screen. The file
 * tests put something at SettingsPath inside a private temporary folder, call WindowSettings.Load
 * and Save on it, and then look at the returned value, the collected warnings and what is left on
 * disk. The order matters there, because Load may move the file away and Save may then write a new
 * one. The placement test touches no file: it feeds rows of a table to
 * WindowHabits.OpeningPlacement and compares the result.
 */
using System.Diagnostics;
using Weightless.Desktop.Host;
using Weightless.Engine;

namespace Weightless.Desktop.Tests;

/// <summary>
/// The window's settings file gets the preferences' rules: only a small plain file is read, anything
/// odd costs one warning and the defaults, a damaged file is kept aside, what is not a plain file is
/// left alone, and a remembered size and place are fitted into the monitor's work area.
/// </summary>
public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a folder of its own and
    /// Dispose removes it with whatever the case left there.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("weightless-window-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string SettingsPath => Path.Combine(_dir, WindowSettings.FileName);

    /// <summary>
    /// Each value names one kind of damage, and the switch in the test turns it into file content.
    /// A value without an arm there ends up as the huge sparse file.
    /// </summary>
    public enum Odd
    {
        NotJson, Empty, JsonNull, Array, MissingHeight, TooSmall, TooLarge, Negative, FarAway, SizeAsText, Fraction,
        TrailingGarbage, PaddedPastTheLimit, HugeSparseFile,
    }

    /// <summary>
    /// Takes text, not numbers, so that callers can write values of the wrong kind: a width of
    /// "\"450\"" puts a JSON string where a number belongs, and "450.5" a fraction.
    /// </summary>
    static string Json(string width, string height, string x = "10", string y = "20")
        => $"{{\"width\": {width}, \"height\": {height}, \"x\": {x}, \"y\": {y}}}";

    [Theory]
    [InlineData(Odd.NotJson)]
    [InlineData(Odd.Empty)]
    [InlineData(Odd.JsonNull)]
    [InlineData(Odd.Array)]
    [InlineData(Odd.MissingHeight)]
    [InlineData(Odd.TooSmall)]
    [InlineData(Odd.TooLarge)]
    [InlineData(Odd.Negative)]
    [InlineData(Odd.FarAway)]
    [InlineData(Odd.SizeAsText)]
    [InlineData(Odd.Fraction)]
    [InlineData(Odd.TrailingGarbage)]
    [InlineData(Odd.PaddedPastTheLimit)]
    [InlineData(Odd.HugeSparseFile)]
    public void A_damaged_file_costs_one_warning_means_no_memory_and_is_kept_aside_unchanged(Odd odd)
    {
        // The arms that use Json spoil one thing and keep the rest valid, so a refusal can be put
        // down to that one rule. TooLarge, for example, has a good width and only its height,
        // 16385, is out of range.
        string? content = odd switch
        {
            Odd.NotJson => "not json",
            Odd.Empty => "",
            Odd.JsonNull => "null",
            Odd.Array => "[450, 800]",
            Odd.MissingHeight => "{\"width\": 450, \"x\": 0, \"y\": 0}",
            Odd.TooSmall => Json("20", "640"),
            Odd.TooLarge => Json("450", "16385"),
            Odd.Negative => Json("-450", "800"),
            Odd.FarAway => Json("450", "800", x: "1000000000"),
            Odd.SizeAsText => Json("\"450\"", "800"),
            Odd.Fraction => Json("450.5", "800"),
            Odd.TrailingGarbage => Json("450", "800") + " }",
            // A valid file, but far past what four numbers need: not ours to read.
            Odd.PaddedPastTheLimit => Json("450", "800") + new string(' ', WindowSettings.MaxFileBytes),
            _ => null,
        };
        if (content is not null) File.WriteAllText(SettingsPath, content);
        else
        {
            // The handle is closed at the end of this block, before Load has to examine and rename
            // the file.
            using var huge = File.Create(SettingsPath);
            // The L matters: 3L << 30 is 3,221,225,472, while the same shift on an int would
            // overflow to a negative length.
            huge.SetLength(3L << 30); // 3 GB, sparse: reading it whole would exhaust memory
        }
        // Taken before Load moves the file. For the sparse file, the length is the only thing
        // compared afterwards, since reading it back would need the 3 GB.
        long length = new FileInfo(SettingsPath).Length;
        var warnings = new List<string>();

        // The reader's one-time set-up (the JSON context's type information) is not what is
        // measured here: only that an odd file is never read into memory.
        string warm = SettingsPath + ".warm";
        // This goes to a different path, so the odd file stays untouched. It shares the warnings
        // list, so a warning from this round would break the count of one below.
        new WindowSettings(450, 800, 0, 0).Save(warm, warnings.Add);
        WindowSettings.Load(warm, warnings.Add);
        File.Delete(warm);

        // Counts what this thread allocates, which covers Load because it runs right here. The
        // variable holds the starting count first and the difference afterwards.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var loaded = WindowSettings.Load(SettingsPath, warnings.Add);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Null(loaded);
        var warning = Assert.Single(warnings);
        Assert.Contains("the window opens at its default", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath));
        string aside = SettingsPath + ".bad";
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Equal(length, new FileInfo(aside).Length);
        if (content is not null) Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(allocated < 64 * 1024, $"reading the settings allocated {allocated} bytes");

        // The next save writes a fresh file and keeps the casualty.
        new WindowSettings(450, 800, 0, 0).Save(SettingsPath, warnings.Add);
        Assert.Equal(new WindowSettings(450, 800, 0, 0), WindowSettings.Load(SettingsPath, warnings.Add));
        // Still the one warning from the first Load, so neither the save nor the second load added
        // another.
        Assert.Single(warnings);
        Assert.True(File.Exists(aside));
    }

    public enum NotOurs { Fifo, Folder, LinkToAFile, DanglingLink }

    [Theory]
    [InlineData(NotOurs.Fifo)]
    [InlineData(NotOurs.Folder)]
    [InlineData(NotOurs.LinkToAFile)]
    [InlineData(NotOurs.DanglingLink)]
    public void What_is_not_a_plain_file_is_neither_read_moved_nor_replaced(NotOurs what)
    {
        // On Windows the cases pass without checking anything; mkfifo is a Unix tool.
        if (OperatingSystem.IsWindows()) return;
        string elsewhere = Path.Combine(_dir, "elsewhere.json");
        switch (what)
        {
            case NotOurs.Fifo:
                // Waiting for the tool to exit makes sure the FIFO exists before Load looks at the
                // path.
                using (var mkfifo = Process.Start("mkfifo", SettingsPath)) mkfifo.WaitForExit();
                break;
            case NotOurs.Folder:
                Directory.CreateDirectory(SettingsPath);
                break;
            case NotOurs.LinkToAFile:
                // The target holds valid settings, so a Load that followed the link would return
                // them and fail the null check.
                File.WriteAllText(elsewhere, Json("450", "800"));
                File.CreateSymbolicLink(SettingsPath, elsewhere);
                break;
            case NotOurs.DanglingLink:
                // The target is never created here. If it exists at the end, Save has written
                // through the link.
                File.CreateSymbolicLink(SettingsPath, elsewhere);
                break;
        }
        var warnings = new List<string>();

        Assert.Null(WindowSettings.Load(SettingsPath, warnings.Add)); // a FIFO would block for ever if it were opened
        new WindowSettings(500, 700, 1, 2).Save(SettingsPath, warnings.Add);

        // One warning covers both calls above: Load and Save together may not complain twice.
        Assert.Contains("is not a regular file", Assert.Single(warnings), StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath + ".bad"));
        switch (what)
        {
            case NotOurs.Fifo: Assert.Equal(FileKind.Special, FileKinds.Of(SettingsPath)); break;
            case NotOurs.Folder: Assert.True(Directory.Exists(SettingsPath)); break;
            case NotOurs.LinkToAFile: Assert.Equal(Json("450", "800"), File.ReadAllText(elsewhere)); break;
            case NotOurs.DanglingLink: Assert.False(File.Exists(elsewhere)); break;
        }
        // The target alone can't show this: a save that renames a new file over the link would
        // leave the target as it was but destroy the link.
        if (what is NotOurs.LinkToAFile or NotOurs.DanglingLink) Assert.Equal(elsewhere, new FileInfo(SettingsPath).LinkTarget);
    }

    [Fact]
    public void A_good_file_is_read_as_it_is_and_saving_leaves_no_temporary_file()
    {
        // The character is written as three bytes ahead of the opening brace. The x of -20 is
        // accepted although a negative width is not, since a window may begin left of the screen's
        // origin.
        File.WriteAllText(SettingsPath, "\uFEFF" + Json("360", "640", "-20", "15")); // a byte order mark from a hand edit
        var warnings = new List<string>();
        Assert.Equal(new WindowSettings(360, 640, -20, 15), WindowSettings.Load(SettingsPath, warnings.Add));
        new WindowSettings(400, 700, 5, 6).Save(SettingsPath, warnings.Add);
        Assert.Equal(new WindowSettings(400, 700, 5, 6), WindowSettings.Load(SettingsPath, warnings.Add));
        Assert.Empty(warnings);
        // The settings file must be the folder's only entry, which rules out a temporary file and
        // a .bad copy alike.
        Assert.Equal(new[] { SettingsPath }, Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// These areas, given as x, y, width and height, must stay above the table: static fields are
    /// initialised in the order they are written, and the table copies their values.
    /// </summary>
    static readonly ScreenArea s_screen = new(0, 0, 1280, 1024);
    static readonly ScreenArea s_right = new(1280, 0, 1920, 1080);
    static readonly ScreenArea s_belowAPanel = new(0, 27, 1280, 997);

    /// <summary>
    /// Expected values follow from the area. Moving back on: 1280 - 450 = 830 and 1024 - 800 = 224.
    /// Shrinking with the shape kept: 450 x 1600 on a height of 1024 gives 450 * 1024 / 1600 = 288,
    /// and under the panel 450 * 997 / 1000 = 448.65 is cut to 448. The second monitor ends at 1280
    /// + 1920 = 3200, so the window lands at 3200 - 450 = 2750. A null place leaves the choice to
    /// the desktop.
    /// </summary>
    static readonly Dictionary<string, (WindowSettings? Remembered, (int W, int H)? Asked, ScreenArea[] Areas, WindowHabits.Placement Expected)> s_placements = new()
    {
        ["nothing remembered: the default, placed by the desktop"] = (null, null, [s_screen], new(450, 800, null, null)),
        ["remembered and on screen: as it was"] = (new(360, 640, 100, 50), null, [s_screen], new(360, 640, 100, 50)),
        ["larger than the screen: shrunk with its shape kept"] = (new(16384, 16384, 0, 0), null, [s_screen], new(1024, 1024, 0, 0)),
        ["a tall window on a short screen"] = (new(450, 1600, 0, 0), null, [s_screen], new(288, 1024, 0, 0)),
        ["off the right and bottom: moved back on"] = (new(450, 800, 5000, 5000), null, [s_screen], new(450, 800, 830, 224)),
        ["off the left and top: moved back on"] = (new(450, 800, -3000, -40), null, [s_screen], new(450, 800, 0, 0)),
        ["under a panel: below it, and shorter"] = (new(450, 1000, 0, 0), null, [s_belowAPanel], new(448, 997, 0, 27)),
        ["on the second monitor: stays there"] = (new(450, 800, 2000, 100), null, [s_screen, s_right], new(450, 800, 2000, 100)),
        ["mostly on the second monitor, past its edge: fitted into it"] = (new(450, 800, 3000, 500), null, [s_screen, s_right], new(450, 800, 2750, 280)),
        ["a monitor that is gone: onto the primary one"] = (new(450, 800, 5000, 100), null, [s_screen], new(450, 800, 830, 100)),
        ["a size asked for wins, even past the screen; the corner stays on it"] = (new(450, 800, 300, 300), (3000, 3000), [s_screen], new(3000, 3000, 0, 0)),
        ["a size asked for, a remembered place"] = (new(450, 800, 100, 50), (300, 500), [s_screen], new(300, 500, 100, 50)),
        ["no work areas known: as remembered"] = (new(16384, 16384, 7, 8), null, [], new(16384, 16384, 7, 8)),
    };

    /// <summary>
    /// Only the names are handed to xUnit, so each case is listed under its sentence, and the test
    /// looks the values up again by that key.
    /// </summary>
    public static TheoryData<string> Placements => [.. s_placements.Keys];

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_remembered_window_is_fitted_into_the_work_area_it_lay_on(string placement)
    {
        var (remembered, asked, areas, expected) = s_placements[placement];
        // With no size asked for, the default is passed together with a false flag, so a
        // remembered size can still win over it.
        var (width, height) = asked ?? (450, 800);
        Assert.Equal(expected, WindowHabits.OpeningPlacement(width, height, asked is not null, remembered, areas));
    }
}
