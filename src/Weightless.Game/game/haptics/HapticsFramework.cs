using System.Globalization;
using System.Text;
using Weightless.Engine;

namespace Weightless.Game;

/// <summary>One call the game made into the vibrator framework, kept by <see cref="HapticsBridge"/>.</summary>
public readonly record struct HapticCall(string Method, string Arguments)
{
    public override string ToString() => $"{Method}({Arguments})";
}

/// <summary>
/// A vibration as the framework describes it: timings in milliseconds, each paired with an
/// amplitude (0 is a pause, 255 full strength) and the index the waveform loops back to (−1: play once).
/// </summary>
public sealed class HapticEffect
{
    internal HapticEffect(string kind, long[] timings, int[] amplitudes, int repeat)
    {
        Kind = kind;
        Timings = timings;
        Amplitudes = amplitudes;
        Repeat = repeat;
    }

    /// <summary>"OneShot" or "Waveform".</summary>
    public string Kind { get; }
    public IReadOnlyList<long> Timings { get; }
    public IReadOnlyList<int> Amplitudes { get; }
    public int Repeat { get; }

    internal long[] TimingArray => (long[])Timings;
    internal int[] AmplitudeArray => (int[])Amplitudes;

    // The effect never changes, so its text (recorded with every vibration) is made once.
    string? _text;

    public override string ToString() => _text ??= Kind == "OneShot"
        ? $"OneShot({Timings[0]}, {Amplitudes[0]})"
        : $"Waveform({HapticText.List(TimingArray)}, {HapticText.List(AmplitudeArray)}, {Repeat})";
}

/// <summary>The host activity: the one way to the system services.</summary>
public sealed class HapticActivity
{
    readonly HapticsBridge _bridge;

    internal HapticActivity(HapticsBridge bridge) => _bridge = bridge;

    /// <summary>The named system service; only "vibrator" exists, and only on a device that has one.</summary>
    public HapticVibrator? GetSystemService(string name)
    {
        _bridge.Record("getSystemService", name ?? "null");
        return name == HapticsBridge.VibratorService && _bridge.HasVibrator ? _bridge.Vibrator : null;
    }
}

/// <summary>The vibrator service. A new vibration replaces the one playing, as on a phone.</summary>
public sealed class HapticVibrator
{
    readonly HapticsBridge _bridge;

    internal HapticVibrator(HapticsBridge bridge) => _bridge = bridge;

    /// <summary>Legacy one-shot at the device's fixed strength.</summary>
    public void Vibrate(long milliseconds)
    {
        _bridge.Record("vibrate", milliseconds.ToString(CultureInfo.InvariantCulture));
        if (milliseconds <= 0) return;
        _bridge.Play([milliseconds], [_bridge.LegacyAmplitude], -1);
    }

    /// <summary>Legacy waveform: alternating pause and vibration times, starting with a pause.</summary>
    public void Vibrate(long[] pattern, int repeat)
    {
        _bridge.Record("vibrate", $"{HapticText.List(pattern)}, {repeat}");
        if (!HapticEffectClass.IsValidPattern(pattern, repeat)) return;
        _bridge.Play((long[])pattern.Clone(), HapticEffectClass.OnOffAmplitudes(pattern.Length, _bridge.LegacyAmplitude), repeat);
    }

    public void Vibrate(HapticEffect? effect)
    {
        _bridge.Record("vibrate", effect?.ToString() ?? "null");
        if (effect is null) return;
        _bridge.Play(effect.TimingArray, effect.AmplitudeArray, effect.Repeat);
    }

    public void Cancel()
    {
        _bridge.Record("cancel", "");
        _bridge.Stop();
    }
}

/// <summary>
/// The effect factory. Where the real framework throws on bad arguments, this one records the
/// call and returns no effect, so callers take their fallback path instead of crashing.
/// </summary>
public sealed class HapticEffectClass
{
    /// <summary>The framework's "use the device's default strength" amplitude.</summary>
    public const int DefaultAmplitude = -1;

    readonly HapticsBridge _bridge;

    internal HapticEffectClass(HapticsBridge bridge) => _bridge = bridge;

    // Every tap asks for a one-shot, and a game has only a few kinds of tap: each kind's call text and
    // effect (immutable) are made the first time and handed out again after.
    const int MaxRememberedOneShots = 32;

    readonly Dictionary<(long Milliseconds, int Amplitude, int Strength), (string Arguments, HapticEffect Effect)> _oneShots = [];

    public HapticEffect? CreateOneShot(long milliseconds, int amplitude)
    {
        bool valid = milliseconds > 0 && IsValidAmplitude(amplitude, allowZero: false);
        if (!valid)
        {
            _bridge.Record("createOneShot", $"{milliseconds}, {amplitude}");
            return null;
        }
        int strength = amplitude == DefaultAmplitude ? _bridge.LegacyAmplitude : amplitude;
        var key = (milliseconds, amplitude, strength);
        if (!_oneShots.TryGetValue(key, out var made))
        {
            made = ($"{milliseconds}, {amplitude}", new HapticEffect("OneShot", [milliseconds], [strength], -1));
            if (_oneShots.Count < MaxRememberedOneShots) _oneShots[key] = made; // a caller of endless kinds is not remembered
        }
        _bridge.Record("createOneShot", made.Arguments);
        return made.Effect;
    }

    public HapticEffect? CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        _bridge.Record("createWaveform", $"{HapticText.List(timings)}, {HapticText.List(amplitudes)}, {repeat}");
        if (!IsValidPattern(timings, repeat) || amplitudes is null || amplitudes.Length != timings.Length) return null;
        var strengths = new int[amplitudes.Length];
        for (int i = 0; i < amplitudes.Length; i++)
        {
            if (!IsValidAmplitude(amplitudes[i], allowZero: true)) return null;
            strengths[i] = amplitudes[i] == DefaultAmplitude ? _bridge.LegacyAmplitude : amplitudes[i];
        }
        return new HapticEffect("Waveform", (long[])timings.Clone(), strengths, repeat);
    }

    /// <summary>A waveform without strengths: alternating pause and vibration at the default strength.</summary>
    public HapticEffect? CreateWaveform(long[] timings, int repeat)
    {
        _bridge.Record("createWaveform", $"{HapticText.List(timings)}, {repeat}");
        if (!IsValidPattern(timings, repeat)) return null;
        return new HapticEffect("Waveform", (long[])timings.Clone(), OnOffAmplitudes(timings.Length, _bridge.LegacyAmplitude), repeat);
    }

    static bool IsValidAmplitude(int a, bool allowZero) => a == DefaultAmplitude || (a >= (allowZero ? 0 : 1) && a <= 255);

    internal static bool IsValidPattern(long[]? timings, int repeat)
    {
        if (timings is null || timings.Length == 0 || repeat < -1 || repeat >= timings.Length) return false;
        foreach (long t in timings)
            if (t < 0) return false;
        return true;
    }

    internal static int[] OnOffAmplitudes(int count, int strength)
    {
        var a = new int[count];
        for (int i = 1; i < count; i += 2) a[i] = strength;
        return a;
    }
}

static class HapticText
{
    internal static string List(long[]? values)
    {
        if (values is null) return "null";
        var sb = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++) sb.Append(i == 0 ? "" : ", ").Append(values[i].ToString(CultureInfo.InvariantCulture));
        return sb.Append(']').ToString();
    }

    internal static string List(int[]? values)
    {
        if (values is null) return "null";
        var sb = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++) sb.Append(i == 0 ? "" : ", ").Append(values[i].ToString(CultureInfo.InvariantCulture));
        return sb.Append(']').ToString();
    }
}
