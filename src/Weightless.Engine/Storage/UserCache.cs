namespace Weightless.Engine;

/// <summary>
/// The game's folder in the user's cache: things kept only to start faster, which may be deleted at
/// any time. $XDG_CACHE_HOME/weightless (absolute only), else ~/.cache/weightless; the local app
/// data folder's "Weightless" on Windows and macOS.
/// </summary>
public static class UserCache
{
    /// <summary>The cache's <paramref name="unixName"/> subfolder (<paramref name="windowsName"/> on Windows and macOS), or null where there is no cache folder.</summary>
    public static string? Folder(string unixName, string windowsName)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Weightless", windowsName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "weightless", unixName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "weightless", unixName);
    }
}
