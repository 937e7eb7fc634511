using System.Numerics;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The stretch of hull a spacewalker may stand on, as bounds of her centre in her parent's x and z
/// (the railings on the sides, the module's ends before and behind). Keeping each axis on its own
/// lets her slide along a railing she walks into instead of stopping dead at it.
/// </summary>
public readonly record struct Walkway(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public bool Contains(Vector3 local) => local.X >= MinX && local.X <= MaxX && local.Z >= MinZ && local.Z <= MaxZ;

    /// <summary>The nearest point of the walkway to <paramref name="local"/>, its height untouched.</summary>
    public Vector3 Clamp(Vector3 local) => new(Math.Clamp(local.X, MinX, MaxX), local.Y, Math.Clamp(local.Z, MinZ, MaxZ));
}
