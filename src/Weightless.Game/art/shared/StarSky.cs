using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// The star sky box of the levels out in space: a panorama of a deep blue night with a faint
/// milky band and a few thousand stars of several sizes and tints, painted once and shared.
/// </summary>
public static class StarSky
{
    const int Width = 2048, Height = 1024;
    static readonly Color Deep = Color.FromHex("#050816");
    static readonly Color Band = Color.FromHex("#1B2350");
    static readonly Lazy<Material> s_material = new(Create);

    /// <summary>The shared sky box material.</summary>
    public static Material Material => s_material.Value;

    static Material Create()
    {
        var texture = Paint(seed: 11);
        return new Material(Color.White, ShaderKind.Skybox) { MainTexture = texture, Name = "Star sky" };
    }

    /// <summary>Paints the panorama: u runs round the horizon, v from straight down (0) to straight up (1).</summary>
    public static Texture2D Paint(int seed)
        => PaintCache.Paint(typeof(StarSky), "panorama-" + seed.ToString(System.Globalization.CultureInfo.InvariantCulture), Width, Height, () => PaintFresh(seed));

    static Texture2D PaintFresh(int seed)
    {
        var texture = new Texture2D(Width, Height);
        var pixels = texture.Pixels;
        // A tilted band of faint light across the sky, the way the galaxy's disc looks.
        var bandNormal = Vector3.Normalize(new Vector3(0.3f, 0.9f, 0.3f));
        // Each row is its own: they are painted side by side.
        Parallel.For(0, Height, y =>
        {
            float latitude = ((y + 0.5f) / Height - 0.5f) * MathF.PI;
            for (int x = 0; x < Width; x++)
            {
                float longitude = ((x + 0.5f) / Width - 0.5f) * MathF.Tau;
                var dir = Direction(longitude, latitude);
                float band = MathF.Exp(-MathF.Pow(Vector3.Dot(dir, bandNormal) / 0.22f, 2f));
                Put(pixels, x, y, Color.Lerp(Deep, Band, band * 0.8f), 1f);
            }
        });

        var rng = new Random(seed);
        for (int i = 0; i < 2600; i++)
        {
            // Uniform over the sphere, so the poles are not crowded.
            float z = (float)rng.NextDouble() * 2f - 1f;
            float longitude = ((float)rng.NextDouble() - 0.5f) * MathF.Tau;
            float latitude = MathF.Asin(z);
            float brightness = MathF.Pow((float)rng.NextDouble(), 3f);
            float radius = 0.6f + brightness * 1.6f;
            var tint = (rng.Next(6)) switch
            {
                0 => Color.FromHex("#AFC8FF"),
                1 => Color.FromHex("#FFE7B8"),
                _ => Color.White,
            };
            Star(pixels, (longitude / MathF.Tau + 0.5f) * Width, (latitude / MathF.PI + 0.5f) * Height, radius, MathF.Cos(latitude), tint, 0.35f + brightness * 0.65f);
        }
        texture.MarkChanged();
        return texture;
    }

    static Vector3 Direction(float longitude, float latitude)
        => new(MathF.Sin(longitude) * MathF.Cos(latitude), MathF.Sin(latitude), MathF.Cos(longitude) * MathF.Cos(latitude));

    /// <summary>A soft round dot, widened along the row where the panorama squeezes the sky (towards the poles).</summary>
    static void Star(byte[] pixels, float cx, float cy, float radius, float cosLatitude, Color tint, float strength)
    {
        float rx = radius / MathF.Max(cosLatitude, 0.05f);
        for (int y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
        {
            if ((uint)y >= Height) continue;
            for (int dx = (int)(-rx - 1); dx <= (int)(rx + 1); dx++)
            {
                float nx = (dx + 0.5f - (cx - MathF.Floor(cx))) / rx, ny = (y + 0.5f - cy) / radius;
                float falloff = 1f - MathF.Sqrt(nx * nx + ny * ny);
                if (falloff <= 0f) continue;
                int x = (((int)MathF.Floor(cx) + dx) % Width + Width) % Width; // wraps round the seam
                Put(pixels, x, y, tint, MathF.Min(1f, falloff * 1.6f) * strength);
            }
        }
    }

    /// <summary>Blends <paramref name="c"/> over the pixel by <paramref name="amount"/>.</summary>
    static void Put(byte[] pixels, int x, int y, Color c, float amount)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, _) = c.ToBytes();
        pixels[i] = (byte)(pixels[i] + (r - pixels[i]) * amount);
        pixels[i + 1] = (byte)(pixels[i + 1] + (g - pixels[i + 1]) * amount);
        pixels[i + 2] = (byte)(pixels[i + 2] + (b - pixels[i + 2]) * amount);
        pixels[i + 3] = 255;
    }
}
