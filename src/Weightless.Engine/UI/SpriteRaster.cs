using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Draws anti-aliased shapes into a picture from signed distance functions: each shape says how far
/// a point lies outside it (negative inside), in the picture's unit box (0..1 across its width,
/// y up), and the edge is smoothed over one pixel. Shapes composite in drawing order; the result
/// is a straight-alpha texture whose see-through pixels carry their neighbours' colour, so edges
/// do not darken when filtered.
/// </summary>
public sealed class SpriteRaster
{
    readonly Vector4[] _pixels;

    public SpriteRaster(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _pixels = new Vector4[Width * Height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills the shape with a colour over what is there.</summary>
    public void Fill(Func<Vector2, float> distance, Color color)
    {
        float scale = Width;
        var c = color.ToVector4();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                float cover = Math.Clamp(0.5f - distance(p) * scale, 0f, 1f) * c.W;
                if (cover <= 0f) continue;
                ref var dst = ref _pixels[y * Width + x];
                float a = cover + dst.W * (1f - cover);
                var rgb = (new Vector3(c.X, c.Y, c.Z) * cover + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - cover)) / a;
                dst = new Vector4(rgb, a);
            }
        }
    }

    /// <summary>Cuts the shape out of what is drawn (a gap around a slash).</summary>
    public void Erase(Func<Vector2, float> distance)
    {
        float scale = Width;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                float cover = Math.Clamp(0.5f - distance(p) * scale, 0f, 1f);
                _pixels[y * Width + x].W *= 1f - cover;
            }
        }
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name, Smooth = true };
        var bytes = texture.Pixels;
        for (int i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            if (p.W < 1f / 255f) p = BleedColour(i);
            bytes[i * 4] = ToByte(p.X);
            bytes[i * 4 + 1] = ToByte(p.Y);
            bytes[i * 4 + 2] = ToByte(p.Z);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        texture.MarkChanged();
        return texture;
    }

    // A clear pixel takes the colour of a drawn neighbour (alpha stays zero).
    Vector4 BleedColour(int index)
    {
        int x = index % Width, y = index / Width;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                var n = _pixels[ny * Width + nx];
                if (n.W >= 1f / 255f) return new Vector4(n.X, n.Y, n.Z, 0f);
            }
        var own = _pixels[index];
        return own.W > 0f ? own with { W = 0f } : new Vector4(1f, 1f, 1f, 0f);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Paints a picture from a colour function, sampled <paramref name="samples"/> × <paramref name="samples"/>
    /// times in each pixel at <c>(x + (i + ½) / samples, y + (j + ½) / samples)</c>: pixel units, y up.
    /// A pixel is the mean of its samples premultiplied, so edges against clear do not darken; a
    /// pixel none of whose samples has any cover keeps their mean colour at zero alpha. With
    /// <paramref name="parallelRows"/> the rows are painted on several threads at once, which gives
    /// the same picture to the byte provided <paramref name="shade"/> is pure (reads nothing that
    /// changes, writes nothing).
    /// </summary>
    public static Texture2D Supersample(string name, int width, int height, Func<Vector2, Color> shade, int samples = 4, bool parallelRows = false)
    {
        ArgumentNullException.ThrowIfNull(shade);
        samples = Math.Max(1, samples);
        var texture = new Texture2D(width, height) { Name = name };
        if (parallelRows) Parallel.For(0, texture.Height, y => PaintRow(texture, y, shade, samples));
        else
            for (int y = 0; y < texture.Height; y++) PaintRow(texture, y, shade, samples);
        texture.MarkChanged();
        return texture;
    }

    static void PaintRow(Texture2D texture, int y, Func<Vector2, Color> shade, int samples)
    {
        int n = samples * samples;
        for (int x = 0; x < texture.Width; x++)
        {
            var sum = Vector4.Zero;
            var clear = Vector3.Zero;
            for (int sy = 0; sy < samples; sy++)
            {
                for (int sx = 0; sx < samples; sx++)
                {
                    var c = shade(new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples));
                    sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    clear += new Vector3(c.R, c.G, c.B);
                }
            }
            sum /= n;
            clear /= n;
            texture.SetPixel(x, y, sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : new Color(clear.X, clear.Y, clear.Z, 0f));
        }
    }
}

/// <summary>Signed distances of basic shapes (negative inside), for <see cref="SpriteRaster"/>.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    /// <summary>A box with rounded corners, by centre and half size.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    }

    /// <summary>Part of a ring between two angles (degrees, counter-clockwise from +x), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * MathEx.Rad2Deg;
        float span = MathEx.Wrap360(toDegrees - fromDegrees);
        if (MathEx.Wrap360(angle - fromDegrees) <= span) return MathF.Abs(d.Length() - radius) - thickness * 0.5f;
        var a = centre + radius * Direction(fromDegrees);
        var b = centre + radius * Direction(toDegrees);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness * 0.5f;
    }

    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathEx.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>A closed polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The outline of a shape, <paramref name="thickness"/> wide, centred on its edge.</summary>
    public static float Outline(float distance, float thickness) => MathF.Abs(distance) - thickness * 0.5f;
}
