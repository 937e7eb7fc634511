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

    /// <summary>Whether the game's window has the player's attention: focused and not minimised. The shell reports it (<see cref="ReportFocus"/>).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when <see cref="HasFocus"/> changes: false when the player went to another window or minimised the game.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The shell tells the game about the window's focus; only a change raises <see cref="FocusChanged"/>.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Whether the window covers the whole monitor; the shell keeps it current.</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>A fullscreen switch the game asked for that the shell has not carried out yet.</summary>
    public bool? FullscreenRequest { get; private set; }

    /// <summary>Asks the shell to go fullscreen (true) or back to the window (false) after this frame.</summary>
    public void RequestFullscreen(bool fullscreen) => FullscreenRequest = fullscreen;

    /// <summary>The shell takes the pending fullscreen request, if any.</summary>
    public bool? TakeFullscreenRequest()
    {
        var request = FullscreenRequest;
        FullscreenRequest = null;
        return request;
    }

    /// <summary>The game asked to close, as the window's close button does; the shell ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
    public PlatformKind Kind { get; set; } = PlatformKind.Desktop;
    public string SystemLanguage { get; set; } = DetectLanguage();
    /// <summary>What a desktop reports as its device model: a fixed name, never the machine's own (a computer called "...Pad..." is no tablet).</summary>
    public const string DesktopDeviceModel = "Desktop";

    public string DeviceModel { get; set; } = DesktopDeviceModel;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string ProductName { get; set; } = "Weightless";
    public string DataPath { get; set; } = DefaultDataPath("Weightless");

    /// <summary>
    /// Where the desktop game keeps its files (pictures): the platform's per-user data folder for
    /// the game — on Linux $XDG_DATA_HOME/<paramref name="product"/>, by default ~/.local/share/<paramref name="product"/>.
    /// </summary>
    public static string DefaultDataPath(string product)
        => DefaultDataPath(product, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDataPath(string product, string? xdgDataHome, string? localAppData, string? home)
    {
        string root;
        if (System.OperatingSystem.IsLinux() || System.OperatingSystem.IsFreeBSD())
        {
            // The XDG rule: only an absolute XDG_DATA_HOME counts; otherwise ~/.local/share.
            root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }
        else
        {
            // With no home at all (stripped service environments) temp is the one place we can count on.
            root = !string.IsNullOrEmpty(localAppData) ? localAppData : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }
        return Path.Combine(root, product);
    }

    static string DetectLanguage()
    {
        var culture = System.Globalization.CultureInfo.CurrentUICulture;
        return string.IsNullOrEmpty(culture.Name) ? "English" : culture.EnglishName.Split(' ')[0];
    }
}
