namespace Weightless.Engine;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file beside it, which then takes
/// the file's name in one step. A reader (or a crash) never sees half a picture.
/// </summary>
public static class AtomicFile
{
    /// <summary>Creates the folder if needed and writes <paramref name="bytes"/> to <paramref name="path"/>, replacing an earlier file.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Directory.Exists(full)) throw new IOException($"\"{full}\" is a folder");
        string temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
