using Weightless.Engine;

namespace Weightless.Game;

/// <summary>
/// A sound player: its object survives scene changes, it plays through the audio source on the same
/// object, and the first player of each kind becomes that kind's static <see cref="Instance"/>.
/// </summary>
public abstract class SoundManagerBase<T> : Behaviour where T : SoundManagerBase<T>
{
    protected AudioType type;

    /// <summary>The audio source on the same object (added when the object has none).</summary>
    public AudioSource audiosource = null!;

    /// <summary>The first live player of this kind.</summary>
    public static T? Instance { get; set; }

    /// <summary>Which kind of player this is (read-only view of <see cref="type"/>).</summary>
    public AudioType Kind => type;

    protected override void Awake()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        audiosource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        // A second player is left alone; it just does not become the instance.
        if (!Instance.IsAlive()) Instance = (T)this;
    }
}
