namespace Weightless.Engine;

/// <summary>
/// The "let the game play itself" switch (<c>--autoplay</c>). Each level's built-in bot reads
/// <see cref="Enabled"/> and, when it is set, drives the level's input instead of the player.
/// </summary>
public static class Autoplay
{
    /// <summary>Set by the shell before the scene is built; bots check it when they start.</summary>
    public static bool Enabled { get; set; }
}
