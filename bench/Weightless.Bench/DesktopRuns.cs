using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Weightless.Bench;

/// <summary>
/// Runs the desktop executable as players run it, built once in Release into a folder of its own
/// (run by the JIT through dotnet, or published native for this platform), on a display (DISPLAY
/// when set, else a private Xvfb with Mesa's software OpenGL), each run in a fresh folder with
/// fresh preferences, and reads back the timing block of its state report.
/// </summary>
internal sealed class DesktopRuns : IDisposable
{
    readonly XDisplay _display;
    readonly bool _ownsDisplay;
    readonly string _program;
    readonly string[] _programArgs;

    DesktopRuns(string program, string[] programArgs, XDisplay display, bool ownsDisplay)
    {
        _program = program;
        _programArgs = programArgs;
        _display = display;
        _ownsDisplay = ownsDisplay;
    }

    public string DisplayDescription => _display.Description;

    /// <summary>Builds the executable and opens a display; null with the reason when either is impossible.</summary>
    public static DesktopRuns? Open(out string? error)
    {
        var dll = BuildDesktop(out error);
        if (dll is null) return null;
        var display = XDisplay.Open(out error);
        return display is null ? null : new DesktopRuns("dotnet", [dll], display, ownsDisplay: true);
    }

    /// <summary>
    /// The same runs through the ahead-of-time compiled build for this machine's platform, published
    /// once (as the README's download command does), on the same display; null with the reason when
    /// this platform has no native build here.
    /// </summary>
    public DesktopRuns? Native(out string? error)
    {
        error = null;
        var root = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Environment.CurrentDirectory);
        if (root is null)
        {
            error = "Weightless.sln not found above the benchmark or the current folder";
            return null;
        }
        string rid = RuntimeInformation.RuntimeIdentifier;
        var output = Path.Combine(Path.GetTempPath(), $"weightless-bench-native-{Environment.ProcessId}");
        var (code, stdout, _, _) = Exec("dotnet", root, null, "publish", Path.Combine(root, "src", "Weightless.Desktop"), "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "q");
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? "Weightless.Desktop.exe" : "Weightless.Desktop");
        if (code != 0 || !File.Exists(exe))
        {
            error = stdout.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.Ordinal))?.Trim() ?? $"dotnet publish -r {rid} exited {code}";
            return null;
        }
        return new DesktopRuns(exe, [], _display, ownsDisplay: false);
    }

    /// <summary>One run with these arguments (plus a fixed frame time, seed, fresh preferences and a state report); its "timing" and "level".</summary>
    public (JsonNode Timing, string? Level) Run(params string[] args)
    {
        var (timing, level, _) = RunTimed(args);
        return (timing, level);
    }

    /// <summary>As <see cref="Run"/>, with the wall time from starting the process to its exit.</summary>
    public (JsonNode Timing, string? Level, double WallMs) RunTimed(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("weightless-bench-run-").FullName;
        try
        {
            var state = Path.Combine(dir, "state.json");
            string[] all = [.. _programArgs, .. args, "--fixed-dt", "0.0166667", "--seed", "1", "--mute", "--prefs", Path.Combine(dir, "prefs.json"), "--state-out", state];
            var (code, _, error, wallMs) = Exec(_program, dir, _display.Name, all);
            if (code != 0) throw new InvalidOperationException($"desktop run {string.Join(' ', args)} failed ({code}): {error}");
            var report = JsonNode.Parse(File.ReadAllText(state))!;
            return (report["timing"]!, (string?)report["level"], wallMs);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public static double Median(IEnumerable<double> values)
    {
        // Sorted 1, 2, 3 gives the middle value 2; sorted 1, 2, 3, 10 gives (2 + 3) / 2 = 2.5. An
        // empty sequence gives 0 rather than an exception.
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static string F(double value, string format = "0.000") => value.ToString(format, CultureInfo.InvariantCulture);

    static string? BuildDesktop(out string? error)
    {
        error = null;
        var root = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Environment.CurrentDirectory);
        if (root is null)
        {
            error = "Weightless.sln not found above the benchmark or the current folder";
            return null;
        }
        var output = Path.Combine(Path.GetTempPath(), $"weightless-bench-desktop-{Environment.ProcessId}");
        var (code, stdout, _, _) = Exec("dotnet", root, null, "build", Path.Combine(root, "src", "Weightless.Desktop"), "-c", "Release", "-o", output, "-nologo", "-v", "q");
        if (code != 0)
        {
            error = stdout.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.Ordinal))?.Trim() ?? $"dotnet build exited {code}";
            return null;
        }
        return Path.Combine(output, "Weightless.Desktop.dll");
    }

    static string? FindRepository(string start)
    {
        // GetDirectoryName returns null above the root, which ends the climb with null for "not
        // found".
        string? dir = start;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Weightless.sln"))) dir = Path.GetDirectoryName(dir);
        return dir;
    }

    static (int Code, string Out, string Err, double WallMs) Exec(string file, string workingDirectory, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "timed out", 0);
        }
        double wallMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (p.ExitCode, stdout.Result, stderr.Result, wallMs);
    }

    public void Dispose()
    {
        if (_ownsDisplay) _display.Dispose();
    }

    /// <summary>The display to draw on: DISPLAY when set, else a private Xvfb for the benchmark's length.</summary>
    sealed class XDisplay : IDisposable
    {
        /// <summary>
        /// Null when DISPLAY named an existing server, which Dispose must then leave running.
        /// </summary>
        Process? _xvfb;

        public string Name { get; private init; } = "";
        public string Description { get; private init; } = "";

        public static XDisplay? Open(out string? error)
        {
            error = null;
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new XDisplay { Name = existing, Description = $"display {existing}" };
            var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (xvfb is null)
            {
                error = "no DISPLAY and no Xvfb (apt-get install xvfb)";
                return null;
            }
            for (int n = 150 + Environment.ProcessId % 40; n < 250; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock")) continue;
                var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x2048x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                    return new XDisplay { _xvfb = p, Name = $":{n}", Description = "Xvfb with software OpenGL" };
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            error = "Xvfb would not start";
            return null;
        }

        public void Dispose()
        {
            if (_xvfb is null) return;
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
            _xvfb.Dispose();
        }
    }
}
