using Weightless.Desktop.Rendering;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Rendering;

public sealed class DrawPathsTests
{
    // The options a row is decided under.
    public enum Under { Default, Plain, NoMerge, NoStaticBatch, NoVertexLighting }

    static RenderOptions Options(Under under) => under switch
    {
        Under.Plain => RenderOptions.Reference,
        Under.NoMerge => new RenderOptions { Merge = false },
        Under.NoStaticBatch => new RenderOptions { StaticBatches = false },
        Under.NoVertexLighting => new RenderOptions { VertexLighting = false },
        _ => new RenderOptions(),
    };

    // kind, shader, see-through colour, textured, colour only, in a static batch, mergeable mesh
    public static TheoryData<PartKind, ShaderKind, bool, bool, bool, bool, bool, Under, DrawPath> Parts() => new()
    {
        // a plain moving part merges; still, it is in its static batch
        { PartKind.Mesh, ShaderKind.Lit, false, false, true, false, true, Under.Default, DrawPath.Merged },
        { PartKind.Mesh, ShaderKind.Unlit, false, false, true, false, true, Under.Default, DrawPath.Merged },
        { PartKind.Mesh, ShaderKind.Lit, false, false, true, true, true, Under.Default, DrawPath.StaticBatch },
        // a sweep on screen (or a shine, see below): not colour only, so instanced with its copies
        { PartKind.Mesh, ShaderKind.Lit, false, false, false, false, true, Under.Default, DrawPath.Instanced },
        // blend shapes or too many vertices: instanced
        { PartKind.SkinnedMesh, ShaderKind.Lit, false, false, true, false, false, Under.Default, DrawPath.Instanced },
        // a texture draws alone
        { PartKind.Mesh, ShaderKind.Lit, false, true, false, false, true, Under.Default, DrawPath.Single },
        { PartKind.Mesh, ShaderKind.Unlit, false, true, false, true, true, Under.NoStaticBatch, DrawPath.Single },
        // a see-through colour: after the opaque parts, alone
        { PartKind.Mesh, ShaderKind.Lit, true, false, true, false, true, Under.Default, DrawPath.SeeThrough },
        { PartKind.Mesh, ShaderKind.Unlit, true, false, true, false, true, Under.Plain, DrawPath.SeeThrough },
        // a see-through part that holds still is baked (its batch draws blended)
        { PartKind.Mesh, ShaderKind.Lit, true, false, true, true, true, Under.Default, DrawPath.StaticBatch },
        // transparent and additive shaders: sorted, whatever else holds
        { PartKind.Mesh, ShaderKind.Transparent, false, false, true, false, true, Under.Default, DrawPath.Blended },
        { PartKind.SkinnedMesh, ShaderKind.Additive, true, true, false, false, false, Under.Plain, DrawPath.Blended },
        { PartKind.Sprite, ShaderKind.Transparent, true, true, false, false, false, Under.Default, DrawPath.Sprite },
        { PartKind.Sprite, ShaderKind.Lit, false, false, true, false, false, Under.Plain, DrawPath.Sprite },
        { PartKind.Particles, ShaderKind.Additive, false, false, false, false, false, Under.Default, DrawPath.Particles },
        // switches: no merging instances the plain part; no static batches draw a still part as if it moved
        { PartKind.Mesh, ShaderKind.Lit, false, false, true, false, true, Under.NoMerge, DrawPath.Instanced },
        { PartKind.Mesh, ShaderKind.Lit, false, false, true, true, true, Under.NoStaticBatch, DrawPath.Merged },
        { PartKind.Mesh, ShaderKind.Lit, false, false, true, true, true, Under.NoMerge, DrawPath.StaticBatch },
        // the reference: every opaque mesh alone through raylib's call, still or moving
        { PartKind.Mesh, ShaderKind.Lit, false, false, true, false, true, Under.Plain, DrawPath.Plain },
        { PartKind.Mesh, ShaderKind.Unlit, false, false, true, true, true, Under.Plain, DrawPath.Plain },
        { PartKind.Mesh, ShaderKind.Lit, false, true, false, false, true, Under.Plain, DrawPath.Plain },
        { PartKind.Mesh, ShaderKind.Lit, true, false, true, true, true, Under.Plain, DrawPath.SeeThrough },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Each_part_takes_one_path(PartKind kind, ShaderKind shader, bool seeThrough, bool textured, bool colourOnly, bool inStaticBatch, bool mergeable, Under under, DrawPath expected)
        => Assert.Equal(expected, DrawPaths.Choose(new PartTraits(kind, shader, seeThrough, textured, colourOnly, inStaticBatch, mergeable), Options(under)));

    // shader, double-sided, small on screen, under, path: of a plain moving part that could merge
    public static TheoryData<ShaderKind, bool, bool, Under, DrawPath> SmallParts() => new()
    {
        { ShaderKind.Lit, false, true, Under.Default, DrawPath.VertexLit },
        { ShaderKind.Lit, false, false, Under.Default, DrawPath.Merged },       // large: lit per pixel
        { ShaderKind.Lit, true, true, Under.Default, DrawPath.Merged },         // both faces: a vertex cannot tell which is seen
        { ShaderKind.Unlit, false, true, Under.Default, DrawPath.Merged },      // nothing to light
        { ShaderKind.Lit, false, true, Under.NoVertexLighting, DrawPath.Merged },
        { ShaderKind.Lit, false, true, Under.NoMerge, DrawPath.Instanced },
        { ShaderKind.Lit, false, true, Under.Plain, DrawPath.Plain },
    };

    // textured, small on screen, under, path: of a moving lit part whose only extra is a shine
    public static TheoryData<bool, bool, Under, DrawPath> ShinyParts() => new()
    {
        { false, false, Under.Default, DrawPath.Merged },
        { false, true, Under.Default, DrawPath.Merged },       // small, but a highlight needs every pixel lit
        { true, false, Under.Default, DrawPath.Single },       // a texture still draws alone
        { false, false, Under.NoMerge, DrawPath.Instanced },
        { false, false, Under.Plain, DrawPath.Plain },
    };

    [Theory]
    [MemberData(nameof(ShinyParts))]
    public void A_part_whose_only_extra_is_a_shine_merges_lit_per_pixel(bool textured, bool small, Under under, DrawPath expected)
        => Assert.Equal(expected, DrawPaths.Choose(new PartTraits(PartKind.Mesh, ShaderKind.Lit, false, textured, ColourOnly: false, false, true,
            SmallOnScreen: small, ShineOnly: !textured), Options(under)));

    [Theory]
    [MemberData(nameof(SmallParts))]
    public void Only_small_single_sided_lit_merged_parts_are_lit_per_vertex(ShaderKind shader, bool doubleSided, bool small, Under under, DrawPath expected)
        => Assert.Equal(expected, DrawPaths.Choose(new PartTraits(PartKind.Mesh, shader, false, false, true, false, true, doubleSided, small), Options(under)));

    [Fact]
    public void The_reference_turns_every_shortcut_off_whatever_the_other_switches_say()
    {
        var o = RenderOptions.Reference with { Merge = true, StaticBatches = true, LayerCache = true, VertexLighting = true };
        Assert.False(o.UsesMerge);
        Assert.False(o.UsesStaticBatches);
        Assert.False(o.UsesLayerCache);
        Assert.False(o.UsesVertexLighting);
        Assert.False(o.UsesHiddenClearSkip);
        var normal = new RenderOptions();
        Assert.True(normal.UsesMerge && normal.UsesStaticBatches && normal.UsesLayerCache && normal.UsesVertexLighting && normal.UsesHiddenClearSkip);
    }

    // material, colour only, shine only
    public static TheoryData<string, bool, bool> Materials() => new()
    {
        { "lit", true, false },
        { "lit metallic", false, true },
        { "lit metallic 0", true, false },
        { "lit sweep", false, false },
        { "lit sweep done", true, false },
        { "lit metallic sweep", false, false },
        { "unlit metallic", true, false }, // only lit surfaces shine
        { "lit textured", false, false },
        { "lit metallic textured", false, false },
        { "unlit textured", false, false },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_surface_is_colour_only_without_texture_shine_or_sweep_on_screen_and_shine_only_with_just_a_shine(string words, bool colourOnly, bool shineOnly)
    {
        var m = new Material(words.StartsWith("lit") ? ShaderKind.Lit : ShaderKind.Unlit);
        if (words.Contains("metallic")) m.SetFloat("_Metallic", words.Contains("metallic 0") ? 0f : 0.6f);
        if (words.Contains("sweep")) { m.SetFloat("_Progress", words.EndsWith("done") ? 2f : 0f); m.SetFloat("_ProgressSpan", 0.2f); }
        if (words.Contains("textured")) m.MainTexture = new Texture2D(2, 2);
        Assert.Equal(colourOnly, DrawPaths.ColourOnly(m));
        Assert.Equal(shineOnly, DrawPaths.ShineOnly(m));
    }
}
