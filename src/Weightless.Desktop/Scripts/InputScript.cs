using System.Globalization;
using System.Numerics;
using Weightless.Engine;

namespace Weightless.Desktop.Scripts;

public enum ScriptVerb
{
    Press, Move, Release,
    SecondaryPress, SecondaryRelease,
    MiddlePress, MiddleRelease,
    Key, KeyDown, KeyUp,
    /// <summary>Primary press on a named UI element's centre, released the next frame.</summary>
    Tap,
    /// <summary>Primary press held on a named scene object's screen position.</summary>
    PressOn,
}

/// <summary>
/// One line of an input script. <see cref="X"/>, <see cref="Y"/> are window pixels from the
/// top-left, kept as doubles so that a recorded point converts back to exactly the screen
/// float it was; <see cref="HasPosition"/> is false for a release that keeps the pointer where it is.
/// </summary>
public readonly record struct ScriptEvent(int Frame, ScriptVerb Verb, double X, double Y, bool HasPosition, Key Key, string? Target, int Line)
{
    public Vector2 Position => new((float)X, (float)Y);
}

/// <summary>
/// Recorded or hand-written input: one event per line, <c>FRAME VERB ARGS</c>, frames counted from
/// the first frame (1). '#' starts a comment; blank lines are skipped. Verbs:
/// <code>
/// press X Y | move X Y | release [X Y]                       primary button (touch)
/// secondary-press X Y | secondary-release [X Y]
/// middle-press X Y | middle-release [X Y]
/// key K | key-down K | key-up K                               K: 0-9, A-Z, Space, Enter, Escape, F1-F12 ...
/// tap NAME                                                    press on a UI element, release next frame
/// press-on NAME                                               press held on a scene object's screen point
/// </code>
/// A NAME may be a path ("passUI/Button") and means the active object of that name at that frame.
/// Numbers are read in the invariant culture (a '.' decimal point, no group separators), and a
/// line may hold at most <see cref="MaxLineLength"/> characters.
/// </summary>
public sealed class InputScript
{
    /// <summary>Longest line accepted; recorded lines are far shorter, so a longer one is not a script.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>How much of a bad line an error message quotes.</summary>
    const int ExcerptLength = 60;

    InputScript(List<ScriptEvent> events) => Events = events;

    /// <summary>Events in frame order (lines of the same frame keep their file order).</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    public readonly record struct ParseResult(InputScript? Script, string? Error);

    public static ParseResult Parse(string text) => Parse(new StringReader(text));

