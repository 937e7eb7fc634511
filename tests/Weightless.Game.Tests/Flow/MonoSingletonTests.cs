/*
 * Pins which LevelManager the static Instance property gives back. With none in the scene it makes
 * one on an object named TempObj and keeps returning it. Otherwise it takes the first on an active
 * object, passing over one that is destroyed or lives in a world that is no longer current. The
 * tests compare by reference, so an equal-looking second manager would fail them.
 */
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

public class MonoSingletonTests : GameTest
{
    [Fact]
    public void With_no_manager_in_the_scene_one_is_made_on_TempObj()
    {
        var manager = LevelManager.Instance;

        Assert.Equal("TempObj", manager.SceneObject.Name);
        Assert.Same(manager, LevelManager.Instance);
        Assert.Same(manager.SceneObject, SceneObject.Find("TempObj"));
    }

    [Fact]
    public void The_first_component_on_an_active_object_is_the_instance()
    {
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<LevelManager>();
        hidden.SetActive(false);
        var shown = new SceneObject("shown").AddComponent<LevelManager>();
        new SceneObject("later").AddComponent<LevelManager>();

        Assert.Same(shown, LevelManager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        var first = new SceneObject("first").AddComponent<LevelManager>();
        Assert.Same(first, LevelManager.Instance);
        var second = new SceneObject("second").AddComponent<LevelManager>();

        SceneObject.Destroy(first.SceneObject);
        Runner.Step();

        Assert.Same(second, LevelManager.Instance);
    }

    [Fact]
    public void An_instance_living_in_another_world_is_not_reused()
    {
        var old = new SceneObject("old").AddComponent<LevelManager>();
        Assert.Same(old, LevelManager.Instance);

        using (var other = new HeadlessRunner())
        {
            // No world is named here, so the object goes to the current one, the second runner's,
            // while "old" is still alive in the first.
            var fresh = new SceneObject("fresh").AddComponent<LevelManager>();
            Assert.Same(fresh, LevelManager.Instance);
        }
        World.MakeCurrent();
    }
}
