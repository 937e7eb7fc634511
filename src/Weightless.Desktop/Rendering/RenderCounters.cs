namespace Weightless.Desktop.Rendering;

/// <summary>What the renderer submitted in one frame: figures that do not depend on the machine's load.</summary>
public struct RenderCounters
{
    /// <summary>Draws handed to the driver: meshes (an instanced group is one), sprites and particle systems.</summary>
    public int DrawCalls;

    /// <summary>What those draws drew: each mesh copy of an instanced group counts, as do sprites and particle systems.</summary>
    public int Parts;

    /// <summary>Triangles handed to the driver (a sprite or a particle is two).</summary>
    public int Triangles;

    /// <summary>Cameras whose static layer was copied back from a kept picture instead of drawn.</summary>
    public int LayersReused;
}
