using System.Diagnostics;
using System.Globalization;

namespace Weightless.Engine.Tests;

/// <summary>
/// The atomic writers' temporary files: each save makes a fresh one exclusively, so nothing planted
/// beside the file (a FIFO, a link, a file) is ever opened, written through or replaced, and those
/// that killed saves left behind are cleared, and only those.
/// </summary>
public sealed class TemporaryFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("weightless-temp-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string InDir(string name) => Path.Combine(_dir, name);

    static string Pid(int pid) => pid.ToString(CultureInfo.InvariantCulture);

    public enum Writer { Preferences, AtomicFile }

    public enum Plant { Fifo, LinkToAFile, DanglingLink, Folder }

    /// <summary>The names earlier saves used for their temporary file: "&lt;name&gt;.tmp" and "&lt;name&gt;.&lt;pid&gt;.tmp".</summary>
    static string[] FixedNames(string target) => [target + ".tmp", $"{target}.{Pid(Environment.ProcessId)}.tmp"];

    public static TheoryData<Writer, Plant> Plants()
    {
        var data = new TheoryData<Writer, Plant>();
        foreach (var writer in Enum.GetValues<Writer>())
            foreach (var plant in Enum.GetValues<Plant>())
                data.Add(writer, plant);
        return data;
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public async Task A_save_never_uses_what_is_planted_at_a_temporary_name(Writer writer, Plant plant)
    {
        if (OperatingSystem.IsWindows()) return;
        string target = InDir("prefs.json");
        string victim = InDir("victim.txt");
        File.WriteAllText(victim, "not the game's\n");
        foreach (var name in FixedNames(target))
        {
            switch (plant)
            {
                case Plant.Fifo: Run("mkfifo", name); break;
                case Plant.LinkToAFile: File.CreateSymbolicLink(name, victim); break;
                case Plant.DanglingLink: File.CreateSymbolicLink(name, InDir("created-through-a-link")); break;
                case Plant.Folder: Directory.CreateDirectory(name); break;
            }
        }
        var warnings = new List<string>();

        // Opening a planted FIFO would block for ever: the save runs where a hang shows as a failure.
        var save = Task.Run(() =>
        {
            if (writer == Writer.Preferences) new Preferences(target, warnings.Add).SetInt("CUR_LEVEL", 4);
            else AtomicFile.WriteAllBytes(target, "{\"CUR_LEVEL\": 4}\n"u8);
        });
        await save.WaitAsync(TimeSpan.FromSeconds(20)); // a TimeoutException: the save hung on what was planted

        Assert.Empty(warnings);
        Assert.Contains("\"CUR_LEVEL\": 4", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("not the game's\n", File.ReadAllText(victim));
        Assert.False(File.Exists(InDir("created-through-a-link")));
        foreach (var name in FixedNames(target))
        {
            switch (plant)
            {
                case Plant.Fifo: Assert.Equal(FileKind.Special, FileKinds.Of(name)); break;
                case Plant.LinkToAFile or Plant.DanglingLink: Assert.NotNull(new FileInfo(name).LinkTarget); break;
                case Plant.Folder: Assert.True(Directory.Exists(name)); break;
            }
        }
        // Nothing of the save's own is left beside the file.
        var left = Directory.GetFileSystemEntries(_dir).Except(FixedNames(target)).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { target, victim }.Order(StringComparer.Ordinal), left);
    }

    [Fact]
    public void Every_temporary_file_is_new_and_none_is_reached_through_a_link()
    {
        string target = InDir("shot.png");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < 50; i++)
        {
            using var stream = AtomicFile.CreateTemporary(target, out string temp);
            Assert.True(seen.Add(temp));
            Assert.StartsWith($"{target}.{Pid(Environment.ProcessId)}.", temp, StringComparison.Ordinal);
            Assert.Null(new FileInfo(temp).LinkTarget);
            Assert.Equal(0, stream.Length);
        }
    }

    [Fact]
    public void A_save_does_not_replace_what_is_not_a_plain_file()
    {
        if (OperatingSystem.IsWindows()) return;
        string fifo = InDir("out.json");
        Run("mkfifo", fifo);
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(fifo, "{}"u8));
        Assert.Equal(FileKind.Special, FileKinds.Of(fifo));
        Assert.Equal(new[] { fifo }, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void The_temporary_files_of_killed_saves_are_cleared_when_the_preferences_open_and_nothing_else()
    {
        if (OperatingSystem.IsWindows()) return;
        string target = InDir("prefs.json");
        File.WriteAllText(target, "{\"CUR_LEVEL\": 2}\n");
        int dead = EndedProcessId();
        string[] stale =
        [
            $"prefs.json.{Pid(dead)}.tmp",              // a killed save of an earlier build
            $"prefs.json.{Pid(dead)}.0123abcd.tmp",     // a killed save of this one
            $"prefs.json.{Pid(Environment.ProcessId)}.tmp", // this process saves nothing yet: no save of it is in progress
            "prefs.json.1.tmp",                          // a living process, but a save an hour old is long dead
        ];
        string[] kept =
        [
            $"prefs.json.1.89abcdef.tmp",                // a living process, just now: perhaps a save in progress
            $"prefs.json.{Pid(dead)}.note.tmp",          // not our naming
            "prefs.json.backup.tmp",
            $"other.json.{Pid(dead)}.tmp",               // another file's
            $"prefs.json.{Pid(dead)}.tmp.keep",
        ];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(InDir(name), "{\"half\": ");
        File.SetLastWriteTimeUtc(InDir("prefs.json.1.tmp"), DateTime.UtcNow.AddHours(-1));
        string link = InDir($"prefs.json.{Pid(dead + 1)}.tmp"), fifo = InDir($"prefs.json.{Pid(dead + 2)}.tmp");
        File.CreateSymbolicLink(link, InDir("prefs.json.backup.tmp"));
        Run("mkfifo", fifo);

        var prefs = new Preferences(target, _ => { });

        Assert.Equal(2, prefs.GetInt("CUR_LEVEL"));
        foreach (var name in stale) Assert.False(File.Exists(InDir(name)), name + " was left");
        foreach (var name in kept) Assert.Equal("{\"half\": ", File.ReadAllText(InDir(name)));
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(FileKind.Special, FileKinds.Of(fifo));
    }

    /// <summary>The id of a process that has just ended (ids are handed out afresh, so none is reusing it yet).</summary>
    static int EndedProcessId()
    {
        using var process = Process.Start("true")!;
        process.WaitForExit();
        return process.Id;
    }

    static void Run(string tool, params string[] args)
    {
        using var process = Process.Start(tool, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
