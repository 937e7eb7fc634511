using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.Console;

/// <summary>Procedural models and sprites of the console level: the station, space, the craft, the levers.</summary>
internal static class ConsoleArt
{
    /// <summary>
    /// Colours shared by the models below; Knob also tints the guide arrows, so a hint matches the
    /// lever it belongs to.
    /// </summary>
    public static readonly Color Hull = Color.FromHex("#E8ECF2");
    public static readonly Color HullShade = Color.FromHex("#B9C2CF");
    public static readonly Color Accent = Color.FromHex("#FF7A59");
    public static readonly Color Panel = Color.FromHex("#2B4C9B");
    public static readonly Color PanelGlow = Color.FromHex("#4F8BFF");
    public static readonly Color Console = Color.FromHex("#3A4152");
    public static readonly Color ConsoleTop = Color.FromHex("#4B5469");
    public static readonly Color Knob = Color.FromHex("#FFC94D");
    public static readonly Color PlanetSea = Color.FromHex("#3C7DD9");
    public static readonly Color Space = Color.FromHex("#070B1C");


    /// <summary>A small modular station: a core, a habitat ring, docking nodes and two solar wings.</summary>
    public static SceneObject Station(Transform parent)
    {
        var root = Node("Station", parent, Vector3.Zero);
        var t = root.Transform;
        var hull = Lit(Hull);
        var shade = Lit(HullShade);
        var accent = Lit(Accent);
        var solar = Lit(Panel);
        // A quarter turn about Z lays upright shapes along X, the station's long axis.
        var sideways = MathEx.Euler(0, 0, 90);

        Shape("Core", t, Meshes.Capsule(0.9f, 7f), hull, Vector3.Zero, sideways);
        Shape("Ring", t, Meshes.Torus(2.6f, 0.35f, 40, 12), shade, Vector3.Zero, MathEx.Euler(0, 90, 0));
        for (int i = 0; i < 4; i++)
        {
            var spoke = MathEx.Euler(i * 90f, 0, 0);
            // The centre offset is turned by the same rotation as the cylinder. A 2.6 long spoke
            // centred 1.3 out therefore runs from the core's axis to the ring's radius of 2.6, in
            // each of the four directions.
            Shape("Spoke", t, Meshes.Cylinder(0.12f, 2.6f), shade, Vector3.Transform(new Vector3(0, 1.3f, 0), spoke), spoke);
        }
        Shape("NodeA", t, Meshes.Sphere(1.1f), hull, new Vector3(3.6f, 0, 0));
        Shape("NodeB", t, Meshes.Sphere(1.1f), hull, new Vector3(-3.6f, 0, 0));
        Shape("Stripe", t, Meshes.Cylinder(0.93f, 0.35f), accent, new Vector3(1.5f, 0, 0), sideways);
        Shape("Dock", t, Meshes.Cylinder(0.45f, 1.6f), shade, new Vector3(0, 0, 1.6f), MathEx.Euler(90, 0, 0));
        foreach (float side in new[] { 1f, -1f })
        {
            Shape("Truss", t, Meshes.Box(new Vector3(0.25f, 0.25f, 5.2f)), shade, new Vector3(3.6f * side, 0f, 0f));
            // Panel centres lie at z = 3.25 and -3.25 (2.6 * 1.25). With a length of 3.4 each
            // starts 1.55 from the middle, so it overlaps the truss, which ends at 2.6, and leaves
            // no gap.
            foreach (float z in new[] { 2.6f, -2.6f })
                Shape("Solar", t, Meshes.Box(new Vector3(1.6f, 0.06f, 3.4f)), solar, new Vector3(3.6f * side, 0, z * 1.25f));
        }
        return root;
    }

