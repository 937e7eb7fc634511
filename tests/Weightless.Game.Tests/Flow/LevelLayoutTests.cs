using Weightless.Game.Scenes;

namespace Weightless.Game.Tests.Flow;

/// <summary>Where a level's code lives: everything that makes it play in its own folder.</summary>
public class LevelLayoutTests
{
    static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Weightless.sln"))) return Path.Combine(dir.FullName, "src", "Weightless.Game");
        throw new DirectoryNotFoundException("the repository (Weightless.sln) is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Each_chain_levels_template_builder_lives_in_that_levels_folder()
    {
        foreach (var level in LevelChain.Levels)
        {
            var builder = level.Build.Method.DeclaringType!;
            var folder = Path.Combine(GameSource(), "levels", level.Slug);
            Assert.True(File.Exists(Path.Combine(folder, builder.Name + ".cs")), $"{builder.Name} is not in levels/{level.Slug}/");
            Assert.StartsWith("Weightless.Game.Levels.", builder.Namespace, StringComparison.Ordinal);
            Assert.Equal(level.Slug, builder.Namespace!["Weightless.Game.Levels.".Length..].ToLowerInvariant());
        }
    }
}
