/*
 * Compares MipChain.Build with mipmap levels worked out independently in the tests. The chain is
 * one byte array, four bytes a texel, with the full picture first and each smaller level directly
 * after it. The tests cover the level sizes, the order and rounding of the averaging, and the
 * sizes for which Build returns null.
 */
using Weightless.Desktop.UI;

namespace Weightless.Desktop.Tests.UI;

/// <summary>The mipmap levels the UI uploads with each texture, worked out on the CPU.</summary>
public sealed class MipChainTests
{
    /// <summary>
    /// The sizes are width and height pairs, one per level. For 8 x 2 they are 8x2, 4x1, 2x1 and
    /// 1x1: four levels, 16 + 4 + 2 + 1 = 23 texels, 92 bytes.
    /// </summary>
    [Theory]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(8, 2, new[] { 8, 2, 4, 1, 2, 1, 1, 1 })]
    [InlineData(1, 4, new[] { 1, 4, 1, 2, 1, 1 })]
    public void Every_level_down_to_one_texel_follows_the_picture(int width, int height, int[] sizes)
    {
        var pixels = new byte[width * height * 4];
        // A fixed seed gives the same picture on every run, so a failure can be repeated.
        new Random(3).NextBytes(pixels);

        var chain = MipChain.Build(pixels, width, height, out int levels)!;

        Assert.Equal(sizes.Length / 2, levels);
        int bytes = 0;
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, chain.Length);
        Assert.Equal(pixels, chain.AsSpan(0, pixels.Length).ToArray()); // level 0 is the picture itself
    }

    [Fact]
    public void Rows_are_averaged_first_then_columns_with_halves_rounded_up()
    {
        // Red is 0, 1 over 0, 0: rows give 1 and 0, and the column 1. A rounded mean of all four
        // (the obvious filter) gives 0, and so does blue (1, 0 over 0, 0); green (0, 1 over 1, 1) gives 1 either way.
        byte[] block =
        [
            0, 0, 1, 255, /**/ 1, 1, 0, 255,
            0, 1, 0, 255, /**/ 0, 1, 0, 255,
        ];
        var chain = MipChain.Build(block, 2, 2, out _)!;
        // Level 0 takes 2 * 2 * 4 = 16 bytes, so the rest is the single texel of level 1.
        Assert.Equal([1, 1, 1, 255], chain[16..]);

        // A half goes up whichever way round the values come: 127.5 gives 128 and 3.5 gives 4.
        Assert.Equal(128, MipChain.Average(0, 255));
        Assert.Equal(128, MipChain.Average(255, 0));
        Assert.Equal(7, MipChain.Average(7, 7));
        Assert.Equal(4, MipChain.Average(3, 4));
    }

    /// <summary>
    /// The sides are all powers of two, as Build needs. The one-texel-wide and one-texel-high
    /// pictures reach the case where only one side can still halve.
    /// </summary>
    [Theory]
    [InlineData(64, 32)]
    [InlineData(512, 4)]
    [InlineData(16, 1)]
    [InlineData(1, 16)]
    [InlineData(2, 2)]
    public void Every_channel_of_every_level_is_the_rounded_mean_of_its_four_texels_as_rows_then_columns(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(width * 31 + height).NextBytes(pixels);

        var chain = MipChain.Build(pixels, width, height, out int levels)!;

        // Channel by channel, as the driver's blit filters: the fast path must give the same bytes.
        int source = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            // Byte offset of the next level: for 64 x 32, level 1 starts at 64 * 32 * 4 = 8192 and
            // measures 32 x 16. A side stops shrinking at 1.
            int target = source + w * h * 4, tw = Math.Max(1, w / 2), th = Math.Max(1, h / 2);
            for (int y = 0; y < th; y++)
                for (int x = 0; x < tw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        // On a side of one texel, 2 * 0 + 1 is clamped to 0, so the texel is
                        // averaged with itself and stays as it is.
                        int x1 = Math.Min(2 * x + 1, w - 1), y1 = Math.Min(2 * y + 1, h - 1);
                        byte At(int px, int py) => chain[source + (py * w + px) * 4 + c];
                        int upper = MipChain.Average(At(2 * x, 2 * y), At(x1, 2 * y));
                        int lower = MipChain.Average(At(2 * x, y1), At(x1, y1));
                        Assert.Equal(MipChain.Average(upper, lower), chain[target + (y * tw + x) * 4 + c]);
                    }
            (source, w, h) = (target, tw, th);
        }
    }

    [Fact]
    public void An_even_colour_stays_even_on_every_level()
    {
        var pixels = new byte[16 * 8 * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (200, 17, 99, 128);
        var chain = MipChain.Build(pixels, 16, 8, out _)!;
        for (int i = 0; i < chain.Length; i += 4) Assert.Equal([200, 17, 99, 128], chain[i..(i + 4)]);
    }

    /// <summary>
    /// A side that is not a power of two, or is zero, gives no chain and zero levels. 6 x 4 halves
    /// once to 3 x 2 and is still refused.
    /// </summary>
    [Theory]
    [InlineData(6, 4)]
    [InlineData(4, 3)]
    [InlineData(33, 17)]
    [InlineData(0, 4)]
    public void Sizes_that_do_not_halve_evenly_are_left_to_the_driver(int width, int height)
    {
        Assert.Null(MipChain.Build(new byte[width * height * 4], width, height, out int levels));
        Assert.Equal(0, levels);
    }
}
