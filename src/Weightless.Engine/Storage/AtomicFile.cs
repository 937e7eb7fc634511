using System.Globalization;

namespace Weightless.Engine;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file beside it, which then takes
/// the file's name in one step. A reader (or a crash) never sees half a picture.
/// </summary>
/// <remarks>
/// <para>The temporary file has a fresh name, <c>&lt;name&gt;.&lt;process id&gt;.&lt;random&gt;.tmp</c>, and is
/// created exclusively: whatever already stands at a name (a file, a FIFO, a link to anything) is
/// never opened, written through or replaced; another fresh name is tried instead.</para>
/// <para>Only a plain file, or nothing, is replaced. A link is followed and the file it leads to is
/// written (atomically, beside it), so the link stays a link.</para>
/// <para>A save killed half-way leaves its temporary file behind; <see cref="RemoveStaleTemporaries"/>
/// clears those of a file once their process is gone.</para>
/// </remarks>
public static class AtomicFile
{
    /// <summary>Fresh names tried before giving up: a clash needs a planted file with the same random part.</summary>
    const int Attempts = 8;

    /// <summary>A temporary file this old belongs to no save in progress, whatever its process id says (ids are reused).</summary>
    static readonly TimeSpan s_staleAge = TimeSpan.FromMinutes(10);

    /// <summary>Creates the folder if needed and writes <paramref name="bytes"/> to <paramref name="path"/>, replacing an earlier file.</summary>
    /// <exception cref="IOException">The folder cannot be made, the file cannot be written, or something that is not a plain file stands at the path.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Target(path);
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RefuseAnythingButAFile(target);
        RemoveStaleTemporaries(target);
        string? temp = null;
        try
        {
            using (var stream = CreateTemporary(target, out temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Publish(temp, target);
            temp = null;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>The file a write to <paramref name="path"/> reaches: its full path with links followed (a dangling link names where the file belongs).</summary>
    public static string Target(string path)
    {
        string full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is null) return full;
        return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>
    /// Creates a temporary file beside <paramref name="target"/> under a fresh name, exclusively (no
    /// existing file, FIFO or link at that name is ever opened), for <see cref="Publish"/> to move into place.
    /// </summary>
    public static FileStream CreateTemporary(string target, out string temporaryPath)
    {
        for (int attempt = 1; ; attempt++)
        {
            temporaryPath = $"{target}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.{Random.Shared.Next():x8}.tmp";
            try
            {
                return new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < Attempts && (Path.Exists(temporaryPath) || IsLink(temporaryPath)))
            {
                // Something stands at that name already: never ours to open; try another.
            }
        }
    }

    /// <summary>Moves a finished temporary file over <paramref name="target"/>, unless something other than a plain file stands there.</summary>
    public static void Publish(string temporaryPath, string target)
    {
        RefuseAnythingButAFile(target);
        File.Move(temporaryPath, target, overwrite: true);
    }

    /// <summary>
    /// Deletes the temporary files that killed saves of <paramref name="target"/> left behind: plain
    /// files with our naming whose process has ended (or that are too old to be in progress). Best
    /// effort; returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string target)
    {
        int removed = 0;
        try
        {
            string full = Path.GetFullPath(target);
            var dir = new DirectoryInfo(Path.GetDirectoryName(full)!);
            if (!dir.Exists) return 0;
            string prefix = Path.GetFileName(full) + ".";
            foreach (var file in dir.EnumerateFiles(prefix + "*.tmp"))
            {
                if (!IsStale(file, prefix)) continue;
                file.Delete();
                removed++;
            }
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            // A folder we may not list or a file we may not delete: left for another start.
        }
        return removed;
    }

    static bool IsStale(FileInfo file, string prefix)
    {
        if (file.LinkTarget is not null || FileKinds.Of(file.FullName) != FileKind.Regular) return false; // not one we made
        // "<pid>.tmp" (older saves) or "<pid>.<8 hex digits>.tmp".
        var middle = file.Name.AsSpan(prefix.Length, file.Name.Length - prefix.Length - ".tmp".Length);
        int dot = middle.IndexOf('.');
        var pidText = dot < 0 ? middle : middle[..dot];
        if (dot >= 0 && (middle.Length - dot - 1 != 8 || !IsHex(middle[(dot + 1)..]))) return false;
        if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        return pid == Environment.ProcessId || !IsRunning(pid) || DateTime.UtcNow - file.LastWriteTimeUtc > s_staleAge;
    }

    static bool IsHex(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    static void RefuseAnythingButAFile(string target)
    {
        switch (FileKinds.Of(target))
        {
            case FileKind.Directory: throw new IOException($"\"{target}\" is a folder");
            case FileKind.Special: throw new IOException($"\"{target}\" is a device, FIFO or socket, not a file; left as it is");
        }
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            // Left behind; RemoveStaleTemporaries clears it once this process is gone.
        }
    }
}
