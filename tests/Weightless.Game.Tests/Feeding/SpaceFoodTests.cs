using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Controls;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Feeding;

/// <summary>The drift of the placed food: straight lines inside its box, turning 0.1 beyond the opposite edge.</summary>
public class SpaceFoodTests : GameTest
{
    // One physics step per frame, so a move asked for in one frame is made in the next.
    const float Dt = 0.02f;
    static readonly Vector3 Start = new(5f, 3f, 0f);

    public SpaceFoodTests() => World.Clock.FixedFrameTime = Dt;

    SpaceFood Item(Vector3 at)
    {
        var o = new SceneObject("Food") { Layer = GameLayers.Food };
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        var food = o.AddComponent<SpaceFood>();
        food.limtX = new Vector2(-1f, 1f);
        food.limtY = new Vector2(-2f, 2f);
        Runner.Step(); // Start: the box is centred here
        return food;
    }

    /// <summary>Puts the item somewhere else, overriding the drift move it asked for last frame.</summary>
    static void Teleport(SpaceFood food, Vector3 to)
    {
        food.Transform.Position = to;
        food.GetComponent<Rigidbody>()!.MovePosition(to);
    }

    [Fact]
    public void Created_item_is_weightless_solid_and_held_in_its_plane()
    {
        var food = Item(Start);
        var body = food.GetComponent<Rigidbody>()!;
        Assert.False(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ, body.Constraints);
        Assert.Equal(2f, body.MaxAngularVelocity);
        Assert.Equal(0.1f, body.MaxDepenetrationVelocity);
        Assert.False(food.GetComponent<Collider>()!.IsTrigger);
        Assert.Equal(Start, food.StartPos);
        Assert.InRange(MathF.Abs(food.Speed), 1e-9f, 0.1f);
    }

    // Offsets from the start that reach an edge of the box (x in −1..1, y in −2..2), and the target each sets.
    public static TheoryData<string, Vector2, Vector3> Edges => new()
    {
        { "left", new(-1.05f, 0.5f), new(Start.X + 1.1f, Start.Y + 0.5f, 0f) },
        { "right", new(1.05f, -0.5f), new(Start.X - 1.1f, Start.Y - 0.5f, 0f) },
        { "bottom", new(0.3f, -2.05f), new(Start.X + 0.3f, Start.Y + 2.1f, 0f) },
        { "top", new(-0.3f, 2.05f), new(Start.X - 0.3f, Start.Y - 2.1f, 0f) },
        // In a corner the vertical rule comes last and keeps the current x.
        { "bottom-left corner", new(-1.05f, -2.05f), new(Start.X - 1.05f, Start.Y + 2.1f, 0f) },
        { "top-right corner", new(1.05f, 2.05f), new(Start.X + 1.05f, Start.Y - 2.1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Reaching_an_edge_aims_0_1_beyond_the_opposite_edge_at_a_new_speed(string edge, Vector2 offset, Vector3 expected)
    {
        var food = Item(Start);
        Teleport(food, Start + new Vector3(offset, 0f));
        Runner.Step();
        Assert.True(Vector3.Distance(expected, food.TargetPos) < 1e-4f, $"{edge}: target {food.TargetPos}, expected {expected}");
        Assert.InRange(food.Speed, 0.2f, 0.5f);
    }

    [Fact]
    public void After_crossing_its_left_edge_it_travels_right_in_a_straight_line_at_its_new_speed()
    {
        var food = Item(Start);
        var from = Start + new Vector3(-1.01f, 0.7f, 0f);
        Teleport(food, from);
        // Each frame spent beyond the edge turns it again; it is back inside within a frame or two.
        Assert.True(Runner.StepUntil(() => food.Transform.Position.X > Start.X - 1f && food.TargetPos.X > Start.X, 10));
        Runner.Step();
        float speed = food.Speed;
        var target = food.TargetPos;
        var before = food.Transform.Position;
        Assert.Equal(Start.X + 1.1f, target.X, 4);
        Assert.Equal(from.Y, target.Y, 4);

        Runner.Step(50);
        var p = food.Transform.Position;
        Assert.Equal(from.Y, p.Y, 4);
        Assert.Equal(from.Z, p.Z, 4);
        Assert.InRange(p.X - before.X, speed * 49 * Dt, speed * 51 * Dt);
        Assert.Equal(target, food.TargetPos); // no new turn on the way
    }

    [Fact]
    public void After_the_first_turn_it_moves_along_one_axis_at_a_time()
    {
        var food = Item(Start);
        Teleport(food, Start + new Vector3(0.2f, -2.01f, 0f)); // bottom edge: straight up
        Runner.Step();
        var before = food.Transform.Position;
        Runner.Step(40);
        var moved = food.Transform.Position - before;
        Assert.True(moved.Y > 0.1f);
        Assert.Equal(0f, moved.X, 4);
    }

    [Fact]
    public void A_negative_start_speed_holds_it_still()
    {
        var food = Item(Start);
        food.Speed = -0.05f;
        Runner.Step(); // the first frame's move, made at the start speed
        var before = food.Transform.Position;
        Runner.Step(100);
        Assert.True(Vector3.Distance(before, food.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Before_its_first_turn_a_positive_start_speed_takes_it_slowly_towards_the_origin()
    {
        var food = Item(Start);
        food.Speed = 0.1f;
        Runner.Step();
        var before = food.Transform.Position;
        Runner.Step(51);
        var moved = food.Transform.Position - before;
        Assert.Equal(0.1f * 51 * Dt, moved.Length(), 4); // the next frame's move was already asked for
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(-before)) > 0.999f);
    }

    [Fact]
    public void Eat_turns_the_collider_off_lets_go_of_a_drag_and_taps_lightly()
    {
        var food = Item(Start);
        var drag = food.SceneObject.AddComponent<DragObject>();
        var cam = new SceneObject("Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = Start + new Vector3(0f, 0f, -5f);
        cam.AddComponent<Camera>();
        var screen = Camera.Main!.WorldToScreenPoint(Start);
        Runner.Input.PressAt(Runner.Frame + 1, new Vector2(screen.X, screen.Y));
        Runner.Step();
        Assert.Same(food.SceneObject, DragObject.pickUpObj);

        food.Eat();
        Assert.False(food.GetComponent<Collider>()!.Enabled);
        Assert.False(DragObject.isDrag);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger1"));
    }
}
