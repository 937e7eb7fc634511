using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art.Feeding;

/// <summary>
/// The feeding level's flat pictures, drawn once at start: the counter icons of the four foods (in the
/// colours of their models), the counter slot and its tick, the "yum" pop of the eat effect, the
/// hint's pointing hand and panel, and the view through the cabin's porthole.
/// </summary>
public static class FeedingSprites
{
    const int IconSize = 128;

    static readonly Color Outline = Color.FromHex("#2B3A55");
    static readonly Color SlotFill = new(1f, 1f, 1f, 0.82f);
    static readonly Color SlotRim = Color.FromHex("#8FB3E3");
    static readonly Color Tick = Color.FromHex("#39B86B");
    static readonly Color EmojiFace = Color.FromHex("#FFD54A");
    static readonly Color EmojiRim = Color.FromHex("#F29A2E");
    static readonly Color EmojiInk = Color.FromHex("#5A3210");
    static readonly Color Tongue = Color.FromHex("#FF6F7D");
    static readonly Color Blush = new(1f, 0.45f, 0.45f, 0.45f);
    static readonly Color Sky = Color.FromHex("#0B1634");
    static readonly Color Atmosphere = Color.FromHex("#8FD0FF");

    static readonly Lazy<Sprite>[] s_icons =
    [
        new(() => Draw("icon-pouch", IconSize, PouchIcon)),
        new(() => Draw("icon-tortilla", IconSize, TortillaIcon)),
        new(() => Draw("icon-fruit", IconSize, FruitIcon)),
        new(() => Draw("icon-drink", IconSize, BubbleIcon)),
    ];

    static readonly Lazy<Sprite> s_slot = new(() => Draw("food-slot", IconSize, Slot));
    static readonly Lazy<Sprite> s_tick = new(() => Draw("food-tick", IconSize, TickMark));
    static readonly Lazy<Sprite> s_yum = new(() => Draw("emoji-yum", IconSize, Yum));
    static readonly Lazy<Sprite> s_hand = new(() => Draw("hint-hand", IconSize, Hand));
    static readonly Lazy<Sprite> s_porthole = new(() => Draw("porthole-view", 256, PortholeView, pixelsPerUnit: 256f / 1.24f));
    static readonly Lazy<Sprite> s_panel = new(() => DrawPanel("hint-panel"));

    /// <summary>Starts painting (or reading) every picture of the level on worker threads, while its template is built.</summary>
    public static void Prepare() => MakeAhead.Start<Sprite>([.. s_icons, s_slot, s_tick, s_yum, s_hand, s_porthole, s_panel]);

    /// <summary>The counter icon of a food kind.</summary>
    public static Sprite Icon(FoodKind kind) => s_icons[(int)kind].Value;

    public static Sprite Slot() => s_slot.Value;
    public static Sprite TickMark() => s_tick.Value;
    public static Sprite Yum() => s_yum.Value;
    public static Sprite Hand() => s_hand.Value;

    /// <summary>The view through the porthole, 1.24 world units across: night sky, stars and the top of the Earth.</summary>
    public static Sprite PortholeView() => s_porthole.Value;

    /// <summary>A rounded, slightly see-through dark panel with 9-slice borders for text.</summary>
    public static Sprite Panel() => s_panel.Value;

    // Each shade function maps a point of -1..1 across the picture (y up) to its colour.

