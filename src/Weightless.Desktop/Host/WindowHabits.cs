using Raylib_cs;
using Weightless.Engine;
using Key = Weightless.Engine.Key;

namespace Weightless.Desktop.Host;

/// <summary>
/// What players expect of a desktop game's window: F11 or Alt+Enter switches to fullscreen and back
/// to the window as it was, and the window opens where, and as large as, it was when last closed.
/// </summary>
/// <remarks>
/// Fullscreen is a borderless window over the whole monitor: instant to enter and leave, and the
/// desktop keeps its resolution. A window opened with --fullscreen (the monitor's video mode) leaves
/// that mode on the first toggle.
/// </remarks>
internal sealed class WindowHabits(string settingsPath, Action<string> warn)
{
    /// <summary>How much of a remembered window must lie on some monitor to be put back there.</summary>
    const int MinVisible = 64;

    // The last placement seen while the window was an ordinary window (plain ints: tracked every frame).
    int _width, _height, _x, _y;
    bool _seen;

    public string SettingsPath => settingsPath;

    /// <summary>The size to open with: the command line's when it named one, else the remembered size, else the default.</summary>
    public static (int Width, int Height) OpeningSize(int requestedWidth, int requestedHeight, bool sizeRequested, WindowSettings? remembered)
        => sizeRequested || remembered is null ? (requestedWidth, requestedHeight) : (remembered.Width, remembered.Height);

    public WindowSettings? Load() => WindowSettings.Load(settingsPath, warn);

    /// <summary>Moves the open window to where it was, if that spot is still on a monitor.</summary>
    public void RestorePosition(WindowSettings? remembered)
    {
        if (remembered is null || Raylib.IsWindowFullscreen()) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int left = Math.Max(remembered.X, (int)origin.X), right = Math.Min(remembered.X + width, (int)origin.X + Raylib.GetMonitorWidth(m));
            int top = Math.Max(remembered.Y, (int)origin.Y), bottom = Math.Min(remembered.Y + height, (int)origin.Y + Raylib.GetMonitorHeight(m));
            if (right - left >= MinVisible && bottom - top >= MinVisible)
            {
                Raylib.SetWindowPosition(remembered.X, remembered.Y);
                return;
            }
        }
    }

    /// <summary>
    /// Per frame: the fullscreen keys and the game's own fullscreen requests (the pause menu), the
    /// window's state for the game (fullscreen, focus), and its placement while it is an ordinary window.
    /// </summary>
    public void Update(InputState input, PlatformInfo platform)
    {
        // In a quick Alt+Enter, Alt may already be up again in the frame that sees Enter go down.
        bool alt = AltInFrame(input, Key.LeftAlt) || AltInFrame(input, Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) ToggleFullscreen();
        if (platform.TakeFullscreenRequest() is { } wanted && wanted != IsFullscreen) ToggleFullscreen();
        platform.IsFullscreen = IsFullscreen;
        ReportFocus(platform);
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var position = Raylib.GetWindowPosition();
        (_width, _height, _x, _y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y);
        _seen = true;
    }

    /// <summary>
    /// The game's attention: the window focused and not minimised. Only a change is reported, so a
    /// window that never had the focus (a bare X server gives it to none) is not taken for one that lost it.
    /// </summary>
    static void ReportFocus(PlatformInfo platform) => platform.ReportFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());

    static bool AltInFrame(InputState input, Key alt) => input.GetKey(alt) || input.GetKeyDown(alt) || input.GetKeyUp(alt);

    static bool IsFullscreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed(); // in and out: raylib puts the window back as it was
    }

    /// <summary>Writes the last ordinary-window placement; call before the window closes.</summary>
    public void Save()
    {
        if (_seen) new WindowSettings(_width, _height, _x, _y).Save(settingsPath, warn);
    }
}
