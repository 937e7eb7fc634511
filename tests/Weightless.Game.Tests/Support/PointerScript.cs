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
    public static void Plan(ScriptedInput input, string path, int screenHeight)
    {
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var part = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int frame = int.Parse(part[0], CultureInfo.InvariantCulture);
            var at = new Vector2(float.Parse(part[2], CultureInfo.InvariantCulture), screenHeight - float.Parse(part[3], CultureInfo.InvariantCulture));
            switch (part[1])
            {
                case "press": input.PressAt(frame, at); break;
                case "move": input.MoveAt(frame, at); break;
                case "release": input.ReleaseAt(frame, at); break;
                default: throw new InvalidDataException(line);
            }
        }
    }
}
