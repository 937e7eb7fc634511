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

    static readonly Color Badge = Palette.Badge;
    static readonly Color Rim = Palette.Rim;
    static readonly Color Ink = Palette.Ink;

    static readonly Lazy<Sprite> s_on = new(() => Draw("sound-on", soundOn: true));
    static readonly Lazy<Sprite> s_off = new(() => Draw("sound-off", soundOn: false));

    public static Sprite On => s_on.Value;
    public static Sprite Off => s_off.Value;

    /// <summary>Starts painting (or reading) both faces on worker threads.</summary>
    public static void Prepare() => MakeAhead.Start<Sprite>([s_on, s_off]);

    internal static Sprite Draw(string name, bool soundOn) => ArtRaster.Square(name, Size, p => Shade(p, soundOn));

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
