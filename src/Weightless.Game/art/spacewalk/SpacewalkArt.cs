using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.Spacewalk;

/// <summary>
/// Procedural models of the spacewalk: the outside of a station module with its handrails and solar
/// wings, the Earth below, the stars, the samples and the sample box. Everything is low-poly: the
/// hull runs along +Z from the origin, its top at <see cref="HullTop"/>.
/// </summary>
public static class SpacewalkArt
{
    public const float HullTop = -0.05f;
    public const float HullRadius = 2.2f;
    public const float HullLength = 34f;
    public const float HullStartZ = -8f;

    /// <summary>The two handrails run along the top at ±<see cref="RailX"/>, from <see cref="RailStartZ"/> to <see cref="RailEndZ"/>, where a crossbar closes them.</summary>
    public const float RailX = 0.95f;
    public const float RailStartZ = HullStartZ + 2f;
    public const float RailEndZ = HullStartZ + HullLength - 4f;
    const float RailHeight = 0.28f;

    public static readonly Color Space = Color.FromHex("#050918");
    public static readonly Color Hull = Color.FromHex("#E6EAF0");
    public static readonly Color HullShade = Color.FromHex("#AEB8C8");
    public static readonly Color Blanket = Color.FromHex("#F2D9A0");
    public static readonly Color Rail = Color.FromHex("#F5B83D");
    public static readonly Color Truss = Color.FromHex("#8C97A8");
    public static readonly Color Solar = Color.FromHex("#24438F");
    public static readonly Color SolarLine = Color.FromHex("#5C86E6");
    public static readonly Color Accent = Color.FromHex("#FF6F5E");
    public static readonly Color Ocean = Color.FromHex("#2F6FD6");
    public static readonly Color Land = Color.FromHex("#58B36A");
    public static readonly Color Cloud = Color.FromHex("#F4F8FF");
    public static readonly Color Air = Color.FromHex("#79B2FF");
    public static readonly Color Scanner = Color.FromHex("#5FF2FF");

    /// <summary>The samples' colours, one per slot index.</summary>
    public static readonly Color[] SampleColors = [Color.FromHex("#FF8A3D"), Color.FromHex("#4BE39A"), Color.FromHex("#C77DFF")];

    static readonly Lazy<Mesh> s_gem = new(() => Meshes.Sphere(0.5f, 6, 3));
    static readonly Lazy<Mesh> s_cube = new(() => Meshes.Box());
    static readonly Lazy<Mesh> s_post = new(() => Meshes.Cylinder(0.5f, 1f, 6));
    static readonly Lazy<Mesh> s_star = new(() => Meshes.Sphere(1f, 4, 2));


