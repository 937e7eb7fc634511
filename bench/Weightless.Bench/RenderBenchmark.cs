using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Weightless.Bench;

/// <summary>
/// The drawn frame time of the desktop renderer: the demo scene against an empty window in the
/// same run, on the same display (a private Xvfb with Mesa's software OpenGL when no display is
/// set). The executable is built and run as players run it, uncapped, with a fixed frame time;
/// it reports its own frame, update and draw means (first frames left out) and its allocations.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    const int Frames = 600;

    public string Name => "render";

    public void Run(BenchReport report)
    {
        var dll = BuildDesktop(out string? buildError);
        if (dll is null)
        {
            report.Note("render: SKIPPED, the desktop executable did not build: " + buildError);
            return;
        }
        using var display = XDisplay.Open(out string? displayError);
        if (display is null)
        {
            report.Note("render: SKIPPED, " + displayError);
            return;
        }

        var empty = RunScene(dll, display.Name, "empty");
        var demo = RunScene(dll, display.Name, "demo");
        var table = report.Table("drawn frame (window, uncapped)", "scene", "frames", "frame ms", "draw ms", "update ms", "fps", "bytes/frame");
        foreach (var (name, t) in new[] { ("empty window", empty), ("demo scene", demo) })
            table.AddRow(name, t.Frames.ToString(CultureInfo.InvariantCulture), F(t.FrameMs), F(t.DrawMs), F(t.UpdateMs), (1000.0 / t.FrameMs).ToString("0", CultureInfo.InvariantCulture), t.BytesPerFrame.ToString("0.#", CultureInfo.InvariantCulture));
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"demo / empty frame time: {demo.FrameMs / empty.FrameMs:0.00}x ({demo.FrameMs:0.000} ms vs {empty.FrameMs:0.000} ms); 60 fps budget 16.7 ms -> {(demo.FrameMs < 16.7 ? "met" : "MISSED")}; {display.Description}"));
    }

    static string F(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    readonly record struct Timing(int Frames, double FrameMs, double DrawMs, double UpdateMs, double BytesPerFrame);

    static Timing RunScene(string dll, string display, string scene)
    {
        var dir = Directory.CreateTempSubdirectory("weightless-render-bench-").FullName;
        var state = Path.Combine(dir, "state.json");
        var (code, _, error) = Exec("dotnet", dir, display,
            dll, "--scene", scene, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--max-fps", "0",
            "--seed", "1", "--prefs", Path.Combine(dir, "prefs.json"), "--state-out", state);
        if (code != 0) throw new InvalidOperationException($"desktop run of \"{scene}\" failed ({code}): {error}");
        var timing = JsonNode.Parse(File.ReadAllText(state))!["timing"]!;
        return new Timing((int)timing["measuredFrames"]!, (double)timing["meanFrameMs"]!, (double)timing["meanDrawMs"]!, (double)timing["meanUpdateMs"]!, (double)timing["allocatedBytesPerFrame"]!);
    }

    /// <summary>Builds the desktop project in Release into a folder of its own and returns its dll.</summary>
    static string? BuildDesktop(out string? error)
    {
        error = null;
        var root = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Environment.CurrentDirectory);
        if (root is null)
        {
            error = "Weightless.sln not found above the benchmark or the current folder";
            return null;
        }
        var output = Path.Combine(Path.GetTempPath(), "weightless-render-bench-build");
        var (code, stdout, _) = Exec("dotnet", root, null, "build", Path.Combine(root, "src", "Weightless.Desktop"), "-c", "Release", "-o", output, "-nologo", "-v", "q");
        if (code != 0)
        {
            error = stdout.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.Ordinal))?.Trim() ?? $"dotnet build exited {code}";
            return null;
        }
        return Path.Combine(output, "Weightless.Desktop.dll");
    }

    static string? FindRepository(string start)
    {
        string? dir = start;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Weightless.sln"))) dir = Path.GetDirectoryName(dir);
        return dir;
    }

    static (int Code, string Out, string Err) Exec(string file, string workingDirectory, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "timed out");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The display to draw on: DISPLAY when set, else a private Xvfb for the benchmark's length.</summary>
    sealed class XDisplay : IDisposable
    {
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
                var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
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
