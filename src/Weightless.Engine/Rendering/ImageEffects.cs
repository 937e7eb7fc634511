namespace Weightless.Engine;

/// <summary>
/// A component on a camera's object that post-processes the camera's image. After the camera has
/// drawn, the renderer asks each enabled effect for its material and draws the image through it.
/// The material's shader can read the camera's depth (and normals) textures when the camera asks
/// for them through <see cref="Camera.DepthTextureMode"/>.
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
    /// A ring of light at the world distance "_ScanDistance" from the camera, "_ScanWidth" deep
    /// (default 1), in the material's colour, with a fading trail behind it. Reads depth.
    /// </summary>
    public const string ScanWave = "ScanWave";

    /// <summary>Shows the camera's view-space normals where it has surfaces (a developer view; reads depth and normals).</summary>
    public const string NormalsView = "NormalsView";

    /// <summary>A material for <see cref="ScanWave"/>.</summary>
    public static Material CreateScanWave(Color color, float width = 1f)
    {
        var m = new Material(color, ShaderKind.Unlit) { EffectName = ScanWave, Name = "ScanWave" };
        m.SetFloat("_ScanDistance", 0f);
        m.SetFloat("_ScanWidth", width);
        return m;
    }
}
