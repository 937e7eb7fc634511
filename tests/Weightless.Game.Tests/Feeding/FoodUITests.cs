/*
 * Drives FoodUI directly, with no level around it: each test gives a counter two fresh icons,
 * calls CollectFood, steps simulated time and then reads the icons' active flags and scales.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Feeding;

public class FoodUITests : GameTest
{
    [Fact]
    public void Collecting_shrinks_that_icon_away_in_half_a_second_and_leaves_the_others()
    {
        var ui = new SceneObject("Counter").AddComponent<FoodUI>();
        ui.foods = [new SceneObject("A"), new SceneObject("B")];
        ui.CollectFood(1);
        Runner.StepSeconds(0.25f);
        float half = ui.foods[1].Transform.LocalScale.X;
        Assert.InRange(half, 0.01f, 0.99f);
        Assert.True(ui.foods[1].ActiveSelf);
        // 0.25 s plus 0.3 s makes 0.55 s, just past the half second, so the icon must have reached
        // zero scale and been switched off.
        Runner.StepSeconds(0.3f);
        Assert.False(ui.foods[1].ActiveSelf);
        Assert.Equal(Vector3.Zero, ui.foods[1].Transform.LocalScale);
        Assert.True(ui.foods[0].ActiveSelf);
        Assert.Equal(Vector3.One, ui.foods[0].Transform.LocalScale);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_without_an_icon_is_ignored_with_a_warning(int index)
    {
        var ui = new SceneObject("Counter").AddComponent<FoodUI>();
        ui.foods = [new SceneObject("A"), new SceneObject("B")];
        ui.CollectFood(index);
        // Longer than a whole shrink, so an icon started by mistake would already be inactive.
        Runner.StepSeconds(0.6f);
        Assert.All(ui.foods, f => Assert.True(f.ActiveSelf));
        Assert.Equal(1, World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("[FoodUI]", StringComparison.Ordinal)));
    }
}