    /// <summary>The station module the astronaut works on, with rails, rings of bolts, a hatch and solar wings.</summary>
    public static SceneObject Station(Transform parent)
    {
        var root = Node("Station", parent, Vector3.Zero);
        var t = root.Transform;
        var hull = Lit(Hull);
        var shade = Lit(HullShade);
        var blanket = Lit(Blanket);
        var rail = Lit(Rail);
        var along = MathEx.Euler(90f, 0f, 0f);
        float axisY = HullTop - HullRadius, midZ = HullStartZ + HullLength * 0.5f;

        Shape("Hull", t, Meshes.Cylinder(HullRadius, HullLength, 20), hull, new Vector3(0f, axisY, midZ), along);
        Shape("EndCap", t, Meshes.Sphere(HullRadius, 20, 8), shade, new Vector3(0f, axisY, HullStartZ + HullLength), scale: new Vector3(1f, 1f, 0.45f));
        for (float z = HullStartZ + 3f; z < HullStartZ + HullLength - 1f; z += 6f)
            Shape("Seam", t, Meshes.Cylinder(HullRadius + 0.04f, 0.22f, 20), shade, new Vector3(0f, axisY, z), along);
        // Insulation blankets on the sides, like the gold foil of real modules.
        foreach (float side in new[] { -1f, 1f })
            Shape("Blanket", t, s_cube.Value, blanket, new Vector3(side * (HullRadius - 0.25f), axisY + 0.9f, midZ), MathEx.Euler(0f, 0f, side * 25f), new Vector3(0.6f, 1.2f, HullLength - 4f));

        // Two handrails along the top, on short posts, closed by a crossbar at each end: the walkway.
        foreach (float x in new[] { -RailX, RailX })
        {
            Shape("Handrail", t, s_post.Value, rail, new Vector3(x, RailHeight, (RailStartZ + RailEndZ) * 0.5f), along, new Vector3(0.07f, RailEndZ - RailStartZ, 0.07f));
            for (float z = RailStartZ; z < RailEndZ; z += 2.5f)
                Shape("Post", t, s_post.Value, rail, new Vector3(x, 0.1f, z), scale: new Vector3(0.06f, 0.36f, 0.06f));
            Shape("Post", t, s_post.Value, rail, new Vector3(x, 0.1f, RailEndZ), scale: new Vector3(0.06f, 0.36f, 0.06f));
        }
        var across = MathEx.Euler(0f, 0f, 90f);
        foreach (float z in new[] { RailStartZ, RailEndZ })
            Shape("EndRail", t, s_post.Value, rail, new Vector3(0f, RailHeight, z), across, new Vector3(0.07f, RailX * 2f, 0.07f));
        Shape("Hatch", t, Meshes.Cylinder(0.55f, 0.12f, 12), shade, new Vector3(0f, HullTop + 0.02f, -3.2f));
        Shape("HatchWheel", t, Meshes.Torus(0.28f, 0.04f, 12, 4), Lit(Accent), new Vector3(0f, HullTop + 0.1f, -3.2f));

        // Solar wings on trusses to both sides.
        var truss = Lit(Truss);
        var solar = Lit(Solar);
        var line = Unlit(SolarLine);
        foreach (float side in new[] { -1f, 1f })
        {
            Shape("Truss", t, s_cube.Value, truss, new Vector3(side * 5.5f, axisY, 9f), scale: new Vector3(7f, 0.3f, 0.3f));
            foreach (float z in new[] { 4.5f, 13.5f })
            {
                Shape("SolarArm", t, s_cube.Value, truss, new Vector3(side * 8.5f, axisY, (z + 9f) * 0.5f), scale: new Vector3(0.2f, 0.2f, MathF.Abs(z - 9f)));
                Shape("SolarPanel", t, s_cube.Value, solar, new Vector3(side * 8.5f, axisY, z), MathEx.Euler(0f, 0f, side * -18f), new Vector3(4.2f, 0.06f, 7.6f));
                Shape("SolarGrid", t, s_cube.Value, line, new Vector3(side * 8.5f, axisY + 0.01f, z), MathEx.Euler(0f, 0f, side * -18f), new Vector3(0.05f, 0.08f, 7.6f));
            }
        }
        return root;
    }

    /// <summary>
    /// A place on the hull's outside at sideways offset <paramref name="x"/> and length <paramref name="z"/>:
    /// the point of the surface there and a turn that stands a figure on it, her up along the
    /// surface's outward normal and her face <paramref name="headingDegrees"/> round from +Z.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) OnHull(float x, float z, float headingDegrees)
    {
        x = Math.Clamp(x, -HullRadius, HullRadius);
        float axisY = HullTop - HullRadius;
        var surface = new Vector3(x, axisY + MathF.Sqrt(HullRadius * HullRadius - x * x), z);
        var normal = Vector3.Normalize(surface - new Vector3(0f, axisY, z));
        return (surface, MathEx.FromToRotation(Vector3.UnitY, normal) * MathEx.Euler(0f, headingDegrees, 0f));
    }

