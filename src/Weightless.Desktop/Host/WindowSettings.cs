using System.Text.Json;
using System.Text.Json.Serialization;
using Weightless.Engine;

namespace Weightless.Desktop.Host;

/// <summary>
/// Where the window was and how big, kept between runs in "window.json" beside the preferences
/// file. It is the window's own business, so it stays out of the game's preferences keys.
/// </summary>
/// <remarks>
/// A missing, unreadable or odd file simply means "no memory": the window opens at its default
/// size, centred. The file is replaced atomically, and only when it is a regular file or absent.
/// </remarks>
internal sealed record WindowSettings(int Width, int Height, int X, int Y)
{
    public const string FileName = "window.json";

    /// <summary>Smallest and largest sizes taken from the file; anything outside is a damaged file, not a wish.</summary>
    public const int MinSize = 160, MaxSize = 16384;


    /// <summary>The settings file for a preferences file: same folder, its own name.</summary>
    public static string PathBeside(string prefsFile) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsFile)) ?? ".", FileName);

    public static WindowSettings? Load(string path, Action<string> warn)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            if (!IsRegularFile(path))
            {
                warn($"Window settings: \"{path}\" is not a regular file; ignored");
                return null;
            }
            var settings = JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings);
            if (settings is null || !InRange(settings.Width) || !InRange(settings.Height) || Math.Abs((long)settings.X) > MaxSize || Math.Abs((long)settings.Y) > MaxSize)
            {
                warn($"Window settings: \"{path}\" holds no usable size; the window opens at its default");
                return null;
            }
            return settings;
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex) || ex is JsonException)
        {
            warn($"Window settings: cannot read \"{path}\" ({ex.Message}); the window opens at its default");
            return null;
        }
    }

    public void Save(string path, Action<string> warn)
    {
        string temp = path + ".tmp";
        try
        {
            if (File.Exists(path) && !IsRegularFile(path)) return; // not ours to replace
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings) + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            warn($"Window settings: cannot save \"{path}\" ({ex.Message})");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (FileErrors.IsExpected(cleanup))
            {
                // a stale temp file is harmless and replaced next time
            }
        }
    }

    static bool InRange(int size) => size is >= MinSize and <= MaxSize;

    /// <summary>A plain file, not reached through a link: nothing else is read or replaced.</summary>
    static bool IsRegularFile(string path)
        => (File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0 && FileKinds.Of(path) == FileKind.Regular;
}

/// <summary>
/// The settings file's reader and writer, generated at build time: the reflection-based serializer
/// spent about 50 ms of every start getting ready to read these four numbers.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
