/*
 * Turns parsed options into one complete run and an exit code. Run checks the file paths first,
 * then resolves scene, script and preferences, fills a World from the options, opens the log and
 * recorders, and only then hands everything to HeadlessLoop or WindowShell. The loop fills the
 * shared FrameStats; afterwards the recorders are closed and the state file is written from the
 * world as the loop left it. Refused options end with code 2, outputs that cannot be written with
 * 1, and a non-zero code from the loop is passed on unchanged.
 */
using Weightless.Desktop.Audio;
using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Diagnostics;
using Weightless.Desktop.Scenes;
using Weightless.Desktop.Scripts;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game;
using Weightless.Game.Scenes;

namespace Weightless.Desktop.Host;

/// <summary>
/// Sets up one run from its options — preferences, log, seed, input, scene — and runs the frame
/// loop in a window or headless. Both loops call <see cref="World.Frame"/> the same way, so a
/// seeded run with a fixed frame time and an input script ends in the same state either way.
/// </summary>
internal static class GameHost
{
    public static int Run(RunOptions options)
    {
        var prefsPath = options.PrefsFile ?? Preferences.DefaultPath("Weightless");
        // Runs before any path is opened or written, the icon included. The preferences path has
        // to be settled first because the window settings path is derived from it.
        if (FilesOf(options, prefsPath).Check() is { } refusal) return Fail(refusal, 2);
        // An icon request ends here: no world is made, and the scene name is not even looked up.
        if (options.IconOut is { } iconOut) return WriteIcon(iconOut);
        if (!TryResolveScene(options.Scene, out string sceneName, out var build, out string? sceneError))
            return Fail(sceneError!, 2);

        InputScript? script = null;
        if (options.InputScriptPath is { } scriptPath)
        {
            var loaded = InputScriptFile.Load(scriptPath);
            if (loaded.Error is not null) return Fail(loaded.Error, 2);
            script = loaded.Script;
        }

        string? dataPath = null;
        if (options.DataDir is { } dataDir)
        {
            // A folder that does not exist yet passes; only an existing file is refused. The path
            // is made absolute so that it no longer depends on the current directory.
            if (File.Exists(dataDir)) return Fail($"--data-dir \"{dataDir}\" is a file, not a folder", 2);
            dataPath = Path.GetFullPath(dataDir);
        }

        Preferences prefs;
        try
        {
            prefs = new Preferences(prefsPath);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            return Fail($"cannot use preferences file \"{prefsPath}\": {ex.Message}", 2);
        }
        // Disposed on every return below, after the recorders, whose using blocks end earlier.
        using var world = new World(prefs, options.Seed);
        var settings = RunSettings.Of(world);
        settings.Autoplay = options.Autoplay;
        settings.StartMuted = options.Mute;
        world.Platform.ScreenWidth = options.Width;
        world.Platform.ScreenHeight = options.Height;
        world.Platform.Kind = options.Headless ? PlatformKind.Headless : PlatformKind.Desktop;
        // Null is passed on as it is; HeadlessLoop then steps by its own default of 1/60 s.
        world.Clock.FixedFrameTime = options.FixedDeltaTime;
        if (dataPath is not null) world.Platform.DataPath = dataPath;
        if (options.LogFile is { } logFile)
        {
            try
            {
                world.Log.OpenFile(logFile);
            }
            catch (Exception ex) when (FileErrors.IsExpected(ex))
            {
                return Fail($"cannot write log file \"{logFile}\": {ex.Message}", 1);
            }
        }
        // Stored before the loop loads the scene, so the scene's build already finds it. Without
        // the option the stored level stays.
        if (options.Level is int level) world.Prefs.SetInt(Data.CUR_LEVEL, level);

        InputRecorder? recorder = null;
        try
        {
            if (options.RecordPath is { } recordPath) recorder = new InputRecorder(world, recordPath);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            return Fail($"cannot write input recording \"{options.RecordPath}\": {ex.Message}", 1);
        }

        WavRecorder? audioRecording = null;
        try
        {
            if (options.AudioOut is { } audioOut) audioRecording = AudioRecording.Start(world, audioOut);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            // The using blocks that own the recorder have not been entered yet, so this early
            // return must close it by hand.
            recorder?.Dispose();
            return Fail($"cannot write audio recording \"{options.AudioOut}\": {ex.Message}", 1);
        }

        var stats = new FrameStats();
        int code;
        // A null recorder is fine in a using. The audio recording closes first, then the input
        // recorder, both before their errors are read below.
        using (recorder)
        using (audioRecording)
        {
            code = options.Headless
                ? HeadlessLoop.Run(world, options, script, build, recorder, stats)
                : WindowShell.Run(world, options, script, build, recorder, stats);
        }
        // A failed loop skips the state file and the checks on the recordings and log.
        if (code != 0) return code;

        // Every output is written that can be; any that could not makes the run a failed one.
        bool failed = false;
        // Reports without returning, so if both the state file and the audio recording fail, two
        // lines are printed and the exit code is still 1.
        void Failed(string message)
        {
            Fail(message, 1);
            failed = true;
        }
        if (options.StateOut is { } stateOut)
        {
            try
            {
                StateReport.Write(stateOut, world, sceneName, stats, options.Headless);
            }
            catch (Exception ex) when (FileErrors.IsExpected(ex))
            {
                Failed($"cannot write state file \"{stateOut}\": {ex.Message}");
            }
        }
        if (recorder?.Failure is { } recordFailure)
            Failed($"cannot write input recording \"{options.RecordPath}\": {recordFailure}");
        if (audioRecording?.Error is { } audioError)
            Failed($"cannot write audio recording \"{audioRecording.Path}\": {audioError}");
        world.Log.Dispose(); // the last lines reach the file, or say why not
        if (world.Log.FileFailure is { } logFailure)
            Failed($"cannot write log file \"{options.LogFile}\": {logFailure}");
        return failed ? 1 : 0;
    }

