using System.Text.Json;
using System.Text.Json.Serialization;
using Weightless.Engine;

namespace Weightless.Desktop.Host;

/// <summary>
/// Where the window was and how big, kept between runs in "window.json" beside the preferences
/// file. It is the window's own business, so it stays out of the game's preferences keys.
/// </summary>
/// <remarks>
/// The file gets the preferences' rules. Only a plain file of at most <see cref="MaxFileBytes"/>
/// is read (a link, FIFO or device is left alone); anything odd in it costs one warning and means
/// "no memory": the window opens at its default size, centred, and a damaged file is moved aside
/// as "window.json.bad" for the player to see. The file is replaced atomically through a fresh
/// temporary file, and only when it is a plain file or absent; temporary files left by killed
/// saves are removed when it is read.
/// </remarks>
internal sealed record WindowSettings(int Width, int Height, int X, int Y)
{
    public const string FileName = "window.json";

    /// <summary>Smallest and largest sizes taken from the file; anything outside is a damaged file, not a wish.</summary>
    public const int MinSize = 160, MaxSize = 16384;

    /// <summary>Four numbers take under a hundred bytes; a file past this is not ours.</summary>
    public const int MaxFileBytes = 4096;

    /// <summary>The settings file for a preferences file: same folder, its own name.</summary>
    public static string PathBeside(string prefsFile) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsFile)) ?? ".", FileName);

    public static WindowSettings? Load(string path, Action<string> warn)
    {
        try
        {
            AtomicFile.RemoveStaleTemporaries(path);
            if (!Path.Exists(path) && !IsLink(path)) return null;
            if (!IsRegularFile(path))
            {
                warn($"Window settings: \"{path}\" is not a regular file; ignored");
                return null;
            }
            if (Read(path) is not { } bytes)
                return Damaged(path, $"is larger than {MaxFileBytes} bytes", warn);
            // A hand edit in Notepad and friends may start the file with a UTF-8 byte order mark.
            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            var settings = JsonSerializer.Deserialize(json, WindowSettingsJson.Default.WindowSettings);
            if (settings is null || !InRange(settings.Width) || !InRange(settings.Height) || Math.Abs((long)settings.X) > MaxSize || Math.Abs((long)settings.Y) > MaxSize)
                return Damaged(path, "holds no usable size and position", warn);
            return settings;
        }
        catch (JsonException ex)
        {
            return Damaged(path, $"is not a window settings file ({ex.Message})", warn);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            warn($"Window settings: cannot read \"{path}\" ({ex.Message}); the window opens at its default");
            return null;
        }
    }

    /// <summary>The file's bytes, or null when it holds more than <see cref="MaxFileBytes"/> (never read further).</summary>
    static byte[]? Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxFileBytes + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = file.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        return length > MaxFileBytes ? null : buffer[..length];
    }

    // One warning, the file kept aside for the player, and the window opens at its default.
    static WindowSettings? Damaged(string path, string problem, Action<string> warn)
    {
        string outcome;
        try
        {
            outcome = $"kept it as \"{DamagedFile.SetAside(path)}\"";
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            outcome = $"could not keep a copy ({ex.Message})";
        }
        warn($"Window settings: \"{path}\" {problem}; the window opens at its default and {outcome}");
        return null;
    }

    public void Save(string path, Action<string> warn)
    {
        try
        {
            if (IsLink(path) || (Path.Exists(path) && !IsRegularFile(path))) return; // not ours to replace
            AtomicFile.WriteAllBytes(path, [.. JsonSerializer.SerializeToUtf8Bytes(this, WindowSettingsJson.Default.WindowSettings), (byte)'\n']);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            warn($"Window settings: cannot save \"{path}\" ({ex.Message})");
        }
    }

    static bool InRange(int size) => size is >= MinSize and <= MaxSize;

    static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>A plain file, not reached through a link: nothing else is read or replaced.</summary>
    static bool IsRegularFile(string path) => !IsLink(path) && FileKinds.Of(path) == FileKind.Regular;
}

/// <summary>
/// The settings file's reader and writer, generated at build time: the reflection-based serializer
/// spent about 50 ms of every start getting ready to read these four numbers.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
