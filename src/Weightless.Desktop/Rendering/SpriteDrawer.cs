/*
 * Turns a sprite renderer or a particle effect into textured quads through rlgl's immediate mode.
 * DrawSprite and DrawParticles work out texture, tint and corner positions, call Begin, emit four
 * vertices per quad and finish with End. Both share one program, whose camera and fog uniforms
 * Begin copies from the mesh drawer, so that drawer must already hold the current camera's
 * lighting. Vertices are sent in world space, which the fog distance in the shader relies on.
 */
using System.Numerics;
using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Sprites and particles: camera-facing or sprite-shaped quads through rlgl's immediate drawing,
/// with one sprite program that knows the camera's fog.
/// </summary>
internal sealed class SpriteDrawer(MeshDrawer drawer, GpuTextures textures) : IDisposable
{
    readonly SurfaceProgram _program = new(Shaders.SpriteVertex, Shaders.SpriteFragment);

    public void DrawSprite(SpriteRenderer s, EngineMaterial material, int frame)
    {
        var sprite = s.Sprite;
        var texture = textures.Get(sprite?.Texture ?? material.MainTexture, frame);
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (sprite is not null)
        {
            var rect = sprite.Rect;
            // Pixels to texture fractions: a rect spanning X 32 to 64 on a texture 128 wide gives
            // u 0.25 to 0.5.
            uvMin = new Vector2(rect.X / sprite.Texture.Width, rect.Y / sprite.Texture.Height);
            uvMax = new Vector2(rect.XMax / sprite.Texture.Width, rect.YMax / sprite.Texture.Height);
        }
        // Swapping the texture ends mirrors the image inside an unmoved quad, so an off-centre
        // pivot does not shift it.
        if (s.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (s.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var m = s.Transform.LocalToWorldMatrix;
        var (min, max) = Quad(sprite);
        float x0 = min.X, x1 = max.X, y0 = min.Y, y1 = max.Y;
        var color = GlState.ToRl(s.Color * material.Color);

        Begin(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The corners run round the outline; another order would make the quad cross itself.
        Corner(m, x0, y1, uvMin.X, uvMax.Y);
        Corner(m, x0, y0, uvMin.X, uvMin.Y);
        Corner(m, x1, y0, uvMax.X, uvMin.Y);
        Corner(m, x1, y1, uvMax.X, uvMax.Y);
        End(triangles: 2);
    }

    /// <summary>
    /// A sprite's quad in its object's space: its pixels' size in world units about its pivot (a
    /// bare renderer draws a unit quad about its centre).
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Quad(Sprite? sprite)
    {
        Vector2 size = Vector2.One, pivot = new(0.5f);
        if (sprite is not null)
        {
            // The floor keeps a zero or negative PixelsPerUnit from dividing by zero or turning
            // the quad over.
            size = sprite.Rect.Size / MathF.Max(1e-4f, sprite.PixelsPerUnit);
            pivot = sprite.Pivot;
        }
        // A 64 × 32 pixel rect at 32 pixels per unit with pivot (0.5, 0) has size (2, 1) and spans
        // (-1, 0) to (1, 1).
        return (-pivot * size, (Vector2.One - pivot) * size);
    }

    public void DrawParticles(ParticleEffect effect, Camera camera, EngineMaterial material, int frame)
    {
        var particles = effect.Particles;
        if (particles.Length == 0) return;
        var texture = material.MainTexture is null ? textures.SoftDot : textures.Get(material.MainTexture, frame);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool local = effect.SimulationSpace == ParticleSpace.Local;
        var toWorld = effect.Transform.LocalToWorldMatrix;
        var tint = material.Color;

        Begin(texture.Id);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Only the centre goes through the effect's matrix: its scale spreads local particles
            // apart but does not enlarge them.
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var (r, g, b, a) = (p.Color * tint).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            var h = right * (p.Size * 0.5f);
            var v = up * (p.Size * 0.5f);
            Vertex(centre - h + v, 0, 1);
            Vertex(centre - h - v, 0, 0);
            Vertex(centre + h - v, 1, 0);
            Vertex(centre + h + v, 1, 1);
        }
        End(triangles: 2 * particles.Length);
    }

    /// <summary>Binds the sprite program for rlgl's immediate drawing, telling it this camera's fog once, and starts the quads.</summary>
    void Begin(uint texture)
    {
        drawer.Release();
        var p = _program.Program;
        // The uniforms stay with the program, so they are sent only when StartPass answers true
        // for this camera stamp.
        if (_program.StartPass(drawer.CameraStamp))
        {
            var lighting = drawer.Lighting;
            p.Set(_program.CameraPos, lighting.CameraPos);
            p.Set(_program.FogColor, lighting.FogColor);
            p.Set(_program.FogParams, lighting.FogParams);
        }
        Raylib.BeginShaderMode(p.Shader);
        // Quads must show from behind too, and under a mirroring scale, which reverses their
        // winding.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    void End(int triangles)
    {
        Rlgl.End();
        drawer.Count(draws: 1, parts: 1, triangles);
        Rlgl.SetTexture(0);
        // Leaving shader mode makes rlgl draw the pending quads while this program is still bound.
        Raylib.EndShaderMode();
    }

    static void Corner(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => _program.Dispose();
}
