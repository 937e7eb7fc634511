namespace Weightless.Engine;

/// <summary>
/// What the engine asks of the shell that draws (the desktop renderer). A headless world has none;
/// then the requests below log a warning and give nothing back.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws <paramref name="camera"/> now into its <see cref="Camera.TargetTexture"/> (or, without one, into a screen-sized image that is thrown away).</summary>
    void RenderCamera(Camera camera);

    /// <summary>The pixels of <paramref name="rect"/> (pixels, bottom-left origin) of what was last drawn into <paramref name="texture"/>.</summary>
    Texture2D ReadPixels(RenderTexture texture, Rect rect);

    /// <summary>Writes the window's image to a PNG file after the current frame has been drawn.</summary>
    void CaptureScreenshot(string path);
}

/// <summary>The world's link to the renderer, and the capture requests game code makes.</summary>
public sealed class Graphics(World world) : IWorldSystem
{
    /// <summary>Set by the shell that draws; null in headless runs.</summary>
    public IRenderBackend? Backend { get; set; }

    public static Graphics Current => World.Current.GetSystem<Graphics>();

    /// <summary>Renders the camera now (see <see cref="IRenderBackend.RenderCamera"/>); false without a renderer.</summary>
    public bool Render(Camera camera)
    {
        if (Backend is null)
        {
            world.Log.Warning($"No renderer: camera {camera.Name} was not drawn");
            return false;
        }
        Backend.RenderCamera(camera);
        return true;
    }

    /// <summary>Pixels of a render texture, or null without a renderer.</summary>
    public Texture2D? ReadPixels(RenderTexture texture, Rect rect)
    {
        if (Backend is null)
        {
            world.Log.Warning("No renderer: nothing to read back");
            return null;
        }
        return Backend.ReadPixels(texture, rect);
    }

    /// <summary>Queues a screenshot; false (with a warning) when nothing is drawn.</summary>
    public bool CaptureScreenshot(string path)
    {
        if (Backend is null)
        {
            world.Log.Warning($"No renderer: screenshot {path} not taken");
            return false;
        }
        Backend.CaptureScreenshot(path);
        return true;
    }
}

/// <summary>Static shortcut for the game's screenshot tools.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the window's image to <paramref name="path"/> (PNG) once this frame is drawn.</summary>
    public static bool CaptureScreenshot(string path) => Graphics.Current.CaptureScreenshot(path);
}
