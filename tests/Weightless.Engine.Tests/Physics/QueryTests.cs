/*
 * Checks what raycasts and sphere overlaps find, through the static Engine.Physics calls. These
 * take no world, so a PhysicsFixture must be alive while they run. Many tests query without
 * stepping, which requires that placing, turning, disabling or relayering a collider shows in the
 * very next query. Two tests count the bytes allocated on the current thread and therefore warm
 * the queries up before measuring. The second class repeats the ray test on a child collider that
 * moves inside its body.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastPicksTheNearestHitWithPointNormalAndDistance()
    {
        using var f = new PhysicsFixture();
        // Created before the nearer wall, so returning the first collider made instead of the
        // closest one would fail.
        PhysicsFixture.Wall("far", new Vector3(0, 0, 10), Vector3.One);
        PhysicsFixture.Wall("near", new Vector3(0, 0, 5), Vector3.One);
        PhysicsFixture.Ball("ball", new Vector3(0, 0, 7), gravity: false);

        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out var hit));

        Assert.Equal("near", hit.SceneObject.Name);
        // The near box's front face is at z = 5 - 0.5 = 4.5, and the ray starts at z = -1. The
        // normal points back at the ray's origin.
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(false)] // turned where it stands
    [InlineData(true)] // turned and moved at once
    public void A_collider_without_a_body_is_found_where_its_transform_turned_and_moved_it(bool moved)
    {
        using var f = new PhysicsFixture();
        var bar = PhysicsFixture.Wall("bar", new Vector3(0, 0, 5), new Vector3(4f, 0.2f, 0.2f));
        // Lets the world take in the old pose first, so the queries below would fail if they still
        // used it.
        f.Steps(1);
        // The bar reaches 2 along its length but only 0.1 across, so a point 1.5 out is on it in
        // one direction only.
        var across = new Vector3(1.5f, 0, 0); // on the bar lying along x
        var along = new Vector3(0, 1.5f, 0); // on the bar standing along y

        // A quarter turn about z carries the bar's x axis onto y.
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var shift = moved ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
        bar.Transform.Position += shift;

        // No step has run since the change, so the query itself must see the new pose. In the
        // moved case the bar covers x from 0.4 to 0.6, and a query that took only the rotation
        // would miss it.
        Assert.False(Engine.Physics.Raycast(across + shift, Vector3.UnitZ, out _, 20f));
        Assert.True(Engine.Physics.Raycast(along + shift, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("bar", hit.SceneObject.Name);
        f.Steps(1); // and the step after sees it there too
        Assert.True(Engine.Physics.Raycast(along + shift, Vector3.UnitZ, out _, 20f));
        Assert.False(Engine.Physics.Raycast(across + shift, Vector3.UnitZ, out _, 20f));
    }

    [Theory]
    [InlineData(5.4f, false)]
    [InlineData(5.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void RaycastStopsAtItsMaximumLength(float maxDistance, bool hits)
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("wall", new Vector3(0, 0, 5), Vector3.One);
        // The wall's face is 5.5 from the ray's start: a limit of 5.4 falls short and 5.6 reaches
        // it.
        Assert.Equal(hits, Engine.Physics.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void RaycastRespectsLayerMasksBuiltFromNames()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("crate", new Vector3(0, 0, 3), Vector3.One);
        PhysicsFixture.Wall("towel", new Vector3(0, 0, 6), Vector3.One, layer: TestTables.Tools);
        int tools = Layers.GetMask("tools");

        // The crate stands in front but is not on the tools layer, so the ray passes through it to
        // the towel.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 500f, tools));
        Assert.Equal("towel", hit.SceneObject.Name);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 500f, Layers.GetMask("food")));
        // Without a mask the nearer crate is hit again.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("crate", hit.SceneObject.Name);
    }

    [Fact]
    public void DefaultMaskSkipsIgnoreRaycastButNamedMasksReachIt()
    {
        using var f = new PhysicsFixture();
        var foam = PhysicsFixture.Wall("foam", new Vector3(0, 0, 2), Vector3.One, layer: Layers.IgnoreRaycast);
        foam.GetComponent<BoxCollider>()!.IsTrigger = true;
        PhysicsFixture.Wall("head", new Vector3(0, 0, 5), Vector3.One, TestTables.Player);

        // The foam is nearer but sits on the Ignore Raycast layer, which the default mask leaves
        // out.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("head", hit.SceneObject.Name);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, Layers.GetMask("Ignore Raycast")));
        Assert.Equal("foam", hit.SceneObject.Name); // triggers are hit too
    }

    [Fact]
    public void ARayStartingInsideAColliderPassesOutThroughIt()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("shampoo", Vector3.Zero, Vector3.One);
        PhysicsFixture.Wall("head", new Vector3(0, 0, 4), Vector3.One);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("head", hit.SceneObject.Name);
        // The head's near face is at z = 4 - 0.5 = 3.5. The box around the origin is not reported,
        // not even for its far side.
        Assert.Equal(3.5f, hit.Distance, 3);
        // Only the surrounding box lies this way, so nothing is hit.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void RaycastWithAZeroDirectionHitsNothing()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("wall", new Vector3(0, 0, 2), Vector3.One);
        // A zero vector cannot be normalised, so the query must answer false and not a hit with
        // meaningless numbers.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void SphereOverlapTestsShapesNotBounds()
    {
        using var f = new PhysicsFixture();
        // A long bar whose centre is far outside the sphere but whose end reaches into it.
        PhysicsFixture.Wall("bar", new Vector3(5, 0, 0), new Vector3(10, 0.5f, 0.5f), layer: TestTables.Food);
        // A ball whose box corner pokes into the sphere while the ball itself stays out of it.
        var ball = PhysicsFixture.Ball("ball", new Vector3(-1.1f, 1.1f, 0), radius: 0.8f, gravity: false);
        // Puts the ball on the queried layer, so that only its shape can keep it out of the
        // result, not the mask.
        ball.SceneObject.Layer = TestTables.Food;
        var bounds = ball.GetComponent<SphereCollider>()!.Bounds;
        Assert.True(Vector3.Distance(new Vector3(-0.3f, 0.3f, 0), Vector3.Zero) < 0.5f, "the ball's box reaches into the sphere");
        // The box corner is at (-1.1 + 0.8, 1.1 - 0.8) = (-0.3, 0.3), about 0.42 from the origin
        // and inside the 0.5 sphere. The ball's centre is about 1.56 away, so its surface stays
        // about 0.76 off.
        Assert.Equal(new Vector3(-0.3f, 0.3f, 0), new Vector3(bounds.Max.X, bounds.Min.Y, 0), new Vector3Comparer(1e-3f));

        // A layer is a bit number, and the mask needs that bit set.
        var found = Engine.Physics.OverlapSphere(Vector3.Zero, 0.5f, 1 << TestTables.Food);

        Assert.Equal(["bar"], Array.ConvertAll(found, c => c.Name));
    }

    [Fact]
    public void SphereOverlapRespectsMasksAndKeepsAStableOrder()
    {
        using var f = new PhysicsFixture();
        var a = PhysicsFixture.Wall("a", new Vector3(0.5f, 0, 0), Vector3.One, layer: TestTables.Food);
        var b = PhysicsFixture.Wall("b", new Vector3(-0.5f, 0, 0), Vector3.One, layer: TestTables.Food);
        var foam = PhysicsFixture.Wall("foam", new Vector3(0, 0.5f, 0), Vector3.One, layer: Layers.IgnoreRaycast);
        foam.GetComponent<BoxCollider>()!.IsTrigger = true;
        PhysicsFixture.Wall("other", new Vector3(0, -0.5f, 0), Vector3.One);
        var results = new List<Collider>();

        Assert.Equal(2, Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results, Layers.GetMask("food")));
        Assert.Equal(["a", "b"], results.ConvertAll(c => c.Name));
        // The default mask adds "other" to a and b but leaves out the foam. The list is reused,
        // and a query replaces its contents instead of appending.
        Assert.Equal(3, Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.DoesNotContain(results, c => c.Name == "foam");
        // If the count is not 1 the comparison gets an empty list and fails, so this one line
        // checks both the returned count and the list.
        Assert.Equal(["foam"], Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results, 1 << Layers.IgnoreRaycast) == 1 ? results.ConvertAll(c => c.Name) : []);

        // Disabling takes effect in the next query, without a step.
        a.GetComponent<BoxCollider>()!.Enabled = false;
        Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results, Layers.GetMask("food"));
        Assert.Equal(["b"], results.ConvertAll(c => c.Name));
    }

    [Fact]
    public void CapsuleDirectionAndCentreShapeTheCollider()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("capsule");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        // The height includes the rounded ends, so the capsule spans x from -2 to 2.
        capsule.Height = 4f;
        capsule.Direction = 0; // along x
        capsule.Center = new Vector3(0, 1, 0);

        Assert.True(Engine.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit));
        // The centre is raised by 1 and the radius is 0.25, so the top is at y = 1.25, which is
        // 3.75 below the ray's start.
        Assert.Equal(3.75f, hit.Distance, 2);
        // Would hit if the capsule lay along z.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 1f), -Vector3.UnitY, out _));
        // Just past the tip; it would hit if the rounded ends were added to the height, reaching x
        // = 2.25.
        Assert.False(Engine.Physics.Raycast(new Vector3(2.1f, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void QueriesDoNotAllocateOnceWarm()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 20; i++) PhysicsFixture.Wall($"w{i}", new Vector3(i, 0, 3), Vector3.One);
        // Room for more than the 20 walls, so the list itself never has to grow during the
        // measurement.
        var results = new List<Collider>(32);
        // One call of each query first, so that one-time set-up is not counted.
        Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        Engine.Physics.OverlapSphere(new Vector3(5, 0, 3), 3f, results);

        // Counts the current thread only, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Engine.Physics.Raycast(new Vector3(i % 20, 0, 0), Vector3.UnitZ, out _);
        long rays = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Engine.Physics.OverlapSphere(new Vector3(i % 20, 0, 3), 3f, results);
        long spheres = GC.GetAllocatedBytesForCurrentThread() - before;
        // Compares both counts at once, so a failure shows which query allocated.
        Assert.Equal((0L, 0L), (rays, spheres));
    }
}

public class MovingChildColliderTests
{
    [Fact]
    public void A_collider_moving_within_its_body_is_found_where_it_is_now_without_allocating()
    {
        using var f = new PhysicsFixture();
        var body = PhysicsFixture.Crate("body", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(body.Transform, false);
        hand.AddComponent<SphereCollider>().Radius = 0.25f;
        f.Steps(5);

        long before = 0;
        for (int i = 0; i < 60; i++)
        {
            // The first ten rounds are warm-up. From here on the count covers the step, the ray
            // and the assertions in the loop.
            if (i == 10) before = GC.GetAllocatedBytesForCurrentThread();
            // An animated bone: the child swings within the body every step.
            hand.Transform.LocalPosition = new Vector3(2f + MathF.Sin(i * 0.3f), 0f, 0f);
            f.Steps(1);
            // The child swings between x = 1 and 3, beyond the body's half width of 0.1, so only
            // the hand can be under this ray.
            Assert.True(Engine.Physics.Raycast(new Vector3(hand.Transform.Position.X, 5f, 0f), -Vector3.UnitY, out var hit));
            Assert.Equal("hand", hit.SceneObject.Name);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(Engine.Physics.Raycast(new Vector3(-2f, 5f, 0f), -Vector3.UnitY, out _));
    }
}
