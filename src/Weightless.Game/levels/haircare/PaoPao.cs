using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// The foam on her head: many small bubble effects, each on an object with a collider that the
/// props' sphere tests find. The shampoo starts them one by one where it is rubbed, the towel stops
/// them where it wipes, and the whole group can be switched on or off at once.
/// </summary>
public sealed class PaoPao : Behaviour
{
    /// <summary>The layer of the bubbles: the props' check rays pass through the foam to the head beneath.</summary>
    public static readonly int BubbleLayer = Layers.IgnoreRaycast;

    /// <summary>The mask a foam query needs: the default query mask leaves the bubbles' layer out.</summary>
    public static readonly int BubbleMask = 1 << Layers.IgnoreRaycast;

    [NotCopied] ParticleEffect[] popooParticleSystems = [];

    /// <summary>Number of bubbles.</summary>
    public int GetCount => popooParticleSystems.Length;

    public IReadOnlyList<ParticleEffect> Bubbles => popooParticleSystems;

    /// <summary>Whether a bubble is foaming. A stopped bubble's last particles may still be fading out.</summary>
    public static bool IsFoaming(ParticleEffect bubble) => bubble.IsEmitting;

    /// <summary>Number of bubbles foaming now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var b in popooParticleSystems)
                if (IsFoaming(b)) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        var effects = new List<ParticleEffect>();
        GetComponentsInChildren(effects);
        popooParticleSystems = [.. effects];
        foreach (var bubble in popooParticleSystems)
        {
            bubble.SceneObject.Layer = BubbleLayer;
            // Idle and empty until the shampoo raises it, whether or not its own creation step ran first.
            bubble.PlayOnAwake = false;
            bubble.Stop(withChildren: false, clear: true);
        }
    }

    public void PlayAll()
    {
        foreach (var bubble in popooParticleSystems)
            if (!IsFoaming(bubble)) bubble.Play(withChildren: false);
    }

    public void StopAll()
    {
        foreach (var bubble in popooParticleSystems)
            if (IsFoaming(bubble)) bubble.Stop(withChildren: false);
    }

    public void SetColliderEnable(bool isOpen)
    {
        var colliders = new List<Collider>();
        foreach (var bubble in popooParticleSystems)
        {
            bubble.SceneObject.GetComponents(colliders);
            foreach (var c in colliders) c.Enabled = isOpen;
        }
    }

    public void Hide() => SceneObject.SetActive(false);
}
