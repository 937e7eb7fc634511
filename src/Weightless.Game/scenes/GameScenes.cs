using Weightless.Engine;

namespace Weightless.Game.Scenes;

/// <summary>A scene that <c>--scene NAME</c> opens: its name and the builder that fills the world with it.</summary>
public sealed record SceneEntry(string Name, Action<World> Build);

/// <summary>
/// The game's scenes, in one table: the game itself, each level of the chain (one scene per chain
/// line, named by its slug, so a new level gets its scene with its place in the chain), and the
/// showcases. The desktop adds its renderer scenes to these in the one registry it opens scenes from.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene that plays the game.</summary>
    public const string Main = "main";

    public static readonly IReadOnlyList<SceneEntry> All =
    [
        new(Main, MainScene.Build),
        .. LevelChain.Levels.Select(level => new SceneEntry(level.Slug, world => MainScene.BuildAt(world, level.Slug))),
        new("character", CharacterShowcase.Build),
        new("feeder", FeederShowcase.Build),
        new("posing", PosingShowcase.Build),
        new("joystick", JoystickShowcase.Build),
        new("samplebox", SampleBoxShowcase.Build),
    ];

    /// <summary>The game's scene called <paramref name="name"/>, or null.</summary>
    public static SceneEntry? Named(string name)
    {
        foreach (var scene in All)
            if (string.Equals(scene.Name, name, StringComparison.OrdinalIgnoreCase)) return scene;
        return null;
    }
}
