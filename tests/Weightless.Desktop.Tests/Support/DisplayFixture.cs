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
        // Xvfb picks a free display itself and names it on stdout once it accepts clients; it also
        // takes over the lock files that killed servers left behind.
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n))
        {
            _xvfb = p;
            Display = $":{n}";
            return;
        }
        Stop(p);
        SkipReason = "Xvfb is installed but would not start: window tests skipped";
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
        if (_xvfb is not null) Stop(_xvfb);
    }

    // A polite stop first: a server that gets SIGTERM removes its lock file and socket, one that is
    // killed leaves them behind for every later run to step around.
    static void Stop(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited && (!OperatingSystem.IsLinux() || SendSignal(xvfb.Id, SigTerm) != 0 || !xvfb.WaitForExit(5000)))
                xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
    }

    const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
