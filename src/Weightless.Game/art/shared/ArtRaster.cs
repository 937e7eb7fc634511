using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// The game's one way to paint a sprite at start: a colour function over the picture, sampled
/// 4 × 4 times a pixel by the engine's <see cref="SpriteRaster.Supersample"/>, rows side by side on
/// several threads. Pictures are drawn either in pixel units or in a square's own units, −1..1
/// across, y up. Colour functions must therefore be pure: plain maths of the point and of values
/// fixed before painting starts, no state they change.
/// </summary>
public static class ArtRaster
{
    /// <summary>Samples per pixel and axis: smooth edges at the sizes the game draws.</summary>
    public const int Samples = 4;

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> sprite whose colour function takes pixel units.</summary>
    public static Sprite InPixels(string name, int width, int height, Func<Vector2, Color> shade, Vector4 border = default, int samples = Samples)
        => new(Cached(name, width, height, shade, samples, () => SpriteRaster.Supersample(name, width, height, shade, samples, parallelRows: true))) { Name = name, Border = border };

    /// <summary>A square sprite whose colour function takes −1..1 across the picture.</summary>
    public static Sprite Square(string name, int size, Func<Vector2, Color> shade, float pixelsPerUnit = 100f, int samples = Samples)
    {
        var texture = Cached(name, size, size, shade, samples,
            () => SpriteRaster.Supersample(name, size, size, p => shade(new Vector2(p.X / size * 2f - 1f, p.Y / size * 2f - 1f)), samples, parallelRows: true));
        return new Sprite(texture, null, pixelsPerUnit) { Name = name };
    }

    /// <summary>
    /// Painted once per build of the game, then read back from the paint cache on later starts. The
    /// entry is keyed by the name, the size, the sampling and the colour function's own method, so
    /// two pictures that happen to share a name never share an entry.
    /// </summary>
    static Texture2D Cached(string name, int width, int height, Func<Vector2, Color> shade, int samples, Func<Texture2D> paint)
    {
        // The method's type and name (a lambda's name is unique in its type); metadata tokens are
        // not kept by an ahead-of-time compiled build.
        var method = shade.Method;
        string key = $"{name}-s{samples}-m{method.DeclaringType?.FullName}.{method.Name}";
        var texture = PaintCache.Paint(typeof(ArtRaster), key, width, height, paint);
        texture.Name = name;
        return texture;
    }
}
