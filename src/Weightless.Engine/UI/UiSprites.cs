/*
 * Draws the UI's icons and stretchable panels from distance functions and hands them out by name.
 * The named properties and Prepare go through Get, which returns a cached sprite or runs that
 * name's maker under a lock. A maker calls Icon or Sliced, which differ in size and border, and
 * both end in Paint, where a SpriteRaster is filled layer by layer and turned into a texture.
 * Shapes are given in fractions of the square, with (0.5, 0.5) as the middle and Y pointing up, so
 * the pixel size can change without touching them. Later fills cover earlier ones, so the order of
 * Fill and Erase calls matters.
 */
using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// The UI's procedural sprites, drawn into textures on first use (or read from the
/// <see cref="PaintCache"/>) and cached by name for the process: shapes for markers and the joystick (white, to be tinted), 9-slice panels and
/// buttons, and small icons. <see cref="Names"/> lists them; <see cref="Prepare"/> draws them all
/// up front, so no level pays for them mid-play.
/// </summary>
public static class UiSprites
{
    const int IconSize = 128;
    const int SliceSize = 64;
    /// <summary>
    /// Slightly more than the 24 pixel corner radius the sliced shapes use (0.375 of 64), so the
    /// curve lies wholly inside the unstretched corners. It leaves a strip of 64 - 2 * 28 = 8
    /// pixels in the middle to stretch. A larger radius needs a larger border.
    /// </summary>
    const float SliceBorder = 28f;

    /// <summary>
    /// Read and written only inside Get while s_lock is held; entries are not removed.
    /// </summary>
    static readonly Dictionary<string, Sprite> s_cache = [];
    static readonly Lock s_lock = new();

