using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Weightless.Desktop.Input;
using Weightless.Desktop.Rendering;
using Weightless.Desktop.Tests.Support;
using Weightless.Desktop.UI;
using Weightless.Engine;
using Xunit.Abstractions;
using Color = Weightless.Engine.Color;

namespace Weightless.Desktop.Tests.UI;

/// <summary>
/// The UI in a real window on the test display, in this process: a click sent to the window by
/// xdotool at the pixel the layout names runs the button's listener, and screenshots at two window
/// sizes show the text and sprites sharp.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CanvasWindowTests(DisplayFixture display, ITestOutputHelper output)
{
    const string Title = "WeightlessUiTest";

    // GLFW reads DISPLAY from the native environment, which Environment.SetEnvironmentVariable leaves alone.
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    static string? Xdotool(string displayName, params string[] args) => XdoTool.Run(displayName, args);

    /// <summary>The window, the world and the UI drawer, stepped one frame at a time.</summary>
    sealed class Window : IDisposable
    {
        readonly SceneRenderer _renderer;
        readonly CanvasDrawer _drawer;

        public Window(int width, int height)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, Title);
            World = new World();
            World.Log.ToConsole = false;
            World.Clock.FixedFrameTime = 1f / 60f;
            _renderer = new SceneRenderer(World);
            _drawer = new CanvasDrawer(World, _renderer);
            World.Input.AddSource(new WindowInput());
            Sync();
            World.LoadScene(UiShowcaseScene.Build);
        }

        public World World { get; }

        void Sync()
        {
            World.Platform.ScreenWidth = Raylib.GetRenderWidth();
            World.Platform.ScreenHeight = Raylib.GetRenderHeight();
        }

        public void Frame(string? screenshot = null)
        {
            Sync();
            World.Frame(1f / 60f);
            Raylib.BeginDrawing();
            _renderer.DrawFrame();
            if (screenshot is not null) _renderer.RequestScreenshot(screenshot);
            _renderer.WritePendingScreenshots();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            _drawer.Dispose();
            _renderer.Dispose();
            World.Dispose();
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void A_real_click_at_the_predicted_pixel_presses_the_button_and_the_ui_draws_sharp_at_two_sizes()
    {
        display.RequireXdotool();
        SetNativeEnvironment("DISPLAY", display.Display!, 1);
        var shots = Path.Combine(Path.GetTempPath(), "weightless-ui-shots");
        Directory.CreateDirectory(shots);

        using var window = new Window(450, 800);
        var world = window.World;
        for (int i = 0; i < 5; i++) window.Frame();

        // Where the layout says the button is: anchored 220 units above the bottom centre of a 750-wide canvas.
        var button = world.Find("UIRoot/NextButton")!.GetComponent<Button>()!;
        var label = world.Find("UIRoot/TopBar/LevelText")!.GetComponent<Label>()!;
        var canvas = button.RectTransform.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        float scale = canvas.ScaleFactor;
        Assert.Equal(0.6f, scale, 3);
        var predicted = new Vector2(225, 220 * scale); // bottom-left screen pixels
        var fromLayout = RectTransformUtility.WorldToScreenPoint(null, button.RectTransform.WorldCenter);
        Assert.True(Vector2.Distance(predicted, fromLayout) < 0.5f, $"layout puts the button at {fromLayout}");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var id = Xdotool(display.Display!, "search", "--name", $"^{Title}$")?.Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(id), "the test window was not found");
        int wx = (int)MathF.Round(predicted.X), wy = 800 - (int)MathF.Round(predicted.Y); // window pixels from the top-left
        // Down and up a few frames apart, as a finger does, while the window keeps drawing.
        Send(window, "mousemove", "--window", id!, $"{wx}", $"{wy}");
        Send(window, "mousedown", "1");
        Send(window, "mouseup", "1");
        var deadline = Stopwatch.StartNew();
        while (clicks == 0 && deadline.Elapsed < TimeSpan.FromSeconds(5)) window.Frame();
        Assert.Equal(1, clicks);
        window.Frame();
        Assert.Equal("LEVEL 6", label.Text);

        // Move the pointer away so no hover tint shows, then take the pictures.
        Xdotool(display.Display!, "mousemove", "--window", id!, "5", "5");
        for (int i = 0; i < 5; i++) window.Frame();
        var small = Path.Combine(shots, "ui-450x800.png");
        window.Frame(small);
        CheckPicture(small, world, 450, 800);

        Raylib.SetWindowSize(900, 1600);
        var wait = Stopwatch.StartNew();
        while (Raylib.GetRenderHeight() != 1600 && wait.Elapsed < TimeSpan.FromSeconds(5)) window.Frame();
        for (int i = 0; i < 5; i++) window.Frame();
        var large = Path.Combine(shots, "ui-900x1600.png");
        window.Frame(large);
        CheckPicture(large, world, 900, 1600);
        output.WriteLine($"screenshots: {small}, {large}");
    }

    // Runs one xdotool command while the window goes on drawing frames.
    void Send(Window window, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display!;
        using var p = Process.Start(psi)!;
        while (!p.HasExited) window.Frame();
        for (int i = 0; i < 3; i++) window.Frame();
    }

    // The button face shows its colour; the caption's glyphs have solid white cores and hard edges.
    void CheckPicture(string path, World world, int width, int height)
    {
        var png = PngImage.Load(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        var button = world.Find("UIRoot/NextButton")!.GetComponent<Button>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.RectTransform.GetWorldCorners(corners);
        int x0 = (int)corners[0].X + 4, x1 = (int)corners[2].X - 4;
        int yTop = height - (int)corners[1].Y + 4, yBottom = height - (int)corners[0].Y - 4;

        var face = png[x0 + 20, (yTop + yBottom) / 2];
        var (fr, fg, fb, _) = UiShowcaseScene.ButtonColor.ToBytes();
        Assert.True(Math.Abs(face.R - fr) < 12 && Math.Abs(face.G - fg) < 12 && Math.Abs(face.B - fb) < 12, $"button face {face}");

        int white = 0, mid = 0;
        float steepest = 0f;
        for (int y = yTop; y < yBottom; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                float t = Whiteness(p, face);
                if (t > 0.9f) white++;
                else if (t > 0.1f) mid++;
                if (x > x0) steepest = MathF.Max(steepest, MathF.Abs(t - Whiteness(png[x - 1, y], face)));
            }
        }
        output.WriteLine($"{Path.GetFileName(path)}: caption {white} solid pixels, {mid} edge pixels, steepest step {steepest:F2}");
        Assert.True(white > 40 * width / 450, "the caption's letters have solid cores");
        Assert.True(mid < white * 2, "the caption is not blurred: edge pixels are fewer than twice the solid ones");
        Assert.True(steepest > 0.7f, "some letter edge goes from face to white within one pixel");
    }

    // 0 on the button face, 1 on pure white.
    static float Whiteness((byte R, byte G, byte B) p, (byte R, byte G, byte B) face)
        => Math.Clamp((p.B - face.B) / (float)Math.Max(1, 255 - face.B), 0f, 1f);
}
