/*
 * Runs one scene of two balls and a wall through eight kinds of impossible state. After three
 * normal steps, the chosen state is forced on the "Broken" ball, or on the wall, three times with
 * two steps after each. The log must then hold a single physics warning naming the culprit, and
 * the "Healthy" ball must have covered the distance of all nine steps. Finally the broken ball is
 * given a sensible state and has to move again.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

/// <summary>One body given an absurd state is refused (warned once, kept as it last was); the step goes on for the rest.</summary>
public class AbsurdBodyTests
{
    public enum Absurdity { NaNPosition, FarPosition, NaNRotation, ZeroRotation, HugeVelocity, FarMoveTarget, FarKinematicMoveTarget, FarStaticCollider }

    [Theory]
    [InlineData(Absurdity.NaNPosition)]
    [InlineData(Absurdity.FarPosition)]
    [InlineData(Absurdity.NaNRotation)]
    [InlineData(Absurdity.ZeroRotation)]
    [InlineData(Absurdity.HugeVelocity)]
    [InlineData(Absurdity.FarMoveTarget)]
    [InlineData(Absurdity.FarKinematicMoveTarget)]
    [InlineData(Absurdity.FarStaticCollider)]
    public void A_body_given_an_absurd_state_keeps_its_last_good_one_and_the_others_step_on(Absurdity absurdity)
    {
        using var f = new PhysicsFixture();
        var broken = PhysicsFixture.Ball("Broken", new Vector3(0, 0, 0), gravity: false);
        var healthy = PhysicsFixture.Ball("Healthy", new Vector3(5, 0, 0), gravity: false);
        var wall = PhysicsFixture.Wall("Wall", new Vector3(-5, 0, 0), Vector3.One);
        // FarMoveTarget and FarKinematicMoveTarget make the same MovePosition call below; only
        // this flag, set before the first steps, tells them apart.
        if (absurdity == Absurdity.FarKinematicMoveTarget) broken.IsKinematic = true;
        healthy.Velocity = new Vector3(0, 1, 0);
        f.Steps(3);
        // Taken after the normal steps and before the first absurd value, so it is the state the
        // ball must fall back to.
        var good = (broken.Transform.Position, broken.Transform.Rotation);

        for (int i = 0; i < 3; i++) // again and again: still one warning
        {
            var t = broken.Transform;
            switch (absurdity)
            {
                case Absurdity.NaNPosition: t.Position = new Vector3(float.NaN, 0, 0); break;
                case Absurdity.FarPosition: t.Position = new Vector3(1e30f, 0, 0); break;
                case Absurdity.NaNRotation: t.Rotation = new Quaternion(float.NaN, 0, 0, 1); break;
                case Absurdity.ZeroRotation: t.Rotation = default; break;
                // 3e38 is still a finite float, but its square overflows to infinity, so a test
                // for finite components alone would not catch it.
                case Absurdity.HugeVelocity: broken.Velocity = new Vector3(3e38f, 0, 0); break;
                case Absurdity.FarMoveTarget:
                case Absurdity.FarKinematicMoveTarget: broken.MovePosition(new Vector3(0, -3.4e38f, 0)); break;
                case Absurdity.FarStaticCollider: wall.Transform.Position = new Vector3(0, 0, 2e30f); break;
            }
            f.Steps(2);
        }

        // Filtering by level and prefix keeps other log entries out of the count.
        var warnings = f.World.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Physics]", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Equal(0, f.World.Log.ExceptionCount);
        if (absurdity == Absurdity.FarStaticCollider)
        {
            Assert.Contains("Wall", warnings[0].Message);
            // The wall's collider stayed where it was: a ray still meets it there.
            Assert.True(Weightless.Engine.Physics.Raycast(new Vector3(-5, 0, -3), Vector3.UnitZ, out var hit, 10f));
            Assert.Equal("Wall", hit.SceneObject.Name);
        }
        else
        {
            Assert.Contains("Broken", warnings[0].Message);
            Assert.Equal(good.Position, broken.Transform.Position);
            // A zero quaternion is finite too, so the length is checked as well; 0.99 leaves room
            // for rounding in a unit rotation.
            Assert.True(MathEx.IsFinite(broken.Transform.Rotation) && broken.Transform.Rotation.LengthSquared() > 0.99f);
            Assert.True(MathEx.IsFinite(broken.Velocity) && broken.Velocity.Length() <= PhysicsWorld.MaxSpeed);
        }
        // The healthy body went on moving all along.
        Assert.Equal(5f, healthy.Transform.Position.X, 3);
        // Speed 1 for 3 + 3 * 2 = 9 steps; a step abandoned because of the broken body would leave
        // it short.
        Assert.Equal(1f * PhysicsFixture.Step * 9, healthy.Transform.Position.Y, 2);

        // Placed sensibly again, the broken one moves again.
        broken.Transform.Position = new Vector3(0, 2, 0);
        // Undoes the kinematic case, so that the velocity set next drives the ball in all eight
        // cases.
        broken.IsKinematic = false;
        broken.Velocity = new Vector3(1, 0, 0);
        f.Steps(5);
        Assert.True(broken.Transform.Position.X > 0.05f, $"{broken.Transform.Position}");
    }
}
