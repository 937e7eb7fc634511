using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Weightless.Desktop.Tests.Support;

/// <summary>The outcome of one run of the desktop executable.</summary>
public sealed record AppRun(int ExitCode, string Output, string Error, string WorkingDirectory)
{
    public string PathOf(string file) => Path.Combine(WorkingDirectory, file);

    public JsonNode ReadState(string file = "state.json") => JsonNode.Parse(File.ReadAllText(PathOf(file)))!;

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>
/// Runs Weightless.Desktop as a child process (as players and CI do) in a fresh working folder,
/// with its own preferences file, on the given display.
/// </summary>
public static class DesktopApp
{
    static readonly string s_dll = Path.Combine(AppContext.BaseDirectory, "Weightless.Desktop.dll");

    public static AppRun Run(string? display, params string[] args) => RunIn(null, display, args);

    /// <summary>
    /// A run with every method compiled fully optimised from the start. Allocation counts then show
    /// the game's own: tiered compilation may otherwise allocate a few bytes on the game's thread
    /// whenever it gets round to recompiling a hot method, later on a busy machine.
    /// </summary>
    public static AppRun RunFullyCompiled(string? display, params string[] args)
        => Start(null, display, args, ("DOTNET_TieredCompilation", "0")).Finish();

    /// <summary>Runs in <paramref name="workingDirectory"/> (a fresh temporary folder when null).</summary>
    public static AppRun RunIn(string? workingDirectory, string? display, params string[] args)
        => Start(workingDirectory, display, args).Finish();

    /// <summary>A run that goes on while the test acts on its window; <see cref="Running.Finish"/> waits for its end.</summary>
    public sealed class Running(Process process, string directory, string[] args)
    {
        readonly Task<string> _stdout = process.StandardOutput.ReadToEndAsync();
        readonly Task<string> _stderr = process.StandardError.ReadToEndAsync();

        public AppRun Finish(int timeoutSeconds = 120)
        {
            using (process)
            {
                if (!process.WaitForExit(timeoutSeconds * 1000))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException($"Weightless.Desktop {string.Join(' ', args)} did not end in {timeoutSeconds} s");
                }
                return new AppRun(process.ExitCode, _stdout.Result, _stderr.Result, directory);
            }
        }
    }

    public static Running Start(string? workingDirectory, string? display, params string[] args)
        => Start(workingDirectory, display, args, []);

    internal static Running Start(string? workingDirectory, string? display, string[] args, params (string Name, string Value)[] environment)
        => Start(workingDirectory, display, args, environment, shellSetup: null);

    /// <summary>
    /// A run that bash starts after the commands in <paramref name="shellSetup"/>: a file-size limit
    /// (<c>ulimit -f 1</c>), standard output sent elsewhere (<c>exec &gt;/dev/full</c>).
    /// </summary>
    public static AppRun RunUnderShell(string workingDirectory, string shellSetup, string[] args, params (string Name, string Value)[] environment)
        => Start(workingDirectory, null, args, environment, shellSetup).Finish();

    static Running Start(string? workingDirectory, string? display, string[] args, (string Name, string Value)[] environment, string? shellSetup)
    {
        var dir = workingDirectory ?? Directory.CreateTempSubdirectory("weightless-desktop-test-").FullName;
        var psi = new ProcessStartInfo(shellSetup is null ? "dotnet" : "bash")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (shellSetup is not null)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(shellSetup + "\nexec dotnet \"$@\"");
            psi.ArgumentList.Add("bash");
        }
        psi.ArgumentList.Add(s_dll);
        bool hasPrefs = args.Contains("--prefs");
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!hasPrefs)
        {
            psi.ArgumentList.Add("--prefs");
            psi.ArgumentList.Add(Path.Combine(dir, "prefs.json"));
        }
        if (!args.Contains("--data-dir") && !environment.Any(e => e.Name == "XDG_DATA_HOME"))
        {
            // Pictures stay in the run's folder rather than the user's data folder.
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(Path.Combine(dir, "data"));
        }
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) psi.Environment[name] = value;

        return new Running(Process.Start(psi)!, dir, args);
    }
}
