using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Whether a box may show in a camera's view: false only when it lies wholly beyond one side of the
/// view or its far plane. The sides and the far plane are half-spaces of world space, so the test
/// holds for corners behind the eye too; what it keeps may still be off screen, but what it drops
/// is never seen.
/// </summary>
internal static class ViewVolume
{
    /// <summary>For a box in a mesh's own space, drawn with <paramref name="toClip"/> (its model matrix times the view and projection; row vectors).</summary>
    public static bool MayShow(in Bounds local, in Matrix4x4 toClip)
    {
        int allOut = 0b11111; // right, left, top, bottom, far: set while every corner so far is beyond it
        for (int i = 0; i < 8 && allOut != 0; i++)
        {
            var c = Vector4.Transform(new Vector4(local.Corner(i), 1f), toClip);
            int outside = (c.X > c.W ? 1 : 0) | (c.X < -c.W ? 2 : 0) | (c.Y > c.W ? 4 : 0) | (c.Y < -c.W ? 8 : 0) | (c.Z > c.W ? 16 : 0);
            allOut &= outside;
        }
        return allOut == 0;
    }
}
