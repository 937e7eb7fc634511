/*
 * Checks how vibration requests made through VibratorManager or AndroidTaptic become played
 * waveforms and an edge pulse. Each test makes its requests, then either samples a recorded
 * waveform at chosen times through HapticsBridge's functions, or steps the runner and reads the
 * live state on Haptics. Strengths go in on a scale of 0 to 255 and are read back as fractions of
 * 255.
 */
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Haptics;

public class HapticsBridgeTests : GameTest
{
    [Fact]
    public void The_success_waveform_runs_its_timeline_at_its_strengths()
    {
        VibratorManager.Trigger(4);
        var p = Haptics.Played[0];
        // Sample times are absolute, so each one is offset from the moment this waveform started.
        float t0 = p.StartTime;

        Assert.Equal(40 / 255f, HapticsBridge.StrengthAt(p, t0 + 0.010f), 4);
        Assert.Equal(0f, HapticsBridge.StrengthAt(p, t0 + 0.030f));
        Assert.Equal(1f, HapticsBridge.StrengthAt(p, t0 + 0.100f));
        Assert.Equal(0f, HapticsBridge.StrengthAt(p, t0 + 0.130f));
        // The samples at 10 ms and 30 ms read 40/255 and 0, yet the peak is 1: a full-strength
        // beat between sampled moments must still be found.
        Assert.Equal(1f, HapticsBridge.PeakBetween(p, t0, t0 + 0.05f));
    }

    [Fact]
    public void A_looping_waveform_goes_round_until_cancelled()
    {
        // Repeat index 1 restarts at the 30 ms entry, so a loop is 30 ms at 200 and 70 ms silent;
        // 10.05 s falls 50 ms into a loop, in the silence.
        AndroidTaptic.AndroidVibrate([0L, 30, 70], [0, 200, 0], 1);
        var p = Haptics.Played[0];

        Assert.Equal(200 / 255f, HapticsBridge.StrengthAt(p, p.StartTime + 10.01f), 4); // 10 s is 100 loops of 100 ms
        Assert.Equal(0f, HapticsBridge.StrengthAt(p, p.StartTime + 10.05f));
        Runner.Step(30);
        Assert.NotNull(Haptics.Current);

        AndroidTaptic.AndroidCancelVibrations();

        Assert.Null(Haptics.Current);
        Assert.Equal(0f, Haptics.Strength);
    }

    [Fact]
    public void Frames_while_a_vibration_plays_allocate_nothing()
    {
        AndroidTaptic.AndroidVibrate([0L, 400, 200, 400], [0, 255, 0, 120], -1); // a second long
        // These frames run before the count starts, which keeps allocations made on starting the
        // vibration out of the measurement.
        Runner.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(30); // the edge pulse follows the waveform every frame
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, a waveform that had already ended would make the zero meaningless.
        Assert.NotNull(Haptics.Current);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_edge_pulse_shows_even_a_short_tap_then_fades_out()
    {
        VibratorManager.Trigger(1); // 20 ms at 40
        Runner.Step();
        float first = Haptics.Pulse;

        Runner.Step(8);
        float later = Haptics.Pulse;
        Runner.Step(60);

        Assert.Equal(40 / 255f, first, 3);
        // The first pulse is about 0.157, so after eight more frames it must be at most about
        // 0.078 but not yet gone.
        Assert.InRange(later, 0.001f, first * 0.5f);
        Assert.Equal(0f, Haptics.Pulse);
        Assert.Null(Haptics.Current);
    }

    [Fact]
    public void A_strong_request_gives_a_stronger_and_longer_pulse()
    {
        VibratorManager.Trigger(3); // 80 ms at full strength
        Runner.Step();
        Assert.Equal(1f, Haptics.Pulse, 3);
        Runner.Step(4); // the vibration lasts through these frames
        Assert.Equal(1f, Haptics.Pulse, 3);
    }

    [Fact]
    public void Bad_arguments_are_recorded_and_dropped_never_thrown()
    {
        AndroidTaptic.AndroidVibrate([0L, 10], [0, 300], -1);   // strength out of range
        AndroidTaptic.AndroidVibrate([0L, 10], [0], -1);        // lengths differ
        AndroidTaptic.AndroidVibrate([0L, -5], 0);              // negative time
        AndroidTaptic.AndroidVibrate([], 0);                    // empty, repeat out of range
        AndroidTaptic.AndroidVibrate(-3, 100);                  // negative one-shot: legacy fallback, also dropped

        // Played holds accepted vibrations, while the refused one-shot still appears among the
        // calls.
        Assert.Empty(Haptics.Played);
        Assert.Contains("vibrate(-3)", HapticCalls());
        Assert.Null(AndroidTaptic.VibrationEffect);
    }

    [Fact]
    public void Hours_of_taps_keep_a_bounded_record_of_the_latest_calls()
    {
        int taps = HapticsBridge.DefaultRecordLimit * 4 + 3;
        // Durations cycle from 20 to 26 ms, so the newest tap can be told from the one before it.
        for (int i = 0; i < taps; i++) AndroidTaptic.AndroidVibrate(20 + i % 7, 100);

        Assert.Equal(HapticsBridge.DefaultRecordLimit, Haptics.Calls.Count);
        Assert.Equal(HapticsBridge.DefaultRecordLimit, Haptics.Played.Count);
        Assert.Equal(20 + (taps - 1) % 7, Haptics.Played[^1].Timings[^1]); // the newest is kept
        Assert.Equal(Haptics.Current, Haptics.Played[^1]);

        Haptics.RecordLimit = int.MaxValue; // a test that reads further back asks for it
        for (int i = 0; i < taps; i++) AndroidTaptic.AndroidVibrate(30, 100);
        // Raising the limit keeps the entries already held, and each new tap adds one.
        Assert.Equal(HapticsBridge.DefaultRecordLimit + taps, Haptics.Played.Count);
    }
}
