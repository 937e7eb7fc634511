using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.UI;

/// <summary>
/// How many texels a UI quad's pixels step over. Where each pixel step moves less than a texel
/// (the texture drawn larger than it is), trilinear filtering reads only the full-size level, so
/// a texture drawn only like that can leave its smaller levels out and spare the driver working
/// out, per pixel, which level to read.
/// </summary>
internal static class TexelFootprint
{
    /// <summary>
    /// Below one texel a pixel, with room for the driver's rounding: at exactly one the level it
    /// picks may tip over to the next smaller one.
    /// </summary>
    public const float MostTexelsPerPixel = 0.98f;

    /// <summary>
    /// True when every quad of <paramref name="quads"/> (four vertices each, the fourth of a
    /// triangle repeating the third), placed in pixels by <paramref name="toPixels"/>, shows its
    /// texture of <paramref name="width"/> x <paramref name="height"/> texels at under
    /// <see cref="MostTexelsPerPixel"/> texels per pixel along both screen axes.
    /// </summary>
    public static bool Magnified(ReadOnlySpan<UiVertex> quads, int width, int height, in Matrix4x4 toPixels)
    {
        if (quads.Length < 3) return false;
        var texels = new Vector2(width, height);
        for (int q = 0; q + 2 < quads.Length; q += 4)
        {
            var p0 = Pixel(quads[q].Position, toPixels);
            var e1 = Pixel(quads[q + 1].Position, toPixels) - p0;
            var e2 = Pixel(quads[q + 2].Position, toPixels) - p0;
            float det = e1.X * e2.Y - e1.Y * e2.X;
            if (!(MathF.Abs(det) > 1e-6f)) continue; // nothing drawn
            var t0 = quads[q].Uv * texels;
            var u1 = quads[q + 1].Uv * texels - t0;
            var u2 = quads[q + 2].Uv * texels - t0;
            // The texel step of one pixel right and one pixel up: the texel map's derivatives,
            // from the two edges' texel steps through the inverse of their pixel steps.
            var perX = (u1 * e2.Y - u2 * e1.Y) / det;
            var perY = (u2 * e1.X - u1 * e2.X) / det;
            if (!(perX.Length() < MostTexelsPerPixel && perY.Length() < MostTexelsPerPixel)) return false;
        }
        return true;
    }

    static Vector2 Pixel(Vector3 position, in Matrix4x4 toPixels)
    {
        var clip = Vector4.Transform(new Vector4(position, 1f), toPixels);
        return new Vector2(clip.X, clip.Y) / clip.W;
    }
}
