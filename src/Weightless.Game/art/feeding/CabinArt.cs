/*
 * Assembles the feeding level's cabin as a tree of scene objects under a given parent. Build is
 * the entry point: it puts up five collider walls through Wall, then hangs pads, porthole, rails,
 * bags, galley, lights and floor details on the same root and returns it. Placement is worked out
 * from the interior limits declared at the top, with +Z running towards the back wall, so a
 * smaller z lies nearer the viewer. The palette is shared too: FeedingSprites paints the
 * porthole's Earth with colours from here.
 */
using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.Feeding;

/// <summary>
/// The station cabin of the feeding level, seen from its open front: padded wall panels, a porthole
/// with the Earth, yellow handrails, stowage bags, a galley locker and ceiling lights. Its walls,
/// floor and ceiling carry box colliders tagged "wall" so drifting food bounces inside.
/// </summary>
public static class CabinArt
{
    /// <summary>Inside of the cabin, world units: x from −HalfWidth to HalfWidth, y from Floor to Ceiling, z up to Back.</summary>
    public const float HalfWidth = 1.9f;
    public const float Floor = -1.6f;
    public const float Ceiling = 4.1f;
    public const float Back = 2.4f;
    /// <summary>
    /// Marks where floor, ceiling and side walls end. Build puts no wall here, so the cabin stays
    /// open on this side.
    /// </summary>
    public const float Front = -2.6f;

    /// <summary>
    /// Walls are shifted outwards by half of this, which keeps their inner faces exactly on the
    /// interior limits.
    /// </summary>
    const float WallThickness = 0.3f;

    public static readonly Color Panel = Color.FromHex("#E8EDF4");
    public static readonly Color PanelShade = Color.FromHex("#C7D1DF");
    public static readonly Color Seam = Color.FromHex("#98A7BC");
    public static readonly Color Deck = Color.FromHex("#AEBBCE");
    public static readonly Color Rail = Color.FromHex("#F5B83D");
    public static readonly Color Bag = Color.FromHex("#EFE4CF");
    public static readonly Color BagStrap = Color.FromHex("#5B8DEF");
    public static readonly Color Locker = Color.FromHex("#7FA4D6");
    public static readonly Color Glow = Color.FromHex("#FFF6DE");
    public static readonly Color Night = Color.FromHex("#0B1634");
    /// <summary>
    /// Ocean, Land and Cloud are also read by the FeedingSprites porthole painter, and Land colours
    /// the galley's LED, so a change here reaches beyond this class.
    /// </summary>
    public static readonly Color Ocean = Color.FromHex("#3D7BE0");
    public static readonly Color Land = Color.FromHex("#5FBF6A");
    public static readonly Color Cloud = Color.FromHex("#F4F8FF");
    public static readonly Color Accent = Color.FromHex("#FF6F5E");

