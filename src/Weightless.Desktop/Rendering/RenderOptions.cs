namespace Weightless.Desktop.Rendering;

/// <summary>
/// How the renderer may draw: which of its shortcuts are on, and what it works round in the
/// driver. Every shortcut gives the picture of the plain path (each part alone through raylib's
/// own mesh call, see <see cref="Reference"/>), exactly or to within rounding; turning them off
/// one by one is how a difference or a cost is traced to one of them.
/// </summary>
public sealed record RenderOptions
{
    /// <summary>Every mesh alone through raylib's own mesh call; the other shortcuts do not apply.</summary>
    public bool Plain { get; init; }

    /// <summary>Parts that have held still are baked into a few world-space meshes (static batches).</summary>
    public bool StaticBatches { get; init; } = true;

    /// <summary>A camera's static layer (clear, sky, static batches) is copied back from a kept picture while nothing in it changes.</summary>
    public bool LayerCache { get; init; } = true;

    /// <summary>One-colour opaque moving parts are placed on the CPU and drawn in a few merged draws a frame.</summary>
    public bool Merge { get; init; } = true;

    /// <summary>
    /// How far, in pixels, a round mesh's facets may stray from its true outline in a view whose
    /// longer side is <paramref name="viewPixels"/>: one pixel, one and a half on a phone-sized view
    /// (from <see cref="PhoneSizedPixels"/>), where pixels are smaller to the eye and the triangles
    /// cost the same as anywhere. Two pixels changed too much of the astronaut's shading.
    /// </summary>
    public float FacetTolerance(float viewPixels) => viewPixels >= PhoneSizedPixels ? 1.5f : 1f;

    /// <summary>The longer side from which a view counts as phone-sized.</summary>
    public const float PhoneSizedPixels = 1600f;

    /// <summary>Merged lit parts small on screen (see <see cref="VertexLitPixels"/>) are lit once per vertex instead of once per pixel.</summary>
    public bool VertexLighting { get; init; } = true;

    /// <summary>
    /// The largest radius on screen of a part lit per vertex, in pixels at one pixel of facet
    /// tolerance (half as many again where the tolerance is one and a half, see <see cref="FacetTolerance"/>):
    /// small enough that the light blended across its triangles reads the same.
    /// </summary>
    public const float VertexLitPixels = 12f;

    /// <summary>What the driver needs worked round.</summary>
    public DriverQuirks Quirks { get; init; } = DriverQuirks.Mesa;

    /// <summary>The reference: every part alone, no static batch, layer cache, merging, instancing, vertex lighting, skipped clear, late sky or culling.</summary>
    public static RenderOptions Reference { get; } = new() { Plain = true };

    /// <summary>Static batches are built (never under <see cref="Plain"/>).</summary>
    public bool UsesStaticBatches => StaticBatches && !Plain;

    /// <summary>The layer cache is used (never under <see cref="Plain"/>).</summary>
    public bool UsesLayerCache => LayerCache && !Plain;

    /// <summary>Moving parts may be merged (never under <see cref="Plain"/>).</summary>
    public bool UsesMerge => Merge && !Plain;

    /// <summary>
    /// A window camera's clear and sky are left out when a later camera repaints the whole window
    /// (the backdrop camera under a full-window level camera); never under <see cref="Plain"/>.
    /// </summary>
    public bool UsesHiddenClearSkip => !Plain;

    /// <summary>
    /// The sky waits for the camera's moving opaque parts as well as its still ones, so its per-pixel
    /// lookup skips what they cover, whenever this frame keeps no copy of the static layer (which must
    /// hold the sky); never under <see cref="Plain"/>.
    /// </summary>
    public bool UsesLateSky => !Plain;

    /// <summary>Moving opaque and see-through meshes wholly outside the view are left out (never under <see cref="Plain"/>).</summary>
    public bool UsesViewCulling => !Plain;

    /// <summary>Small merged parts may be lit per vertex (never under <see cref="Plain"/>).</summary>
    public bool UsesVertexLighting => VertexLighting && !Plain;
}

/// <summary>Driver behaviour the renderer works round.</summary>
/// <param name="NameProgramBeforeEachDraw">
/// Mesa 22.3 (llvmpipe) drew the second and later draws of a run with the first draw's uniforms
/// while the program stayed bound; naming the program again before each draw mends it.
/// </param>
/// <param name="DrawsPerFlush">
/// Software OpenGL sets a frame's work up on our thread and rasterises it on its own threads only
/// once commands are flushed: flushing every few draws lets the two overlap.
/// </param>
public sealed record DriverQuirks(bool NameProgramBeforeEachDraw, int DrawsPerFlush)
{
    public static DriverQuirks Mesa { get; } = new(NameProgramBeforeEachDraw: true, DrawsPerFlush: 20);
}
