using System.Text.Encodings.Web;
using System.Text.Json;

namespace Weightless.Engine;

/// <summary>
/// Small persistent store of 32-bit integers under string keys (settings, unlocks, best times).
/// </summary>
/// <remarks>
/// <para>There is no save step: every change is written to disk straight away, atomically
/// (temp file next to the target, flushed, then renamed over it), so a crash or power cut
/// leaves either the old or the new file, never half of one. The temp file gets a fresh name and
/// is created exclusively (<see cref="AtomicFile"/>); those that killed saves left are removed
/// at the next start. Setting a key to the value it
/// already holds does not touch the disk.</para>
/// <para>Reads are served from the table loaded at construction. This process is assumed to
/// be the only writer, so edits made to the file by hand while the game runs are not seen
/// and are overwritten by the next change.</para>
/// <para>Only a plain file is ever read, written or moved: a path naming a folder, a device, a
/// FIFO or a socket is refused at construction. A symbolic link is followed, and the file it
/// leads to is the one saved (atomically, beside it), so the link stays a link.</para>
/// <para>A damaged file never stops the game: it is moved aside as "&lt;name&gt;.bad", one
/// warning is raised and defaults are used. A failed write is warned about once per cause,
/// retried on the next change, and the value still holds in memory for the rest of the
/// session. Another instance writing the same file is reported once; the last to save wins.
/// After construction no file problem throws.</para>
/// <para>Thread-safe.</para>
/// </remarks>
public sealed class Preferences
{
    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is only ever read by us or by a person, never embedded in HTML, so keep
        // non-ASCII keys readable instead of \u-escaping them.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Be lenient with what a person may leave behind when editing the file by hand.
    static readonly JsonDocumentOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // A settings file of a few keys is tiny; anything far larger is not ours to load into memory.
    internal const int MaxFileBytes = 1 << 20;

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Action<string> warn;
    readonly Func<string, FileKind> kindOf;
    readonly Lock gate = new();

    // The plain file behind FilePath once links are followed: where reads and writes go.
    readonly string targetPath;

    // True after a write failed, so the next change rewrites the file even when the value
    // itself is unchanged: memory holds what the disk still lacks.
    bool unsaved;

    // The last write failure warned about, so a lasting cause is reported once, not per change.
    string? lastSaveProblem;

    // The file as this process last left it, to notice a second writer; null before the file exists.
    (DateTime WriteTime, long Length)? lastSeen;
    bool otherWriterReported;

    /// <summary>Loads the store from <paramref name="filePath"/>; a missing file means all defaults.</summary>
    /// <param name="filePath">The JSON file; its directory is created on first write.</param>
    /// <param name="warn">Receives problems with the file. When null they go to standard error,
    /// because a silently lost settings file is hard to diagnose from a player report.</param>
    /// <exception cref="ArgumentException">The path is empty or blank.</exception>
    /// <exception cref="IOException">The path names a folder, a device, a FIFO or a socket, or
    /// links that cannot be followed; nothing on disk has been touched.</exception>
    public Preferences(string filePath, Action<string>? warn = null)
        : this(filePath, warn, FileKinds.Of)
    {
    }

