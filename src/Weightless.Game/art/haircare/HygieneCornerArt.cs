using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.HairCare;

/// <summary>
/// The station's hygiene corner behind her: padded wall panels, a round mirror with its light, a
/// towel rail with a striped towel, and a water-less wash unit with its hose and a pouch of rinse-free
/// shampoo strapped beside it. Everything stands on the back wall, so it never gets between the
/// camera and her head.
/// </summary>
public static class HygieneCornerArt
{
    /// <summary>The back wall's front face, world z, in the corner's space.</summary>
    public const float Wall = 1.1f;

    public static readonly Color Cabin = Color.FromHex("#D9E2EE");
    public static readonly Color Panel = Color.FromHex("#E9EEF5");
    public static readonly Color PanelShade = Color.FromHex("#C3CEDD");
    public static readonly Color Seam = Color.FromHex("#9AA9BE");
    public static readonly Color Rail = Color.FromHex("#F5B83D");
    public static readonly Color Steel = Color.FromHex("#B8C2D0");
    public static readonly Color Glass = Color.FromHex("#BFE3F2");
    public static readonly Color MirrorGlint = Color.FromHex("#F4FBFF");
    public static readonly Color Lamp = Color.FromHex("#FFF4D6");
    public static readonly Color Unit = Color.FromHex("#7FA4D6");
    public static readonly Color UnitDeep = Color.FromHex("#5A7FB5");
    public static readonly Color Hose = Color.FromHex("#8C96A8");
    public static readonly Color TowelMint = Color.FromHex("#7FD6C2");
    public static readonly Color Stripe = Color.FromHex("#FFFFFF");
    public static readonly Color Pouch = Color.FromHex("#FF9CB0");

    public static SceneObject Build(Transform parent)
    {
        var corner = Node("HygieneCorner", parent, Vector3.Zero);
        var t = corner.Transform;
        var box = Meshes.RoundedBox(Vector3.One, 0.12f, 2);

        // The back wall in padded panels with seams, and a side wall's edge at the left.
        Shape("BackWall", t, Meshes.Box(Vector3.One), Lit(PanelShade, "Wall"), new Vector3(0f, 1.4f, Wall + 0.15f), null, new Vector3(4f, 4f, 0.3f));
        var panel = Lit(Panel, "Panel");
        for (int x = -1; x <= 1; x++)
            for (int y = 0; y < 3; y++)
                Shape($"Panel{x + 1}{y}", t, box, panel, new Vector3(x * 0.62f, 0.25f + y * 0.78f, Wall), null, new Vector3(0.58f, 0.74f, 0.05f));

        Mirror(t, new Vector3(-0.52f, 1.32f, Wall - 0.04f), 0.2f);
        TowelRail(t, new Vector3(0.44f, 1.72f, Wall - 0.05f));
        WashUnit(t, new Vector3(-0.52f, 0.6f, Wall - 0.08f));

        // A handrail along the wall at shoulder height.
        var rail = Meshes.Capsule(0.03f, 1f, 10, 3);
        Shape("Handrail", t, rail, Lit(Rail, "Rail"), new Vector3(0.1f, 1.22f, Wall - 0.09f), MathEx.Euler(0f, 0f, 90f), new Vector3(1f, 1.6f, 1f));
        return corner;
    }

    static void Mirror(Transform t, Vector3 at, float radius)
    {
        var mirror = Node("Mirror", t, at).Transform;
        Shape("Frame", mirror, Meshes.Torus(1f, 0.1f, 32, 8), Lit(Steel, "MirrorFrame"), Vector3.Zero, MathEx.Euler(90f, 0f, 0f), new Vector3(radius));
        Shape("Glass", mirror, Meshes.Cylinder(1f, 1f, 32), Lit(Glass, "MirrorGlass"), new Vector3(0f, 0f, 0.01f), MathEx.Euler(90f, 0f, 0f), new Vector3(radius * 0.96f, 0.01f, radius * 0.96f));
        // Two glints across the glass read as a reflection.
        var glint = Unlit(MirrorGlint, "MirrorGlint");
        var bar = Meshes.RoundedBox(Vector3.One, 0.4f, 2);
        Shape("Glint", mirror, bar, glint, new Vector3(-0.08f, 0.07f, -0.01f), MathEx.Euler(0f, 0f, 40f), new Vector3(0.05f, 0.26f, 0.01f));
        Shape("GlintSmall", mirror, bar, glint, new Vector3(0.02f, 0.13f, -0.01f), MathEx.Euler(0f, 0f, 40f), new Vector3(0.025f, 0.12f, 0.01f));
        Shape("Lamp", mirror, Meshes.RoundedBox(Vector3.One, 0.4f, 2), Unlit(Lamp, "MirrorLamp"), new Vector3(0f, radius + 0.07f, 0f), null, new Vector3(0.26f, 0.05f, 0.05f));
    }

