using System.Numerics;

namespace Weightless.Engine.Tests.Physics;

/// <summary>
/// The broad phase finds new contacts in an order that rests on hash slots, and the hash seed
/// changes from one process to the next. Numbering the broad phase differently stands in for
/// another process here: the motion must not change by a single bit.
/// </summary>
public class SolveOrderTests
{
    // A dozen balls thrown at one point: many contacts start in the same step.
    static List<Vector3> PileUp(int strayProxiesFirst)
    {
        using var f = new PhysicsFixture();
        // Colliders made and dropped before the scene renumber the broad phase's nodes.
        for (int i = 0; i < strayProxiesFirst; i++)
            SceneObject.Destroy(PhysicsFixture.Ball($"stray{i}", new Vector3(50 + i, 50, 0), gravity: false).SceneObject);
        f.Steps(1);

        var balls = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12f;
            var at = new Vector3(MathF.Cos(angle) * 3f, MathF.Sin(angle) * 3f, (i % 3) * 0.3f);
            var ball = PhysicsFixture.Ball($"ball{i}", at, radius: 0.4f, gravity: false);
            ball.Velocity = -at * 2f;
            balls.Add(ball);
        }
        f.Steps(120);
        return balls.ConvertAll(b => b.Transform.Position);
    }

    [Fact]
    public void A_pile_up_moves_the_same_however_the_broad_phase_numbers_its_pairs()
    {
        var reference = PileUp(strayProxiesFirst: 0);
        foreach (int strays in new[] { 3, 7, 20 })
            Assert.Equal(reference, PileUp(strays));
    }
}
