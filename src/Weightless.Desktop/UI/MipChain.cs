namespace Weightless.Desktop.UI;

/// <summary>
/// A texture's mipmap levels worked out on the CPU, for upload together with the picture. Asking
/// the driver instead (glGenerateMipmap) costs Mesa's software rasteriser about 100 ms the first
/// time in a process, to compile the blit it filters with; that was a sixth of the game's start.
/// The filter is the one that blit applies when it halves: each pair of neighbours in a row is
/// averaged, rounding halves up, and then each pair of those averages down a column, the same way,
/// so the levels come out as the driver's to the byte.
/// </summary>
internal static class MipChain
{
    /// <summary>
    /// Level 0 (<paramref name="rgba"/>) followed by every smaller level down to 1 × 1, as one
    /// buffer, with the number of levels; null for a size that is not a power of two on both sides,
    /// which does not halve evenly (the driver resamples those, and they go to it).
    /// </summary>
    public static byte[]? Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = 0;
        if (width < 1 || height < 1 || !IsPowerOfTwo(width) || !IsPowerOfTwo(height)) return null;
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width × height RGBA pixels", nameof(rgba));

        levels = 1 + int.Log2(Math.Max(width, height));
        int total = 0;
        for (int level = 0; level < levels; level++)
            total += Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
        var chain = new byte[total];
        rgba.CopyTo(chain);

        int source = 0, sourceWidth = width, sourceHeight = height;
        int target = rgba.Length;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, sourceWidth / 2), h = Math.Max(1, sourceHeight / 2);
            Halve(chain.AsSpan(source, sourceWidth * sourceHeight * 4), sourceWidth, sourceHeight, chain.AsSpan(target, w * h * 4), w, h);
            source = target;
            target += w * h * 4;
            sourceWidth = w;
            sourceHeight = h;
        }
        return chain;
    }

    static bool IsPowerOfTwo(int n) => (n & (n - 1)) == 0;

    // A side of 1 stays 1: its texels pair with themselves.
    static void Halve(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        int right = sourceWidth > 1 ? 4 : 0;
        int down = sourceHeight > 1 ? sourceWidth * 4 : 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int top = (2 * y * sourceWidth + 2 * x) * 4, bottom = top + down, o = (y * width + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int upper = Average(source[top + c], source[top + right + c]);
                    int lower = Average(source[bottom + c], source[bottom + right + c]);
                    target[o + c] = (byte)Average(upper, lower);
                }
            }
    }

    /// <summary>The mean of two levels, halves rounded up.</summary>
    internal static int Average(int a, int b) => a + ((b - a + 1) >> 1);
}
