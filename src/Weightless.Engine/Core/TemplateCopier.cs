using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Weightless.Engine;

/// <summary>
/// Deep copy of an object tree. Every component's fields are copied; references to objects,
/// transforms and components inside the copied tree (alone, in arrays, in lists, in delegates'
/// targets, or inside plain <see cref="IDeepCopy"/> data classes) point at their copies;
/// assets and anything outside the tree stay shared. Fields marked
/// <see cref="NotCopiedAttribute"/> start at their defaults.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>What every component type keeps through trimming: its constructor for the copy, its fields to fill.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | FieldMembers;

    /// <summary>What every deep-copied data class keeps: its fields (the copy is made without a constructor).</summary>
    internal const DynamicallyAccessedMemberTypes DeepCopyMembers =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | FieldMembers;

    const DynamicallyAccessedMemberTypes FieldMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Fields to copy per component type, so the reflection walk is not repeated for each copy.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    internal static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation, bool? active)
        => Copy(original, parent, worldPositionStays, position, rotation, active, out _);

    internal static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation, bool? active, out Dictionary<object, object> map)
    {
        var world = original.World;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(world, original, null, map, pairs);

        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            CopyFields(from, to, FieldsOf(from.GetType(), typeof(Component)), map);
        }

        // Place the copy, still detached so nothing wakes up before it is in position.
        var originalWorldPos = original.Transform.Position;
        var originalWorldRot = original.Transform.Rotation;
        root.Detached = false;
        root.Transform.ReattachForCopy(parent);
        if (position.HasValue || rotation.HasValue)
        {
            root.Transform.Position = position ?? originalWorldPos;
            root.Transform.Rotation = rotation ?? originalWorldRot;
        }
        else if (worldPositionStays)
        {
            root.Transform.Position = originalWorldPos;
            root.Transform.Rotation = originalWorldRot;
        }

        if (active.HasValue) root.SetActiveSilently(active.Value);
        ClearDetached(root);
        world.Lifecycle.OnHierarchyActivationMaybeChanged(root, false);
        return root;
    }

    static void ClearDetached(SceneObject o)
    {
        o.Detached = false;
        foreach (var c in o.Transform.Children) ClearDetached(c.SceneObject);
    }

    static SceneObject CloneTree(World world, SceneObject src, SceneObject? parentCopy, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(world, src.Name, detached: true);
        copy.CopyHeaderFrom(src);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.CopyPlacementFrom(src.Transform);
        // The root copy has no parent yet; Copy attaches it once all fields are filled.
        if (parentCopy is not null) copy.Transform.AttachChildForCopy(parentCopy.Transform);

        foreach (var c in src.Components)
        {
            // Destroyed components get no map entry, so a copied field that refers to one keeps
            // pointing at the original.
            if (c is Transform || c.DestroyedFlag) continue;
            // Through the constructor, so [NonSerialized] fields get their initial values.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = cc;
            pairs.Add((c, cc));
            copy.AttachComponentForCopy(cc);
        }
        foreach (var child in src.Transform.Children)
            CloneTree(world, child.SceneObject, copy, map, pairs);
        return copy;
    }

    /// <summary>Finds the component's copied fields now, so the first copy of a template holding it finds them known.</summary>
    internal static void Prepare(Component c)
    {
        if (c is not Transform) FieldsOf(c.GetType(), typeof(Component));
    }

    /// <summary>The copied fields of <paramref name="type"/> and its bases below <paramref name="stop"/>, found once per type.</summary>
    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(FieldMembers)] Type type, Type stop)
    {
        if (s_fields.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (Type? x = type; x is not null && x != stop; x = BaseOf(x))
        {
            foreach (var f in x.GetFields(DeclaredFields))
                if (!f.IsDefined(typeof(NotCopiedAttribute), false)) list.Add(f);
        }
        return s_fields.GetOrAdd(type, list.ToArray());
    }

    // Component and IDeepCopy hand their member annotation down to every type below them, so each
    // base class in the walk (a component, or a deep-copied class: checked where the walk starts)
    // keeps its own fields; the analysis carries only public members across a BaseType step.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every base in the walk derives from an annotated root; see above.")]
    [return: DynamicallyAccessedMembers(FieldMembers)]
    static Type? BaseOf([DynamicallyAccessedMembers(FieldMembers)] Type type) => type.BaseType;

    static void CopyFields(object from, object to, FieldInfo[] fields, Dictionary<object, object> map)
    {
        foreach (var f in fields)
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Type:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a:
                return RemapArray(a, map);
            case IDeepCopy data:
                return CopyData(data, map);
        }

        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = NewList(type, list.Count);
            foreach (var item in list) copy.Add(Remap(item, map));
            return copy;
        }
        return value; // shared
    }

    // The list's type is that of a live object, so the build holds it; the dependency below keeps
    // List<T>'s constructors for every T the build holds.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T> constructors are kept by the dependency above.")]
    static IList NewList(Type listType, int capacity) => (IList)Activator.CreateInstance(listType, capacity)!;

    static object CopyData(IDeepCopy data, Dictionary<object, object> map)
    {
        if (map.TryGetValue(data, out var already)) return already;
        var type = data.GetType();
        // Fields that are not copied keep the zero an uninitialised object starts with.
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        map[data] = copy;
        CopyFields(data, copy, DeepCopyFieldsOf(type), map);
        return copy;
    }

    static FieldInfo[] DeepCopyFieldsOf([DynamicallyAccessedMembers(FieldMembers)] Type type)
    {
        for (var x = type.BaseType; x is not null && x != typeof(object); x = x.BaseType)
        {
            if (!typeof(IDeepCopy).IsAssignableFrom(x))
                throw new InvalidOperationException($"{type.Name} is deep-copied, but its base class {x.Name} is not: mark it {nameof(IDeepCopy)} too.");
        }
        return FieldsOf(type, typeof(object));
    }

    static Array RemapArray(Array a, Dictionary<object, object> map)
    {
        var copy = (Array)a.Clone();
        if (a.GetType().GetElementType()!.IsValueType) return copy;
        for (int i = 0; i < a.Length; i++) copy.SetValue(Remap(a.GetValue(i), map), i);
        return copy;
    }

    /// <summary>
    /// Rebuilds the invocation list in order, rebinding each entry whose target has a copy. With
    /// one handler on a copied component and one outside the tree, the first moves to the copy and
    /// the second stays. Static methods have no target and are kept.
    /// </summary>
    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target is not null && map.TryGetValue(target, out var mapped))
                piece = Delegate.CreateDelegate(part.GetType(), mapped, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }
}
