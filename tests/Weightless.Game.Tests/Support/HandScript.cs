/*
 * Turns each line of a text script into one planned pointer event on the runner. Nothing is played
 * here: the events take effect as the caller steps the runner, so schedule them before their
 * frames are reached.
 */
using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Tests.Support;

/// <summary>Plays a hand-written input script (press, move, release in window pixels from the top-left) through a runner's scripted input.</summary>
static class HandScript
{
    public static void Schedule(HeadlessRunner runner, string relativePath, int windowHeight = 800)
    {
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, relativePath));
        foreach (var raw in script.Split('\n'))
        {
            // Drops a trailing comment, and the trim also removes the carriage return of Windows
            // line ends.
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var part = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int frame = int.Parse(part[0], CultureInfo.InvariantCulture);
            // Flips y to count from the bottom: with a height of 800, a script y of 200 becomes
            // 600.
            var at = new Vector2(float.Parse(part[2], CultureInfo.InvariantCulture), windowHeight - float.Parse(part[3], CultureInfo.InvariantCulture));
            switch (part[1])
            {
                case "press": runner.Input.PressAt(frame, at); break;
                case "move": runner.Input.MoveAt(frame, at); break;
                case "release": runner.Input.ReleaseAt(frame, at); break;
                default: throw new InvalidDataException(line);
            }
        }
    }
}
