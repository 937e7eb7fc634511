/*
 * Builds the world the physics tests run in and the objects they put there. The constructor gives
 * the runner's frame and the clock's fixed step the same length, so Steps(n) moves the simulation
 * n steps. The object helpers are static and take no world, so tests construct the fixture first
 * and dispose it at the end. Listener records callbacks for the assertions.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

/// <summary>A headless world whose frames are exactly one physics step long, with helpers to place bodies.</summary>
sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// In seconds: 50 steps make one second, and a body at 5 m/s moves 0.1 per step.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Runner = new HeadlessRunner(frameTime: Step);
        Runner.World.Clock.FixedDeltaTime = Step;
    }

    public HeadlessRunner Runner { get; }
    public World World => Runner.World;
    public PhysicsWorld Physics => World.GetSystem<PhysicsWorld>();

    public void Steps(int count) => Runner.Step(count);

    /// <summary>
    /// Adds no Rigidbody, so the box is static until a test gives it one.
    /// </summary>
    public static SceneObject Wall(string name, Vector3 position, Vector3 size, string tag = Tags.Untagged, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true, float mass = 1f, string tag = Tags.Untagged)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Gravity is off by default here but on in Ball, and the mass keeps the component's own
    /// default.
    /// </summary>
    public static Rigidbody Crate(string name, Vector3 position, Vector3 size, bool gravity = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Writes every contact, trigger and pointer callback it gets into a shared journal.</summary>
sealed class Listener : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler, IColliderPointerDownHandler, IColliderPointerDragHandler, IColliderPointerUpHandler
{
    /// <summary>
    /// Each listener starts with its own list; a test may assign one list to several listeners to
    /// see their common order.
    /// </summary>
    public List<string> Journal = [];
    public List<(string Other, string Tag, Vector3 RelativeVelocity, ContactPoint[] Contacts)> Collisions = [];
    public List<Collider> Triggers = [];

    public void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Name}.collide:{collision.SceneObject.Name}");
        // ToArray copies the contacts, so the record does not depend on the collision after the
        // callback returns.
        Collisions.Add((collision.SceneObject.Name, collision.Tag, collision.RelativeVelocity, collision.Contacts.ToArray()));
    }

    public void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Name}.trigger:{other.Name}");
        Triggers.Add(other);
    }

    public void OnColliderPointerDown() => Journal.Add($"{Name}.down");
    public void OnColliderPointerDrag() => Journal.Add($"{Name}.drag");
    public void OnColliderPointerUp() => Journal.Add($"{Name}.up");
}
