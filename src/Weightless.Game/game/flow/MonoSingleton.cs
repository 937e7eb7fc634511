using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// Gives a scene component type one static <see cref="Instance"/>: the first such component on an
/// active object of the loaded scene, or, when there is none, one added to a new object "TempObj".
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : Behaviour, new()
{
    static T? _instance;
    static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            // A destroyed instance, or one left behind by a previous world, counts as absent.
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            lock (_lock)
            {
                _instance = World.Current.FindFirst<T>();
                if (_instance is null)
                {
                    var holder = new SceneObject("TempObj");
                    _instance = holder.AddComponent<T>();
                }
            }
            return _instance;
        }
    }

    /// <summary>
    /// The live instance, or the first one in the scene, without creating one: for teardown code,
    /// which must not leave a stray "TempObj" behind.
    /// </summary>
    public static T? Existing
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            lock (_lock) return _instance = World.Current.FindFirst<T>();
        }
    }

    /// <summary>Forgets the cached instance (tests start each case from a fresh process state).</summary>
    internal static void ResetInstance() => _instance = null;
}