    /// <summary>A planet with a soft atmosphere shell, for depth behind the station.</summary>
    public static SceneObject Planet(Transform parent, Vector3 position, float radius)
    {
        var root = Node("Planet", parent, position);
        Shape("Globe", root.Transform, Meshes.Sphere(radius, 48, 32), Lit(PlanetSea), Vector3.Zero);
        // A see-through shell 6% larger than the globe: a radius of 10 gets an atmosphere at 10.6.
        // It needs the transparent shader for its 0.18 alpha to count.
        var air = new Material(PanelGlow.WithAlpha(0.18f), ShaderKind.Transparent) { Name = "atmosphere" };
        Shape("Atmosphere", root.Transform, Meshes.Sphere(radius * 1.06f, 48, 32), air, Vector3.Zero);
        return root;
    }

    /// <summary>Stars on a shell far around <paramref name="centre"/>, from a fixed seed.</summary>
    public static SceneObject Stars(Transform parent, Vector3 centre, float distance, int count, int seed)
        => StarField.Build(parent, centre, distance, count, seed, Meshes.Sphere(1f, 6, 4), smallest: 0.002f, lowest: -1f);

    /// <summary>A little shuttle whose nose points along its local +X (its flight axis).</summary>
    public static SceneObject Craft(Transform parent, out SpriteRenderer aim)
    {
        var root = Node("Craft", parent, Vector3.Zero);
        var t = root.Transform;
        var hull = Lit(Hull);
        var accent = Lit(Accent);
        var glass = Lit(PanelGlow);
        var alongX = MathEx.Euler(0, 0, -90);
        Shape("Body", t, Meshes.Capsule(0.28f, 1.3f), hull, Vector3.Zero, alongX);
        Shape("Nose", t, Meshes.Cone(0.28f, 0.45f), accent, new Vector3(0.82f, 0, 0), alongX);
        Shape("Canopy", t, Meshes.Sphere(0.17f), glass, new Vector3(0.35f, 0.2f, 0));
        Shape("WingL", t, Meshes.Box(new Vector3(0.5f, 0.05f, 0.6f)), accent, new Vector3(-0.25f, 0, 0.4f));
        Shape("WingR", t, Meshes.Box(new Vector3(0.5f, 0.05f, 0.6f)), accent, new Vector3(-0.25f, 0, -0.4f));
        Shape("Fin", t, Meshes.Box(new Vector3(0.35f, 0.4f, 0.05f)), accent, new Vector3(-0.45f, 0.25f, 0));
        Shape("Engine", t, Meshes.Cylinder(0.16f, 0.2f), Unlit(Color.FromHex("#7FE3FF")), new Vector3(-0.72f, 0, 0), alongX);

        var aimObj = Node("Aim", t, new Vector3(1.6f, 0, 0));
        aimObj.Transform.LocalRotation = MathEx.LookRotation(MathEx.Right, MathEx.Up); // faces along the flight
        aim = aimObj.AddComponent<SpriteRenderer>();
        aim.Sprite = AimSprite();
        aim.Color = Color.White;
        aim.Material = new Material(ShaderKind.Transparent) { Name = "aim" };
        return root;
    }

    /// <summary>A gate of light the craft must pass: a torus frame and a ring sprite facing back along the flight.</summary>
    public static SceneObject TargetGate(Transform parent, Vector3 localPos, out SpriteRenderer ring)
    {
        var root = Node("Target", parent, localPos);
        Shape("Frame", root.Transform, Meshes.Torus(1.25f, 0.09f, 40, 10), Lit(HullShade), Vector3.Zero, MathEx.Euler(0, 90, 0));
        var spriteObj = Node("TargetSprite", root.Transform, Vector3.Zero);
        // The same local rotation as the craft's aim sprite, so crosshair and ring lie in parallel
        // planes when craft and gate are aligned.
        spriteObj.Transform.LocalRotation = MathEx.LookRotation(MathEx.Right, MathEx.Up);
        ring = spriteObj.AddComponent<SpriteRenderer>();
        ring.Sprite = RingSprite();
        ring.Color = Color.White;
        ring.Material = new Material(ShaderKind.Transparent) { Name = "target" };
        return root;
    }

