/*
 * Checks which objects hear about collisions and trigger entries, in what order and how often. The
 * tests open a PhysicsFixture, place bodies in its world, attach a Listener to the objects under
 * test, run fixed steps, and compare what the listeners recorded with an exact list. Listeners go
 * on before the steps that matter, because callbacks arrive while the world steps and a late
 * listener would miss them. Three small behaviours act inside a callback (deactivating the other
 * object, disabling its collider, throwing) to show how delivery to the remaining handlers reacts.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CollisionEnterCarriesTheOthersTagOncePerContactStart()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("cabin", new Vector3(3, 0, 0), new Vector3(1, 4, 4), TestTables.Wall);
        var player = PhysicsFixture.Crate("astronaut", new Vector3(-3, 0, 0), new Vector3(1, 2, 1));
        player.SceneObject.Tag = TestTables.Player;
        // Keeps the astronaut in place when the ball hits it, although it has a dynamic body and
        // is not a static wall.
        player.Constraints = RigidbodyConstraints.FreezeAll;
        var food = PhysicsFixture.Ball("food", Vector3.Zero, gravity: false);
        var listener = food.SceneObject.AddComponent<Listener>();

        // The wall's near face is at x = 2.5 and the ball's radius is 0.5, so they touch when the
        // centre reaches 2. At 4 m/s that takes 0.5 s, or 25 steps, and leaves about 15 steps of
        // possible contact.
        food.Velocity = new Vector3(4, 0, 0);
        f.Steps(40); // reaches the wall, bounces or stops, stays in contact for a while
        // The way back from about x = 2 to the touch at x = -2 is 4 units, about 50 of the 60
        // steps.
        food.Velocity = new Vector3(-4, 0, 0);
        f.Steps(60);

        // One entry per contact start: staying against the wall for several steps must not add a
        // second "wall".
        Assert.Equal(["wall", "Player"], listener.Collisions.ConvertAll(c => c.Tag));
        Assert.Equal(["cabin", "astronaut"], listener.Collisions.ConvertAll(c => c.Other));
    }

    [Fact]
    public void ARestingBodyNudgedOrWokenDoesNotStartItsContactAgain()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The floor's top is at y = 0, so the ball starts 0.02 above its resting height of 0.5 and
        // has 4 seconds to settle.
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 0.52f, 0));
        var listener = ball.SceneObject.AddComponent<Listener>();
        f.Steps(200);
        // The rest of the test means something only if the body is really asleep here.
        Assert.True(ball.IsSleeping);

        // Moves the sleeping body through its transform, which must not count as leaving and
        // touching the floor again.
        ball.Transform.Position += new Vector3(0.05f, 0, 0);
        f.Steps(5);
        ball.AddForce(new Vector3(0.5f, 0, 0), ForceMode.VelocityChange);
        f.Steps(20);

        // The nudge alone gives x = 0.05. The push of 0.5 m/s over 20 steps adds up to 0.2, so
        // passing 0.1 needs the push to have worked.
        Assert.True(ball.Transform.Position.X > 0.1f, "the push woke it and it rolled");
        // The single entry comes from the first landing.
        Assert.Equal(["ball.collide:floor"], listener.Journal);
    }

    [Fact]
    public void BothSidesHearTheContactWithPointsNormalsAndRelativeVelocity()
    {
        using var f = new PhysicsFixture();
        var floor = PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), TestTables.Wall);
        var floorListener = floor.AddComponent<Listener>();
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 0.6f, 0), gravity: false);
        var ballListener = ball.SceneObject.AddComponent<Listener>();
        // Without gravity the impact speed stays at 3 m/s. The gap under the ball is 0.1 and a
        // step covers 0.06, so contact comes within the first few steps.
        ball.Velocity = new Vector3(0, -3, 0);

        f.Steps(10);

        var hit = Assert.Single(ballListener.Collisions);
        Assert.Equal("floor", hit.Other);
        Assert.NotEmpty(hit.Contacts);
        // The normal points from the other object towards the receiver, so the ball sees it
        // upwards and the floor sees it downwards.
        foreach (var contact in hit.Contacts)
        {
            Assert.True(contact.Normal.Y > 0.95f, $"the floor pushes the ball up: {contact.Normal}");
            Assert.Equal(0f, contact.Point.Y, 1);
        }
        Assert.Equal(3f, hit.RelativeVelocity.Y, 2); // the floor comes at the ball upwards

        var seen = Assert.Single(floorListener.Collisions);
        Assert.Equal("ball", seen.Other);
        Assert.True(seen.Contacts[0].Normal.Y < -0.95f);
        // Relative velocity is the other's minus the receiver's own: 0 - (-3) = 3 for the ball,
        // and -3 - 0 = -3 for the floor.
        Assert.Equal(-3f, seen.RelativeVelocity.Y, 2);
    }

    [Fact]
    public void CollidersOnChildrenReportToTheirObjectAndTheBodysObject()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rootListener = root.AddComponent<Listener>();
        // The body sits on the root, which has no collider of its own. The only shape is on the
        // child, so the root can hear of the contact only through its body.
        var rb = root.AddComponent<Rigidbody>();
        var foot = new SceneObject("foot");
        foot.Transform.SetParent(root.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<SphereCollider>().Radius = 0.2f;
        var footListener = foot.AddComponent<Listener>();
        rb.Velocity = new Vector3(0, -2, 0);

        f.Steps(30);

        Assert.Equal(["foot.collide:floor"], footListener.Journal);
        Assert.Equal(["root.collide:floor"], rootListener.Journal);
    }

    [Fact]
    public void ContactsAreDeliveredInRegistrationOrder()
    {
        static List<string> Run()
        {
            using var f = new PhysicsFixture();
            var journal = new List<string>();
            // The listeners write into one shared list, which makes the order between different
            // objects visible.
            PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).AddComponent<Listener>().Journal = journal;
            for (int i = 0; i < 5; i++)
            {
                // All land in the same step.
                var ball = PhysicsFixture.Ball($"b{i}", new Vector3(i * 2 - 4, 0.55f, 0));
                ball.SceneObject.AddComponent<Listener>().Journal = journal;
            }
            f.Steps(10);
            return journal;
        }

        var journal = Run();
        // Five balls, each heard once from both sides. They stand 2 apart with radius 0.5, so they
        // do not touch one another.
        Assert.Equal(10, journal.Count);
        Assert.Equal(["floor.collide:b0", "b0.collide:floor", "floor.collide:b1", "b1.collide:floor"], journal.GetRange(0, 4));
        // A second run in a fresh world must give the same order, not just the same set of
        // callbacks.
        Assert.Equal(journal, Run());
    }

    [Fact]
    public void NoCollisionCallbackToADisabledBehaviourOrAnObjectSwitchedOffByAnotherCallback()
    {
        using var f = new PhysicsFixture();
        var floor = PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The floor is created before the ball, so its handlers run first and can deactivate the
        // ball before the ball's own callback is due.
        floor.AddComponent<SwitchOffOnContact>();
        var floorListener = floor.AddComponent<Listener>();
        floorListener.Enabled = false;
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 0.55f, 0));
        var ballListener = ball.SceneObject.AddComponent<Listener>();

        f.Steps(10);

        Assert.Empty(floorListener.Journal);
        Assert.Empty(ballListener.Journal); // the floor switched the ball off before its turn
        // Proves that the contact took place; without it, two empty journals could also mean that
        // nothing was touched.
        Assert.False(ball.SceneObject.ActiveSelf);
    }

    sealed class SwitchOffOnContact : Behaviour, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => collision.SceneObject.SetActive(false);
    }

    [Fact]
    public void TriggerEnterFiresOncePerEntryOnBothSides()
    {
        using var f = new PhysicsFixture();
        var mouth = PhysicsFixture.Wall("mouth", Vector3.Zero, Vector3.One);
        mouth.GetComponent<BoxCollider>()!.IsTrigger = true;
        var mouthListener = mouth.AddComponent<Listener>();
        var food = PhysicsFixture.Ball("food", new Vector3(-3, 0, 0), radius: 0.25f, gravity: false);
        var foodListener = food.SceneObject.AddComponent<Listener>();

        // The ball overlaps the trigger while its centre is between x = -0.75 and 0.75. In 60
        // steps it covers 6 units, so it ends near x = 3, well outside, and the return trip is a
        // new entry.
        food.Velocity = new Vector3(5, 0, 0);
        f.Steps(60); // through the trigger and out the other side: it is not pushed
        Assert.True(food.Transform.Position.X > 2f);
        Assert.Equal(5f, food.Velocity.X, 3);
        food.Velocity = new Vector3(-5, 0, 0);
        f.Steps(60); // and back through

        Assert.Equal(["mouth.trigger:food", "mouth.trigger:food"], mouthListener.Journal);
        Assert.Equal(["food.trigger:mouth", "food.trigger:mouth"], foodListener.Journal);
    }

    [Fact]
    public void TriggerEnterFiresForAStayingOverlapOnlyOnce()
    {
        using var f = new PhysicsFixture();
        var zone = PhysicsFixture.Wall("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var listener = zone.AddComponent<Listener>();
        var food = PhysicsFixture.Ball("food", Vector3.Zero, gravity: false);
        // Moves only 0.4 in 100 steps, so the ball never leaves the zone, which reaches 2 to
        // either side. Starting inside counts as the one entry.
        food.Velocity = new Vector3(0.2f, 0, 0);
        f.Steps(100);
        Assert.Equal(["zone.trigger:food"], listener.Journal);
    }

    [Fact]
    public void TriggerEnterNeverFiresForADisabledCollider()
    {
        using var f = new PhysicsFixture();
        var mouth = PhysicsFixture.Wall("mouth", Vector3.Zero, Vector3.One);
        mouth.GetComponent<BoxCollider>()!.IsTrigger = true;
        var listener = mouth.AddComponent<Listener>();
        var food = PhysicsFixture.Ball("food", new Vector3(-3, 0, 0), radius: 0.25f, gravity: false);
        var foodCollider = food.GetComponent<SphereCollider>()!;
        foodCollider.Enabled = false;
        food.Velocity = new Vector3(5, 0, 0);

        // 30 steps of 0.1 bring the ball from x = -3 to the middle of the trigger.
        f.Steps(30);
        Assert.InRange(food.Transform.Position.X, -0.5f, 0.5f); // inside the trigger now
        Assert.Empty(listener.Journal);

        foodCollider.Enabled = true; // switched on inside: that is an entry
        f.Steps(1);
        Assert.Equal(["mouth.trigger:food"], listener.Journal);
    }

    [Fact]
    public void ATriggerHandlerSwitchingTheOtherOffStopsItsOwnCallback()
    {
        using var f = new PhysicsFixture();
        var mouth = PhysicsFixture.Wall("mouth", Vector3.Zero, Vector3.One);
        mouth.GetComponent<BoxCollider>()!.IsTrigger = true;
        mouth.AddComponent<EatOnTrigger>();
        var food = PhysicsFixture.Ball("food", new Vector3(-2, 0, 0), radius: 0.25f, gravity: false);
        var foodListener = food.SceneObject.AddComponent<Listener>();
        food.Velocity = new Vector3(5, 0, 0);

        f.Steps(30);

        // Shows that the entry happened and the mouth's handler ran, so the empty journal below
        // comes from the switched-off collider.
        Assert.False(food.GetComponent<SphereCollider>()!.Enabled);
        Assert.Empty(foodListener.Journal);
    }

    sealed class EatOnTrigger : Behaviour, ITriggerEnterHandler
    {
        /// <summary>
        /// Disables only the collider. The object and its listener stay active, so the other side's
        /// callback is dropped on the collider's account.
        /// </summary>
        public void OnTriggerEnter(Collider other) => other.Enabled = false;
    }

    [Fact]
    public void StaticTriggersDoNotReportStaticColliders()
    {
        using var f = new PhysicsFixture();
        var zone = PhysicsFixture.Wall("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var listener = zone.AddComponent<Listener>();
        // Overlaps the zone from the start, but neither object has a Rigidbody, so the pair is not
        // reported.
        PhysicsFixture.Wall("wall", Vector3.Zero, Vector3.One);
        f.Steps(5);
        Assert.Empty(listener.Journal);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var f = new PhysicsFixture();
        // The test expects the handler's exception in the log while the run goes on, and sets
        // Strict to false for that.
        f.Runner.Strict = false;
        var floor = PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Added before the listener, so the listener's entry shows that a failure does not cut off
        // a later handler on the same object.
        floor.AddComponent<Throws>();
        var listener = floor.AddComponent<Listener>();
        PhysicsFixture.Ball("ball", new Vector3(0, 0.55f, 0));
        f.Steps(10);
        Assert.Equal(["floor.collide:ball"], listener.Journal);
        Assert.Equal(1, f.World.Log.ExceptionCount);
        Assert.True(f.World.Log.Contains("OnCollisionEnter"));
    }

    sealed class Throws : Behaviour, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
