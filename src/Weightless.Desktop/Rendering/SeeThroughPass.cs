using Raylib_cs;
using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// What shows what is behind it, after the opaque pass: first the lit and unlit parts with a
/// see-through colour (blended, still writing depth, in scene order, ending the opaque pass's run),
/// then the sorted pass: blended meshes, sprites and particles by sorting order and far to near,
/// depth tested but not written, alpha or additive.
/// </summary>
internal sealed class SeeThroughPass(MeshDrawer drawer, SpriteDrawer sprites)
{
    public void Draw(CameraParts parts, Camera camera, int frame)
    {
        foreach (var part in parts.SeeThrough) drawer.DrawAlone(part.Mesh, part.Gpu, part.Material, part.Model, blended: true, frame);
        drawer.EndRun();

        var sorted = parts.Sorted;
        if (sorted.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < sorted.Count; i++)
            {
                var part = sorted[i];
                SetBlend(part.Material);
                switch (part.Path)
                {
                    case DrawPath.Sprite: sprites.DrawSprite((SpriteRenderer)part.Renderer, part.Material, frame); break;
                    case DrawPath.Particles: sprites.DrawParticles((ParticleEffect)part.Renderer, camera, part.Material, frame); break;
                    default:
                        if (part.Mesh.Gpu is { } gpu)
                            drawer.DrawAlone(part.Mesh.Mesh, gpu, part.Material, part.Mesh.Model, blended: part.Material.Color.A < 1f, frame);
                        break;
                }
            }
            drawer.Release();
            GlState.Flush();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        drawer.Release();
    }

    static void SetBlend(EngineMaterial material)
    {
        GlState.Flush();
        Rlgl.SetBlendMode(material.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }
}
