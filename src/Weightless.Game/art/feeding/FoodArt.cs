using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.Feeding;

/// <summary>The four kinds of space food the feeding level floats about.</summary>
public enum FoodKind { Pouch, Tortilla, Fruit, DrinkBubble }

/// <summary>
/// Low-poly space food, about <see cref="Size"/> across, seen face on by a camera looking along +Z:
/// a foil meal pouch with a spout, a toasted tortilla, an apple and a wobbling bubble of orange juice
/// with a straw. Each model is a tree of primitive parts under one object, centred on its origin.
/// </summary>
public static class FoodArt
{
    /// <summary>Rough diameter of every model, world units.</summary>
    public const float Size = 0.42f;

    public static readonly Color Foil = Color.FromHex("#D5DCE8");
    public static readonly Color PouchLabel = Color.FromHex("#FF7A59");
    public static readonly Color PouchCap = Color.FromHex("#2BB3B1");
    public static readonly Color Tortilla = Color.FromHex("#F3C98B");
    public static readonly Color Toast = Color.FromHex("#B9793B");
    public static readonly Color Apple = Color.FromHex("#E8453C");
    public static readonly Color Leaf = Color.FromHex("#5DBB4A");
    public static readonly Color Stem = Color.FromHex("#6B4226");
    public static readonly Color Juice = new(1f, 0.62f, 0.12f, 0.78f);
    public static readonly Color JuiceCore = Color.FromHex("#FFB23F");
    public static readonly Color Straw = Color.FromHex("#FF5C8A");
    public static readonly Color White = Color.FromHex("#FFFFFF");

    static readonly Lazy<Mesh> s_ball = new(() => Meshes.Sphere(0.5f, 20, 14));
    static readonly Lazy<Mesh> s_roundBox = new(() => Meshes.RoundedBox(Vector3.One, 0.22f, 3));
    static readonly Lazy<Mesh> s_cylinder = new(() => Meshes.Cylinder(0.5f, 1f, 20));

    /// <summary>The model of <paramref name="kind"/> as a child of <paramref name="parent"/> at its origin.</summary>
    public static SceneObject Build(FoodKind kind, Transform parent) => kind switch
    {
        FoodKind.Pouch => Pouch(parent),
        FoodKind.Tortilla => TortillaDisc(parent),
        FoodKind.Fruit => AppleFruit(parent),
        _ => Bubble(parent),
    };

    /// <summary>A silver meal pouch with a coral label, a crimped top and a teal spout cap.</summary>
    public static SceneObject Pouch(Transform parent)
    {
        var root = Node("Pouch", parent, Vector3.Zero);
        var t = root.Transform;
        Shape("Bag", t, s_roundBox.Value, Lit(Foil, metallic: 0.6f), Vector3.Zero, scale: new Vector3(0.3f, 0.38f, 0.11f));
        Shape("Crimp", t, s_roundBox.Value, Lit(Foil, metallic: 0.6f), new Vector3(0f, 0.2f, 0f), scale: new Vector3(0.32f, 0.05f, 0.06f));
        Shape("Label", t, s_roundBox.Value, Lit(PouchLabel), new Vector3(0f, -0.03f, -0.05f), scale: new Vector3(0.24f, 0.2f, 0.03f));
        Shape("Stripe", t, s_roundBox.Value, Unlit(White), new Vector3(0f, -0.03f, -0.066f), scale: new Vector3(0.2f, 0.035f, 0.01f));
        Shape("Spout", t, s_cylinder.Value, Lit(Foil, metallic: 0.6f), new Vector3(0.08f, 0.25f, 0f), scale: new Vector3(0.05f, 0.05f, 0.05f));
        Shape("Cap", t, s_cylinder.Value, Lit(PouchCap), new Vector3(0.08f, 0.29f, 0f), scale: new Vector3(0.07f, 0.035f, 0.07f));
        return root;
    }

