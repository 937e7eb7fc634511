using System.Reflection;
using Weightless.Engine;

namespace Weightless.Game.Scenes;

/// <summary>Marks a static <c>void Build(World world)</c> method as a scene that <c>--scene NAME</c> opens.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Every scene the game can open, found once by their <see cref="SceneAttribute"/>.</summary>
public static class SceneCatalog
{
    /// <summary>The scene that plays the game.</summary>
    public const string Main = "main";

    static readonly Lazy<Dictionary<string, Action<World>>> s_scenes = new(Discover);

    public static IEnumerable<string> Names => s_scenes.Value.Keys.Order(StringComparer.Ordinal);

    public static bool TryGet(string name, out Action<World> build) => s_scenes.Value.TryGetValue(name, out build!);

    static Dictionary<string, Action<World>> Discover()
    {
        var scenes = new Dictionary<string, Action<World>>(StringComparer.OrdinalIgnoreCase);
        foreach (var type in typeof(SceneCatalog).Assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<SceneAttribute>();
                if (attr is null) continue;
                scenes[attr.Name] = m.CreateDelegate<Action<World>>();
            }
        }
        return scenes;
    }
}
