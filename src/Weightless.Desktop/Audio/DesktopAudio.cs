using Raylib_cs;
using Weightless.Engine;

namespace Weightless.Desktop.Audio;

/// <summary>
/// The sound device: an audio stream that plays what the engine's mixer queues up each frame.
/// The mixer runs on game frames; this only moves finished blocks to the device, on the main
/// thread, at the very end of each frame. With no device the game runs silent, and says so once.
/// </summary>
internal sealed class DesktopAudio : IWorldSystem, IDisposable
{
    /// <summary>Samples per device block (23 ms); raylib keeps two blocks in flight.</summary>
    const int BlockSamples = 1024;

    /// <summary>Queued samples to gather before feeding the device (and again after it ran dry): room for a slow frame.</summary>
    const int PrimeSamples = 3 * BlockSamples;

    /// <summary>At most this much mixed sound waits (93 ms): a game running ahead of real time cannot build up lag.</summary>
    const int QueueCapacity = 4 * BlockSamples;

    readonly float[] _block = new float[BlockSamples];
    AudioStream _stream;
    AudioOutputQueue? _queue;
    AudioSystem? _system;
    bool _deviceOpen;
    bool _primed;

    /// <summary>Blocks handed to the device so far.</summary>
    public long BlocksWritten { get; private set; }

    /// <summary>Times the device asked for sound and none was queued (a stall longer than the queue).</summary>
    public long Starvations { get; private set; }

    /// <summary>Sound reaches a device.</summary>
    public bool IsAudible => _queue is not null;

    // After the mixer has queued the frame's sound.
    int IWorldSystem.Order => 1000;

    /// <summary>Opens the device for <paramref name="world"/> and pumps it at the end of every frame from then on.</summary>
    public static DesktopAudio Open(World world)
    {
        var audio = new DesktopAudio();
        if (audio.Start(world)) world.AddSystem(audio);
        return audio;
    }

    /// <summary>
    /// Opens the default sound device and starts feeding it from <paramref name="world"/>'s mixer.
    /// Returns false, after one log line, when there is no device; the game then runs silent.
    /// </summary>
    public bool Start(World world)
    {
        if (_queue is not null) return true;
        if (!SoundOutputMayExist())
            return Silent(world, "no sound device found");
        try
        {
            Raylib.InitAudioDevice();
            _deviceOpen = Raylib.IsAudioDeviceReady();
            if (!_deviceOpen)
                return Silent(world, "no sound device could be opened");

            Raylib.SetAudioStreamBufferSizeDefault(BlockSamples);
            _stream = Raylib.LoadAudioStream((uint)AudioSystem.DefaultSampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(_stream))
                return Silent(world, "the sound device refused a stream");
            Raylib.PlayAudioStream(_stream);
        }
        catch (DllNotFoundException ex)
        {
            return Silent(world, ex.Message);
        }

        _system = world.GetSystem<AudioSystem>();
        _queue = _system.AttachOutput(QueueCapacity);
        world.Log.Info($"Audio: playing at {AudioSystem.DefaultSampleRate} Hz");
        return true;
    }

    /// <summary>
    /// On Linux, whether a sound server or a sound card is there at all. Without either, opening
    /// the device only fills the console with the sound library's complaints (containers, CI, Xvfb).
    /// </summary>
    static bool SoundOutputMayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
        }
        catch (IOException)
        {
            return true; // cannot tell: let the device try
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    bool Silent(World world, string reason)
    {
        world.Log.Warning($"Audio: {reason}; the game runs silent");
        CloseDevice();
        return false;
    }

    /// <summary>Hands every block the device has finished with a fresh block of mixed sound. Call once a frame, after the world's frame.</summary>
    public unsafe void Pump()
    {
        var queue = _queue;
        if (queue is null) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            if (queue.Count == 0 && _primed)
            {
                _primed = false;
                Starvations++;
            }
            if (!_primed && queue.Count < PrimeSamples) return;
            if (queue.Count < BlockSamples) return; // the other block is still playing; wait a frame
            _primed = true;
            queue.Read(_block);
            fixed (float* samples = _block)
                Raylib.UpdateAudioStream(_stream, samples, BlockSamples);
            BlocksWritten++;
        }
    }

    void IWorldSystem.EndOfFrame() => Pump();

    public void Dispose()
    {
        if (_queue is not null)
        {
            _system?.DetachOutput();
            Raylib.UnloadAudioStream(_stream);
            _queue = null;
        }
        CloseDevice();
    }

    void CloseDevice()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        Raylib.CloseAudioDevice();
    }
}
