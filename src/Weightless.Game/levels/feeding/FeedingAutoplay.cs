using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The feeding level's built-in bot. It plays through pointer input only, as a player would: it
/// presses on a food item at its screen position, drags it to her mouth at a finger's pace, lets go
/// when she starts chewing, and takes the next item once she has swallowed.
/// </summary>
public sealed class FeedingAutoplay : Behaviour, IInputSource
{
    /// <summary>Pixels per frame the bot's finger moves, a brisk but human drag.</summary>
    const float PointerSpeed = 14f;

    /// <summary>Frames of rest before each grab.</summary>
    const int RestFrames = 20;

    public EatWoman? eater;
    public SpaceFood[] foods = [];

    /// <summary>Run even when the game was not started with autoplay (tests).</summary>
    public bool forceEnable;

    enum Phase { WaitForPlay, Rest, Pressed, Carry, WaitForSwallow, Done }

    Phase _phase;
    int _rest;
    SpaceFood? _item;
    Vector2 _pointer;
    bool _registered;

    protected override void Start()
    {
        if (!Autoplay.Enabled && !forceEnable) return;
        World.Input.AddSource(this);
        _registered = true;
        _rest = RestFrames;
    }

    protected override void OnDestroy()
    {
        if (_registered) World.Input.RemoveSource(this);
    }

    public void Poll(InputState input)
    {
        if (eater is null || !IsActiveAndEnabled || Camera.Main is not { } cam) return;
        switch (_phase)
        {
            case Phase.WaitForPlay:
                if (GameState.IsStateStart) _phase = Phase.Rest;
                return;
            case Phase.Rest:
                if (--_rest > 0) return;
                _item = NextItem();
                if (_item is null)
                {
                    _phase = Phase.Done;
                    return;
                }
                _pointer = ScreenPoint(cam, _item.Transform.Position);
                input.SetPointer(_pointer);
                input.Press(PointerButton.Primary);
                _phase = Phase.Pressed;
                return;
            case Phase.Pressed:
                // The press was routed last frame: either the item is in hand, or something covered it.
                if (DragObject.pickUpObj == _item?.SceneObject) _phase = Phase.Carry;
                else LetGo(input, Phase.Rest);
                return;
            case Phase.Carry:
                if (eater.IsEating || DragObject.pickUpObj != _item?.SceneObject)
                {
                    LetGo(input, Phase.WaitForSwallow);
                    return;
                }
                _pointer = MoveTowards(_pointer, ScreenPoint(cam, eater.MouthPoint), PointerSpeed);
                input.SetPointer(_pointer);
                return;
            case Phase.WaitForSwallow:
                if (!eater.IsEating) _phase = Phase.Rest;
                return;
            default:
                return;
        }
    }

    void LetGo(InputState input, Phase next)
    {
        input.Release(PointerButton.Primary);
        _rest = RestFrames;
        _phase = next;
    }

    /// <summary>The uneaten item nearest her mouth.</summary>
    SpaceFood? NextItem()
    {
        SpaceFood? best = null;
        float bestDistance = float.MaxValue;
        var mouth = eater!.MouthPoint;
        foreach (var f in foods)
        {
            if (!f.IsAlive() || !f.SceneObject.ActiveInHierarchy || f.GetComponent<Collider>() is not { Enabled: true }) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, mouth);
            if (d < bestDistance)
            {
                best = f;
                bestDistance = d;
            }
        }
        return best;
    }

    static Vector2 ScreenPoint(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step ? to : from + d / len * step;
    }
}
