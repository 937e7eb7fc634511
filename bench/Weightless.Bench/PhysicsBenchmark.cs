using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Bench;

/// <summary>
/// Two hundred bodies (balls, crates and capsules) thrown about in a closed box, once under gravity and
/// once weightless as in the game. Each measured frame is one physics step: transforms to bodies,
/// simulation, poses back, contact callbacks. The first steps after the throw are timed while everything
/// bounces; then the scene is left to settle (bodies at rest go to sleep) and timed again, with the bytes
/// allocated per step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    const int BodyCount = 200;
    const float Step = 0.02f;
    const int BouncingSteps = 250;
    const int SettleSteps = 4000;
    const int MeasuredSteps = 2000;
    const double GoalMs = 1.0;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        // A throwaway run so that the timed ones see jitted, tiered-up code from their first step.
        RunScene(gravity: true, out _, out _);
        var (gravityBouncing, gravitySettled, gravityContacts) = Pick(true);
        var (weightlessBouncing, weightlessSettled, weightlessContacts) = Pick(false);
        report.AddFrames($"{BodyCount} bodies, gravity: first {BouncingSteps} steps", gravityBouncing);
        report.AddFrames($"{BodyCount} bodies, gravity: settled", gravitySettled);
        report.AddFrames($"{BodyCount} bodies, weightless: first {BouncingSteps} steps", weightlessBouncing);
        report.AddFrames($"{BodyCount} bodies, weightless: settled", weightlessSettled);

        var contacts = report.Table("contact starts while bouncing", "case", "contact starts");
        contacts.AddRow("gravity", gravityContacts.ToString(CultureInfo.InvariantCulture));
        contacts.AddRow("weightless", weightlessContacts.ToString(CultureInfo.InvariantCulture));

        bool fast = Math.Max(gravityBouncing.MedianMs, weightlessBouncing.MedianMs) < GoalMs;
        bool clean = gravitySettled.AllocatedBytes == 0 && weightlessSettled.AllocatedBytes == 0;
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"goal: median step under {GoalMs} ms while bouncing -> {(fast ? "met" : "MISSED")}; 0 bytes per settled step -> {(clean ? "met" : "MISSED")}"));
        report.Note("bytes while bouncing are the physics engine's contact pools growing to the scene's needs.");
    }

    static (FrameStats Bouncing, FrameStats Settled, int Contacts) Pick(bool gravity)
    {
        var settled = RunScene(gravity, out var bouncing, out int contacts);
        return (bouncing, settled, contacts);
    }

    static FrameStats RunScene(bool gravity, out FrameStats bouncing, out int contactStarts)
    {
        using var run = new HeadlessRunner(frameTime: Step);
        run.World.Log.Capture = false;
        run.World.Clock.FixedDeltaTime = Step;
        var counter = new ContactCounter();
        BuildBox(run.World, gravity, counter);
        var physics = run.World.GetSystem<PhysicsWorld>();
        run.Step(); // first-frame steps, and the first physics step

        bouncing = TimeSteps(physics, BouncingSteps);
        contactStarts = counter.Count;
        for (int i = 0; i < SettleSteps; i++) physics.PhysicsStep(Step);
        return FrameStats.Measure(0, MeasuredSteps, () => physics.PhysicsStep(Step));
    }

    // FrameStats.Measure warms up for half a second, by which time the bodies have settled; the bouncing
    // phase is timed from its first step instead.
    static FrameStats TimeSteps(PhysicsWorld physics, int steps)
    {
        var ms = new double[steps];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            physics.PhysicsStep(Step);
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return FrameStats.FromMilliseconds(ms, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }

    const string WallTag = "wall";
    const string PlayerTag = "Player";

    static void BuildBox(World world, bool gravity, ContactCounter counter)
    {
        Tags.Define(WallTag);
        Tags.Define(PlayerTag);
        const float half = 4f, thickness = 0.5f;
        void Wall(Vector3 position, Vector3 size)
        {
            var o = new SceneObject(world, "wall") { Tag = WallTag };
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = size;
        }
        float span = 2f * half + 2f * thickness;
        Wall(new Vector3(0, -half - thickness / 2, 0), new Vector3(span, thickness, span));
        Wall(new Vector3(0, half + thickness / 2, 0), new Vector3(span, thickness, span));
        Wall(new Vector3(-half - thickness / 2, 0, 0), new Vector3(thickness, span, span));
        Wall(new Vector3(half + thickness / 2, 0, 0), new Vector3(thickness, span, span));
        Wall(new Vector3(0, 0, -half - thickness / 2), new Vector3(span, span, thickness));
        Wall(new Vector3(0, 0, half + thickness / 2), new Vector3(span, span, thickness));

        var random = new Random(7);
        for (int i = 0; i < BodyCount; i++)
        {
            // A loose grid, 6 × 6 per layer, so that nothing starts overlapping.
            int x = i % 6, z = i / 6 % 6, y = i / 36;
            var o = new SceneObject(world, "body");
            o.Transform.Position = new Vector3(x * 1.2f - 3f, y * 1.2f - 3f, z * 1.2f - 3f);
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>().Radius = 0.4f; break;
                case 1: o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f); break;
                default:
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.25f;
                    capsule.Height = 0.9f;
                    break;
            }
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = gravity;
            rb.Velocity = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 8f;
            o.AddComponent<ContactCounting>().Counter = counter;
        }
    }

    sealed class ContactCounter
    {
        public int Count;
    }

    /// <summary>A contact handler like the game's: looks at the other's tag.</summary>
    sealed class ContactCounting : Behaviour, ICollisionEnterHandler
    {
        public ContactCounter? Counter;

        public void OnCollisionEnter(Collision collision)
        {
            if (!collision.CompareTag(PlayerTag)) Counter!.Count++;
        }
    }
}
