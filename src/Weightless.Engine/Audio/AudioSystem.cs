namespace Weightless.Engine;

/// <summary>
/// The mixer: keeps the enabled <see cref="AudioSource"/>s and, at the end of every frame, moves
/// their playback on by the frame's real time. With an output attached (the sound device) it
/// mixes those samples into the output queue; without one it only advances, so a headless game
/// plays the same, silently. A <see cref="Tap"/> makes it mix every sample, device or not, and
/// hands them over in order (a recording). <see cref="Mix"/> renders on request.
/// </summary>
/// <remarks>
/// When the world pauses, whatever sounds at that moment (the music, effects still ringing) fades
/// out over <see cref="PauseFadeSeconds"/> and then waits where it stopped; on resume it fades back in
/// from there over <see cref="ResumeFadeSeconds"/>. Sounds started during the pause (the menu's
/// clicks) play as usual.
/// </remarks>
public sealed class AudioSystem : IWorldSystem
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Real seconds over which a pause fades out what was sounding.</summary>
    public const float PauseFadeSeconds = 0.5f;

    /// <summary>Real seconds over which a resume fades it back in.</summary>
    public const float ResumeFadeSeconds = 0.25f;

    readonly World _world;
    readonly List<AudioSource> _sources = [];
    double _owedSamples;
    float _masterVolume = 1f;
    float _hold = 1f; // gain of the voices a pause holds: 1 sounding, 0 waiting where they stopped
    bool _holding;
    bool _anyHeld;
    float[]? _tapBuffer;

    public AudioSystem(World world) => _world = world;

    /// <summary>Gain of the sound a pause holds: 1 before a pause (and once a resume has faded in), 0 once the pause has faded it out.</summary>
    public float PauseGain => _hold;

    /// <summary>Output samples per second.</summary>
    public int SampleRate => DefaultSampleRate;

    /// <summary>Scales everything that is mixed, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Enabled sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Where each frame's mix goes; null when nothing listens.</summary>
    public AudioOutputQueue? Output { get; private set; }

    /// <summary>Starts mixing every frame into a new queue of <paramref name="capacity"/> samples for a device to read.</summary>
    public AudioOutputQueue AttachOutput(int capacity)
    {
        Output = new AudioOutputQueue(capacity);
        return Output;
    }

    public void DetachOutput() => Output = null;

    /// <summary>Hears every mixed sample from the next frame on; null stops it.</summary>
    public IAudioTap? Tap { get; set; }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>
    /// Renders the next <paramref name="output"/>.Length samples of every source into
    /// <paramref name="output"/> (overwriting it), clamped to -1..1, and moves playback on.
    /// </summary>
    public void Mix(Span<float> output) => Mix(output, _hold, _hold);

    void Mix(Span<float> output, float holdFrom, float holdTo)
    {
        output.Clear();
        if (output.IsEmpty) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].MixInto(output, _masterVolume, SampleRate, holdFrom, holdTo);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Moves playback on by <paramref name="samples"/> output samples without rendering.</summary>
    public void Advance(int samples)
    {
        if (samples <= 0) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(samples, SampleRate, heldStill: _hold <= 0f);
    }

    void IWorldSystem.PauseChanged(bool paused)
    {
        _holding = paused;
        if (!paused) return;
        _anyHeld = true;
        for (int i = 0; i < _sources.Count; i++) _sources[i].HoldVoices();
    }

    /// <summary>The hold gain at the end of a frame of <paramref name="seconds"/>: falling while paused, rising after.</summary>
    float NextHold(float seconds)
        => _holding ? MathF.Max(0f, _hold - seconds / PauseFadeSeconds) : MathF.Min(1f, _hold + seconds / ResumeFadeSeconds);

    void IWorldSystem.EndOfFrame()
    {
        float seconds = _world.Clock.UnscaledDeltaTime;
        _owedSamples += seconds * (double)SampleRate;
        int samples = (int)_owedSamples;
        _owedSamples -= samples;
        float from = _hold, to = NextHold(seconds);
        if (samples > 0)
        {
            var output = Output;
            if (Tap is { } tap)
            {
                MixForTap(tap, samples, output, from, to);
            }
            else if (output is null)
            {
                Advance(samples);
            }
            else
            {
                // Whatever does not fit the queue would be dropped unheard: skip it instead of mixing it.
                int kept = Math.Min(samples, output.Capacity);
                Advance(samples - kept);
                output.Reserve(kept, out var first, out var second);
                float split = kept > 0 ? from + (to - from) * first.Length / kept : to;
                Mix(first, from, split);
                Mix(second, split, to);
            }
        }
        _hold = to;
        if (_anyHeld && !_holding && to >= 1f)
        {
            _anyHeld = false;
            for (int i = 0; i < _sources.Count; i++) _sources[i].ReleaseHeldVoices();
        }
    }

    /// <summary>Mixes the whole frame, hands it to the tap and queues as much as the device can take of its end.</summary>
    void MixForTap(IAudioTap tap, int samples, AudioOutputQueue? output, float holdFrom, float holdTo)
    {
        // Made once, with room for the longest frame (a third of a second), so recording allocates nothing per frame.
        if (_tapBuffer is null || _tapBuffer.Length < samples) _tapBuffer = new float[Math.Max(samples, 16384)];
        var mixed = _tapBuffer.AsSpan(0, samples);
        Mix(mixed, holdFrom, holdTo);
        tap.Write(mixed);
        if (output is null) return;
        // As without a tap: what would not fit the queue is the part the device never hears.
        int kept = Math.Min(samples, output.Capacity);
        output.Reserve(kept, out var first, out var second);
        mixed[(samples - kept)..][..first.Length].CopyTo(first);
        mixed[(samples - kept + first.Length)..].CopyTo(second);
    }
}
