namespace Weightless.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time, scripted input, strict about failures.
/// Tests and tools build a scene, step frames and read the log.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(float frameTime = 1f / 60f, int screenWidth = 450, int screenHeight = 800, Preferences? prefs = null, bool strict = true, int? seed = null)
    {
        World = new World(prefs, seed);
        World.Log.ToConsole = false;
        World.Clock.FixedFrameTime = frameTime;
        World.Platform.ScreenWidth = screenWidth;
        World.Platform.ScreenHeight = screenHeight;
        World.Platform.Kind = PlatformKind.Headless;
        Input = new ScriptedInput(World.Clock);
        World.Input.AddSource(Input);
        Strict = strict;
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public DebugLog Log => World.Log;

    /// <summary>Fail the step when any exception was caught and logged.</summary>
    public bool Strict { get; set; }

    public int Frame => World.Clock.FrameCount;

    /// <summary>Steps <paramref name="frames"/> frames. In strict mode a logged exception ends it with an error.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(World.Clock.FixedFrameTime ?? 1f / 60f);
            if (Strict && World.Log.ExceptionCount > 0)
                throw new InvalidOperationException("A component failed: " + FirstError());
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / (World.Clock.FixedFrameTime ?? 1f / 60f) - 1e-4f));

    string FirstError()
    {
        foreach (var e in World.Log.Entries)
            if (e.Level == LogLevel.Error) return e.Message;
        return "(no message)";
    }

    public void Dispose() => World.Dispose();
}
