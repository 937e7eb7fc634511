using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Effects;

namespace Weightless.Desktop.Scenes;

/// <summary>
/// One-feature scenes for the window tests: each changes its picture at a known frame
/// (<see cref="ChangeFrame"/>) so a screenshot before and after shows the feature at work.
/// </summary>
internal static class FeatureScenes
{
    /// <summary>The frame at which each feature scene changes its picture.</summary>
    public const int ChangeFrame = 10;

    /// <summary>A sphere whose blend shape 0 swells its upper half into a dome.</summary>
    public static Mesh MorphingSphere(float radius)
    {
        var mesh = Meshes.Sphere(radius, 24, 16);
        var deltas = new Vector3[mesh.VertexCount];
        for (int i = 0; i < deltas.Length; i++)
        {
            var v = mesh.Vertices[i];
            float up = MathF.Max(0f, v.Y / radius);
            deltas[i] = mesh.Normals[i] * (radius * 0.9f * up * up);
        }
        mesh.BlendShapes.Add(new BlendShape("Swell", deltas));
        mesh.Name = "Morphing sphere";
        return mesh;
    }

    public static void ConfigureFountain(ParticleEffect fx)
    {
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 18f;
        fx.EmissionRate = 40f;
        fx.StartLifetimeMin = 1.2f;
        fx.StartLifetimeMax = 1.8f;
        fx.StartSpeedMin = 2.2f;
        fx.StartSpeedMax = 3f;
        fx.StartSizeMin = 0.08f;
        fx.StartSizeMax = 0.16f;
        fx.EndSizeFactor = 0.2f;
        fx.StartColor = Color.FromHex("#FFE08A");
        fx.EndColor = new Color(1f, 0.4f, 0.6f, 0f);
        fx.GravityModifier = 0.25f;
        fx.SimulationSpace = ParticleSpace.World;
        fx.Bursts.Add(new ParticleBurst(0f, 12));
        fx.Material = new Material(Color.White, ShaderKind.Additive) { Name = "Sparkle" };
    }

