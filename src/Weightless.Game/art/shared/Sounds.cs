using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>
/// The game's sounds, synthesized on first use from fixed note lists, so every run sounds the
/// same: a calm looping station theme and four short effects. The samples are kept in the
/// <see cref="SoundCache"/>, so only the first start of a build makes them.
/// </summary>
public static class Sounds
{
    public const int SampleRate = AudioSystem.DefaultSampleRate;

    const float MusicPeak = 0.42f;   // leaves headroom for effects over the music
    const float EffectPeak = 0.55f;

    static readonly Lazy<AudioClip> s_theme = Cached("space-station-theme", BuildTheme);
    static readonly Lazy<AudioClip> s_click = Cached("click", BuildClick);
    static readonly Lazy<AudioClip> s_pop = Cached("pop", BuildPop);
    static readonly Lazy<AudioClip> s_success = Cached("success", BuildSuccess);
    static readonly Lazy<AudioClip> s_failure = Cached("failure", BuildFailure);

    // Synthesized once per build of the game, then read from the sound cache on later starts.
    static Lazy<AudioClip> Cached(string name, Func<AudioClip> build) => new(() => SoundCache.Make(typeof(Sounds), name, build));

    /// <summary>
    /// Starts synthesizing (or reading) every clip on worker threads, so the scene finds them ready
    /// (or nearly: a clip still being made is waited for) instead of making them one after the other at start.
    /// </summary>
    public static void Prepare() => MakeAhead.Start<AudioClip>([s_theme, s_click, s_pop, s_success, s_failure]);

    /// <summary>Soft pads, a plucked arpeggio with echoes and a round bass over Cmaj7–Am7–Fmaj7–G6; 12 s, loops seamlessly.</summary>
    public static AudioClip Theme => s_theme.Value;

    /// <summary>A short wooden tick for buttons.</summary>
    public static AudioClip Click => s_click.Value;

    /// <summary>A rising bubble.</summary>
    public static AudioClip Pop => s_pop.Value;

    /// <summary>A bright four-note bell arpeggio.</summary>
    public static AudioClip Success => s_success.Value;

    /// <summary>Three soft notes sinking into a minor chord.</summary>
    public static AudioClip Failure => s_failure.Value;

    // ---- the theme ------------------------------------------------------------------------

    const double Beat = 0.75;          // 80 beats a minute
    const double Bar = 4 * Beat;
    const int Bars = 4;
    const double LoopSeconds = Bars * Bar;

    // Per bar: bass note, pad notes, arpeggio notes (MIDI numbers).
    static readonly int[] s_bass = [48, 45, 41, 43];
    static readonly int[][] s_pad = [[55, 59, 64], [55, 60, 64], [57, 60, 64], [55, 59, 62]];
    static readonly int[][] s_arp = [[72, 76, 79, 83], [69, 72, 76, 79], [69, 72, 76, 77], [67, 71, 74, 79]];
    static readonly int[] s_arpPattern = [0, 1, 2, 3, 1, 2, 3, 2];

    static readonly Partial[] s_padTone = [new(1, 1), new(1.003, 0.8), new(1.996, 0.3), new(3, 0.08)];
    static readonly Partial[] s_pluckTone = [new(1, 1), new(2, 0.25), new(3, 0.07)];
    static readonly Partial[] s_bassTone = [new(1, 1), new(2, 0.18)];
    static readonly Partial[] s_bellTone = [new(1, 1), new(2.01, 0.45), new(3.02, 0.15), new(4.2, 0.06)];

