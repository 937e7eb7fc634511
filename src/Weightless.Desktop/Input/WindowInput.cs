using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using Key = Weightless.Engine.Key;

namespace Weightless.Desktop.Input;

/// <summary>
/// The window's mouse, touch and keyboard, fed into the engine once per frame. Positions are
/// converted here, once, from the window's top-left logical coordinates to drawable pixels with
/// the origin at the bottom-left. A touch counts as the primary pointer.
/// </summary>
/// <remarks>
/// Mouse buttons come from GLFW's own events where they can be reached (<see cref="GlfwButtonEvents"/>),
/// so a click shorter than a frame is never lost; otherwise from raylib's per-poll button state.
/// Keys come from raylib's key queue, which keeps a tap that went down and up within one frame.
/// </remarks>
internal sealed class WindowInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();
    static readonly Key[] s_byRaylibCode = BuildReverseTable();
    static readonly Func<Vector2, Vector2> s_toScreen = ToScreen;
    bool _touching;

    // Where this source last put the pointer; NaN until the first poll, or when the engine's pointer
    // may be elsewhere (after a queued edge). The pointer is only moved when the real one moved, so
    // the bots of --autoplay, polled after the window, are not pulled to an idle mouse every frame.
    Vector2 _placed = new(float.NaN);

    public void Poll(InputState input)
    {
        int touches = Raylib.GetTouchPointCount();
        var windowPoint = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        if (GlfwButtonEvents.Installed)
        {
            if (QueuedButtons(input, windowPoint)) _placed = new(float.NaN);
            else Place(input, windowPoint);
        }
        else
        {
            Place(input, windowPoint);
            Button(input, MouseButton.Left, PointerButton.Primary);
            Button(input, MouseButton.Right, PointerButton.Secondary);
            Button(input, MouseButton.Middle, PointerButton.Middle);
        }

        // Touch, where the platform reports it apart from the mouse, drives the primary button.
        bool touching = touches > 0;
        if (touching && !_touching) input.Press(PointerButton.Primary);
        if (!touching && _touching && !Raylib.IsMouseButtonDown(MouseButton.Left)) input.Release(PointerButton.Primary);
        _touching = touching;

        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (uint)code < (uint)s_byRaylibCode.Length ? s_byRaylibCode[code] : Key.None;
            if (key == Key.None) continue;
            // Only a fresh press is queued (never a repeat), so a key still held from an earlier
            // press was let go in between: each quick tap counts, however the frames fall.
            if (input.GetKey(key)) input.ReleaseKey(key);
            input.PressKey(key);
            if (!Raylib.IsKeyDown((KeyboardKey)code)) input.ReleaseKey(key); // already up again
        }
        foreach (var (key, rl) in s_keys)
            if (Raylib.IsKeyReleased(rl)) input.ReleaseKey(key);
    }

    void Place(InputState input, Vector2 windowPoint)
    {
        var screen = ToScreen(windowPoint); // also changes when the window is resized
        if (screen == _placed) return;
        input.SetPointer(screen);
        _placed = screen;
    }

    /// <summary>
    /// This frame's share of the queued button events. On a frame with an edge the pointer stays
    /// where that edge happened, so a press lands where the player clicked even if the mouse moved on.
    /// </summary>
    /// <returns>Whether an edge was delivered (the pointer is then where it happened).</returns>
    static bool QueuedButtons(InputState input, Vector2 windowPoint)
    {
        var queue = GlfwButtonEvents.Queue;
        if (!queue.Overflowed) return queue.DeliverFrame(input, s_toScreen);

        // A stall long enough to fill the queue: the order is lost, so settle on the buttons' state now.
        queue.Clear();
        input.SetPointer(ToScreen(windowPoint));
        Settle(input, MouseButton.Left, PointerButton.Primary);
        Settle(input, MouseButton.Right, PointerButton.Secondary);
        Settle(input, MouseButton.Middle, PointerButton.Middle);
        return true;
    }

    static void Settle(InputState input, MouseButton rl, PointerButton button)
    {
        if (Raylib.IsMouseButtonDown(rl)) input.Press(button);
        else input.Release(button);
    }

    static void Button(InputState input, MouseButton rl, PointerButton button)
    {
        if (Raylib.IsMouseButtonPressed(rl)) input.Press(button);
        if (Raylib.IsMouseButtonReleased(rl)) input.Release(button);
    }

    /// <summary>Window point (logical units, top-left) to screen pixels (drawable, bottom-left).</summary>
    internal static Vector2 ToScreen(Vector2 window)
    {
        float scaleX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float scaleY = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        return new Vector2(window.X * scaleX, Raylib.GetRenderHeight() - window.Y * scaleY);
    }

    static Key[] BuildReverseTable()
    {
        var table = new Key[512];
        foreach (var (key, rl) in s_keys) table[(int)rl] = key;
        return table;
    }

    static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (int i = 0; i <= 9; i++) table.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        table.Add((Key.Space, KeyboardKey.Space));
        table.Add((Key.Enter, KeyboardKey.Enter));
        table.Add((Key.Escape, KeyboardKey.Escape));
        table.Add((Key.Tab, KeyboardKey.Tab));
        table.Add((Key.Backspace, KeyboardKey.Backspace));
        table.Add((Key.Left, KeyboardKey.Left));
        table.Add((Key.Right, KeyboardKey.Right));
        table.Add((Key.Up, KeyboardKey.Up));
        table.Add((Key.Down, KeyboardKey.Down));
        table.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        table.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return [.. table];
    }
}
