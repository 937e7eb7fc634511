using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art.SleepingBag;

/// <summary>
/// The posing markers: a solid ring (a handle to grab, the body), a dotted ring (a spot to reach)
/// and a solid ring with a tick (a spot reached: the shape changes with the colour, so the cue
/// never rests on colour alone), white so the markers tint them, each with a soft dark rim so they
/// read on light and dark cabin walls alike. The panel that shows them sits on the UI camera's canvas.
/// </summary>
public static class MarkerArt
{
    /// <summary>A marker's size on the 750 × 1334 canvas.</summary>
    public const float MarkerSize = 88f;

    // Drawn at about twice the size a marker takes on a phone screen, so it stays crisp when scaled.
    const int Size = 160;
    const float Radius = 0.4f;
    const float Line = 0.07f;
    const int Dots = 10;

    /// <summary>How far from its centre a marker's ring is drawn, line included, as a share of the marker's size.</summary>
    public const float RingReach = Radius + Line * 0.5f;

    static readonly Lazy<Sprite> s_real = new(() => Draw("marker-real", RealRingShape));
    static readonly Lazy<Sprite> s_dotted = new(() => Draw("marker-dotted", DottedRingShape));
    static readonly Lazy<Sprite> s_ticked = new(() => Draw("marker-ticked", TickedRingShape, dot: false));

    public static Sprite RealRing => s_real.Value;
    public static Sprite DottedRing => s_dotted.Value;

    /// <summary>A spot that is reached: a solid ring with a tick inside.</summary>
    public static Sprite TickedRing => s_ticked.Value;

    /// <summary>The marker panel's objects, inactive, spanning <paramref name="canvas"/>: the panel and, inside it, the (inactive) marker every shown marker is copied from.</summary>
    public static (SceneObject Panel, SceneObject Marker) BuildPanel(Transform canvas)
    {
        var rect = UiFactory.CreateStretched("TipPanel", canvas);
        var panel = rect.SceneObject;
        panel.SetActive(false);
        panel.Layer = Layers.UI;

        var image = UiFactory.CreateImage("Tip", rect.Transform, RealRing, Color.White, Vector2.Zero, new Vector2(MarkerSize, MarkerSize));
        image.RaycastTarget = false;
        var marker = image.SceneObject;
        marker.Layer = Layers.UI;
        marker.SetActive(false);
        return (panel, marker);
    }

    // Painted once per build of the game, then read from the paint cache on later starts.
    static Sprite Draw(string name, Func<Vector2, float> ring, bool dot = true)
    {
        var texture = PaintCache.Paint(typeof(MarkerArt), name, Size, Size, () =>
        {
            var raster = new SpriteRaster(Size, Size);
            var centre = new Vector2(0.5f, 0.5f);
            raster.Fill(p => ring(p) - 0.025f, new Color(0.05f, 0.07f, 0.15f, 0.45f));
            raster.Fill(ring, Color.White);
            if (dot) raster.Fill(p => Sdf.Circle(p, centre, 0.035f), Color.White.WithAlpha(0.9f));
            return raster.ToTexture(name);
        });
        return new Sprite(texture) { Name = name };
    }

    static float RealRingShape(Vector2 p) => Sdf.Ring(p, new Vector2(0.5f, 0.5f), Radius, Line);

    // The ring, and a tick whose short stroke falls to the bottom left of the centre and long one rises to the right.
    static float TickedRingShape(Vector2 p)
    {
        var low = new Vector2(0.45f, 0.34f);
        float tick = MathF.Min(Sdf.Segment(p, new Vector2(0.31f, 0.49f), low, 0.09f), Sdf.Segment(p, low, new Vector2(0.69f, 0.66f), 0.09f));
        return MathF.Min(RealRingShape(p), tick);
    }

    static float DottedRingShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float step = MathF.Tau / Dots;
        float nearest = MathF.Round(MathF.Atan2(d.Y, d.X) / step) * step;
        // Short dashes along the ring: the nearest dash's centre, then a rounded segment around it.
        var along = new Vector2(-MathF.Sin(nearest), MathF.Cos(nearest)) * 0.05f;
        var at = new Vector2(0.5f, 0.5f) + Radius * new Vector2(MathF.Cos(nearest), MathF.Sin(nearest));
        return Sdf.Segment(p, at - along, at + along, Line);
    }
}
