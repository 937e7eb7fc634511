/*
 * Pins the rules for the saved coins, vibration flag and level number. Tests write raw values
 * through World.Prefs, or leave the key unset to get the default, then go through Data and
 * compare.
 */
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.Flow;

public class DataTests : GameTest
{
    /// <summary>
    /// With nothing saved the balance counts as 100, so -100 is accepted and leaves 0, while -101
    /// is refused and leaves 100.
    /// </summary>
    [Theory]
    [InlineData(null, -150, false, 100)]
    [InlineData(null, -100, true, 0)]
    [InlineData(null, -101, false, 100)]
    [InlineData(null, 50, true, 150)]
    [InlineData(0, -1, false, 0)]
    [InlineData(int.MaxValue, 1, true, int.MinValue)] // a gain is always accepted, even one that wraps
    [InlineData(-20, 5, true, -15)]
    [InlineData(-20, -5, false, -20)]
    public void Coin_updates_follow_the_spend_rule(int? balance, int num, bool accepted, int stored)
    {
        if (balance is int b) World.Prefs.SetInt(Data.COIN, b);

        Assert.Equal(accepted, Data.UpdateCoin(num));
        Assert.Equal(stored, Data.GetCoin);
    }

    /// <summary>
    /// A null row leaves the key unset, which counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_saved_one_means_vibration_on(int? saved, bool on)
    {
        if (saved is int s) World.Prefs.SetInt(Data.VIB, s);
        Assert.Equal(on, Data.IsVibOn);
    }

    [Fact]
    public void The_saved_level_starts_at_zero_and_only_goes_up()
    {
        Assert.Equal(Data.INIT_LEVEL, Data.GetCurLevel);
        Data.UpLevel();
        Data.UpLevel();
        Assert.Equal(2, World.Prefs.GetInt(Data.CUR_LEVEL));
        Data.SetVib(false);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, World.Prefs.GetInt(Data.VIB, -1));

        // A hand-edited file at the counter's top stays there instead of wrapping negative.
        World.Prefs.SetInt(Data.CUR_LEVEL, int.MaxValue);
        Data.UpLevel();
        Assert.Equal(int.MaxValue, Data.GetCurLevel);
    }
}
