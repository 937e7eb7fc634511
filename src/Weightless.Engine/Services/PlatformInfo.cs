namespace Weightless.Engine;

public enum PlatformKind { Desktop, Android, IPhone, Editor, Headless }

/// <summary>What the game may ask about the device it runs on. Desktop values by default; tests override them.</summary>
public sealed class PlatformInfo
{
    int _screenWidth = 450;
    int _screenHeight = 800;

    /// <summary>Drawable size in pixels; follows the window.</summary>
    public int ScreenWidth
    {
        get => _screenWidth;
        set => _screenWidth = Math.Max(1, value);
    }

    public int ScreenHeight
    {
        get => _screenHeight;
        set => _screenHeight = Math.Max(1, value);
    }

    public float Dpi { get; set; } = 96f;
    public PlatformKind Kind { get; set; } = PlatformKind.Desktop;
    public string SystemLanguage { get; set; } = DetectLanguage();
    /// <summary>What a desktop reports as its device model: a fixed name, never the machine's own (a computer called "...Pad..." is no tablet).</summary>
    public const string DesktopDeviceModel = "Desktop";

    public string DeviceModel { get; set; } = DesktopDeviceModel;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string ProductName { get; set; } = "Weightless";
    public string DataPath { get; set; } = DefaultDataPath("Weightless");

    /// <summary>Where the desktop game keeps its files (pictures, preferences).</summary>
    public static string DefaultDataPath(string product)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, product);
    }

    static string DetectLanguage()
    {
        var culture = System.Globalization.CultureInfo.CurrentUICulture;
        return string.IsNullOrEmpty(culture.Name) ? "English" : culture.EnglishName.Split(' ')[0];
    }
}
