using System.Runtime.InteropServices;

namespace Weightless.Engine;

/// <summary>What a path names, after following symbolic links.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a link that leads nowhere).</summary>
    Missing,
    /// <summary>A plain file: the only kind the game reads, writes or moves aside.</summary>
    Regular,
    Directory,
    /// <summary>A device, FIFO, socket or anything else that is neither a file nor a folder.</summary>
    Special,
}

/// <summary>
/// Tells plain files from devices, FIFOs and sockets. .NET reports all of those as ordinary files
/// (<see cref="File.Exists"/> is true for /dev/null), yet reading a FIFO blocks for ever and moving
/// /dev/null aside breaks the machine, so files the game is pointed at are checked here first.
/// </summary>
public static partial class FileKinds
{
    /// <summary>The kind of <paramref name="path"/>, links followed.</summary>
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && TryStatxType(path, out uint type))
            return type == S_IFREG ? FileKind.Regular : FileKind.Special;
        if (OperatingSystem.IsWindows() && File.GetAttributes(path).HasFlag(FileAttributes.Device))
            return FileKind.Special;
        return FileKind.Regular;
    }

    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1;
    const uint S_IFMT = 0xF000, S_IFREG = 0x8000;

    // statx has one layout on every Linux architecture (unlike stat): stx_mode is the u16 at byte 28.
    static unsafe bool TryStatxType(string path, out uint type)
    {
        type = 0;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false; // a C library without statx: fall back to what .NET can tell
        }
        type = *(ushort*)(buffer + 28) & S_IFMT;
        return true;
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
