/*
 * Lets code start, end and query tweens from the transform or camera itself. Each call reaches
 * through the target's World to that world's tween service and hands over its arguments unchanged,
 * so a null target fails here at once. The start methods return the service's Tween handle, on
 * which ease, delay, loops and completion are then set.
 */
using System.Numerics;

namespace Weightless.Engine;

/// <summary>Tween shortcuts on transforms and cameras, using the tween service of the target's own world.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) => transform.World.Tweens.Move(transform, to, duration);
    public static Tween TweenMoveY(this Transform transform, float y, float duration) => transform.World.Tweens.MoveY(transform, y, duration);
    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) => transform.World.Tweens.LocalMove(transform, to, duration);
    public static Tween TweenLocalMoveY(this Transform transform, float y, float duration) => transform.World.Tweens.LocalMoveY(transform, y, duration);
    /// <summary>
    /// Rotations blend by Quaternion.Slerp, which takes the shorter way: a target 270 degrees away
    /// is reached by turning 90 degrees back, and a full turn shows no movement.
    /// </summary>
    public static Tween TweenRotate(this Transform transform, Quaternion to, float duration) => transform.World.Tweens.Rotate(transform, to, duration);
    public static Tween TweenLocalRotate(this Transform transform, Quaternion to, float duration) => transform.World.Tweens.LocalRotate(transform, to, duration);
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) => transform.World.Tweens.Scale(transform, to, duration);

    /// <summary>
    /// Vibrato is swings per second: duration times vibrato, rounded and held to 2..1000, gives the
    /// swings, so 0.5 s at 10 makes 5. With fadeOut their peaks scale by 0.8, 0.6, 0.4 and 0.2
    /// before the return to the origin.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => transform.World.Tweens.ShakePosition(transform, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Strength is in Euler degrees here, applied on top of the starting local rotation; snapping
    /// rounds each offset to whole degrees.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => transform.World.Tweens.ShakeRotation(transform, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween TweenFieldOfView(this Camera camera, float to, float duration) => camera.World.Tweens.FieldOfView(camera, to, duration);

    /// <summary>Ends every tween of this transform or camera; see <see cref="TweenService.Kill(object, bool)"/>.</summary>
    public static int KillTweens(this Component target, bool complete = false) => target.World.Tweens.Kill(target, complete);

    public static bool IsTweening(this Component target) => target.World.Tweens.IsTweening(target);
}
