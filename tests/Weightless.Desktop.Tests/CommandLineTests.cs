using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Tests.Support;

namespace Weightless.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_run_options()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-cli-").FullName;
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "3 press 10 20\n");
        var o = RunOptionsParser.Parse([
            "--prefs", "p.json", "--level", "3", "--headless", "--frames", "120", "--fixed-dt", "0.02", "--seed", "9",
            "--input-script", script, "--record", "r.txt", "--screenshot", "10:a.png", "--screenshot", "20:b.png",
            "--log", "l.txt", "--mute", "--size", "300x600", "--autoplay", "--scene", "demo", "--state-out", "s.json", "--max-fps", "0",
            "--data-dir", "pictures",
        ]).Options!;
        Assert.Equal("p.json", o.PrefsFile);
        Assert.Equal(3, o.Level);
        Assert.True(o.Headless && o.Mute && o.Autoplay);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal(9, o.Seed);
        Assert.Single(o.InputScript!.Events);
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
        var o = RunOptionsParser.Parse([]).Options!;
        Assert.Equal((450, 800), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDeltaTime);
        Assert.Empty(o.Screenshots);
    }

    [Theory]
    [InlineData("--frames -1", "--frames must be at least 1")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames many", "many")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--level -2", "--level must be 0 or more")]
    [InlineData("--fixed-dt 0", "--fixed-dt must be more than 0")]
    [InlineData("--fixed-dt NaN", "--fixed-dt must be more than 0")]
    [InlineData("--size 450", "--size must look like 450x800")]
    [InlineData("--size 0x800", "--size must look like 450x800")]
    [InlineData("--screenshot shot.png", "--screenshot must look like 120:shot.png")]
    [InlineData("--screenshot 0:shot.png", "--screenshot must look like 120:shot.png")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--input-script /nonexistent/weightless/script.txt", "cannot read input script")]
    [InlineData("--data-dir /etc/passwd", "--data-dir \"/etc/passwd\" is a file, not a folder")]
    public void Bad_arguments_give_one_clear_reason(string line, string expected)
    {
        var outcome = RunOptionsParser.Parse(line.Split(' '));
        Assert.Null(outcome.Options);
        Assert.Contains(expected, outcome.Error, StringComparison.Ordinal);
    }

    public static TheoryData<string[], string> BadRuns => new()
    {
        { ["--bogus"], "--bogus" },
        { ["--frames", "-1"], "--frames must be at least 1" },
        { ["--input-script", "/nonexistent/weightless/script.txt"], "cannot read input script" },
        { ["--input-script", "MALFORMED"], "line 3" },
        { ["--scene", "no-such-scene", "--headless", "--frames", "1"], "unknown scene \"no-such-scene\"" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void The_executable_ends_bad_runs_with_a_message_and_a_non_zero_exit_never_a_stack_trace(string[] args, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("weightless-badrun-").FullName;
        File.WriteAllText(Path.Combine(dir, "MALFORMED"), "# fine\n1 press 1 2\n2 jump 3 4\n");
        var run = DesktopApp.RunIn(dir, null, args);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
        Assert.StartsWith("weightless: ", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        var writer = new StringWriter();
        var outcome = RunOptionsParser.Parse(["--help"], writer);
        Assert.True(outcome.HelpShown);
        foreach (var option in new[] { "--prefs", "--level", "--headless", "--frames", "--fixed-dt", "--seed", "--input-script", "--record", "--screenshot", "--log", "--mute", "--size", "--autoplay", "--scene", "--state-out" })
            Assert.Contains(option, writer.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_sets_the_saved_level_writes_the_log_and_the_state()
    {
        var dir = Directory.CreateTempSubdirectory("weightless-headless-").FullName;
        var run = DesktopApp.RunIn(dir, null, "--headless", "--frames", "5", "--level", "4", "--scene", "demo", "--log", "log.txt", "--state-out", "state.json");
        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.ReadState();
        Assert.Equal(4, (int)state["preferences"]!["CUR_LEVEL"]!);
        Assert.Equal(5, (int)state["frames"]!);
        Assert.Equal("headless", (string)state["mode"]!);
        Assert.True(File.Exists(run.PathOf("log.txt")));
    }
}