    public static SceneObject Build(Transform parent)
    {
        // The root sits at the parent's origin, so the interior limits are really measured from
        // the parent.
        var cabin = Node("Cabin", parent, Vector3.Zero);
        var t = cabin.Transform;
        float width = HalfWidth * 2f, height = Ceiling - Floor, depth = Back - Front, midY = (Floor + Ceiling) * 0.5f, midZ = (Back + Front) * 0.5f;

        // The extra 0.6 is twice WallThickness: the box runs from x -2.2 to 2.2 and covers the
        // outer edges of the side walls, leaving no gap at the corners. Change both together.
        Wall("BackWall", t, new Vector3(0f, midY, Back + WallThickness * 0.5f), new Vector3(width + 0.6f, height + 0.6f, WallThickness), PanelShade);
        Wall("Floor", t, new Vector3(0f, Floor - WallThickness * 0.5f, midZ), new Vector3(width + 0.6f, WallThickness, depth), Deck);
        Wall("Ceiling", t, new Vector3(0f, Ceiling + WallThickness * 0.5f, midZ), new Vector3(width + 0.6f, WallThickness, depth), Deck);
        Wall("LeftWall", t, new Vector3(-HalfWidth - WallThickness * 0.5f, midY, midZ), new Vector3(WallThickness, height, depth), PanelShade);
        Wall("RightWall", t, new Vector3(HalfWidth + WallThickness * 0.5f, midY, midZ), new Vector3(WallThickness, height, depth), PanelShade);

        BackPanels(t);
        SidePanels(t, -1);
        SidePanels(t, 1);
        Porthole(t, new Vector3(0f, 2.95f, Back - 0.1f), 0.62f);

        // Handrails across the back wall and along the floor edge.
        var railMesh = Meshes.Capsule(0.045f, 1f, 10, 3);
        var rail = Lit(Rail);
        // The capsule's length lies along its local Y, so the Y scale sets the length without
        // thickening the rail, and the 90 degree turn about Z lays it across the cabin.
        Shape("RailLow", t, railMesh, rail, new Vector3(0f, 0.35f, Back - 0.12f), MathEx.Euler(0f, 0f, 90f), new Vector3(1f, 2.6f, 1f));
        // Without a rotation the two side rails stand upright, 0.12 in from the side walls.
        Shape("RailLeft", t, railMesh, rail, new Vector3(-HalfWidth + 0.12f, 1.2f, 1.2f), Quaternion.Identity, new Vector3(1f, 2.2f, 1f));
        Shape("RailRight", t, railMesh, rail, new Vector3(HalfWidth - 0.12f, 1.2f, 1.2f), Quaternion.Identity, new Vector3(1f, 2.2f, 1f));

        // Bags and galley reach back to z 2.35, slightly past the pad faces at 2.32, so no gap
        // shows behind them.
        StowageBag(t, new Vector3(-1.2f, -0.9f, Back - 0.25f), new Vector3(0.95f, 0.8f, 0.4f));
        StowageBag(t, new Vector3(1.25f, -1.0f, Back - 0.25f), new Vector3(0.85f, 0.7f, 0.4f));
        Galley(t, new Vector3(1.35f, 1.45f, Back - 0.2f));

        // Ceiling light strips and their glow on the upper back wall.
        var glow = new Material(Glow, ShaderKind.Unlit) { Name = "CabinLight" };
        var strip = Meshes.RoundedBox(Vector3.One, 0.3f, 2);
        Shape("LightLeft", t, strip, glow, new Vector3(-0.9f, Ceiling - 0.04f, 0.9f), Quaternion.Identity, new Vector3(0.28f, 0.06f, 2.4f));
        Shape("LightRight", t, strip, glow, new Vector3(0.9f, Ceiling - 0.04f, 0.9f), Quaternion.Identity, new Vector3(0.28f, 0.06f, 2.4f));

        // Floor plates and foot loops.
        var plate = Lit(Color.Lerp(Deck, Seam, 0.35f));
        // Strips land at x -1.2, 0 and 1.2. Their centres are raised by half their 0.02 thickness,
        // so they rest on the floor.
        for (int i = 0; i < 3; i++)
            Shape("DeckStrip" + i, t, strip, plate, new Vector3(-1.2f + i * 1.2f, Floor + 0.01f, 0.6f), Quaternion.Identity, new Vector3(0.06f, 0.02f, 3.4f));
        var loop = Meshes.Torus(0.5f, 0.09f, 18, 6);
        // An unrotated torus lies flat, unlike the porthole frame, which is turned 90 degrees to
        // face the viewer. The smaller Z scale makes the loop oval.
        Shape("FootLoopLeft", t, loop, Lit(Accent), new Vector3(-0.35f, Floor + 0.02f, 1.4f), MathEx.Euler(0f, 0f, 0f), new Vector3(0.32f, 0.32f, 0.2f));
        Shape("FootLoopRight", t, loop, Lit(Accent), new Vector3(0.35f, Floor + 0.02f, 1.4f), MathEx.Euler(0f, 0f, 0f), new Vector3(0.32f, 0.32f, 0.2f));
        return cabin;
    }