    /// <summary>A five-pointed star drawn into a texture.</summary>
    public static Sprite StarSprite()
    {
        const int size = 64;
        var tex = new Texture2D(size, size);
        var fill = Color.FromHex("#FFD23F");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float angle = MathF.Atan2(dx, dy), r = MathF.Sqrt(dx * dx + dy * dy);
                float edge = 0.55f + 0.4f * MathF.Cos(angle * 5f); // five points, one straight up
                if (r < edge * 0.95f) tex.SetPixel(x, y, fill);
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: 90f) { Name = "Star" };
    }

    static Camera LookingAtOrigin(World world, Color background)
    {
        var camObj = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        camObj.Transform.Position = new Vector3(0f, 0.5f, -4f);
        camObj.Transform.LookAt(Vector3.Zero);
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>
    /// A red ball with a blue box above it on green; at <see cref="ChangeFrame"/> the camera is
    /// rendered into a texture, read back and saved (<see cref="CameraToTexture"/>).
    /// </summary>
    public static void BuildCapture(World world)
    {
        var camObj = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        camObj.Transform.Position = new Vector3(0f, 0f, -5f);
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0f, 0.6f, 0f);
        camObj.AddComponent<CameraToTexture>();
        Unlit(world, "Ball", Meshes.Sphere(1f), new Color(1f, 0f, 0f), Vector3.Zero);
        Unlit(world, "Lid", Meshes.Box(new Vector3(1.2f, 0.5f, 0.5f)), new Color(0f, 0f, 1f), new Vector3(0f, 1.5f, 0f));
    }

    static void Unlit(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color, ShaderKind.Unlit);
    }

    /// <summary>A row of boxes going into the distance; at <see cref="ChangeFrame"/> a red fog and a sky box are switched on.</summary>
    public static void BuildAtmosphere(World world)
    {
        var cam = LookingAtOrigin(world, new Color(0.1f, 0.1f, 0.1f));
        cam.ClearFlags = CameraClearFlags.Skybox; // no sky material yet: the background colour
        var mesh = Meshes.Box(new Vector3(0.8f));
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject(world, $"Box {i}");
            o.Transform.Position = new Vector3(0f, -0.3f, i * 3f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(new Color(0.3f, 0.6f, 0.9f));
        }
        cam.SceneObject.AddComponent<AtFrame>().Action = () =>
        {
            var settings = world.GetSystem<RenderSettings>();
            var sky = new Material(new Color(0.1f, 0.2f, 0.9f), ShaderKind.Skybox);
            sky.SetColor("_HorizonColor", new Color(0.9f, 0.9f, 1f));
            settings.Skybox = sky;
            settings.Fog = true;
            settings.FogColor = new Color(1f, 0f, 0f);
            settings.FogMode = FogMode.Linear;
            settings.FogStartDistance = 5f;
            settings.FogEndDistance = 14f;
        };
    }

    /// <summary>The frames at which the still-life scene changes what its static layer shows.</summary>
    public static readonly int[] StillLifeChanges = [40, 60, 80];

    /// <summary>
    /// A still life for the static layer cache: lit boxes, a ball and a pane of tinted glass that
    /// hold still (so they are merged and their picture kept) under a sky, the glass half over the
    /// sky and half over a box, and a small sphere circling through them every frame. The camera
    /// steps aside at frame 40, the sun turns warm at 60, and at 80 one box changes colour: each
    /// change must show, as it would without the cache.
    /// </summary>
    public static void BuildStillLife(World world)
    {
        var cam = LookingAtOrigin(world, new Color(0.1f, 0.1f, 0.12f));
        cam.ClearFlags = CameraClearFlags.Skybox;
        var sky = new Material(new Color(0.15f, 0.25f, 0.7f), ShaderKind.Skybox);
        sky.SetColor("_HorizonColor", new Color(0.8f, 0.85f, 1f));
        world.GetSystem<RenderSettings>().Skybox = sky;

        var box = Meshes.Box(new Vector3(0.7f));
        var boxMaterial = new Material(Color.FromHex("#6FA8DC"));
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(world, $"Box {i}");
            o.Transform.Position = new Vector3(-1.2f + i * 0.8f, -0.4f + (i & 1) * 0.5f, i * 0.6f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f * i, 0.2f, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.Material = i == 2 ? new Material(Color.FromHex("#F6B26B")) : boxMaterial;
        }
        var ball = new SceneObject(world, "Ball");
        ball.Transform.Position = new Vector3(0.3f, 0.7f, 0.5f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Meshes.Sphere(0.45f);
        ballRenderer.Material = new Material(Color.FromHex("#E06666"));

        var pane = new SceneObject(world, "Pane");
        pane.Transform.Position = new Vector3(-0.9f, 0.2f, -0.4f);
        pane.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var paneRenderer = pane.AddComponent<MeshRenderer>();
        paneRenderer.Mesh = Meshes.Box(new Vector3(0.9f, 0.8f, 0.04f));
        paneRenderer.Material = new Material(Color.FromHex("#FFE599").WithAlpha(0.45f));

        var orbiter = new SceneObject(world, "Orbiter");
        var orbiterRenderer = orbiter.AddComponent<MeshRenderer>();
        orbiterRenderer.Mesh = Meshes.Sphere(0.25f);
        orbiterRenderer.Material = new Material(Color.FromHex("#93C47D"));
        orbiter.AddComponent<Orbit>();

        var changes = cam.SceneObject;
        changes.AddComponent<AtFrame>().Set(StillLifeChanges[0], () => cam.Transform.Position += new Vector3(0.6f, 0.3f, 0f));
        changes.AddComponent<AtFrame>().Set(StillLifeChanges[1], () => world.GetSystem<RenderSettings>().SunColor = new Color(1f, 0.75f, 0.5f));
        changes.AddComponent<AtFrame>().Set(StillLifeChanges[2], () => world.Find("Box 2")!.GetComponent<MeshRenderer>()!.Material!.Color = Color.FromHex("#8E7CC3"));
    }

    /// <summary>
    /// Copies of a few meshes for instanced drawing, all tumbling so none settles into a static
    /// batch: a ring of interlocking capsules of one material, double-sided unlit rings of another,
    /// spheres near and far (so at different levels of detail), and the odd one out that must draw
    /// alone (a see-through capsule, a capsule of its own colour). With fog every surface takes the
    /// full shaders instead of the lean ones; under a sky, nothing holding still, the sky goes in
    /// after the opaque copies and before the see-through capsule, which must blend with it.
    /// </summary>
    public static void BuildCopies(World world, bool fog, bool sky = false)
    {
        var cam = LookingAtOrigin(world, new Color(0.1f, 0.12f, 0.16f));
        if (sky)
        {
            cam.ClearFlags = CameraClearFlags.Skybox;
            var gradient = new Material(new Color(0.15f, 0.25f, 0.7f), ShaderKind.Skybox);
            gradient.SetColor("_HorizonColor", new Color(0.8f, 0.85f, 1f));
            world.GetSystem<RenderSettings>().Skybox = gradient;
        }
        if (fog)
        {
            var settings = world.GetSystem<RenderSettings>();
            settings.Fog = true;
            settings.FogColor = new Color(0.1f, 0.12f, 0.16f);
            settings.FogMode = FogMode.Linear;
            settings.FogStartDistance = 3f;
            settings.FogEndDistance = 9f;
        }
        var capsule = Meshes.Capsule(0.12f, 0.7f);
        var ring = Meshes.Torus(0.25f, 0.06f);
        var ball = Meshes.Sphere(0.3f);
        var suit = new Material(Color.FromHex("#F3F3F3"));
        var glow = new Material(Color.FromHex("#FFD966"), ShaderKind.Unlit) { DoubleSided = true };
        var ballMaterial = new Material(Color.FromHex("#6FA8DC"));
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            Copy(world, $"Capsule {i}", capsule, suit, new Vector3(MathF.Cos(a) * 1.1f, 0.3f + MathF.Sin(a) * 1.1f, 0.2f * (i % 3)), 0.6f + 0.05f * i);
        }
        for (int i = 0; i < 8; i++)
            Copy(world, $"Ring {i}", ring, glow, new Vector3(-0.9f + i * 0.26f, -1.1f, 0.15f * (i & 1)), 1.1f + 0.1f * i);
        for (int i = 0; i < 6; i++)
            Copy(world, $"Ball {i}", ball, ballMaterial, new Vector3(-1f + i * 0.4f, 1.6f, i < 3 ? 0f : 14f), 0.3f);
        Copy(world, "Glass capsule", capsule, new Material(new Color(0.9f, 0.4f, 0.4f, 0.5f)), new Vector3(0f, 0.3f, -0.3f), 0.9f);
        Copy(world, "Odd capsule", capsule, new Material(Color.FromHex("#93C47D")), new Vector3(0.25f, 0.3f, 0f), 1.3f);
    }

    static void Copy(World world, string name, Mesh mesh, Material material, Vector3 position, float spin)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        o.AddComponent<Tumble>().Rate = spin;
    }

    /// <summary>A sphere that swells (blend shape 0 from 0 to 100) at <see cref="ChangeFrame"/>.</summary>
    public static void BuildMorph(World world)
    {
        LookingAtOrigin(world, new Color(0.1f, 0.1f, 0.15f));
        var o = new SceneObject(world, "Blob");
        var r = o.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = MorphingSphere(0.8f);
        r.Material = new Material(Color.FromHex("#FF9CC2"));
        o.AddComponent<AtFrame>().Action = () => r.SetBlendShapeWeight(0, 100f);
    }

    /// <summary>A particle fountain that starts playing at <see cref="ChangeFrame"/>.</summary>
    public static void BuildParticles(World world)
    {
        LookingAtOrigin(world, new Color(0.05f, 0.05f, 0.1f));
        var o = new SceneObject(world, "Fountain");
        o.Transform.Position = new Vector3(0f, -1f, 0f);
        o.Transform.Rotation = MathEx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        o.SetActive(false); // set up before its creation step, as a template would be
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        ConfigureFountain(fx);
        o.SetActive(true);
        o.AddComponent<AtFrame>().Action = () => fx.Play();
    }

    /// <summary>The scan wave's colour in the feature scene.</summary>
    public static readonly Color ScanColor = new(0.2f, 1f, 0.9f);

    /// <summary>
    /// A floor with a field of pillars of several heights going into the distance, and (when
    /// <paramref name="withScanner"/>) the game's scan wave on the camera: key C sends it out.
    /// </summary>
    public static void BuildScanWave(World world, bool withScanner)
    {
        var cam = LookingAtOrigin(world, new Color(0.05f, 0.05f, 0.1f));
        cam.Transform.Position = new Vector3(0f, 2.4f, -5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 3f));
        if (withScanner)
        {
            var scanner = cam.SceneObject.AddComponent<ScannerEffect>();
            scanner.mat = ImageEffects.CreateScanWave(ScanColor, 0.6f);
        }
        var box = Meshes.Box(Vector3.One);
        var pillar = new Material(Color.FromHex("#8899CC"));
        for (int row = 0; row < 6; row++)
            for (int column = 0; column < 5; column++)
            {
                float height = 0.4f + ((row * 7 + column * 3) % 5) * 0.35f;
                var o = new SceneObject(world, $"Pillar {row}.{column}");
                o.Transform.Position = new Vector3(-3.2f + column * 1.6f + (row % 2) * 0.8f, -0.5f + height * 0.5f, row * 2f);
                o.Transform.LocalScale = new Vector3(0.5f, height, 0.5f);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.Material = pillar;
            }
        var floor = new SceneObject(world, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 5f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Meshes.Plane(14f, 20f);
        floorRenderer.Material = new Material(Color.FromHex("#30364F"));
    }

    /// <summary>The pillar field with its camera asking for depth and normals (the game's RenderDepth), shown through the normals view.</summary>
    public static void BuildDepthNormals(World world)
    {
        BuildScanWave(world, withScanner: false);
        var cam = world.MainCamera!;
        cam.SceneObject.AddComponent<Weightless.Game.Controls.RenderDepth>();
        cam.SceneObject.AddComponent<FixedImageEffect>().Material = new Material(ShaderKind.Unlit) { EffectName = ImageEffects.NormalsView };
    }
}

