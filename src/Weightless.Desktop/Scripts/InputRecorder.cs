using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Scripts;

/// <summary>
/// Writes the input of this run as an input script (<c>--record</c>). Added to the world's input
/// after the live source, it sees each frame's edges and pointer moves and writes them in the
/// script format, so the file replays the run.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    static readonly Key[] s_keys = Enum.GetValues<Key>();
    readonly World _world;
    readonly TextWriter _writer;
    Vector2 _lastPointer = new(float.NaN);

    public InputRecorder(World world, string path)
    {
        _world = world;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false);
        _writer.WriteLine("# Weightless input script, recorded " + DateTime.Now.ToString("u", CultureInfo.InvariantCulture));
        _writer.WriteLine($"# screen {world.Platform.ScreenWidth}x{world.Platform.ScreenHeight}; FRAME VERB ARGS, window pixels from the top-left");
    }

    public void Poll(InputState input)
    {
        int frame = _world.Clock.FrameCount;
        var p = input.PointerPosition;
        bool moved = p != _lastPointer;
        if (moved) _lastPointer = p;

        bool anyEdge = false;
        for (int b = 0; b < 3; b++) anyEdge |= input.GetMouseButtonDown(b) || input.GetMouseButtonUp(b);
        // A move is written when it matters: while a button is held, or just before an edge.
        bool held = input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2);
        if (moved && (held || anyEdge) && !input.GetMouseButtonDown(0) && !input.GetMouseButtonDown(1) && !input.GetMouseButtonDown(2))
            Write(frame, "move", p);

        Edge(frame, input, PointerButton.Primary, "press", "release");
        Edge(frame, input, PointerButton.Secondary, "secondary-press", "secondary-release");
        Edge(frame, input, PointerButton.Middle, "middle-press", "middle-release");

        if (!input.AnyDown && !AnyKeyUp(input)) return;
        foreach (var k in s_keys)
        {
            if (k == Key.None) continue;
            if (input.GetKeyDown(k)) _writer.WriteLine($"{frame} key-down {InputScript.KeyName(k)}");
            if (input.GetKeyUp(k)) _writer.WriteLine($"{frame} key-up {InputScript.KeyName(k)}");
        }
    }

    static bool AnyKeyUp(InputState input)
    {
        foreach (var k in s_keys)
            if (k != Key.None && input.GetKeyUp(k)) return true;
        return false;
    }

    void Edge(int frame, InputState input, PointerButton button, string down, string up)
    {
        if (input.GetButtonDown(button)) Write(frame, down, input.PointerPosition);
        if (input.GetButtonUp(button)) Write(frame, up, input.PointerPosition);
    }

    void Write(int frame, string verb, Vector2 screen)
    {
        float x = screen.X, y = _world.Platform.ScreenHeight - screen.Y;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {verb} {x:0.##} {y:0.##}"));
    }

    public void Dispose() => _writer.Dispose();
}
