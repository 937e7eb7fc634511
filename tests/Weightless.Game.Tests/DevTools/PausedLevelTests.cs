using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Scenes;
using Weightless.Game.Tests.Support;

namespace Weightless.Game.Tests.DevTools;

/// <summary>Space stops time in any level and A starts it again: the level stands still meanwhile and nothing of it breaks.</summary>
public sealed class PausedLevelTests : GameTest
{
    [Theory]
    [MemberData(nameof(ChainLevels.Slugs), MemberType = typeof(ChainLevels))]
    public void A_pause_freezes_the_level_as_it_was_and_resuming_breaks_nothing(string slug)
    {
        World.Prefs.SetInt(Data.CUR_LEVEL, LevelChain.SavedLevelOf(slug));
        World.LoadScene(MainScene.Build);
        // The player's own run: Space at frame 100, A at frame 160, looked at by frame 250.
        Runner.Input.KeyAt(100, Key.Space);
        Runner.Input.KeyAt(160, Key.A);
        Runner.Step(101);
        Assert.Equal(0f, World.Clock.TimeScale);
        var level = LevelManager.Instance.curLevel!.Transform;
        var paused = WorldScan.Placements(level);

        Runner.Step(58);
        var still = WorldScan.Placements(level);
        Assert.Equal(paused.Count, still.Count);
        // Rewriting a rotation from its own direction may round in the last bits; a thousandth of a
        // millimetre is the same picture, anything that moves does far more in a second.
        var moved = paused.Where(p => !Same(p.Value, still[p.Key])).Select(p => $"{p.Key} {p.Value.Placement} -> {still[p.Key].Placement}").ToList();
        Assert.True(moved.Count == 0, $"{moved.Count} objects moved while time stood still: {string.Join(", ", moved.Take(8))}");

        Runner.Step(91);
        Assert.Equal(1f, World.Clock.TimeScale);
        var broken = WorldScan.NonFinite(World);
        Assert.True(broken.Count == 0, $"{broken.Count} broken transforms: {string.Join("\n", broken.Take(8))}");
    }

    static bool Same((Matrix4x4 Placement, bool Active) a, (Matrix4x4 Placement, bool Active) b)
    {
        if (a.Active != b.Active) return false;
        var d = a.Placement - b.Placement;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (!(MathF.Abs(d[r, c]) <= 1e-5f)) return false;
        return true;
    }
}