    static Color PouchIcon(Vector2 p)
    {
        var c = Color.Clear;
        c = Over(c, Outline, RoundRect(p, new(0f, -0.08f), new(0.5f, 0.66f), 0.2f) <= 0.07f || RoundRect(p, new(0.22f, 0.7f), new(0.15f, 0.12f), 0.04f) <= 0.07f);
        c = Over(c, FoodArt.Foil, RoundRect(p, new(0f, -0.08f), new(0.5f, 0.66f), 0.2f) <= 0f);
        c = Over(c, Color.Lerp(FoodArt.Foil, Color.White, 0.6f), RoundRect(p, new(-0.3f, 0.05f), new(0.06f, 0.4f), 0.05f) <= 0f);
        c = Over(c, Color.Lerp(FoodArt.Foil, Outline, 0.25f), RoundRect(p, new(0f, 0.5f), new(0.5f, 0.06f), 0.03f) <= 0f);
        c = Over(c, FoodArt.PouchLabel, RoundRect(p, new(0.02f, -0.18f), new(0.36f, 0.3f), 0.08f) <= 0f);
        c = Over(c, Color.White, RoundRect(p, new(0.02f, -0.18f), new(0.28f, 0.05f), 0.03f) <= 0f);
        c = Over(c, FoodArt.PouchCap, RoundRect(p, new(0.22f, 0.7f), new(0.15f, 0.12f), 0.04f) <= 0f);
        return c;
    }

    static readonly Vector2[] TortillaSpots = [new(-0.3f, 0.25f), new(0.3f, 0.35f), new(0.1f, -0.1f), new(-0.35f, -0.3f), new(0.38f, -0.25f), new(-0.05f, 0.5f)];

    static Color TortillaIcon(Vector2 p)
    {
        float r = p.Length();
        var c = Over(Color.Clear, Outline, r <= 0.86f);
        c = Over(c, Color.Lerp(FoodArt.Tortilla, FoodArt.Toast, 0.3f), r <= 0.8f);
        c = Over(c, FoodArt.Tortilla, r <= 0.7f);
        for (int i = 0; i < TortillaSpots.Length; i++)
            c = Over(c, FoodArt.Toast, Vector2.Distance(p, TortillaSpots[i]) <= 0.08f + 0.025f * (i % 3));
        return c;
    }

    static Color FruitIcon(Vector2 p)
    {
        bool body = Vector2.Distance(p, new(-0.2f, -0.05f)) <= 0.55f || Vector2.Distance(p, new(0.2f, -0.05f)) <= 0.55f || Vector2.Distance(p, new(0f, -0.25f)) <= 0.55f;
        bool outline = Vector2.Distance(p, new(-0.2f, -0.05f)) <= 0.62f || Vector2.Distance(p, new(0.2f, -0.05f)) <= 0.62f || Vector2.Distance(p, new(0f, -0.25f)) <= 0.62f;
        bool stem = Segment(p, new(0f, 0.4f), new(0.08f, 0.75f)) <= 0.06f;
        bool leaf = Ellipse(Rotate(p - new Vector2(0.3f, 0.62f), -0.5f), new(0.24f, 0.1f)) <= 1f;
        var c = Over(Color.Clear, Outline, outline || Segment(p, new(0f, 0.4f), new(0.08f, 0.75f)) <= 0.12f || Ellipse(Rotate(p - new Vector2(0.3f, 0.62f), -0.5f), new(0.31f, 0.17f)) <= 1f);
        c = Over(c, FoodArt.Apple, body);
        c = Over(c, Color.Lerp(FoodArt.Apple, Color.White, 0.7f), Ellipse(Rotate(p - new Vector2(-0.3f, 0.1f), 0.5f), new(0.1f, 0.18f)) <= 1f);
        c = Over(c, FoodArt.Stem, stem);
        c = Over(c, FoodArt.Leaf, leaf);
        return c;
    }

