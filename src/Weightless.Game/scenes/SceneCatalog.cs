using Weightless.Engine;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Levels.Spacewalk;

namespace Weightless.Game.Scenes;

/// <summary>
/// Every scene the game can open with <c>--scene NAME</c>: the main scene, single levels and the
/// feature showcases. A table rather than a search of the assembly, so the build keeps exactly
/// these builders and opening one costs a dictionary look-up.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The scene that plays the game.</summary>
    public const string Main = "main";

    static readonly Dictionary<string, Action<World>> s_scenes = new(StringComparer.OrdinalIgnoreCase)
    {
        [Main] = MainScene.Build,
        ["feeding"] = FeedingLevel.BuildScene,
        ["sleepingbag"] = SleepingBagLevel.BuildScene,
        ["spacewalk"] = SpacewalkLevel.BuildScene,
        ["character"] = CharacterShowcase.Build,
        ["feeder"] = FeederShowcase.Build,
        ["joystick"] = JoystickShowcase.Build,
        ["posing"] = PosingShowcase.Build,
        ["samplebox"] = SampleBoxShowcase.Build,
    };

    public static IEnumerable<string> Names => s_scenes.Keys.Order(StringComparer.Ordinal);

    public static bool TryGet(string name, out Action<World> build) => s_scenes.TryGetValue(name, out build!);
}
