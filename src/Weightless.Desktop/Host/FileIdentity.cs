using System.Runtime.InteropServices;

namespace Weightless.Desktop.Host;

/// <summary>
/// Which file a path names, as the file system sees it: the path with every link followed and
/// every "." and ".." taken where they lead, and, for a file that exists, its device and inode
/// number, so two names of one file (links, hard links, a folder reached two ways) compare equal.
/// </summary>
internal readonly partial record struct FileIdentity(string Path, ulong Device, ulong Inode)
{
    /// <summary>Links followed in one path before it counts as a loop (the kernel's own limit).</summary>
    const int MaxLinks = 40;

    static readonly StringComparison s_pathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public bool Exists => Inode != 0;

    /// <summary>Whether both name the same file: the same inode when it exists, else the same resolved path.</summary>
    public bool SameFileAs(FileIdentity other)
        => Exists && other.Exists
            ? Inode == other.Inode && Device == other.Device
            : string.Equals(Path, other.Path, s_pathComparison);

    /// <summary>The identity of <paramref name="path"/> (relative to the working folder), or null when its links go round in a loop.</summary>
    public static FileIdentity? Of(string path)
    {
        if (Resolve(path) is not { } resolved) return null;
        return TryStatIdentity(resolved, out ulong device, out ulong inode)
            ? new FileIdentity(resolved, device, inode)
            : new FileIdentity(resolved, 0, 0);
    }

    /// <summary>
    /// The absolute path the file system reaches for <paramref name="path"/>: links are followed one
    /// part at a time, so "link/../x" is x beside the link's target, not beside the link. The part
    /// from the first missing name on is kept as written. Null when links loop.
    /// </summary>
    internal static string? Resolve(string path)
    {
        string full = System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(Environment.CurrentDirectory, path);
        string root = System.IO.Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[root.Length..]);
        string current = root;
        bool missing = false;
        int links = 0;
        while (pending.TryPop(out string? part))
        {
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = System.IO.Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = System.IO.Path.Combine(current, part);
            if (!missing)
            {
                if (new FileInfo(next).LinkTarget is { } target)
                {
                    if (++links > MaxLinks) return null;
                    if (System.IO.Path.IsPathRooted(target))
                    {
                        current = System.IO.Path.GetPathRoot(target)!;
                        target = target[current.Length..];
                    }
                    Push(pending, target);
                    continue;
                }
                missing = !File.Exists(next) && !Directory.Exists(next);
            }
            current = next;
        }
        return current;
    }

    static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split([System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar]);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    const int AT_FDCWD = -100;
    const uint STATX_INO = 0x100;

    // statx has one layout on every Linux architecture: stx_ino is the u64 at byte 32, stx_dev_major
    // and stx_dev_minor the u32s at bytes 136 and 140.
    static unsafe bool TryStatIdentity(string path, out ulong device, out ulong inode)
    {
        device = inode = 0;
        if (!OperatingSystem.IsLinux()) return false;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_INO, buffer) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false; // no statx: the resolved path alone tells files apart
        }
        inode = *(ulong*)(buffer + 32);
        device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return inode != 0;
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
