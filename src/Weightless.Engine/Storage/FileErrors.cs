namespace Weightless.Engine;

/// <summary>The failures that opening, reading or writing a file the game is pointed at can meet.</summary>
public static class FileErrors
{
    /// <summary>
    /// True for what a bad path, a missing folder, a forbidden or busy file raises: the caller reports
    /// it and goes on. Anything else is a fault in the program and keeps propagating.
    /// </summary>
    public static bool IsExpected(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
