namespace Weightless.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The debug log: info, warning and error lines to the console, an optional file and an
/// in-memory capture that tests read. Exceptions caught in callbacks are logged as errors and counted.
/// </summary>
/// <remarks>
/// The capture keeps the last <see cref="CaptureLimit"/> lines, so a game left running for hours
/// holds a bounded tail, not every line it ever wrote; a test that reads further back raises it.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    /// <summary>Lines the capture keeps unless told otherwise: at about 160 bytes a line, some 160 KB.</summary>
    public const int DefaultCaptureLimit = 1_000;

    readonly TailBuffer<LogEntry> _captured = new(DefaultCaptureLimit);
    StreamWriter? _file;
    Func<int>? _frame;

    /// <summary>Write lines to standard output / standard error.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Keep lines in <see cref="Entries"/> (the last <see cref="CaptureLimit"/> of them).</summary>
    public bool Capture { get; set; } = true;

    /// <summary>The most lines <see cref="Entries"/> keeps; the oldest go first. <see cref="int.MaxValue"/> keeps every one.</summary>
    public int CaptureLimit
    {
        get => _captured.Capacity;
        set => _captured.Capacity = value;
    }

    /// <summary>Lines written so far, kept in the capture or not.</summary>
    public long LineCount { get; private set; }

    /// <summary>Exceptions caught from components, routines, timers and tweens so far.</summary>
    public int ExceptionCount { get; private set; }

    public IReadOnlyList<LogEntry> Entries => _captured;

    /// <summary>Why writing to the log file stopped (the first failed write), or null while every line has reached it.</summary>
    public string? FileFailure { get; private set; }

    /// <summary>Raised for every line, after it is written.</summary>
    public event Action<LogEntry>? LineWritten;

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    /// <summary>Also writes every line to <paramref name="path"/> (created or truncated).</summary>
    public void OpenFile(string path)
    {
        CloseFile();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught from <paramref name="context"/> during <paramref name="phase"/>.</summary>
    public void Exception(Exception ex, object? context, string phase)
    {
        ExceptionCount++;
        string where = context switch
        {
            Component c => $"{c.Name}/{c.GetType().Name}",
            SceneObject o => o.Name,
            null => "-",
            _ => context.ToString() ?? "-",
        };
        Write(LogLevel.Error, $"Exception in {phase} of {where}: {ex}");
    }

    /// <summary>Whether a captured line contains <paramref name="text"/>.</summary>
    public bool Contains(string text) => CountOf(text) > 0;

    /// <summary>How many captured lines contain <paramref name="text"/>.</summary>
    public int CountOf(string text)
    {
        int n = 0;
        for (int i = 0; i < _captured.Count; i++)
            if (_captured[i].Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void ClearCapture() => _captured.Clear();

    void Write(LogLevel level, string message)
    {
        LineCount++;
        var entry = new LogEntry(level, message, _frame?.Invoke() ?? 0);
        if (Capture) _captured.Add(entry);
        if (ToConsole)
        {
            try
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(message);
                else Console.Error.WriteLine($"{level}: {message}");
            }
            catch (IOException)
            {
                ToConsole = false; // a console that cannot be written (a full or closed stream) is left alone
            }
        }
        if (_file is not null)
        {
            try
            {
                _file.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
            }
            catch (Exception ex) when (FileErrors.IsExpected(ex))
            {
                // A full disk must not take the game down; the host reports the loss at the end.
                FileFailure ??= ex.Message;
                CloseFile();
            }
        }
        LineWritten?.Invoke(entry);
    }

    public void Dispose() => CloseFile();

    void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            FileFailure ??= ex.Message;
        }
    }
}
