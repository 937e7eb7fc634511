namespace Weightless.Engine;

/// <summary>
/// A component on a camera's object that post-processes the camera's image. After the camera has
/// drawn, the renderer asks each enabled effect for its material and draws the image through it;
/// the material's shader also reads the camera's depth texture.
/// </summary>
public interface IImageEffect
{
    /// <summary>Set the material's properties for this frame and return it, or null to skip the effect.</summary>
    Material? OnRenderImage(Camera camera);
}

/// <summary>
/// The image-effect shaders the renderer has built in, chosen by <see cref="Material.EffectName"/>.
/// Each reads the camera's image, its depth, the material's colour and its named floats.
/// </summary>
public static class ImageEffects
{
    /// <summary>Draws the image unchanged.</summary>
    public const string Copy = "Copy";

    /// <summary>
    /// A glowing wave at the world distance "_ScanDistance" from the camera, "_ScanWidth" wide
    /// (default 1), in the material's colour, with a fading trail behind it.
    /// </summary>
    public const string ScanWave = "ScanWave";

    /// <summary>A material for <see cref="ScanWave"/>.</summary>
    public static Material CreateScanWave(Color color, float width = 1f)
    {
        var m = new Material(color, ShaderKind.Unlit) { EffectName = ScanWave, Name = "ScanWave" };
        m.SetFloat("_ScanDistance", 0f);
        m.SetFloat("_ScanWidth", width);
        return m;
    }
}
