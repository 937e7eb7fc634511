using System.Diagnostics.CodeAnalysis;

namespace Weightless.Engine;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="Engine.SceneObject"/>. Fields of derived
/// classes are copied with their object when a template is copied, except those marked
/// <see cref="NotCopiedAttribute"/> (runtime handles, caches).
/// </summary>
// Template copies construct components of the runtime type and walk their fields: every component
// type keeps its constructors and fields through trimming and ahead-of-time compilation.
[DynamicallyAccessedMembers(TemplateCopier.ComponentMembers)]
public abstract class Component
{
    SceneObject? _owner;
    bool _destroyed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;
    public string Name => _owner?.Name ?? "";
    public string Tag => _owner?.Tag ?? Tags.Untagged;
    public World World => SceneObject.World;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => _destroyed || _owner is null || _owner.IsDestroyed;

    public bool CompareTag(string tag) => _owner is not null && _owner.Tag == tag;

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInParent<T>(includeInactive);

    internal void Attach(SceneObject owner) => _owner = owner;
    internal void MarkDestroyed() => _destroyed = true;
    internal bool DestroyedFlag => _destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
