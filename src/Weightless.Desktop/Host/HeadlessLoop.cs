using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Diagnostics;
using Weightless.Desktop.Scripts;
using Weightless.Engine;

namespace Weightless.Desktop.Host;

/// <summary>The game without a window: a virtual screen of the given size, frames as fast as they compute.</summary>
internal static class HeadlessLoop
{
    public static int Run(World world, RunOptions options, InputScript? script, Action<World> build, InputRecorder? recorder, FrameStats stats)
    {
        GameHost.AddInput(world, script, live: null, recorder);
        if (options.Screenshots.Count > 0) world.Log.Warning("Screenshots need a window; --headless skips them");
        world.LoadScene(build);
        float dt = options.FixedDeltaTime ?? 1f / 60f;
        int frames = options.Frames ?? 1;
        var platform = world.Platform;
        for (int i = 0; i < frames && !platform.QuitRequested; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            world.Frame(dt);
            // The virtual screen does what a window would: fullscreen at once, Quit after this frame.
            if (platform.TakeFullscreenRequest() is { } fullscreen) platform.IsFullscreen = fullscreen;
            stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, world.LastUpdateMilliseconds, 0);
        }
        return 0;
    }
}