    /// <summary>A round flatbread facing the camera, with toasted spots.</summary>
    public static SceneObject TortillaDisc(Transform parent)
    {
        var root = Node("Tortilla", parent, Vector3.Zero);
        var t = root.Transform;
        var faceOn = MathEx.Euler(90f, 0f, 0f);
        Shape("Bread", t, s_cylinder.Value, Lit(Tortilla), Vector3.Zero, faceOn, new Vector3(0.42f, 0.022f, 0.42f));
        Shape("Rim", t, Meshes.Torus(0.5f, 0.06f, 28, 6), Lit(Color.Lerp(Tortilla, Toast, 0.25f)), Vector3.Zero, faceOn, new Vector3(0.41f, 0.41f, 0.41f));
        ReadOnlySpan<Vector3> spots = [new(-0.08f, 0.07f, 0f), new(0.09f, 0.1f, 0f), new(0.03f, -0.03f, 0f), new(-0.1f, -0.09f, 0f), new(0.11f, -0.08f, 0f), new(-0.01f, 0.15f, 0f)];
        var toast = Lit(Toast);
        for (int i = 0; i < spots.Length; i++)
        {
            float size = 0.035f + 0.012f * (i % 3);
            Shape("Spot" + i, t, s_ball.Value, toast, spots[i] + new Vector3(0f, 0f, -0.023f), scale: new Vector3(size, size * 0.8f, 0.012f));
        }
        return root;
    }

    /// <summary>A shiny red apple with a stem and a leaf.</summary>
    public static SceneObject AppleFruit(Transform parent)
    {
        var root = Node("Apple", parent, Vector3.Zero);
        var t = root.Transform;
        Shape("Body", t, s_ball.Value, Lit(Apple, metallic: 0.3f), Vector3.Zero, scale: new Vector3(0.36f, 0.33f, 0.34f));
        Shape("LobeLeft", t, s_ball.Value, Lit(Apple, metallic: 0.3f), new Vector3(-0.06f, 0.07f, 0f), scale: new Vector3(0.2f, 0.18f, 0.2f));
        Shape("LobeRight", t, s_ball.Value, Lit(Apple, metallic: 0.3f), new Vector3(0.06f, 0.07f, 0f), scale: new Vector3(0.2f, 0.18f, 0.2f));
        Shape("Shine", t, s_ball.Value, Unlit(new Color(1f, 0.85f, 0.82f)), new Vector3(-0.08f, 0.06f, -0.155f), MathEx.Euler(0f, 0f, 25f), new Vector3(0.06f, 0.08f, 0.02f));
        Shape("Stem", t, s_cylinder.Value, Lit(Stem), new Vector3(0.01f, 0.2f, 0f), MathEx.Euler(0f, 0f, -12f), new Vector3(0.025f, 0.07f, 0.025f));
        Shape("Leaf", t, s_ball.Value, Lit(Leaf), new Vector3(0.07f, 0.22f, -0.01f), MathEx.Euler(0f, 0f, 28f), new Vector3(0.11f, 0.045f, 0.02f));
        return root;
    }

    /// <summary>A floating ball of orange juice with a bright core, a highlight and a pink straw.</summary>
    public static SceneObject Bubble(Transform parent)
    {
        var root = Node("DrinkBubble", parent, Vector3.Zero);
        var t = root.Transform;
        Shape("Core", t, s_ball.Value, Unlit(JuiceCore), Vector3.Zero, scale: new Vector3(0.24f));
        var shell = new Material(Juice, ShaderKind.Transparent) { Name = "Juice", RenderQueue = 5 };
        Shape("Shell", t, s_ball.Value, shell, Vector3.Zero, scale: new Vector3(0.36f));
        Shape("Highlight", t, s_ball.Value, Unlit(White), new Vector3(-0.08f, 0.08f, -0.15f), MathEx.Euler(0f, 0f, 35f), new Vector3(0.07f, 0.05f, 0.02f));
        Shape("Sparkle", t, s_ball.Value, Unlit(White), new Vector3(0.07f, -0.09f, -0.155f), scale: new Vector3(0.025f));
        Shape("Straw", t, s_cylinder.Value, Lit(Straw), new Vector3(0.09f, 0.17f, 0f), MathEx.Euler(0f, 0f, -28f), new Vector3(0.03f, 0.2f, 0.03f));
        Shape("StrawTip", t, s_cylinder.Value, Lit(Straw), new Vector3(0.17f, 0.28f, 0f), MathEx.Euler(0f, 0f, -80f), new Vector3(0.03f, 0.06f, 0.03f));
        return root;
    }

}