    static Color BubbleIcon(Vector2 p)
    {
        float r = p.Length();
        bool straw = Segment(p, new(0.15f, 0.2f), new(0.45f, 0.72f)) <= 0.07f || Segment(p, new(0.45f, 0.72f), new(0.75f, 0.72f)) <= 0.07f;
        bool strawOutline = Segment(p, new(0.15f, 0.2f), new(0.45f, 0.72f)) <= 0.13f || Segment(p, new(0.45f, 0.72f), new(0.75f, 0.72f)) <= 0.13f;
        var c = Over(Color.Clear, Outline, strawOutline || Vector2.Distance(p, new(0f, -0.12f)) <= 0.7f);
        c = Over(c, FoodArt.Straw, straw);
        c = Over(c, FoodArt.Juice.WithAlpha(1f), Vector2.Distance(p, new(0f, -0.12f)) <= 0.63f);
        c = Over(c, FoodArt.JuiceCore, Vector2.Distance(p, new(0.05f, -0.16f)) <= 0.42f);
        c = Over(c, Color.White, Ellipse(Rotate(p - new Vector2(-0.28f, 0.14f), 0.6f), new(0.16f, 0.09f)) <= 1f);
        c = Over(c, Color.White, Vector2.Distance(p, new(0.28f, -0.42f)) <= 0.06f);
        return c;
    }

    static Color Slot(Vector2 p)
    {
        float r = p.Length();
        var c = Over(Color.Clear, SlotRim, r <= 0.96f);
        return Over(c, SlotFill, r <= 0.88f);
    }

    static Color TickMark(Vector2 p)
    {
        bool tick = Segment(p, new(-0.42f, 0f), new(-0.12f, -0.32f)) <= 0.12f || Segment(p, new(-0.12f, -0.32f), new(0.45f, 0.38f)) <= 0.12f;
        return Over(Color.Clear, Tick, tick);
    }

    /// <summary>A happy face with closed, smiling eyes and the tongue out: "yum".</summary>
    static Color Yum(Vector2 p)
    {
        float r = p.Length();
        var c = Over(Color.Clear, EmojiRim, r <= 0.95f);
        c = Over(c, EmojiFace, r <= 0.87f);
        c = Over(c, Blush, Ellipse(p - new Vector2(-0.5f, -0.12f), new(0.16f, 0.1f)) <= 1f || Ellipse(p - new Vector2(0.5f, -0.12f), new(0.16f, 0.1f)) <= 1f);
        // Eyes: upward arcs (^ ^).
        c = Over(c, EmojiInk, Arc(p, new(-0.33f, 0.18f), 0.17f, 0.055f, upper: true) || Arc(p, new(0.33f, 0.18f), 0.17f, 0.055f, upper: true));
        // Mouth: a wide smile, the tongue poking out at one side.
        bool mouth = Ellipse(p - new Vector2(0f, -0.28f), new(0.42f, 0.26f)) <= 1f && p.Y <= -0.24f;
        c = Over(c, EmojiInk, mouth);
        c = Over(c, Tongue, Ellipse(p - new Vector2(0.16f, -0.5f), new(0.17f, 0.2f)) <= 1f && p.Y <= -0.3f);
        return c;
    }

    /// <summary>A white pointing hand with a dark outline, the fingertip at the picture's top middle.</summary>
    static Color Hand(Vector2 p)
    {
        var q = p - new Vector2(0.05f, 0f);
        float finger = Segment(q, new(0f, -0.1f), new(0f, 0.62f)) - 0.15f;
        float palm = RoundRect(q, new(0.12f, -0.48f), new(0.36f, 0.36f), 0.2f);
        float thumb = Segment(q, new(-0.24f, -0.42f), new(-0.45f, -0.12f)) - 0.12f;
        float knuckles = MathF.Min(Segment(q, new(0.28f, -0.15f), new(0.28f, -0.1f)) - 0.13f, Segment(q, new(0.45f, -0.25f), new(0.45f, -0.2f)) - 0.12f);
        float shape = MathF.Min(MathF.Min(finger, palm), MathF.Min(thumb, knuckles));
        var c = Over(Color.Clear, Outline, shape <= 0.07f);
        return Over(c, Color.White, shape <= 0f);
    }

