/*
 * Tests the bubble group by itself, without a prop rubbing it. PlayAll and StopAll must bring a
 * partly foaming group to one state, and the bubbles must stay out of default physics queries
 * while PaoPao.BubbleMask still finds them. An empty group must take the same calls.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.HairCare;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.HairCare;

public class FoamTests : GameTest
{
    [Fact]
    public void Bubbles_move_to_ignore_raycast_start_idle_and_all_at_once_switches_only_those_that_need_it()
    {
        var rig = new FoamRig(World);
        Runner.Step();
        var foam = rig.Foam;
        Assert.Equal(10, foam.GetCount);
        Assert.All(foam.Bubbles, b => Assert.Equal(Layers.IgnoreRaycast, b.SceneObject.Layer));
        Assert.All(foam.Bubbles, b => Assert.Equal(0, b.ParticleCount));
        Assert.Equal(0, rig.Foaming);

        foam.Bubbles[0].Play(false);
        foam.Bubbles[1].Play(false);
        int emitted = foam.Bubbles[0].ParticleCount;
        foam.PlayAll();
        Assert.Equal(10, rig.Foaming);
        Assert.Equal(emitted, foam.Bubbles[0].ParticleCount); // already foaming: not restarted

        // Stops one bubble early, so that StopAll meets a group in mixed states.
        foam.Bubbles[3].Stop(false);
        foam.StopAll();
        Assert.Equal(0, rig.Foaming);

        // The default query mask does not see the foam; the foam mask does.
        var spot = rig.BubbleSpots[0];
        var bubble = foam.Bubbles[0].GetComponent<Collider>()!;
        Assert.DoesNotContain(bubble, Physics.OverlapSphere(spot, 0.01f));
        // Exactly one hit is expected: bubbles have a radius of 0.02 and stand 0.15 apart in a
        // row, so a 0.01 sphere at spot 0 cannot touch a neighbour.
        Assert.Equal([bubble], Physics.OverlapSphere(spot, 0.01f, PaoPao.BubbleMask));
    }

    [Fact]
    public void An_empty_group_counts_nothing_and_its_switches_do_nothing()
    {
        var group = new SceneObject(World, "Foam");
        var foam = group.AddComponent<PaoPao>();
        Runner.Step();
        Assert.Equal(0, foam.GetCount);
        foam.PlayAll();
        foam.StopAll();
        foam.SetColliderEnable(false);
        // Hide acts on the group's own object, so it works with no bubbles beneath.
        foam.Hide();
        Assert.False(group.ActiveSelf);
    }
}
