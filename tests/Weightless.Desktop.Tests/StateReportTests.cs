/*
 * Builds a world of three objects, spoils at most one value in it and checks the two counts that
 * StateReport.HashTransforms returns beside the hash.
 */
using System.Numerics;
using Weightless.Desktop.Host;
using Weightless.Engine;

namespace Weightless.Desktop.Tests;

/// <summary>The state report shows a NaN or an infinity in the scene, which its transform hash stores as one fixed number.</summary>
public sealed class StateReportTests
{
    /// <summary>
    /// One value for each case, so that the attribute rows can name a fault and the switch below
    /// can apply it.
    /// </summary>
    public enum Fault { None, ParentPositionNaN, ChildRotationNaN, ChildScaleInfinite, HugeButFinitePosition }

    [Theory]
    [InlineData(Fault.None, 0)]
    [InlineData(Fault.ParentPositionNaN, 2)] // the child sits in its parent's space: both are lost
    [InlineData(Fault.ChildRotationNaN, 1)]
    [InlineData(Fault.ChildScaleInfinite, 1)]
    [InlineData(Fault.HugeButFinitePosition, 0)]
    public void Transforms_that_hold_a_value_that_is_not_a_finite_number_are_counted(Fault fault, int expected)
    {
        using var world = new World();
        var parent = new SceneObject(world, "parent");
        var child = new SceneObject(world, "child");
        child.Transform.SetParent(parent.Transform);
        // Has no parent and stays finite, so a count above 2 would mean that a fault had spread to
        // an unrelated object.
        new SceneObject(world, "bystander").Transform.LocalPosition = new Vector3(1, 2, 3);
        switch (fault)
        {
            case Fault.ParentPositionNaN: parent.Transform.LocalPosition = new Vector3(float.NaN, 0, 0); break;
            case Fault.ChildRotationNaN: child.Transform.LocalRotation = new Quaternion(0, float.NaN, 0, 1); break;
            case Fault.ChildScaleInfinite: child.Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1); break;
            // Just inside the float range, which ends near 3.4028e38: large but finite, so not
            // counted.
            case Fault.HugeButFinitePosition: parent.Transform.LocalPosition = new Vector3(-3.4e38f, 3.4e38f, 0); break;
        }

        var (_, count, nonFinite) = StateReport.HashTransforms(world);

        // Spoiled transforms still belong to the total.
        Assert.Equal(3, count);
        Assert.Equal(expected, nonFinite);
    }
}