    /// <summary>A grid of padded panels on the back wall, a little darker towards the floor.</summary>
    static void BackPanels(Transform t)
    {
        var pad = Meshes.RoundedBox(Vector3.One, 0.08f, 3);
        const int columns = 3, rows = 4;
        float cell = HalfWidth * 2f / columns, rowHeight = (Ceiling - Floor) / rows;
        for (int r = 0; r < rows; r++)
        {
            // The blend runs 0.45, 0.63, 0.81, 0.99 from the bottom row up. A fifth row would pass
            // 1, so adjust the step if rows are added.
            var colour = Lit(Color.Lerp(PanelShade, Panel, 0.45f + 0.18f * r));
            for (int c = 0; c < columns; c++)
            {
                // The half steps centre a pad in its cell: the first is at x -1.27, y -0.89. Being
                // 0.08 thick and 0.04 in front of Back, it touches the wall behind.
                var at = new Vector3(-HalfWidth + cell * (c + 0.5f), Floor + rowHeight * (r + 0.5f), Back - 0.04f);
                // Taking 0.07 off both sizes leaves gaps through which the darker wall shows as
                // seams.
                Shape($"Panel{r}{c}", t, pad, colour, at, Quaternion.Identity, new Vector3(cell - 0.07f, rowHeight - 0.07f, 0.08f));
            }
        }
    }

    /// <summary>
    /// Pass -1 for the left wall or 1 for the right: the value is multiplied into x and also picks
    /// the name suffix and cable colour.
    /// </summary>
    static void SidePanels(Transform t, int side)
    {
        var pad = Meshes.RoundedBox(Vector3.One, 0.08f, 3);
        var colour = Lit(Color.Lerp(PanelShade, Panel, 0.6f));
        float x = side * (HalfWidth - 0.04f);
        // Centres fall at y -0.65, 1.25 and 3.15. Pads 1.8 high on a 1.9 pitch leave 0.1 between
        // them and 0.05 at floor and ceiling.
        for (int r = 0; r < 3; r++)
            Shape($"Side{(side < 0 ? "L" : "R")}{r}", t, pad, colour, new Vector3(x, Floor + 0.95f + r * 1.9f, 0.3f), Quaternion.Identity, new Vector3(0.08f, 1.8f, 4.2f));
        // A coloured cable run along each side wall.
        Shape("Cable" + (side < 0 ? "L" : "R"), t, Meshes.Capsule(0.025f, 1f, 8, 2), Lit(side < 0 ? BagStrap : Accent),
            new Vector3(side * (HalfWidth - 0.1f), Ceiling - 0.35f, 0.3f), MathEx.Euler(90f, 0f, 0f), new Vector3(1f, 4.2f, 1f));
    }

    /// <summary>A round window onto space: a frame round the view of the night sky and the top of the Earth.</summary>
    static void Porthole(Transform t, Vector3 at, float radius)
    {
        var window = Node("Porthole", t, at);
        var w = window.Transform;
        // Scaling by 2.1 rather than 2 makes the ring slightly wider than the view, so its tube
        // covers the picture's edge.
        Shape("Frame", w, Meshes.Torus(0.5f, 0.045f, 40, 8), Lit(Seam), Vector3.Zero, MathEx.Euler(90f, 0f, 0f), new Vector3(radius * 2.1f));
        PortholeView(w, radius);
    }

    /// <summary>The night sky and the Earth seen through a porthole of <paramref name="radius"/>, just behind its frame.</summary>
    internal static void PortholeView(Transform window, float radius)
    {
        var view = Node("View", window, new Vector3(0f, 0f, 0.02f));
        var sprite = FeedingSprites.PortholeView();
        // Divides the wanted diameter by the sprite's own world width. For radius 0.62 that is
        // 1.24 / 1.24 = 1; a radius of 0.31 would give 0.5.
        view.Transform.LocalScale = new Vector3(radius * 2f / (sprite.Rect.Width / sprite.PixelsPerUnit));
        var r = view.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // The picture is clear outside its circle, so it needs a transparent material to hide the
        // square corners.
        r.Material = new Material(ShaderKind.Transparent) { Name = "PortholeView" };
    }

