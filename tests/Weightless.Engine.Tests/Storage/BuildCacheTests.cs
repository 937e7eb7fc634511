/*
 * Checks which build folders the cache removes and which it leaves, using real folders under a
 * temporary root. Builds are laid out as root, then assembly name, then one folder per build;
 * OldBuild fakes earlier builds by setting folder times back. Pruning is reached in two ways:
 * through the first Write of a build without a folder, and through PruneOtherBuilds, which returns
 * 0 when nothing was removed.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests;

/// <summary>The per-build cache folders behind the paint and sound caches: what a new build prunes, and what it never touches.</summary>
public sealed class BuildCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("weightless-build-cache-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string Builds => Path.Combine(_folder, typeof(BuildCacheTests).Assembly.GetName().Name!);

    /// <summary>An older build's folder with one entry, last written <paramref name="hoursAgo"/> ago.</summary>
    string OldBuild(int n, int hoursAgo, params string[] files)
    {
        // Pads the number to 32 hex digits, the form of name that counts as a build folder; a
        // folder such as my-backup does not.
        var dir = Path.Combine(Builds, n.ToString("x32"));
        Directory.CreateDirectory(dir);
        foreach (var f in files.Length == 0 ? ["Art.thing-8x8.rgba"] : files) File.WriteAllText(Path.Combine(dir, f), "x");
        // Set last, because creating the files above updates the folder's own write time.
        Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow.AddHours(-hoursAgo));
        return dir;
    }

    [Fact]
    public void A_new_build_keeps_the_two_latest_other_builds_and_removes_the_rest()
    {
        var latest = OldBuild(1, hoursAgo: 1);
        var second = OldBuild(2, hoursAgo: 2);
        // The dotted .tmp leftover does not protect this folder, unlike the .hidden-notes file in
        // the next test.
        var third = OldBuild(3, hoursAgo: 3, "Art.thing-8x8.rgba", ".Art.thing-8x8.rgba.77.0123.tmp");
        var oldest = OldBuild(4, hoursAgo: 40);

        var cache = new BuildCache(_folder);
        // This build has no folder yet, so the write creates it and prunes the others.
        cache.Write(typeof(BuildCacheTests), "entry.bin", [1, 2, 3]);

        Assert.True(Directory.Exists(latest));
        Assert.True(Directory.Exists(second));
        Assert.False(Directory.Exists(third));
        Assert.False(Directory.Exists(oldest));
        Assert.Equal([1, 2, 3], cache.Read(typeof(BuildCacheTests), "entry.bin"));
        Assert.Equal(0, cache.PruneOtherBuilds(typeof(BuildCacheTests))); // the live build is never a candidate

        cache.Write(typeof(BuildCacheTests), "entry.bin", [4]); // a build that already has its folder prunes nothing
        // Third in age among the other builds, so a prune would remove it; its survival shows that
        // the second write did not prune.
        OldBuild(5, hoursAgo: 50);
        cache.Write(typeof(BuildCacheTests), "more.bin", [5]);
        Assert.True(Directory.Exists(Path.Combine(Builds, 5.ToString("x32"))));
    }

    [Fact]
    public void Folders_that_are_not_plainly_ours_are_left_alone()
    {
        // These two fill the places of the builds that are kept, so the older folders below
        // survive for what they are and not for their age.
        OldBuild(1, hoursAgo: 1);
        OldBuild(2, hoursAgo: 2);
        var foreign = OldBuild(3, hoursAgo: 30, "Art.thing-8x8.rgba", ".hidden-notes");
        var nested = OldBuild(4, hoursAgo: 31);
        Directory.CreateDirectory(Path.Combine(nested, "photos"));
        // Adding the photos folder made this one look new again, so its age is restored.
        Directory.SetLastWriteTimeUtc(nested, DateTime.UtcNow.AddHours(-31));
        var named = Path.Combine(Builds, "my-backup");
        Directory.CreateDirectory(named);
        Directory.SetLastWriteTimeUtc(named, DateTime.UtcNow.AddDays(-9));
        var target = Directory.CreateTempSubdirectory("weightless-build-cache-link-").FullName;
        File.WriteAllText(Path.Combine(target, "keep.rgba"), "x");
        var link = Path.Combine(Builds, 5.ToString("x32"));
        // The name has a build's form but leads outside the cache; deleting through it would
        // destroy the target's contents.
        Directory.CreateSymbolicLink(link, target);
        try
        {
            Assert.Equal(0, new BuildCache(_folder).PruneOtherBuilds(typeof(BuildCacheTests)));

            Assert.True(File.Exists(Path.Combine(foreign, ".hidden-notes")));
            Assert.True(Directory.Exists(Path.Combine(nested, "photos")));
            Assert.True(Directory.Exists(named));
            Assert.True(File.Exists(Path.Combine(target, "keep.rgba")));
        }
        finally
        {
            // The target lies outside _folder, so Dispose would not remove it.
            Directory.Delete(target, recursive: true);
        }
    }

    [Fact]
    public void An_unusable_folder_reads_nothing_and_writes_nothing()
    {
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "not a folder");
        // The root is a file, so no folder can be created beneath it; reads, writes and pruning
        // have to end quietly instead of throwing.
        var cache = new BuildCache(blocked);
        cache.Write(typeof(BuildCacheTests), "entry.bin", [1]);
        Assert.Null(cache.Read(typeof(BuildCacheTests), "entry.bin"));
        Assert.Equal(0, cache.PruneOtherBuilds(typeof(BuildCacheTests)));
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }
}
