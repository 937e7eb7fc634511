using Weightless.Engine;
using Timer = Weightless.Engine.Timer;

namespace Weightless.Game.Levels;

/// <summary>
/// Delays that end with the level copy. A level script starts them on itself; when the player
/// retries or moves on, the copy is destroyed and whatever it had pending is dropped silently, so
/// no callback ever reaches into a destroyed level or reports a stale result. (Tweens end with the
/// object they move; one that moves something outside the level takes the script as its owner,
/// <see cref="Tween.SetOwner"/>.)
/// </summary>
public static class LevelTime
{
    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of game time, unless <paramref name="script"/> is destroyed first.</summary>
    public static Timer After(this Component script, float seconds, Action callback)
        => script.World.Timers.Register(seconds, callback, owner: script);
}
