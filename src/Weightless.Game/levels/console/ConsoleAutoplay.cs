using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// The console level's built-in bot: a tap on the station view, then it grabs one lever handle at a
/// time at its screen position and drags until the craft is lined up with the target on that axis.
/// In miss mode it starts the level and keeps its hands off the levers, so the straight flight misses.
/// </summary>
public sealed class ConsoleAutoplay : LevelBot<ConsoleAutoplay.Step>
{
    const float PointerSpeed = 30f; // pixels per frame, a brisk finger
    const float SpringBackSeconds = 0.25f; // a released lever keeps about this much of its speed while it springs back

    public level5? level;

    /// <summary>Start the level, then let the craft fly straight past the target.</summary>
    public bool missOnPurpose;

    public enum Step { WaitForPlay, Tapped, WaitForConsole, Steering, Done }

    SpaceJoyControl? _held;
    Vector2 _pressAt;

    protected override void Play(InputState input)
    {
        if (level is null || level.spaceControl is null) return;
        var task = level.spaceControl;
        switch (Phase)
        {
            case Step.WaitForPlay:
                if (!GameState.IsStateStart) return;
                if (level.isGamePlay)
                {
                    Enter(Step.WaitForConsole); // someone else's tap started it
                    return;
                }
                Press(input, new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.55f));
                Enter(Step.Tapped);
                return;
            case Step.Tapped:
                Release(input);
                Enter(Step.WaitForConsole);
                return;
            case Step.WaitForConsole:
                if (task.isOpen) Enter(missOnPurpose ? Step.Done : Step.Steering);
                return;
            case Step.Steering:
                Steer(input, task);
                return;
            default:
                return;
        }
    }

    void Steer(InputState input, SpaceControl task)
    {
        if (task.IsJudged || task.targetTran is null)
        {
            LetGo(input);
            Enter(Step.Done);
            return;
        }
        var craft = task.Transform;
        var target = task.targetTran;
        var miss = target.LocalPosition - craft.LocalPosition;
        float secondsLeft = MathF.Max(0.4f, miss.X / MathF.Max(0.1f, task.forwardSpeed) - 0.6f);
        if (_held is not null)
        {
            var (heldError, heldSpeed) = AxisOf(_held, task, miss);
            if (MathF.Abs(heldError - heldSpeed * SpringBackSeconds) < 0.12f)
            {
                LetGo(input);
                return;
            }
            float wantedValue = Math.Clamp(-heldError / secondsLeft * 1.6f, -1f, 1f);
            float fullTilt = _held.ScreenPixelsForFullTilt;
            var goal = _held.curDirType == SpaceJoyControl.DirType.Horizontal
                ? _pressAt + new Vector2(wantedValue * fullTilt, 0f)
                : _pressAt - new Vector2(0f, wantedValue * fullTilt);
            MoveToward(input, goal, PointerSpeed);
            return;
        }

        var lever = MathF.Abs(miss.Z) >= MathF.Abs(miss.Y) ? task.spaceJoyControlH : task.spaceJoyControlV;
        if (lever is null) return;
        var (error, speed) = AxisOf(lever, task, miss);
        float residual = error - speed * SpringBackSeconds;
        if (MathF.Abs(residual) < 0.2f) return; // lined up on both axes: wait
        if (Camera.Main is not { } cam || lever.mode is null) return;
        _pressAt = ScreenPoint(cam, lever.mode.TransformPoint(new Vector3(0f, 0f, 0.4f)));
        Press(input, _pressAt);
        _held = lever;
    }

    /// <summary>
    /// The miss along the axis a lever steers (the horizontal one the forward axis, local z; the
    /// vertical one the up axis, local y) and the craft's speed along it (moveDir holds both).
    /// </summary>
    static (float Error, float Speed) AxisOf(SpaceJoyControl lever, SpaceControl task, Vector3 miss)
        => lever == task.spaceJoyControlH ? (miss.Z, task.moveDir.Y) : (miss.Y, task.moveDir.X);

    /// <summary>The lever in hand was let go by someone else; a lost first tap is made again if the console has not opened.</summary>
    protected override void OnFingerLost()
    {
        _held = null;
        if (Phase == Step.Tapped) Enter(Step.WaitForPlay);
    }

    void LetGo(InputState input)
    {
        if (_held is null) return;
        Release(input);
        _held = null;
    }
}
