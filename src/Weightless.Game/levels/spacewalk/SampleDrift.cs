using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>A floating sample turns slowly about its own vertical axis, as loose things do out here.</summary>
public sealed class SampleDrift : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update()
    {
        // Only while it floats free: in the box it takes the slot's turn.
        if (Transform.Parent is not null && Transform.Parent.GetComponent<CollectionBox>() is not null) return;
        Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.DeltaTime, Space.World);
    }
}
