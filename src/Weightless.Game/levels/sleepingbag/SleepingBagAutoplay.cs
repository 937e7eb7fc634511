using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The sleeping-bag level's built-in bot. It plays through pointer input only, as a player would:
/// it swipes her towards each place a few pixels a frame, drags each open limb handle onto its
/// spot, and holds the finger down until the bag is zipped.
/// </summary>
public sealed class SleepingBagAutoplay : Behaviour, IInputSource
{
    const float SwipeSpeed = 8f; // pixels per frame, an unhurried swipe
    const float DragSpeed = 14f;

    public Level2? level;

    /// <summary>Run even when the game was not started with autoplay (tests).</summary>
    public bool forceEnable;

    bool _registered;
    bool _held;
    Vector2 _pointer;
    DragBodyLimb? _dragging;

    protected override void Start()
    {
        if (!Autoplay.Enabled && !forceEnable) return;
        World.Input.AddSource(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) World.Input.RemoveSource(this);
    }

    public void Poll(InputState input)
    {
        if (level is null || !IsActiveAndEnabled || !GameState.IsStateStart) return;
        var cam = Camera.Main;
        if (cam is null) return;
        switch (level.status)
        {
            case Level2.FirstSwipe:
                Swipe(input, cam, level.point1);
                break;
            case Level2.SecondSwipe:
                Swipe(input, cam, level.point2);
                break;
            case Level2.Posing:
                Pose(input, cam);
                break;
            case Level2.Zipping:
                if (!_held) Press(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.45f));
                break;
            default:
                LetGo(input);
                break;
        }
    }

    void Swipe(InputState input, Camera cam, Transform? place)
    {
        if (place is null || level!.playerTran is null) return;
        if (!_held)
        {
            Press(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.4f));
            return;
        }
        var gap = Screen(cam, place.Position) - Screen(cam, level.playerTran.Position);
        if (gap.LengthSquared() < 1e-6f) return;
        Move(input, _pointer + Vector2.Normalize(gap) * SwipeSpeed);
    }

    void Pose(InputState input, Camera cam)
    {
        if (_dragging is not null)
        {
            if (_dragging.isOK || !_dragging.IsDrag)
            {
                LetGo(input);
                return;
            }
            var spot = _dragging.getTargetIkPoint;
            if (spot is null) return;
            Move(input, MathEx.MoveTowards(_pointer, Screen(cam, spot.Transform.Position), DragSpeed));
            return;
        }
        if (_held)
        {
            LetGo(input);
            return;
        }
        var limbs = level!.DragBodyLimbManager?.DragBodyLimbs;
        if (limbs is null) return;
        foreach (var limb in limbs)
        {
            if (!limb.IsCanDrag || limb.isOK || !limb.IsActiveAndEnabled) continue;
            Press(input, Screen(cam, limb.Transform.Position));
            _dragging = limb;
            return;
        }
    }

    void Press(InputState input, Vector2 at)
    {
        _pointer = at;
        input.SetPointer(at);
        input.Press(PointerButton.Primary);
        _held = true;
    }

    void Move(InputState input, Vector2 to)
    {
        _pointer = to;
        input.SetPointer(to);
    }

    void LetGo(InputState input)
    {
        _dragging = null;
        if (!_held) return;
        input.Release(PointerButton.Primary);
        _held = false;
    }

    static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
