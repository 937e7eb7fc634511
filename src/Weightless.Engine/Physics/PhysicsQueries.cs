using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Weightless.Engine;

/// <summary>
/// Ray casts and sphere overlaps against the colliders in the simulation, triggers included. Transforms
/// moved since the last step are carried over first, so a query sees the scene as the scripts left it.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsWorld _physics;
    readonly DynamicTree.RayCastFilterPre _rayAccepts;
    readonly DynamicTree.RayCastFilterPost _rayHitAccepted;
    readonly List<IDynamicTreeProxy> _candidates = [];
    int _mask;

    internal PhysicsQueries(PhysicsWorld physics)
    {
        _physics = physics;
        _rayAccepts = RayAccepts;
        _rayHitAccepted = RayHitAccepted;
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/> (infinity for no limit). A collider the ray starts inside is not hit:
    /// the ray passes out through it and can meet what lies beyond.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var dir = MathEx.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        _physics.SyncTransforms();
        _mask = layerMask;
        var tree = _physics.Native.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // The unbounded overload allocates per call; the bounded one with the largest float does not.
        bool found = tree.RayCast(origin, dir, MathF.Min(maxDistance, float.MaxValue), _rayAccepts, _rayHitAccepted, out proxy, out normal, out lambda);
        if (!found || proxy is null || !_physics.TryGetCollider(proxy, out var collider)) return false;
        hit = new RaycastHit(collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
        => _physics.TryGetCollider(proxy, out var c) && Layers.InMask(c.SceneObject.Layer, _mask);

    // The tree reports a zero normal when the ray starts inside the shape.
    static bool RayHitAccepted(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Adds to <paramref name="results"/> (cleared first) every collider on a layer of <paramref name="layerMask"/>
    /// whose shape — not just its bounding box — overlaps the sphere, in registration order.
    /// </summary>
    internal int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return 0;
        _physics.SyncTransforms();
        var r = MathF.Max(radius, 1e-6f);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        _physics.Native.DynamicTree.Query(ref sink, in box);

        var sphere = SupportPrimitives.CreateSphere(r);
        JVector sphereCenter = center;
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!_physics.TryGetCollider(_candidates[i], out var c) || !Layers.InMask(c.SceneObject.Layer, layerMask)) continue;
            var shape = c.Shape!;
            JQuaternion orientation = c.Body!.Orientation;
            JVector position = c.Body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, sphereCenter, position)) results.Add(c);
        }
        // Sorting a list with a comparer object allocates a delegate per call; a cached one on the span does not.
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(s_registrationOrder);
        return results.Count;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    static readonly Comparison<Collider> s_registrationOrder = static (x, y) => x.Slot.CompareTo(y.Slot);
}
