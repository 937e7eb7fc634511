using Weightless.Engine;

namespace Weightless.Game;

/// <summary>A vibration the bridge played: its timeline and when it began (real seconds).</summary>
public sealed record HapticPlayback(IReadOnlyList<long> Timings, IReadOnlyList<int> Amplitudes, int Repeat, float StartTime)
{
    /// <summary>Total length in seconds of one pass; infinite when the waveform loops.</summary>
    public float DurationSeconds
    {
        get
        {
            if (Repeat >= 0) return float.PositiveInfinity;
            // Asked every frame while a vibration plays: indexing boxes no enumerator.
            long ms = 0;
            for (int i = 0; i < Timings.Count; i++) ms += Timings[i];
            return ms / 1000f;
        }
    }
}

/// <summary>
/// Our stand-in for the phone's vibrator framework: a host activity, its "vibrator" service, the
/// effect class and the calls they accept. It records every call, reports the API level through a
/// configurable operating-system description, and keeps the vibration now playing so the shell can
/// turn it into rumble and a pulse at the screen's edge (<see cref="Strength"/>, <see cref="Pulse"/>).
/// The record keeps a bounded tail, so hours of play hold no more than <see cref="RecordLimit"/> entries.
/// Nothing here throws on odd arguments or descriptions; bad requests are recorded and dropped.
/// </summary>
public sealed class HapticsBridge(World world) : IWorldSystem
{
    /// <summary>What a phone on Android 13 reports.</summary>
    public const string DefaultOperatingSystem = "Android OS 13 / API-33 (TQ3A.230805.001/10316531)";
    public const string VibratorService = "vibrator";
    public const string EffectClassName = "android.os.VibrationEffect";

    /// <summary>How long the edge pulse takes to fade to a third after a vibration stops, in seconds.</summary>
    public const float PulseFadeSeconds = 0.12f;

    /// <summary>The default device vibration's length, in milliseconds.</summary>
    public const long DefaultVibrationMilliseconds = 400;

    /// <summary>Calls and vibrations the record keeps unless told otherwise: a long session keeps a bounded tail.</summary>
    public const int DefaultRecordLimit = 1_000;

    readonly TailBuffer<HapticCall> _calls = new(DefaultRecordLimit);
    readonly TailBuffer<HapticPlayback> _played = new(DefaultRecordLimit);
    HapticActivity? _activity;
    HapticVibrator? _vibrator;
    HapticEffectClass? _effectClass;
    HapticPlayback? _current;
    float _lastSample;

    public int Order => 900;

    /// <summary>The device's operating-system description, from which the API level is read.</summary>
    public string OperatingSystem { get; set; } = DefaultOperatingSystem;

    /// <summary>A device without a vibrator returns no "vibrator" service.</summary>
    public bool HasVibrator { get; set; } = true;

    /// <summary>Old framework versions have no effect class.</summary>
    public bool HasEffectClass { get; set; } = true;

    /// <summary>The fixed strength (1 to 255) of legacy calls and of the default amplitude.</summary>
    public int LegacyAmplitude { get; set; } = 255;

    /// <summary>The calls made so far, in order: the last <see cref="RecordLimit"/> of them.</summary>
    public IReadOnlyList<HapticCall> Calls => _calls;

    /// <summary>The vibrations started so far, in order: the last <see cref="RecordLimit"/> of them.</summary>
    public IReadOnlyList<HapticPlayback> Played => _played;

    /// <summary>Calls made since the start (or the last <see cref="ClearRecord"/>), kept in the record or not.</summary>
    public long CallCount => _calls.TotalAdded;

    /// <summary>The most calls, and the most vibrations, the record keeps; the oldest go first. <see cref="int.MaxValue"/> keeps every one.</summary>
    public int RecordLimit
    {
        get => _calls.Capacity;
        set => _calls.Capacity = _played.Capacity = value;
    }

    /// <summary>The vibration playing now, or null once it has ended or was cancelled.</summary>
    public HapticPlayback? Current
    {
        get
        {
            if (_current is not null && Now - _current.StartTime >= _current.DurationSeconds) _current = null;
            return _current;
        }
    }

