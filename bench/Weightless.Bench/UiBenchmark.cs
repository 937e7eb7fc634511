using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Bench;

/// <summary>
/// A static overlay canvas of 200 elements (panels, icons, labels, buttons) under a moving pointer:
/// the frame's layout and event routing, then the same plus building the canvas's draw list
/// (what the window renderer does before it submits the quads). Labels use an atlas font so the
/// glyph layout is measured too.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    const int ElementCount = 200;
    const int WarmupFrames = 200;
    const int MeasuredFrames = 2000;
    const double GoalMs = 0.5;

    public string Name => "ui";

    public void Run(BenchReport report)
    {
        var events = Measure(buildDrawList: false, out int quads);
        var drawn = Measure(buildDrawList: true, out quads);
        report.AddFrames($"{ElementCount} elements: layout + pointer events", events);
        report.AddFrames($"{ElementCount} elements: + draw list ({quads} quads)", drawn);
        bool fast = drawn.MedianMs < GoalMs;
        bool clean = events.AllocatedBytes == 0 && drawn.AllocatedBytes == 0;
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"goal: median under {GoalMs} ms -> {(fast ? "met" : "MISSED")}; 0 bytes per steady frame -> {(clean ? "met" : $"MISSED ({events.AllocatedBytes} + {drawn.AllocatedBytes} bytes)")}"));
    }

    static FrameStats Measure(bool buildDrawList, out int quads)
    {
        using var run = new HeadlessRunner();
        run.World.Log.Capture = false;
        var registry = run.World.GetSystem<CanvasRegistry>();
        registry.Fonts = new AtlasFonts();
        var canvas = BuildCanvas(run.World);
        var mesh = new UiMesh();
        run.World.Input.AddSource(new SweepingPointer());
        var stats = FrameStats.Measure(WarmupFrames, MeasuredFrames, () =>
        {
            run.Step();
            if (buildDrawList) registry.Build(canvas, mesh);
        });
        registry.Build(canvas, mesh);
        quads = mesh.Vertices.Length / 4;
        return stats;
    }

    /// <summary>Ten rows of panels, each with an icon, a caption and a button: 200 elements.</summary>
    static Canvas BuildCanvas(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(750, 1334));
        var icon = UiSprites.Get("apple");
        int made = 0;
        for (int row = 0; made < ElementCount; row++)
        {
            var panel = UiFactory.CreateImage($"Panel{row}", canvas.Transform, UiSprites.Panel, Color.White, new Vector2(0, 560 - row * 125), new Vector2(700, 115), ImageType.Sliced);
            made++;
            for (int col = 0; col < 4 && made < ElementCount; col++)
            {
                var x = -260 + col * 175;
                switch ((row + col) % 3)
                {
                    case 0:
                        UiFactory.CreateImage($"Icon{made}", panel.Transform, icon, Color.White, new Vector2(x, 0), new Vector2(80, 80));
                        made++;
                        break;
                    case 1:
                        UiFactory.CreateLabel($"Label{made}", panel.Transform, "Sample 12", 28, Color.Black, new Vector2(x, 0), new Vector2(160, 60));
                        made++;
                        break;
                    default:
                        UiFactory.CreateButton($"Button{made}", panel.Transform, UiSprites.ButtonFace, Color.FromHex("#FFB02E"), new Vector2(x, 0), new Vector2(150, 70), "GO", 30);
                        made += 2;
                        break;
                }
            }
        }
        return canvas;
    }

    /// <summary>The pointer sweeps the screen, so each frame casts against a different stack of elements; a tap every 30 frames.</summary>
    sealed class SweepingPointer : IInputSource
    {
        int _frame;

        public void Poll(InputState input)
        {
            _frame++;
            input.SetPointer(new Vector2(_frame * 7 % 450, _frame * 13 % 800));
            if (_frame % 30 == 0) input.Press(PointerButton.Primary);
            else if (_frame % 30 == 2) input.Release(PointerButton.Primary);
        }
    }

    /// <summary>A font source with a real (blank) atlas, so labels lay out and emit their glyph quads.</summary>
    sealed class AtlasFonts : IUiFontSource
    {
        readonly Dictionary<int, UiFont> _fonts = [];
        readonly Texture2D _atlas = new(256, 256);

        public UiFont Get(int pixelSize)
        {
            if (_fonts.TryGetValue(pixelSize, out var font)) return font;
            font = new UiFont(pixelSize, pixelSize * 1.2f, _atlas);
            for (int c = 32; c < 127; c++)
                font.SetGlyph(c, new UiGlyph(pixelSize * 0.6f, 1, 2, pixelSize * 0.5f, pixelSize * 0.7f, new Rect(c % 16 * 16, c / 16 * 16, 14, 14)));
            _fonts[pixelSize] = font;
            return font;
        }
    }
}
