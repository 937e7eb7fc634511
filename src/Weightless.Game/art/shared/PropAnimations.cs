using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// Clips for the props the levels animate: the two halves of the sleeping bag folding shut over
/// the sleeper and its zipper running up, and the pulsing scan of a sample marker. Each clip moves
/// the animator's own object; a controller with the clip as its only state plays it.
/// </summary>
public static class PropAnimations
{
    /// <summary>
    /// One half of the sleeping bag folding from open to shut about its own vertical hinge:
    /// the left half (<paramref name="side"/> -1) opens by turning to -<paramref name="openDegrees"/>,
    /// the right half to +<paramref name="openDegrees"/>.
    /// </summary>
    public static AnimationClip SleepingBagHalf(int side, float seconds = 3f, float openDegrees = 80f)
    {
        float s = side < 0 ? -1f : 1f;
        return new AnimationClip(side < 0 ? "BagLeftClose" : "BagRightClose", loop: false)
            .Euler("", (0f, new Vector3(0, s * openDegrees, 0)), (seconds * 0.15f, new Vector3(0, s * openDegrees * 0.9f, 0)), (seconds, Vector3.Zero));
    }

    /// <summary>The zipper sliding from <paramref name="from"/> to <paramref name="to"/> (local positions) as the bag closes.</summary>
    public static AnimationClip Zipper(Vector3 from, Vector3 to, float seconds = 3f)
        => new AnimationClip("ZipperClose", loop: false).Position("", (0f, from), (seconds * 0.3f, from), (seconds, to));

    /// <summary>A marker's scan: a ring that swells, fades back and turns, looping.</summary>
    public static AnimationClip ScanPulse(float seconds = 1.2f, float smallest = 0.6f, float largest = 1.3f)
        => new AnimationClip("ScanPulse", loop: true)
            .Scale("", (0f, new Vector3(smallest)), (seconds * 0.5f, new Vector3(largest)), (seconds, new Vector3(smallest)))
            .Euler("", (0f, Vector3.Zero), (seconds * 0.5f, new Vector3(0, 0, 90f)), (seconds, new Vector3(0, 0, 180f)));

    /// <summary>A controller whose one state plays <paramref name="clip"/> (its length is the state's length).</summary>
    public static AnimatorController SingleState(AnimationClip clip, string stateName = "Play")
    {
        var c = new AnimatorController(clip.Name);
        c.AddState(stateName, clip);
        return c;
    }
}