    /// <summary>The Earth far below: an ocean globe with a few continents, clouds and a thin blue rim of air.</summary>
    public static SceneObject Earth(Transform parent, Vector3 position, float radius)
    {
        var root = Node("Earth", parent, position);
        var t = root.Transform;
        Shape("Ocean", t, Meshes.Sphere(radius, 36, 18), Lit(Ocean), Vector3.Zero);
        var land = Lit(Land);
        var cloud = Lit(Cloud);
        var rng = new Random(11);
        for (int i = 0; i < 9; i++)
        {
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, 0.4f + (float)rng.NextDouble() * 0.6f, (float)rng.NextDouble() * 2f - 1f));
            float size = radius * (0.18f + 0.2f * (float)rng.NextDouble());
            Shape(i % 3 == 2 ? "Cloud" : "Land", t, s_gem.Value, i % 3 == 2 ? cloud : land, dir * radius * 0.97f, MathEx.FromToRotation(Vector3.UnitY, dir), new Vector3(size, size * 0.12f, size * 1.3f));
        }
        var air = new Material(Air.WithAlpha(0.22f), ShaderKind.Transparent) { Name = "air" };
        Shape("Atmosphere", t, Meshes.Sphere(radius * 1.04f, 36, 18), air, Vector3.Zero);
        return root;
    }

    /// <summary>Stars on a shell around <paramref name="centre"/>, from a fixed seed (never below the horizon of the Earth).</summary>
    public static SceneObject Stars(Transform parent, Vector3 centre, float distance, int count, int seed)
        => StarField.Build(parent, centre, distance, count, seed, s_star.Value, smallest: 0.0025f, lowest: -0.2f);

    /// <summary>A sample: a faceted crystal with a glowing core, its renderer on the root (the box scans that one).</summary>
    public static SceneObject Sample(string name, Transform parent, Vector3 localPos, int colorIndex)
    {
        var color = SampleColors[colorIndex % SampleColors.Length];
        var o = Shape(name, parent, s_gem.Value, Lit(color), localPos, scale: new Vector3(0.34f, 0.46f, 0.34f));
        Shape("Core", o.Transform, s_gem.Value, Unlit(Color.Lerp(color, Color.White, 0.55f)), Vector3.Zero, MathEx.Euler(0f, 30f, 0f), new Vector3(0.45f));
        return o;
    }

    /// <summary>A display copy of a sample for a slot of the box (no collider, no script).</summary>
    public static SceneObject SampleCopy(string name, Transform parent, int colorIndex)
    {
        var copy = Sample(name, parent, Vector3.Zero, colorIndex);
        copy.Transform.LocalScale = new Vector3(0.3f, 0.4f, 0.3f);
        return copy;
    }

    /// <summary>The box's frame: a glowing cradle ring that is always seen, with a little emitter under it.</summary>
    public static void BoxFrame(Transform box)
    {
        Shape("Cradle", box, Meshes.Torus(0.26f, 0.025f, 16, 4), Unlit(Scanner), new Vector3(0f, -0.22f, 0f));
        Shape("Emitter", box, Meshes.Cylinder(0.12f, 0.06f, 10), Lit(HullShade), new Vector3(0f, -0.26f, 0f));
    }

    /// <summary>The base that rises under the sample when the box closes.</summary>
    public static SceneObject BoxBase(Transform box)
        => Shape("Base", box, Meshes.Cylinder(0.3f, 0.14f, 14), Lit(HullShade), new Vector3(0f, -0.24f, 0f));

    /// <summary>The glass lid that comes down over it.</summary>
    public static SceneObject BoxGlass(Transform box)
    {
        var glass = new Material(Scanner.WithAlpha(0.28f), ShaderKind.Transparent) { Name = "glass", RenderQueue = 5 };
        var lid = Shape("Glass", box, Meshes.Sphere(0.3f, 14, 7), glass, new Vector3(0f, 0f, 0f), scale: new Vector3(1f, 1.05f, 1f));
        Shape("Cap", lid.Transform, Meshes.Cylinder(0.14f, 0.05f, 10), Lit(Accent), new Vector3(0f, 0.31f, 0f));
        return lid;
    }

    /// <summary>The sweeping scan material: lit, its "_Progress" drawn as a line rising through the object.</summary>
    public static Material ScanMaterial()
    {
        var m = new Material(Color.White) { Name = "scan" };
        m.SetFloat("_ProgressSpan", 2f); // the box drives "_Progress" from −2 to +2
        return m;
    }
}
