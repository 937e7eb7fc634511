using System.Numerics;
using System.Runtime.InteropServices;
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
/// immediate drawing, the sky, image effects) touches the GL state.
/// </summary>
internal sealed unsafe class MeshSubmitter(DriverQuirks quirks) : IDisposable
{
    // Per instance: mvp, model and normal matrix, 16 floats each, column by column as GL reads a mat4.
    const int InstanceFloats = 48;
    const int InstanceBytes = InstanceFloats * sizeof(float);
    const int GlFloat = 0x1406;

    SurfaceProgram? _bound;
    uint _instanceBuffer;
    int _instanceCapacity;  // instances the buffer holds
    int _instanceNext;      // first free instance this camera
    float* _instanceData;   // one group's instances, staged for upload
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
        _instanceNext = 0;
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

    /// <summary>
    /// Draws one mesh once per model matrix in a single call, with the instanced variant of a
    /// surface program: the same surface for all, each copy's matrices from the instance buffer.
    /// </summary>
    public void DrawInstanced(SurfaceProgram program, in Raylib_cs.Mesh mesh, uint texture, EngineMaterial material, Vector2 boundsY, ReadOnlySpan<Matrix4x4> models)
    {
        int count = models.Length;
        int first = ReserveInstances(count);
        var data = _instanceData;
        for (int i = 0; i < count; i++)
        {
            // As SetModel works them out for one draw; stored column by column.
            var rlModel = Matrix4x4.Transpose(models[i]);
            var matModel = Raymath.MatrixMultiply(rlModel, _transform);
            var modelView = Raymath.MatrixMultiply(matModel, _view);
            var columns = (Matrix4x4*)(data + i * InstanceFloats);
            columns[0] = Matrix4x4.Transpose(Raymath.MatrixMultiply(modelView, _projection));
            columns[1] = models[i];
            columns[2] = Matrix4x4.Transpose(Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
        }

        Use(program);
        if (program.Textured && texture != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
        program.SetSurface(material, boundsY);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.UpdateVertexBuffer(_instanceBuffer, data, count * InstanceBytes, first * InstanceBytes);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        for (int a = 0; a < 12; a++)
        {
            uint location = (uint)(Shaders.InstanceLocation + a);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceBytes, first * InstanceBytes + a * 4 * sizeof(float));
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The vertex array is the mesh's own: leave it as plain draws expect it.
        for (int a = 0; a < 12; a++) Rlgl.DisableVertexAttribute((uint)(Shaders.InstanceLocation + a));
    }

    /// <summary>Draws an uploaded merged buffer, chunk by chunk, with a merged surface program: its vertices are in world space.</summary>
    public void DrawMerged(SurfaceProgram program, MergedMesh mesh, MergeBuffer buffer)
    {
        Use(program);
        program.SetModel(Matrix4x4.Identity, _view, _projection, _transform);
        var chunks = buffer.Chunks;
        for (int i = 0; i < chunks.Count; i++) mesh.DrawChunk(chunks[i]);
    }

    /// <summary>Room for <paramref name="count"/> instances in the buffer; the index of the first.</summary>
    int ReserveInstances(int count)
    {
        if (count > _instanceCapacity)
        {
            if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceCapacity = Math.Max(count, Math.Max(256, _instanceCapacity * 2));
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceBytes, true);
            NativeMemory.Free(_instanceData);
            _instanceData = (float*)NativeMemory.Alloc((nuint)(_instanceCapacity * InstanceBytes));
            _instanceNext = 0;
        }
        // Each group gets its own part of the buffer within a camera; a full buffer starts over
        // (GL keeps what earlier draws read).
        if (_instanceNext + count > _instanceCapacity) _instanceNext = 0;
        int first = _instanceNext;
        _instanceNext += count;
        return first;
    }

    /// <summary>Gives the program this camera's lighting and leaves nothing bound (for drawing past the submitter).</summary>
    public void Prepare(SurfaceProgram program)
    {
        Use(program);
        End();
    }

    void Use(SurfaceProgram program)
    {
        // Naming the bound program again costs little; unbinding it in between is what
        // re-validates everything (see DriverQuirks).
        if (quirks.NameProgramBeforeEachDraw || _bound != program) Rlgl.EnableShader(program.Program.Shader.Id);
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

    public void Dispose()
    {
        End();
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        NativeMemory.Free(_instanceData);
        _instanceData = null;
    }
}
