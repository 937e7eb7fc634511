using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels.SleepingBag;

namespace Weightless.Game.Art.SleepingBag;

/// <summary>
/// The posing markers: a solid ring (a handle to grab, the body) and a dotted ring (a spot to
/// reach), white so the markers tint them, each with a soft dark rim so they read on light and
/// dark cabin walls alike. The panel that shows them sits on the UI camera's canvas.
/// </summary>
public static class MarkerArt
{
    /// <summary>A marker's size on the 750 × 1334 canvas.</summary>
    public const float MarkerSize = 88f;

    // Drawn at about twice the size a marker takes on a phone screen, so it stays crisp when scaled.
    const int Size = 160;
    const float Radius = 0.4f;
    const int Dots = 10;

    static readonly Lazy<Sprite> s_real = new(() => Draw("marker-real", RealRingShape));
    static readonly Lazy<Sprite> s_dotted = new(() => Draw("marker-dotted", DottedRingShape));

    public static Sprite RealRing => s_real.Value;
    public static Sprite DottedRing => s_dotted.Value;

    /// <summary>The marker panel, a child of <paramref name="canvas"/>, shown through <paramref name="uiCamera"/>. Inactive until a level uses it.</summary>
    public static TipPanel BuildPanel(Transform canvas, Camera uiCamera)
    {
        var rect = UiFactory.CreateStretched("TipPanel", canvas);
        var panelObject = rect.SceneObject;
        panelObject.SetActive(false);
        panelObject.Layer = Layers.UI;

        var marker = UiFactory.CreateImage("Tip", rect.Transform, RealRing, Color.White, Vector2.Zero, new Vector2(MarkerSize, MarkerSize));
        marker.RaycastTarget = false;
        var tip = marker.SceneObject;
        tip.Layer = Layers.UI;
        tip.AddComponent<TipPanelItem>();
        tip.SetActive(false);

        var panel = panelObject.AddComponent<TipPanel>();
        panel.realLineSprite = RealRing;
        panel.dottedLineSprite = DottedRing;
        panel.uiCamera = uiCamera;
        panel.tipPerfab = tip;
        return panel;
    }

    // Painted once per build of the game, then read from the paint cache on later starts.
    static Sprite Draw(string name, Func<Vector2, float> ring)
    {
        var texture = PaintCache.Paint(typeof(MarkerArt), name, Size, Size, () =>
        {
            var raster = new SpriteRaster(Size, Size);
            var centre = new Vector2(0.5f, 0.5f);
            raster.Fill(p => ring(p) - 0.025f, new Color(0.05f, 0.07f, 0.15f, 0.45f));
            raster.Fill(ring, Color.White);
            raster.Fill(p => Sdf.Circle(p, centre, 0.035f), Color.White.WithAlpha(0.9f));
            return raster.ToTexture(name);
        });
        return new Sprite(texture) { Name = name };
    }

    static float RealRingShape(Vector2 p) => Sdf.Ring(p, new Vector2(0.5f, 0.5f), Radius, 0.07f);

    static float DottedRingShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float step = MathF.Tau / Dots;
        float nearest = MathF.Round(MathF.Atan2(d.Y, d.X) / step) * step;
        // Short dashes along the ring: the nearest dash's centre, then a rounded segment around it.
        var along = new Vector2(-MathF.Sin(nearest), MathF.Cos(nearest)) * 0.05f;
        var at = new Vector2(0.5f, 0.5f) + Radius * new Vector2(MathF.Cos(nearest), MathF.Sin(nearest));
        return Sdf.Segment(p, at - along, at + along, 0.07f);
    }
}
