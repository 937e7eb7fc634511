/*
 * Checks that integer preferences survive restarts and that bad files, failed writes, odd paths
 * and a second writer are handled without losing data. Opening a second Preferences on the same
 * path stands for a restart, since it can only learn values from disk. Instances made through Open
 * add to one shared warnings list, so warning counts cover the whole test. Each test has its own
 * temporary root, which makes listing its files a way to find leftovers.
 */
using System.Text.Json;

namespace Weightless.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "weightless-prefs-" + Guid.NewGuid().ToString("N"));
    readonly List<string> warnings = [];

    public PreferencesTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    string PrefsPath => Path.Combine(root, "prefs.json");

    Preferences Open(string path) => new(path, warnings.Add);

    [Fact]
    public void Values_SurviveARestart_AndTheFileStaysPlainJson()
    {
        // Missing nested folders too: first run on a fresh machine.
        string path = Path.Combine(root, "config", "Weightless", "prefs.json");
        // Each key is stored with its index as the value, so two keys that became the same in the
        // file would show up as a wrong number.
        string[] oddKeys = ["", "quote\"back\\slash", "line\nbreak\ttab", "nul\0char", "ünïcødé 😀", "{\"json\": 1}"];

        var first = Open(path);
        // The fallback is only returned and not stored, which is why HasKey is still false
        // afterwards.
        Assert.Equal(7, first.GetInt("volume", 7));
        Assert.False(first.HasKey("volume"));
        first.SetInt("volume", 80);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        for (int i = 0; i < oddKeys.Length; i++)
            first.SetInt(oddKeys[i], i);
        // JSON is UTF-8; a lone surrogate would come back as a different key.
        Assert.Throws<ArgumentException>(() => first.SetInt("half\uD800", 1));

        var second = Open(path);
        Assert.Equal(80, second.GetInt("volume"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.False(second.HasKey("gone"));
        // A fallback of -1 shows that the key is absent; a deleted key kept as 0 or 1 would be
        // noticed.
        Assert.Equal(-1, second.GetInt("gone", -1));
        for (int i = 0; i < oddKeys.Length; i++)
            Assert.Equal(i, second.GetInt(oddKeys[i], -1));

        using (var document = JsonDocument.Parse(File.ReadAllText(path)))
        {
            Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
            Assert.Equal(80, document.RootElement.GetProperty("volume").GetInt32());
        }
        // Atomic writes leave nothing but the file itself.
        Assert.Equal([path], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!));
        Assert.Empty(warnings);
    }

    [Fact]
    public void UnchangedValues_DoNotTouchTheDisk()
    {
        var prefs = Open(PrefsPath);
        prefs.SetInt("level", 3);
        prefs.SetInt("level", 3);
        prefs.DeleteKey("never-set");
        // Only the first SetInt wrote: the same value again and the removal of an unknown key
        // change nothing.
        Assert.Equal(1, prefs.WriteCount);

        prefs.SetInt("level", 4);
        prefs.DeleteKey("level");
        // The new value and the deletion add one write each to the first: 1 + 1 + 1 = 3.
        Assert.Equal(3, prefs.WriteCount);

        File.WriteAllText(PrefsPath, """{ "level": 5 }""");
        var reloaded = Open(PrefsPath);
        reloaded.SetInt("level", 5);
        // A value read from disk counts as saved, so setting it again writes nothing, and loading
        // is not a write either.
        Assert.Equal(0, reloaded.WriteCount);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("""{ "volume": 80, "lev""")]
    [InlineData("not json at all")]
    [InlineData("""[1, 2, 3]""")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("""{ "volume": "80" }""")]
    [InlineData("""{ "volume": 80.5 }""")]
    [InlineData("""{ "volume": 1e3 }""")]
    [InlineData("""{ "volume": 2147483648 }""")]
    [InlineData("""{ "volume": -2147483649 }""")]
    [InlineData("""{ "volume": true }""")]
    [InlineData("""{ "volume": null }""")]
    [InlineData("""{ "volume": { "left": 1 } }""")]
    [InlineData("""{ "ok": 1, "volume": [80] }""")]
    [InlineData("""{ "\uD800": 1 }""")]
    public void BadFile_GivesDefaults_OneWarning_AndIsKeptAside(string content)
    {
        // The cases run from broken JSON, through a root that is not an object, to values that are
        // not plain 32-bit integers: 2147483648 is one past int.MaxValue, and 1e3 is refused
        // although it equals 1000.
        File.WriteAllText(PrefsPath, content);

        var prefs = Open(PrefsPath);
        Assert.Equal(-1, prefs.GetInt("volume", -1));
        // One bad value rejects the whole file: the case that also holds a valid "ok" does not
        // keep it.
        Assert.False(prefs.HasKey("ok"));
        Assert.Contains(PrefsPath, Assert.Single(warnings));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));

        // Recovers on the next change without further complaint.
        prefs.SetInt("volume", 50);
        Assert.Equal(50, Open(PrefsPath).GetInt("volume"));
        Assert.Single(warnings);

        // A second casualty must not overwrite the first.
        File.WriteAllText(PrefsPath, content);
        Open(PrefsPath);
        Assert.Equal(2, warnings.Count);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        // The hyphen in the pattern leaves out the first .bad file, so Single finds just the
        // second casualty under its own name.
        string[] stamped = Directory.GetFiles(root, "prefs.json.bad-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(stamped)));
    }

    [Theory]
    [InlineData(true)]  // the parent folder is really a file
    [InlineData(false)] // a folder took the file's place after start
    public void FailedWrite_WarnsOncePerCause_RetriesQuietly_AndTheValueHoldsInMemory(bool parentIsFile)
    {
        string path = parentIsFile ? Path.Combine(root, "blocker", "prefs.json") : PrefsPath;
        string obstacle = parentIsFile ? Path.Combine(root, "blocker") : PrefsPath;
        if (parentIsFile)
            File.WriteAllText(obstacle, "");
        // Opened before the folder obstacle is made, because a folder already at the path is
        // refused by the constructor. The blocked parent exists by now, and opening still succeeds
        // without a warning.
        var prefs = Open(path);
        if (!parentIsFile)
            Directory.CreateDirectory(obstacle);

        prefs.SetInt("volume", 80);
        prefs.SetInt("volume", 80); // still unsaved, so it tries again
        prefs.SetInt("level", 2);
        // Three attempts failed for the same cause, and only the first was reported.
        Assert.Single(warnings);
        Assert.Equal(80, prefs.GetInt("volume"));
        Assert.Equal(2, prefs.GetInt("level"));
        // A failed attempt also has to remove its temporary file.
        Assert.Empty(Directory.GetFiles(root, "*.tmp", SearchOption.AllDirectories));

        // Once the obstacle is gone the next change saves everything held in memory.
        if (parentIsFile)
            File.Delete(obstacle);
        else
            Directory.Delete(obstacle);
        // The value equals the one in memory, but it never reached the disk, so this call still
        // writes. Level is saved along with it, though only volume was set.
        prefs.SetInt("volume", 80);
        Assert.Single(warnings);
        var reloaded = Open(path);
        Assert.Equal(80, reloaded.GetInt("volume"));
        Assert.Equal(2, reloaded.GetInt("level"));
    }

    public enum Refused { Device, Fifo, Folder, Empty, Blank }

    [Theory]
    [InlineData(Refused.Device)]
    [InlineData(Refused.Fifo)]
    [InlineData(Refused.Folder)]
    [InlineData(Refused.Empty)]
    [InlineData(Refused.Blank)]
    public void APathThatIsNotAPlainFile_IsRefusedAtStart_AndNothingOnDiskChanges(Refused kind)
    {
        // The device is a plain file here that the file-kind check calls a device: tests never touch real devices.
        string path = Path.Combine(root, "prefs.json");
        // The constructor takes the file-kind check as a parameter, which lets the device case
        // give a false answer for one path.
        Func<string, FileKind> kindOf = FileKinds.Of;
        switch (kind)
        {
            case Refused.Device:
                File.WriteAllText(path, "not json, and not ours");
                kindOf = p => p == path ? FileKind.Special : FileKinds.Of(p);
                break;
            case Refused.Fifo:
                // Windows has no mkfifo command, so there this case ends without checking
                // anything.
                if (OperatingSystem.IsWindows()) return;
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                // Confirms that the real check, not a substitute, sees the pipe as special.
                Assert.Equal(FileKind.Special, FileKinds.Of(path));
                break;
            case Refused.Folder:
                Directory.CreateDirectory(path);
                break;
        }
        string given = kind switch { Refused.Empty => "", Refused.Blank => "   ", _ => path };
        // Taken after the case has set up its file, so that file is part of what must stay
        // unchanged.
        string[] before = Directory.GetFileSystemEntries(root);

        // The refusal must come before the path is opened: opening a pipe for reading waits until
        // a writer appears, which would hang the test.
        var error = Record.Exception(() => new Preferences(given, warnings.Add, kindOf));

        if (kind is Refused.Empty or Refused.Blank)
            Assert.IsAssignableFrom<ArgumentException>(error);
        else
            Assert.Contains(path, Assert.IsType<IOException>(error).Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(root));
        Assert.Empty(warnings);
    }

    [Fact]
    public void ALink_IsFollowed_TheTargetGetsTheNewValues_AndTheLinkStays()
    {
        string target = Path.Combine(root, "real", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, """{ "VIB": 1 }""");
        string link = Path.Combine(root, "link.json");
        File.CreateSymbolicLink(link, target);

        var prefs = Open(link);
        Assert.Equal(1, prefs.GetInt("VIB"));
        prefs.SetInt("VIB", 0);

        // Renaming a new file over the link would leave a plain file in its place, and
        // ResolveLinkTarget would then return null.
        Assert.Equal(target, new FileInfo(link).ResolveLinkTarget(true)!.FullName);
        Assert.Equal(0, Open(target).GetInt("VIB", -1));
        // The target has a folder of its own, so a temporary file left beside it would appear in
        // this listing.
        Assert.Equal([target], Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!));
        Assert.Empty(warnings);
    }

    [Fact]
    public void ASecondWriter_IsReportedOnce_AndBothSaveWithoutComplaint()
    {
        // Both open before anything is written, so neither has seen the other's values.
        var first = Open(PrefsPath);
        var second = Open(PrefsPath);
        for (int i = 0; i < 50; i++)
        {
            first.SetInt("a", i);
            second.SetInt("b", i);
        }
        Assert.Equal(50, first.WriteCount);
        Assert.Equal(50, second.WriteCount);
        Assert.Equal(2, warnings.Count); // each one noticed the other, once
        Assert.All(warnings, w => Assert.Contains("another program", w));
        // The second instance wrote last, so its final value, 49, is certain to be in the file.
        Assert.Equal(49, Open(PrefsPath).GetInt("b"));
    }

    [Fact]
    public void AHugeFile_IsKeptAside_WithoutBeingRead()
    {
        // SetLength gives the file its size, one byte past the limit, without content having to be
        // written.
        using (var stream = File.Create(PrefsPath))
            stream.SetLength(Preferences.MaxFileBytes + 1);
        var prefs = Open(PrefsPath);
        Assert.False(prefs.HasKey("VIB"));
        Assert.Contains("larger than", Assert.Single(warnings));
        Assert.True(File.Exists(PrefsPath + ".bad"));
    }

    [Fact]
    public void DefaultPath_UsesTheConfigFolder_OrHomeConfigWithoutOne()
    {
        // This overload uses the machine's real folders, so only the shape of the result can be
        // checked; the one below takes both folders as arguments and gives exact paths.
        string path = Preferences.DefaultPath("Weightless");
        Assert.True(Path.IsPathRooted(path));
        Assert.EndsWith(Path.Combine("Weightless", "prefs.json"), path, StringComparison.Ordinal);

        string appData = Path.Combine(root, "appdata");
        string home = Path.Combine(root, "home");
        Assert.Equal(Path.Combine(appData, "Weightless", "prefs.json"), Preferences.DefaultPath("Weightless", appData, home));
        Assert.Equal(Path.Combine(home, ".config", "Weightless", "prefs.json"), Preferences.DefaultPath("Weightless", "", home));
        // The name becomes a folder in the path, so one that would climb out of the config folder
        // is refused.
        Assert.Throws<ArgumentException>(() => Preferences.DefaultPath("../escape"));
    }
}
