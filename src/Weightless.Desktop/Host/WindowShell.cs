using System.Diagnostics;
using Raylib_cs;
using Weightless.Desktop.CommandLine;
using Weightless.Desktop.Diagnostics;
using Weightless.Desktop.Input;
using Weightless.Desktop.Rendering;
using Weightless.Desktop.Scripts;
using Weightless.Engine;
using Key = Weightless.Engine.Key;

namespace Weightless.Desktop.Host;

/// <summary>
/// The native window: opens it (portrait 450 × 800 by default, or as it was last closed; resizable,
/// high-DPI aware), then per frame keeps the engine's screen size on the drawable size, runs the
/// world's frame, draws it, takes the screenshots due, shows the F3 overlay and presents.
/// </summary>
internal static class WindowShell
{
    const string NoWindow = "cannot open a window (no display? run under xvfb-run -a, or use --headless)";

    public static int Run(World world, RunOptions options, InputScript? script, Action<World> build, InputRecorder? recorder, FrameStats stats)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        // Raylib cannot be asked: with no display its InitWindow crashes the process.
        if (!DisplayProbe.TryProbe(out var workAreas)) return GameHost.Fail(NoWindow, 1);
        var habits = new WindowHabits(WindowSettings.PathBeside(world.Prefs.FilePath), world.Log.Warning);
        var remembered = habits.Load();
        var placement = WindowHabits.OpeningPlacement(options.Width, options.Height, options.SizeGiven || options.Fullscreen, remembered, workAreas);
        GameHost.AddInput(world, script, new WindowInput(), recorder);

        // The scene is built while the window opens: building is the game's own code and touches
        // nothing of the window, and opening it (the display, the OpenGL driver) takes longer. The
        // size asked for stands in for the drawable size until the first frame reads the real one.
        // Nothing here touches the world until the building is done. The same worker then works out
        // what the first frame would otherwise prepare on this thread (FirstFramePreparation).
        world.Platform.ScreenWidth = placement.Width;
        world.Platform.ScreenHeight = placement.Height;
        Rendering.RasteriserThreads.Choose(); // before the GL context (the driver reads it then) and before the building starts
        var building = Task.Run(() =>
        {
            world.LoadScene(build);
            Rendering.FirstFramePreparation.Prepare(world);
        });
        bool windowOpen = false;
        try
        {
            Raylib.InitWindow(placement.Width, placement.Height, "Weightless");
            windowOpen = Raylib.IsWindowReady();
            if (!windowOpen) return GameHost.Fail(NoWindow, 1);
            WindowHabits.RestorePosition(placement, remembered, workAreas);
            WindowIcon.Apply();
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is game input, not "quit"
            Raylib.SetWindowMinSize(160, 160);
            bool buttonEvents = Input.GlfwButtonEvents.Install();
            building.GetAwaiter().GetResult();
            if (!buttonEvents)
                world.Log.Warning("Window input: GLFW's button events are out of reach; a click shorter than a frame may be missed");

            using var renderer = new SceneRenderer(world, options.RenderOptions);
            using var canvases = new UI.CanvasDrawer(world, renderer);
            Haptics.HapticsOverlay.Attach(renderer);
            using var audio = Audio.DesktopAudio.Open(world);
            var overlay = new FrameOverlay();
            SyncScreenSize(world);
            Loop(world, options, renderer, overlay, habits, stats);
            // A screenshot that was asked for and not written is a failed run, not a warning.
            if (renderer.UnsavedScreenshots > 0)
                return GameHost.Fail($"{renderer.UnsavedScreenshots} screenshot(s) could not be written (see the log)", 1);
        }
        finally
        {
            // Whatever ended the run, the building is over before the world goes (its own failure
            // was already thrown above when it came first).
            building.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
            if (windowOpen)
            {
                habits.Save();
                Input.GlfwButtonEvents.Uninstall();
                Raylib.CloseWindow();
            }
        }
        return 0;
    }

    // Raylib's own end of frame (EndDrawing) always presents before it reads the input and leaves
    // the next update for after; this loop presents where FramePacing says.
    static void Loop(World world, RunOptions options, SceneRenderer renderer, FrameOverlay overlay, WindowHabits habits, FrameStats stats)
    {
        var shots = options.Screenshots;
        long frameStart = Stopwatch.GetTimestamp(), lastPresent = frameStart;
        Update(world, overlay, habits, 0f);
        // The pause menu's Quit ends the loop as the window's close button does.
        for (bool first = true; !Raylib.WindowShouldClose() && !world.Platform.QuitRequested; first = false)
        {
            long drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.DrawFrame();
            int frame = world.Clock.FrameCount;
            for (int i = 0; i < shots.Count; i++)
                if (shots[i].Frame == frame) renderer.RequestScreenshot(shots[i].Path);
            renderer.WritePendingScreenshots();
            double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            double updateMs = world.LastUpdateMilliseconds;
            overlay.Draw(stats);
            SceneRenderer.HandOver();

            bool last = options.Frames is int limit && frame >= limit;
            int fps = options.MaxFps ?? world.Clock.TargetFrameRate;
            bool updateFirst = !last && FramePacing.UpdateBeforePresent(fps, Stopwatch.GetElapsedTime(frameStart).TotalSeconds, first);
            if (updateFirst) NextUpdate(world, overlay, habits, ref frameStart);
            Raylib.SwapScreenBuffer();
            long presented = Stopwatch.GetTimestamp();
            stats.Add(Stopwatch.GetElapsedTime(lastPresent, presented).TotalMilliseconds, updateMs, drawMs);
            var drawn = renderer.LastFrame;
            stats.AddRender(drawn.DrawCalls, drawn.Parts, drawn.Triangles, drawn.LayersReused);
            lastPresent = presented;
            if (last) break;
            if (updateFirst) continue;
            double rest = FramePacing.RestSeconds(fps, Stopwatch.GetElapsedTime(frameStart).TotalSeconds);
            if (rest > 0) Raylib.WaitTime(rest);
            NextUpdate(world, overlay, habits, ref frameStart);
        }
    }

    // Reads the input and runs the world's next frame, its time the time since the last one began.
    static void NextUpdate(World world, FrameOverlay overlay, WindowHabits habits, ref long frameStart)
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
        Raylib.PollInputEvents();
        Update(world, overlay, habits, seconds);
    }

    static void Update(World world, FrameOverlay overlay, WindowHabits habits, float seconds)
    {
        SyncScreenSize(world);
        world.Frame(seconds);
        if (world.Input.GetKeyDown(Key.F3)) overlay.Visible = !overlay.Visible;
        habits.Update(world.Input, world.Platform);
    }

    static void SyncScreenSize(World world)
    {
        world.Platform.ScreenWidth = Raylib.GetRenderWidth();
        world.Platform.ScreenHeight = Raylib.GetRenderHeight();
        var scale = Raylib.GetWindowScaleDPI();
        // Scale 1 is 96 DPI, so a scale of 1.5 gives 144; only the horizontal scale counts.
        world.Platform.Dpi = 96f * scale.X;
    }
}
