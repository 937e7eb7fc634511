using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Weightless.Desktop.Scripts;

namespace Weightless.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, help that was shown, or a one-line error.</summary>
internal readonly record struct ParseOutcome(RunOptions? Options, string? Error, bool HelpShown)
{
    public static ParseOutcome Fail(string error) => new(null, error, false);
}

/// <summary>Turns arguments into <see cref="RunOptions"/> with System.CommandLine; every mistake becomes one clear line.</summary>
internal static class RunOptionsParser
{
    public static ParseOutcome Parse(IReadOnlyList<string> args, TextWriter? helpOutput = null)
    {
        var prefs = new Option<string?>("--prefs") { Description = "Preferences file to load and save (JSON).", HelpName = "FILE" };
        var level = new Option<int?>("--level") { Description = "Start at this level: saved as CUR_LEVEL before start.", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run the same game without a window, on a virtual screen of --size." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Every frame lasts exactly this long (deterministic runs).", HelpName = "SECONDS" };
        var seed = new Option<int?>("--seed") { Description = "Seed of all randomness (deterministic runs).", HelpName = "N" };
        var script = new Option<string?>("--input-script") { Description = "Play this input script (see README).", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Write this run's input as an input script.", HelpName = "FILE" };
        var shots = new Option<string[]>("--screenshot") { Description = "Save a PNG once frame FRAME is drawn (repeatable).", HelpName = "FRAME:FILE", AllowMultipleArgumentsPerToken = false };
        var log = new Option<string?>("--log") { Description = "Write every debug log line to this file.", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        var size = new Option<string?>("--size") { Description = $"Window or virtual screen size (default {RunOptions.DefaultWidth}x{RunOptions.DefaultHeight}).", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The levels' built-in bots play." };
        var scene = new Option<string?>("--scene") { Description = "Open a showcase scene instead of the game.", HelpName = "NAME" };
        var stateOut = new Option<string?>("--state-out") { Description = "At the end, write the play state, the preferences and a hash of every transform (JSON).", HelpName = "FILE" };

        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the game's pictures (default: the user's data folder, ~/.local/share/Weightless on Linux).", HelpName = "DIR" };

        var maxFps = new Option<int?>("--max-fps") { Description = "Cap the frame rate here instead of the game's 60; 0 for no cap.", HelpName = "N" };

        var root = new RootCommand("Weightless: chores of weightless life aboard a space station.")
        {
            prefs, level, headless, frames, fixedDt, seed, script, record, shots, log, mute, size, fullscreen, autoplay, scene, stateOut, maxFps, dataDir,
        };

        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = helpOutput ?? Console.Out });
            return new ParseOutcome(null, null, true);
        }
        if (result.Errors.Count > 0) return ParseOutcome.Fail(result.Errors[0].Message);

        int? framesValue = result.GetValue(frames);
        if (framesValue is < 1) return ParseOutcome.Fail($"--frames must be at least 1 (got {framesValue}).");
        int? levelValue = result.GetValue(level);
        if (levelValue is < 0) return ParseOutcome.Fail($"--level must be 0 or more (got {levelValue}).");
        float? dt = result.GetValue(fixedDt);
        if (dt is { } d && (!float.IsFinite(d) || d <= 0f || d > 1f))
            return ParseOutcome.Fail($"--fixed-dt must be more than 0 and at most 1 second (got {d.ToString(CultureInfo.InvariantCulture)}).");

        int? maxFpsValue = result.GetValue(maxFps);
        if (maxFpsValue is < 0) return ParseOutcome.Fail($"--max-fps must be 0 or more (got {maxFpsValue}).");

        int width = RunOptions.DefaultWidth, height = RunOptions.DefaultHeight;
        if (result.GetValue(size) is { } sizeText && !TryParseSize(sizeText, out width, out height))
            return ParseOutcome.Fail($"--size must look like 450x800 (got \"{sizeText}\").");

        var screenshots = new List<ScreenshotRequest>();
        foreach (var s in result.GetValue(shots) ?? [])
        {
            if (!TryParseScreenshot(s, out var request)) return ParseOutcome.Fail($"--screenshot must look like 120:shot.png with a frame of 1 or more (got \"{s}\").");
            screenshots.Add(request);
        }

        bool isHeadless = result.GetValue(headless);
        if (isHeadless && framesValue is null) return ParseOutcome.Fail("--headless needs --frames N: a run without a window has no close button.");

        InputScript? inputScript = null;
        if (result.GetValue(script) is { } scriptPath)
        {
            string text;
            try
            {
                text = File.ReadAllText(scriptPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return ParseOutcome.Fail($"cannot read input script \"{scriptPath}\": {ex.Message}");
            }
            var parsed = InputScript.Parse(text);
            if (parsed.Error is not null) return ParseOutcome.Fail($"input script \"{scriptPath}\": {parsed.Error}");
            inputScript = parsed.Script;
        }

        if (result.GetValue(prefs) is { } prefsPath && Directory.Exists(prefsPath))
            return ParseOutcome.Fail($"--prefs \"{prefsPath}\" is a folder, not a file.");
        if (result.GetValue(dataDir) is { } dataPath)
        {
            if (string.IsNullOrWhiteSpace(dataPath)) return ParseOutcome.Fail("--data-dir needs a folder name.");
            if (File.Exists(dataPath)) return ParseOutcome.Fail($"--data-dir \"{dataPath}\" is a file, not a folder.");
        }

        return new ParseOutcome(new RunOptions
        {
            PrefsFile = result.GetValue(prefs),
            Level = levelValue,
            Headless = isHeadless,
            Frames = framesValue,
            FixedDeltaTime = dt,
            Seed = result.GetValue(seed),
            InputScript = inputScript,
            RecordPath = result.GetValue(record),
            Screenshots = screenshots,
            LogFile = result.GetValue(log),
            Mute = result.GetValue(mute),
            Width = width,
            Height = height,
            Fullscreen = result.GetValue(fullscreen),
            Autoplay = result.GetValue(autoplay),
            Scene = result.GetValue(scene),
            StateOut = result.GetValue(stateOut),
            MaxFps = maxFpsValue,
            DataDir = result.GetValue(dataDir),
        }, null, false);
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 16 and <= 16384 && height is >= 16 and <= 16384;
    }

    internal static bool TryParseScreenshot(string text, out ScreenshotRequest request)
    {
        request = default;
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        request = new ScreenshotRequest(frame, text[(colon + 1)..]);
        return true;
    }
}
