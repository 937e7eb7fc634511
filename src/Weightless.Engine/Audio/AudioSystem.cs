namespace Weightless.Engine;

/// <summary>
/// The mixer: keeps the enabled <see cref="AudioSource"/>s and, at the end of every frame, moves
/// their playback on by the frame's real time. With an output attached (the sound device) it
/// mixes those samples into the output queue; without one it only advances, so a headless game
/// plays the same, silently. A <see cref="Tap"/> makes it mix every sample, device or not, and
/// hands them over in order (a recording). <see cref="Mix"/> renders on request.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    public const int DefaultSampleRate = 44100;

    readonly World _world;
    readonly List<AudioSource> _sources = [];
    double _owedSamples;
    float _masterVolume = 1f;
    float[]? _tapBuffer;

    public AudioSystem(World world) => _world = world;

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
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (output.IsEmpty) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].MixInto(output, _masterVolume, SampleRate);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Moves playback on by <paramref name="samples"/> output samples without rendering.</summary>
    public void Advance(int samples)
    {
        if (samples <= 0) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(samples, SampleRate);
    }

    void IWorldSystem.EndOfFrame()
    {
        _owedSamples += _world.Clock.UnscaledDeltaTime * (double)SampleRate;
        int samples = (int)_owedSamples;
        _owedSamples -= samples;
        if (samples == 0) return;

        var output = Output;
        if (Tap is { } tap)
        {
            MixForTap(tap, samples, output);
            return;
        }
        if (output is null)
        {
            Advance(samples);
            return;
        }
        // Whatever does not fit the queue would be dropped unheard: skip it instead of mixing it.
        int kept = Math.Min(samples, output.Capacity);
        Advance(samples - kept);
        output.Reserve(kept, out var first, out var second);
        Mix(first);
        Mix(second);
    }

    /// <summary>Mixes the whole frame, hands it to the tap and queues as much as the device can take of its end.</summary>
    void MixForTap(IAudioTap tap, int samples, AudioOutputQueue? output)
    {
        // Made once, with room for the longest frame (a third of a second), so recording allocates nothing per frame.
        if (_tapBuffer is null || _tapBuffer.Length < samples) _tapBuffer = new float[Math.Max(samples, 16384)];
        var mixed = _tapBuffer.AsSpan(0, samples);
        Mix(mixed);
        tap.Write(mixed);
        if (output is null) return;
        // As without a tap: what would not fit the queue is the part the device never hears.
        int kept = Math.Min(samples, output.Capacity);
        output.Reserve(kept, out var first, out var second);
        mixed[(samples - kept)..][..first.Length].CopyTo(first);
        mixed[(samples - kept + first.Length)..].CopyTo(second);
    }
}
