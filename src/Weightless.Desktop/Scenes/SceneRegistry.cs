using Weightless.Engine;
using Weightless.Game.Scenes;

namespace Weightless.Desktop.Scenes;

/// <summary>
/// Every scene <c>--scene NAME</c> opens, by name (any letter case): the game's scenes and the
/// desktop's renderer scenes, from their two tables. A name in both tables is a mistake that would
/// hide a scene, so it stops the start rather than open one of them.
/// </summary>
internal static class SceneRegistry
{
    static readonly Dictionary<string, Action<World>> s_byName = Index([.. GameScenes.All, .. DesktopScenes.All]);

    /// <summary>The scene names, in table order: the game's first.</summary>
    public static IEnumerable<string> Names => s_byName.Keys;

    public static bool TryGet(string name, out Action<World> build) => s_byName.TryGetValue(name, out build!);

    internal static Dictionary<string, Action<World>> Index(IEnumerable<SceneEntry> scenes)
    {
        var byName = new Dictionary<string, Action<World>>(StringComparer.OrdinalIgnoreCase);
        foreach (var scene in scenes)
            if (!byName.TryAdd(scene.Name, scene.Build))
                throw new InvalidOperationException($"two scenes are named \"{scene.Name}\"");
        return byName;
    }
}
