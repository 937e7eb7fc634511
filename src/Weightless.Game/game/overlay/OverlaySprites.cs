using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game;

/// <summary>
/// The overlay's pictures, drawn once at start: rounded 9-slice cards and pills, the vibration
/// switch faces (matching the sound button's round badge), the guide page's hint hand, the
/// sunburst and glow behind the result cards, and the confetti chip.
/// </summary>
public static class OverlaySprites
{
    static readonly Color Badge = Palette.Badge;
    static readonly Color Rim = Palette.Rim;
    static readonly Color Ink = Palette.Ink;
    static readonly Color Skin = Color.FromHex("#FFE2C6");
    static readonly Color SkinLine = Color.FromHex("#C98E6B");

    static readonly Lazy<Sprite> s_card = new(() => Paint("card", 128, 128, p => RoundedRect(p, 128, 128, 44f), new Vector4(48)));
    static readonly Lazy<Sprite> s_pill = new(() => Paint("pill", 128, 128, p => RoundedRect(p, 128, 128, 60f), new Vector4(62)));
    static readonly Lazy<Sprite> s_disc = new(() => Paint("disc", 128, 128, p => Coverage(64f - Vector2.Distance(p, new Vector2(64f)), Color.White), Vector4.Zero));
    static readonly Lazy<Sprite> s_vibOn = new(() => Paint("vib-on", 128, 128, p => VibIcon(p, on: true), Vector4.Zero));
    static readonly Lazy<Sprite> s_vibOff = new(() => Paint("vib-off", 128, 128, p => VibIcon(p, on: false), Vector4.Zero));
    static readonly Lazy<Sprite> s_hand = new(() => Paint("hand", 128, 160, ShadeHand, Vector4.Zero));
    static readonly Lazy<Sprite> s_rays = new(() => Paint("rays", 256, 256, ShadeRays, Vector4.Zero));
    static readonly Lazy<Sprite> s_glow = new(() => Paint("glow", 128, 128, ShadeGlow, Vector4.Zero));
    static readonly Lazy<Texture2D> s_chip = new(() => Paint("confetti", 32, 32, p => RoundedBox(p, new Vector2(16f), new Vector2(13f, 7f), 3f, Color.White), Vector4.Zero).Texture);

    /// <summary>Starts painting (or reading) every overlay picture on worker threads, while the scene is built.</summary>
    public static void Prepare()
    {
        MakeAhead.Start<Sprite>([s_card, s_pill, s_disc, s_vibOn, s_vibOff, s_hand, s_rays, s_glow]);
        MakeAhead.Start<Texture2D>([s_chip]);
    }

    /// <summary>A white rounded rectangle, 9-sliced: cards and panels.</summary>
    public static Sprite Card => s_card.Value;

    /// <summary>A white pill, 9-sliced: buttons.</summary>
    public static Sprite Pill => s_pill.Value;

    /// <summary>A white disc.</summary>
    public static Sprite Disc => s_disc.Value;

    public static Sprite VibrationOn => s_vibOn.Value;
    public static Sprite VibrationOff => s_vibOff.Value;

    /// <summary>A pointing hand, finger up, for the guide page.</summary>
    public static Sprite Hand => s_hand.Value;

    /// <summary>White sunburst rays fading outwards, to be tinted and turned.</summary>
    public static Sprite Rays => s_rays.Value;

    /// <summary>A soft round glow.</summary>
    public static Sprite Glow => s_glow.Value;

    /// <summary>A small rounded chip on a clear square: a confetti particle.</summary>
    public static Texture2D ConfettiChip => s_chip.Value;

    // Painted once per build of the art (then read from the paint cache), rows side by side.
    static Sprite Paint(string name, int width, int height, Func<Vector2, Color> shade, Vector4 border)
        => ArtRaster.InPixels(name, width, height, shade, border);

    static Color Coverage(float inside, Color c) => inside >= 0f ? c : Color.Clear;

    static Color RoundedRect(Vector2 p, float w, float h, float radius)
        => RoundedBox(p, new Vector2(w, h) * 0.5f, new Vector2(w, h) * 0.5f - new Vector2(0.5f), radius, Color.White);

    static Color RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius, Color c)
        => Coverage(-BoxDistance(p - centre, halfSize, radius), c);

    static float BoxDistance(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // The sound button's badge with a phone and either waves at its sides or a cross.
    static Color VibIcon(Vector2 px, bool on)
    {
        var p = px / 64f - Vector2.One; // -1..1, y up
        float r = p.Length();
        if (r > 0.96f) return Color.Clear;
        float phone = BoxDistance(p, new Vector2(0.2f, 0.36f), 0.09f);
        float screen = BoxDistance(p - new Vector2(0f, 0.03f), new Vector2(0.12f, 0.25f), 0.03f);
        bool ink = phone <= 0f && screen > 0f;
        if (on)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                ink |= Segment(p, new Vector2(side * 0.33f, -0.16f), new Vector2(side * 0.33f, 0.16f)) <= 0.045f;
                ink |= Segment(p, new Vector2(side * 0.47f, -0.24f), new Vector2(side * 0.47f, 0.24f)) <= 0.045f;
            }
        }
        else
        {
            ink |= Segment(p, new Vector2(-0.46f, -0.46f), new Vector2(0.46f, 0.46f)) <= 0.06f;
        }
        if (ink) return Ink;
        return r > 0.89f ? Rim : Badge;
    }

    // A hand with the index finger up and the tip at the top centre.
    static Color ShadeHand(Vector2 p)
    {
        const float Outline = 4f;
        float finger = Segment(p, new Vector2(64f, 132f), new Vector2(64f, 82f)) - 15f;
        float palm = BoxDistance(p - new Vector2(72f, 52f), new Vector2(34f, 32f), 18f);
        float knuckles = MathF.Min(MathF.Min(
            Segment(p, new Vector2(86f, 82f), new Vector2(86f, 70f)) - 12f,
            Segment(p, new Vector2(104f, 76f), new Vector2(104f, 62f)) - 11f),
            Segment(p, new Vector2(32f, 64f), new Vector2(46f, 46f)) - 11f);
        float d = MathF.Min(MathF.Min(finger, palm), knuckles);
        if (d > Outline) return Color.Clear;
        return d > 0f ? SkinLine : Skin;
    }

    static Color ShadeRays(Vector2 px)
    {
        var p = px - new Vector2(128f);
        float r = p.Length() / 128f;
        if (r > 1f) return Color.Clear;
        float angle = MathF.Atan2(p.Y, p.X);
        float ray = MathF.Cos(angle * 12f); // twelve rays
        float fade = MathF.Pow(1f - r, 1.3f) * MathF.Min(1f, r * 6f);
        return new Color(1f, 1f, 1f, ray > 0.25f ? fade : fade * 0.18f);
    }

    static Color ShadeGlow(Vector2 px)
    {
        float r = Vector2.Distance(px, new Vector2(64f)) / 64f;
        if (r >= 1f) return Color.Clear;
        float a = 1f - r;
        return new Color(1f, 1f, 1f, a * a);
    }
}
