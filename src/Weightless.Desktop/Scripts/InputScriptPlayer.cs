using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Scripts;

/// <summary>
/// Replays an <see cref="InputScript"/> into the world's input, frame by frame. Window pixels
/// (top-left origin) become screen pixels (bottom-left origin) against the current screen height.
/// Named targets are looked up when their frame comes; a name that matches nothing active is
/// logged and skipped.
/// </summary>
public sealed class InputScriptPlayer(InputScript script, World world) : IInputSource
{
    readonly IReadOnlyList<ScriptEvent> _events = script.Events;
    int _next;
    bool _releaseTapAt; // a tap's release is due
    int _tapReleaseFrame;

    public bool Finished => _next >= _events.Count && !_releaseTapAt && _pendingKeyUps.Count == 0;

    public void Poll(InputState input)
    {
        int frame = world.Clock.FrameCount;
        if (_releaseTapAt && frame >= _tapReleaseFrame)
        {
            _releaseTapAt = false;
            input.Release(PointerButton.Primary);
        }
        ReleaseDueKeys(input, frame);
        while (_next < _events.Count && _events[_next].Frame <= frame)
            Apply(_events[_next++], input, frame);
    }

    void Apply(in ScriptEvent e, InputState input, int frame)
    {
        if (e.HasPosition) input.SetPointer(ToScreen(e.X, e.Y));
        switch (e.Verb)
        {
            case ScriptVerb.Press: input.Press(PointerButton.Primary); break;
            case ScriptVerb.Move: break;
            case ScriptVerb.Release: input.Release(PointerButton.Primary); break;
            case ScriptVerb.SecondaryPress: input.Press(PointerButton.Secondary); break;
            case ScriptVerb.SecondaryRelease: input.Release(PointerButton.Secondary); break;
            case ScriptVerb.MiddlePress: input.Press(PointerButton.Middle); break;
            case ScriptVerb.MiddleRelease: input.Release(PointerButton.Middle); break;
            case ScriptVerb.KeyDown: input.PressKey(e.Key); break;
            case ScriptVerb.KeyUp: input.ReleaseKey(e.Key); break;
            case ScriptVerb.Key:
                input.PressKey(e.Key);
                _pendingKeyUps.Add((frame + 1, e.Key));
                break;
            case ScriptVerb.Tap or ScriptVerb.PressOn:
                if (!TryLocate(e, out var point)) break;
                input.SetPointer(point);
                input.Press(PointerButton.Primary);
                if (e.Verb == ScriptVerb.Tap)
                {
                    _releaseTapAt = true;
                    _tapReleaseFrame = frame + 1;
                }
                break;
        }
    }

    readonly List<(int Frame, Key Key)> _pendingKeyUps = [];

    void ReleaseDueKeys(InputState input, int frame)
    {
        for (int i = _pendingKeyUps.Count - 1; i >= 0; i--)
        {
            if (_pendingKeyUps[i].Frame > frame) continue;
            input.ReleaseKey(_pendingKeyUps[i].Key);
            _pendingKeyUps.RemoveAt(i);
        }
    }

    bool TryLocate(in ScriptEvent e, out Vector2 point)
    {
        point = default;
        var target = world.Find(e.Target!);
        if (target is null)
        {
            world.Log.Warning($"Input script line {e.Line}: no active object \"{e.Target}\" at frame {e.Frame}; skipped");
            return false;
        }
        if (!world.GetSystem<ScreenLocators>().TryLocate(target, out point))
        {
            world.Log.Warning($"Input script line {e.Line}: \"{e.Target}\" is not on screen at frame {e.Frame}; skipped");
            return false;
        }
        return true;
    }

    // In double, so that the recorder's exact window y turns back into the very screen float it saw.
    Vector2 ToScreen(double x, double y) => new((float)x, (float)(world.Platform.ScreenHeight - y));
}
