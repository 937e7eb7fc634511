using System.Diagnostics;
using Weightless.Desktop.Tests.Support;
using Weightless.Engine;

namespace Weightless.Desktop.Tests;

/// <summary>
/// No output can destroy a file: every output option is refused, before anything runs and with one
/// line, when it names a file the run reads (however it is reached), another output, or anything
/// but a plain file; and an output that cannot be written makes the run a failed one.
/// </summary>
public sealed class OutputSafetyTests : IDisposable
{
    const string PrefsJson = "{\n  \"CUR_LEVEL\": 3,\n  \"SoundOn\": 0,\n  \"VibratorEnable\": 1\n}\n";
    const string WindowJson = "{\n  \"width\": 400,\n  \"height\": 700,\n  \"x\": 10,\n  \"y\": 20\n}\n";
    const string ScriptText = "# a short script\n2 press 100 200\n3 release 100 200\n";

    static readonly string[] s_outputOptions = ["--state-out", "--record", "--log", "--audio-out", "--icon-out", "--screenshot"];

    readonly string _dir = Directory.CreateTempSubdirectory("weightless-outputs-").FullName;

    public OutputSafetyTests()
    {
        File.WriteAllText(InDir("prefs.json"), PrefsJson);
        File.WriteAllText(InDir("window.json"), WindowJson);
        File.WriteAllText(InDir("script.txt"), ScriptText);
        Directory.CreateDirectory(InDir("sub/inner"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string InDir(string name) => Path.Combine(_dir, name);

    public enum Input { Prefs, WindowSettings, InputScript }

    public enum Alias
    {
        SameName,
        AbsolutePath,
        Link,
        LinkToLink,
        HardLink,
        LinkedFolder,
        DotDot,
        /// <summary>"up/../../name" where "up" links to "sub/inner": the file system climbs from the link's target, not from the link.</summary>
        DotDotThroughLink,
    }

    static string FileOf(Input input) => input switch
    {
        Input.Prefs => "prefs.json",
        Input.WindowSettings => "window.json",
        _ => "script.txt",
    };

    /// <summary>Another name for <paramref name="file"/> (in the run's folder), made on disk as needed.</summary>
    string MakeAlias(Alias alias, string file)
    {
        switch (alias)
        {
            case Alias.SameName: return file;
            case Alias.AbsolutePath: return InDir(file);
            case Alias.Link:
                File.CreateSymbolicLink(InDir("alias"), file);
                return "alias";
            case Alias.LinkToLink:
                File.CreateSymbolicLink(InDir("alias1"), file);
                File.CreateSymbolicLink(InDir("alias2"), "alias1");
                return "alias2";
            case Alias.HardLink:
                Link(InDir(file), InDir("hard-alias"));
                return "hard-alias";
            case Alias.LinkedFolder:
                Directory.CreateSymbolicLink(InDir("here"), _dir);
                return Path.Combine("here", file);
            case Alias.DotDot: return Path.Combine("sub", "..", file);
            default:
                Directory.CreateSymbolicLink(InDir("up"), InDir("sub/inner"));
                return Path.Combine("up", "..", "..", file);
        }
    }

    static void Link(string existing, string name) => Make("ln", existing, name);

    static string[] OutputArgs(string option, string path) => [option, option == "--screenshot" ? "2:" + path : path];

    AppRun Run(params string[] args)
        => DesktopApp.RunIn(_dir, null, [.. args, "--prefs", "prefs.json", "--input-script", "script.txt", "--headless", "--frames", "3"]);

    /// <summary>Every file in the folder (links as links) with its bytes, to show that nothing was touched.</summary>
    Dictionary<string, string> Snapshot()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in new DirectoryInfo(_dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            string key = Path.GetRelativePath(_dir, entry.FullName);
            files[key] = entry.LinkTarget is { } target ? "link to " + target
                : entry is FileInfo file && FileKinds.Of(file.FullName) == FileKind.Regular ? File.ReadAllText(file.FullName)
                : entry is DirectoryInfo ? "folder" : "special";
        }
        return files;
    }

    static void AssertRefusedWithOneLine(AppRun run, params string[] expected)
    {
        Assert.True(run.ExitCode == 2, run.ToString());
        string[] lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, run.ToString());
        Assert.StartsWith("weightless: ", lines[0], StringComparison.Ordinal);
        foreach (var text in expected) Assert.Contains(text, lines[0], StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    public static TheoryData<string, Input, Alias> OutputsOntoInputs()
    {
        var data = new TheoryData<string, Input, Alias>();
        foreach (var option in s_outputOptions)
            foreach (var input in Enum.GetValues<Input>())
                foreach (var alias in Enum.GetValues<Alias>())
                    data.Add(option, input, alias);
        return data;
    }

    [Theory]
    [MemberData(nameof(OutputsOntoInputs))]
    public void An_output_naming_a_file_the_game_reads_is_refused_and_every_file_is_left_as_it_was(string option, Input input, Alias alias)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = MakeAlias(alias, FileOf(input));
        var before = Snapshot();

        var run = Run(OutputArgs(option, path));

        AssertRefusedWithOneLine(run, $"{option} \"{path}\"", "an output never overwrites a file the game reads");
        Assert.Equal(before, Snapshot());
    }

    public enum NotAFile { NullDevice, FullDevice, LinkToDevice, Fifo, Folder }

    [Theory]
    [InlineData(NotAFile.NullDevice, "is a device, FIFO or socket, not a file")]
    [InlineData(NotAFile.FullDevice, "is a device, FIFO or socket, not a file")]
    [InlineData(NotAFile.LinkToDevice, "is a device, FIFO or socket, not a file")]
    [InlineData(NotAFile.Fifo, "is a device, FIFO or socket, not a file")]
    [InlineData(NotAFile.Folder, "is a folder, not a file")]
    public void Every_output_refuses_anything_but_a_plain_file_and_leaves_it_as_it_was(NotAFile target, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = target switch
        {
            NotAFile.NullDevice => Device("null", 3),
            NotAFile.FullDevice => Device("full", 7),
            NotAFile.LinkToDevice => "null-link",
            NotAFile.Fifo => "fifo",
            _ => "sub",
        };
        if (target == NotAFile.LinkToDevice) File.CreateSymbolicLink(InDir("null-link"), Device("null", 3));
        if (target == NotAFile.Fifo) Make("mkfifo", InDir("fifo"));
        var before = Snapshot();

        foreach (var option in s_outputOptions)
        {
            var run = Run(OutputArgs(option, path));
            AssertRefusedWithOneLine(run, $"{option} \"{path}\"", expected);
            Assert.Equal(before, Snapshot());
        }
        if (target != NotAFile.Folder) Assert.Equal(FileKind.Special, FileKinds.Of(InDir(path)));
    }

    /// <summary>
    /// The memory device <paramref name="minor"/> ("null" 3, "full" 7). As root, who could replace the
    /// machine's own, a node of the same device made in the test's folder stands in for it, so a
    /// fault here costs that copy, not every program's /dev/null.
    /// </summary>
    string Device(string name, int minor)
    {
        if (!Environment.IsPrivilegedProcess) return "/dev/" + name;
        string node = InDir(name);
        if (!File.Exists(node)) Make("mknod", node, "c", "1", minor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return node;
    }

    static void Make(string tool, params string[] args)
    {
        using var process = Process.Start(tool, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    public static TheoryData<string, string, Alias> OutputPairs()
    {
        var data = new TheoryData<string, string, Alias>();
        var aliases = Enum.GetValues<Alias>();
        int n = 0;
        for (int i = 0; i < s_outputOptions.Length; i++)
            for (int j = i + 1; j < s_outputOptions.Length; j++)
                data.Add(s_outputOptions[i], s_outputOptions[j], aliases[n++ % aliases.Length]);
        data.Add("--screenshot", "--screenshot", Alias.SameName); // the one option that may be given twice
        data.Add("--screenshot", "--screenshot", Alias.DotDotThroughLink);
        return data;
    }

    [Theory]
    [MemberData(nameof(OutputPairs))]
    public void Two_outputs_onto_one_file_are_refused(string first, string second, Alias alias)
    {
        if (OperatingSystem.IsWindows()) return;
        // The file exists already for a hard link to reach it; it is an earlier output, not an input.
        File.WriteAllText(InDir("out.txt"), "an earlier run's output\n");
        string other = MakeAlias(alias, "out.txt");
        var before = Snapshot();

        var run = Run([.. OutputArgs(first, "out.txt"), .. OutputArgs(second, other)]);

        AssertRefusedWithOneLine(run, $"{first} \"out.txt\"", $"{second} \"{other}\"", "are the same file");
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData("script.txt", "the preferences file (\"script.txt\") and the input script (\"script.txt\")")]
    [InlineData("window.json", "the preferences file (\"window.json\") and the window settings file")]
    public void The_files_the_game_keeps_are_never_a_file_it_reads_or_each_other(string prefs, string expected)
    {
        var before = Snapshot();

        var run = DesktopApp.RunIn(_dir, null, "--prefs", prefs, "--input-script", "script.txt", "--headless", "--frames", "3");

        // Read as preferences, the script would have been moved aside as damaged.
        AssertRefusedWithOneLine(run, expected, "are the same file");
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Outputs_of_their_own_are_written_and_the_log_may_go_to_standard_output()
    {
        var run = DesktopApp.RunIn(_dir, null, "--prefs", "prefs.json", "--input-script", "script.txt", "--headless", "--frames", "3",
            "--state-out", "out/state.json", "--record", "out/record.txt", "--audio-out", "out/mix.wav", "--log", "/dev/stdout");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Each log line reaches standard output twice: from the console and from the log file.
        Assert.Equal(2, run.Output.Split('\n').Count(line => line.StartsWith("AudioManager:PlayBgm", StringComparison.Ordinal)));
        Assert.Equal(3, (int)run.ReadState("out/state.json")["frames"]!);
        Assert.StartsWith("# Weightless input script", File.ReadAllText(InDir("out/record.txt")), StringComparison.Ordinal);
        Assert.StartsWith("RIFF", File.ReadAllText(InDir("out/mix.wav"))[..4], StringComparison.Ordinal);
        Assert.Equal(ScriptText, File.ReadAllText(InDir("script.txt")));
    }

    public enum FailedWrite { Log, Record, AudioOut, StateOut }

    /// <summary>
    /// A write that fails part-way (a full disk, here a file-size limit: the same error reaches the
    /// game) is a failed run with one line saying which output; a state file written whole or not
    /// at all leaves an earlier one as it was.
    /// </summary>
    [Theory]
    [InlineData(FailedWrite.Log, "weightless: cannot write log file \"/dev/stdout\"")]
    [InlineData(FailedWrite.Record, "weightless: cannot write input recording \"record.txt\"")]
    [InlineData(FailedWrite.AudioOut, "weightless: cannot write audio recording \"mix.wav\"")]
    [InlineData(FailedWrite.StateOut, "weightless: cannot write state file \"state.json\"")]
    public void A_write_that_fails_is_a_failed_run(FailedWrite write, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Enough input to record more than the limit, and preferences the state file repeats whole.
        File.WriteAllText(InDir("long.txt"), string.Concat(Enumerable.Range(1, 200).Select(i => $"{i} move {i}.5 {2 * i}.25\n")));
        File.WriteAllText(InDir("big-prefs.json"),
            "{" + string.Join(",", Enumerable.Range(0, 120).Select(i => $"\"KEY_{i}\": {i}")) + ", \"SoundOn\": 1, \"VibratorEnable\": 1}");
        const string Earlier = "{\"an earlier\": \"state\"}";
        File.WriteAllText(InDir("state.json"), Earlier);
        string[] args = ["--prefs", "big-prefs.json", "--input-script", "long.txt", "--headless", "--frames", "200"];
        string setup = write == FailedWrite.Log ? "exec >/dev/full" : "trap '' XFSZ; ulimit -f 1";
        args = write switch
        {
            FailedWrite.Log => [.. args, "--log", "/dev/stdout"],
            FailedWrite.Record => [.. args, "--record", "record.txt"],
            FailedWrite.AudioOut => [.. args, "--audio-out", "mix.wav"],
            _ => [.. args, "--state-out", "state.json"],
        };

        var run = DesktopApp.RunUnderShell(_dir, setup, args,
            ("DOTNET_EnableWriteXorExecute", "0"), ("WEIGHTLESS_JIT_PROFILE", "0"), ("WEIGHTLESS_PAINT_CACHE", "0"), ("WEIGHTLESS_SOUND_CACHE", "0"));

        Assert.True(run.ExitCode == 1, run.ToString());
        string[] lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("weightless: ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1 && lines[0].StartsWith(expected, StringComparison.Ordinal), run.ToString());
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        Assert.Equal(Earlier, File.ReadAllText(InDir("state.json")));
    }
}
