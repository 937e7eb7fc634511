namespace Weightless.Engine;

/// <summary>
/// Plays sound from its object: one main clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shot effects (<see cref="PlayOneShot"/>). <see cref="Volume"/> and
/// <see cref="Mute"/> apply to both. Playback moves on with the frames (real time) whether or
/// not anything can be heard; <see cref="AudioSystem"/> mixes it, and holds what was sounding while
/// the world is paused.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots that can sound at once; a new one beyond this replaces the one closest to its end.</summary>
    public const int MaxOneShots = 8;

    AudioClip? _clip;
    float _volume = 1f;

    [NotCopied] Voice _main;
    [NotCopied] bool _playing;
    [NotCopied] bool _paused;
    [NotCopied] readonly Voice[] _oneShots = new Voice[MaxOneShots];
    [NotCopied] int _oneShotCount;
    [NotCopied] AudioSystem? _system;

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>The main clip starts over when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>0 (silent) to 1 (as recorded); scales the main clip and the one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the source; it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Play <see cref="Clip"/> whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip is playing (and not paused).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>Play position of the main clip in seconds.</summary>
    public float Time
    {
        get => _playing ? _main.Seconds : 0f;
        set
        {
            if (_playing) _main.Seek(value);
        }
    }

    /// <summary>The gain the mixer applies now: 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the main clip played.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip is null) return;
        _main = new Voice(_clip, 1f);
        _playing = true;
        _paused = false;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        Array.Clear(_oneShots);
        _oneShotCount = 0;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever already sounds, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            World.Log.Warning($"PlayOneShot without a clip on {Name} ignored");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        float gain = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        int slot = _oneShotCount < MaxOneShots ? _oneShotCount++ : MostAdvancedOneShot();
        _oneShots[slot] = new Voice(clip, gain);
    }

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (!IsDestroyed) World.Log.Warning($"{what} on disabled audio source {Name} ignored");
        return false;
    }

    int MostAdvancedOneShot()
    {
        int best = 0;
        float bestLeft = float.MaxValue;
        for (int i = 0; i < _oneShotCount; i++)
        {
            float left = _oneShots[i].Clip!.Length - _oneShots[i].Seconds;
            if (left < bestLeft)
            {
                bestLeft = left;
                best = i;
            }
        }
        return best;
    }

    void StopMain()
    {
        _main = default;
        _playing = false;
        _paused = false;
    }

    protected override void OnEnable()
    {
        _system = World.GetSystem<AudioSystem>();
        _system.Register(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Marks what sounds now as held by a pause (<see cref="AudioSystem"/> fades it out and keeps its place).</summary>
    internal void HoldVoices()
    {
        _main.Held = _playing;
        for (int i = 0; i < _oneShotCount; i++) _oneShots[i].Held = true;
    }

    /// <summary>The pause is over and faded back in: held voices are ordinary voices again.</summary>
    internal void ReleaseHeldVoices()
    {
        _main.Held = false;
        for (int i = 0; i < _oneShotCount; i++) _oneShots[i].Held = false;
    }

    /// <summary>
    /// Adds this source's sound to <paramref name="output"/> and moves its voices on. Voices held by
    /// a pause sound at a gain going from <paramref name="holdFrom"/> to <paramref name="holdTo"/> over
    /// the block, and stay where they are while both are 0.
    /// </summary>
    internal void MixInto(Span<float> output, float masterGain, int outputRate, float holdFrom = 1f, float holdTo = 1f)
    {
        if (_paused) return;
        float gain = EffectiveVolume * masterGain;
        bool heldStill = holdFrom <= 0f && holdTo <= 0f;
        if (_playing && !(_main.Held && heldStill) && !MixVoice(ref _main, output, gain, Loop, outputRate, holdFrom, holdTo)) StopMain();
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var v = ref _oneShots[i];
            if (v.Held && heldStill) continue;
            if (!MixVoice(ref v, output, gain * v.Gain, false, outputRate, holdFrom, holdTo)) RemoveOneShot(i);
        }
    }

    static bool MixVoice(ref Voice v, Span<float> output, float gain, bool loop, int outputRate, float holdFrom, float holdTo)
        => v.Held ? v.MixRamp(output, gain * holdFrom, gain * holdTo, loop, outputRate) : v.MixInto(output, gain, loop, outputRate);

    /// <summary>Moves the voices on by <paramref name="frames"/> output samples, silently; held voices stay put when <paramref name="heldStill"/>.</summary>
    internal void Advance(int frames, int outputRate, bool heldStill = false)
    {
        if (_paused) return;
        if (_playing && !(_main.Held && heldStill) && !_main.Skip(frames, Loop, outputRate)) StopMain();
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            if (_oneShots[i].Held && heldStill) continue;
            if (!_oneShots[i].Skip(frames, false, outputRate)) RemoveOneShot(i);
        }
    }

    void RemoveOneShot(int i)
    {
        _oneShotCount--;
        _oneShots[i] = _oneShots[_oneShotCount];
        _oneShots[_oneShotCount] = default;
    }
}
