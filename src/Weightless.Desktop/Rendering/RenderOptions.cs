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

    /// <summary>Plain opaque moving parts are placed on the CPU and drawn a few merged draws a frame.</summary>
    public bool Merge { get; init; } = true;

    /// <summary>What the driver needs worked round.</summary>
    public DriverQuirks Quirks { get; init; } = DriverQuirks.Mesa;

    /// <summary>The reference: every part alone, no static batch, no layer cache, no merging, no instancing.</summary>
    public static RenderOptions Reference { get; } = new() { Plain = true };

    /// <summary>Static batches are built (never under <see cref="Plain"/>).</summary>
    public bool UsesStaticBatches => StaticBatches && !Plain;

    /// <summary>The layer cache is used (never under <see cref="Plain"/>).</summary>
    public bool UsesLayerCache => LayerCache && !Plain;

    /// <summary>Moving parts may be merged (never under <see cref="Plain"/>).</summary>
    public bool UsesMerge => Merge && !Plain;

    /// <summary>Copies of one mesh and material share an instanced draw (always, but under <see cref="Plain"/>).</summary>
    public bool UsesInstancing => !Plain;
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
