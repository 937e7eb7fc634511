/*
 * Turns the argument list into one checked RunOptions record, a single error line, or printed help
 * or version text. Parse declares the options, hands them to a root command and lets
 * System.CommandLine run the value parsers and validators, which report problems by adding errors
 * to the result instead of throwing. It then settles the outcome in a fixed order: help or version
 * first, then the first error, and values last. The options are locals of Parse, so no state
 * passes from one call to the next. The two TryParse helpers hold the text rules for sizes and
 * screenshots and know nothing of the library.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Weightless.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, help or the version that was printed, or a one-line error.</summary>
internal readonly record struct ParseOutcome(RunOptions? Options, string? Error, bool InfoShown)
{
    /// <summary>
    /// Leaves Options null, so a caller must look at Error or InfoShown before using them. Parse
    /// sets just one of the three in each outcome it returns.
    /// </summary>
    public static ParseOutcome Fail(string error) => new(null, error, false);
}

/// <summary>
/// Turns arguments into <see cref="RunOptions"/> with System.CommandLine: each option's parser
/// and validators check its value, so every mistake becomes one clear line. Numbers are read in
/// the invariant culture with no group separators ("0,5" is an error, not 5). Nothing here
/// touches the disk; the host opens the named files after parsing.
/// </summary>
internal static class RunOptionsParser
{
    /// <summary>
    /// The option objects serve as keys: values are read back through the same instances that were
    /// added to the root command. With a null helpOutput, help and version text goes to the
    /// console.
    /// </summary>
    public static ParseOutcome Parse(IReadOnlyList<string> args, TextWriter? helpOutput = null)
    {
        var prefs = PathOption("--prefs", "Preferences file to load and save (JSON).");
        var level = IntOption("--level", "Start at this level: saved as CUR_LEVEL before start.", 0, RunOptions.MaxLevel);
        var headless = new Option<bool>("--headless") { Description = "Run the same game without a window, on a virtual screen of --size." };
        var frames = IntOption("--frames", "Quit after N frames.", 1, int.MaxValue);
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Every frame lasts exactly this long (deterministic runs).",
            HelpName = "SECONDS",
            CustomParser = ParseFrameTime,
        };
        var seed = IntOption("--seed", "Seed of all randomness (deterministic runs).", int.MinValue, int.MaxValue);
        var script = PathOption("--input-script", "Play this input script, a plain file (see README).");
        var record = PathOption("--record", "Write this run's input as an input script.");
        // Repeating the option gathers all its values into one result, which ParseScreenshots
        // reads as a list. Each --screenshot takes one value, so in "--screenshot 1:a.png 2:b.png"
        // the second text is not taken as another shot.
        var shots = new Option<ScreenshotRequest[]>("--screenshot")
        {
            Description = "Save a PNG once frame FRAME is drawn (repeatable).",
            HelpName = "FRAME:FILE",
            AllowMultipleArgumentsPerToken = false,
            CustomParser = ParseScreenshots,
        };
        var log = PathOption("--log", "Write every debug log line to this file.");
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        // Nullable, so that "not given" stays distinct from a given size that equals the default;
        // SizeGiven depends on this.
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = $"Window or virtual screen size (default {RunOptions.DefaultWidth}x{RunOptions.DefaultHeight}).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The levels' built-in bots play." };
        var scene = new Option<string?>("--scene") { Description = "Open a showcase scene instead of the game.", HelpName = "NAME" };
        var stateOut = PathOption("--state-out", "At the end, write the play state, the preferences and a hash of every transform (JSON).");
        var iconOut = PathOption("--icon-out", "Write the game's icon (a 256-pixel PNG) to this file and exit.");
        var audioOut = PathOption("--audio-out", "Record the game's sound, as mixed, to this WAV file (16-bit PCM), with or without a sound device.");
        var maxFps = IntOption("--max-fps", "Cap the frame rate here instead of the game's 60; 0 for no cap.", 0, int.MaxValue);
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the developer pictures (default: the user's data folder, ~/.local/share/Weightless on Linux).",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                result.AddError("--data-dir needs a folder name (got an empty one).");
        });

        var noLayerCache = new Option<bool>("--no-layer-cache") { Description = "Draw the still part of each view afresh every frame instead of reusing a kept copy (same pixels; for comparisons)." };

        var noMerge = new Option<bool>("--no-merge") { Description = "Draw one-colour opaque parts on their own or instanced instead of merged into a few big draws per frame (for comparisons)." };
        var plainDraws = new Option<bool>("--plain-draws") { Description = "The reference picture: draw every mesh on its own through raylib's mesh call, with no static batch, layer cache, merged or instanced draw (for comparisons)." };
        var noVertexLighting = new Option<bool>("--no-vertex-lighting") { Description = "Light small merged parts per pixel like the others instead of per vertex (for comparisons)." };
        var noStaticBatch = new Option<bool>("--no-static-batch") { Description = "Draw parts that hold still on their own instead of baked into a few static batches (for comparisons)." };

        // A new option has to be added to this list to be recognised, and copied into the
        // RunOptions initializer below to have any effect.
        var root = new RootCommand("Weightless: chores of weightless life aboard a space station.")
        {
            prefs, level, headless, frames, fixedDt, seed, script, record, shots, log, mute, size, fullscreen, autoplay, scene, stateOut, maxFps,
            noLayerCache, plainDraws, noMerge, noStaticBatch, noVertexLighting, dataDir, audioOut, iconOut,
        };
        // A rule across two options, so it sits on the command. It asks whether --frames is
        // present, not whether it is valid: "--headless --frames 0" gets only the range error from
        // --frames itself.
        root.Validators.Add(command =>
        {
            if (command.GetValue(headless) && command.GetResult(frames) is null)
                command.AddError("--headless needs --frames N: a run without a window has no close button.");
        });

        var result = root.Parse(args);
        // RootCommand adds its version option by itself, so there is no local variable for it and
        // it is found by type.
        var version = root.Options.OfType<VersionOption>().Single();
        // Tested before the errors, so that "--headless --help" prints the help although --frames
        // is missing.
        if (result.Action is HelpAction || result.GetResult(version) is not null)
        {
            result.Invoke(new InvocationConfiguration { Output = helpOutput ?? Console.Out });
            return new ParseOutcome(null, null, true);
        }
        // Only the first error is reported. Returning here also means that no value is read below
        // from an option whose parser failed.
        if (result.Errors.Count > 0) return ParseOutcome.Fail(result.Errors[0].Message);

        var (width, height) = result.GetValue(size) ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        // An option left out reads as null, or false for a switch, so "--seed 0" stays distinct
        // from no seed. "--size 450x800" gives the default width and height but still sets
        // SizeGiven.
        return new ParseOutcome(new RunOptions
        {
            PrefsFile = result.GetValue(prefs),
            Level = result.GetValue(level),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FixedDeltaTime = result.GetValue(fixedDt),
            Seed = result.GetValue(seed),
            InputScriptPath = result.GetValue(script),
            RecordPath = result.GetValue(record),
            Screenshots = result.GetValue(shots) ?? [],
            LogFile = result.GetValue(log),
            Mute = result.GetValue(mute),
            Width = width,
            Height = height,
            SizeGiven = result.GetValue(size) is not null,
            Fullscreen = result.GetValue(fullscreen),
            Autoplay = result.GetValue(autoplay),
            Scene = result.GetValue(scene),
            StateOut = result.GetValue(stateOut),
            AudioOut = result.GetValue(audioOut),
            IconOut = result.GetValue(iconOut),
            MaxFps = result.GetValue(maxFps),
            DataDir = result.GetValue(dataDir),
            NoLayerCache = result.GetValue(noLayerCache),
            PlainDraws = result.GetValue(plainDraws),
            NoMerge = result.GetValue(noMerge),
            NoStaticBatch = result.GetValue(noStaticBatch),
            NoVertexLighting = result.GetValue(noVertexLighting),
        }, null, false);
    }

    /// <summary>A file path: any text but an empty or blank one, which names no file.</summary>
    static Option<string?> PathOption(string name, string description)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                result.AddError($"{name} needs a file name (got an empty one).");
        });
        return option;
    }

    /// <summary>
    /// An int.MaxValue maximum stands for "no upper limit" and is left out of the range message.
    /// --seed spans the whole int range, so its range check cannot fail.
    /// </summary>
    static Option<int?> IntOption(string name, string description, int min, int max) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            // The sign is accepted so that "-5" reaches the range check and gets the clearer
            // message. Spaces, "1,000" and "1e3" fail here, and so does a number too big for an
            // int, such as 99999999999.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} needs a whole number (got \"{text}\").");
                return null;
            }
            if (value < min || value > max)
            {
                result.AddError(max == int.MaxValue
                    ? $"{name} must be at least {min} (got {value})."
                    : $"{name} must be from {min} to {max} (got {value}).");
                return null;
            }
            return value;
        },
    };

    static float? ParseFrameTime(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        // "NaN" parses as a float and passes both comparisons, so the IsFinite test is what stops
        // it. Exponents are allowed ("1e-2" is 0.01), and a value so small that it rounds to 0 is
        // refused by the lower bound.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt <= 0f || dt > 1f)
        {
            result.AddError($"--fixed-dt must be a number of seconds, more than 0 and at most 1, with a '.' decimal point (got \"{text}\").");
            return null;
        }
        return dt;
    }

    static (int, int)? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        if (TryParseSize(text, out int width, out int height)) return (width, height);
        result.AddError($"--size must look like 450x800, each side from 16 to 16384 (got \"{text}\").");
        return null;
    }

    /// <summary>
    /// Keeps the requests in command-line order, with repeated frames left in. One bad entry
    /// discards the whole list.
    /// </summary>
    static ScreenshotRequest[] ParseScreenshots(ArgumentResult result)
    {
        var requests = new ScreenshotRequest[result.Tokens.Count];
        for (int i = 0; i < requests.Length; i++)
        {
            string text = result.Tokens[i].Value;
            if (!TryParseScreenshot(text, out requests[i]))
            {
                result.AddError($"--screenshot must look like 120:shot.png with a frame of 1 or more (got \"{text}\").");
                return [];
            }
        }
        return requests;
    }

    /// <summary>
    /// Use the two sizes only when this returns true: "8x800" returns false but leaves width at 8.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // Splits at the first x: "450x800" gives 3, so 450 and 800. "x800" and "450" fail the x >
        // 0 test, and "450x800x2" fails because "800x2" is not a number. NumberStyles.None takes
        // digits only, so signs and spaces are refused.
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 16 and <= 16384 && height is >= 16 and <= 16384;
    }

    internal static bool TryParseScreenshot(string text, out ScreenshotRequest request)
    {
        request = default;
        // The first colon ends the frame number and later ones belong to the path: "120:C:\a.png"
        // is frame 120 and "C:\a.png".
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1 || string.IsNullOrWhiteSpace(text[(colon + 1)..])) return false;
        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        request = new ScreenshotRequest(frame, text[(colon + 1)..]);
        return true;
    }
}
