using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art.Feeding;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.SleepingBag;

/// <summary>
/// The crew's sleeping compartment, seen from its open front: a narrow booth with quilted wall
/// pads, a porthole onto the night side of the Earth, a reading lamp with its warm pool of light,
/// a handrail and a few personal things. The sleeping bag (see <see cref="SleepingBagArt"/>) hangs
/// on the back wall.
/// </summary>
public static class CompartmentArt
{
    /// <summary>Inside of the booth, world units.</summary>
    public const float HalfWidth = 1.35f;
    public const float Floor = -0.9f;
    public const float Ceiling = 3.5f;
    public const float Back = 0.95f;
    public const float Front = -1.6f;

    public static readonly Color Backdrop = Color.FromHex("#232A48");
    public static readonly Color Pad = Color.FromHex("#DCE2EE");
    public static readonly Color PadShade = Color.FromHex("#B9C3D6");
    public static readonly Color Trim = Color.FromHex("#8D9AB3");
    public static readonly Color Rail = Color.FromHex("#F5B83D");
    public static readonly Color LampGlow = Color.FromHex("#FFE6A8");
    public static readonly Color Accent = Color.FromHex("#FF6F5E");
    public static readonly Color Photo = Color.FromHex("#7FC8A9");

    public static SceneObject Build(Transform parent)
    {
        var booth = Node("Compartment", parent, Vector3.Zero);
        var t = booth.Transform;
        float width = HalfWidth * 2f, height = Ceiling - Floor, depth = Back - Front, midY = (Floor + Ceiling) * 0.5f, midZ = (Back + Front) * 0.5f;
        const float thick = 0.3f;

        var box = Meshes.Box(Vector3.One);
        Shape("BackWall", t, box, Lit(PadShade), new Vector3(0f, midY, Back + thick * 0.5f), Quaternion.Identity, new Vector3(width + 0.6f, height + 0.6f, thick));
        Shape("Floor", t, box, Lit(Trim), new Vector3(0f, Floor - thick * 0.5f, midZ), Quaternion.Identity, new Vector3(width + 0.6f, thick, depth));
        Shape("Ceiling", t, box, Lit(Trim), new Vector3(0f, Ceiling + thick * 0.5f, midZ), Quaternion.Identity, new Vector3(width + 0.6f, thick, depth));
        Shape("LeftWall", t, box, Lit(PadShade), new Vector3(-HalfWidth - thick * 0.5f, midY, midZ), Quaternion.Identity, new Vector3(thick, height, depth));
        Shape("RightWall", t, box, Lit(PadShade), new Vector3(HalfWidth + thick * 0.5f, midY, midZ), Quaternion.Identity, new Vector3(thick, height, depth));

        QuiltedPads(t);
        SidePads(t, -1);
        SidePads(t, 1);
        Porthole(t, new Vector3(-0.72f, 2.6f, Back - 0.13f), 0.34f);
        Lamp(t, new Vector3(0.98f, 2.5f, Back - 0.12f));

        var rail = Lit(Rail);
        var railMesh = Meshes.Capsule(0.04f, 1f, 8, 2);
        Shape("Handrail", t, railMesh, rail, new Vector3(-0.8f, 1.35f, Back - 0.17f), Quaternion.Identity, new Vector3(1f, 0.8f, 1f));
        Shape("HandrailFootA", t, Meshes.Box(), rail, new Vector3(-0.8f, 1.72f, Back - 0.13f), Quaternion.Identity, new Vector3(0.07f, 0.05f, 0.08f));
        Shape("HandrailFootB", t, Meshes.Box(), rail, new Vector3(-0.8f, 0.98f, Back - 0.13f), Quaternion.Identity, new Vector3(0.07f, 0.05f, 0.08f));

        // A family photo and a small plush star tucked behind a strap: someone lives here.
        Shape("PhotoFrame", t, Meshes.Box(), Lit(Color.White), new Vector3(-0.82f, 0.55f, Back - 0.115f), MathEx.Euler(0f, 0f, 4f), new Vector3(0.34f, 0.26f, 0.02f));
        Shape("Photo", t, Meshes.Box(), Unlit(Photo), new Vector3(-0.82f, 0.55f, Back - 0.13f), MathEx.Euler(0f, 0f, 4f), new Vector3(0.28f, 0.2f, 0.01f));
        Shape("Strap", t, Meshes.Box(), Lit(Accent), new Vector3(0.98f, 1.2f, Back - 0.115f), Quaternion.Identity, new Vector3(0.05f, 0.7f, 0.02f));
        Shape("Plush", t, Meshes.Sphere(0.5f, 10, 8), Lit(Rail), new Vector3(0.98f, 1.25f, Back - 0.17f), Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.09f));
        return booth;
    }

    /// <summary>Quilted pads on the back wall: rounded cushions with a button in each corner.</summary>
    static void QuiltedPads(Transform t)
    {
        var pad = Meshes.RoundedBox(Vector3.One, 0.12f, 2);
        var button = Meshes.Sphere(0.5f, 8, 6);
        var buttonMaterial = Lit(Trim);
        const int columns = 3, rows = 4;
        float cell = HalfWidth * 2f / columns, rowHeight = (Ceiling - Floor) / rows;
        for (int r = 0; r < rows; r++)
        {
            var colour = Lit(Color.Lerp(PadShade, Pad, 0.35f + 0.2f * r));
            for (int c = 0; c < columns; c++)
            {
                var at = new Vector3(-HalfWidth + cell * (c + 0.5f), Floor + rowHeight * (r + 0.5f), Back - 0.05f);
                Shape($"Pad{r}{c}", t, pad, colour, at, Quaternion.Identity, new Vector3(cell - 0.05f, rowHeight - 0.05f, 0.1f));
                if (c < columns - 1 && r < rows - 1)
                    Shape($"Button{r}{c}", t, button, buttonMaterial, new Vector3(-HalfWidth + cell * (c + 1), Floor + rowHeight * (r + 1), Back - 0.1f), Quaternion.Identity, new Vector3(0.05f));
            }
        }
    }

    static void SidePads(Transform t, int side)
    {
        var pad = Meshes.RoundedBox(Vector3.One, 0.1f, 2);
        var colour = Lit(Color.Lerp(PadShade, Pad, 0.55f));
        float x = side * (HalfWidth - 0.05f);
        for (int r = 0; r < 3; r++)
            Shape($"Side{(side < 0 ? "L" : "R")}{r}", t, pad, colour, new Vector3(x, Floor + 0.75f + r * 1.45f, -0.3f), Quaternion.Identity, new Vector3(0.1f, 1.4f, 2.4f));
    }

    static void Porthole(Transform t, Vector3 at, float radius)
    {
        var window = Node("Porthole", t, at);
        var w = window.Transform;
        Shape("Frame", w, Meshes.Torus(0.5f, 0.06f, 28, 6), Lit(Trim), Vector3.Zero, MathEx.Euler(90f, 0f, 0f), new Vector3(radius * 2.15f));
        CabinArt.PortholeView(w, radius);
    }

    /// <summary>A reading lamp on a short arm, its warm glow on the wall around it.</summary>
    static void Lamp(Transform t, Vector3 at)
    {
        var lamp = Node("Lamp", t, at);
        var l = lamp.Transform;
        // The warm pool of light on the pad below the lamp, added over the wall's colour.
        var glowMaterial = new Material(LampGlow * 0.25f, ShaderKind.Additive) { Name = "LampPool", RenderQueue = 1 };
        Shape("Pool", l, Meshes.Sphere(0.5f, 16, 8), glowMaterial, new Vector3(0f, -0.3f, 0.03f), Quaternion.Identity, new Vector3(0.8f, 0.9f, 0.04f));
        Shape("Base", l, Meshes.Cylinder(0.5f, 1f, 12), Lit(Trim), new Vector3(0f, 0f, -0.02f), MathEx.Euler(90f, 0f, 0f), new Vector3(0.12f, 0.04f, 0.12f));
        Shape("Arm", l, Meshes.Capsule(0.02f, 1f, 6, 2), Lit(Trim), new Vector3(0f, -0.02f, -0.1f), MathEx.Euler(80f, 0f, 0f), new Vector3(1f, 0.2f, 1f));
        // The shade hangs at the arm's end, its open side turned down towards the pillow.
        Shape("Shade", l, Meshes.Cone(0.5f, 1f, 12), Lit(Accent), new Vector3(0f, -0.06f, -0.2f), MathEx.Euler(-25f, 0f, 0f), new Vector3(0.18f, 0.14f, 0.18f));
        Shape("Bulb", l, Meshes.Sphere(0.5f, 8, 6), new Material(LampGlow, ShaderKind.Unlit) { Name = "LampBulb", Emission = LampGlow }, new Vector3(0f, -0.155f, -0.23f), Quaternion.Identity, new Vector3(0.07f));
    }

}
