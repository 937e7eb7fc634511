using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// The two faces of the sound button, drawn at start: a speaker with sound waves (on) and a
/// speaker with a cross (off), on a round light badge.
/// </summary>
public static class SoundIcons
{
    public const int Size = 128;

    static readonly Color Badge = Color.FromHex("#F4F8FF");
    static readonly Color Rim = Color.FromHex("#8FB3E3");
    static readonly Color Ink = Color.FromHex("#2B3A55");

    static readonly Lazy<Sprite> s_on = new(() => Draw("sound-on", soundOn: true));
    static readonly Lazy<Sprite> s_off = new(() => Draw("sound-off", soundOn: false));

    public static Sprite On => s_on.Value;
    public static Sprite Off => s_off.Value;

    internal static Sprite Draw(string name, bool soundOn)
    {
        var texture = PaintCache.Paint(typeof(SoundIcons), name, Size, Size, () =>
        {
            var t = new Texture2D(Size, Size) { Name = name };
            const int Sub = 4; // 4 x 4 samples a pixel for smooth edges
            Parallel.For(0, Size, y =>
            {
                for (int x = 0; x < Size; x++)
                {
                    Vector4 sum = Vector4.Zero;
                    for (int sy = 0; sy < Sub; sy++)
                    {
                        for (int sx = 0; sx < Sub; sx++)
                        {
                            var p = new Vector2((x + (sx + 0.5f) / Sub) / Size * 2 - 1, (y + (sy + 0.5f) / Sub) / Size * 2 - 1);
                            var c = Shade(p, soundOn);
                            // Premultiplied, so edges against transparency do not darken.
                            sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                        }
                    }
                    sum /= Sub * Sub;
                    t.SetPixel(x, y, sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.Clear);
                }
            });
            t.MarkChanged();
            return t;
        });
        return new Sprite(texture) { Name = name };
    }

    /// <summary>The colour at <paramref name="p"/>, in -1..1 across the icon, y up.</summary>
    static Color Shade(Vector2 p, bool soundOn)
    {
        float r = p.Length();
        if (r > 0.96f) return Color.Clear;
        if (IsSpeaker(p) || (soundOn ? IsWave(p) : IsCross(p))) return Ink;
        return r > 0.89f ? Rim : Badge;
    }

    static bool IsSpeaker(Vector2 p)
    {
        if (p.X is >= -0.52f and < -0.30f) return MathF.Abs(p.Y) <= 0.17f;
        // The cone widens from the box to its mouth.
        if (p.X is >= -0.30f and <= 0.02f) return MathF.Abs(p.Y) <= 0.17f + (p.X + 0.30f) / 0.32f * 0.25f;
        return false;
    }

    static bool IsWave(Vector2 p)
    {
        var q = p - new Vector2(0.02f, 0f);
        if (q.X <= 0 || MathF.Abs(MathF.Atan2(q.Y, q.X)) > 0.85f) return false;
        float d = q.Length();
        return d is >= 0.22f and <= 0.31f || d is >= 0.42f and <= 0.51f;
    }

    static bool IsCross(Vector2 p)
        => DistanceToSegment(p, new(0.22f, -0.17f), new(0.56f, 0.17f)) <= 0.065f
        || DistanceToSegment(p, new(0.22f, 0.17f), new(0.56f, -0.17f)) <= 0.065f;

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
