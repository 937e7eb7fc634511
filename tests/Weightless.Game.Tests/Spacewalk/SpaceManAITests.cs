/*
 * Checks the companion's walk to a given point: speed, stopping distance, turning and the
 * animator's IsMove flag, which has to agree with IsMoving. MoveTraget sets or replaces the goal
 * and stepping the runner does the walking. The walk ends within half a unit of the goal or when
 * the goal is destroyed.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Levels.Spacewalk;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Spacewalk;

public class SpaceManAITests : GameTest
{
    (SpaceManAI Ai, Animator Animator) Make()
    {
        var o = new SceneObject("Companion");
        // Kept inactive while it is put together, so the companion starts only once the animator
        // and its controller are in place.
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        animator.Controller = AstronautAnimations.CreateController();
        var ai = o.AddComponent<SpaceManAI>();
        o.SetActive(true);
        return (ai, animator);
    }

    static Transform Point(Vector3 at, float yaw = 0f)
    {
        var p = new SceneObject("Point").Transform;
        p.Position = at;
        p.Rotation = MathEx.Euler(0f, yaw, 0f);
        return p;
    }

    [Fact]
    public void She_walks_a_unit_a_second_and_stops_half_a_unit_short_turning_to_the_point()
    {
        var (ai, animator) = Make();
        ai.MoveTraget(Point(new Vector3(3f, 0f, 0f), yaw: 90f));
        Assert.True(animator.GetBool("IsMove"));
        int frames = 0;
        // 3 units less the half unit of stopping distance leave 2.5, so at one unit a second about
        // 150 frames. The limit of 400 keeps a walk that never ends from hanging the test.
        while (ai.IsMoving && frames < 400) { Runner.Step(); frames++; }
        Assert.InRange(frames / 60f, 2.45f, 2.55f);
        Assert.False(animator.GetBool("IsMove"));
        Assert.InRange(ai.Transform.Position.X, 2.49f, 2.52f);
        // She starts 90 degrees off, so below 80 means she has turned towards the point's own
        // rotation, not necessarily all the way.
        Assert.True(MathEx.Angle(ai.Transform.Rotation, MathEx.Euler(0f, 90f, 0f)) < 80f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)] // exactly on the point: no direction to step along
    public void Sent_to_a_point_within_reach_she_stops_in_the_same_frame(float distance)
    {
        var (ai, animator) = Make();
        ai.MoveTraget(Point(new Vector3(distance, 0f, 0f)));
        Runner.Step();
        Assert.False(ai.IsMoving);
        Assert.False(animator.GetBool("IsMove"));
        // At distance zero, normalizing the direction would give NaN and spoil her position for
        // good.
        Assert.True(MathEx.IsFinite(ai.Transform.Position));
    }

    [Fact]
    public void A_new_point_redirects_the_walk_and_a_destroyed_one_stops_it()
    {
        var (ai, animator) = Make();
        ai.MoveTraget(Point(new Vector3(5f, 0f, 0f)));
        Runner.Step(30);
        var second = Point(new Vector3(0f, 0f, 5f));
        ai.MoveTraget(second);
        Runner.Step(30);
        Assert.True(ai.IsMoving);
        Assert.True(animator.GetBool("IsMove"));
        // Only the second point lies along Z, so progress there proves that the new goal replaced
        // the first.
        Assert.True(ai.Transform.Position.Z > 0.3f);

        SceneObject.Destroy(second.SceneObject);
        Runner.Step(2);
        Assert.False(ai.IsMoving);
        Assert.False(animator.GetBool("IsMove"));
    }
}
