/*
 * Checks which Android calls a haptic request turns into, by comparing the bridge's record of
 * calls and of played vibrations. A request passes from VibratorManager to AndroidTaptic, which
 * picks effect objects from API level 26 and the older duration calls below it. The service, the
 * effect class and the API level are kept after first use, so a test sets its device conditions
 * before its first request. Expected lists therefore hold the set-up calls once, at the front.
 */
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Haptics;

public class AndroidTapticTests : GameTest
{
    const string Android13 = HapticsBridge.DefaultOperatingSystem;
    const string Android7 = "Android OS 7.1.2 / API-25 (N2G47H/4133434)";
    /// <summary>
    /// Made once, on the first request, so they head each full list of expected calls.
    /// </summary>
    static readonly string[] SetUp = ["currentActivity()", "getSystemService(vibrator)"];
    const string LoadEffectClass = "loadClass(android.os.VibrationEffect)";

    /// <summary>
    /// Timings alternate between off and on, starting with off, and each has a strength. For level
    /// 4 that means no wait, 20 ms at 40, 20 ms of pause, then 80 ms at 255. The closing -1 means
    /// no repeat. Levels 7 and -1 lie outside the table and do not even load the effect class.
    /// </summary>
    public static TheoryData<int, string[]> EffectCalls => new()
    {
        { 0, [LoadEffectClass, "createOneShot(20, 40)", "vibrate(OneShot(20, 40))"] },
        { 1, [LoadEffectClass, "createOneShot(20, 40)", "vibrate(OneShot(20, 40))"] },
        { 2, [LoadEffectClass, "createOneShot(40, 120)", "vibrate(OneShot(40, 120))"] },
        { 3, [LoadEffectClass, "createOneShot(80, 255)", "vibrate(OneShot(80, 255))"] },
        { 4, [LoadEffectClass, "createWaveform([0, 20, 20, 80], [0, 40, 0, 255], -1)", "vibrate(Waveform([0, 20, 20, 80], [0, 40, 0, 255], -1))"] },
        { 5, [LoadEffectClass, "createWaveform([0, 80, 20, 40], [0, 255, 0, 120], -1)", "vibrate(Waveform([0, 80, 20, 40], [0, 255, 0, 120], -1))"] },
        { 6, [LoadEffectClass, "createWaveform([0, 40, 20, 40, 20, 80, 20, 20], [0, 120, 0, 120, 0, 255, 0, 40], -1)",
              "vibrate(Waveform([0, 40, 20, 40, 20, 80, 20, 20], [0, 120, 0, 120, 0, 255, 0, 40], -1))"] },
        { 7, [] },
        { -1, [] },
    };

    [Theory]
    [MemberData(nameof(EffectCalls))]
    public void Every_level_on_an_effects_api_level_makes_its_effect(int level, string[] expected)
    {
        Haptics.OperatingSystem = Android13;
        VibratorManager.Trigger(level);

        // A level outside the table still fetches the vibrator service and is logged; it just
        // plays nothing.
        Assert.Equal([.. SetUp, .. expected], HapticCalls());
        Assert.Equal(expected.Length == 0 ? 0 : 1, Haptics.Played.Count);
        Assert.Equal(1, LogCount("[VibratorManager]:Trigger" + level));
    }

    [Fact]
    public void A_repeated_tap_records_every_call_and_reuses_its_effect_until_the_strength_changes()
    {
        Haptics.OperatingSystem = Android13;
        VibratorManager.Trigger(1);
        var first = AndroidTaptic.VibrationEffect;
        VibratorManager.Trigger(1);
        var second = AndroidTaptic.VibrationEffect;
        // The strength used when a request asks for the default. The request below is recorded
        // with -1 and played at 200.
        Haptics.LegacyAmplitude = 200;
        AndroidTaptic.AndroidVibrate(20, HapticEffectClass.DefaultAmplitude);
        var atNewStrength = AndroidTaptic.VibrationEffect;

        string[] tap = ["createOneShot(20, 40)", "vibrate(OneShot(20, 40))"];
        // Both taps record a create call although the second returns the same object, so the
        // record alone does not show the reuse; the Same check does.
        Assert.Equal([.. SetUp, LoadEffectClass, .. tap, .. tap, "createOneShot(20, -1)", "vibrate(OneShot(20, 200))"], HapticCalls());
        Assert.Same(first, second);
        Assert.NotSame(first, atNewStrength);
        Assert.Equal(3, Haptics.Played.Count);
        Assert.Equal(2, LogCount("[VibratorManager]:Trigger1"));
    }

    /// <summary>
    /// The last column holds the strengths actually played. The older calls carry none, so on
    /// stretches play at 255 and off stretches at 0.
    /// </summary>
    public static TheoryData<int, string[], int[]> LegacyCalls => new()
    {
        { 1, ["vibrate(20)"], [255] },
        { 2, ["vibrate(40)"], [255] },
        { 3, ["vibrate(80)"], [255] },
        // The waveform keeps its timing; the strengths are dropped and it plays on/off at fixed strength.
        { 4, ["vibrate([0, 20, 20, 80], -1)"], [0, 255, 0, 255] },
        { 6, ["vibrate([0, 40, 20, 40, 20, 80, 20, 20], -1)"], [0, 255, 0, 255, 0, 255, 0, 255] },
    };

    [Theory]
    [MemberData(nameof(LegacyCalls))]
    public void Below_api_level_26_every_level_uses_the_legacy_calls(int level, string[] expected, int[] playedAmplitudes)
    {
        Haptics.OperatingSystem = Android7;
        VibratorManager.Trigger(level);

        Assert.Equal([.. SetUp, .. expected], HapticCalls());
        var played = Assert.Single(Haptics.Played);
        Assert.Equal(playedAmplitudes, played.Amplitudes);
        Assert.Equal(-1, played.Repeat);
    }

