/*
 * Checks how a Rigidbody moves and how its settings, its transform and its colliders stay in
 * agreement. Tests create bodies through PhysicsFixture, change a property or apply a force, run a
 * known number of 0.02 s steps and compare the result with a hand-worked value. Some assertions
 * come before any step on purpose, because that effect must be immediate. Exact comparisons mark
 * values the solver must not touch, and tolerances mark values it computes. Vector3Comparer
 * supplies the tolerance for whole vectors.
 */
using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void DroppedBallLandsOnStaticBoxAndRests()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 3, 0));

        f.Steps(25);
        Assert.True(ball.Transform.Position.Y < 2.5f, "the ball falls under gravity");
        f.Steps(175);

        // The floor's top is at y = 0 and the radius is 0.5. The range allows 0.05 of sinking in
        // and 0.02 of floating.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"resting, not {ball.Velocity}");
        float restingY = ball.Transform.Position.Y;
        f.Steps(50);
        // Another second must not make the resting ball creep up or down.
        Assert.Equal(restingY, ball.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)] // slow drifters must not fall asleep
    public void WithoutGravityABodyDriftsAtItsVelocity(float speed)
    {
        using var f = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(speed, speed / 2, 0);

        f.Steps(250); // five seconds

        // 250 steps of 0.02 s are 5 s, so the slow case travels 0.25 in x and 0.125 in y. A body
        // put to sleep for being slow would fall short.
        Assert.Equal(5 * speed, ball.Transform.Position.X, 3);
        Assert.Equal(2.5f * speed, ball.Transform.Position.Y, 3);
        // Compared exactly: nothing may damp the velocity of a free body.
        Assert.Equal(new Vector3(speed, speed / 2, 0), ball.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]   // independent of mass
    [InlineData(ForceMode.Impulse, 2f, 0.2f)]        // divided by the mass (10)
    public void ForcesChangeVelocityByMode(ForceMode mode, float expectedLight, float expectedHeavy)
    {
        using var f = new PhysicsFixture();
        var light = PhysicsFixture.Ball("light", new Vector3(-5, 0, 0), gravity: false, mass: 1f);
        var heavy = PhysicsFixture.Ball("heavy", new Vector3(5, 0, 0), gravity: false, mass: 10f);

        light.AddForce(new Vector3(0, 2, 0), mode);
        heavy.AddForce(new Vector3(0, 2, 0), mode);
        // The velocities are read after one step, by which time the change must have been applied
        // exactly once.
        f.Steps(1);

        Assert.Equal(expectedLight, light.Velocity.Y, 4);
        Assert.Equal(expectedHeavy, heavy.Velocity.Y, 4);
    }

    [Fact]
    public void ForceActsOverTheNextStep()
    {
        using var f = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: false, mass: 2f);
        // Without a mode the vector acts as a force: 100 / 2 = 50, and over 0.02 s that adds 1
        // m/s.
        ball.AddForce(new Vector3(100, 0, 0)); // 50 m/s² for one step of 0.02 s
        f.Steps(1);
        Assert.Equal(1f, ball.Velocity.X, 3);
        // The force was used up by the first step; if it stayed, the speed would reach 2 here.
        f.Steps(1);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }

    [Fact]
    public void FrozenPositionZAndRotationStayFrozenUnderContacts()
    {
        using var f = new PhysicsFixture();
        var target = PhysicsFixture.Crate("target", new Vector3(0, 0, 0), Vector3.One);
        target.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        // Hits off-centre and at a slant: it would push the crate along z and spin it if it could.
        var bullet = PhysicsFixture.Ball("bullet", new Vector3(-3, 0.3f, 0.3f), gravity: false);
        bullet.Velocity = new Vector3(10, 0, -2);

        f.Steps(60);

        Assert.True(target.Transform.Position.X > 0.5f, "free axes still move");
        // Exactly zero, with no tolerance: the solver may not leave even a small drift on a frozen
        // axis.
        Assert.Equal(0f, target.Transform.Position.Z);
        Assert.Equal(Quaternion.Identity, target.Transform.Rotation);
        Assert.Equal(0f, target.Velocity.Z);
        Assert.Equal(Vector3.Zero, target.AngularVelocity);
    }

    [Fact]
    public void AllAxesFrozenDoesNotMoveUnderImpacts()
    {
        using var f = new PhysicsFixture();
        // Gravity is on, so the constraints have to hold against it as well as against the impact.
        var target = PhysicsFixture.Crate("target", new Vector3(1, 2, 3), Vector3.One, gravity: true);
        target.Constraints = RigidbodyConstraints.FreezeAll;
        var rotation = target.Transform.Rotation;
        var bullet = PhysicsFixture.Ball("bullet", new Vector3(-2, 2.3f, 3.2f), gravity: false, mass: 50f);
        bullet.Velocity = new Vector3(15, 0, 0);

        f.Steps(60);

        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);
        Assert.Equal(rotation, target.Transform.Rotation);
        // The crate's centre is at x = 1, so a bullet still short of it has not gone through.
        Assert.True(bullet.Transform.Position.X < 1f, "the bullet bounced off instead of passing through");
    }

    [Fact]
    public void VelocitySetOnAFrozenAxisStaysZero()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: false);
        rb.Constraints = RigidbodyConstraints.FreezePositionZ;
        // The setter drops the frozen part at once: no step runs before the check. The constraint
        // has to be set first for this.
        rb.Velocity = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 0), rb.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MovePositionReachesItsTargetInOneStep(bool kinematic)
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: false);
        rb.IsKinematic = kinematic;
        rb.Velocity = new Vector3(0, 0.5f, 0);
        f.Steps(1);
        // Read after a step, because the body may already have drifted with its velocity.
        var start = rb.Transform.Position;

        rb.MovePosition(start + new Vector3(2, 0, 0));
        f.Steps(1);

        // The y coordinate must equal the start's: the body's own velocity, worth 0.01 per step,
        // is not added on top of the move.
        Assert.Equal(start + new Vector3(2, 0, 0), rb.Transform.Position);
        // A move of 2 in one step amounts to 100 m/s, and none of it may remain. The dynamic body
        // keeps the velocity it had, while the kinematic one ends at zero.
        Assert.Equal(kinematic ? Vector3.Zero : new Vector3(0, 0.5f, 0), rb.Velocity);
    }

    [Fact]
    public void MovePositionKeepsFrozenCoordinates()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Ball("ball", new Vector3(0, 0, 4), gravity: false);
        rb.Constraints = RigidbodyConstraints.FreezePositionZ;
        // Asks for z = 9, but z is frozen and stays at 4 while x and y follow the target.
        rb.MovePosition(new Vector3(1, 1, 9));
        f.Steps(1);
        Assert.Equal(new Vector3(1, 1, 4), rb.Transform.Position);
    }

    [Fact]
    public void KinematicMovePositionPushesDynamicBodies()
    {
        using var f = new PhysicsFixture();
        var pusher = PhysicsFixture.Crate("pusher", new Vector3(-1.2f, 0, 0), Vector3.One);
        pusher.IsKinematic = true;
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 0, 0), gravity: false);
        for (int i = 1; i <= 20; i++)
        {
            // The target is worked out from the start position, so rounding does not add up. The
            // pusher's face starts 0.2 from the ball, closes that gap in four moves and ends at x
            // = 0.3.
            pusher.MovePosition(new Vector3(-1.2f + 0.05f * i, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(-0.2f, pusher.Transform.Position.X, 4);
        Assert.True(ball.Transform.Position.X > 0.2f, $"the ball was pushed ahead, at {ball.Transform.Position.X}");
    }

    [Fact]
    public void MoveRotationTurnsToTheTargetInOneStep()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Crate("crate", Vector3.Zero, Vector3.One);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rb.MoveRotation(target);
        f.Steps(1);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored; a magnitude near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Transform.Rotation)) > 0.99999f);
        // Turning 1 radian in one step equals 50 rad/s, which must not be left as spin.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void MaximumAngularVelocityHolds()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Crate("spinner", Vector3.Zero, Vector3.One);
        rb.MaxAngularVelocity = 2f;
        rb.AngularVelocity = new Vector3(0, 0, 50);
        // The setter clamps 50 to 2 immediately, before any step.
        Assert.Equal(2f, rb.AngularVelocity.Length(), 4);

        // A glancing hit tries to spin it up again.
        var bullet = PhysicsFixture.Ball("bullet", new Vector3(-3, 0.45f, 0), radius: 0.2f, gravity: false, mass: 20f);
        bullet.Velocity = new Vector3(30, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            f.Steps(1);
            // Checked after every step, so a short spike at the impact cannot slip by. The small
            // margin covers rounding.
            Assert.True(rb.AngularVelocity.Length() <= 2f + 1e-4f, $"spin {rb.AngularVelocity.Length()} at step {i}");
        }
    }

    [Fact]
    public void MaximumDepenetrationVelocityLimitsThePushOutOfAnOverlap()
    {
        float PushedDistance(float limit)
        {
            using var f = new PhysicsFixture();
            PhysicsFixture.Wall("wall", Vector3.Zero, new Vector3(4, 4, 4));
            // The wall's top is at y = 2 and the ball's bottom at 1.6, so they start 0.4 deep in
            // each other.
            var ball = PhysicsFixture.Ball("ball", new Vector3(0, 2.1f, 0), radius: 0.5f, gravity: false);
            ball.MaxDepenetrationVelocity = limit;
            f.Steps(10);
            return ball.Transform.Position.Y - 2.1f;
        }

        float free = PushedDistance(float.PositiveInfinity);
        float limited = PushedDistance(0.1f);
        Assert.True(free > 0.2f, $"an unlimited body is pushed out quickly ({free})");
        // At 0.1 m/s, ten steps of 0.02 s allow 0.02, and 0.005 is slack. The lower bound makes
        // sure the ball is still pushed out, only slowly.
        Assert.InRange(limited, 0.001f, 0.1f * 10 * PhysicsFixture.Step + 0.005f);
    }

    [Fact]
    public void SameSceneAndInputsGiveTheSameMotion()
    {
        static Vector3[] Run()
        {
            using var f = new PhysicsFixture();
            PhysicsFixture.Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 8; i++)
            {
                // The starts are staggered but do not overlap: neighbours are about 0.95 or more
                // apart and the radius is 0.4. The balls then meet while falling, which gives the
                // solver many contacts to order.
                var rb = PhysicsFixture.Ball($"b{i}", new Vector3(i * 0.3f - 1, 1 + i * 0.9f, (i % 3) * 0.2f), radius: 0.4f);
                rb.Velocity = new Vector3((i % 2) - 0.5f, 0, 0.3f);
                bodies.Add(rb);
            }
            f.Steps(120);
            return bodies.ConvertAll(b => b.Transform.Position).ToArray();
        }

        // Positions must match without tolerance, so any dependence on state outside the scene
        // would show up.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TransformsMovedByScriptsCarryTheirBodies()
    {
        using var f = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: false);
        var wall = PhysicsFixture.Wall("wall", new Vector3(0, 10, 0), Vector3.One);
        // Gives the physics world the old positions, so that it has something outdated to replace.
        f.Steps(1);

        ball.Transform.Position = new Vector3(5, 0, 0);
        wall.Transform.Position = new Vector3(20, 0, 0);
        f.Steps(1);

        // The step must take over the script's position and not write the body's old one back to
        // the transform.
        Assert.Equal(new Vector3(5, 0, 0), ball.Transform.Position);
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
    }

    [Fact]
    public void CollidersUnderABodyMoveWithIt()
    {
        using var f = new PhysicsFixture();
        var root = new SceneObject("ship");
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var wing = new SceneObject("wing");
        wing.Transform.SetParent(root.Transform, false);
        wing.Transform.LocalPosition = new Vector3(3, 0, 0);
        var wingBox = wing.AddComponent<BoxCollider>();
        var hull = root.AddComponent<SphereCollider>();

        // Both colliders were added after the body, one on a child and one on the same object, and
        // they are attached before any step.
        Assert.Same(rb, wingBox.AttachedRigidbody);
        Assert.Same(rb, hull.AttachedRigidbody);
        rb.Velocity = new Vector3(0, 0, 1);
        f.Steps(50);

        // 50 steps are one second at 1 m/s.
        Assert.Equal(1f, wing.Transform.Position.Z, 2);
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Same(wingBox, hit.Collider);
    }

    [Fact]
    public void DeactivatingAndDestroyingRemoveBodiesAndColliders()
    {
        using var f = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero, gravity: false);
        ball.Velocity = Vector3.UnitX;
        f.Steps(1);
        Assert.Equal(1, f.Physics.BodyCount);

        ball.SceneObject.SetActive(false);
        // The body leaves the world as soon as its object is deactivated, and the ray below finds
        // no collider either.
        Assert.Equal(0, f.Physics.BodyCount);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        var parked = ball.Transform.Position;
        f.Steps(10);
        Assert.Equal(parked, ball.Transform.Position);

        ball.SceneObject.SetActive(true);
        // The velocity survives the time the object was inactive.
        Assert.Equal(Vector3.UnitX, ball.Velocity);
        Assert.True(Engine.Physics.Raycast(parked + new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        SceneObject.Destroy(ball.SceneObject);
        // The counts are read only after a step has followed the destruction.
        f.Steps(1);
        Assert.Equal(0, f.Physics.BodyCount);
        Assert.Equal(0, f.Physics.ColliderCount);
    }

    [Fact]
    public void DisablingTheBodyLeavesItsCollidersStatic()
    {
        using var f = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        var collider = ball.GetComponent<SphereCollider>()!;
        ball.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        f.Steps(20);
        // Gravity is on for this ball, so staying at the origin shows that the disabled body no
        // longer drives it.
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        ball.Enabled = true;
        Assert.Same(ball, collider.AttachedRigidbody);
    }

    [Fact]
    public void ScaleChangesResizeColliders()
    {
        using var f = new PhysicsFixture();
        var wall = PhysicsFixture.Wall("wall", Vector3.Zero, Vector3.One);
        // At scale 1 the box reaches only x = 0.5, so this ray misses. After scaling to 4 it
        // reaches x = 2 and the same ray hits.
        Assert.False(Engine.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out _));

        wall.Transform.LocalScale = new Vector3(4, 1, 1);
        Assert.True(Engine.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit));
        // The y scale is unchanged, so the top stays at 0.5 and the distance from y = 5 is 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4, 1, 1), wall.GetComponent<BoxCollider>()!.Bounds.Size);
    }

    [Fact]
    public void SettingsMadeBeforeTheBodyExistsAreApplied()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("late");
        // The settings below are made while the object is inactive and must take effect once it is
        // switched on.
        o.SetActive(false);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.Velocity = new Vector3(1, 1, 0);
        o.SetActive(true);
        f.Steps(50);
        Assert.Equal(1f, o.Transform.Position.X, 2);
        // The velocity asked for 1 m/s in y as well, so an exact zero shows that the constraint
        // was carried over.
        Assert.Equal(0f, o.Transform.Position.Y);
    }

    [Fact]
    public void TemplateCopiesGetTheirOwnBodies()
    {
        using var f = new PhysicsFixture();
        var template = new SceneObject("template");
        template.SetActive(false);
        template.AddComponent<SphereCollider>();
        var rb = template.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = Vector3.UnitX;

        var a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity, active: true);
        var b = SceneObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity, active: true);
        f.Steps(50);

        // The template stays inactive and is not counted, so the two bodies belong to the copies.
        Assert.Equal(2, f.Physics.BodyCount);
        // One second at the template's velocity: the copies took over the settings and move
        // independently from their own starts.
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(1, 5, 0), b.Transform.Position, new Vector3Comparer(0.01f));
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, so the
/// limit applies to the whole vector and not to each component.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must have equal hash codes. Near-equal vectors can differ in
    /// their components, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
