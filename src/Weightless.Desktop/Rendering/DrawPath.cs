using Weightless.Engine;
using EngineMaterial = Weightless.Engine.Material;

namespace Weightless.Desktop.Rendering;

/// <summary>How one part reaches the screen. Every visible part takes exactly one.</summary>
public enum DrawPath
{
    /// <summary>Has held still: baked into a static batch with its neighbours, drawn (or copied back) with the camera's static layer.</summary>
    StaticBatch,
    /// <summary>A moving opaque part of one colour (and perhaps a shine): placed on the CPU and drawn in one merged draw with the others.</summary>
    Merged,
    /// <summary>A merged part that is lit, culled and small on screen: lit once per vertex, in a merged draw of its own.</summary>
    VertexLit,
    /// <summary>An opaque untextured part: drawn in one instanced draw with its copies (same upload, same material), alone when it has none.</summary>
    Instanced,
    /// <summary>An opaque part that draws alone through our submitter (a texture, or a mesh that cannot merge).</summary>
    Single,
    /// <summary>An opaque part drawn alone through raylib's own mesh call: the reference path.</summary>
    Plain,
    /// <summary>A lit or unlit part with a see-through colour: after the opaque ones, alone, blended, writing depth.</summary>
    SeeThrough,
    /// <summary>A mesh with a transparent or additive shader: sorted far to near with the sprites and particles, depth kept.</summary>
    Blended,
    /// <summary>A sprite: a quad in the sorted pass.</summary>
    Sprite,
    /// <summary>A particle system: one quad per particle, facing the camera, in the sorted pass.</summary>
    Particles,
}

/// <summary>What kind of renderer a part comes from.</summary>
public enum PartKind { Mesh, SkinnedMesh, Sprite, Particles }

/// <summary>What the draw path of a part depends on, and nothing else.</summary>
/// <param name="SeeThroughColour">The material's colour has alpha below 1.</param>
/// <param name="Textured">The material has a texture.</param>
/// <param name="ColourOnly">A colour and an emission say all of the surface (see <see cref="DrawPaths.ColourOnly"/>).</param>
/// <param name="InStaticBatch">The part is a member of a static batch this frame.</param>
/// <param name="MergeableMesh">Its vertices at hand on the CPU (no blend shapes, or blended into the renderer's copy), one per upload vertex, and few enough for 16-bit indices.</param>
/// <param name="DoubleSided">The material draws both faces.</param>
/// <param name="SmallOnScreen">The radius of the part's bounds on screen is at most <see cref="RenderOptions.VertexLitPixels"/>.</param>
/// <param name="ShineOnly">A colour, an emission and a shine say all of the surface (see <see cref="DrawPaths.ShineOnly"/>).</param>
internal readonly record struct PartTraits(
    PartKind Kind, ShaderKind Shader, bool SeeThroughColour, bool Textured, bool ColourOnly, bool InStaticBatch, bool MergeableMesh,
    bool DoubleSided = false, bool SmallOnScreen = false, bool ShineOnly = false);

/// <summary>The one decision of which path a part takes.</summary>
internal static class DrawPaths
{
    public static DrawPath Choose(in PartTraits part, RenderOptions options)
    {
        if (part.Kind == PartKind.Sprite) return DrawPath.Sprite;
        if (part.Kind == PartKind.Particles) return DrawPath.Particles;
        if (part.Shader is not (ShaderKind.Lit or ShaderKind.Unlit)) return DrawPath.Blended;
        if (part.InStaticBatch && options.UsesStaticBatches) return DrawPath.StaticBatch;
        if (part.SeeThroughColour) return DrawPath.SeeThrough;
        if (options.Plain) return DrawPath.Plain;
        if (part.Textured) return DrawPath.Single;
        if (options.UsesMerge && (part.ColourOnly || part.ShineOnly) && part.MergeableMesh)
            return options.UsesVertexLighting && part.ColourOnly && part.Shader == ShaderKind.Lit && !part.DoubleSided && part.SmallOnScreen
                ? DrawPath.VertexLit : DrawPath.Merged;
        return DrawPath.Instanced;
    }

    /// <summary>
    /// No texture, and for lit surfaces no shine and no sweep on screen: a colour and an emission
    /// say it all, so the lean shaders draw it, and its vertices can carry it in a merged draw.
    /// </summary>
    public static bool ColourOnly(EngineMaterial material) => material.MainTexture is null
        && (material.Shader != ShaderKind.Lit || material.Floats.Count == 0
            || (material.GetFloat("_Metallic") <= 0f && !Shaders.SweepVisible(material.GetFloat("_Progress"), material.GetFloat("_ProgressSpan"))));

    /// <summary>
    /// A lit surface with no texture and no sweep on screen, but a shine ("_Metallic" above 0): its
    /// merged vertices carry the shine, so it merges like a colour-only part (lit per pixel: the
    /// highlight needs it).
    /// </summary>
    public static bool ShineOnly(EngineMaterial material) => material.MainTexture is null && material.Shader == ShaderKind.Lit
        && material.GetFloat("_Metallic") > 0f && !Shaders.SweepVisible(material.GetFloat("_Progress"), material.GetFloat("_ProgressSpan"));
}
