/*
 * Builds looping particle effects for foam, nozzle froth and twinkles, and paints in code the two
 * small textures they draw with. The foam effects take their material from the caller, who can get
 * it from FoamMaterial, while the twinkles build their own around the sparkle texture. Each
 * texture is painted on first use and then shared. Neither foam effect plays on awake, so the
 * caller has to start them; the twinkles play on awake but are handed back inside an inactive
 * object.
 */
using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Art.ArtShapes;

namespace Weightless.Game.Art.HairCare;

/// <summary>The foam bubbles on her head, the bottle's own froth, and the sparkle round clean hair.</summary>
public static class FoamArt
{
    /// <summary>
    /// Painted when Bubble is first read, then kept, so every foam material points at one texture.
    /// </summary>
    static readonly Lazy<Texture2D> s_bubble = new(PaintBubble);
    static readonly Lazy<Texture2D> s_sparkle = new(PaintSparkle);

    /// <summary>A soap bubble: a milky disc with a brighter rim and a glint.</summary>
    public static Texture2D Bubble => s_bubble.Value;

    /// <summary>A four-pointed twinkle.</summary>
    public static Texture2D Sparkle => s_sparkle.Value;

    /// <summary>One bubble of the head's foam: a small looping froth around its object, idle until started.</summary>
    public static ParticleEffect FoamBubble(SceneObject o, int seed, Material foam)
    {
        // Simulated in local space, so the froth moves with its object. The seed comes from the
        // caller so that neighbouring bubbles need not share one pattern.
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = true;
        fx.Duration = 1f;
        fx.MaxParticles = 16;
        fx.EmissionRate = 9f;
        // Gives the froth some body at once; the rate of 9 a second alone would need about a
        // second to emit as many.
        fx.Bursts.Add(new ParticleBurst(0f, 9));
        fx.StartLifetimeMin = 1.2f;
        fx.StartLifetimeMax = 1.8f;
        fx.StartSpeedMin = 0.003f;
        fx.StartSpeedMax = 0.01f;
        fx.StartSizeMin = 0.022f;
        fx.StartSizeMax = 0.045f;
        fx.EndSizeFactor = 1.1f;
        fx.StartColor = Color.White;
        fx.EndColor = new Color(0.94f, 0.98f, 1f, 0.5f);
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.04f;
        fx.SimulationSpace = ParticleSpace.Local;
        fx.Seed = seed;
        fx.Material = foam;
        return fx;
    }

    /// <summary>Froth puffing from the bottle's nozzle while it is held.</summary>
    public static ParticleEffect NozzleFroth(SceneObject o, Material foam)
    {
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = true;
        fx.Duration = 1f;
        fx.MaxParticles = 24;
        // At 14 a second and at most 0.9 s of life, about 13 particles are alive at once, well
        // under the cap of 24.
        fx.EmissionRate = 14f;
        fx.StartLifetimeMin = 0.5f;
        fx.StartLifetimeMax = 0.9f;
        fx.StartSpeedMin = 0.05f;
        fx.StartSpeedMax = 0.12f;
        fx.StartSizeMin = 0.02f;
        fx.StartSizeMax = 0.04f;
        fx.EndSizeFactor = 1.4f;
        fx.StartColor = Color.White;
        fx.EndColor = new Color(1f, 1f, 1f, 0f);
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 35f;
        // World space leaves puffs already emitted where they are when the bottle moves on.
        fx.SimulationSpace = ParticleSpace.World;
        fx.Seed = 3;
        fx.Material = foam;
        return fx;
    }

    /// <summary>Gold and white twinkles round the head for a few seconds once it is clean.</summary>
    public static SceneObject CleanSparkle(Transform parent, Vector3 at, float radius)
    {
        var o = Node("CleanHairEffect", parent, at);
        AddTwinkles(o, Color.FromHex("#FFE27A"), radius, 1);
        // The white layer is a child at the same centre, with a slightly smaller sphere and its
        // own seed, so the two colours don't overlap exactly.
        var white = Node("Twinkles", o.Transform, Vector3.Zero);
        AddTwinkles(white, Color.White, radius * 0.9f, 2);
        // Returned switched off: the caller activates it when the hair is clean, and must also end
        // it, because both layers loop.
        o.SetActive(false);
        return o;
    }

    static void AddTwinkles(SceneObject o, Color color, float radius, int seed)
    {
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = true;
        fx.Looping = true;
        fx.Duration = 1f;
        fx.MaxParticles = 48;
        fx.EmissionRate = 24f;
        // The burst of 18 plus at most about 26 from the steady rate (24 × 1.1 s) fits under the
        // cap of 48.
        fx.Bursts.Add(new ParticleBurst(0f, 18));
        fx.StartLifetimeMin = 0.6f;
        fx.StartLifetimeMax = 1.1f;
        fx.StartSpeedMin = 0.05f;
        fx.StartSpeedMax = 0.2f;
        fx.StartSizeMin = 0.07f;
        fx.StartSizeMax = 0.14f;
        fx.EndSizeFactor = 0.2f;
        fx.StartColor = color;
        fx.EndColor = new Color(1f, 1f, 1f, 0f);
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = radius;
        fx.SimulationSpace = ParticleSpace.World;
        fx.Seed = seed;
        fx.Material = new Material(Color.White, ShaderKind.Additive) { Name = "Sparkle", MainTexture = Sparkle };
    }

    /// <summary>The see-through bubble material every bubble of one level shares.</summary>
    public static Material FoamMaterial() => new(Color.White, ShaderKind.Transparent) { Name = "Foam", MainTexture = Bubble };

    static Texture2D PaintBubble()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = "bubble" };
        var centre = new Vector2((size - 1) * 0.5f);
        var glint = centre + new Vector2(-5.5f, 5.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x, y);
                // Distance from the centre, scaled to reach 1 at 15 pixels, so the outermost
                // pixels fall outside the disc and stay transparent.
                float r = Vector2.Distance(p, centre) / (size * 0.5f - 1f);
                // At r = 0.95 this gives 0.6; from r = 1 outwards it is 0.
                float edge = Math.Clamp((1f - r) * 12f, 0f, 1f);            // soft outline
                float body = 0.75f + 0.25f * MathF.Pow(Math.Clamp(r, 0f, 1f), 4f); // milky inside, brighter rim
                // Full at the glint's centre, pixel (10, 21), and gone 4 pixels away.
                float shine = Math.Clamp(1f - Vector2.Distance(p, glint) / 4f, 0f, 1f);
                float a = Math.Clamp(body + shine, 0f, 1f) * edge;
                float tint = 0.93f + 0.07f * shine;
                tex.SetPixel(x, y, new Color(tint, tint + 0.02f, 1f, a));
            }
        tex.MarkChanged();
        return tex;
    }

    static Texture2D PaintSparkle()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = "sparkle" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c) / c, dy = MathF.Abs(y - c) / c;
                // Each term is one thin arm pair, falling off six times faster across than along.
                // Pixel (15, 5) has dx 0.03 and dy 0.68, so the first term leaves about 0.13 and
                // the second nothing.
                float star = MathF.Max(0f, 1f - (dx * 6f + dy)) + MathF.Max(0f, 1f - (dy * 6f + dx));
                // A round glow reaching about 0.45 of the half width, which fills the gaps between
                // the arms near the middle.
                float core = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
                float a = Math.Clamp(star + core, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.MarkChanged();
        return tex;
    }
}
