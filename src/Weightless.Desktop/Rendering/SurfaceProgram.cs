using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Weightless.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// A surface shader, compiled the first time something is drawn with it, with its uniform
/// locations and the values last uploaded to each. Uniforms live in the GL program object, so a
/// value that did not change since the last draw with this program need not be sent again: on
/// software OpenGL every upload costs a copy of the program's constants.
/// All setters assume the program is bound (see <see cref="MeshSubmitter"/>).
/// </summary>
internal sealed unsafe class SurfaceProgram(string vertex, string fragment, params string[] floatProperties) : IDisposable
{
    ShaderProgram? _program;
    int _mvp, _model, _normal, _diffuse, _emission, _boundsY;
    int[] _floatLocations = [];

    // Last uploaded values; the stamp says for which pass (camera, matrices) they still hold.
    int _stamp = -1;
    Matrix4x4 _lastModel;
    Vector4 _lastDiffuse, _lastEmission;
    Vector2 _lastBoundsY;
    float[] _lastFloats = [];

    /// <summary>The uniforms every surface shader shares for one camera: light, fog and the eye.</summary>
    public int SunDir { get; private set; }
    public int SunColor { get; private set; }
    public int Ambient { get; private set; }
    public int Rim { get; private set; }
    public int CameraPos { get; private set; }
    public int FogColor { get; private set; }
    public int FogParams { get; private set; }

    /// <summary>The shader (compiling it on first use).</summary>
    public ShaderProgram Program => _program ??= Compile();

    /// <summary>True when the program samples the material's texture.</summary>
    public bool Textured
    {
        get
        {
            _program ??= Compile();
            return _textured;
        }
    }
    bool _textured;

    /// <summary>A raylib material drawing with this shader, for raylib's own mesh call.</summary>
    public RlMaterial PlainMaterial
    {
        get
        {
            if (_plain is { } m) return m;
            var made = Raylib.LoadMaterialDefault();
            made.Shader = Program.Shader;
            _plain = made;
            return made;
        }
    }
    RlMaterial? _plain;

    ShaderProgram Compile()
    {
        var p = new ShaderProgram(vertex, fragment, floatProperties);
        _mvp = p.Location("mvp");
        _model = p.Location("matModel");
        _normal = p.Location("matNormal");
        _diffuse = p.Location("colDiffuse");
        _emission = p.Location("uEmission");
        _boundsY = p.Location("uBoundsY");
        _textured = p.Location("texture0") >= 0;
        SunDir = p.Location("uSunDir");
        SunColor = p.Location("uSunColor");
        Ambient = p.Location("uAmbient");
        Rim = p.Location("uRimColor");
        CameraPos = p.Location("uCameraPos");
        FogColor = p.Location("uFogColor");
        FogParams = p.Location("uFogParams");
        _floatLocations = new int[floatProperties.Length];
        for (int i = 0; i < floatProperties.Length; i++) _floatLocations[i] = p.Location(floatProperties[i]);
        _lastFloats = new float[floatProperties.Length];
        return p;
    }

    /// <summary>
    /// True once per pass stamp: the caller then uploads the pass's shared uniforms, and every
    /// cached per-draw value is forgotten (the next draw sends all of them).
    /// </summary>
    public bool StartPass(int stamp)
    {
        if (_stamp == stamp) return false;
        _stamp = stamp;
        _lastModel = default;
        _lastModel.M11 = float.NaN; // matches no real matrix
        _lastDiffuse = _lastEmission = new Vector4(float.NaN);
        _lastBoundsY = new Vector2(float.NaN);
        _lastFloats.AsSpan().Fill(float.NaN);
        return true;
    }

    /// <summary>
    /// Sends the model's matrices unless the last draw with this program had the same model. The
    /// matrices are worked out in raylib's own maths, as its mesh call does, so the pixels match it.
    /// </summary>
    public void SetModel(in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 transform)
    {
        if (SameBits(model, _lastModel)) return;
        _lastModel = model;
        // Raylib-layout matrices (the transpose of System.Numerics'), as raylib's DrawMesh computes them.
        var rlModel = Matrix4x4.Transpose(model);
        var matModel = Raymath.MatrixMultiply(rlModel, transform);
        var modelView = Raymath.MatrixMultiply(matModel, view);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, rlModel);
        if (_normal >= 0) Rlgl.SetUniformMatrix(_normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(modelView, projection));
    }

    /// <summary>Colour, emission, the mesh's height range and the declared floats, each only when it changed.</summary>
    public void SetSurface(EngineMaterial material, Vector2 boundsY)
    {
        // Raylib hands the diffuse colour over as bytes / 255: the same rounding.
        var (r, g, b, a) = material.Color.ToBytes();
        Set(_diffuse, ref _lastDiffuse, new Vector4(r / 255f, g / 255f, b / 255f, a / 255f));
        Set(_emission, ref _lastEmission, material.Emission.ToVector4());
        if (_boundsY >= 0 && !SameBits(boundsY, _lastBoundsY))
        {
            _lastBoundsY = boundsY;
            Rlgl.SetUniform(_boundsY, &boundsY, (int)ShaderUniformDataType.Vec2, 1);
        }
        var floats = _lastFloats;
        for (int i = 0; i < floats.Length; i++)
        {
            float value = material.Floats.Count == 0 ? 0f : material.GetFloat(floatProperties[i]);
            if (_floatLocations[i] < 0 || BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(floats[i])) continue;
            floats[i] = value;
            Rlgl.SetUniform(_floatLocations[i], &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    static void Set(int location, ref Vector4 last, Vector4 value)
    {
        if (location < 0 || SameBits(value, last)) return;
        last = value;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    // Bitwise, so -0 and +0 (or two NaNs) are told apart exactly as the GPU would see them.
    static bool SameBits<T>(in T a, in T b) where T : unmanaged
        => MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in a, 1)).SequenceEqual(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in b, 1)));

    public void Dispose() => _program?.Dispose();
}
