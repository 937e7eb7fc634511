using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an activation switch, a <see cref="Engine.Transform"/>
/// and any number of components.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = [];
    string _tag = Tags.Untagged;
    int _layer;
    bool _activeSelf = true;
    bool _destroyed;
    internal bool ActiveCache; // active in hierarchy, as last propagated
    internal bool PendingDestroy;
    internal bool KeptAcrossLoads;
    internal bool Detached; // being built by a template copy, not yet placed in the scene

    /// <summary>Creates an active object at the root of the current world.</summary>
    public SceneObject(string name = "New Object") : this(World.Current, name, detached: false) { }

    public SceneObject(World world, string name) : this(world, name, detached: false) { }

    internal SceneObject(World world, string name, bool detached)
    {
        World = world;
        Name = name;
        Detached = detached;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!detached)
        {
            world.AddRoot(this);
            ActiveCache = true;
        }
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (!Tags.IsDefined(value)) World.Log.Warning($"Tag \"{value}\" is not defined (on {Name})");
            _tag = value;
        }
    }

    /// <summary>Layer index 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy => ActiveCache && !_destroyed;

    public bool IsDestroyed => _destroyed;

    /// <summary>
    /// This object and everything below it go on while the world is paused (<see cref="World.Pause"/>):
    /// the pause menu, the developer's capture tools. Everything else stands still.
    /// </summary>
    public bool RunsWhilePaused { get; set; }

    /// <summary>Whether this object or one above it runs while the world is paused.</summary>
    public bool RunsWhilePausedInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.RunsWhilePaused) return true;
            return false;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_destroyed)
        {
            World.Log.Warning($"SetActive({value}) on destroyed object {Name} ignored");
            return;
        }
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        World.Lifecycle.OnHierarchyActivationMaybeChanged(this, was);
    }

    internal bool ParentChainActive()
    {
        if (Detached) return false;
        for (var p = Transform.Parent; p is not null; p = p.Parent)
            if (!p.SceneObject._activeSelf || p.SceneObject.Detached) return false;
        return true;
    }

    internal bool ComputeActiveInHierarchy() => !_destroyed && _activeSelf && ParentChainActive();

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (_destroyed)
        {
            World.Log.Warning($"AddComponent({component.GetType().Name}) on destroyed object {Name} ignored");
            component.MarkDestroyed();
            return component;
        }
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b && ActiveInHierarchy) World.Lifecycle.Activate(b);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) results.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void MarkDestroyedNow() => _destroyed = true;

    // Template copies are assembled detached, without any lifecycle step, then placed.
    internal void CopyHeaderFrom(SceneObject src)
    {
        _tag = src._tag;
        _layer = src._layer;
        _activeSelf = src._activeSelf;
    }

    internal void AttachComponentForCopy(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public override string ToString() => Name;

    // Scene-wide shortcuts on the current world.

    /// <summary>The active object with this name or path ("Canvas/Button"), or null.</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    /// <summary>The first <typeparamref name="T"/> on an active object, in hierarchy order, or null.</summary>
    public static T? FindFirst<T>() where T : class => World.Current.FindFirst<T>();

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.World.Lifecycle.Destroy(obj);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null) return;
        if (component is Transform)
        {
            Destroy(component.SceneObject);
            return;
        }
        if (!component.IsDestroyed) component.World.Lifecycle.Destroy(component);
    }

    /// <summary>Keeps a root object when another scene is loaded.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => obj.Transform.Root.SceneObject.KeptAcrossLoads = true;

    /// <summary>Copies a template tree. The copy keeps the template's own activation unless <paramref name="active"/> says otherwise.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false, bool? active = null)
        => TemplateCopier.Copy(original, parent, worldPositionStays, null, null, active);

    /// <summary>Copies a template tree and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null, bool? active = null)
        => TemplateCopier.Copy(original, parent, false, position, rotation, active);

    /// <summary>Copies the object tree of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = TemplateCopier.Copy(original.SceneObject, parent, worldPositionStays, null, null, null, out var map);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        TemplateCopier.Copy(original.SceneObject, parent, false, position, rotation, null, out var map);
        return (T)map[original];
    }
}

/// <summary>Null-safe liveness checks for references that may point at destroyed objects.</summary>
public static class SceneObjectExtensions
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
}
