using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art;

/// <summary>Stars out in space: small unlit balls, white, warm and cool in turn, on a shell far round a centre.</summary>
public static class StarField
{
    /// <param name="star">The mesh of one star, scaled to its size.</param>
    /// <param name="smallest">The smallest star's size, as a share of <paramref name="distance"/>; the largest is 0.004 more.</param>
    /// <param name="lowest">How far down the stars reach, from 1 (straight overhead only) to -1 (all round).</param>
    public static SceneObject Build(Transform parent, Vector3 centre, float distance, int count, int seed, Mesh star, float smallest, float lowest)
    {
        var root = Node("Stars", parent, centre);
        var rng = new Random(seed);
        Material[] tints = [Unlit(Color.White), Unlit(Color.FromHex("#FFE7B0")), Unlit(Color.FromHex("#BFD4FF"))];
        float heights = 1f - lowest;
        for (int i = 0; i < count; i++)
        {
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * heights + lowest, (float)rng.NextDouble() * 2f - 1f) + new Vector3(1e-3f));
            float size = distance * (smallest + 0.004f * (float)rng.NextDouble());
            Shape("Star", root.Transform, star, tints[i % tints.Length], dir * distance, scale: new Vector3(size));
        }
        return root;
    }
}
