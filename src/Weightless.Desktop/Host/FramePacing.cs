namespace Weightless.Desktop.Host;

/// <summary>
/// Where in the frame loop a drawn frame is presented. Software OpenGL rasterises a frame on its
/// own threads once we hand it over, and presenting waits for them to finish; a frame that is late
/// anyway (uncapped, or past its frame rate's period) reads the input and runs the next update in
/// that wait, and presents after. A frame on time is presented at once and the loop rests out the
/// period before reading the input, as raylib's own end of frame does, so the update works from
/// input as fresh as it can be. The first frame is always presented at once: a player waits for it.
/// </summary>
internal static class FramePacing
{
    /// <summary>
    /// Whether the next update runs before this frame is presented, <paramref name="sinceFrameStart"/>
    /// seconds after its own update began, at <paramref name="targetFps"/> (0 or less: uncapped).
    /// </summary>
    public static bool UpdateBeforePresent(int targetFps, double sinceFrameStart, bool firstFrame)
        => !firstFrame && (targetFps <= 0 || sinceFrameStart >= 1.0 / targetFps);

    /// <summary>How long to rest after presenting a frame on time: the rest of its period.</summary>
    public static double RestSeconds(int targetFps, double sinceFrameStart)
        => targetFps <= 0 ? 0 : Math.Max(0, 1.0 / targetFps - sinceFrameStart);
}
