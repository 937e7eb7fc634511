using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Input;

/// <summary>A mouse button going down or up, where the pointer was then (window pixels, top-left origin).</summary>
internal readonly record struct ButtonEvent(PointerButton Button, bool Pressed, Vector2 WindowPosition);

/// <summary>
/// Button presses and releases in the order the window received them, handed to the engine at
/// most one edge per button per frame: a click that went down and up between two frames arrives
/// as a press in one frame and a release in the next, so everything that watches the press frame
/// (buttons, taps, grabs) still sees it. A fixed ring; queuing and delivering allocate nothing.
/// </summary>
internal sealed class ButtonEventQueue
{
    public const int Capacity = 64;

    readonly ButtonEvent[] _events = new ButtonEvent[Capacity];
    readonly bool[] _edgeThisFrame = new bool[3];
    int _head, _count;

    public int Count => _count;

    /// <summary>Set when events were dropped for lack of room; the reader then falls back to the buttons' current state.</summary>
    public bool Overflowed { get; private set; }

    public void Enqueue(in ButtonEvent e)
    {
        if (_count == Capacity)
        {
            Overflowed = true;
            return;
        }
        _events[(_head + _count) % Capacity] = e;
        _count++;
    }

    public void Clear()
    {
        _head = _count = 0;
        Overflowed = false;
    }

    /// <summary>
    /// Feeds this frame's share of the queue into <paramref name="input"/>, oldest first. Stops at the
    /// first event whose button already had an edge this frame, so the order between buttons is kept.
    /// </summary>
    /// <returns>Whether any event was delivered (the pointer is then where the last one happened).</returns>
    public bool DeliverFrame(InputState input, Func<Vector2, Vector2> toScreen)
    {
        Array.Clear(_edgeThisFrame);
        bool any = false;
        while (_count > 0)
        {
            ref readonly var e = ref _events[_head];
            int b = (int)e.Button;
            if (_edgeThisFrame[b]) break;
            _edgeThisFrame[b] = true;
            input.SetPointer(toScreen(e.WindowPosition));
            if (e.Pressed) input.Press(e.Button);
            else input.Release(e.Button);
            any = true;
            _head = (_head + 1) % Capacity;
            _count--;
        }
        return any;
    }
}
