using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Input planned by frame number (frames count from 1, the first frame): tests, replays and bots
/// queue presses, moves and keys ahead of time.
/// </summary>
public sealed class ScriptedInput(Clock clock) : IInputSource
{
    readonly SortedDictionary<int, List<Action<InputState>>> _plan = [];

    /// <summary>Frame whose input the next poll delivers.</summary>
    int NextFrame => clock.FrameCount;

    public void At(int frame, Action<InputState> action)
    {
        if (!_plan.TryGetValue(frame, out var list)) _plan[frame] = list = [];
        list.Add(action);
    }

    public void PressAt(int frame, Vector2 position, PointerButton button = PointerButton.Primary)
        => At(frame, i => { i.SetPointer(position); i.Press(button); });

    public void MoveAt(int frame, Vector2 position) => At(frame, i => i.SetPointer(position));

    public void ReleaseAt(int frame, Vector2 position, PointerButton button = PointerButton.Primary)
        => At(frame, i => { i.SetPointer(position); i.Release(button); });

    public void KeyAt(int frame, Key key)
    {
        At(frame, i => i.PressKey(key));
        At(frame + 1, i => i.ReleaseKey(key));
    }

    /// <summary>Press at <paramref name="from"/>, move in straight steps over <paramref name="frames"/> frames, release at <paramref name="to"/>.</summary>
    public void DragAt(int frame, Vector2 from, Vector2 to, int frames)
    {
        PressAt(frame, from);
        for (int k = 1; k <= frames; k++) MoveAt(frame + k, Vector2.Lerp(from, to, k / (float)frames));
        ReleaseAt(frame + frames + 1, to);
    }

    public bool HasPending => _plan.Count > 0;

    public void Poll(InputState input)
    {
        int now = NextFrame;
        while (_plan.Count > 0)
        {
            using var e = _plan.GetEnumerator();
            e.MoveNext();
            var (frame, actions) = e.Current;
            if (frame > now) break;
            _plan.Remove(frame);
            foreach (var a in actions) a(input);
        }
    }
}