    static void TowelRail(Transform t, Vector3 at)
    {
        var rail = Node("TowelRail", t, at).Transform;
        var steel = Lit(Steel, "RailSteel");
        Shape("Bar", rail, Meshes.Capsule(0.018f, 1f, 10, 3), steel, Vector3.Zero, MathEx.Euler(0f, 0f, 90f), new Vector3(1f, 0.42f, 1f));
        Shape("PostLeft", rail, Meshes.Cylinder(0.015f, 1f, 8), steel, new Vector3(-0.19f, 0f, 0.03f), MathEx.Euler(90f, 0f, 0f), new Vector3(1f, 0.06f, 1f));
        Shape("PostRight", rail, Meshes.Cylinder(0.015f, 1f, 8), steel, new Vector3(0.19f, 0f, 0.03f), MathEx.Euler(90f, 0f, 0f), new Vector3(1f, 0.06f, 1f));
        // The spare towel over the bar, held flat by a strap (nothing hangs in weightlessness).
        var towel = Meshes.RoundedBox(Vector3.One, 0.2f, 2);
        Shape("SpareTowel", rail, towel, Lit(TowelMint, "SpareTowel"), new Vector3(0f, -0.17f, -0.01f), null, new Vector3(0.3f, 0.36f, 0.035f));
        var stripe = Lit(Stripe, "TowelStripe");
        Shape("StripeA", rail, Meshes.Box(Vector3.One), stripe, new Vector3(0f, -0.27f, -0.03f), null, new Vector3(0.3f, 0.025f, 0.01f));
        Shape("StripeB", rail, Meshes.Box(Vector3.One), stripe, new Vector3(0f, -0.31f, -0.03f), null, new Vector3(0.3f, 0.012f, 0.01f));
        Shape("Strap", rail, Meshes.Box(Vector3.One), Lit(Rail, "TowelStrap"), new Vector3(0f, -0.09f, -0.03f), null, new Vector3(0.32f, 0.03f, 0.012f));
    }

    static void WashUnit(Transform t, Vector3 at)
    {
        var unit = Node("WashUnit", t, at).Transform;
        Shape("Cabinet", unit, Meshes.RoundedBox(Vector3.One, 0.1f, 2), Lit(Unit, "WashUnit"), Vector3.Zero, null, new Vector3(0.42f, 0.5f, 0.16f));
        Shape("Panel", unit, Meshes.RoundedBox(Vector3.One, 0.2f, 2), Lit(UnitDeep, "WashPanel"), new Vector3(0f, 0.12f, -0.08f), null, new Vector3(0.3f, 0.14f, 0.02f));
        var lamp = Unlit(Color.FromHex("#6BE3A0"), "WashLamp");
        Shape("LampA", unit, Meshes.Sphere(0.5f, 10, 6), lamp, new Vector3(-0.08f, 0.12f, -0.095f), null, new Vector3(0.03f));
        Shape("LampB", unit, Meshes.Sphere(0.5f, 10, 6), Unlit(Color.FromHex("#FFD45C"), "WashLampB"), new Vector3(0f, 0.12f, -0.095f), null, new Vector3(0.03f));
        // The hose curls out of the unit to a nozzle clipped at its side.
        var hose = Lit(Hose, "Hose");
        var ring = Meshes.Torus(0.5f, 0.12f, 18, 6);
        Shape("HoseCoil", unit, ring, hose, new Vector3(0f, -0.1f, -0.1f), null, new Vector3(0.2f, 0.2f, 0.12f));
        Shape("Nozzle", unit, Meshes.Capsule(0.5f, 2f, 10, 3), Lit(Steel, "HoseNozzle"), new Vector3(0.2f, -0.02f, -0.08f), MathEx.Euler(0f, 0f, 20f), new Vector3(0.04f, 0.05f, 0.04f));
        // A pouch of rinse-free shampoo strapped beside the unit.
        Shape("Pouch", unit, Meshes.RoundedBox(Vector3.One, 0.3f, 2), Lit(Pouch, "Pouch"), new Vector3(0.31f, 0.1f, 0f), MathEx.Euler(0f, 0f, -8f), new Vector3(0.12f, 0.18f, 0.05f));
    }
}
