using System.Collections;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>One pool definition: <see cref="size"/> copies of <see cref="template"/> under a tag.</summary>
public sealed class Pool : IDeepCopy
{
    public string tag = "";
    public SceneObject? template;
    public int size;
}

/// <summary>
/// Pre-made, inactive copies of effect objects, handed out in rotation per tag. Copies are never
/// destroyed and pools never grow; an exhausted pool hands out nothing.
/// </summary>
public sealed class PoolMananger : Behaviour
{
    public static PoolMananger? instance;

    public Transform? parent;
    public List<Pool> pools = [];
    public Dictionary<string, Queue<SceneObject>> poolDictionary = [];

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        InstantiatePool();
    }

    public void InstantiatePool()
    {
        poolDictionary = new Dictionary<string, Queue<SceneObject>>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            // A repeated tag would shadow the first pool; skip it and keep building the rest.
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Log.Warning("Pool with tag " + pool.tag + " is defined twice; the second definition is ignored");
                continue;
            }
            var queue = new Queue<SceneObject>(Math.Max(0, pool.size));
            if (pool.template is null)
            {
                // Kept as an empty pool, so spawns under the tag quietly hand out nothing.
                if (pool.size > 0) Log.Warning("Pool with tag " + pool.tag + " has no template; it stays empty");
            }
            else
            {
                for (int i = 0; i < pool.size; i++)
                {
                    var copy = SceneObject.Instantiate(pool.template, parent, worldPositionStays: false);
                    copy.SetActive(false);
                    queue.Enqueue(copy);
                }
            }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    /// <summary>The next inactive copy of the pool, activated and placed; null for an unknown tag or an exhausted pool.</summary>
    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " doesn't exist!");
            return null;
        }
        SceneObject? found = null;
        for (int n = queue.Count; n > 0; n--)
        {
            var copy = queue.Dequeue();
            queue.Enqueue(copy);
            if (!copy.ActiveSelf && !copy.IsDestroyed)
            {
                found = copy;
                break;
            }
        }
        if (found is null) return null;
        found.SetActive(true);
        found.Transform.Position = position;
        found.Transform.Rotation = rotation;
        return found;
    }

    /// <summary>Deactivates every active copy of the pool; the hand-out order stays as it was.</summary>
    public void DespawnToPool(string tag)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " doesn't exist!");
            return;
        }
        for (int n = queue.Count; n > 0; n--)
        {
            var copy = queue.Dequeue();
            queue.Enqueue(copy);
            if (copy.ActiveSelf && !copy.IsDestroyed) copy.SetActive(false);
        }
    }

    /// <summary>Deactivates <paramref name="g"/> after <paramref name="delayTime"/> seconds of game time.</summary>
    public void DelayDespawn(SceneObject g, float delayTime) => StartRoutine(DespawnLater(g, delayTime));

    static IEnumerator DespawnLater(SceneObject g, float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        if (g.IsAlive()) g.SetActive(false);
    }
}
