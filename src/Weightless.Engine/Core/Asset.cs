namespace Weightless.Engine;

/// <summary>
/// Shared content (meshes, materials, sprites, clips, textures). Copying a template shares
/// assets instead of copying them.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    public override string ToString() => $"{Name} ({GetType().Name})";
}
