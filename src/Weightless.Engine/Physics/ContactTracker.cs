using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Weightless.Engine;

/// <summary>
/// Finds the contacts and trigger overlaps that started in a physics step and calls their handlers after
/// it, ordered by the colliders' registration so that runs repeat exactly. A pair is reported once when it
/// starts touching and again only after it has let go; a collider switched off drops out of its pairs.
/// A solid pair counts as let go after two steps without contact: a resting body that is woken or moved
/// loses its contacts for one step before they are found again, and that is not a new contact.
/// </summary>
internal sealed class ContactTracker
{
    readonly PhysicsWorld _physics;
    HashSet<long> _touching = [];
    HashSet<long> _touchingBefore = [];
    HashSet<long> _touchingTwoStepsAgo = [];
    HashSet<long> _overlapping = [];
    HashSet<long> _overlappingBefore = [];
    readonly List<ContactStart> _contactStarts = [];
    readonly List<ContactPoint> _points = [];
    readonly List<(Collider Trigger, Collider Other, long Key)> _triggerEntries = [];
    readonly List<Collider> _triggers = [];
    readonly List<IDynamicTreeProxy> _candidates = [];
    readonly Collision _collision = new();

    static readonly Action<ICollisionEnterHandler, Collision> s_collisionEnter = static (h, c) => h.OnCollisionEnter(c);
    static readonly Action<ITriggerEnterHandler, Collider> s_triggerEnter = static (h, c) => h.OnTriggerEnter(c);

    internal ContactTracker(PhysicsWorld physics) => _physics = physics;

    /// <summary>A contact start: collider A is on the first body of the physics pair, its normals point from A to B.</summary>
    readonly record struct ContactStart(Collider A, Collider B, long Key, int FirstPoint, int PointCount, Vector3 VelocityA, Vector3 VelocityB);

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void AddTrigger(Collider c) => _triggers.Add(c);
    internal void RemoveTrigger(Collider c) => _triggers.Remove(c);

    internal void CollectContactStarts()
    {
        (_touching, _touchingBefore, _touchingTwoStepsAgo) = (_touchingTwoStepsAgo, _touching, _touchingBefore);
        _touching.Clear();
        _contactStarts.Clear();
        _points.Clear();
        foreach (ref var data in _physics.Native.RawData.Contacts)
        {
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_physics.TryGetCollider(data.Key.Key1, out var first) || !_physics.TryGetCollider(data.Key.Key2, out var second)) continue;
            // Make A the collider on the pair's first body, whose offsets the contact points use.
            var (a, b) = first.Body!.Handle.Equals(data.Body1) ? (first, second) : (second, first);
            long key = PairKey(a.Sequence, b.Sequence);
            if (!_touching.Add(key) || _touchingBefore.Contains(key) || _touchingTwoStepsAgo.Contains(key)) continue;

            int firstPoint = _points.Count;
            JVector origin = data.Body1.Data.Position;
            AddPoint(ref data.Contact0, data.UsageMask & ContactData.MaskContact0, origin);
            AddPoint(ref data.Contact1, data.UsageMask & ContactData.MaskContact1, origin);
            AddPoint(ref data.Contact2, data.UsageMask & ContactData.MaskContact2, origin);
            AddPoint(ref data.Contact3, data.UsageMask & ContactData.MaskContact3, origin);
            _contactStarts.Add(new ContactStart(a, b, key, firstPoint, _points.Count - firstPoint, VelocityOf(a), VelocityOf(b)));
        }
    }

    void AddPoint(ref ContactData.Contact contact, uint used, JVector origin)
    {
        if (used == 0) return;
        // The solver pushes the second body along the normal: it points from the first body to the second.
        Vector3 point = origin + contact.RelativePosition1;
        _points.Add(new ContactPoint(point, -(Vector3)contact.Normal));
    }

    static Vector3 VelocityOf(Collider c) => c.Owner?.StepStartVelocity ?? Vector3.Zero;

    internal void CollectTriggerEntries()
    {
        (_overlapping, _overlappingBefore) = (_overlappingBefore, _overlapping);
        _overlapping.Clear();
        _triggerEntries.Clear();
        var tree = _physics.Native.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var box = trigger.Shape!.WorldBoundingBox;
            _candidates.Clear();
            var sink = new ListSink(_candidates);
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (!_physics.TryGetCollider(_candidates[k], out var other) || other == trigger || other.Body == trigger.Body) continue;
                // As with walls meeting walls, two static colliders never report each other.
                if (trigger.Owner is null && other.Owner is null) continue;
                if (!ShapesOverlap(trigger, other)) continue;
                long key = PairKey(trigger.Sequence, other.Sequence);
                if (_overlapping.Add(key) && !_overlappingBefore.Contains(key)) _triggerEntries.Add((trigger, other, key));
            }
        }
    }

    static bool ShapesOverlap(Collider a, Collider b)
    {
        var shapeA = a.Shape!;
        var shapeB = b.Shape!;
        JQuaternion orientationA = a.Body!.Orientation, orientationB = b.Body!.Orientation;
        JVector positionA = a.Body.Position, positionB = b.Body.Position;
        return NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB);
    }

    internal void Deliver()
    {
        // Sorting with a comparer object allocates a delegate per call; cached delegates on spans do not.
        if (_contactStarts.Count > 1) CollectionsMarshal.AsSpan(_contactStarts).Sort(s_contactOrder);
        var points = CollectionsMarshal.AsSpan(_points);
        for (int i = 0; i < _contactStarts.Count; i++)
        {
            var start = _contactStarts[i];
            var span = points.Slice(start.FirstPoint, start.PointCount);
            // Within a pair, the collider registered first hears first.
            bool aFirst = start.A.Sequence < start.B.Sequence;
            for (int side = 0; side < 2; side++)
            {
                if (!BothLive(start.A, start.B)) break;
                if ((side == 0) == aFirst)
                {
                    _collision.Set(start.B, start.VelocityB - start.VelocityA, span, flipNormals: false);
                    ColliderHandlers.Send(start.A, _collision, s_collisionEnter, "OnCollisionEnter");
                }
                else
                {
                    _collision.Set(start.A, start.VelocityA - start.VelocityB, span, flipNormals: true);
                    ColliderHandlers.Send(start.B, _collision, s_collisionEnter, "OnCollisionEnter");
                }
            }
        }
        _contactStarts.Clear();

        if (_triggerEntries.Count > 1) CollectionsMarshal.AsSpan(_triggerEntries).Sort(s_triggerOrder);
        for (int i = 0; i < _triggerEntries.Count; i++)
        {
            var (trigger, other, _) = _triggerEntries[i];
            if (!BothLive(trigger, other)) continue;
            ColliderHandlers.Send(trigger, other, s_triggerEnter, "OnTriggerEnter");
            if (!BothLive(trigger, other)) continue;
            ColliderHandlers.Send(other, trigger, s_triggerEnter, "OnTriggerEnter");
        }
        _triggerEntries.Clear();
    }

    // A handler may switch off either collider; later callbacks of that pair are then dropped.
    static bool BothLive(Collider a, Collider b) => a.Shape is not null && b.Shape is not null;

    struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    static readonly Comparison<ContactStart> s_contactOrder = static (x, y) => x.Key.CompareTo(y.Key);
    static readonly Comparison<(Collider Trigger, Collider Other, long Key)> s_triggerOrder = static (x, y) => x.Key.CompareTo(y.Key);
}
