using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Weightless.Engine;

namespace Weightless.Desktop.Input;

/// <summary>
/// Every mouse-button press and release of the window, straight from GLFW's button callback.
/// Raylib keeps only each button's state at the moment it polls, so a click that goes down and up
/// between two polls (a touchpad tap, a quick click) would vanish; GLFW reports each of them. Our
/// callback is chained in front of raylib's own, so raylib's button state keeps working.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    const int GlfwRelease = 0, GlfwPress = 1;
    const int GlfwLeft = 0, GlfwRight = 1, GlfwMiddle = 2;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> s_setCallback;
    static nint s_window;

    /// <summary>The events received since the frame loop last took them; filled on the main thread during raylib's poll.</summary>
    public static ButtonEventQueue Queue { get; } = new();

    public static bool Installed => s_window != 0;

    /// <summary>Hooks the button callback of the window whose GL context is current (raylib's). False when GLFW's functions cannot be found.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        nint setCallback = NativeFunctionLookup.Find("glfwSetMouseButtonCallback");
        nint currentContext = NativeFunctionLookup.Find("glfwGetCurrentContext");
        if (setCallback == 0 || currentContext == 0) return false;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)currentContext)();
        if (window == 0) return false;
        s_setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        s_raylibCallback = s_setCallback(window, &OnMouseButton);
        s_window = window;
        Queue.Clear();
        return true;
    }

    /// <summary>Gives the callback back to raylib; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        s_setCallback(s_window, s_raylibCallback);
        s_window = 0;
        s_raylibCallback = null;
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        if (action is not (GlfwPress or GlfwRelease)) return;
        PointerButton? which = button switch
        {
            GlfwLeft => PointerButton.Primary,
            GlfwRight => PointerButton.Secondary,
            GlfwMiddle => PointerButton.Middle,
            _ => null, // side buttons: the game has no use for them
        };
        if (which is { } b) Queue.Enqueue(new ButtonEvent(b, action == GlfwPress, Raylib.GetMousePosition()));
    }
}
