/*
 * Guards the source layout by reading the repository's files and the builders' types, without
 * running a scene. One test ties each chain level's slug to a folder, a file and a namespace; the
 * other scans the art folder for text that refers to level code. Both find the sources through
 * GameSource, so they need the repository on disk above the test binaries.
 */
using System.Text.RegularExpressions;
using Weightless.Game.Scenes;

namespace Weightless.Game.Tests.Flow;

/// <summary>Where a level's code lives: everything that makes it play in its own folder, and art that only makes objects.</summary>
public partial class LevelLayoutTests
{
    static string GameSource()
    {
        // Climbs from the test's output folder until a folder holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Weightless.sln"))) return Path.Combine(dir.FullName, "src", "Weightless.Game");
        throw new DirectoryNotFoundException("the repository (Weightless.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Matches plain text, so a mention in a comment counts too. "Levels.Count" matches,
    /// "levels.Count" does not.
    /// </summary>
    [GeneratedRegex(@"\bWeightless\.Game\.Levels\b|\bLevels\.[A-Z]")]
    private static partial Regex LevelReference();

    [Fact]
    public void Each_chain_levels_template_builder_lives_in_that_levels_folder()
    {
        foreach (var level in LevelChain.Levels)
        {
            var builder = level.Build.Method.DeclaringType!;
            var folder = Path.Combine(GameSource(), "levels", level.Slug);
            Assert.True(File.Exists(Path.Combine(folder, builder.Name + ".cs")), $"{builder.Name} is not in levels/{level.Slug}/");
            Assert.StartsWith("Weightless.Game.Levels.", builder.Namespace, StringComparison.Ordinal);
            // The namespace's last part, lower-cased, must be the slug: "Console" gives "console".
            Assert.Equal(level.Slug, builder.Namespace!["Weightless.Game.Levels.".Length..].ToLowerInvariant());
        }
    }

    [Fact]
    public void Art_makes_objects_and_never_reaches_into_a_level()
    {
        var art = Path.Combine(GameSource(), "art");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(art, "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (LevelReference().IsMatch(lines[i])) offenders.Add($"{Path.GetRelativePath(art, file)}:{i + 1}: {lines[i].Trim()}");
        }
        // Offenders are gathered first, so one failure lists them all.
        Assert.True(offenders.Count == 0, "art uses level code (the builder adds level behaviours):\n" + string.Join("\n", offenders));
    }
}
