namespace Weightless.Engine;

/// <summary>Process-wide audio choices made before the game starts (from the command line).</summary>
public static class AudioSettings
{
    /// <summary>
    /// Start with the game's sound switch off for this run only; the switch saved in the
    /// preferences is left as it is.
    /// </summary>
    public static bool StartMuted { get; set; }
}