/// <summary>Draws its camera's image through one material, unchanged from frame to frame.</summary>
internal sealed class FixedImageEffect : Behaviour, IImageEffect
{
    public Material? Material;

    public Material? OnRenderImage(Camera camera) => Material;
}

/// <summary>At <see cref="Frame"/>, takes a 96 × 64 picture of the main camera with the game's capture tool and saves it as "camera-capture.png" in the working folder.</summary>
internal sealed class CameraToTexture : Behaviour
{
    public const string FileName = "camera-capture.png";
    public int Frame = FeatureScenes.ChangeFrame;

    protected override void Update()
    {
        if (World.Clock.FrameCount != Frame || GetComponent<Camera>() is not { } cam) return;
        Weightless.Game.DevTools.TestCamera.CameraCapture(cam, new Rect(0, 0, 96, 64), FileName);
    }
}

/// <summary>Runs <see cref="Action"/> once, on frame <see cref="Frame"/>.</summary>
internal sealed class AtFrame : Behaviour
{
    public int Frame = FeatureScenes.ChangeFrame;
    public Action? Action;

    public void Set(int frame, Action action)
    {
        Frame = frame;
        Action = action;
    }

    protected override void Update()
    {
        if (World.Clock.FrameCount != Frame) return;
        Action?.Invoke();
    }
}

/// <summary>Circles its object round the origin, one turn every four seconds, passing in front of and behind what stands there.</summary>
/// <summary>Turns about two axes at its own rate, every frame.</summary>
internal sealed class Tumble : Behaviour
{
    public float Rate = 1f;

    protected override void Update()
    {
        float t = World.Clock.Time * Rate;
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(t, t * 0.7f, 0.3f);
    }
}

internal sealed class Orbit : Behaviour
{
    protected override void Update()
    {
        float angle = World.Clock.Time * MathF.Tau / 4f;
        Transform.Position = new Vector3(MathF.Cos(angle) * 1.4f, 0.1f, 0.5f + MathF.Sin(angle) * 1.4f);
    }
}