    /// <summary>A lever: a console block (the base) and a handle whose stick runs along its forward axis.</summary>
    public static (SceneObject Base, SceneObject Handle) Lever(string name, Transform parent, Vector3 localPos, Quaternion localRot)
    {
        var baseObj = Node(name, parent, localPos);
        baseObj.Transform.LocalRotation = localRot;
        // Half its 0.16 height below the origin, so the top face is level with the pivot the
        // handle turns about.
        Shape("Socket", baseObj.Transform, Meshes.RoundedBox(new Vector3(0.55f, 0.16f, 0.55f), 0.06f), Lit(ConsoleTop), new Vector3(0, -0.08f, 0));
        Shape("Boot", baseObj.Transform, Meshes.Sphere(0.14f), Lit(Console), Vector3.Zero);

        var handle = Node("Handle", baseObj.Transform, Vector3.Zero);
        // The tag goes on the handle that carries the collider, not on the base.
        handle.Tag = GameTags.Player;
        // Rest: forward along the base's up, up along the base's left.
        handle.Transform.LocalRotation = MathEx.LookRotation(MathEx.Up, MathEx.Left);
        // Centred at 0.28 with a length of 0.55, the stick starts at the pivot and ends near
        // 0.555, inside the knob at 0.6. The quarter turn lays the cylinder along Z, the handle's
        // forward axis.
        Shape("Stick", handle.Transform, Meshes.Cylinder(0.045f, 0.55f), Lit(HullShade), new Vector3(0, 0, 0.28f), MathEx.Euler(90, 0, 0));
        Shape("Knob", handle.Transform, Meshes.Sphere(0.11f), Lit(Knob), new Vector3(0, 0, 0.6f));
        // The grab volume follows the stick's Z axis and is much thicker than what is seen, 0.16
        // against 0.045, so the handle is easier to pick.
        var grip = handle.AddComponent<CapsuleCollider>();
        grip.Direction = 2;
        grip.Radius = 0.16f;
        grip.Height = 0.9f;
        grip.Center = new Vector3(0, 0, 0.4f);
        return (baseObj, handle);
    }

    public static SceneObject ConsoleDesk(Transform parent, Vector3 localPos)
    {
        var desk = Shape("Desk", parent, Meshes.RoundedBox(new Vector3(3.6f, 0.35f, 1.3f), 0.12f), Lit(Console), localPos);
        Shape("Trim", desk.Transform, Meshes.Box(new Vector3(3.4f, 0.04f, 0.06f)), Unlit(PanelGlow), new Vector3(0, 0.16f, -0.62f));
        return desk;
    }

    /// <summary>Sparks and smoke for a failed run; plays when switched on.</summary>
    public static SceneObject Sparks(Transform parent)
    {
        // The effect plays on awake and loops, so the object's active state is the switch; this
        // method does not turn it off itself.
        var o = Node("FailEffect", parent, Vector3.Zero);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Duration = 2f;
        fx.Looping = true;
        fx.PlayOnAwake = true;
        // Enough headroom: 40 a second living at most 0.9 keeps about 36 alive, and the burst adds
        // 40, which is gone before the 2 second loop starts again.
        fx.MaxParticles = 160;
        fx.StartLifetimeMin = 0.4f;
        fx.StartLifetimeMax = 0.9f;
        fx.StartSpeedMin = 1.5f;
        fx.StartSpeedMax = 3.5f;
        fx.StartSizeMin = 0.06f;
        fx.StartSizeMax = 0.16f;
        fx.EndSizeFactor = 0.2f;
        fx.StartColor = Color.FromHex("#FFD36B");
        fx.EndColor = Color.FromHex("#FF4D2E").WithAlpha(0f);
        fx.EmissionRate = 40f;
        fx.Bursts.Add(new ParticleBurst(0f, 40));
        // Sparks already emitted stay where they are in the world when the parent moves on.
        fx.SimulationSpace = ParticleSpace.World;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.2f;
        fx.Seed = 11;
        fx.Material = new Material(ShaderKind.Additive) { Name = "sparks" };
        return o;
    }

