namespace Weightless.Engine;

public enum ShaderKind
{
    /// <summary>One directional light, ambient and a soft rim.</summary>
    Lit,
    /// <summary>Flat colour and texture, no lighting.</summary>
    Unlit,
    /// <summary>Unlit, alpha blended, no depth write (sprites, particles, glass).</summary>
    Transparent,
    /// <summary>Unlit, additive (glows).</summary>
    Additive,
}

/// <summary>How a surface is drawn: a shader kind, a colour, a main texture and named float properties ("_Metallic", "_Progress").</summary>
public sealed class Material : Asset
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Lit) => Shader = shader;

    public Material(Color color, ShaderKind shader = ShaderKind.Lit)
    {
        Shader = shader;
        Color = color;
    }

    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }

    /// <summary>Light emitted regardless of lighting (0 none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Draw both faces.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Later queues draw later (transparent after opaque).</summary>
    public int RenderQueue { get; set; }

    /// <summary>A post effect's shader, by name, for camera image effects.</summary>
    public string? EffectName { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public Material Clone() 
    {
        var m = new Material(Shader) { Color = Color, MainTexture = MainTexture, Emission = Emission, DoubleSided = DoubleSided, RenderQueue = RenderQueue, EffectName = EffectName, Name = Name };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