    /// <summary>The vibration started last, playing or over (null before the first).</summary>
    public HapticPlayback? Last { get; private set; }

    /// <summary>Real seconds since <see cref="Last"/> began.</summary>
    public float SecondsSinceLast => Last is null ? float.PositiveInfinity : Now - Last.StartTime;

    /// <summary>Motor strength now, 0 to 1.</summary>
    public float Strength => _current is null ? 0f : StrengthAt(_current, Now);

    /// <summary>
    /// The edge pulse, 0 to 1: the strongest vibration of the last frame, fading out gently, so even a
    /// 20 ms tap is seen for a few frames. Updated at the end of each frame.
    /// </summary>
    public float Pulse { get; private set; }

    float Now => world.Clock.UnscaledTime;

    /// <summary>The static "currentActivity" of the host's player class.</summary>
    public HapticActivity GetCurrentActivity()
    {
        Record("currentActivity", "");
        return _activity ??= new HapticActivity(this);
    }

    /// <summary>Loads a framework class by name; only the effect class is known.</summary>
    public HapticEffectClass? LoadClass(string name)
    {
        Record("loadClass", name ?? "null");
        return name == EffectClassName && HasEffectClass ? _effectClass ??= new HapticEffectClass(this) : null;
    }

    /// <summary>The platform's default device vibration.</summary>
    public void DefaultVibrate()
    {
        Record("Handheld.Vibrate", "");
        if (HasVibrator) Play([DefaultVibrationMilliseconds], [LegacyAmplitude], -1);
    }

    public void ClearRecord()
    {
        _calls.Clear();
        _played.Clear();
    }

    internal HapticVibrator Vibrator => _vibrator ??= new HapticVibrator(this);

    internal void Record(string method, string arguments) => _calls.Add(new HapticCall(method, arguments));

    internal void Play(long[] timings, int[] amplitudes, int repeat)
    {
        var p = new HapticPlayback(timings, amplitudes, repeat, Now);
        _played.Add(p);
        _current = p;
        Last = p;
    }

    internal void Stop() => _current = null;

    void IWorldSystem.EndOfFrame()
    {
        float now = Now;
        float from = _lastSample;
        _lastSample = now;
        float peak = _current is null ? 0f : PeakBetween(_current, MathF.Max(from, _current.StartTime), now);
        float fade = MathF.Exp(-world.Clock.UnscaledDeltaTime / PulseFadeSeconds);
        Pulse = MathF.Max(peak, Pulse * fade);
        if (Pulse < 0.004f) Pulse = 0f;
        _ = Current; // drop a finished vibration
    }

    /// <summary>Strength of <paramref name="p"/> at real time <paramref name="time"/>, 0 to 1.</summary>
    public static float StrengthAt(HapticPlayback p, float time) => PeakBetween(p, time, time);

    /// <summary>The strongest amplitude of <paramref name="p"/> between two real times, 0 to 1.</summary>
    public static float PeakBetween(HapticPlayback p, float from, float to)
    {
        double a = (from - p.StartTime) * 1000.0, b = (to - p.StartTime) * 1000.0;
        if (b < 0) return 0f;
        if (a < 0) a = 0;
        int peak = 0;
        double segmentStart = 0;
        int count = p.Timings.Count;
        int i = 0;
        // Looping waveforms go round from Repeat; a loop of zero length would never advance, so it ends.
        double loopLength = 0;
        if (p.Repeat >= 0)
            for (int k = p.Repeat; k < count; k++) loopLength += p.Timings[k];
        while (segmentStart <= b)
        {
            if (i == count)
            {
                if (p.Repeat < 0 || loopLength <= 0) break;
                // Skip whole loops that end before the window.
                double behind = a - segmentStart;
                if (behind > loopLength) segmentStart += Math.Floor(behind / loopLength) * loopLength;
                i = p.Repeat;
            }
            double end = segmentStart + p.Timings[i];
            bool overlaps = end > a && segmentStart <= b && end > segmentStart;
            if (overlaps && p.Amplitudes[i] > peak) peak = p.Amplitudes[i];
            segmentStart = end;
            i++;
        }
        return Math.Clamp(peak, 0, 255) / 255f;
    }
}
