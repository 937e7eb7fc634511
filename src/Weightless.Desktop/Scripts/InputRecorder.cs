using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Scripts;

/// <summary>
/// Writes the input of this run as an input script (<c>--record</c>). Added to the world's input
/// after the live source, it sees each frame's pointer and edges and writes lines that rebuild
/// exactly that frame when replayed: every pointer move, and the edges of a frame in the order
/// that leads from the previous frame's held state to this one's (a release and a new press in
/// one frame are written release first). Coordinates are written so they read back to the same
/// floats. A write that fails (a full disk) stops the recording and is kept in <see cref="Failure"/>,
/// for the host to report: the game itself goes on.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    static readonly Key[] s_keys = Enum.GetValues<Key>();
    static readonly string[] s_keyDownVerbs = Array.ConvertAll(s_keys, k => "key-down " + InputScript.KeyName(k));
    static readonly string[] s_keyUpVerbs = Array.ConvertAll(s_keys, k => "key-up " + InputScript.KeyName(k));
    static readonly (PointerButton Button, string Press, string Release)[] s_buttons =
    [
        (PointerButton.Primary, "press", "release"),
        (PointerButton.Secondary, "secondary-press", "secondary-release"),
        (PointerButton.Middle, "middle-press", "middle-release"),
    ];

    readonly World _world;
    readonly TextWriter _writer;
    bool _stopped;
    readonly bool[] _buttonHeld = new bool[3];
    readonly bool[] _keyHeld = new bool[s_keys.Length];
    Vector2 _lastPointer = new(float.NaN);

    public InputRecorder(World world, string path)
    {
        _world = world;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false);
        WriteLine("# Weightless input script, recorded " + DateTime.Now.ToString("u", CultureInfo.InvariantCulture));
        WriteLine($"# screen {world.Platform.ScreenWidth}x{world.Platform.ScreenHeight}; FRAME VERB ARGS, window pixels from the top-left");
    }

    /// <summary>Why the recording stopped short (the first failed write), or null while every line has been written.</summary>
    public string? Failure { get; private set; }

    public void Poll(InputState input)
    {
        int frame = _world.Clock.FrameCount;
        var p = input.PointerPosition;
        bool moved = p != _lastPointer;
        _lastPointer = p;

        bool anyEdge = false;
        for (int b = 0; b < s_buttons.Length; b++)
        {
            var button = s_buttons[b].Button;
            anyEdge |= input.GetButtonDown(button) || input.GetButtonUp(button);
        }
        // Edge lines carry the pointer; a frame without one still records where the pointer went.
        if (moved && !anyEdge) WritePointer(frame, "move", p);

        for (int b = 0; b < s_buttons.Length; b++)
        {
            var (button, press, release) = s_buttons[b];
            Edges(ref _buttonHeld[b], input.GetButtonDown(button), input.GetButtonUp(button), input.GetButton(button), frame, press, release, p);
        }
        for (int k = 0; k < s_keys.Length; k++)
        {
            var key = s_keys[k];
            if (key == Key.None) continue;
            Edges(ref _keyHeld[k], input.GetKeyDown(key), input.GetKeyUp(key), input.GetKey(key), frame, s_keyDownVerbs[k], s_keyUpVerbs[k], null);
        }
    }

    // The shortest press/release sequence from the held state of the previous frame that gives
    // this frame's edges and held state: up then down while held means a release and a new press.
    void Edges(ref bool wasHeld, bool down, bool up, bool held, int frame, string press, string release, Vector2? at)
    {
        if (!down && !up) return;
        bool state = wasHeld, pressWritten = false, releaseWritten = false;
        while ((down && !pressWritten) || (up && !releaseWritten) || state != held)
        {
            if (state) releaseWritten = true; else pressWritten = true;
            string verb = state ? release : press;
            if (at is { } point) WritePointer(frame, verb, point);
            else WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {verb}"));
            state = !state;
        }
        wasHeld = held;
    }

    void WritePointer(int frame, string verb, Vector2 screen)
    {
        // Window y in double: height - y is exact there, and the player undoes it in double too.
        string x = InputScript.FormatCoordinate(screen.X);
        string y = InputScript.FormatCoordinate(_world.Platform.ScreenHeight - (double)screen.Y);
        WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {verb} {x} {y}"));
    }

    void WriteLine(string line)
    {
        if (_stopped) return;
        try
        {
            _writer.WriteLine(line);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            Stop(ex);
        }
    }

    void Stop(Exception ex)
    {
        _stopped = true;
        Failure ??= ex.Message;
    }

    /// <summary>Writes out what is still buffered and closes the file; a failure here is kept in <see cref="Failure"/> too.</summary>
    public void Dispose()
    {
        try
        {
            if (!_stopped) _writer.Flush();
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            Stop(ex);
        }
        try
        {
            _writer.Dispose();
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            // The buffered lines were lost with the failed write above; closing adds nothing to say.
        }
    }
}
