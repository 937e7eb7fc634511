using System.Numerics;
using Raylib_cs;
using EngineColor = Weightless.Engine.Color;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// A compiled shader with its uniform locations looked up once. Material float properties are
/// set by name: every float the shader declares is written on each use (0 when the material
/// lacks it), so one material's "_Metallic" never leaks into the next draw.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    readonly string[] _floatProperties;
    readonly int[] _floatLocations;

    public ShaderProgram(string vertex, string fragment, params string[] floatProperties)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("A built-in shader failed to compile (see the log above).");
        _floatProperties = floatProperties;
        _floatLocations = new int[floatProperties.Length];
        for (int i = 0; i < floatProperties.Length; i++) _floatLocations[i] = Location(floatProperties[i]);
    }

    public Shader Shader { get; }

    /// <summary>The uniform's location (-1 when the shader does not use it), cached.</summary>
    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }

    public void Set(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    public void Set(int location, int value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
    }

    public void Set(int location, EngineColor value) => Set(location, value.ToVector4());

    public void Set(int location, Matrix4x4 value)
    {
        // Raylib reads matrices column-major from System.Numerics' row-major memory: transpose once here.
        if (location >= 0) Raylib.SetShaderValueMatrix(Shader, location, Matrix4x4.Transpose(value));
    }

    /// <summary>Writes the material's values of every float property this shader declares.</summary>
    public void SetMaterialFloats(EngineMaterial material)
    {
        for (int i = 0; i < _floatProperties.Length; i++)
            Set(_floatLocations[i], material.GetFloat(_floatProperties[i]));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
