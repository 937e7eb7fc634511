using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// The game's own icon, painted by code like the rest of the art: an astronaut's helmet floating
/// on a round patch of night sky, an orbit ring about it and two stars. The window shows it, and
/// the download archive carries it as a PNG for the desktop entry.
/// </summary>
public static class GameIcon
{
    /// <summary>The size the window gets: desktops show window icons at 16 to 64 pixels.</summary>
    public const int WindowSize = 64;

    /// <summary>The size of the PNG shipped beside the executable.</summary>
    public const int FileSize = 256;

    static readonly Color SkyInner = Color.FromHex("#2E4A7A");
    static readonly Color SkyOuter = Palette.Navy;
    static readonly Color Visor = Color.FromHex("#16233D");
    static readonly Color Glint = Color.FromHex("#BFD6F6");

    /// <summary>The icon, <paramref name="size"/> pixels square (painted once per size and build, then read from the paint cache).</summary>
    public static Texture2D Paint(int size) => ArtRaster.Square($"game-icon-{size}", size, Shade).Texture;

    /// <summary>The colour at <paramref name="p"/>, in −1..1 across the icon, y up.</summary>
    internal static Color Shade(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.98f) return Color.Clear;

        // Back to front: the sky, the stars, the ring's far half, the helmet, the ring's near half.
        var colour = r > 0.92f ? Palette.Rim : Color.Lerp(SkyInner, SkyOuter, r / 0.92f);
        if (IsStar(p, new Vector2(0.52f, 0.56f), 0.16f) || IsStar(p, new Vector2(-0.58f, -0.50f), 0.11f)) colour = Palette.Gold;

        var ring = RingFrame(p);
        bool onRing = OnRing(ring);
        if (onRing && ring.Y > 0) colour = Palette.Rim;

        var h = p - new Vector2(-0.03f, 0.04f);
        float hr = h.Length();
        if (hr < 0.50f) colour = Helmet(h, hr);

        if (onRing && ring.Y <= 0) colour = Palette.Rim;
        return colour;
    }

    static Color Helmet(Vector2 h, float hr)
    {
        if (hr > 0.46f) return Palette.Rim;
        // The visor: a wide dark oval, a gold rim, a pale glint in its upper left.
        var v = (h - new Vector2(0.05f, -0.02f)) / new Vector2(0.33f, 0.25f);
        float vr = v.Length();
        if (vr < 1f)
        {
            var g = (v - new Vector2(-0.42f, 0.38f)) / new Vector2(0.30f, 0.16f);
            return g.LengthSquared() < 1f ? Glint : Visor;
        }
        if (vr < 1.14f) return Palette.Gold;
        return Palette.Badge;
    }

    /// <summary><paramref name="p"/> in the ring's own frame: tilted 20° and squashed into a circle of radius 1.</summary>
    static Vector2 RingFrame(Vector2 p)
    {
        const float Cos = 0.9397f, Sin = 0.3420f;
        var q = new Vector2(p.X * Cos + p.Y * Sin, -p.X * Sin + p.Y * Cos);
        return new Vector2(q.X / 0.80f, q.Y / 0.24f);
    }

    static bool OnRing(Vector2 ring) => MathF.Abs(ring.Length() - 1f) < 0.09f;

    /// <summary>A four-pointed sparkle of radius <paramref name="size"/> at <paramref name="centre"/>.</summary>
    static bool IsStar(Vector2 p, Vector2 centre, float size)
    {
        var d = Vector2.Abs(p - centre) / size;
        return MathF.Sqrt(d.X) + MathF.Sqrt(d.Y) < 1f;
    }
}