    /// <summary>
    /// Each name appears twice: the key is what Get looks up, while the argument names the sprite,
    /// its texture and its paint cache entry. Keep the two equal and unique. Building this table
    /// draws nothing, because the work sits in lambdas.
    /// </summary>
    static readonly Dictionary<string, Func<Sprite>> s_makers = new()
    {
        ["circle"] = () => Icon("circle", r => r.Fill(p => Sdf.Circle(p, C, 0.47f), Color.White)),
        ["ring"] = () => Icon("ring", r => r.Fill(p => Sdf.Ring(p, C, 0.42f, 0.08f), Color.White)),
        ["dotted-ring"] = () => Icon("dotted-ring", r => r.Fill(DotsDistance, Color.White)),
        ["arrow"] = () => Icon("arrow", r => r.Fill(p => Sdf.Polygon(p, ArrowShape), Color.White)),
        ["check"] = () => Icon("check", r => r.Fill(p => MathF.Min(Sdf.Segment(p, new(0.22f, 0.52f), new(0.42f, 0.3f), 0.12f), Sdf.Segment(p, new(0.42f, 0.3f), new(0.8f, 0.72f), 0.12f)), Color.White)),
        ["cross"] = () => Icon("cross", r => r.Fill(p => MathF.Min(Sdf.Segment(p, new(0.25f, 0.25f), new(0.75f, 0.75f), 0.12f), Sdf.Segment(p, new(0.25f, 0.75f), new(0.75f, 0.25f), 0.12f)), Color.White)),
        ["vibration-on"] = () => Icon("vibration-on", r => { DrawPhone(r); DrawShakes(r); }),
        ["vibration-off"] = () => Icon("vibration-off", r => { DrawPhone(r); DrawSlash(r); }),
        ["sound-on"] = () => Icon("sound-on", r => { DrawSpeaker(r); DrawWaves(r); }),
        ["sound-off"] = () => Icon("sound-off", r =>
        {
            // The speaker ends at x = 0.52, which leaves the right side free for the small cross
            // here, or for the waves in "sound-on".
            DrawSpeaker(r);
            r.Fill(p => MathF.Min(Sdf.Segment(p, new(0.66f, 0.38f), new(0.86f, 0.62f), 0.07f), Sdf.Segment(p, new(0.66f, 0.62f), new(0.86f, 0.38f), 0.07f)), Color.White);
        }),
        ["rounded-rect"] = () => Sliced("rounded-rect", r => r.Fill(p => Sdf.RoundedBox(p, C, new(0.5f, 0.5f), 0.375f), Color.White)),
        ["panel"] = () => Sliced("panel", r =>
        {
            r.Fill(p => Sdf.RoundedBox(p, C, new(0.5f, 0.5f), 0.375f), new Color(0.82f, 0.86f, 0.92f));
            // The inner box is 0.045 smaller on each side, and so is its corner radius (0.375 -
            // 0.045 = 0.33), so the rim keeps an even width of about 3 pixels round the corners.
            r.Fill(p => Sdf.RoundedBox(p, C, new(0.455f, 0.455f), 0.33f), Color.White);
        }),
        ["button"] = () => Sliced("button", r =>
        {
            r.Fill(p => Sdf.RoundedBox(p, C, new(0.5f, 0.5f), 0.375f), new Color(0.72f, 0.72f, 0.76f));
            // The face spans y from 0.08 to 1, so the darker box below shows only as a lip of
            // about 5 pixels at the bottom.
            r.Fill(p => Sdf.RoundedBox(p, new(0.5f, 0.54f), new(0.5f, 0.46f), 0.375f), Color.White);
        }),
        ["apple"] = () => Icon("apple", r =>
        {
            var red = Color.FromHex("#E84A4A");
            // The minimum of two distances is the union of their shapes, so both lobes are filled
            // in one pass as one outline.
            r.Fill(p => MathF.Min(Sdf.Circle(p, new(0.4f, 0.44f), 0.27f), Sdf.Circle(p, new(0.6f, 0.44f), 0.27f)), red);
            r.Fill(p => Sdf.Circle(p, new(0.36f, 0.52f), 0.07f), new Color(1f, 1f, 1f, 0.45f));
            r.Fill(p => Sdf.Segment(p, new(0.5f, 0.66f), new(0.53f, 0.84f), 0.05f), Color.FromHex("#7A4A2A"));
            r.Fill(p => Sdf.Segment(p, new(0.56f, 0.78f), new(0.72f, 0.84f), 0.08f), Color.FromHex("#5CB85C"));
        }),
        ["carrot"] = () => Icon("carrot", r =>
        {
            r.Fill(p => Sdf.Polygon(p, CarrotShape), Color.FromHex("#F39A2B"));
            for (int i = 0; i < 3; i++)
            {
                // A copy made in each pass gives every lambda its own value; capturing i would
                // make them share the one loop variable. The marks start at (0.3, 0.46), (0.34,
                // 0.58) and (0.38, 0.7), stepping up the root.
                float k = i;
                r.Fill(p => Sdf.Segment(p, new(0.3f + k * 0.04f, 0.46f + k * 0.12f), new(0.4f + k * 0.04f, 0.42f + k * 0.12f), 0.03f), Color.FromHex("#C96F12"));
            }
            r.Fill(p => MathF.Min(Sdf.Segment(p, new(0.68f, 0.72f), new(0.78f, 0.9f), 0.07f), Sdf.Segment(p, new(0.7f, 0.7f), new(0.9f, 0.78f), 0.07f)), Color.FromHex("#4CAF50"));
        }),
        ["bread"] = () => Icon("bread", r =>
        {
            // Adding 1 below y = 0.4 cuts off the bottom of the circle: its deepest inside
            // distance is -0.3, which becomes 0.7 and counts as outside. Only the domed top joins
            // the box.
            r.Fill(p => MathF.Min(Sdf.RoundedBox(p, new(0.5f, 0.4f), new(0.36f, 0.2f), 0.06f), Sdf.Circle(p, new(0.5f, 0.56f), 0.3f) + (p.Y < 0.4f ? 1f : 0f)), Color.FromHex("#C98B4A"));
            r.Fill(p => MathF.Min(Sdf.RoundedBox(p, new(0.5f, 0.4f), new(0.3f, 0.15f), 0.05f), Sdf.Circle(p, new(0.5f, 0.56f), 0.24f) + (p.Y < 0.42f ? 1f : 0f)), Color.FromHex("#F4D9A6"));
        }),
        ["drink"] = () => Icon("drink", r =>
        {
            // Drawn before the cup, whose top edge is at y = 0.72, so the lower part of the straw
            // is hidden behind it.
            r.Fill(p => Sdf.Segment(p, new(0.55f, 0.6f), new(0.66f, 0.92f), 0.05f), Color.FromHex("#E0E0E0"));
            r.Fill(p => Sdf.RoundedBox(p, new(0.5f, 0.42f), new(0.24f, 0.3f), 0.08f), Color.FromHex("#4FA3E0"));
            r.Fill(p => Sdf.RoundedBox(p, new(0.5f, 0.4f), new(0.16f, 0.1f), 0.04f), Color.White);
        }),
        ["crystal"] = () => Icon("crystal", r =>
        {
            r.Fill(p => Sdf.Polygon(p, GemShape), Color.FromHex("#5BC0EB"));
            r.Fill(p => Sdf.Polygon(p, GemFacet), Color.FromHex("#A8E6FF"));
        }),
        ["rock"] = () => Icon("rock", r =>
        {
            // Subtracting from a distance moves the outline outwards, here by 0.02 or about 2.5
            // pixels, and rounds the polygon's sharp corners.
            r.Fill(p => Sdf.Polygon(p, RockShape) - 0.02f, Color.FromHex("#9C8B7A"));
            r.Fill(p => Sdf.Circle(p, new(0.4f, 0.5f), 0.05f), Color.FromHex("#7D6E60"));
            r.Fill(p => Sdf.Circle(p, new(0.6f, 0.38f), 0.04f), Color.FromHex("#7D6E60"));
            r.Fill(p => Sdf.Circle(p, new(0.58f, 0.6f), 0.03f), Color.FromHex("#7D6E60"));
        }),
        ["microbe"] = () => Icon("microbe", r =>
        {
            r.Fill(p => Sdf.Circle(p, C, 0.3f), Color.FromHex("#7BD88F"));
            r.Fill(p => Sdf.Ring(p, C, 0.3f, 0.04f), Color.FromHex("#3E9E57"));
            r.Fill(p => Sdf.Circle(p, new(0.44f, 0.56f), 0.07f), Color.FromHex("#3E9E57"));
            r.Fill(p => Sdf.Circle(p, new(0.6f, 0.44f), 0.05f), Color.FromHex("#3E9E57"));
        }),
    };

