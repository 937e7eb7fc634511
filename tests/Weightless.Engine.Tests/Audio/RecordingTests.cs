/*
 * Checks the mixer's tap and the WAV recorder that can serve as one. The mixer hands a tap its
 * samples once per frame, and MemoryTap keeps them for comparison with the device queue or with a
 * world that has no device. The recorder tests write blocks directly and reread the file before
 * the recorder is disposed, since header and data have to agree after each block. A TempFile is
 * declared before its recorder, so the recorder is disposed first and the file is closed when it
 * gets deleted.
 */
using System.Buffers.Binary;
using Weightless.Engine;

namespace Weightless.Engine.Tests.Audio;

/// <summary>A tap that keeps every sample it hears and where each frame's block began.</summary>
sealed class MemoryTap : IAudioTap
{
    public List<float> Samples { get; } = [];
    public List<int> BlockStarts { get; } = [];

    public void Write(ReadOnlySpan<float> samples)
    {
        // Noted before the samples go in, so the entry is the index of the block's first sample.
        BlockStarts.Add(Samples.Count);
        foreach (float s in samples) Samples.Add(s);
    }
}

public class MixerTapTests
{
    const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>
    /// The speaker goes into the current world, so with two worlds the right one has to be made
    /// current first.
    /// </summary>
    static AudioSource LoopingRamp(int count)
    {
        var s = new float[count];
        // Values run from 0.0009 to 0.8973, so none is silent or at full scale, and the 997-sample
        // cycle does not line up with a 735-sample frame. Lost, repeated or shifted samples
        // therefore show up in a comparison.
        for (int i = 0; i < count; i++) s[i] = ((i % 997) + 1) * 0.0009f;
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Loop = true;
        src.Clip = new AudioClip("ramp", s, Rate);
        src.Play();
        return src;
    }

    [Fact]
    public void The_tap_hears_every_frame_in_full_and_exactly_what_the_device_is_sent()
    {
        using var withDevice = new HeadlessRunner();
        using var headless = new HeadlessRunner();
        withDevice.World.MakeCurrent();
        LoopingRamp(30_000);
        var tapped = new MemoryTap();
        var mixer = withDevice.World.GetSystem<AudioSystem>();
        mixer.Tap = tapped;
        // Nothing is read until the end, so the queue must hold the whole run of 73,500 samples.
        var queue = mixer.AttachOutput(100_000);

        headless.World.MakeCurrent();
        LoopingRamp(30_000);
        var alone = new MemoryTap();
        headless.World.GetSystem<AudioSystem>().Tap = alone;
        // Paused game time changes nothing: the mix runs on real time.
        headless.World.Clock.TimeScale = 0f;

        for (int frame = 0; frame < 100; frame++)
        {
            withDevice.Step();
            headless.Step();
        }

        Assert.Equal(100 * 735, tapped.Samples.Count);
        Assert.Equal(Enumerable.Range(0, 100).Select(f => f * 735), tapped.BlockStarts);
        var sent = new float[queue.Count];
        queue.Read(sent);
        Assert.Equal(tapped.Samples, sent);
        Assert.Equal(tapped.Samples, alone.Samples);
    }

