/*
 * Plays the feeding level through scripted pointer input and checks dragging, drifting, the hint,
 * eating and winning. Load builds the template, starts a copy and keeps it in _copy, which Foods
 * and the tests search, so it has to run first. Screen turns world positions into the pixels that
 * the input script needs. Input is planned for coming frames and happens only as the runner steps
 * through them.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;
using Weightless.Game.Character;
using Weightless.Game.Controls;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Feeding;

/// <summary>The feeding level's template, copied and played the way the level loader and a player do.</summary>
public class FeedingLevelTests : GameTest
{
    SceneObject _copy = null!;

    public FeedingLevelTests() => World.Seed = 7;

    /// <summary>
    /// The tweak is applied to the template before the copy is made, so the copy already has the
    /// change when it starts.
    /// </summary>
    EatWoman Load(Action<SceneObject>? tweak = null)
    {
        var template = FeedingLevel.Build(null);
        tweak?.Invoke(template);
        _copy = LevelTemplate.StartCopy(template);
        return _copy.GetComponentInChildren<EatWoman>()!;
    }

    SpaceFood[] Foods()
    {
        var list = new List<SpaceFood>();
        _copy.GetComponentsInChildren(list);
        return [.. list];
    }

    static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void After_a_release_and_a_new_press_in_one_frame_the_next_piece_can_still_be_dragged()
    {
        // A real mouse's quick re-click on a 450x800 window, in window pixels from the top-left.
        NewRunner(width: 450, height: 800);
        World.Seed = 7;
        Load();
        // Pointer y counts up from the bottom, so a window y of 772.3 becomes 800 - 772.3 = 27.7.
        Vector2 Window(float x, float y) => new(x, 800f - y);
        // The item's position is looked up when the planned frame runs, not when it is planned,
        // because the item has drifted by then. The pointer is placed before the press so that the
        // press lands on it.
        void PressOn(int frame, string name) => Runner.Input.At(frame, i =>
        {
            i.SetPointer(Screen(_copy.Transform.FindDeep(name)!.Position));
            i.Press(PointerButton.Primary);
        });
        int f = Runner.Frame;
        PressOn(f + 10, "Pouch");
        Runner.Input.ReleaseAt(f + 110, Window(369.5f, 772.3f));
        Runner.Input.PressAt(f + 110, Window(156.4f, 455.2f));
        Runner.Input.ReleaseAt(f + 111, Window(156.4f, 455.2f));
        PressOn(f + 210, "Fruit");
        Runner.Input.MoveAt(f + 220, Window(300f, 300f));
        Runner.Input.MoveAt(f + 230, Window(350f, 200f));
        Runner.Input.ReleaseAt(f + 260, Window(350f, 200f));

        // Ends at f + 112, just after the second release at f + 111.
        Runner.Step(112);
        Assert.Null(DragObject.pickUpObj); // the pouch was let go
        // Ends at f + 210, the frame in which the fruit is pressed.
        Runner.Step(98);
        Assert.Equal("Fruit", DragObject.pickUpObj?.Name);
        // Ends at f + 259, one frame before the release, so the fruit is still held and has had 29
        // frames to catch up with the last move.
        Runner.Step(49);
        var fruit = Foods().Single(food => food.Name == "Fruit").Transform;
        float off = Vector2.Distance(Screen(fruit.Position), Window(350f, 200f));
        Assert.True(off < 40f, $"the fruit is {off:0} px from the finger that drags it");
    }

    [Fact]
    public void Each_item_can_be_grabbed_where_it_floats_and_bounces_off_the_cabin_walls_back_towards_her()
    {
        var eater = Load();
        Runner.Step(10);
        foreach (var food in Foods())
        {
            // A press where the player sees it picks exactly that item; the release lets it go again.
            var at = Screen(food.Transform.Position);
            Runner.Input.PressAt(Runner.Frame + 1, at);
            Runner.Input.ReleaseAt(Runner.Frame + 2, at);
            Runner.Step();
            Assert.Same(food.SceneObject, DragObject.pickUpObj);
            Runner.Step(2);
            Assert.Null(DragObject.pickUpObj);
        }

        // Flung at the cabin's side wall, an item is sent back the way it came, not through the wall.
        var fruit = Foods().Single(f => f.Name == "Fruit");
        var body = fruit.GetComponent<Rigidbody>()!;
        // Unhindered, 3 units a second for 2 seconds would carry it 6 units to the left.
        body.Velocity = new Vector3(-3f, 0f, 0f);
        Runner.StepSeconds(2f);
        var cam = Camera.Main!;
        Assert.InRange(cam.WorldToViewportPoint(fruit.Transform.Position).X, 0f, 1f);
        Assert.True(eater.IsAlive());
    }

    [Fact]
    public void Every_item_drifts_on_screen_clear_of_the_counter_and_the_hint()
    {
        Load();
        Runner.StepSeconds(0.1f);
        var cam = Camera.Main!;
        foreach (var f in Foods())
        {
            // The corners of its drift box, plus the size of the model.
            for (int corner = 0; corner < 4; corner++)
            {
                // The limits are offsets from StartPos, widened by 0.1 because the drift aims that
                // far beyond an edge. Even corners take the left side and odd ones the right; the
                // first two are low and the last two high. Corner 1 is therefore bottom right.
                var at = f.StartPos + new Vector3(corner % 2 == 0 ? f.limtX.X - 0.1f : f.limtX.Y + 0.1f, corner < 2 ? f.limtY.X - 0.1f : f.limtY.Y + 0.1f, 0f);
                var v = cam.WorldToViewportPoint(at);
                Assert.InRange(v.X, 0.04f, 0.96f);
                Assert.InRange(v.Y, 0.15f, 0.86f);
            }
        }
    }

    [Fact]
    public void The_hint_shows_from_the_first_frame_and_goes_away_at_the_first_grab_which_taps_lightly()
    {
        Load();
        var hint = _copy.GetComponent<FeedingHint>()!;
        Runner.Step(30);
        Assert.True(hint.IsShowing);
        Assert.True(hint.caption!.ActiveInHierarchy);
        Assert.True(hint.hand!.SceneObject.ActiveInHierarchy);

        var pouch = Foods()[0];
        Runner.Input.PressAt(Runner.Frame + 1, Screen(pouch.Transform.Position));
        Runner.Step();
        Assert.Same(pouch.SceneObject, DragObject.pickUpObj);
        Assert.False(hint.IsShowing);
        Assert.False(hint.caption.ActiveInHierarchy);
        Assert.False(hint.hand.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger1"));
    }

    [Fact]
    public void A_held_item_brought_near_her_mouth_draws_her_eyes_and_is_eaten()
    {
        var eater = Load();
        Runner.Step(10);
        var fruit = Foods().Single(f => f.Name == "Fruit");
        var from = Screen(fruit.Transform.Position);
        // Near enough to draw her eyes, yet too far off to be eaten, which the checks after the
        // step confirm.
        var near = Screen(eater.MouthPoint + new Vector3(-0.6f, -0.2f, 0f));
        Runner.Input.PressAt(Runner.Frame + 1, from);
        // The press is one frame ahead and the moves fill frames 2 to 21, so stepping 35 leaves 14
        // frames with the finger at rest.
        for (int k = 1; k <= 20; k++) Runner.Input.MoveAt(Runner.Frame + 1 + k, Vector2.Lerp(from, near, k / 20f));
        Runner.Step(35);
        Assert.Same(fruit.Transform, eater.eye!.lookAtTarget);
        Assert.False(eater.IsEating);

        var mouth = Screen(eater.MouthPoint);
        for (int k = 1; k <= 10; k++) Runner.Input.MoveAt(Runner.Frame + k, Vector2.Lerp(near, mouth, k / 10f));
        Assert.True(Runner.StepUntil(() => eater.IsEating, 40));
        Assert.False(DragObject.isDrag); // she takes it from the player's hand
        Assert.True(Runner.StepUntil(() => !eater.IsEating, 100));
        Assert.Equal(1, eater.curEatCount);
        Assert.False(fruit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bot_passes_the_level_through_pointer_input_alone()
    {
        // Set on the template, so the copy's bot is enabled from its start.
        var eater = Load(t => t.GetComponent<FeedingAutoplay>()!.forceEnable = true);
        Assert.True(Runner.StepUntil(() => GameState.IsStatePass, 60 * 60), "the bot did not pass within a minute");
        float took = World.Clock.Time;
        Assert.Equal(4, eater.curEatCount);
        Assert.InRange(took, 4f, 30f);
        Runner.StepSeconds(1f);
        Assert.All(eater.foodUi!.foods, icon => Assert.False(icon.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_player_grabbing_each_item_where_it_floats_and_dragging_it_to_her_lips_passes_well_under_a_minute(int seed)
    {
        // What a new player does, as in feed-by-hand.script: look where an item floats, press on it,
        // drag it up to her lips in half a second, let go, and take the next while she chews.
        World.Seed = seed;
        var eater = Load();
        Runner.Step();
        var items = Foods();
        // Presses fall 45, 125, 205 and 285 frames from here. Each drag takes 30 frames, rests 12
        // and lets go at 42, which leaves 38 before the next press.
        int frame = Runner.Frame + 45;
        foreach (var name in new[] { "Fruit", "DrinkBubble", "Tortilla", "Pouch" })
        {
            var item = items.Single(f => f.Name == name);
            // Declared inside the loop so that each item's callbacks share their own variable: the
            // press fills it in and the later moves read it.
            var from = Vector2.Zero;
            int press = frame;
            Runner.Input.At(press, i =>
            {
                from = Screen(item.Transform.Position);
                i.SetPointer(from);
                i.Press(PointerButton.Primary);
            });
            for (int k = 1; k <= 30; k++)
            {
                // Worked out before the callback is made, because the loop has a single k and a
                // callback reading it later would see its final value, 31.
                float share = k / 30f;
                // Her mouth is looked up anew in each frame, so the drag follows her if she moves.
                Runner.Input.At(press + k, i => i.SetPointer(Vector2.Lerp(from, Screen(eater.MouthPoint), share)));
            }
            Runner.Input.At(press + 42, i => i.Release(PointerButton.Primary));
            frame += 80;
        }
        Assert.True(Runner.StepUntil(() => GameState.IsStatePass, 60 * 60), $"eaten {eater.curEatCount} of 4");
        // The last release comes 327 frames after planning, about 5.5 seconds at 60 frames a
        // second, so the 12 second limit leaves time for chewing.
        Assert.InRange(World.Clock.Time, 1f, 12f);
    }
}
