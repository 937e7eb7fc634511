/*
 * Checks the command line at two levels. The quick tests call RunOptionsParser.Parse in process
 * and read its outcome: Options when the arguments are good, Error with Options null when they are
 * not, InfoShown after help. The others start the executable through DesktopApp and judge the exit
 * code, the error text and the files left behind. There, 0 is a clean end, 2 a refused argument or
 * input, and 1 a window that cannot be opened. Runs that read or write files get a fresh temporary
 * folder, so the tests don't see each other's files.
 */
using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Tests.Support;

namespace Weightless.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_run_options()
    {
        // Each value differs from its default, so an option that was parsed but not stored would
        // show. --screenshot is given twice because it adds to a list, in order, where the others
        // hold one value.
        var o = RunOptionsParser.Parse([
            "--prefs", "p.json", "--level", "3", "--headless", "--frames", "120", "--fixed-dt", "0.02", "--seed", "-9",
            "--input-script", "s.txt", "--record", "r.txt", "--screenshot", "10:a.png", "--screenshot", "20:b.png",
            "--log", "l.txt", "--mute", "--size", "300x600", "--autoplay", "--scene", "demo", "--state-out", "s.json", "--max-fps", "0",
            "--data-dir", "pictures",
        ]).Options!;
        Assert.Equal("p.json", o.PrefsFile);
        Assert.Equal(3, o.Level);
        Assert.True(o.Headless && o.Mute && o.Autoplay);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal(-9, o.Seed);
        Assert.Equal("s.txt", o.InputScriptPath); // named only: the host reads it after parsing
        Assert.Equal("r.txt", o.RecordPath);
        Assert.Equal([new ScreenshotRequest(10, "a.png"), new ScreenshotRequest(20, "b.png")], o.Screenshots);
        Assert.Equal("l.txt", o.LogFile);
        Assert.Equal((300, 600), (o.Width, o.Height));
        Assert.Equal("demo", o.Scene);
        Assert.Equal("s.json", o.StateOut);
        Assert.Equal(0, o.MaxFps);
        Assert.Equal("pictures", o.DataDir);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_with_no_limits()
    {
        // Null, not zero, stands for "not given" in Frames and FixedDeltaTime; --frames 0 is
        // itself an error.
        var o = RunOptionsParser.Parse([]).Options!;
        Assert.Equal((450, 800), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDeltaTime);
        Assert.Empty(o.Screenshots);
    }

    /// <summary>
    /// The cases sit on the edges of the rules. 2147483647 still fits an int, so only the range
    /// check can refuse it; 1,000 and 1e3 are numbers in a looser reading but not whole numbers
    /// here; 0x800 has the right shape but no width; screenshot frames start at 1, so 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("--frames -1", "--frames must be at least 1")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames many", "many")]
    [InlineData("--frames 1,000", "--frames needs a whole number")]
    [InlineData("--seed 1e3", "--seed needs a whole number")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--level -2", "--level must be from 0 to 1000000")]
    [InlineData("--level 2147483647", "--level must be from 0 to 1000000")]
    [InlineData("--max-fps -1", "--max-fps must be at least 0")]
    [InlineData("--fixed-dt 0", "--fixed-dt must be a number of seconds")]
    [InlineData("--fixed-dt NaN", "--fixed-dt must be a number of seconds")]
    [InlineData("--fixed-dt 0,5", "--fixed-dt must be a number of seconds")] // not 5: no group separators
    [InlineData("--fixed-dt 1.5", "--fixed-dt must be a number of seconds")]
    [InlineData("--size 450", "--size must look like 450x800")]
    [InlineData("--size 0x800", "--size must look like 450x800")]
    [InlineData("--screenshot shot.png", "--screenshot must look like 120:shot.png")]
    [InlineData("--screenshot 0:shot.png", "--screenshot must look like 120:shot.png")]
    [InlineData("--headless", "--headless needs --frames")]
    public void Bad_arguments_give_one_clear_reason(string line, string expected)
    {
        // Splitting at single spaces keeps the table readable, but a case here cannot hold an
        // argument with a space in it.
        var outcome = RunOptionsParser.Parse(line.Split(' '));
        Assert.Null(outcome.Options);
        Assert.Contains(expected, outcome.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--prefs", "")]
    [InlineData("--prefs", "   ")]
    [InlineData("--input-script", "")]
    [InlineData("--record", " ")]
    [InlineData("--log", "")]
    [InlineData("--state-out", "")]
    public void An_empty_file_name_is_refused(string option, string value)
    {
        // Option and value go in as two arguments, so a value made only of spaces arrives whole
        // and must count as empty too.
        var outcome = RunOptionsParser.Parse([option, value]);
        Assert.Equal($"{option} needs a file name (got an empty one).", outcome.Error);
    }

    [Fact]
    public void An_empty_data_folder_name_is_refused()
        => Assert.Equal("--data-dir needs a folder name (got an empty one).", RunOptionsParser.Parse(["--data-dir", " "]).Error);

    [Fact]
    public void A_decimal_point_reads_the_same_in_every_culture()
    {
        // The culture belongs to the thread, which goes on to run other tests, so it is put back
        // in the finally block even when an assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal point as a comma and groups digits with a dot. A parser
            // using the current culture would take 0.5 for 5 and accept 0,5, so both assertions
            // below would fail.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(0.5f, RunOptionsParser.Parse(["--fixed-dt", "0.5"]).Options!.FixedDeltaTime);
            Assert.NotNull(RunOptionsParser.Parse(["--fixed-dt", "0,5"]).Error);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Arguments and a piece of the message each must give. Some are refused by the parser alone,
    /// others only once a file, folder or scene name is looked up. The rows without --headless must
    /// fail before a window is needed, since the test names no display.
    /// </summary>
    public static TheoryData<string[], string> BadRuns => new()
    {
        { ["--bogus"], "--bogus" },
        { ["--frames", "-1"], "--frames must be at least 1" },
        { ["--input-script", "/nonexistent/weightless/script.txt"], "cannot read input script" },
        { ["--input-script", "MALFORMED"], "line 3" },
        { ["--input-script", "."], "is a folder" },
        { ["--prefs", "", "--headless", "--frames", "1"], "--prefs needs a file name" },
        { ["--prefs", ".", "--headless", "--frames", "1"], "is a folder" },
        { ["--data-dir", "/etc/passwd", "--headless", "--frames", "1"], "--data-dir \"/etc/passwd\" is a file, not a folder" },
        { ["--scene", "no-such-scene", "--headless", "--frames", "1"], "unknown scene \"no-such-scene\"" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void The_executable_ends_bad_runs_with_a_message_and_a_non_zero_exit_never_a_stack_trace(string[] args, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("weightless-badrun-").FullName;
        File.WriteAllText(Path.Combine(dir, "MALFORMED"), "# fine\n1 press 1 2\n2 jump 3 4\n");
        var run = DesktopApp.RunIn(dir, null, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
        Assert.StartsWith("weightless: ", run.Error, StringComparison.Ordinal);
        // .NET starts each stack frame with "   at ", so this and the next check catch an
        // unhandled exception even if the exit code and first words were right.
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum Hazard { FifoPrefs, FifoScript, HugeScript, BinaryLine }

    [Theory]
    [InlineData(Hazard.FifoPrefs, "--prefs", "is a device, FIFO or socket")]
    [InlineData(Hazard.FifoScript, "--input-script", "is a device, FIFO or socket")]
    [InlineData(Hazard.HugeScript, "--input-script", "larger than 32 MiB")]
    [InlineData(Hazard.BinaryLine, "--input-script", "longer than 1024 characters")]
    public void Hazardous_files_are_refused_at_once_with_one_short_line_and_left_as_they_are(Hazard hazard, string option, string expected)
    {
        // There is no mkfifo command to rely on under Windows, so the whole test passes there
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("weightless-hazard-").FullName;
        var path = Path.Combine(dir, "hazard");
        switch (hazard)
        {
            // Opening a FIFO for reading normally waits until someone writes to it, and nobody
            // does here. The run can end only if it looks at the kind of file before opening it.
            case Hazard.FifoPrefs or Hazard.FifoScript:
                // Waiting for mkfifo to end makes sure that the FIFO exists before the folder is
                // listed and the run starts.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case Hazard.HugeScript:
                // One byte over the limit, the smallest size that must be refused. Setting the
                // length avoids writing the content.
                using (var file = File.Create(path))
                    file.SetLength(Scripts.InputScriptFile.MaxBytes + 1);
                break;
            case Hazard.BinaryLine:
                // The fixed seed gives the same noise on every run. Newline bytes would cut it
                // into short lines, so they become escape characters, which also gives the check
                // on the error text something to catch. The good first line makes the noise, not
                // the start of the file, the reason for refusal.
                var bytes = new byte[100_000];
                new Random(1).NextBytes(bytes);
                bytes.AsSpan().Replace((byte)'\n', (byte)0x1B);
                File.WriteAllBytes(path, [.. "1 press 1 2\n"u8, .. bytes]);
                break;
        }
        string[] before = Directory.GetFileSystemEntries(dir);

        var run = DesktopApp.RunIn(dir, null, option, path, "--headless", "--frames", "1");

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("weightless: ", run.Error, StringComparison.Ordinal);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
        // The limit and the two checks below keep the script's raw bytes out of the message:
        // 100000 characters of noise or a terminal escape would show here.
        Assert.True(run.Error.Length < 400, run.Error);
        Assert.DoesNotContain('\u001B', run.Error);
        Assert.DoesNotContain('\0', run.Error);
        // The listing compares names only: nothing may be added, such as a temporary or backup
        // file, and nothing removed.
        Assert.Equal(before, Directory.GetFileSystemEntries(dir));
        // A save that replaced the FIFO with a plain file would keep its name and pass the
        // listing, so the kind is checked as well.
        if (hazard is Hazard.FifoPrefs or Hazard.FifoScript) Assert.Equal(Engine.FileKind.Special, Engine.FileKinds.Of(path));
    }

    [Theory]
    [InlineData(null)]      // no display named at all
    [InlineData(":4711")]   // a display no server answers on
    public void Without_a_display_a_window_run_ends_with_one_line_and_exit_1_not_a_crash(string? display)
    {
        var dir = Directory.CreateTempSubdirectory("weightless-nodisplay-").FullName;
        // WAYLAND_DISPLAY is emptied so that a Wayland session on the developer's machine cannot
        // supply the window that the display argument withholds.
        var run = DesktopApp.Start(dir, display, ["--frames", "10"], ("WAYLAND_DISPLAY", "")).Finish();

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("weightless: cannot open a window (no display? run under xvfb-run -a, or use --headless)", line);
        // A run that never had a window must not leave window settings behind.
        Assert.False(File.Exists(Path.Combine(dir, "window.json")));
    }

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        var writer = new StringWriter();
        // The help text goes to the given writer, so it can be read here without capturing the
        // console.
        var outcome = RunOptionsParser.Parse(["--help"], writer);
        Assert.True(outcome.InfoShown);
        foreach (var option in new[] { "--prefs", "--level", "--headless", "--frames", "--fixed-dt", "--seed", "--input-script", "--record", "--screenshot", "--log", "--mute", "--size", "--autoplay", "--scene", "--state-out" })
            Assert.Contains(option, writer.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_games_version_and_exits_without_playing()
    {
        // No display given: a run that went on to open the window would fail instead.
        var run = DesktopApp.Run(null, "--version");
        Assert.True(run.ExitCode == 0, run.ToString());
        var expected = typeof(RunOptionsParser).Assembly.GetName().Version!;
        Assert.Equal($"{expected.Major}.{expected.Minor}.{expected.Build}", run.Output.Trim());
    }

    [Fact]
    public void Icon_out_writes_the_games_icon_as_a_png_and_exits_without_playing()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-icon-").FullName;
        var run = DesktopApp.RunIn(dir, null, "--icon-out", "icon.png");
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = File.ReadAllBytes(run.PathOf("icon.png"));
        // A PNG opens with these 8 signature bytes. Then come the first chunk's 4-byte length, its
        // name IHDR at 12, and the width at 16 and height at 20, both big-endian. The icon is
        // square, so both equal FileSize.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        Assert.Equal(Game.Art.GameIcon.FileSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(Game.Art.GameIcon.FileSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The picture must be the only thing written; a run that went on to play could leave
        // preferences or other files here.
        Assert.Equal(["icon.png"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_headless_run_sets_the_saved_level_writes_the_log_and_the_state()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-headless-").FullName;
        // The level is saved even though --scene picks what is opened, so CUR_LEVEL must read 4 in
        // the state written at the end.
        var run = DesktopApp.RunIn(dir, null, "--headless", "--frames", "5", "--level", "4", "--scene", "demo", "--log", "log.txt", "--state-out", "state.json");
        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.ReadState();
        Assert.Equal(4, (int)state["preferences"]!["CUR_LEVEL"]!);
        Assert.Equal(5, (int)state["frames"]!);
        Assert.Equal("headless", (string)state["mode"]!);
        Assert.True(File.Exists(run.PathOf("log.txt")));
    }
}
