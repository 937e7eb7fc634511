using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.HairCare;

/// <summary>The shampoo bottle, the towel and the helping hand, each modelled around its object's origin.</summary>
public static class HairCarePropArt
{
    public static readonly Color Bottle = Color.FromHex("#4FB3F0");
    public static readonly Color BottleCap = Color.FromHex("#FF6F91");
    public static readonly Color Label = Color.FromHex("#FFFFFF");
    public static readonly Color LabelInk = Color.FromHex("#3A6FD1");
    public static readonly Color Towel = Color.FromHex("#FFB35C");
    public static readonly Color TowelStripe = Color.FromHex("#FFF3E0");
    public static readonly Color Sleeve = Color.FromHex("#F2F4F8");
    public static readonly Color Cuff = Color.FromHex("#FF6F5E");

    /// <summary>Height of the bottle; its nozzle tip is this far above the origin.</summary>
    public const float BottleHeight = 0.2f;

    /// <summary>A squeeze bottle standing on its origin's centre, cap and nozzle up. Returns the nozzle tip.</summary>
    public static Transform ShampooBottle(Transform prop)
    {
        var body = Lit(Bottle, "Bottle");
        Shape("Body", prop, Meshes.Capsule(0.5f, 2f, 16, 4), body, Vector3.Zero, null, new Vector3(0.085f, 0.07f, 0.06f));
        Shape("Label", prop, Meshes.RoundedBox(Vector3.One, 0.25f, 2), Lit(Label, "BottleLabel"), new Vector3(0f, -0.005f, -0.028f), null, new Vector3(0.065f, 0.07f, 0.01f));
        // Three bubbles on the label.
        var ink = Lit(LabelInk, "BottleInk");
        var dot = Meshes.Sphere(0.5f, 10, 6);
        Shape("InkA", prop, dot, ink, new Vector3(-0.012f, 0.01f, -0.034f), null, new Vector3(0.022f, 0.022f, 0.006f));
        Shape("InkB", prop, dot, ink, new Vector3(0.014f, -0.004f, -0.034f), null, new Vector3(0.016f, 0.016f, 0.006f));
        Shape("InkC", prop, dot, ink, new Vector3(0f, -0.022f, -0.034f), null, new Vector3(0.012f, 0.012f, 0.006f));
        var cap = Lit(BottleCap, "BottleCap");
        Shape("Cap", prop, Meshes.Cylinder(0.5f, 1f, 16), cap, new Vector3(0f, 0.085f, 0f), null, new Vector3(0.05f, 0.03f, 0.05f));
        Shape("Spout", prop, Meshes.Cone(0.5f, 1f, 12), cap, new Vector3(0f, 0.1f, 0f), null, new Vector3(0.022f, 0.03f, 0.022f));
        var tip = Node("Nozzle", prop, new Vector3(0f, BottleHeight * 0.5f + 0.02f, 0f));
        return tip.Transform;
    }

    /// <summary>A folded hand towel lying in the view plane.</summary>
    public static void FoldedTowel(Transform prop)
    {
        var towel = Lit(Towel, "Towel");
        var soft = Meshes.RoundedBox(Vector3.One, 0.3f, 3);
        Shape("Fold", prop, soft, towel, Vector3.Zero, MathEx.Euler(0f, 0f, -8f), new Vector3(0.16f, 0.1f, 0.04f));
        Shape("Flap", prop, soft, towel, new Vector3(0.008f, 0.026f, -0.018f), MathEx.Euler(0f, 0f, -4f), new Vector3(0.15f, 0.045f, 0.02f));
        var stripe = Lit(TowelStripe, "TowelStripe");
        var bar = Meshes.Box(Vector3.One);
        Shape("StripeA", prop, bar, stripe, new Vector3(0f, -0.027f, -0.021f), MathEx.Euler(0f, 0f, -8f), new Vector3(0.16f, 0.012f, 0.004f));
        Shape("StripeB", prop, bar, stripe, new Vector3(0f, -0.008f, -0.021f), MathEx.Euler(0f, 0f, -8f), new Vector3(0.16f, 0.006f, 0.004f));
    }

    /// <summary>
    /// A crewmate's hand reaching in from the right: a sleeve, a cuff and a hand whose palm holds
    /// whatever sits at the origin.
    /// </summary>
    public static SceneObject Hand(Transform parent, CharacterPalette palette)
    {
        var hand = Node("Hand", parent, Vector3.Zero);
        var t = hand.Transform;
        var skin = Lit(palette.Skin, "HandSkin");
        var sleeve = Lit(Sleeve, "HandSleeve");
        var limb = Meshes.Capsule(0.5f, 2f, 14, 4);
        Shape("Sleeve", t, limb, sleeve, new Vector3(0.42f, -0.1f, 0.03f), MathEx.Euler(0f, 0f, 78f), new Vector3(0.11f, 0.34f, 0.11f));
        Shape("Cuff", t, Meshes.Torus(0.5f, 0.2f, 18, 6), Lit(Cuff, "HandCuff"), new Vector3(0.13f, -0.045f, 0.03f), MathEx.Euler(0f, 0f, 78f), new Vector3(0.12f, 0.12f, 0.12f));
        Shape("Palm", t, Meshes.Sphere(0.5f, 14, 10), skin, new Vector3(0.07f, -0.035f, 0.035f), MathEx.Euler(0f, 0f, 10f), new Vector3(0.1f, 0.075f, 0.05f));
        // Fingers curl round the front of the prop, the thumb over its top.
        var finger = Meshes.Capsule(0.5f, 2f, 8, 3);
        for (int i = 0; i < 4; i++)
            Shape("Finger" + i, t, finger, skin, new Vector3(0.035f - i * 0.005f, -0.06f + i * 0.022f, -0.03f), MathEx.Euler(0f, 0f, 90f), new Vector3(0.022f, 0.03f, 0.022f));
        Shape("Thumb", t, finger, skin, new Vector3(0.04f, 0.03f, -0.01f), MathEx.Euler(0f, 0f, 35f), new Vector3(0.024f, 0.03f, 0.024f));
        return hand;
    }
}
