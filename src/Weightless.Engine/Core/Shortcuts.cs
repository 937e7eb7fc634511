/*
 * Static shortcuts that forward to the clock, input, log and platform of World.Current. The world
 * is looked up again on every access and nothing is stored here, so after a change of current
 * world the same call reads from the new one. Code that belongs to a particular world should use
 * that world's own members instead.
 */
using System.Numerics;

namespace Weightless.Engine;

/// <summary>The current world's clock.</summary>
public static class Time
{
    /// <summary>
    /// A property rather than a field, so a clock from an earlier world is not held on to.
    /// </summary>
    static Clock C => World.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>
    /// Reads Clock.Time, the same value that WaitSeconds deadlines are measured against.
    /// </summary>
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        // Changes the current world's clock only; other worlds keep their own scale.
        set => C.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}

/// <summary>The current world's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }
}

/// <summary>The current world's debug log.</summary>
public static class Log
{
    public static void Info(string message) => World.Current.Log.Info(message);
    public static void Warning(string message) => World.Current.Log.Warning(message);
    public static void Error(string message) => World.Current.Log.Error(message);
}

/// <summary>The current world's screen.</summary>
public static class Screen
{
    public static int Width => World.Current.Platform.ScreenWidth;
    public static int Height => World.Current.Platform.ScreenHeight;
    public static float Dpi => World.Current.Platform.Dpi;
}
