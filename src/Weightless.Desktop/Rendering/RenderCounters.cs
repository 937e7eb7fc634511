namespace Weightless.Desktop.Rendering;

/// <summary>What the renderer submitted in one frame: figures that do not depend on the machine's load.</summary>
public struct RenderCounters
{
    /// <summary>Meshes, sprites and particle systems handed to the driver.</summary>
    public int DrawCalls;

    /// <summary>Triangles handed to the driver (a sprite or a particle is two).</summary>
    public int Triangles;

    /// <summary>Cameras whose static layer was copied back from a kept picture instead of drawn.</summary>
    public int LayersReused;
}
