using Weightless.Engine;

namespace Weightless.Game.DevTools;

/// <summary>
/// Developer screenshots and pause: a middle click saves the window's picture into
/// "<c>product</c>_Screenshot/<c>W</c>x<c>H</c>/" under the data folder, under a fresh name each
/// time; Space stops game time and A starts it again.
/// </summary>
public sealed class Jietu : Behaviour
{
    protected override void Update()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(2)) TakeScreenshot();
        if (input.GetKeyDown(Key.Space)) World.Clock.TimeScale = 0f;
        if (input.GetKeyDown(Key.A)) World.Clock.TimeScale = 1f;
    }

    /// <summary>The folder screenshots of the current screen size go to.</summary>
    public string ScreenshotFolder => FolderFor(World.Platform);

    /// <summary>"<c>product</c>_Screenshot/<c>W</c>x<c>H</c>" inside the data folder (a folder named "Assets" at its end stands for its parent).</summary>
    public static string FolderFor(PlatformInfo platform)
    {
        string root = platform.DataPath.Replace("/Assets", "/");
        return Path.Combine(root, platform.ProductName + "_Screenshot", SizeText(platform));
    }

    static string SizeText(PlatformInfo platform) => $"{platform.ScreenWidth}x{platform.ScreenHeight}";

    void TakeScreenshot()
    {
        var platform = World.Platform;
        string folder = FolderFor(platform);
        if (!CaptureFiles.TryCreateFolder(World.Log, folder)) return;
        string name = $"{SizeText(platform)}_{Guid.NewGuid()}.png";
        if (ScreenCapture.CaptureScreenshot(Path.Combine(folder, name)))
            World.Log.Info("***Screenshot" + name + "***");
    }
}
