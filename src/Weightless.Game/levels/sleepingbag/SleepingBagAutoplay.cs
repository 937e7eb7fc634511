using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The sleeping-bag level's built-in bot. It plays through pointer input only, as a player would:
/// it swipes her towards each place a few pixels a frame, drags each open limb handle onto its
/// spot, and holds the finger down until the bag is zipped. The level cannot be lost, so there is
/// no miss mode.
/// </summary>
public sealed class SleepingBagAutoplay : LevelBot
{
    const float SwipeSpeed = 10f; // pixels per frame: she drifts at her own pace whatever the speed
    const float DragSpeed = 14f;
    const int LookFrames = 90; // a new player reads the hint before the first swipe

    public Level2? level;

    DragBodyLimb? _dragging;
    bool _looked;

    protected override void Play(InputState input)
    {
        if (level is null || !GameState.IsStateStart || Camera.Main is not { } cam) return;
        if (!_looked)
        {
            _looked = true;
            Rest(LookFrames);
            return;
        }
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
                if (!IsPressing) Press(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.45f));
                break;
            default:
                LetGo(input);
                break;
        }
    }

    void Swipe(InputState input, Camera cam, Transform? place)
    {
        if (place is null || level!.playerTran is null) return;
        if (!IsPressing)
        {
            Press(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.4f));
            return;
        }
        var gap = ScreenPoint(cam, place.Position) - ScreenPoint(cam, level.playerTran.Position);
        if (gap.LengthSquared() <= 1e-6f) return;
        var next = Pointer + Vector2.Normalize(gap) * SwipeSpeed;
        // A finger at the screen's edge lifts and swipes again from the middle, as a player's does.
        if (next.X < 0f || next.Y < 0f || next.X > World.Platform.ScreenWidth || next.Y > World.Platform.ScreenHeight) LetGo(input);
        else MoveTo(input, next);
    }

    void Pose(InputState input, Camera cam)
    {
        if (_dragging is not null)
        {
            if (_dragging.isOK || !_dragging.IsDrag || _dragging.getTargetIkPoint is not { } spot) LetGo(input);
            else MoveToward(input, ScreenPoint(cam, spot.Transform.Position), DragSpeed);
            return;
        }
        if (IsPressing)
        {
            LetGo(input);
            return;
        }
        var limbs = level!.DragBodyLimbManager?.DragBodyLimbs;
        if (limbs is null) return;
        for (int i = 0; i < limbs.Count; i++) // by index: an interface's enumerator is boxed
        {
            var limb = limbs[i];
            if (!limb.IsCanDrag || limb.isOK || !limb.IsActiveAndEnabled) continue;
            Press(input, ScreenPoint(cam, limb.Transform.Position));
            _dragging = limb;
            return;
        }
    }

    /// <summary>The limb in hand was let go by someone else: pick the next open one afresh (swipes and the zip press again by themselves).</summary>
    protected override void OnFingerLost() => _dragging = null;

    void LetGo(InputState input)
    {
        _dragging = null;
        if (IsPressing) Release(input);
    }
}