    /// <summary>Every file the run reads, keeps and writes; an output option is one <see cref="OutputRules.Output"/> line here.</summary>
    internal static OutputRules FilesOf(RunOptions options, string prefsPath)
    {
        // Keep the Kept entries ahead of the Input: Check compares a kept file only with entries
        // registered after it, so a script listed first would not be matched against the
        // preferences. Null paths add no entry.
        var files = new OutputRules()
            .Kept("the preferences file", prefsPath)
            .Kept("the window settings file", WindowSettings.PathBeside(prefsPath))
            .Input("the input script", options.InputScriptPath)
            .Output("--state-out", options.StateOut)
            .Output("--record", options.RecordPath)
            .Output("--log", options.LogFile, standardStreamAllowed: true)
            .Output("--audio-out", options.AudioOut)
            .Output("--icon-out", options.IconOut);
        foreach (var shot in options.Screenshots) files.Output("--screenshot", shot.Path);
        return files;
    }

    /// <summary>Adds the run's input sources: a script replaces the window's own input so replays are exact.</summary>
    internal static void AddInput(World world, InputScript? script, IInputSource? live, InputRecorder? recorder)
    {
        // With a script and a window, the live source is never added; headless without a script
        // has no player input.
        if (script is not null) world.Input.AddSource(new InputScriptPlayer(script, world));
        else if (live is not null) world.Input.AddSource(live);
        if (recorder is not null) world.Input.AddSource(recorder);
    }

    /// <summary>The named scene from the scene registry; the game itself when no name is given.</summary>
    internal static bool TryResolveScene(string? requested, out string name, out Action<World> build, out string? error)
    {
        error = null;
        name = requested ?? GameScenes.Main;
        // On false, only the error is meaningful; on true, it is null.
        if (SceneRegistry.TryGet(name, out build)) return true;
        var known = SceneRegistry.Names.Order(StringComparer.Ordinal);
        error = $"unknown scene \"{requested}\"; known scenes: {string.Join(", ", known)}";
        return false;
    }

    static int WriteIcon(string path)
    {
        try
        {
            GameIcon.Paint(GameIcon.FileSize).SaveAsPng(path);
            return 0;
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            return Fail($"cannot write icon file \"{path}\": {ex.Message}", 1);
        }
    }

    /// <summary>
    /// Returns the code it was given, so a caller can report and leave in one statement.
    /// </summary>
    internal static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"weightless: {message}");
        return code;
    }
}
