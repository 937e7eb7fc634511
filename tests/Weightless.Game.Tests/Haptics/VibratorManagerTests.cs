/*
 * Checks the layer that game code calls for haptics: the on/off flag and its listeners, the level
 * table, the rate limit and the device-model tests. Two saved values are involved: the player's
 * switch under Data.VIB, which each request reads, and the manager's own flag, which that request
 * overwrites and saves. Requests that pass the switch end in the haptics bridge, where the tests
 * count them.
 */
using Weightless.Engine;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Haptics;

public class VibratorManagerTests : GameTest
{
    [Fact]
    public void With_the_switch_off_a_request_logs_and_vibrates_nothing()
    {
        World.Prefs.SetInt(Data.VIB, 0);

        VibratorManager.Trigger(1);

        Assert.Equal(1, LogCount("[VibratorManager]:VibratorEnable==False"));
        Assert.Equal(0, LogCount("[VibratorManager]:Trigger"));
        // The request stops before the Android layer, so not even the service is fetched.
        Assert.Empty(Haptics.Calls);
        // The fallback of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, World.Prefs.GetInt(VibratorManager.VibratorEnableKey, -1));
        Assert.False(VibratorManager.VibratorEnable);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_level_outside_the_table_logs_its_number_and_vibrates_nothing(int level)
    {
        VibratorManager.Trigger(level);

        // The whole message is compared, so the number must come through unaltered, even for
        // int.MaxValue.
        Assert.Contains(World.Log.Entries, e => e.Message == "[VibratorManager]:Trigger" + level);
        Assert.Empty(Haptics.Played);
    }

    [Fact]
    public void Requests_in_the_same_frame_each_vibrate()
    {
        VibratorManager.Trigger(1);
        VibratorManager.Trigger(1);

        Assert.Equal(2, Haptics.Played.Count);
        Assert.Equal(2, LogCount("[VibratorManager]:Trigger1"));
    }

    [Fact]
    public void Every_request_copies_the_player_switch_into_the_flag_and_tells_the_listeners()
    {
        var heard = new List<bool>();
        VibratorManager.BindEvent(heard.Add); // told at once
        World.Prefs.SetInt(Data.VIB, 0);

        VibratorManager.Trigger(1);
        World.Prefs.SetInt(Data.VIB, 1);
        VibratorManager.Trigger(1);
        VibratorManager.Trigger(1); // unchanged, still told

        // The first false comes from binding, and the others from the three requests: switch off,
        // switch on, and on again without a change.
        Assert.Equal([false, false, true, true], heard);
        Assert.Equal(1, World.Prefs.GetInt(VibratorManager.VibratorEnableKey, -1));
    }

    [Fact]
    public void Switch_flips_the_flag_saves_it_and_tells_listeners_in_binding_order()
    {
        var heard = new List<string>();
        VibratorManager.BindEvent(on => heard.Add("a" + on));
        VibratorManager.BindEvent(on => heard.Add("b" + on)); // calls both

        VibratorManager.Switch();

        // The flag starts false. Binding the first listener calls it once, binding the second
        // calls both, and the switch then tells both in order.
        Assert.Equal(["aFalse", "aFalse", "bFalse", "aTrue", "bTrue"], heard);
        Assert.Equal(1, World.Prefs.GetInt(VibratorManager.VibratorEnableKey, -1));
    }

    /// <summary>
    /// A missing key counts as on. Of the saved numbers only 1 means on, so 2 is read as off and
    /// written back as 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_component_restores_its_flag_from_the_saved_key(int? saved, bool expected)
    {
        if (saved is int s) World.Prefs.SetInt(VibratorManager.VibratorEnableKey, s);

        new SceneObject("VibratorManager").AddComponent<VibratorManager>();

        Assert.Equal(expected, VibratorManager.VibratorEnable);
        Assert.Equal(expected ? 1 : 0, World.Prefs.GetInt(VibratorManager.VibratorEnableKey, -1));
    }

    /// <summary>
    /// Asks for a vibration each frame and notes the clock whenever the bridge's count has grown,
    /// so Times holds the requests that got through.
    /// </summary>
    sealed class EveryFrame : Behaviour
    {
        public readonly List<float> Times = [];
        int _seen;

        protected override void Update()
        {
            VibratorManager.UpdateTrigger(1, 0.5f);
            var played = World.GetSystem<HapticsBridge>().Played;
            if (played.Count != _seen)
            {
                _seen = played.Count;
                Times.Add(World.Clock.Time);
            }
        }
    }

    [Fact]
    public void UpdateTrigger_every_frame_vibrates_at_most_once_per_interval_from_time_zero()
    {
        var caller = new SceneObject("caller").AddComponent<EveryFrame>();

        Runner.StepSeconds(3.05f);

        float frame = 1f / 60f;
        // Each interval may run one frame over, so the sixth vibration is due between 3.0 and 3.1
        // s, and a run of 3.05 s may or may not include it.
        Assert.InRange(caller.Times.Count, 5, 6);
        // The first one waits a full interval from time zero and does not come on the first frame.
        Assert.InRange(caller.Times[0], 0.5f - 1e-4f, 0.5f + frame + 1e-4f);
        for (int i = 1; i < caller.Times.Count; i++)
            Assert.InRange(caller.Times[i] - caller.Times[i - 1], 0.5f - 1e-4f, 0.5f + frame + 1e-4f);
    }

    /// <summary>
    /// The taptic check needs iPhone followed by a number and a comma, with 9 passing and 8 not. An
    /// iPod with 9 fails, as do a missing number, a missing comma and lower-case spelling.
    /// </summary>
    [Theory]
    [InlineData("iPhone10,3", false, true)]
    [InlineData("iPhone9,1", false, true)]
    [InlineData("iPhone8,4", false, false)]
    [InlineData("iPad8,1", true, false)]
    [InlineData("iPod9,1", true, false)]
    [InlineData("iphone-pad", false, false)]
    [InlineData("iPhoneX,1", false, false)]
    [InlineData("iPhone", false, false)]
    [InlineData("Pixel 7", false, false)]
    [InlineData("", false, false)]
    public void Model_names_of_any_shape_are_judged_without_failing(string model, bool padOrPod, bool taptic)
    {
        // A desktop reports one fixed model, whatever the computer is called ("Pad" in a host name hid the switch).
        Assert.False(VibratorManager.IsiPadOriPod());
        // Changed after a first query, and the new name must count: the model is read on each
        // call.
        World.Platform.DeviceModel = model;

        Assert.Equal(padOrPod, VibratorManager.IsiPadOriPod());
        Assert.Equal(taptic, VibratorManager.IsTapticEngine());
    }
}
