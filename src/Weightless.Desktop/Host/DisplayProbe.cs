using Weightless.Desktop.Input;

namespace Weightless.Desktop.Host;

/// <summary>A rectangle of the desktop in screen coordinates: a monitor's work area (the part panels and docks leave free).</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>How many pixels of the rectangle at (x, y) of the given size lie in this area.</summary>
    public long OverlapWith(int x, int y, int width, int height)
    {
        long w = Math.Min((long)x + width, (long)X + Width) - Math.Max(x, X);
        long h = Math.Min((long)y + height, (long)Y + Height) - Math.Max(y, Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Asks GLFW, before the window is opened, whether a display can be reached at all and where the
/// monitors' work areas lie. Raylib's InitWindow does not stop when GLFW cannot start: it goes on
/// into OpenGL and the process dies of a segmentation fault, so the game looks first. GLFW stays
/// started for raylib, whose own start then finds it ready (GLFW's start does nothing the second
/// time): raylib sets no start-up hints, so it is started exactly as raylib would, and only once
/// (starting it costs tens of milliseconds on X11).
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// False when no display can be reached. <paramref name="workAreas"/> holds every monitor's work
    /// area, the primary first; it is empty when GLFW's functions are out of reach (the check then
    /// falls back on the session naming a display).
    /// </summary>
    public static bool TryProbe(out ScreenArea[] workAreas)
    {
        workAreas = [];
        var glfw = NativeFunctionLookup.FindAll("glfwInit", "glfwGetMonitors", "glfwGetMonitorWorkarea");
        if (glfw[0] == 0) return SessionNamesADisplay();
        if (((delegate* unmanaged[Cdecl]<int>)glfw[0])() == 0) return false;
        if (glfw[1] != 0 && glfw[2] != 0) workAreas = WorkAreas(glfw[1], glfw[2]);
        return true;
    }

    static ScreenArea[] WorkAreas(nint getMonitors, nint getWorkArea)
    {
        int count = 0;
        nint* monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)getMonitors)(&count);
        if (monitors == null || count <= 0) return [];
        var areas = new List<ScreenArea>(count);
        var workArea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)getWorkArea;
        for (int i = 0; i < count; i++)
        {
            int x = 0, y = 0, width = 0, height = 0;
            workArea(monitors[i], &x, &y, &width, &height);
            if (width > 0 && height > 0) areas.Add(new ScreenArea(x, y, width, height));
        }
        return [.. areas];
    }

    // Without GLFW's own answer, a Linux session at least has to name an X11 or Wayland display.
    static bool SessionNamesADisplay()
        => !OperatingSystem.IsLinux()
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