    /// <summary>Two arrows beside a lever showing which way to drag it; the hints pulse them.</summary>
    public static SceneObject LeverGuide(Transform leverBase, bool horizontal)
    {
        var guide = Node(horizontal ? "GuideH" : "GuideV", leverBase, Vector3.Zero);
        // Guides sit in the lever's screen plane (the console rig faces the camera): left and right
        // arrows above the horizontal lever's knob, up and down arrows beside the vertical one.
        var rig = leverBase.Parent!;
        // World rotation and position are set after parenting, which cancels the lever base's own
        // local rotation. The offsets are multiplied by the rig's scale: 0.95 on a rig scaled by 2
        // becomes 1.9 world units.
        guide.Transform.Rotation = rig.Rotation;
        guide.Transform.Position = horizontal
            ? leverBase.Position + rig.Up * 0.95f * rig.LossyScale.Y
            : leverBase.Position + (rig.Right * 0.5f + rig.Up * 0.45f) * rig.LossyScale.X;
        var arrow = ArrowSprite();
        foreach (float side in new[] { 1f, -1f })
        {
            var a = Node("Arrow", guide.Transform, horizontal ? new Vector3(0.32f * side, 0f, 0f) : new Vector3(0f, 0.3f * side, 0f));
            // The sprite points along +X, so these angles turn each arrow away from the guide's
            // centre: right and left at 0 and 180, up and down at 90 and -90.
            float angle = horizontal ? (side > 0 ? 0f : 180f) : (side > 0 ? 90f : -90f);
            a.Transform.LocalRotation = MathEx.Euler(0f, 0f, angle);
            var r = a.AddComponent<SpriteRenderer>();
            r.Sprite = arrow;
            r.Color = Knob;
            r.Material = new Material(ShaderKind.Transparent) { Name = "guide" };
        }
        return guide;
    }

    /// <summary>
    /// Lamps that show how far a lever is pushed: a row in front of the horizontal lever, a column
    /// beside the vertical one, in the desk's screen plane like the guides; the first lamp lies on
    /// the side a negative value pushes to (left, or up the screen), the last on the positive side.
    /// </summary>
    public static (SceneObject Root, SpriteRenderer[] Lamps) LeverGauge(Transform leverBase, bool horizontal, int steps)
    {
        var root = Node(horizontal ? "GaugeH" : "GaugeV", leverBase, Vector3.Zero);
        var rig = leverBase.Parent!;
        root.Transform.Rotation = rig.Rotation;
        float s = rig.LossyScale.X;
        root.Transform.Position = horizontal
            ? leverBase.Position + (rig.Forward * -0.45f + rig.Up * 0.04f) * s
            : leverBase.Position + (rig.Right * 0.46f + rig.Up * 0.3f) * s;
        // A dark little display behind the lamps, standing on the desk, so they read as an instrument.
        float length = steps * 2 * Spacing + 0.14f;
        Shape("GaugePanel", root.Transform, Meshes.RoundedBox(horizontal ? new Vector3(length, 0.14f, 0.04f) : new Vector3(0.14f, length, 0.04f), 0.03f), Lit(GaugeFace), new Vector3(0f, 0f, 0.03f));
        var lamp = LampSprite();
        var lamps = new SpriteRenderer[steps * 2 + 1];
        for (int i = 0; i < lamps.Length; i++)
        {
            float along = (i - steps) * Spacing;
            var o = Node("Lamp" + i, root.Transform, horizontal ? new Vector3(along, 0f, 0f) : new Vector3(0f, -along, 0f));
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = lamp;
            r.Color = LampOff;
            r.Material = new Material(ShaderKind.Transparent) { Name = "gauge" };
            lamps[i] = r;
        }
        return (root, lamps);
    }

    const float Spacing = 0.1f;
    static readonly Color GaugeFace = Color.FromHex("#1B2130");
    public static readonly Color LampOff = Color.FromHex("#59627A");

    static Sprite? s_lamp;

    /// <summary>A round lamp with a pale rim.</summary>
    public static Sprite LampSprite() => s_lamp ??= Draw("lamp", 32, (x, y) => Band(MathF.Sqrt(x * x + y * y), 0f, 0.8f), 400f);

    /// <summary>
    /// Filled on the first call and reused, so the pixels are computed once however many guides are
    /// made.
    /// </summary>
    static Sprite? s_arrow;

