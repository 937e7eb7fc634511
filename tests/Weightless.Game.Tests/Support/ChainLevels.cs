using Weightless.Game.Scenes;

namespace Weightless.Game.Tests.Support;

/// <summary>The chain's levels as test cases: a test over the chain covers a new level by its chain line alone.</summary>
public static class ChainLevels
{
    public static TheoryData<string> Slugs()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelChain.Levels) data.Add(level.Slug);
        return data;
    }
}
