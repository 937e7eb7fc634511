/*
 * Keeps each behaviour's state flags in step with its object's activity and its own enabled
 * switch, and calls the overridable steps at the matching moments. Activation runs Awake once,
 * then OnEnable, and queues the behaviour; RunStarts drains that queue, and only then does the
 * behaviour join the update lists for the steps its type overrides. Deactivation leaves the lists
 * before OnDisable runs. Destroy requests only collect until FlushDestroys carries them out.
 * Callbacks may re-enter this code at almost any point, so flags are set before the callback they
 * belong to, and state is checked again after it.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Weightless.Engine;

/// <summary>
/// Drives the lifecycle steps of every behaviour in a world: creation on first activation,
/// enable/disable, the queue of first-frame steps, the update lists and deferred destruction.
/// </summary>
internal sealed class Lifecycle(World world)
{
    /// <summary>What every behaviour type keeps for <see cref="OverridesOf"/> to find its per-frame steps.</summary>
    internal const DynamicallyAccessedMemberTypes BehaviourMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [Flags]
    enum Overrides { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    /// <summary>
    /// Shared by all worlds, hence the concurrent dictionary; the flags depend on the type alone.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Overrides> s_overrides = new();

    readonly List<Behaviour> _startQueue = [];
    readonly List<Behaviour> _startBatch = [];
    /// <summary>
    /// The delegate returns a reference to the slot field on the behaviour, so one list class
    /// serves three lists, each with its own field to write.
    /// </summary>
    readonly UpdateList _update = new(static b => ref b.UpdateSlot);
    readonly UpdateList _lateUpdate = new(static b => ref b.LateUpdateSlot);
    readonly UpdateList _fixedUpdate = new(static b => ref b.FixedUpdateSlot);
    readonly List<SceneObject> _destroyObjects = [];
    readonly List<Component> _destroyComponents = [];
    readonly List<Behaviour> _scratch = [];
    /// <summary>
    /// A pool rather than one list, because a callback inside Propagate can change activation and
    /// start a nested Propagate, which must not touch the list being walked.
    /// </summary>
    readonly Stack<List<SceneObject>> _changedPool = new();

    /// <summary>
    /// Includes holes left by removals until the next compaction.
    /// </summary>
    internal int UpdateCount => _update.Count;

    static Overrides OverridesOf([DynamicallyAccessedMembers(BehaviourMembers)] Type type)
    {
        if (s_overrides.TryGetValue(type, out var known)) return known;
        var flags = Overrides.None;
        if (Declares(type, "Update")) flags |= Overrides.Update;
        if (Declares(type, "LateUpdate")) flags |= Overrides.LateUpdate;
        if (Declares(type, "FixedUpdate")) flags |= Overrides.FixedUpdate;
        // Two threads may both work out the flags for a type; they reach the same value, so it
        // does not matter which is kept.
        return s_overrides.GetOrAdd(type, flags);
    }

    /// <summary>Looks up the behaviour type's per-frame steps now, so its first activation finds them known.</summary>
    internal static void Prepare(Behaviour b) => OverridesOf(b.GetType());

    static bool Declares([DynamicallyAccessedMembers(BehaviourMembers)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // True only for a real override. A class that hides the step with its own "new void
        // Update()" has itself as the base definition, so the method is not counted, and an
        // untouched step is still declared by Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The behaviour's object is (now) active in the scene: create it if new, then enable it.</summary>
    internal void Activate(Behaviour b)
    {
        if (b.DestroyedFlag) return;
        if (!b.Awoken)
        {
            // Set before the call, so neither an exception nor a nested activation can run Awake
            // twice.
            b.Awoken = true;
            Call(b, "Awake", static x => x.InvokeAwake());
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        // Awake may already have changed Enabled: switching it on went through GoLive, which now
        // returns at once, and switching it off is honoured here.
        if (b.Enabled) GoLive(b);
    }

    void GoLive(Behaviour b)
    {
        if (b.Live) return;
        b.Live = true;
        Call(b, "OnEnable", static x => x.InvokeOnEnable());
        if (!b.Live) return; // disabled from inside OnEnable
        if (!b.Started)
        {
            // A behaviour disabled and enabled again before its Start is still in the queue from
            // the first time; the flag keeps it from being added twice.
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            // Start has already run, so it rejoins the update lists directly, at their end.
            Register(b);
        }
    }

    void GoDormant(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        Unregister(b);
        Call(b, "OnDisable", static x => x.InvokeOnDisable());
    }

    void Register(Behaviour b)
    {
        var o = OverridesOf(b.GetType());
        if ((o & Overrides.Update) != 0) _update.Add(b);
        if ((o & Overrides.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((o & Overrides.FixedUpdate) != 0) _fixedUpdate.Add(b);
    }

    void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        // Before Awake the new value is merely stored; Activate reads it when the object first
        // becomes active.
        if (!b.SceneObject.ActiveInHierarchy || !b.Awoken) return;
        if (b.Enabled) GoLive(b);
        else GoDormant(b);
    }

    /// <summary>Re-evaluates activation below <paramref name="obj"/> after its switch or its parent changed.</summary>
    internal void OnHierarchyActivationMaybeChanged(SceneObject obj, bool wasActive)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now == wasActive && obj.ActiveCache == now) return;
        Propagate(obj, now);
    }

    // Flags first for the whole subtree, callbacks after: a creation step that looks at its
    // children already sees them active.
    void Propagate(SceneObject obj, bool parentChainActive)
    {
        var changed = _changedPool.Count > 0 ? _changedPool.Pop() : new List<SceneObject>();
        MarkActivation(obj, parentChainActive, changed);
        foreach (var o in changed)
        {
            var comps = o.Components;
            // Reads the flag as it is now, not as it was when marked, since an earlier callback
            // may have flipped it back. GoLive and GoDormant ignore repeats.
            if (o.ActiveCache)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!o.ActiveInHierarchy) break; // deactivated again from inside a callback
                    if (comps[i] is Behaviour b) Activate(b);
                }
            }
            else
            {
                world.Routines.StopAllOn(o);
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Behaviour b) GoDormant(b);
            }
        }
        changed.Clear();
        _changedPool.Push(changed);
    }

    static void MarkActivation(SceneObject obj, bool parentChainActive, List<SceneObject> changed)
    {
        bool now = parentChainActive && obj.ActiveSelf && !obj.IsDestroyed && !obj.Detached;
        if (now != obj.ActiveCache)
        {
            obj.ActiveCache = now;
            // Parents are added before their children, so callbacks run from the top of the
            // subtree down.
            changed.Add(obj);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            MarkActivation(children[i].SceneObject, now, changed);
    }

    /// <summary>First-frame steps of every behaviour that went live since the last call, in that order.</summary>
    internal void RunStarts()
    {
        // Behaviours that go live inside a Start land in the emptied queue and are handled by
        // another round of this same call.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared even when the entry is skipped below, so a behaviour that is disabled
                // now can queue again when it is next enabled.
                b.StartQueued = false;
                if (b.Started || !b.Live || b.IsDestroyed) continue;
                b.Started = true;
                Call(b, "Start", static x => x.InvokeStart());
                // If Start switched the behaviour off and on, GoLive has registered it already;
                // adding it again does nothing.
                if (b.Live && !b.IsDestroyed) Register(b);
            }
        }
    }

    internal void RunFixedUpdates() => Run(_fixedUpdate, "FixedUpdate", static x => x.InvokeFixedUpdate());
    internal void RunUpdates() => Run(_update, "Update", static x => x.InvokeUpdate());
    internal void RunLateUpdates() => Run(_lateUpdate, "LateUpdate", static x => x.InvokeLateUpdate());

    void Run(UpdateList list, string phase, Action<Behaviour> step)
    {
        int count = list.Count; // behaviours registered during the loop wait for the next frame
        // Growth during the loop gives the list a new array, and later removals no longer show in
        // this one. The Live check still skips those behaviours.
        var items = list.Items;
        bool frozen = world.IsFrozen;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null || !b.Live) continue;
            if (frozen && !b.SceneObject.RunsWhilePausedInHierarchy) continue;
            Call(b, phase, step);
        }
        // Compaction waits until the loop is over, because moving entries earlier would shift
        // unvisited ones past the index.
        list.Compact();
    }

    /// <summary>
    /// A throwing step is logged and goes no further, so the remaining behaviours still get theirs.
    /// </summary>
    void Call(Behaviour b, string phase, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception ex)
        {
            world.Log.Exception(ex, b, phase);
        }
    }

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _destroyObjects.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (_destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        // Destroy steps may ask for more destroys; loop until none are left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // Components go first: one destroyed along with its object gets its own OnDisable and
            // OnDestroy here, and is gone when the object's turn comes.
            if (_destroyComponents.Count > 0)
            {
                // Works on a copy, as the callbacks may add new requests to the list.
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        // Already true for a child whose parent was destroyed earlier in the same batch.
        if (obj.IsDestroyed) return;
        // Disable the whole subtree first (disable steps), then run the destroy steps.
        if (obj.ActiveCache) Propagate(obj, false);
        DestroySubtree(obj);
        var t = obj.Transform;
        if (t.Parent is null) world.RemoveRoot(obj);
        else t.DetachFromParentForDestroy();
    }

    void DestroySubtree(SceneObject obj)
    {
        obj.MarkDestroyedNow();
        world.Routines.StopAllOn(obj);
        _scratch.Clear();
        foreach (var c in obj.Components)
        {
            // Behaviours that never had Awake get no OnDestroy either.
            if (c is Behaviour b && b.Awoken && !c.DestroyedFlag) _scratch.Add(b);
        }
        var toNotify = _scratch.ToArray();
        // Every component is marked before the first OnDestroy, so each callback sees its siblings
        // as destroyed too.
        foreach (var c in obj.Components) c.MarkDestroyed();
        foreach (var b in toNotify)
        {
            Unregister(b);
            b.Live = false;
            Call(b, "OnDestroy", static x => x.InvokeOnDestroy());
        }
        foreach (var child in obj.Transform.Children) DestroySubtree(child.SceneObject);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.DestroyedFlag || c.SceneObject.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Comes before the mark, so OnDisable still sees the component as not destroyed.
            GoDormant(b);
            c.MarkDestroyed();
            if (b.Awoken) Call(b, "OnDestroy", static x => x.InvokeOnDestroy());
            world.Routines.StopAll(b);
        }
        else
        {
            c.MarkDestroyed();
        }
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>An ordered list of behaviours with stable slots; removal leaves a hole until compaction.</summary>
    sealed class UpdateList(UpdateList.SlotOf slotOf)
    {
        internal delegate ref int SlotOf(Behaviour b);

        Behaviour?[] _items = new Behaviour?[64];
        /// <summary>
        /// Slots in use, holes included; it is also the next slot to hand out.
        /// </summary>
        int _count;
        int _holes;

        internal int Count => _count;
        internal Behaviour?[] Items => _items;

        internal void Add(Behaviour b)
        {
            ref int slot = ref slotOf(b);
            // A slot of -1 means the behaviour is not in this list.
            if (slot >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = b;
        }

        internal void Remove(Behaviour b)
        {
            ref int slot = ref slotOf(b);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        internal void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            // Closes the gaps while keeping order: A, hole, C, D becomes A, C, D with slots 0, 1,
            // 2 and a count of 3, and the leftover fourth entry is cleared.
            for (int r = 0; r < _count; r++)
            {
                var b = _items[r];
                if (b is null) continue;
                _items[w] = b;
                slotOf(b) = w;
                w++;
            }
            for (int i = w; i < _count; i++) _items[i] = null;
            _count = w;
            _holes = 0;
        }
    }
}
