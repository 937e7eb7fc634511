/*
 * Copies an object tree in two passes and then places the result. CloneTree first creates every
 * object and component and records each original with its copy in a map; only then does CopyFields
 * fill the fields, with Remap swapping references through that map. The order matters because a
 * field may point at something later in the tree. The copy stays detached meanwhile, so no
 * lifecycle step runs until Copy has set its parent, position and activation and hands it to the
 * Lifecycle.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Weightless.Engine;

/// <summary>
/// Deep copy of an object tree. Every component's fields are copied; references to objects,
/// transforms and components inside the copied tree (alone, in arrays, in lists, in delegates'
/// targets, or inside plain <see cref="DeepCopyAttribute"/> data classes) point at their copies;
/// assets and anything outside the tree stay shared. Fields marked
/// <see cref="NotCopiedAttribute"/> start at their defaults.
/// </summary>
internal static class TemplateCopier
{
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
        // Keys are compared by reference, so a class with its own Equals cannot make two distinct
        // originals share one copy.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(world, original, null, map, pairs);

        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            CopyFields(from, to, from.GetType(), map);
        }

        // Place the copy, still detached so nothing wakes up before it is in position.
        var originalWorldPos = original.Transform.Position;
        var originalWorldRot = original.Transform.Rotation;
        root.Detached = false;
        root.Transform.ReattachForCopy(parent);
        if (position.HasValue || rotation.HasValue)
        {
            // A part not given falls back to the original's world value: passing only a position
            // keeps the original's world rotation.
            root.Transform.Position = position ?? originalWorldPos;
            root.Transform.Rotation = rotation ?? originalWorldRot;
        }
        else if (worldPositionStays)
        {
            root.Transform.Position = originalWorldPos;
            root.Transform.Rotation = originalWorldRot;
        }

        // Set without propagation, so the single pass below decides activation. With false, no
        // Awake runs in the copy.
        if (active.HasValue) root.SetActiveSilently(active.Value);
        // Must come before the activation pass, which treats a detached object as inactive.
        ClearDetached(root);
        // Detached objects start with ActiveCache false, hence the false here. Awake and OnEnable
        // run inside this call, with fields and placement already final.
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

    static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Goes class by class because reflection does not return private fields of base classes.
        // It stops at Component, leaving what Attach has set. Per-instance state declared below
        // Component needs NotCopiedAttribute, or the copy takes it over.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A skipped field keeps the value the constructor gave it.
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    static void CopyFields(object from, object to, Type type, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(type))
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
        }

        var type = value.GetType();
        // Structs are copied as they are; references held inside them are not remapped.
        if (type.IsValueType) return value;
        // Matches List<T> itself only. Lists are not entered in the map, so two fields sharing one
        // list end up with a list each.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(Remap(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(DeepCopyAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (map.TryGetValue(value, out var already)) return already;
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            // Recorded before the fields are filled, so a cycle ends here and an instance
            // referenced twice is copied once.
            map[value] = copy;
            CopyPlainFields(value, copy, type, map);
            return copy;
        }
        return value; // shared
    }

    static void CopyPlainFields(object from, object to, Type type, Dictionary<object, object> map)
    {
        for (var x = type; x is not null && x != typeof(object); x = x.BaseType)
        {
            // No constructor has run on this object, so a marked field is given its type's default
            // explicitly.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(to, f.IsDefined(typeof(NotCopiedAttribute), false) ? DefaultOf(f.FieldType) : Remap(f.GetValue(from), map));
        }
    }

    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    static Array RemapArray(Array a, Dictionary<object, object> map)
    {
        var elementType = a.GetType().GetElementType()!;
        var copy = Array.CreateInstance(elementType, a.Length);
        // Value elements need no remapping and are copied in bulk; other elements go through Remap
        // one by one.
        if (elementType.IsValueType)
        {
            Array.Copy(a, copy, a.Length);
            return copy;
        }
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
