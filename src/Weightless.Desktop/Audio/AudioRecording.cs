using Weightless.Engine;

namespace Weightless.Desktop.Audio;

/// <summary>
/// `--audio-out`: the world's mix, every sample of it, into a WAV file from the first frame on,
/// in a window or headless, with or without a sound device.
/// </summary>
internal static class AudioRecording
{
    /// <summary>Creates the file and taps the mixer.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public static WavRecorder Start(World world, string path)
    {
        var mixer = world.GetSystem<AudioSystem>();
        var recording = new WavRecorder(path, mixer.SampleRate);
        mixer.Tap = new WarnOnce(recording, world.Log);
        world.Log.Info($"Audio: recording the mix to \"{path}\" ({mixer.SampleRate} Hz, 16-bit, mono)");
        return recording;
    }

    /// <summary>Passes the mix on and says so once in the log when the recording fails mid-run.</summary>
    sealed class WarnOnce(WavRecorder recording, DebugLog log) : IAudioTap
    {
        bool _told;

        public void Write(ReadOnlySpan<float> samples)
        {
            recording.Write(samples);
            if (recording.Error is null || _told) return;
            _told = true;
            log.Warning($"Audio: the recording to \"{recording.Path}\" stopped: {recording.Error}");
        }
    }
}
