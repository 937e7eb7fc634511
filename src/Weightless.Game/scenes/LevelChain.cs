using Weightless.Engine;
using Weightless.Game.Levels.Console;
using Weightless.Game.Levels.Feeding;
using Weightless.Game.Levels.HairCare;
using Weightless.Game.Levels.SleepingBag;
using Weightless.Game.Levels.Spacewalk;

namespace Weightless.Game.Scenes;

/// <summary>One level of the chain: its slug (the folder name in every root) and its template builder.</summary>
/// <param name="Build">Builds the inactive template under the given parent (or at the top of the current world when null).</param>
public sealed record LevelChainEntry(string Slug, Func<Transform?, SceneObject> Build);

/// <summary>
/// The levels in play order; after the last the game wraps round to the first. The main scene's
/// templates, the chain-wide tests and the game benchmark all come from this list, so a level that
/// is here is played, tested and measured.
/// </summary>
public static class LevelChain
{
    // Play order: feeding, sleepingbag, spacewalk, haircare, console.
    public static readonly IReadOnlyList<LevelChainEntry> Levels =
    [
        new("feeding", FeedingLevel.Build),
        new("sleepingbag", SleepingBagLevel.Build),
        new("spacewalk", SpacewalkLevel.Build),
        new("haircare", HairCareLevel.Build),
        new("console", ConsoleLevel.Build),
    ];

    /// <summary>The template builders in chain order, for the level loader to build each when it is first played.</summary>
    public static readonly IReadOnlyList<Func<Transform?, SceneObject>> Builders = [.. Levels.Select(l => l.Build)];

    /// <summary>The slug of template <paramref name="index"/>, or null when there is no such template.</summary>
    public static string? SlugAt(int index) => (uint)index < (uint)Levels.Count ? Levels[index].Slug : null;

    /// <summary>
    /// The saved level number ("CUR_LEVEL") that plays template <paramref name="index"/>: saved n
    /// plays template n − 1, round the chain (saved 0 and 1 both play the first).
    /// </summary>
    public static int SavedLevelOf(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Levels.Count);
        return index + 1;
    }

    /// <summary>The saved level number that plays the level <paramref name="slug"/>; a slug that is not in the chain is an error.</summary>
    public static int SavedLevelOf(string slug)
    {
        int index = IndexOf(slug);
        if (index < 0) throw new ArgumentException($"no level \"{slug}\" in the chain", nameof(slug));
        return SavedLevelOf(index);
    }

    /// <summary>The chain position of the template that saved level number <paramref name="savedLevel"/> plays.</summary>
    public static int TemplateOf(int savedLevel) => LevelManager.TemplateIndex(savedLevel, Levels.Count);

    /// <summary>The chain position of <paramref name="slug"/>, or -1.</summary>
    public static int IndexOf(string slug)
    {
        for (int i = 0; i < Levels.Count; i++)
            if (string.Equals(Levels[i].Slug, slug, StringComparison.Ordinal)) return i;
        return -1;
    }
}
