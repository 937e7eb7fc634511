namespace Weightless.Engine;

/// <summary>
/// Keeps a file the game found damaged for the player (or support) instead of losing it: it is
/// moved aside as "&lt;name&gt;.bad", or "&lt;name&gt;.bad-&lt;UTC time&gt;[-n]" when an older casualty
/// already holds that name (never overwritten).
/// </summary>
public static class DamagedFile
{
    /// <summary>Moves (or, where renaming fails, copies) <paramref name="path"/> aside; returns where it went.</summary>
    /// <exception cref="IOException">Neither worked; the file is where it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string SetAside(string path)
    {
        string aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
        }
        catch (IOException)
        {
            // Renaming can fail where copying works (e.g. a file locked for delete on Windows).
            File.Copy(path, aside);
        }
        return aside;
    }

    static string AsidePath(string path)
    {
        string aside = path + ".bad";
        if (!Path.Exists(aside) && !IsLink(aside))
            return aside;
        string stamped = $"{aside}-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        aside = stamped;
        for (int n = 2; Path.Exists(aside) || IsLink(aside); n++)
            aside = $"{stamped}-{n}";
        return aside;
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
