/*
 * Checks that painted textures are stored on disk and read back, by counting how often the paint
 * callback runs. Gradient raises the paints counter it is given, so an unchanged count means the
 * pixels came from the cache. Each test works in its own temporary folder, where the entries are
 * .rgba files that the tests damage, replace or block.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests;

public sealed class PaintCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("weightless-paint-cache-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static Texture2D Gradient(int width, int height, ref int paints)
    {
        paints++;
        var t = new Texture2D(width, height) { Name = "gradient" };
        // Red follows x, green follows y and alpha cycles through 0, 0.5 and 1, so swapped axes or
        // a lost alpha channel would show in the comparison.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f, (x + y) % 3 / 2f));
        t.MarkChanged();
        return t;
    }

    [Fact]
    public void A_second_start_reads_the_same_pixels_instead_of_painting_and_other_names_or_sizes_paint_their_own()
    {
        int paints = 0;
        var first = new PaintCache(_folder).GetOrPaint(typeof(PaintCacheTests), "gradient", 24, 16, () => Gradient(24, 16, ref paints));
        // A new cache object on the same folder acts as a restart: it can only know the pixels
        // from disk.
        var again = new PaintCache(_folder).GetOrPaint(typeof(PaintCacheTests), "gradient", 24, 16, () => Gradient(24, 16, ref paints));
        Assert.Equal(1, paints);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal("gradient", again.Name);
        Assert.True(again.Version > 0, "a read texture is marked changed, so the renderer uploads it");

        new PaintCache(_folder).GetOrPaint(typeof(PaintCacheTests), "other", 24, 16, () => Gradient(24, 16, ref paints));
        // 16 by 24 has the same 384 pixels as 24 by 16, so width and height must each count, not
        // just the amount of data.
        new PaintCache(_folder).GetOrPaint(typeof(PaintCacheTests), "gradient", 16, 24, () => Gradient(16, 24, ref paints));
        Assert.Equal(3, paints);
    }

    [Fact]
    public void A_damaged_entry_is_painted_afresh_and_replaced()
    {
        int paints = 0;
        var cache = new PaintCache(_folder);
        var painted = cache.GetOrPaint(typeof(PaintCacheTests), "gradient", 8, 8, () => Gradient(8, 8, ref paints));
        // Single also asserts that one paint left exactly one entry.
        var file = Directory.GetFiles(_folder, "*.rgba", SearchOption.AllDirectories).Single();
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]); // cut short, as by a crash mid-write elsewhere

        var repainted = cache.GetOrPaint(typeof(PaintCacheTests), "gradient", 8, 8, () => Gradient(8, 8, ref paints));
        Assert.Equal(2, paints);
        Assert.Equal(painted.Pixels, repainted.Pixels);
        // 12 bytes ahead of the pixels and four for each pixel: 12 + 256 = 268, so the cut entry
        // of 40 bytes was replaced by a full one.
        Assert.Equal(12 + 8 * 8 * 4, new FileInfo(file).Length);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Something_not_ours_in_the_entry_s_place_or_an_unusable_folder_only_costs_a_paint()
    {
        int paints = 0;
        var cache = new PaintCache(_folder);
        cache.GetOrPaint(typeof(PaintCacheTests), "gradient", 8, 8, () => Gradient(8, 8, ref paints));
        var file = Directory.GetFiles(_folder, "*.rgba", SearchOption.AllDirectories).Single();
        File.Delete(file);
        // The entry can now be neither read nor written as a file, so the texture has to come from
        // painting.
        Directory.CreateDirectory(file); // a folder where the entry goes: left alone
        cache.GetOrPaint(typeof(PaintCacheTests), "gradient", 8, 8, () => Gradient(8, 8, ref paints));
        Assert.True(Directory.Exists(file));
        Assert.Equal(2, paints);

        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "not a folder");
        // Here the cache's root is itself a file; the caller still gets its texture and the file
        // keeps its text.
        var texture = new PaintCache(blocked).GetOrPaint(typeof(PaintCacheTests), "gradient", 8, 8, () => Gradient(8, 8, ref paints));
        Assert.Equal(3, paints);
        Assert.Equal(8, texture.Width);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }
}
