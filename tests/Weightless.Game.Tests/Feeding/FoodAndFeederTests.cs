/*
 * Tests free-flying food and the tray that eats it, with gravity off so that collisions and the
 * code under test alone change speeds. Item, Manager and Block set up a flight, and SpeedAfterHit
 * measures the push of a collision so that two runs can be compared. Feeder adds a camera and a
 * kinematic trigger tray, and records each number the tray reports. World settings are lost with a
 * new runner, so a test that calls NewRunner must set frame time and gravity again.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Feeding;

/// <summary>Spawned food under physics (wall kick, speed-up, cap) and the draggable feeder that eats and counts it.</summary>
public class FoodAndFeederTests : GameTest
{
    const float Dt = 0.02f;

    public FoodAndFeederTests()
    {
        World.Clock.FixedFrameTime = Dt;
        Physics.Gravity = Vector3.Zero;
    }

    /// <summary>
    /// The position matters even without a template, because a wall hit kicks the food towards it.
    /// </summary>
    FoodManager Manager(Vector3 at)
    {
        var o = new SceneObject("Spawner");
        o.Transform.Position = at;
        return o.AddComponent<FoodManager>(); // no template: it makes nothing
    }

    Food Item(Vector3 at, Vector3 velocity, FoodManager? manager = null)
    {
        var o = new SceneObject("Food");
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Flight stays in the XY plane and hits cannot turn into spin, so the speeds of two runs
        // are comparable.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        body.Velocity = velocity;
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        var food = o.AddComponent<Food>();
        food.foodManager = manager;
        return food;
    }

    static void Block(Vector3 at, string tag)
    {
        var o = new SceneObject("Block") { Tag = tag };
        o.Transform.Position = at;
        // No rigidbody, so it stays put. At x = 1 its near face is at 0.8, and an item of radius
        // 0.2 touches it with its centre at 0.6.
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 4f, 4f);
    }

    /// <summary>
    /// The resting item's top speed in the frames after a ball tagged <paramref name="tag"/> ran into it at
    /// <paramref name="speed"/>: the push it gets is the physical share, which the rule may double.
    /// </summary>
    float SpeedAfterHit(string tag, float speed)
    {
        // The spawner is well away from the line of the hit.
        var food = Item(Vector3.Zero, Vector3.Zero, Manager(new Vector3(0f, 5f, 0f)));
        var ball = new SceneObject("Ball") { Tag = tag };
        ball.Transform.Position = new Vector3(-1f, 0f, 0f);
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.UseGravity = false;
        ballBody.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        ballBody.Velocity = new Vector3(speed, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = food.GetComponent<Rigidbody>()!;
        // The surfaces start 0.6 apart: about 30 frames at speed 1 and 8 at speed 4, far below the
        // limit of 200.
        Assert.True(Runner.StepUntil(() => body.Velocity.X > 0.01f, 200), "the ball never reached the item");
        float peak = body.Velocity.Length();
        // The maximum over ten more frames is kept because the doubling may show only after the
        // frame in which the item first moves.
        for (int i = 0; i < 10; i++)
        {
            Runner.Step();
            peak = MathF.Max(peak, body.Velocity.Length());
        }
        return peak;
    }

    [Fact]
    public void Hitting_another_object_doubles_the_bounce_but_hitting_the_character_does_not()
    {
        // The run with the player tag gives the plain physical share, which then serves as the
        // measure for the other run. Comparing the two avoids a fixed number that depends on the
        // solver.
        float player = SpeedAfterHit(GameTags.Player, 1f);
        // A fresh world, so the first pair of bodies cannot disturb the second.
        NewRunner();
        World.Clock.FixedFrameTime = Dt;
        Physics.Gravity = Vector3.Zero;
        float other = SpeedAfterHit(Tags.Untagged, 1f);
        Assert.InRange(player, 0.2f, 1.01f);
        Assert.Equal(player * 2f, other, 1);
    }

    [Fact]
    public void A_speed_up_is_capped_at_3()
    {
        // A push that stays under the cap by itself, but not once doubled.
        float plain = SpeedAfterHit(GameTags.Player, 4f);
        NewRunner();
        World.Clock.FixedFrameTime = Dt;
        Physics.Gravity = Vector3.Zero;
        float doubled = SpeedAfterHit(Tags.Untagged, 4f);
        // This guards the test itself: with a cap of 3 the plain push must lie between 1.6 and
        // 2.9. Doubled it is then at least 3.2, so a result of exactly 3 must come from the cap.
        Assert.InRange(plain, Food.MaxSpeed / 2f + 0.1f, Food.MaxSpeed - 0.1f);
        Assert.Equal(Food.MaxSpeed, doubled, 3);
    }

    [Fact]
    public void A_wall_sends_it_back_towards_its_spawner_at_no_more_than_3()
    {
        Block(new Vector3(1f, 0f, 0f), GameTags.Wall);
        // The spawner far above: the unnormalised kick points up and is large, then capped.
        var food = Item(Vector3.Zero, new Vector3(1f, 0f, 0f), Manager(new Vector3(0.5f, 20f, 0f)));
        var body = food.GetComponent<Rigidbody>()!;
        // The item flies along x only, so any upward speed has to come from the kick.
        Assert.True(Runner.StepUntil(() => body.Velocity.Y > 1f, 200), "no kick towards the spawner");
        // One more frame lets the cap act. The spawner is almost straight above, so nearly all of
        // the remaining 3 points up.
        Runner.Step();
        Assert.True(body.Velocity.Y > 2.5f);
        Assert.True(body.Velocity.Length() <= Food.MaxSpeed + 1e-3f);
    }

    [Fact]
    public void Its_speed_is_capped_at_the_end_of_the_frame_direction_kept()
    {
        var food = Item(Vector3.Zero, Vector3.Zero);
        var body = food.GetComponent<Rigidbody>()!;
        Runner.Step();
        // Length 10, cut to 3 gives (1.8, 2.4). X divided by 3 is still 0.6, the same share as 6
        // of 10.
        body.Velocity = new Vector3(6f, 8f, 0f);
        Runner.Step();
        Assert.Equal(3f, body.Velocity.Length(), 3);
        Assert.Equal(0.6f, body.Velocity.X / 3f, 3);
    }

    (DragCube Cube, List<int> Shown) Feeder(Vector3 at)
    {
        var shown = new List<int>();
        // Subscribed before the tray exists, so that its first report of 0 is recorded too.
        TextCount.countNumAction += shown.Add;
        var cam = new SceneObject("Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 0f, -6f);
        cam.AddComponent<Camera>();
        var o = new SceneObject("Tray");
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        // The script moves the tray, and food passing into the trigger does not push it.
        body.IsKinematic = true;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.8f, 0.8f, 1f);
        trigger.IsTrigger = true;
        return (o.AddComponent<DragCube>(), shown);
    }

    [Fact]
    public void The_counter_shows_0_at_start_and_counts_each_item_once()
    {
        var (cube, shown) = Feeder(Vector3.Zero);
        Runner.Step();
        Assert.Equal([0], shown);
        var manager = Manager(new Vector3(5f, 0f, 0f));
        // Both items rest outside the tray's box, which reaches 0.4 from its centre, so only the
        // direct calls below count as entries.
        var a = Item(new Vector3(3f, 0f, 0f), Vector3.Zero, manager);
        var b = Item(new Vector3(3f, 2f, 0f), Vector3.Zero, manager);
        Runner.Step();
        var aCollider = a.GetComponent<Collider>()!;
        cube.OnTriggerEnter(aCollider);
        cube.OnTriggerEnter(aCollider); // a second trigger entry of the same item
        cube.OnTriggerEnter(b.GetComponent<Collider>()!);
        Assert.Equal([0, 1, 2], shown);
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Food_flying_into_the_feeder_is_eaten_and_counted()
    {
        var (cube, shown) = Feeder(Vector3.Zero);
        var food = Item(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), Manager(new Vector3(0f, 3f, 0f)));
        // Here physics raises the trigger: contact comes after 1.4 units, about 35 frames at speed
        // 2.
        Assert.True(Runner.StepUntil(() => !food.SceneObject.ActiveSelf, 200));
        Assert.Equal([0, 1], shown);
    }

    [Fact]
    public void Without_a_counter_the_reports_are_skipped()
    {
        // Built by hand and not with Feeder, because Feeder would subscribe a listener. Eating
        // must work with nobody listening.
        var o = new SceneObject("Tray");
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var cube = o.AddComponent<DragCube>();
        var food = Item(new Vector3(3f, 0f, 0f), Vector3.Zero, Manager(Vector3.Zero));
        Runner.Step();
        cube.OnTriggerEnter(food.GetComponent<Collider>()!);
        Assert.False(food.SceneObject.ActiveSelf);
    }

    [Fact]
    public void It_glides_to_the_origin_then_follows_a_drag_and_stops_following_at_a_release_anywhere()
    {
        var (cube, _) = Feeder(new Vector3(1f, 1f, 0f));
        Runner.Step(40);
        Assert.True(cube.Transform.Position.Length() < 0.01f, "before any press it glides to the origin");

        var cam = Camera.Main!;
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        // The offset of 10 pixels has to survive the drag. The tray ends at s.X and not at s.X +
        // 10, so it does not snap its centre to the pointer.
        var press = new Vector2(s.X + 10f, s.Y); // grabbed a little right of its centre
        var drop = press + new Vector2(0f, 150f);
        Runner.Input.DragAt(Runner.Frame + 1, press, drop, 10);
        Runner.Step(2);
        Assert.True(cube._isDown);
        // Twelve frames in all, enough for the ten-frame drag and its release to have played.
        Runner.Step(10);
        Assert.False(cube._isDown);
        // Time to settle at the drop point. After a first drag the tray stays there and does not
        // glide back to the origin.
        Runner.Step(40);
        var held = cam.WorldToScreenPoint(cube.Transform.Position);
        Assert.Equal(s.X, held.X, 0);
        Assert.Equal(s.Y + 150f, held.Y, 0);

        // A later release far away from it changes nothing; a new press elsewhere does not grab it.
        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(10f, 10f));
        Runner.Input.ReleaseAt(Runner.Frame + 3, new Vector2(10f, 10f));
        Runner.Step(20);
        Assert.False(cube._isDown);
        Assert.Equal(s.Y + 150f, cam.WorldToScreenPoint(cube.Transform.Position).Y, 0);
    }
}