    static Color PortholeView(Vector2 p)
    {
        float r = p.Length();
        if (r > 1f) return Color.Clear;
        var c = Sky;
        // Stars: a few fixed points with a soft edge.
        ReadOnlySpan<Vector3> stars = [new(-0.55f, 0.55f, 0.035f), new(0.25f, 0.72f, 0.03f), new(0.62f, 0.3f, 0.025f), new(-0.2f, 0.35f, 0.02f), new(0.05f, 0.85f, 0.02f), new(-0.75f, 0.1f, 0.02f)];
        foreach (var s in stars)
            if (Vector2.Distance(p, new(s.X, s.Y)) <= s.Z) c = CabinArt.Cloud;
        // The Earth: a big ball whose top fills the lower half, a glow of atmosphere above it.
        var centre = new Vector2(0.1f, -1.55f);
        float e = Vector2.Distance(p, centre);
        const float earth = 1.35f;
        if (e <= earth + 0.07f) c = Color.Lerp(c, Atmosphere, 0.85f);
        if (e <= earth)
        {
            c = CabinArt.Ocean;
            if (Ellipse(Rotate(p - new Vector2(-0.4f, -0.35f), 0.3f), new(0.42f, 0.16f)) <= 1f || Ellipse(Rotate(p - new Vector2(0.45f, -0.55f), -0.2f), new(0.3f, 0.18f)) <= 1f)
                c = CabinArt.Land;
            if (Ellipse(p - new Vector2(0.05f, -0.22f), new(0.35f, 0.06f)) <= 1f || Ellipse(p - new Vector2(-0.6f, -0.6f), new(0.22f, 0.05f)) <= 1f || Ellipse(p - new Vector2(0.55f, -0.3f), new(0.18f, 0.04f)) <= 1f)
                c = CabinArt.Cloud;
            // Shade towards the limb so the ball reads round.
            c = Color.Lerp(c, Sky, Math.Clamp((e - earth * 0.82f) / (earth * 0.18f), 0f, 1f) * 0.35f);
        }
        return c;
    }

    static Sprite DrawPanel(string name)
    {
        const int size = 64;
        var sprite = Draw(name, size, p => Over(Color.Clear, new Color(0.08f, 0.12f, 0.24f, 0.72f), RoundRect(p, Vector2.Zero, new(0.97f, 0.97f), 0.6f) <= 0f));
        return new Sprite(sprite.Texture) { Name = name, Border = new Vector4(22f) };
    }

    // Painted once per build of the art (then read from the paint cache), rows side by side.
    static Sprite Draw(string name, int size, Func<Vector2, Color> shade, float pixelsPerUnit = 100f)
        => ArtRaster.Square(name, size, shade, pixelsPerUnit);

    /// <summary><paramref name="top"/> over <paramref name="below"/> where <paramref name="inside"/>.</summary>
    static Color Over(Color below, Color top, bool inside)
    {
        if (!inside) return below;
        float a = top.A + below.A * (1f - top.A);
        if (a <= 0f) return Color.Clear;
        float k = below.A * (1f - top.A);
        return new Color((top.R * top.A + below.R * k) / a, (top.G * top.A + below.G * k) / a, (top.B * top.A + below.B * k) / a, a);
    }

    /// <summary>Signed distance to a rectangle of half size <paramref name="half"/> with rounded corners.</summary>
    static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Below 1 inside the axis-aligned ellipse of half axes <paramref name="half"/> round the origin.</summary>
    static float Ellipse(Vector2 p, Vector2 half) => (p.X * p.X) / (half.X * half.X) + (p.Y * p.Y) / (half.Y * half.Y);

    static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
    }

    /// <summary>A stroke of <paramref name="width"/> along half a circle (the upper or lower half).</summary>
    static bool Arc(Vector2 p, Vector2 centre, float radius, float width, bool upper)
    {
        var d = p - centre;
        if (upper ? d.Y < -width * 0.5f : d.Y > width * 0.5f) return false;
        return MathF.Abs(d.Length() - radius) <= width;
    }
}