    /// <summary>A chunky arrow pointing along +X.</summary>
    public static Sprite ArrowSprite() => s_arrow ??= Draw("arrow", 96, (x, y) =>
    {
        // A triangle with its tip at x = 0.85 that widens to a half height of 0.88 at x = 0.05.
        // The shaft runs on to 0.1, so the two overlap without a seam.
        float head = x > 0.05f && MathF.Abs(y) < (0.85f - x) * 1.1f ? 1f : 0f;
        float shaft = x > -0.8f && x <= 0.1f && MathF.Abs(y) < 0.22f ? 1f : 0f;
        return MathF.Max(head, shaft);
    }, 360f);

    static Sprite? s_aim;
    static Sprite? s_ring;

    /// <summary>A white crosshair ring; the craft tints it.</summary>
    public static Sprite AimSprite() => s_aim ??= Draw("aim", 128, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The ring covers radii 0.53 to 0.71, and the four ticks start just outside it at 0.72.
        // Centred on 0, the last band becomes a filled dot of radius 0.12.
        float ring = Band(r, 0.62f, 0.09f);
        float ticks = (MathF.Abs(x) < 0.05f || MathF.Abs(y) < 0.05f) && r > 0.72f && r < 0.98f ? 1f : 0f;
        float dot = Band(r, 0f, 0.12f);
        return MathF.Max(MathF.Max(ring, ticks), dot);
    }, 128f);

    /// <summary>A soft white ring with a glow; the craft tints it green or red.</summary>
    public static Sprite RingSprite() => s_ring ??= Draw("ring", 128, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // Taking the larger value keeps the ring at full opacity and lets the wider band show only
        // around it, at 0.35. At 56 pixels a unit the ring's radius is about 0.98 units, inside
        // the gate's 1.25 frame.
        return MathF.Max(Band(r, 0.86f, 0.07f), 0.35f * Band(r, 0.86f, 0.22f));
    }, 56f);

    static Sprite? s_ringOff;
    static Sprite? s_ringLinedUp;

    /// <summary>The ring while the craft is off line: the same ring broken into dashes, so it reads apart from the lined-up one without its colour.</summary>
    public static Sprite RingOffSprite() => s_ringOff ??= Draw("ring-off", 128, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float turn = (MathF.Atan2(y, x) / MathF.Tau + 1f) * 12f;
        float dash = turn - MathF.Floor(turn) < 0.55f ? 1f : 0f;
        return dash * MathF.Max(Band(r, 0.86f, 0.07f), 0.35f * Band(r, 0.86f, 0.22f));
    }, 56f);

    /// <summary>The ring while the craft is lined up: whole, with a tick in its middle.</summary>
    public static Sprite RingLinedUpSprite() => s_ringLinedUp ??= Draw("ring-lined-up", 128, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ring = MathF.Max(Band(r, 0.86f, 0.07f), 0.35f * Band(r, 0.86f, 0.22f));
        var p = new Vector2(x, y);
        float tick = MathF.Min(Segment(p, new Vector2(-0.34f, 0.02f), new Vector2(-0.1f, -0.24f)), Segment(p, new Vector2(-0.1f, -0.24f), new Vector2(0.36f, 0.26f)));
        return MathF.Max(ring, Math.Clamp(0.5f - (tick - 0.08f) * 64f, 0f, 1f));
    }, 56f);

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Opacity of a ring at distance r from the middle. With centre 0.62 and half width 0.09, r =
    /// 0.70 gives 1, the edge at 0.71 gives 0.5 and 0.72 gives 0.
    /// </summary>
    static float Band(float r, float centre, float halfWidth)
    {
        float d = MathF.Abs(r - centre) - halfWidth;
        return Math.Clamp(0.5f - d * 64f, 0f, 1f); // about one pixel of anti-aliasing at 128 px
    }

    // Its edges are drawn soft by the shapes themselves: one sample a pixel is enough.
    static Sprite Draw(string name, int size, Func<float, float, float> alpha, float pixelsPerUnit)
        => ArtRaster.Square(name, size, p => Color.White.WithAlpha(alpha(p.X, p.Y)), pixelsPerUnit, samples: 1);
}
