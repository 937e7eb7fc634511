using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Tests.Support;

/// <summary>
/// Plans the pointer lines of a desktop input script (<c>FRAME press|move|release X Y</c>, window
/// pixels from the top-left, <c>#</c> comments) on a headless runner's scripted input.
/// </summary>
static class PointerScript
{
    /// <param name="reclick">
    /// Make every press a quick re-click where there is room: the finger already went down on the
    /// same spot two frames before, and is lifted in the press's own frame, just before it.
    /// </param>
    public static void Plan(ScriptedInput input, string path, int screenHeight, bool reclick = false)
    {
        int lastFrame = 0;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var part = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int frame = int.Parse(part[0], CultureInfo.InvariantCulture);
            var at = new Vector2(float.Parse(part[2], CultureInfo.InvariantCulture), screenHeight - float.Parse(part[3], CultureInfo.InvariantCulture));
            bool room = frame - 2 > lastFrame;
            lastFrame = frame;
            switch (part[1])
            {
                case "press" when reclick && room:
                    input.PressAt(frame - 2, at);
                    input.At(frame, i => { i.SetPointer(at); i.Release(PointerButton.Primary); i.Press(PointerButton.Primary); });
                    break;
                case "press": input.PressAt(frame, at); break;
                case "move": input.MoveAt(frame, at); break;
                case "release": input.ReleaseAt(frame, at); break;
                default: throw new InvalidDataException(line);
            }
        }
    }
}
