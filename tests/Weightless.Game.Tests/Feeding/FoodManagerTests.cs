/*
 * Pins down the spawner's timing and bookkeeping: when items appear, where, how fast, and how
 * eaten ones come back. Spawner builds a configured manager with an inactive template, TimeUntil
 * steps to a wanted item count and returns the time, and DueAt compares it with the schedule.
 * Times are counted from the spawner's first frame, so tests that note a moment themselves
 * subtract Dt as TimeUntil does. The second class covers switching off only the component.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Feeding;

/// <summary>The spawner: one item every 0.5 s up to its target count, a single creation routine, replacements.</summary>
public class FoodManagerTests : GameTest
{
    // A frame time that float sums exactly, so waits end in the frame that reaches them.
    const float Dt = 1f / 64f;

    public FoodManagerTests()
    {
        World.Clock.FixedFrameTime = Dt;
        Physics.Gravity = Vector3.Zero;
    }

    FoodManager Spawner(int targetCount)
    {
        var template = new SceneObject("FoodTemplate");
        // The template itself must not fly or be counted.
        template.SetActive(false);
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        template.AddComponent<Food>();

        var o = new SceneObject("Spawner");
        // The depth differs from that of the corner markers, so a test can tell which of the two
        // an item takes.
        o.Transform.Position = new Vector3(0f, 0f, 2f);
        var manager = o.AddComponent<FoodManager>();
        manager.perfab = template;
        manager.targetCount = targetCount;
        // Far apart, so the items never meet.
        manager.leftDownTran = new SceneObject("LeftDown").Transform;
        manager.leftDownTran.Position = new Vector3(-40f, -40f, 0f);
        manager.rightUpTran = new SceneObject("RightUp").Transform;
        manager.rightUpTran.Position = new Vector3(40f, 40f, 0f);
        return manager;
    }

    /// <summary>Steps until <paramref name="count"/> items are alive; returns the game time since the first frame.</summary>
    float TimeUntil(FoodManager m, int count)
    {
        // The list is null until the spawner has started, hence the check before counting.
        Assert.True(Runner.StepUntil(() => m.foods is not null && m.foods.Count >= count, 1000));
        return World.Clock.Time - Dt; // the spawner starts in the first frame
    }

    /// <summary>
    /// Four decimals are far finer than a frame of about 0.0156 s, so being one frame early or late
    /// fails.
    /// </summary>
    static void DueAt(float expected, float actual) => Assert.Equal(expected, actual, 4);

    [Fact]
    public void With_three_wanted_the_third_comes_at_1_5_s_and_no_fourth_follows()
    {
        var m = Spawner(3);
        DueAt(0.5f, TimeUntil(m, 1));
        DueAt(1.0f, TimeUntil(m, 2));
        DueAt(1.5f, TimeUntil(m, 3));
        // Four more intervals pass, enough for a surplus item to show up.
        Runner.StepSeconds(2f);
        Assert.Equal(3, m.foods!.Count);
        Assert.False(m.IsCreating);
        Assert.Equal(3, m.Transform.ChildCount);
        // One position is logged per item made. The text ends in 0.00 although the items sit at z
        // = 2.
        Assert.Equal(3, World.Log.Entries.Count(e => e.Message.StartsWith('(') && e.Message.EndsWith(", 0.00)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_item_sits_inside_the_rectangle_at_the_spawner_depth_and_flies_at_speed_2_in_the_plane()
    {
        var m = Spawner(1);
        TimeUntil(m, 1);
        var item = m.foods![0];
        Assert.True(item.ActiveSelf);
        Assert.Same(m.Transform, item.Transform.Parent);
        Assert.Same(m, item.GetComponent<Food>()!.foodManager);
        var p = item.Transform.Position;
        Assert.InRange(p.X, -40f, 40f);
        Assert.InRange(p.Y, -40f, 40f);
        // Z comes from the spawner at 2 and not from the corner markers at 0.
        Assert.Equal(2f, p.Z, 4);
        var v = item.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(2f, v.Length(), 3);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void An_eaten_item_is_replaced_half_a_second_later_by_itself_made_fresh()
    {
        var m = Spawner(3);
        TimeUntil(m, 3);
        // Lets the creation routine end, so the meal below has to start it again.
        Runner.StepSeconds(1f);
        var eaten = m.foods![1].GetComponent<Food>()!;
        float at = World.Clock.Time - Dt;
        eaten.Eat(null);
        Assert.False(eaten.SceneObject.ActiveSelf);
        Assert.Equal(2, m.foods.Count);
        // The half second counts from the meal.
        DueAt(at + 0.5f, TimeUntil(m, 3));

        // The same object returns at the end of the list, having been at index 1 before. The child
        // count of 3 confirms that it was reused and not copied anew.
        Assert.Same(eaten.SceneObject, m.foods[2]);
        Assert.True(eaten.SceneObject.ActiveSelf);
        Assert.False(eaten.IsEaten);
        Assert.Equal(2f, eaten.GetComponent<Rigidbody>()!.Velocity.Length(), 3);
        Assert.Equal(3, m.Transform.ChildCount);
    }

    [Fact]
    public void Eating_without_end_keeps_the_spawner_at_its_target_count_of_items()
    {
        var m = Spawner(3);
        TimeUntil(m, 3);
        for (int i = 0; i < 40; i++)
        {
            // The index rotates through 0, 1 and 2, so the items are not always taken from the
            // same place. Over 40 meals a copy made for each one would raise the child count to
            // 43.
            m.foods![i % 3].GetComponent<Food>()!.Eat(null);
            TimeUntil(m, 3);
        }
        Assert.Equal(3, m.Transform.ChildCount);
    }

    [Fact]
    public void Two_items_eaten_within_half_a_second_share_one_routine_and_come_back_half_a_second_apart()
    {
        var m = Spawner(3);
        TimeUntil(m, 3);
        float at = World.Clock.Time - Dt;
        m.foods![0].GetComponent<Food>()!.Eat(null);
        // 13 frames are 0.203 s, so the routine started by the first meal is still waiting.
        Runner.Step(13); // 0.2 s
        Assert.True(m.IsCreating);
        // Index 0 is a different item now, because the first one has left the list.
        m.foods![0].GetComponent<Food>()!.Eat(null);
        Assert.Single(m.foods);

        // With a routine per meal the second item would return at about 0.7 s. Sharing one gives
        // 0.5 s and 1.0 s.
        DueAt(at + 0.5f, TimeUntil(m, 2));
        DueAt(at + 1.0f, TimeUntil(m, 3));
        Runner.StepSeconds(1f);
        Assert.Equal(3, m.foods.Count);
    }

    [Fact]
    public void An_item_eaten_twice_is_removed_and_replaced_once()
    {
        var m = Spawner(2);
        TimeUntil(m, 2);
        var food = m.foods![0].GetComponent<Food>()!;
        int told = 0;
        m.eatFoodAction += _ => told++;
        food.Eat(null);
        // The second call must do nothing: a second report could take the item out twice or order
        // two replacements.
        food.Eat(null);
        Assert.Equal(1, told);
        Runner.StepSeconds(2f);
        Assert.Equal(2, m.foods.Count);
        Assert.Equal(2, m.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_target_of_zero_or_less_makes_nothing(int targetCount)
    {
        var m = Spawner(targetCount);
        Runner.StepSeconds(2f);
        // The list exists but is empty, so the spawner did start and simply had nothing to make.
        Assert.Empty(m.foods!);
        Assert.False(m.IsCreating);
    }

    [Fact]
    public void A_spawner_switched_off_mid_routine_creates_again_when_it_comes_back()
    {
        var m = Spawner(3);
        TimeUntil(m, 1);
        // This interrupts the routine after one item of three. When the object returns, the meal
        // must be able to start creation again; a busy mark left over from the interrupted routine
        // would block it and the count would never reach 3.
        m.SceneObject.SetActive(false);
        Runner.StepSeconds(1f);
        m.SceneObject.SetActive(true);
        m.foods![0].GetComponent<Food>()!.Eat(null);
        Assert.True(Runner.StepUntil(() => m.foods.Count == 3, 200));
    }
}

/// <summary>
/// Unlike switching off the whole object, disabling the component leaves the routine running, so
/// the danger here is a second routine and not a missing one.
/// </summary>
public class FoodManagerReenableTests : GameTest
{
    [Fact]
    public void A_spawner_component_disabled_and_enabled_mid_routine_keeps_one_routine_and_the_target()
    {
        World.Clock.FixedFrameTime = 1f / 64f;
        Physics.Gravity = Vector3.Zero;
        var template = new SceneObject("FoodTemplate");
        template.SetActive(false);
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        template.AddComponent<Food>();
        var m = new SceneObject("Spawner").AddComponent<FoodManager>();
        m.perfab = template;
        m.targetCount = 3;
        m.leftDownTran = new SceneObject("LeftDown").Transform;
        m.leftDownTran.Position = new Vector3(-40f, -40f, 0f);
        m.rightUpTran = new SceneObject("RightUp").Transform;
        m.rightUpTran.Position = new Vector3(40f, 40f, 0f);
        Assert.True(Runner.StepUntil(() => m.foods is { Count: 1 }, 200));

        // Only the component goes off: its routine runs on, so coming back must not start another.
        m.Enabled = false;
        m.Enabled = true;
        // Called on the spawner directly and not through Food.Eat. The item leaves the list but is
        // not reused, which is why four children remain at the end where the other tests find
        // three.
        m.EatFood(m.foods![0].GetComponent<Food>()!);

        // The highest count over 192 frames, or 3 s, is kept because a surplus item could come and
        // go before the final check.
        int most = 0;
        for (int i = 0; i < 64 * 3; i++)
        {
            Runner.Step();
            most = Math.Max(most, m.foods.Count);
        }
        Assert.Equal(3, most);
        Assert.Equal(3, m.foods.Count);
        Assert.Equal(4, m.Transform.ChildCount); // three alive and the eaten one
    }
}
