using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Shortcuts to the current world's <see cref="PhysicsWorld"/>. Queries hit triggers too; without a mask
/// they see every layer but "Ignore Raycast" (<see cref="Layers.DefaultRaycastMask"/>); build masks from
/// layer names with <see cref="Layers.GetMask"/>.
/// </summary>
public static class Physics
{
    static PhysicsWorld W => World.Current.GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of bodies that use gravity; (0, −9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (infinity: no limit). A ray that
    /// starts inside a collider does not hit that one; it passes out through it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => W.Queries.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => W.Queries.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => W.Queries.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Colliders whose shape overlaps the sphere, in a stable order. Allocates the array; see the list overload.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.DefaultRaycastMask)
    {
        var results = new List<Collider>();
        W.Queries.OverlapSphere(position, radius, layerMask, results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders whose shape overlaps the sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = Layers.DefaultRaycastMask)
        => W.Queries.OverlapSphere(position, radius, layerMask, results);
}
