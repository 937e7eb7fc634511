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
    /// <summary>A sky box: a gradient from "_GroundColor" through "_HorizonColor" to <see cref="Material.Color"/> at the zenith, or the main texture as a panorama.</summary>
    Skybox,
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

    ShaderKind _shader;
    Color _color = Color.White;
    Texture2D? _mainTexture;
    Color _emission = Color.Black;
    bool _doubleSided;

    /// <summary>Changes whenever a property takes a new value: renderers that keep something built from this material compare it.</summary>
    public int Version { get; private set; }

    public ShaderKind Shader { get => _shader; set => Change(ref _shader, value); }
    public Color Color { get => _color; set => Change(ref _color, value); }
    public Texture2D? MainTexture { get => _mainTexture; set => Change(ref _mainTexture, value); }

    /// <summary>Light emitted regardless of lighting (0 none).</summary>
    public Color Emission { get => _emission; set => Change(ref _emission, value); }

    /// <summary>Draw both faces.</summary>
    public bool DoubleSided { get => _doubleSided; set => Change(ref _doubleSided, value); }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    /// <summary>Later queues draw later (transparent after opaque).</summary>
    public int RenderQueue { get; set; }

    /// <summary>A post effect's shader, by name, for camera image effects.</summary>
    public string? EffectName { get; set; }

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Every named float without allocating (the renderer walks them each frame).</summary>
    public Dictionary<string, float>.Enumerator EnumerateFloats() => _floats.GetEnumerator();

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Named colour properties ("_HorizonColor" of a sky box).</summary>
    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public Material Clone() 
    {
        var m = new Material(Shader) { Color = Color, MainTexture = MainTexture, Emission = Emission, DoubleSided = DoubleSided, RenderQueue = RenderQueue, EffectName = EffectName, Name = Name };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