    /// <summary>
    /// This point and the shapes below are initialised after s_makers, since static fields are set
    /// in the order they are written. That works because the lambdas read them only when run; a
    /// maker called during initialisation would find null arrays.
    /// </summary>
    static readonly Vector2 C = new(0.5f, 0.5f);
    static readonly Vector2[] ArrowShape = [new(0.5f, 0.95f), new(0.82f, 0.6f), new(0.6f, 0.6f), new(0.6f, 0.08f), new(0.4f, 0.08f), new(0.4f, 0.6f), new(0.18f, 0.6f)];
    static readonly Vector2[] CarrotShape = [new(0.22f, 0.12f), new(0.74f, 0.62f), new(0.64f, 0.74f)];
    static readonly Vector2[] GemShape = [new(0.5f, 0.92f), new(0.8f, 0.68f), new(0.74f, 0.26f), new(0.5f, 0.08f), new(0.26f, 0.26f), new(0.2f, 0.68f)];
    static readonly Vector2[] GemFacet = [new(0.5f, 0.84f), new(0.64f, 0.62f), new(0.5f, 0.3f), new(0.36f, 0.62f)];
    static readonly Vector2[] RockShape = [new(0.2f, 0.3f), new(0.36f, 0.18f), new(0.7f, 0.2f), new(0.84f, 0.42f), new(0.72f, 0.72f), new(0.46f, 0.8f), new(0.22f, 0.62f)];
    static readonly Vector2[] SpeakerShape = [new(0.14f, 0.38f), new(0.3f, 0.38f), new(0.52f, 0.2f), new(0.52f, 0.8f), new(0.3f, 0.62f), new(0.14f, 0.62f)];

    /// <summary>Every sprite name <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => s_makers.Keys;

    /// <summary>A filled circle (white).</summary>
    public static Sprite Circle => Get("circle");

    /// <summary>A solid ring (white): the marker for a point not yet in place.</summary>
    public static Sprite Ring => Get("ring");

    /// <summary>A ring of dots (white): the marker for a target spot.</summary>
    public static Sprite DottedRing => Get("dotted-ring");

    /// <summary>An arrow pointing up (white).</summary>
    public static Sprite Arrow => Get("arrow");

    /// <summary>A white rounded rectangle, 9-sliced.</summary>
    public static Sprite RoundedRect => Get("rounded-rect");

    /// <summary>A 9-sliced panel: white with a soft rim.</summary>
    public static Sprite Panel => Get("panel");

    /// <summary>A 9-sliced button face with a darker bottom edge.</summary>
    public static Sprite ButtonFace => Get("button");

