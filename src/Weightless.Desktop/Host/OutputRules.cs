using Weightless.Engine;

namespace Weightless.Desktop.Host;

/// <summary>
/// The files one run reads and writes, checked together before anything runs, so no output can
/// destroy a file: an output never names a file the run reads or keeps, nor another output, and
/// the files the game keeps are neither each other nor the input script (however a name reaches
/// the file: links, hard links, ".." through a linked folder); an output only ever names a
/// plain file or nothing yet: a device, FIFO, socket or folder is refused. The one exception is
/// an output that may go to the standard streams (<c>--log /dev/stdout</c>).
/// </summary>
/// <remarks>
/// Registering one more output is one <see cref="Output"/> call; see <see cref="GameHost.FilesOf"/>.
/// </remarks>
internal sealed class OutputRules
{
    enum Role { Input, Kept, Output }

    readonly record struct Entry(Role Role, string Name, string Path, bool StandardStreamAllowed);

    static readonly string[] s_standardStreams = ["/dev/stdout", "/dev/stderr"];

    readonly List<Entry> _entries = [];

    /// <summary>A file the run only reads (null: none). Outputs must not name it.</summary>
    public OutputRules Input(string name, string? path) => Add(Role.Input, name, path, false);

    /// <summary>A file the run reads and saves itself, such as the preferences (null: none). Outputs must not name it.</summary>
    public OutputRules Kept(string name, string? path) => Add(Role.Kept, name, path, false);

    /// <summary>A file an option asks the run to write (null: the option was not given).</summary>
    /// <param name="standardStreamAllowed">True when /dev/stdout and /dev/stderr are fine targets (a log).</param>
    public OutputRules Output(string option, string? path, bool standardStreamAllowed = false)
        => Add(Role.Output, option, path, standardStreamAllowed);

    OutputRules Add(Role role, string name, string? path, bool standardStreamAllowed)
    {
        if (path is not null) _entries.Add(new Entry(role, name, path, standardStreamAllowed));
        return this;
    }

    /// <summary>Null when every output may be written; otherwise one line saying why not. Reads the disk, changes nothing.</summary>
    public string? Check()
    {
        var identities = new FileIdentity[_entries.Count];
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (FileIdentity.Of(entry.Path) is not { } identity)
                return $"{Describe(entry)}: its links go round in a loop";
            identities[i] = identity;
            if (entry.Role == Role.Output && UnusableTarget(entry, identity.Path) is { } problem)
                return $"{Describe(entry)} {problem}";
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Role != Role.Output) continue;
            for (int j = 0; j < _entries.Count; j++)
            {
                if (j == i || (_entries[j].Role == Role.Output && j > i) || !identities[i].SameFileAs(identities[j])) continue;
                return _entries[j].Role == Role.Output
                    ? $"{Describe(_entries[j])} and {Describe(_entries[i])} are the same file; give each output its own"
                    : $"{Describe(_entries[i])} is {Describe(_entries[j])}; an output never overwrites a file the game reads";
            }
        }
        // The files the game saves itself must be neither each other nor a file it only reads.
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Role != Role.Kept) continue;
            for (int j = i + 1; j < _entries.Count; j++)
                if (_entries[j].Role != Role.Output && identities[i].SameFileAs(identities[j]))
                    return $"{Describe(_entries[i])} and {Describe(_entries[j])} are the same file; the game would save one over the other";
        }
        return null;
    }

    static string Describe(Entry entry) => entry.Role == Role.Output
        ? $"{entry.Name} \"{entry.Path}\""
        : $"{entry.Name} (\"{entry.Path}\")";

    static string? UnusableTarget(Entry entry, string resolved)
    {
        if (entry.StandardStreamAllowed && s_standardStreams.Contains(entry.Path, StringComparer.Ordinal)) return null;
        return FileKinds.Of(resolved) switch
        {
            FileKind.Directory => "is a folder, not a file",
            FileKind.Special => "is a device, FIFO or socket, not a file",
            _ => null, // a plain file or nothing yet; whether it can be written shows when it is
        };
    }
}
