using System.Diagnostics;

namespace Weightless.Desktop.Tests.Support;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private Xvfb started here when none is set
/// and Xvfb is installed. When neither exists, <see cref="Available"/> is false and window tests
/// are reported as skipped, with the reason (<see cref="RequireWindow"/>, <see cref="RequireXdotool"/>).
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no DISPLAY and no Xvfb on PATH (apt-get install xvfb): window tests skipped";
            return;
        }
        for (int n = 90 + Environment.ProcessId % 50; n < 200 && _xvfb is null; n++)
        {
            if (DisplayTaken(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ready once its socket exists.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            _xvfb = p;
            Display = $":{n}";
        }
        if (Display is null) SkipReason = "Xvfb is installed but would not start: window tests skipped";
    }

    public string? Display { get; }
    public string? SkipReason { get; }
    public bool Available => Display is not null;

    /// <summary>Skips the calling test (a [SkippableFact] or [SkippableTheory]) when no window can be opened.</summary>
    public void RequireWindow() => Skip.IfNot(Available, SkipReason);

    /// <summary>Skips the calling test when it cannot open a window or cannot drive one with xdotool.</summary>
    public void RequireXdotool()
    {
        RequireWindow();
        Skip.If(XdoTool.Run(Display!, "version") is null, "xdotool is not installed (apt-get install xdotool): window input tests skipped");
    }

    // A lock file names the server's process; one left by a server that was killed does not hold
    // the display (Xvfb clears such a lock itself), or a busy machine would soon run out of numbers.
    static bool DisplayTaken(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