    /// <summary>Reads the script line by line; a line past <see cref="MaxLineLength"/> stops the read there.</summary>
    public static ParseResult Parse(TextReader reader)
    {
        var events = new List<ScriptEvent>();
        var buffer = new char[MaxLineLength];
        int lineNumber = 0;
        while (true)
        {
            var (length, ended, tooLong) = ReadLine(reader, buffer);
            if (!ended && length == 0 && !tooLong) break;
            lineNumber++;
            if (tooLong)
                return new ParseResult(null, $"line {lineNumber}: longer than {MaxLineLength} characters (\"{Excerpt(new string(buffer))}\")");
            var raw = new string(buffer, 0, length);
            var line = raw;
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length > 0)
            {
                if (!TryParseLine(line, lineNumber, out var e, out var problem))
                    return new ParseResult(null, $"line {lineNumber}: {problem} (\"{Excerpt(raw.Trim())}\")");
                events.Add(e);
            }
            if (!ended) break;
        }
        // Stable: same-frame events keep the order they were written in.
        var ordered = events.OrderBy(e => e.Frame).ToList();
        return new ParseResult(new InputScript(ordered), null);
    }

    // One line into buffer, without its '\n' (and a '\r' before it). Ended: a newline closed it.
    static (int Length, bool Ended, bool TooLong) ReadLine(TextReader reader, char[] buffer)
    {
        int length = 0;
        for (int c = reader.Read(); c >= 0; c = reader.Read())
        {
            if (c == '\n')
                return (length > 0 && buffer[length - 1] == '\r' ? length - 1 : length, true, false);
            if (length == buffer.Length) return (length, false, true);
            buffer[length++] = (char)c;
        }
        return (length, false, false);
    }

    /// <summary>
    /// A short, printable quote of untrusted text for an error line: control and other
    /// invisible characters become \uXXXX escapes, so a binary file cannot drive the terminal.
    /// </summary>
    public static string Excerpt(string text)
    {
        var sb = new System.Text.StringBuilder();
        int i = 0;
        for (; i < text.Length && sb.Length < ExcerptLength; i++)
        {
            char c = text[i];
            var category = char.GetUnicodeCategory(c);
            if (c is '"' or '\\')
                sb.Append('\\').Append(c);
            else if (char.IsControl(c) || category is UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned)
                sb.Append($"\\u{(int)c:X4}");
            else
                sb.Append(c);
        }
        if (i < text.Length) sb.Append("...");
        return sb.ToString();
    }

    static bool TryParseLine(string line, int number, out ScriptEvent e, out string problem)
    {
        e = default;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            problem = "a line starts with a frame number of 1 or more";
            return false;
        }
        if (parts.Length < 2)
        {
            problem = "a verb is missing after the frame";
            return false;
        }
        string verbText = parts[1].ToLowerInvariant();
        string args = parts.Length > 2 ? parts[2].Trim() : "";
        ScriptVerb verb;
        switch (verbText)
        {
            case "press": verb = ScriptVerb.Press; break;
            case "move": verb = ScriptVerb.Move; break;
            case "release": verb = ScriptVerb.Release; break;
            case "secondary-press": verb = ScriptVerb.SecondaryPress; break;
            case "secondary-release": verb = ScriptVerb.SecondaryRelease; break;
            case "middle-press": verb = ScriptVerb.MiddlePress; break;
            case "middle-release": verb = ScriptVerb.MiddleRelease; break;
            case "key": verb = ScriptVerb.Key; break;
            case "key-down": verb = ScriptVerb.KeyDown; break;
            case "key-up": verb = ScriptVerb.KeyUp; break;
            case "tap": verb = ScriptVerb.Tap; break;
            case "press-on": verb = ScriptVerb.PressOn; break;
            default:
                problem = $"unknown verb \"{Excerpt(parts[1])}\"";
                return false;
        }

        switch (verb)
        {
            case ScriptVerb.Key or ScriptVerb.KeyDown or ScriptVerb.KeyUp:
                if (!TryParseKey(args, out var key))
                {
                    problem = $"\"{Excerpt(args)}\" is not a key name";
                    return false;
                }
                e = new ScriptEvent(frame, verb, 0, 0, false, key, null, number);
                break;
            case ScriptVerb.Tap or ScriptVerb.PressOn:
                if (args.Length == 0)
                {
                    problem = $"{verbText} needs an object name";
                    return false;
                }
                e = new ScriptEvent(frame, verb, 0, 0, false, Key.None, args, number);
                break;
            default:
                bool optional = verb is ScriptVerb.Release or ScriptVerb.SecondaryRelease or ScriptVerb.MiddleRelease;
                if (args.Length == 0 && optional)
                {
                    e = new ScriptEvent(frame, verb, 0, 0, false, Key.None, null, number);
                    break;
                }
                var xy = args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2
                    || !TryParseCoordinate(xy[0], out double x)
                    || !TryParseCoordinate(xy[1], out double y))
                {
                    problem = $"{verbText} needs two numbers X Y (window pixels from the top-left)";
                    return false;
                }
                e = new ScriptEvent(frame, verb, x, y, true, Key.None, null, number);
                break;
        }
        problem = "";
        return true;
    }

    // Invariant culture with no group separators: "0,5" is an error, not 5. Finite and within float range.
    static bool TryParseCoordinate(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && Math.Abs(value) <= float.MaxValue;

    /// <summary>A coordinate as the recorder writes it: the shortest text that reads back to the same double.</summary>
    public static string FormatCoordinate(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Key names as scripts write them: "0"-"9", "A"-"Z", "Space", "F3", any <see cref="Key"/> name (any case).</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            key = Key.D0 + (text[0] - '0');
            return true;
        }
        return text.Length > 0 && char.IsAsciiLetter(text[0]) && Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>The name scripts use for a key ("1" for the main-row digit 1).</summary>
    public static string KeyName(Key key) => key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();
}
