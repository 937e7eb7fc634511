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
    // The last placement seen while the window was an ordinary window (plain ints: tracked every frame).
    int _width, _height, _x, _y;
    bool _seen;

    public string SettingsPath => settingsPath;

    /// <summary>Where, and how large, the window opens: a size and, when one was remembered, a position.</summary>
    public readonly record struct Placement(int Width, int Height, int? X, int? Y);

    /// <summary>
    /// The opening placement: the command line's size when it named one, else the remembered size,
    /// else the default. A remembered window is fitted into the work area of the monitor it mostly
    /// lay on (the primary one when it lies on none), shrunk to fit with its shape kept and moved
    /// wholly inside, so a file from a larger desktop cannot open a window past the screen. With no
    /// work areas known, the remembered values are taken as they are (<see cref="RestorePosition"/>
    /// checks them once the window is open).
    /// </summary>
    public static Placement OpeningPlacement(int requestedWidth, int requestedHeight, bool sizeRequested, WindowSettings? remembered, IReadOnlyList<ScreenArea> workAreas)
    {
        if (remembered is null) return new Placement(requestedWidth, requestedHeight, null, null);
        int width = sizeRequested ? requestedWidth : remembered.Width;
        int height = sizeRequested ? requestedHeight : remembered.Height;
        if (workAreas.Count == 0) return new Placement(width, height, remembered.X, remembered.Y);

        var area = workAreas[0];
        long best = 0;
        foreach (var candidate in workAreas)
        {
            long overlap = candidate.OverlapWith(remembered.X, remembered.Y, remembered.Width, remembered.Height);
            if (overlap > best) (area, best) = (candidate, overlap);
        }
        if (!sizeRequested && (width > area.Width || height > area.Height))
        {
            double scale = Math.Min((double)area.Width / width, (double)area.Height / height);
            width = Math.Max(WindowSettings.MinSize, (int)(width * scale));
            height = Math.Max(WindowSettings.MinSize, (int)(height * scale));
        }
        // A window larger than the area (asked for on the command line) keeps its top-left corner on it.
        int x = Math.Max(area.X, Math.Min(remembered.X, area.X + area.Width - width));
        int y = Math.Max(area.Y, Math.Min(remembered.Y, area.Y + area.Height - height));
        return new Placement(width, height, x, y);
    }

    public WindowSettings? Load() => WindowSettings.Load(settingsPath, warn);

    /// <summary>
    /// Moves the open window to its opening position. When the work areas were not known before
    /// the window opened, the monitors raylib reports now stand in for them.
    /// </summary>
    public static void RestorePosition(Placement placement, WindowSettings? remembered, IReadOnlyList<ScreenArea> workAreas)
    {
        if (placement.X is not int x || placement.Y is not int y || Raylib.IsWindowFullscreen()) return;
        if (workAreas.Count == 0)
        {
            var monitors = new ScreenArea[Raylib.GetMonitorCount()];
            for (int m = 0; m < monitors.Length; m++)
            {
                var origin = Raylib.GetMonitorPosition(m);
                monitors[m] = new ScreenArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            }
            if (monitors.Length == 0) return;
            var fitted = OpeningPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), sizeRequested: true, remembered, monitors);
            (x, y) = (fitted.X!.Value, fitted.Y!.Value);
        }
        Raylib.SetWindowPosition(x, y);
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