    internal static AudioClip BuildTheme()
    {
        int n = (int)Math.Round(LoopSeconds * SampleRate);
        var pads = new double[n];
        var arp = new double[n];
        var mix = new double[n];

        for (int bar = 0; bar < Bars; bar++)
        {
            double start = bar * Bar;
            // Pads swell in and ring on past the bar line, crossfading into the next chord.
            foreach (int note in s_pad[bar])
                AddTone(pads, start, Bar + 1.5, Hz(note), s_padTone, 0.10, new Envelope(0.8, 0, 1.5));
            // A round bass on beats one and three.
            AddTone(mix, start, Beat * 2 + 0.9, Hz(s_bass[bar]), s_bassTone, 0.22, new Envelope(0.02, 0.9, 0.3));
            AddTone(mix, start + 2 * Beat, Beat * 2 + 0.9, Hz(s_bass[bar]), s_bassTone, 0.16, new Envelope(0.02, 0.9, 0.3));
            for (int step = 0; step < s_arpPattern.Length; step++)
            {
                int note = s_arp[bar][s_arpPattern[step]];
                double gain = step == 0 ? 0.22 : 0.16;
                AddTone(arp, start + step * Beat / 2, 1.6, Hz(note), s_pluckTone, gain, new Envelope(0.004, 0.45, 0.2));
            }
            if (bar % 2 == 0)
                AddTone(mix, start, 3.0, Hz(s_arp[bar][1] + 12), s_bellTone, 0.05, new Envelope(0.003, 1.1, 0.5));
        }

        // Slightly breathing pads: two slow swells per loop, so the seam matches.
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            pads[i] *= 0.85 + 0.15 * Math.Sin(2 * Math.PI * 2 * t / LoopSeconds);
        }
        // Dotted-eighth echoes of the arpeggio, read around the loop so the tail of the last bar
        // sounds under the first.
        int delay = (int)Math.Round(0.75 * Beat * SampleRate);
        double[] echoGains = [1, 0.38, 0.16, 0.06];
        for (int i = 0; i < n; i++)
        {
            double v = pads[i];
            for (int k = 0; k < echoGains.Length; k++) v += echoGains[k] * arp[Wrap(i - k * delay, n)];
            mix[i] += v;
        }
        return new AudioClip("space-station-theme", Normalize(mix, MusicPeak), SampleRate);
    }

    // ---- the effects ----------------------------------------------------------------------

    internal static AudioClip BuildClick()
    {
        var s = new double[Samples(0.045)];
        AddTone(s, 0, 0.045, 1500, [new(1, 1), new(2.13, 0.4)], 1, new Envelope(0.0005, 0.007, 0.01));
        var noise = new Noise(0x5eed);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            s[i] += 0.25 * noise.Next() * Math.Exp(-t / 0.002) * Math.Min(1, t / 0.0003) * Fade(t, 0.045, 0.01);
        }
        return new AudioClip("click", Normalize(s, 0.45f), SampleRate);
    }

    internal static AudioClip BuildPop()
    {
        const double length = 0.14;
        var s = new double[Samples(length)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double f = 380 * Math.Pow(1100.0 / 380, Math.Min(1, t / 0.06)); // a quick upward glide
            phase += 2 * Math.PI * f / SampleRate;
            double env = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.035) * Fade(t, length, 0.03);
            s[i] = env * (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase));
        }
        return new AudioClip("pop", Normalize(s, EffectPeak), SampleRate);
    }

    internal static AudioClip BuildSuccess()
    {
        const double length = 1.5;
        var s = new double[Samples(length)];
        int[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            double start = k * 0.11;
            AddTone(s, start, length - start, Hz(notes[k]), s_bellTone, last ? 1.0 : 0.8, new Envelope(0.003, last ? 0.5 : 0.3, 0.25), wrap: false);
        }
        // A soft chord under the last note to round it off.
        foreach (int note in (int[])[60, 64, 67])
            AddTone(s, 0.33, length - 0.33, Hz(note), s_padTone, 0.12, new Envelope(0.05, 0.6, 0.4), wrap: false);
        return new AudioClip("success", Normalize(s, EffectPeak), SampleRate);
    }

    internal static AudioClip BuildFailure()
    {
        const double length = 1.2;
        var s = new double[Samples(length)];
        (int Note, double Start, double Length)[] notes = [(67, 0, 0.3), (63, 0.22, 0.3), (60, 0.44, length - 0.44)];
        foreach (var (note, start, noteLength) in notes)
        {
            bool last = note == 60;
            double phase = 0;
            int first = Samples(start);
            int count = Math.Min(Samples(noteLength), s.Length - first);
            for (int i = 0; i < count; i++)
            {
                double t = i / (double)SampleRate;
                // The last note sags by a semitone and wobbles, like a deflating balloon.
                double bend = last ? Math.Pow(2, -Math.Min(1, t / 0.6) / 12) : 1;
                double vibrato = 1 + (last ? 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) : 0);
                phase += 2 * Math.PI * Hz(note) * bend * vibrato / SampleRate;
                // Odd harmonics: a muted, hollow tone.
                double tone = Math.Sin(phase) + Math.Sin(3 * phase) / 9 + Math.Sin(5 * phase) / 25;
                double env = Math.Min(1, t / 0.01) * Math.Exp(-t / (last ? 0.45 : 0.25)) * Fade(t, noteLength, last ? 0.3 : 0.08);
                s[first + i] += tone * env;
            }
        }
        return new AudioClip("failure", Normalize(s, EffectPeak), SampleRate);
    }

    // ---- synthesis helpers ----------------------------------------------------------------

    readonly record struct Partial(double Ratio, double Amplitude);

    /// <summary>Attack (sine-squared rise), exponential decay time (0: none) and release (cosine fade at the end), in seconds.</summary>
    readonly record struct Envelope(double Attack, double Decay, double Release);

    static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    static double Fade(double t, double length, double release)
    {
        double left = length - t;
        if (left >= release) return 1;
        if (left <= 0) return 0;
        double x = Math.Cos(Math.PI / 2 * (1 - left / release));
        return x * x;
    }

    /// <summary>
    /// Adds a note of <paramref name="partials"/> at <paramref name="frequency"/>, starting at
    /// <paramref name="start"/> seconds. With <paramref name="wrap"/> the part past the end of the
    /// buffer continues at its start, which makes a loop seamless.
    /// </summary>
    static void AddTone(double[] buffer, double start, double length, double frequency, Partial[] partials, double gain, Envelope env, bool wrap = true)
    {
        int first = Samples(start);
        int count = Samples(length);
        int attack = Math.Max(1, Samples(env.Attack));
        int release = Math.Max(1, Samples(env.Release));
        int releaseStart = count - release;
        if (!wrap) count = Math.Min(count, buffer.Length - first);

        Span<Rotor> oscillators = stackalloc Rotor[partials.Length];
        for (int p = 0; p < partials.Length; p++) oscillators[p] = new Rotor(2 * Math.PI * frequency * partials[p].Ratio / SampleRate);
        // Envelope shapes from the same trick: sine-squared rise, cosine-squared fall.
        var rise = new Rotor(Math.PI / attack);
        var fall = new Rotor(Math.PI / release);
        double decayStep = env.Decay > 0 ? Math.Exp(-1.0 / (env.Decay * SampleRate)) : 1;
        double decay = gain;

        int at = first % buffer.Length;
        for (int i = 0; i < count; i++)
        {
            double a = decay;
            decay *= decayStep;
            if (i < attack)
            {
                a *= (1 - rise.Cos) / 2;
                rise.Turn();
            }
            if (i >= releaseStart)
            {
                a *= (1 + fall.Cos) / 2;
                fall.Turn();
            }
            double v = 0;
            for (int p = 0; p < oscillators.Length; p++)
            {
                v += partials[p].Amplitude * oscillators[p].Sin;
                oscillators[p].Turn();
            }
            buffer[at] += a * v;
            if (++at == buffer.Length) at = 0;
        }
    }

    /// <summary>A unit vector turning by a fixed angle per step: the cosine and sine of a steadily growing angle without calling either.</summary>
    struct Rotor(double step)
    {
        readonly double _stepCos = Math.Cos(step), _stepSin = Math.Sin(step);

        public double Cos = 1;
        public double Sin = 0;

        public void Turn()
        {
            double c = Cos * _stepCos - Sin * _stepSin;
            Sin = Sin * _stepCos + Cos * _stepSin;
            Cos = c;
        }
    }

    static float[] Normalize(double[] source, float peak)
    {
        double max = 0;
        foreach (double v in source) max = Math.Max(max, Math.Abs(v));
        double scale = max > 0 ? peak / max : 0;
        var result = new float[source.Length];
        for (int i = 0; i < source.Length; i++) result[i] = (float)(source[i] * scale);
        return result;
    }

    /// <summary>Deterministic white noise in -1..1 (xorshift).</summary>
    struct Noise(uint seed)
    {
        uint _state = seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
