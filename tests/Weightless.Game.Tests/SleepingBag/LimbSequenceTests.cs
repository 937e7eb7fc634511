/*
 * Covers the manager that opens limb handles one after another and raises finshEvent one second
 * after the last is done. Build creates up to three handles, gives them to a manager on an
 * inactive holder, activates it and closes all of them. Tests then open the sequence with ShowAll
 * or ShowNext and report completion through CheckAll or a handle's own finshCallBack, without any
 * dragging. Index holds the zero-based position of the open handle.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.SleepingBag;

/// <summary>The limb handles offered one at a time, and the event one second after the last.</summary>
public class LimbSequenceTests : GameTest
{
    /// <summary>
    /// Handle i gets kind i, so Build can make at most three, and the binding test relies on this
    /// order.
    /// </summary>
    static readonly FullBodyBipedEffector[] Kinds = [FullBodyBipedEffector.LeftHand, FullBodyBipedEffector.RightFoot, FullBodyBipedEffector.Body];

    (DragBodyLimbManager Manager, DragBodyLimb[] Limbs) Build(int count)
    {
        new PosingFixture(World);
        var rig = PosingFixture.Astronaut(World, Vector3.Zero);
        var limbs = new DragBodyLimb[count];
        for (int i = 0; i < count; i++) limbs[i] = PosingFixture.Limb(World, Kinds[i], new Vector3(i, 1f, 0f));
        var holder = new SceneObject("Limbs");
        holder.SetActive(false);
        holder.Transform.SetParent(rig.Transform, false);
        var manager = holder.AddComponent<DragBodyLimbManager>();
        manager.bodyIk = rig.Ik;
        manager.dragBodyLimbs.AddRange(limbs);
        holder.SetActive(true);
        // Each test starts with all handles closed, so whatever is open later was opened by the
        // call under test.
        manager.HideAll();
        return (manager, limbs);
    }

    [Fact]
    public void Handles_open_in_list_order_and_the_event_fires_once_a_second_after_the_last()
    {
        var (manager, limbs) = Build(3);
        int events = 0;
        manager.finshEvent += () => events++;
        Assert.All(limbs, l => Assert.False(l.IsCanDrag));

        manager.ShowAll();
        Assert.Equal([true, false, false], limbs.Select(l => l.IsCanDrag));

        // The third spot is reached first by some other means: order still follows the list.
        manager.CheckAll(limbs[2]);
        Assert.True(limbs[1].IsCanDrag);
        Assert.False(limbs[2].IsCanDrag);
        // This second report opens the third handle although that one has already reported. The
        // argument does not choose what opens next; the list position does.
        manager.CheckAll(limbs[0]);
        Assert.True(limbs[2].IsCanDrag);
        Assert.Equal(2, manager.Index);

        // Completion is signalled through the handle's own callback, which also shows that the
        // manager subscribed to it.
        limbs[2].finshCallBack!(limbs[2]);
        // Checks at 0.95 s and 1.05 s bracket the one-second wait, and the later 2 s run shows
        // that the event does not repeat.
        Runner.StepSeconds(0.95f);
        Assert.Equal(0, events);
        Runner.StepSeconds(0.1f);
        Assert.Equal(1, events);
        Assert.Equal(1, LogCount("检测完毕"));
        Runner.StepSeconds(2f);
        Assert.Equal(1, events);
    }

    [Fact]
    public void With_one_handle_its_completion_fires_the_event_without_opening_anything()
    {
        var (manager, limbs) = Build(1);
        int events = 0;
        manager.finshEvent += () => events++;
        manager.ShowAll();

        limbs[0].finshCallBack!(limbs[0]);
        Runner.StepSeconds(1.05f);

        Assert.Equal(1, events);
        // Index stays on the only handle and does not run past the end of the list.
        Assert.Equal(0, manager.Index);
    }

    [Fact]
    public void Every_handle_is_bound_to_its_effector_at_weight_zero()
    {
        var (manager, limbs) = Build(3);
        var solver = manager.bodyIk!.solver;
        Assert.Same(limbs[0].Transform, solver.leftHandEffector.target);
        Assert.Same(limbs[1].Transform, solver.rightFootEffector.target);
        Assert.Same(limbs[2].Transform, solver.bodyEffector.target);
        // At weight zero a bound target does not pull its limb, so she keeps her pose until a
        // handle is grabbed.
        Assert.All(limbs, l => Assert.Equal(0f, l.IkEffector!.positionWeight));
    }

    [Fact]
    public void Opening_past_the_last_handle_warns_and_changes_nothing()
    {
        var (manager, limbs) = Build(1);
        // Build left the handle closed, so this call opens it; the next one has nothing left to
        // open and logs the single warning.
        manager.ShowNext();

        manager.ShowNext();

        Assert.Equal(0, manager.Index);
        Assert.Equal(1, LogCount("no handle after"));
        Assert.True(limbs[0].IsCanDrag);
    }
}
