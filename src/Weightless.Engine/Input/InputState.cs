using System.Numerics;

namespace Weightless.Engine;

public enum PointerButton { Primary = 0, Secondary = 1, Middle = 2 }

/// <summary>Keys the game and its developer tools read.</summary>
public enum Key
{
    None = 0,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt,
}

/// <summary>Feeds raw input into <see cref="InputState"/> once per frame (the window, a script, a bot).</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// Pointer and keyboard state of the current frame. The pointer position is in screen pixels
/// with the origin at the bottom-left. Touch counts as the primary pointer.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.RightAlt + 1;

    readonly bool[] _held = new bool[3];
    readonly bool[] _down = new bool[3];
    readonly bool[] _up = new bool[3];
    readonly bool[] _keyHeld = new bool[KeyCount];
    readonly bool[] _keyDown = new bool[KeyCount];
    readonly bool[] _keyUp = new bool[KeyCount];
    readonly int[] _keyPresses = new int[KeyCount];
    readonly List<IInputSource> _sources = [];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer motion since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether several touches are tracked. The game turns it off; only the primary pointer exists either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Any button or key went down this frame.</summary>
    public bool AnyDown { get; private set; }

    /// <summary>
    /// This frame's release of the primary button was the game's, not the player's: the game paused
    /// while it was held. Whatever it held lets go, but nothing counts it as a click.
    /// </summary>
    public bool PointerCancelled { get; private set; }

    public void AddSource(IInputSource source) => _sources.Add(source);
    public void RemoveSource(IInputSource source) => _sources.Remove(source);
    public IReadOnlyList<IInputSource> Sources => _sources;

    public bool GetButton(PointerButton b) => _held[(int)b];
    public bool GetButtonDown(PointerButton b) => _down[(int)b];
    public bool GetButtonUp(PointerButton b) => _up[(int)b];

    /// <summary>Button by index: 0 primary, 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3u && _held[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3u && _down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3u && _up[button];

    public bool GetKey(Key k) => _keyHeld[(int)k];
    public bool GetKeyDown(Key k) => _keyDown[(int)k];
    public bool GetKeyUp(Key k) => _keyUp[(int)k];

    /// <summary>How many times the key went down this frame: quick taps that all fall within one frame each count.</summary>
    public int GetKeyPressCount(Key k) => _keyPresses[(int)k];

    // Raw feed, called by sources during Poll.

    /// <summary>
    /// The screen the pointer belongs to, in pixels. A pointer beyond it (a mouse dragged out of the
    /// window, an absurd script coordinate) is kept within one screen's width and height of its edges:
    /// what it drags stays within reach of the camera, and nothing that reads it meets a huge number.
    /// </summary>
    public Vector2 ScreenSize { get; internal set; }

    public void SetPointer(Vector2 screenPosition)
    {
        if (!float.IsFinite(screenPosition.X) || !float.IsFinite(screenPosition.Y)) return;
        var size = ScreenSize;
        if (size.X > 0f && size.Y > 0f) screenPosition = Vector2.Clamp(screenPosition, -size, 2f * size);
        PointerPosition = screenPosition;
    }

    public void Press(PointerButton b)
    {
        int i = (int)b;
        if (_held[i]) return;
        _held[i] = true;
        _down[i] = true;
        AnyDown = true;
    }

    public void Release(PointerButton b)
    {
        int i = (int)b;
        if (!_held[i]) return;
        _held[i] = false;
        _up[i] = true;
    }

    public void PressKey(Key k)
    {
        int i = (int)k;
        if (k == Key.None || _keyHeld[i]) return;
        _keyHeld[i] = true;
        _keyDown[i] = true;
        _keyPresses[i]++;
        AnyDown = true;
    }

    public void ReleaseKey(Key k)
    {
        int i = (int)k;
        if (!_keyHeld[i]) return;
        _keyHeld[i] = false;
        _keyUp[i] = true;
    }

    /// <summary>Releases every held pointer button now, as a cancel (<see cref="PointerCancelled"/>): the game is pausing.</summary>
    internal void CancelHeldButtons()
    {
        if (_held[(int)PointerButton.Primary]) PointerCancelled = true;
        for (int i = 0; i < _held.Length; i++) Release((PointerButton)i);
    }

    /// <summary>Lets go of held pointer buttons without an edge: a press made during a pause is not the game's to see.</summary>
    internal void ForgetHeldButtons() => Array.Clear(_held);

    /// <summary>
    /// Clears this frame's edges and lets every source report what happened since. While the game
    /// is paused, sources that are part of the paused scene (the levels' bots) are not asked.
    /// </summary>
    internal void BeginFrame(bool paused = false)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_keyPresses);
        AnyDown = false;
        PointerCancelled = false;
        var before = PointerPosition;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (paused && source is Component c && !c.SceneObject.RunsWhilePausedInHierarchy) continue;
            source.Poll(this);
        }
        PointerDelta = PointerPosition - before;
    }
}