    static void StowageBag(Transform t, Vector3 at, Vector3 size)
    {
        var bag = Node("StowageBag", t, at);
        var b = bag.Transform;
        Shape("Bag", b, Meshes.RoundedBox(Vector3.One, 0.18f, 3), Lit(Bag), Vector3.Zero, Quaternion.Identity, size);
        var strap = Lit(BagStrap);
        // Negative Z is the side facing the viewer. Straps are centred on the bag's front face, so
        // half their thickness stands out.
        Shape("StrapA", b, Meshes.Box(), strap, new Vector3(-size.X * 0.25f, 0f, -size.Z * 0.5f), Quaternion.Identity, new Vector3(0.06f, size.Y * 1.02f, 0.02f));
        Shape("StrapB", b, Meshes.Box(), strap, new Vector3(size.X * 0.25f, 0f, -size.Z * 0.5f), Quaternion.Identity, new Vector3(0.06f, size.Y * 1.02f, 0.02f));
        Shape("Tag", b, Meshes.Box(), Unlit(Color.White), new Vector3(0f, size.Y * 0.15f, -size.Z * 0.5f - 0.01f), Quaternion.Identity, new Vector3(size.X * 0.3f, size.Y * 0.18f, 0.01f));
    }

    /// <summary>The galley: a blue locker with a food warmer door and two pouches strapped on with velcro.</summary>
    static void Galley(Transform t, Vector3 at)
    {
        var galley = Node("Galley", t, at);
        var g = galley.Transform;
        Shape("Locker", g, Meshes.RoundedBox(Vector3.One, 0.1f, 3), Lit(Locker), Vector3.Zero, Quaternion.Identity, new Vector3(0.8f, 1.1f, 0.3f));
        // Door, handle and LED step towards the viewer from the locker's front at z -0.15, so none
        // is buried in the part behind it.
        Shape("Door", g, Meshes.RoundedBox(Vector3.One, 0.06f, 2), Lit(Color.Lerp(Locker, Panel, 0.5f)), new Vector3(0f, 0.22f, -0.16f), Quaternion.Identity, new Vector3(0.62f, 0.42f, 0.04f));
        Shape("Handle", g, Meshes.Capsule(0.02f, 1f, 8, 2), Lit(Rail), new Vector3(0f, 0.05f, -0.2f), MathEx.Euler(0f, 0f, 90f), new Vector3(1f, 0.3f, 1f));
        Shape("Led", g, Meshes.Sphere(0.5f, 8, 6), new Material(Land, ShaderKind.Unlit) { Emission = Land }, new Vector3(0.24f, 0.38f, -0.19f), Quaternion.Identity, new Vector3(0.04f));
        var velcro = Lit(Seam);
        for (int i = 0; i < 2; i++)
        {
            var x = -0.17f + i * 0.34f;
            Shape("Velcro" + i, g, Meshes.Box(), velcro, new Vector3(x, -0.3f, -0.16f), Quaternion.Identity, new Vector3(0.22f, 0.06f, 0.02f));
            var pouch = FoodArt.Pouch(g);
            pouch.Name = "StowedPouch" + i;
            // The pouch is built as a child of the galley, so these values are local to it and put
            // the pouch in front of its velcro strip.
            pouch.Transform.LocalPosition = new Vector3(x, -0.28f, -0.22f);
            pouch.Transform.LocalScale = new Vector3(0.7f);
            pouch.Transform.LocalRotation = MathEx.Euler(0f, 0f, i == 0 ? 6f : -5f);
        }
    }

    static void Wall(string name, Transform parent, Vector3 position, Vector3 size, Color color)
    {
        var o = Shape(name, parent, Meshes.Box(Vector3.One), Lit(color), position, Quaternion.Identity, size);
        o.Tag = GameTags.Wall;
        // Mesh and collider are both unit cubes, so the object's scale gives them the same extent.
        // Putting the real size here would count it twice.
        o.AddComponent<BoxCollider>().Size = Vector3.One;
    }

}
