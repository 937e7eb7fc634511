/*
 * Exercises a tag-keyed object pool through its public surface: spawning, despawning, delayed
 * despawning and the warnings it logs. Most tests start in MakePool, which wires a manager on an
 * inactive holder and then activates it, and activation is what fills poolDictionary. After that a
 * test spawns or returns copies and reads back the queue, the active flags and the log. Time-based
 * behaviour is driven by stepping Runner, so the delay is measured in simulated game time.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Pooling;

public class PoolManangerTests : GameTest
{
    /// <summary>
    /// Each tuple becomes one definition, in argument order, so a test can repeat a tag or ask for
    /// size 0. The pools exist only once the holder is activated, so definitions have to be added
    /// before that point.
    /// </summary>
    PoolMananger MakePool(params (string Tag, int Size)[] defs)
    {
        var holder = new SceneObject("PoolMananger");
        holder.SetActive(false); // fields are set "in the editor" before the component wakes
        var pool = holder.AddComponent<PoolMananger>();
        var parent = new SceneObject("pooled").Transform;
        parent.Position = new Vector3(5, 0, 0);
        pool.parent = parent;
        foreach (var (tag, size) in defs)
        {
            var template = new SceneObject(tag + "Template");
            // The template's local offset (0, 1, 0) under the parent at (5, 0, 0) gives the world
            // position (5, 1, 0) that the placement test expects.
            template.Transform.LocalPosition = new Vector3(0, 1, 0);
            template.SetActive(false);
            pool.pools.Add(new Weightless.Game.Pool { tag = tag, template = template, size = size });
        }
        holder.SetActive(true);
        return pool;
    }

    [Fact]
    public void Copies_are_made_inactive_under_the_parent_at_the_template_placement()
    {
        var pool = MakePool(("eatEffect", 3));

        var queue = pool.poolDictionary["eatEffect"];
        Assert.Equal(3, queue.Count);
        Assert.All(queue, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(pool.parent, c.Transform.Parent);
            Assert.Equal(new Vector3(5, 1, 0), c.Transform.Position);
        });
        Assert.Same(pool, PoolMananger.instance);
    }

    [Fact]
    public void Spawns_hand_out_distinct_copies_until_the_pool_is_exhausted()
    {
        var pool = MakePool(("eatEffect", 3));
        var at = new Vector3(1, 2, 3);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var a = pool.SpawnFromPool("eatEffect", at, turn);
        var b = pool.SpawnFromPool("eatEffect", at, turn);
        var c = pool.SpawnFromPool("eatEffect", at, turn);
        // All three copies are still active here, so the fourth request has nothing to give and
        // returns null instead of growing the pool or reusing a live copy.
        var d = pool.SpawnFromPool("eatEffect", at, turn);

        Assert.Equal(3, new HashSet<SceneObject?>([a, b, c]).Count);
        Assert.Null(d);
        Assert.True(a!.ActiveSelf);
        Assert.Equal(at, a.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so a value this close
        // to 1 accepts rounding but not another rotation.
        Assert.True(Quaternion.Dot(turn, a.Transform.Rotation) > 0.9999f);
        // Exhaustion is a normal outcome, and the unknown-tag warning must stay silent for it.
        Assert.Equal(0, World.Log.CountOf("doesn't exist"));
    }

    [Fact]
    public void A_returned_copy_is_handed_out_again_after_the_others_were_inspected()
    {
        var pool = MakePool(("eatEffect", 3));
        var a = pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity)!;
        var b = pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity)!;
        var c = pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity)!;
        a.SetActive(false); // the effect switched itself off

        var again = pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity);

        Assert.Same(a, again);
        // Handed-out copies stay in the queue. Taking a again moves it behind b and c, so the
        // sequence is rotated and not rebuilt.
        Assert.Equal([b, c, a], pool.poolDictionary["eatEffect"]); // a was the last inspected
    }

    [Fact]
    public void DespawnToPool_deactivates_the_active_copies_and_keeps_the_order()
    {
        var pool = MakePool(("eatEffect", 4));
        pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity);
        pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity);
        // The queue is live, so its order is copied before the despawn. Two of the four copies are
        // active at this point, which covers both the active and the idle case.
        var before = pool.poolDictionary["eatEffect"].ToArray();

        pool.DespawnToPool("eatEffect");

        Assert.Equal(before, pool.poolDictionary["eatEffect"]);
        Assert.All(before, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Unknown_tags_warn_once_per_call_and_an_empty_pool_hands_out_nothing_quietly()
    {
        var pool = MakePool(("empty", 0));

        Assert.Null(pool.SpawnFromPool("empty", Vector3.Zero, Quaternion.Identity));
        // A pool of size 0 is still a known tag, so null comes back without a warning.
        Assert.Equal(0, World.Log.CountOf("doesn't exist"));

        Assert.Null(pool.SpawnFromPool("nope", Vector3.Zero, Quaternion.Identity));
        pool.DespawnToPool("nope");
        // One warning comes from the spawn and one from the despawn, which makes 2.
        Assert.Equal(2, World.Log.CountOf("Pool with tag nope doesn't exist!"));
    }

    [Fact]
    public void A_definition_without_a_template_warns_and_builds_an_empty_pool()
    {
        // Built by hand because MakePool gives each definition a template.
        var holder = new SceneObject("PoolMananger");
        holder.SetActive(false);
        var pool = holder.AddComponent<PoolMananger>();
        pool.pools.Add(new Weightless.Game.Pool { tag = "ghost", template = null, size = 3 });
        holder.SetActive(true);

        Assert.Equal(1, World.Log.CountOf("Pool with tag ghost has no template"));
        // The tag is still registered with an empty queue, so the later spawn returns null without
        // the unknown-tag warning, despite the requested size of 3.
        Assert.Empty(pool.poolDictionary["ghost"]);
        Assert.Null(pool.SpawnFromPool("ghost", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, World.Log.CountOf("doesn't exist"));
    }

    [Fact]
    public void A_repeated_tag_is_skipped_and_the_pools_after_it_are_still_built()
    {
        // The two sizes for tag a differ, so a count of 1 shows that the first definition wins and
        // that the second neither replaces nor extends it.
        var pool = MakePool(("a", 1), ("a", 2), ("b", 2));

        Assert.Single(pool.poolDictionary["a"]);
        Assert.Equal(2, pool.poolDictionary["b"].Count);
        Assert.Equal(1, World.Log.CountOf("defined twice"));
    }

    [Fact]
    public void DelayDespawn_switches_the_object_off_after_the_delay_in_game_time()
    {
        var pool = MakePool(("eatEffect", 1));
        var copy = pool.SpawnFromPool("eatEffect", Vector3.Zero, Quaternion.Identity)!;

        pool.DelayDespawn(copy, 0.5f);
        // The checks fall at 0.45 s and 0.55 s, on either side of the 0.5 s delay, which leaves
        // room for the length of a frame.
        Runner.StepSeconds(0.45f);
        Assert.True(copy.ActiveSelf);
        Runner.StepSeconds(0.1f);

        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_second_manager_keeps_the_first_as_the_instance_but_builds_its_own_pools()
    {
        var first = MakePool(("x", 1));
        var second = MakePool(("x", 2));

        Assert.Same(first, PoolMananger.instance);
        // Both managers use tag x with different sizes, so a count of 2 shows that the second
        // built from its own list and did not share the first one's dictionary.
        Assert.Equal(2, second.poolDictionary["x"].Count);
    }
}
