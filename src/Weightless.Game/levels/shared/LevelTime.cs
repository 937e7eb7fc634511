using Weightless.Engine;
using Timer = Weightless.Engine.Timer;

namespace Weightless.Game.Levels;

/// <summary>
/// Delays and tweens that end with the level copy. A level script starts them on itself; when the
/// player retries or moves on, the copy is destroyed and whatever it had pending is dropped
/// silently, so no callback ever reaches into a destroyed level or reports a stale result.
/// </summary>
public static class LevelTime
{
    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of game time, unless <paramref name="script"/> is destroyed first.</summary>
    public static Timer After(this Component script, float seconds, Action callback)
        => script.World.Timers.Register(seconds, callback, owner: script);

    /// <summary>Ends <paramref name="tween"/> (without its completion) when <paramref name="script"/> is destroyed, whatever it moves.</summary>
    public static Tween EndWith(this Tween tween, Component script) => tween.SetOwner(script);
}