    [Fact]
    public void Frames_of_uneven_length_add_up_to_the_real_time_played_within_one_sample()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 37f);
        LoopingRamp(10_000);
        var tap = new MemoryTap();
        run.World.GetSystem<AudioSystem>().Tap = tap;
        // At 44100 samples a second, a frame of 1/37 second is 1191.89 samples. Cutting each one
        // down to 1191 would lose 330 samples over 370 frames, so the fraction has to be carried
        // from frame to frame.
        run.Step(370);
        Assert.InRange(tap.Samples.Count, Rate * 10 - 1, Rate * 10 + 1);
    }

    [Fact]
    public void A_recorded_steady_frame_allocates_nothing()
    {
        using var run = new HeadlessRunner();
        LoopingRamp(10_000);
        using var file = new TempFile();
        using var recorder = new WavRecorder(file.Path, Rate);
        run.World.GetSystem<AudioSystem>().Tap = recorder;
        // Lets first-use allocations happen before the count starts.
        run.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class WavRecorderTests
{
    [Fact]
    public void The_file_is_a_whole_wav_after_every_block_holding_the_samples_as_16_bit_pcm()
    {
        using var file = new TempFile();
        using var recorder = new WavRecorder(file.Path, 44100);
        AssertHeader(file.Path, 44100, frames: 0);

        var written = new List<short>();
        var random = new Random(7);
        for (int block = 1; block <= 5; block++)
        {
            var samples = new float[100 * block];
            for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2 - 1);
            recorder.Write(samples);
            written.AddRange(samples.Select(WavRecorder.ToPcm16));
            // Cut short here, the file is still a valid recording of everything so far.
            AssertHeader(file.Path, 44100, written.Count);
        }
        Assert.Equal(written.Count, recorder.SampleFrames);
        Assert.Equal(written, ReadData(file.Path));
        Assert.Null(recorder.Error);
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767. 0.5 gives 16383.5, which rounds to
    /// 16384, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_become_16_bit_values_clipped_at_full_scale(float sample, short expected)
        => Assert.Equal(expected, WavRecorder.ToPcm16(sample));

    [Fact]
    public void A_recording_that_would_outgrow_its_limit_stops_whole_with_the_reason()
    {
        using var file = new TempFile();
        using var recorder = new WavRecorder(file.Path, 44100, channels: 1, maxDataBytes: 2000);
        recorder.Write(new float[600]);
        // The first 600 samples took 1200 bytes. Another 600 would make 2400, over the 2000
        // allowed, so this block is refused whole, though 400 of its samples would still fit.
        recorder.Write(new float[600]);
        Assert.NotNull(recorder.Error);
        // These 20 bytes would fit, but a recorder with an error takes no more.
        recorder.Write(new float[10]);
        Assert.Equal(600, recorder.SampleFrames);
        AssertHeader(file.Path, 44100, frames: 600);
    }

    [Fact]
    public void A_file_that_cannot_be_created_or_written_throws_at_once()
    {
        string missing = Path.Combine(Path.GetTempPath(), $"no-such-folder-{Guid.NewGuid():N}", "mix.wav");
        Assert.ThrowsAny<IOException>(() => new WavRecorder(missing, 44100));
        // On Linux this device can be opened but fails writes for lack of space, so the
        // constructor has to write to the file itself to notice.
        if (File.Exists("/dev/full")) Assert.ThrowsAny<IOException>(() => new WavRecorder("/dev/full", 44100));
    }

    /// <summary>
    /// The layout is a 44-byte header, then 2 bytes per sample. For 600 frames the file has 1244
    /// bytes, the RIFF size at offset 4 is 1236 and the data size at offset 40 is 1200.
    /// </summary>
    internal static void AssertHeader(string path, int rate, long frames)
    {
        var h = File.ReadAllBytes(path);
        Assert.Equal(44 + frames * 2, h.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(h, 0, 4));
        Assert.Equal((uint)(h.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(h, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(20)));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(22)));   // mono
        Assert.Equal((uint)rate, BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(24)));
        Assert.Equal((uint)(rate * 2), BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(h, 36, 4));
        Assert.Equal((uint)(frames * 2), BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(40)));
    }

    static short[] ReadData(string path)
    {
        var bytes = File.ReadAllBytes(path).AsSpan(44);
        var data = new short[bytes.Length / 2];
        for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(2 * i)..]);
        return data;
    }
}

sealed class TempFile : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"weightless-mix-{Guid.NewGuid():N}.wav");

    /// <summary>
    /// Deleting a file that was never created does nothing, and an IOException is dropped so that
    /// cleanup does not fail a test.
    /// </summary>
    public void Dispose()
    {
        try { File.Delete(Path); } catch (IOException) { }
    }
}
