/*
 * Tests audio playback by comparing mixed output sample by sample with the clips that went in.
 * Most tests create a world, add sources to it and pull samples through Mix, so playback moves on
 * by exactly the number of samples asked for. Others run whole frames and read the attached output
 * queue instead. Clip contents are built so that a sample's value tells its place, which lets a
 * wrong offset, gain or loop point show as a wrong number. A second class checks the ring queue by
 * itself.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests.Audio;

public class AudioMixerTests
{
    const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>A clip whose every sample is different, so any offset or skip shows.</summary>
    static AudioClip Ramp(int count, int rate = Rate, float scale = 0.001f)
    {
        var s = new float[count];
        // Values climb from 0.0009 to 0.8973 and start over after 997 samples. None is zero, so a
        // clip sample cannot pass for silence, and at the default scale one clip alone stays below
        // the clamp at 1.
        for (int i = 0; i < count; i++) s[i] = ((i % 997) + 1) * scale * 0.9f;
        return new AudioClip("ramp", s, rate);
    }

    static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        // No world is passed in, so a test must create its world or runner before calling this.
        // The source stays silent until Play because play on awake is off.
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Loop = loop;
        src.Clip = clip;
        return src;
    }

    /// <summary>
    /// Each call continues where the last one ended, so the tests count playback position in
    /// samples mixed so far.
    /// </summary>
    static float[] Mix(World world, int count)
    {
        var out_ = new float[count];
        world.GetSystem<AudioSystem>().Mix(out_);
        return out_;
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.25f, false)]
    [InlineData(1f, true)]
    public void A_played_clip_gives_its_samples_scaled_by_volume_and_mute_silences_without_stopping(float volume, bool mute)
    {
        using var world = new World();
        var clip = Ramp(1000);
        var src = Source(clip);
        src.Volume = volume;
        src.Mute = mute;
        src.Play();

        var mixed = Mix(world, 600);

        // Mute brings the expected output to zero, yet the time check below still wants all 600
        // samples counted as played.
        float gain = mute ? 0f : volume;
        for (int i = 0; i < mixed.Length; i++) Assert.Equal(clip.Samples[i] * gain, mixed[i], 6);
        Assert.True(src.IsPlaying);
        Assert.Equal(600f / Rate, src.Time, 6);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_single_pass_ends_in_silence()
    {
        using var world = new World();
        var clip = Ramp(100);
        var looping = Source(clip, loop: true);
        looping.Play();
        // 350 samples of a 100-sample clip make three full passes and end 50 samples into the
        // fourth.
        var wrapped = Mix(world, 350);
        for (int i = 0; i < wrapped.Length; i++) Assert.Equal(clip.Samples[i % 100], wrapped[i], 6);
        Assert.True(looping.IsPlaying);
        Assert.Equal(50f / Rate, looping.Time, 6);

        // Turning looping off in mid-pass does not cut the sound: the remaining 50 samples play,
        // silence follows, and the time returns to 0.
        looping.Loop = false;
        var tail = Mix(world, 100);
        for (int i = 0; i < 50; i++) Assert.Equal(clip.Samples[50 + i], tail[i], 6);
        for (int i = 50; i < 100; i++) Assert.Equal(0f, tail[i]);
        Assert.False(looping.IsPlaying);
        Assert.Equal(0f, looping.Time);
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_is_stretched_with_linear_steps_and_lasts_as_long()
    {
        using var world = new World();
        // At half the output rate each clip sample covers two output samples, so 200 samples last
        // for 400. Even outputs are clip samples and odd ones the mean of two neighbours.
        var clip = Ramp(200, Rate / 2);
        var src = Source(clip);
        src.Play();
        // Stops two outputs short of the end: the last clip sample has no neighbour after it to
        // blend with, so the loop covers only the 199 full pairs.
        var mixed = Mix(world, 398);
        for (int i = 0; i < 199; i++)
        {
            Assert.Equal(clip.Samples[i], mixed[2 * i], 5);
            Assert.Equal((clip.Samples[i] + clip.Samples[i + 1]) / 2f, mixed[2 * i + 1], 5);
        }
        Assert.True(src.IsPlaying);
        Mix(world, 2);
        Assert.False(src.IsPlaying);

        // Looping, the step between the last sample and the first is blended like any other.
        var loop = Source(new AudioClip("four", [0.1f, 0.2f, 0.3f, 0.4f], Rate / 2), loop: true);
        loop.Play();
        src.SceneObject.SetActive(false);
        // The eighth value, 0.25, lies midway between the last sample 0.4 and the first sample
        // 0.1, and the ninth starts the next pass.
        Assert.Equal([0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.35f, 0.4f, 0.25f, 0.1f], Mix(world, 9).Select(v => MathF.Round(v, 5)));
    }

    [Fact]
    public void Stop_silences_the_clip_and_its_one_shots_and_pause_holds_the_place()
    {
        using var world = new World();
        var clip = Ramp(1000);
        var src = Source(clip, loop: true);
        src.Play();
        src.PlayOneShot(clip);
        Mix(world, 100);

        src.Pause();
        Assert.False(src.IsPlaying);
        // Samples mixed during the pause must not count as played, or the resumed value would come
        // from position 200 instead of 100.
        Assert.All(Mix(world, 100), s => Assert.Equal(0f, s));
        src.UnPause();
        var resumed = Mix(world, 1);
        Assert.Equal(clip.Samples[100] * 2f, resumed[0], 6); // main clip and one-shot, both held at 100

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.OneShotCount);
        Assert.All(Mix(world, 200), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_then_leave_when_done()
    {
        using var world = new World();
        var music = Ramp(1000);
        var blip = Ramp(50, scale: 0.002f);
        var src = Source(music, loop: true);
        src.Volume = 0.5f;
        src.Play();
        src.PlayOneShot(blip);
        // The first blip is 20 samples in when the second starts, so it has 30 left while the
        // second has all 50.
        Mix(world, 20);
        src.PlayOneShot(blip, 0.5f);
        Assert.Equal(2, src.OneShotCount);

        var mixed = Mix(world, 100);
        for (int i = 0; i < 100; i++)
        {
            float expected = music.Samples[20 + i];
            if (20 + i < 50) expected += blip.Samples[20 + i];
            if (i < 50) expected += blip.Samples[i] * 0.5f;
            // The source's volume applies to the whole sum on top of a one-shot's own scale, so
            // the second blip is heard at 0.5 × 0.5 = 0.25.
            Assert.Equal(expected * 0.5f, mixed[i], 6);
        }
        Assert.Equal(0, src.OneShotCount);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Beyond_the_one_shot_limit_the_one_nearest_its_end_makes_room()
    {
        using var world = new World();
        var src = Source();
        var longClip = Ramp(10_000);
        // Mixing between starts staggers the one-shots by 10 samples each, which makes the first
        // one clearly the nearest to its end.
        for (int i = 0; i < AudioSource.MaxOneShots; i++)
        {
            src.PlayOneShot(longClip);
            Mix(world, 10);
        }
        src.PlayOneShot(Ramp(5));
        Assert.Equal(AudioSource.MaxOneShots, src.OneShotCount);
        // The first one-shot (furthest on) was replaced by the short one, which then ends.
        Mix(world, 10);
        Assert.Equal(AudioSource.MaxOneShots - 1, src.OneShotCount);
    }

    [Fact]
    public void Sources_add_up_and_the_sum_is_clamped()
    {
        using var world = new World();
        // Two copies add up to 1.6, -1.6 and 0.6: the first two are clamped to 1 and -1, the third
        // passes unchanged.
        var loud = new AudioClip("loud", [0.8f, -0.8f, 0.3f], Rate);
        Source(loud).Play();
        Source(loud).Play();
        world.GetSystem<AudioSystem>().MasterVolume = 1f;
        var mixed = Mix(world, 3);
        Assert.Equal([1f, -1f, 0.6f], mixed.Select(v => MathF.Round(v, 5)));
    }

    [Fact]
    public void Frames_move_playback_on_in_real_time_and_feed_the_attached_output_exactly()
    {
        using var run = new HeadlessRunner();
        var system = run.World.GetSystem<AudioSystem>();
        var clip = Ramp(20_000);
        var src = Source(clip, loop: true);
        src.Play();

        // Headless: nothing listens, playback still moves on, also with game time stopped.
        run.World.Clock.TimeScale = 0f;
        run.Step(2);
        // One frame advances playback by 735 samples, even with the game clock's scale at 0.
        Assert.Equal(2 * 735f / Rate, src.Time, 6);

        // The output is attached after two frames, so the first sample heard is number 2 × 735 =
        // 1470 rather than the clip's start.
        var queue = system.AttachOutput(10_000);
        run.Step(3);
        Assert.Equal(3 * 735, queue.Count);
        var heard = new float[queue.Count];
        queue.Read(heard);
        for (int i = 0; i < heard.Length; i++) Assert.Equal(clip.Samples[2 * 735 + i], heard[i], 6);

        // A device that stops reading: the queue keeps the newest samples, playback keeps time.
        run.Step(20);
        Assert.Equal(queue.Capacity, queue.Count);
        Assert.Equal(25 * 735 % clip.SampleCount / (float)Rate, src.Time, 6);
        queue.Read(heard.AsSpan(0, 1));
        Assert.Equal(clip.Samples[(25 * 735 - queue.Capacity) % clip.SampleCount], heard[0], 6);
    }

    [Fact]
    public void A_disabled_source_stops_leaves_the_mixer_and_ignores_play_requests()
    {
        using var world = new World();
        var system = world.GetSystem<AudioSystem>();
        var clip = Ramp(1000);
        var src = Source(clip, loop: true);
        src.Play();
        Assert.Contains(src, system.Sources);

        // Deactivating stops playback and also removes the source from the mixer's list. Requests
        // made meanwhile are dropped with a log entry, not kept for later.
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.DoesNotContain(src, system.Sources);
        src.Play();
        src.PlayOneShot(clip);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.OneShotCount);
        Assert.True(world.Log.Contains("Play on disabled audio source speaker ignored"));

        // Play on awake: becoming active again starts the clip.
        src.PlayOnAwake = true;
        src.SceneObject.SetActive(true);
        Assert.True(src.IsPlaying);
        Assert.Contains(src, system.Sources);
    }

    [Fact]
    public void A_template_copy_shares_the_clip_but_not_the_playback()
    {
        using var world = new World();
        var clip = Ramp(1000);
        var src = Source(clip, loop: true);
        src.Volume = 0.3f;
        src.Play();
        src.PlayOneShot(clip);
        Mix(world, 100);

        // The copy is made in mid-playback: settings such as volume and looping carry over, but
        // the running clip and one-shot do not, and the original keeps its place at 100.
        var copy = SceneObject.Instantiate(src).GetComponent<AudioSource>()!;
        Assert.Same(clip, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.OneShotCount);
        Assert.Equal(100f / Rate, src.Time, 6);
    }

    [Fact]
    public void A_steady_frame_of_mixing_allocates_nothing()
    {
        using var run = new HeadlessRunner();
        var clip = Ramp(50_000);
        var src = Source(clip, loop: true);
        src.Play();
        var queue = run.World.GetSystem<AudioSystem>().AttachOutput(4096);
        var sink = new float[1024];
        run.Step(10);
        // Draining in blocks of 1024 leaves at most 1023 samples behind, so the 4096-sample queue
        // has room for each frame's output.
        void Frame(int i)
        {
            if (i % 20 == 0) src.PlayOneShot(clip, 0.5f);
            run.World.Frame(1f / 60f);
            while (queue.Count >= sink.Length) queue.Read(sink);
        }
        // Warm the very frame we measure, one-shot included: a class's first use may allocate, and
        // whether another test got there first depends on how the test classes happen to interleave.
        for (int i = 0; i < 40; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Continues the count from the warm-up, so the 120 measured frames start six more
        // one-shots, some overlapping earlier ones that are still playing.
        for (int i = 40; i < 160; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Covers the ring queue without a mixer: reading order, wrapping, and what is lost when a write
/// does not fit.
/// </summary>
public class AudioOutputQueueTests
{
    [Fact]
    public void Reads_come_out_in_order_across_the_wrap_and_overflow_drops_the_oldest()
    {
        var q = new AudioOutputQueue(5);
        Write(q, 1, 2, 3);
        var got = new float[2];
        Assert.Equal(2, q.Read(got));
        Assert.Equal([1f, 2f], got);

        Write(q, 4, 5, 6, 7);   // wraps; 3..7 fill it exactly
        Write(q, 8);            // drops 3
        Assert.Equal(1, q.DroppedSamples);
        // The buffer is larger than the content; Read fills what it can and returns 5, leaving the
        // rest of the buffer unused.
        var rest = new float[8];
        Assert.Equal(5, q.Read(rest));
        Assert.Equal([4f, 5f, 6f, 7f, 8f], rest[..5]);
        Assert.Equal(0, q.Count);
    }

    /// <summary>
    /// Reserve hands out room as two spans, because free space may run past the end of the ring.
    /// The first values belong in a and the rest in b; swapping them would break the reading order.
    /// </summary>
    static void Write(AudioOutputQueue q, params float[] values)
    {
        q.Reserve(values.Length, out var a, out var b);
        values.AsSpan(0, a.Length).CopyTo(a);
        values.AsSpan(a.Length).CopyTo(b);
    }
}
