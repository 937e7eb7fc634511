using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Hands meshes to the driver with as little state churn as a run of draws allows. Raylib's own
/// mesh call binds its shader, every texture and the vertex array, draws, then unbinds all of it
/// and the shader too, so software OpenGL re-validates both shader stages for every draw; here a
/// program stays bound while the next draw uses it, a texture while it is the same, and only the
/// uniforms that changed are sent. A run ends with <see cref="End"/> before anything else (rlgl's
/// batches, the sky, image effects) touches the GL state.
/// </summary>
internal sealed unsafe class MeshSubmitter
{
    SurfaceProgram? _bound;
    uint _texture;
    int _stamp;
    Matrix4x4 _view, _projection, _transform;
    SceneLighting _lighting;

    /// <summary>What every surface shader is told once per camera.</summary>
    public readonly record struct SceneLighting(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 Rim, Vector3 CameraPos, Vector4 FogColor, Vector4 FogParams)
    {
        public static SceneLighting Of(Camera camera, RenderSettings s) => new(
            MathEx.SafeNormalize(s.SunDirection),
            new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B),
            new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B),
            new Vector3(s.RimColor.R, s.RimColor.G, s.RimColor.B),
            camera.Transform.Position,
            new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f),
            new Vector4((int)s.FogMode, s.FogDensity, s.FogStartDistance, s.FogEndDistance));
    }

    /// <summary>The lighting of the camera about to be drawn: programs pick it up as they are first bound for it.</summary>
    public void BeginCamera(SceneLighting lighting)
    {
        End();
        _lighting = lighting;
        _stamp++;
    }

    /// <summary>Starts a run of mesh draws under rlgl's current view and projection.</summary>
    public void BeginRun()
    {
        End();
        GlState.Flush();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var transform = Rlgl.GetMatrixTransform();
        if (view != _view || projection != _projection || transform != _transform) _stamp++;
        _view = view;
        _projection = projection;
        _transform = transform;
    }

    /// <summary>Draws one mesh: <paramref name="model"/> is the System.Numerics model matrix, <paramref name="texture"/> 0 for none.</summary>
    public void Draw(SurfaceProgram program, in Raylib_cs.Mesh mesh, uint texture, EngineMaterial material, Vector2 boundsY, in Matrix4x4 model)
    {
        Use(program);
        if (program.Textured && texture != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
        program.SetModel(model, _view, _projection, _transform);
        program.SetSurface(material, boundsY);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    void Use(SurfaceProgram program)
    {
        // Mesa (22.3, llvmpipe) draws the second and later meshes of a run with the first one's
        // uniforms unless the program is named again before each draw; naming the bound program
        // costs little, unbinding it in between is what re-validates everything.
        Rlgl.EnableShader(program.Program.Shader.Id);
        if (_bound == program) return;
        _bound = program;
        if (!program.StartPass(_stamp)) return;
        var l = _lighting;
        SurfaceProgram.Set(program.SunDir, l.SunDir);
        SurfaceProgram.Set(program.SunColor, l.SunColor);
        SurfaceProgram.Set(program.Ambient, l.Ambient);
        SurfaceProgram.Set(program.Rim, l.Rim);
        SurfaceProgram.Set(program.CameraPos, l.CameraPos);
        SurfaceProgram.Set(program.FogColor, l.FogColor);
        SurfaceProgram.Set(program.FogParams, l.FogParams);
    }

    /// <summary>Unbinds what the run bound, leaving GL as raylib expects it.</summary>
    public void End()
    {
        if (_bound is null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        if (_texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            _texture = 0;
        }
        Rlgl.DisableShader();
        _bound = null;
    }
}