    /// <summary>The named sprite, drawn on first request.</summary>
    public static Sprite Get(string name)
    {
        // Held while the sprite is drawn as well, so two threads asking for the same name cannot
        // both paint it. The price is that a request for a ready sprite waits while another is
        // being drawn.
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var sprite)) return sprite;
            if (!s_makers.TryGetValue(name, out var make)) throw new ArgumentException($"No UI sprite named \"{name}\".", nameof(name));
            sprite = make();
            // Stored only once the maker has succeeded. If it throws, nothing is cached and the
            // next request tries again.
            s_cache[name] = sprite;
            return sprite;
        }
    }

    /// <summary>Draws every sprite now.</summary>
    public static void Prepare()
    {
        // Get changes s_cache but not s_makers, so walking the keys here is not disturbed. The
        // lock is taken and released for each name, which lets other requests in between.
        foreach (var name in s_makers.Keys) Get(name);
    }

    static Sprite Icon(string name, Action<SpriteRaster> draw)
        => new(Paint(name, IconSize, draw)) { Name = name };

    static Sprite Sliced(string name, Action<SpriteRaster> draw)
        => new(Paint(name, SliceSize, draw)) { Name = name, Border = new Vector4(SliceBorder) };

    // Painted once per build of the engine, then read from the paint cache on later starts.
    static Texture2D Paint(string name, int size, Action<SpriteRaster> draw) => PaintCache.Paint(typeof(UiSprites), name, size, size, () =>
    {
        var raster = new SpriteRaster(size, size);
        draw(raster);
        return raster.ToTexture(name);
    });

    /// <summary>
    /// Distance to a ring of 14 dots at the cost of one circle. Dots sit every 0.449 radians: an
    /// angle of 1.0 is 2.23 steps, rounds to 2 and picks the dot at 0.898. At the exact centre
    /// Atan2 gives 0, so the dot on the right is used.
    /// </summary>
    static float DotsDistance(Vector2 p)
    {
        const int dots = 14;
        var d = p - C;
        // Only the nearest dot matters: snap the point's angle to the nearest dot's.
        float angle = MathF.Atan2(d.Y, d.X);
        float step = MathF.Tau / dots;
        float nearest = MathF.Round(angle / step) * step;
        var centre = C + 0.42f * new Vector2(MathF.Cos(nearest), MathF.Sin(nearest));
        return Sdf.Circle(p, centre, 0.05f);
    }

    static void DrawPhone(SpriteRaster r)
    {
        r.Fill(p => Sdf.Outline(Sdf.RoundedBox(p, C, new(0.17f, 0.3f), 0.05f), 0.06f), Color.White);
        r.Fill(p => Sdf.Segment(p, new(0.46f, 0.28f), new(0.54f, 0.28f), 0.04f), Color.White);
    }

    static void DrawShakes(SpriteRaster r)
    {
        // Angles are in degrees from the right-hand side, so each pass draws one arc left of the
        // phone (around 180) and its mirror image on the right (around 0).
        r.Fill(p => MathF.Min(Sdf.Arc(p, new(0.5f, 0.5f), 0.3f, 0.05f, 150f, 210f), Sdf.Arc(p, new(0.5f, 0.5f), 0.3f, 0.05f, -30f, 30f)), Color.White);
        r.Fill(p => MathF.Min(Sdf.Arc(p, new(0.5f, 0.5f), 0.4f, 0.05f, 155f, 205f), Sdf.Arc(p, new(0.5f, 0.5f), 0.4f, 0.05f, -25f, 25f)), Color.White);
    }

    static void DrawSlash(SpriteRaster r)
    {
        // Clears a wider band before the slash is drawn inside it, so a gap separates the slash
        // from the phone. It has to come after DrawPhone and before the Fill below, or it would
        // clear nothing or remove the slash itself.
        r.Erase(p => Sdf.Segment(p, new(0.2f, 0.82f), new(0.8f, 0.18f), 0.16f));
        r.Fill(p => Sdf.Segment(p, new(0.2f, 0.82f), new(0.8f, 0.18f), 0.06f), Color.White);
    }

    static void DrawSpeaker(SpriteRaster r) => r.Fill(p => Sdf.Polygon(p, SpeakerShape) - 0.015f, Color.White);

    static void DrawWaves(SpriteRaster r)
    {
        r.Fill(p => Sdf.Arc(p, new(0.5f, 0.5f), 0.16f, 0.06f, -45f, 45f), Color.White);
        r.Fill(p => Sdf.Arc(p, new(0.5f, 0.5f), 0.3f, 0.06f, -45f, 45f), Color.White);
    }
}
