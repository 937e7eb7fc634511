namespace Weightless.Engine;

/// <summary>
/// Files made by code and kept in a cache folder so a later start can read them instead of making
/// them again, one folder per build of the code that makes them:
/// <c>folder/assembly name/module version id/entry</c>. Any change to that code is a new build,
/// so an entry is never stale. Every read and write is best-effort (a missing, damaged or
/// unwritable entry just means "make it"); entries are written to a temporary file and renamed
/// into place, so processes starting side by side never read half of one; and the cache only ever
/// touches files and folders it created.
/// </summary>
/// <remarks>
/// When a build first writes its folder, the folders of older builds of the same assembly are
/// pruned, keeping the <see cref="KeptOtherBuilds"/> most recently written (another checkout or a
/// build being switched back to). A folder is removed only when it looks like one of ours (a build
/// id for a name, only entries and temporary files in it); any error stops the pruning.
/// </remarks>
public sealed class BuildCache(string folder)
{
    /// <summary>Folders of other builds kept besides the live one.</summary>
    public const int KeptOtherBuilds = 2;

    const string TempSuffix = ".tmp";

    public string Folder { get; } = folder;

    /// <summary>An entry's file name: the maker's type name and <paramref name="name"/>, with anything but letters, digits, '-' and '_' made '_', then <paramref name="suffix"/>.</summary>
    public static string EntryName(Type maker, string name, string suffix)
    {
        var file = new System.Text.StringBuilder(maker.Name.Length + name.Length + suffix.Length + 1);
        foreach (char c in maker.Name + "." + name) file.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return file.Append(suffix).ToString();
    }

    /// <summary>Where <paramref name="entry"/> (a file name) of <paramref name="maker"/>'s build lives.</summary>
    public string PathOf(Type maker, string entry) => Path.Combine(BuildsFolder(maker), BuildId(maker), entry);

    /// <summary>The entry's bytes, or null when it is missing, not a regular file or unreadable.</summary>
    public byte[]? Read(Type maker, string entry)
    {
        string path = PathOf(maker, entry);
        try
        {
            return FileKinds.Of(path) == FileKind.Regular ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores the entry, unless something that is not a regular file stands in its place or the folder cannot be written.</summary>
    public void Write(Type maker, string entry, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(maker, entry);
        string? temp = null;
        try
        {
            var build = Path.GetDirectoryName(path)!;
            bool newBuild = !Directory.Exists(build);
            Directory.CreateDirectory(build);
            temp = Path.Combine(build, $".{entry}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
            using (var file = File.Create(temp)) file.Write(bytes);
            var kind = FileKinds.Of(path);
            if (kind is FileKind.Missing or FileKind.Regular) File.Move(temp, path, overwrite: true);
            else File.Delete(temp); // something that is not ours stands there: leave it be
            temp = null;
            if (newBuild) PruneOtherBuilds(maker);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            // Nothing kept today (a full disk or a file-size limit included: .NET reports the
            // latter as an ArgumentOutOfRangeException); the thing is made and used all the same.
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>
    /// Removes the folders of <paramref name="maker"/>'s other builds but the <see cref="KeptOtherBuilds"/>
    /// most recently written; returns how many went. Stops at the first error.
    /// </summary>
    public int PruneOtherBuilds(Type maker)
    {
        int removed = 0;
        try
        {
            string live = BuildId(maker);
            var others = new DirectoryInfo(BuildsFolder(maker)).GetDirectories()
                .Where(d => d.Name != live && IsBuildId(d.Name) && (d.Attributes & FileAttributes.ReparsePoint) == 0)
                .OrderByDescending(d => d.LastWriteTimeUtc)
                .Skip(KeptOtherBuilds);
            foreach (var build in others)
            {
                var files = build.GetFileSystemInfos();
                if (!files.All(IsOurs)) continue; // not only our entries: not ours to remove
                foreach (var file in files) file.Delete();
                build.Delete();
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A build in use elsewhere, or a folder we may not touch: leave the rest for another start.
        }
        return removed;

        bool IsOurs(FileSystemInfo f) => f is FileInfo { Attributes: var a } && (a & FileAttributes.ReparsePoint) == 0
            && FileKinds.Of(f.FullName) == FileKind.Regular && (HasEntryName(f.Name) || f.Name.EndsWith(TempSuffix, StringComparison.Ordinal));
    }

    string BuildsFolder(Type maker) => Path.Combine(Folder, maker.Assembly.GetName().Name ?? "art");

    static string BuildId(Type maker) => maker.Assembly.ManifestModule.ModuleVersionId.ToString("N");

    static bool IsBuildId(string name) => name.Length == 32 && name.All(char.IsAsciiHexDigitLower);

    // Entry names are made of letters, digits, '-', '_' and '.', never starting with a dot.
    static bool HasEntryName(string name) => name.Length > 0 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
