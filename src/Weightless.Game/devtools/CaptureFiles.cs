using Weightless.Engine;

namespace Weightless.Game.DevTools;

/// <summary>Writing the capture tools' pictures: whole files or none, and one clear warning when the disk says no.</summary>
internal static class CaptureFiles
{
    /// <summary>Creates <paramref name="folder"/>; false, with a warning, when it cannot be made.</summary>
    public static bool TryCreateFolder(DebugLog log, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            log.Warning($"Cannot create the picture folder \"{folder}\": {ex.Message}; no picture taken");
            return false;
        }
    }

    /// <summary>Saves <paramref name="picture"/> as a PNG; false, with a warning, when the file cannot be written.</summary>
    public static bool TrySave(DebugLog log, Texture2D picture, string path)
    {
        try
        {
            picture.SaveAsPng(path);
            return true;
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            log.Warning($"Cannot write the picture \"{path}\": {ex.Message}");
            return false;
        }
    }
}
