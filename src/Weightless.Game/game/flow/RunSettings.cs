using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// What the host chose for this run (the command line): held by the world, so every run, and every
/// test, starts from its own settings and nothing is left behind for the next one.
/// </summary>
public sealed class RunSettings(World world) : IWorldSystem
{
    public World World { get; } = world;

    /// <summary>Each level's built-in bot plays it (<c>--autoplay</c>); bots look when they start.</summary>
    public bool Autoplay { get; set; }

    /// <summary>
    /// Start with the game's sound switch off for this run only (<c>--mute</c>); the switch saved in
    /// the preferences is left as it is.
    /// </summary>
    public bool StartMuted { get; set; }

    /// <summary>The settings of <paramref name="world"/>'s run (all off until the host sets them).</summary>
    public static RunSettings Of(World world) => world.GetSystem<RunSettings>();
}