    /// <param name="kindOf">Tells what a path names; tests stand in for devices with it.</param>
    internal Preferences(string filePath, Action<string>? warn, Func<string, FileKind> kindOf)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.warn = warn ?? (message => Console.Error.WriteLine("[preferences] " + message));
        this.kindOf = kindOf;
        targetPath = FollowLinks(FilePath);
        if (Unusable(kindOf(targetPath)) is { } what)
            throw new IOException($"Preferences path '{FilePath}' is {what}, not a preferences file.");
        AtomicFile.RemoveStaleTemporaries(targetPath); // left by saves that were killed half-way
        Load();
    }

    /// <summary>Full path of the backing file, as given (a link stays a link).</summary>
    public string FilePath { get; }

    // What is wrong with a path of this kind, or null when the store may use it.
    static string? Unusable(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Special => "a device, FIFO or socket",
        _ => null,
    };

    static string FollowLinks(string path)
    {
        if (new FileInfo(path).LinkTarget is null) return path;
        // A dangling link still names where the file belongs; the first save creates it there.
        return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>Number of files successfully written, so tests can see skipped writes.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// The user's per-product preferences file: <c>&lt;ApplicationData&gt;/productName/prefs.json</c>,
    /// falling back to <c>$HOME/.config</c> when the platform reports no application-data folder.
    /// </summary>
    public static string DefaultPath(string productName) =>
        DefaultPath(
            productName,
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            HomeDirectory());

    internal static string DefaultPath(string productName, string? appData, string? home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        if (productName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || productName is "." or "..")
            throw new ArgumentException("Product name must be a single folder name.", nameof(productName));

        string root = !string.IsNullOrEmpty(appData)
            ? appData
            // With no home at all (stripped service environments) temp is the one place we can count on.
            : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".config");
        return Path.Combine(root, productName, "prefs.json");
    }

    static string? HomeDirectory()
    {
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? Environment.GetEnvironmentVariable("HOME") : profile;
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent. Never reads the disk.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Whether the key holds a value.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.ContainsKey(key);
    }

    /// <summary>Stores the value and writes the file at once, unless the key already holds it.</summary>
    /// <exception cref="ArgumentException">The key contains an unpaired surrogate, which JSON
    /// (UTF-8) cannot carry: it would come back as a different key after a restart.</exception>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key))
            throw new ArgumentException("Key contains an unpaired surrogate character.", nameof(key));

        lock (gate)
        {
            if (!unsaved && values.TryGetValue(key, out int current) && current == value)
                return;
            values[key] = value;
            Save();
        }
    }

    /// <summary>Removes the key and writes the file at once; absent keys cost nothing.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key) || unsaved)
                Save();
        }
    }

    static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            var file = new FileInfo(targetPath);
            if (!file.Exists)
                return; // first run
            if (file.Length > MaxFileBytes)
            {
                Reject($"is larger than {MaxFileBytes / 1024} KiB");
                return;
            }
            lastSeen = (file.LastWriteTimeUtc, file.Length);
            bytes = File.ReadAllBytes(targetPath);
        }
        catch (Exception e)
        {
            Reject($"could not be read ({e.Message})");
            return;
        }

        string? problem = Parse(bytes, values);
        if (problem is not null)
        {
            // All or nothing: a half-trusted file would mix stale and default values.
            values.Clear();
            Reject(problem);
        }
    }

    // Returns null on success, or what is wrong with the file.
    static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        // Notepad and friends may prepend a UTF-8 byte order mark, which the JSON reader rejects.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            json = json[3..];

        try
        {
            using JsonDocument document = JsonDocument.Parse(json, readerOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"is not a JSON object (found {root.ValueKind})";

            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                    return $"has a value for '{property.Name}' that is not a 32-bit integer ({Excerpt(property.Value.GetRawText())})";
                into[property.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            // Invalid UTF-8 or lone surrogates inside strings surface only when they are decoded.
            return $"contains malformed text ({e.Message})";
        }
    }

    // A hand-edited file may hold a whole pasted document where a number belongs.
    static string Excerpt(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // Keeps the damaged file for the player (or support) and raises the single warning.
    void Reject(string problem)
    {
        string outcome;
        try
        {
            outcome = $"kept it as '{DamagedFile.SetAside(targetPath)}'";
        }
        catch (Exception e)
        {
            outcome = $"could not keep a copy ({e.Message}); it will be overwritten on the next change";
        }
        lastSeen = Stamp();
        warn($"Preferences file '{FilePath}' {problem}; using defaults and {outcome}.");
    }

    void Save()
    {
        // A fresh temporary name for every save, made exclusively: two instances saving at once
        // never rename each other's half-written file away, and nothing planted at the name is used.
        string? temp = null;
        try
        {
            // What sits at the path may have changed since start; never replace what is not a file.
            if (Unusable(kindOf(targetPath)) is { } what)
                throw new IOException($"the path is now {what}");
            NoticeOtherWriter();

            string? directory = Path.GetDirectoryName(targetPath);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);

            using (var stream = AtomicFile.CreateTemporary(targetPath, out temp))
            {
                WriteJson(stream);
                // Data must be on disk before the rename publishes it, or a crash could leave an empty file.
                stream.Flush(flushToDisk: true);
            }
            AtomicFile.Publish(temp, targetPath);
            temp = null;
            lastSeen = Stamp();
            unsaved = false;
            lastSaveProblem = null;
            WriteCount++;
        }
        catch (Exception e)
        {
            unsaved = true;
            if (temp is not null) TryDelete(temp);
            // Retried quietly on every change; said again only when the reason changes.
            if (e.Message != lastSaveProblem)
                warn($"Could not save preferences to '{FilePath}' ({e.Message}); the change holds until the game closes and is retried on the next one.");
            lastSaveProblem = e.Message;
        }
    }

    (DateTime WriteTime, long Length)? Stamp()
    {
        var file = new FileInfo(targetPath);
        return file.Exists ? (file.LastWriteTimeUtc, file.Length) : null;
    }

    // A file that changed since this process last read or wrote it has another writer.
    void NoticeOtherWriter()
    {
        if (otherWriterReported || Stamp() == lastSeen)
            return;
        otherWriterReported = true;
        warn($"Preferences file '{FilePath}' was changed by another program, perhaps a second instance of the game; the last to save wins.");
    }

    void WriteJson(Stream stream)
    {
        // Sorted so the file reads well and diffs stay small.
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(stream, writerOptions);
        writer.WriteStartObject();
        foreach (string key in keys)
            writer.WriteNumber(key, values[key]);
        writer.WriteEndObject();
        writer.Flush();
        stream.WriteByte((byte)'\n');
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception)
        {
            // Best effort: a stale temp file is harmless and cleared at the next start.
        }
    }
}
