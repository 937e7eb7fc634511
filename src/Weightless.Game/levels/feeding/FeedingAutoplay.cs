using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The feeding level's built-in bot. It presses on a food item at its screen position, drags it to
/// her mouth at a finger's pace, lets go when she starts chewing, and takes the next item once she
/// has swallowed.
/// </summary>
public sealed class FeedingAutoplay : LevelBot<FeedingAutoplay.Step>
{
    /// <summary>Pixels per frame the bot's finger moves, a brisk but human drag.</summary>
    const float PointerSpeed = 14f;

    /// <summary>Frames of rest before each grab.</summary>
    const int RestFrames = 20;

    public EatWoman? eater;
    public SpaceFood[] foods = [];

    public enum Step { WaitForPlay, Grab, Pressed, Carry, WaitForSwallow, Done }

    SpaceFood? _item;

    protected override void Play(InputState input)
    {
        if (eater is null || Camera.Main is not { } cam) return;
        switch (Phase)
        {
            case Step.WaitForPlay:
                if (GameState.IsStateStart) Enter(Step.Grab, RestFrames);
                return;
            case Step.Grab:
                _item = NextItem();
                if (_item is null)
                {
                    Enter(Step.Done);
                    return;
                }
                Press(input, ScreenPoint(cam, _item.Transform.Position));
                Enter(Step.Pressed);
                return;
            case Step.Pressed:
                // The press was routed last frame: either the item is in hand, or something covered it.
                if (DragObject.pickUpObj == _item?.SceneObject) Enter(Step.Carry);
                else
                {
                    Release(input);
                    Enter(Step.Grab, RestFrames);
                }
                return;
            case Step.Carry:
                if (eater.IsEating || DragObject.pickUpObj != _item?.SceneObject)
                {
                    Release(input);
                    Enter(Step.WaitForSwallow);
                    return;
                }
                MoveToward(input, ScreenPoint(cam, eater.MouthPoint), PointerSpeed);
                return;
            case Step.WaitForSwallow:
                if (!eater.IsEating) Enter(Step.Grab, RestFrames);
                return;
            default:
                return;
        }
    }

    /// <summary>A grab or a carry someone else broke off: pick again, the nearest item may have changed.</summary>
    protected override void OnFingerLost()
    {
        if (Phase is Step.Pressed or Step.Carry) Enter(Step.Grab, RestFrames);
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
}
