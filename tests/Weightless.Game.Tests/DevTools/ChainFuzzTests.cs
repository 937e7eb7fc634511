using Weightless.Game.DevTools;
using Weightless.Game.Scenes;

namespace Weightless.Game.Tests.DevTools;

/// <summary>A short fuzz of every level in the chain: a random finger (and the result-page keys) for a while, and nothing logged but information.</summary>
public sealed class ChainFuzzTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelChain.Levels) data.Add(level.Slug);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_random_finger_on_the_level_logs_no_warning_and_no_error(string slug)
    {
        var result = ChainFuzz.RunLevel(LevelChain.IndexOf(slug), frames: 2400, seed: 18);
        Assert.True(result.Clean, string.Join('\n', result.Problems.Take(20)));
        Assert.True(result.Presses > 20, $"only {result.Presses} presses");
        Assert.True(result.Loads > 0, "the finger never reached a next or a retry");
    }
}