    [Fact]
    public void Success_on_api_33_plays_the_waveform_once_with_its_strengths()
    {
        // No system is set here: the default description is the API 33 one.
        VibratorManager.Trigger(4);

        var played = Assert.Single(Haptics.Played);
        Assert.Equal([0L, 20, 20, 80], played.Timings);
        Assert.Equal([0, 40, 0, 255], played.Amplitudes);
        Assert.Equal(-1, played.Repeat);
        // 0 + 20 + 20 + 80 ms is 120 ms.
        Assert.Equal(0.12f, played.DurationSeconds, 4);
    }

    [Fact]
    public void Without_the_effect_class_the_one_shot_falls_back_and_the_waveform_gives_up()
    {
        // Set before the first request, since a class that has once been loaded is kept.
        Haptics.HasEffectClass = false;

        VibratorManager.Trigger(2);
        VibratorManager.Trigger(4);

        // A failed load is not remembered, so the second request tries again. The one-shot then
        // goes out by duration alone, while the waveform makes no further call, which leaves one
        // vibration played.
        Assert.Equal([.. SetUp, LoadEffectClass, "vibrate(40)", LoadEffectClass], HapticCalls());
        Assert.Single(Haptics.Played);
    }

    [Fact]
    public void An_effect_the_framework_refuses_falls_back_to_the_legacy_one_shot()
    {
        // These settings are static and would carry over into other tests, hence the restore in
        // finally even when the request throws.
        long saved = AndroidTaptic.MediumDuration;
        int savedAmplitude = AndroidTaptic.MediumAmplitude;
        try
        {
            AndroidTaptic.MediumAmplitude = 0; // not a valid one-shot strength
            VibratorManager.Trigger(2);
        }
        finally
        {
            AndroidTaptic.MediumDuration = saved;
            AndroidTaptic.MediumAmplitude = savedAmplitude;
        }

        // The refused create call is still on record, followed by the plain 40 ms vibration. No
        // effect object is kept.
        Assert.Equal([.. SetUp, LoadEffectClass, "createOneShot(40, 0)", "vibrate(40)"], HapticCalls());
        Assert.Null(AndroidTaptic.VibrationEffect);
    }

    [Fact]
    public void A_device_without_a_vibrator_asks_for_effects_but_vibrates_nothing()
    {
        Haptics.HasVibrator = false;

        VibratorManager.Trigger(1);
        VibratorManager.Trigger(4);
        AndroidTaptic.AndroidCancelVibrations();
        AndroidTaptic.Vibrate();

        // Without a vibrator the requests are still logged, and cancelling or vibrating with a
        // null service must not throw.
        Assert.Null(AndroidTaptic.AndroidVibrator);
        Assert.Empty(Haptics.Played);
        Assert.Equal(2, LogCount("[VibratorManager]:Trigger"));
    }

    [Fact]
    public void The_service_effect_class_and_api_level_are_obtained_once()
    {
        for (int i = 0; i < 3; i++) VibratorManager.Trigger(1);
        Haptics.OperatingSystem = Android7; // read once: a later change is not seen

        VibratorManager.Trigger(1);

        var calls = HapticCalls();
        Assert.Equal(1, calls.Count(c => c == "currentActivity()"));
        Assert.Equal(1, calls.Count(c => c == "getSystemService(vibrator)"));
        Assert.Equal(1, calls.Count(c => c == LoadEffectClass));
        // Three requests before the change of system and one after it. The last still uses an
        // effect, because the API level 33 read at first is kept.
        Assert.Equal(4, calls.Count(c => c == "createOneShot(20, 40)"));
        Assert.Equal(33, AndroidTaptic.AndroidSDKVersion());
    }

    [Fact]
    public void The_unused_calls_reach_the_framework_as_named()
    {
        // No strengths are given, so the on stretches play at 255. The repeat index 1 is passed
        // through unchanged.
        AndroidTaptic.AndroidVibrate([0L, 30, 10, 30], 1);
        AndroidTaptic.AndroidCancelVibrations();
        AndroidTaptic.Vibrate();
        AndroidTaptic.Vib();

        Assert.Equal(
            [.. SetUp, LoadEffectClass, "createWaveform([0, 30, 10, 30], 1)", "vibrate(Waveform([0, 30, 10, 30], [0, 255, 0, 255], 1))",
             "cancel()", "vibrate(40)", "Handheld.Vibrate()"],
            HapticCalls());
    }

    /// <summary>
    /// The number must stand cleanly after the first dash: a leading space is accepted, but 49
    /// running into another dash gives 0. A second dash gives 0 and not a negative level, and null
    /// or empty text gives 0 as well.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ3A.230805.001/10316531)", 33)]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002/V11.0.9.0)", 29)]
    [InlineData("Android OS 7.1.2 / API-25 (N2G47H/4133434)", 25)]
    [InlineData("API-9", 9)]
    [InlineData("x- 31", 31)]
    [InlineData("Linux 6.8.0-49-generic #49-Ubuntu SMP", 0)]
    [InlineData("Microsoft Windows 10.0.22631", 0)]
    [InlineData("API--12", 0)]
    [InlineData("API-", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void The_api_level_is_read_after_the_first_dash_and_odd_descriptions_mean_legacy(string? description, int level)
    {
        Haptics.OperatingSystem = description!;

        Assert.Equal(level, AndroidTaptic.AndroidSDKVersion());
        VibratorManager.Trigger(2); // never throws, whatever the description
        // One vibration on either path: level 0 takes the older call, while 26 and above make an
        // effect.
        Assert.Single(Haptics.Played);
    }
}
