using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        var chain = GC.AllocateUninitializedArray<byte>(total); // every byte is written below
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

    // A side of 1 stays 1: its texels pair with themselves. A texel's four channels are averaged at
    // once, as one 32-bit word (see AverageTexels), or four texels at once where the processor has
    // SSE2, whose byte average rounds halves up the same way (a first frame halves some 2 MB of UI
    // textures on the game's thread).
    static void Halve(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        var from = MemoryMarshal.Cast<byte, uint>(source);
        var to = MemoryMarshal.Cast<byte, uint>(target);
        int right = sourceWidth > 1 ? 1 : 0;
        int down = sourceHeight > 1 ? sourceWidth : 0;
        for (int y = 0; y < height; y++)
        {
            var top = from.Slice(2 * y * sourceWidth);
            var bottom = from.Slice(2 * y * sourceWidth + down);
            var row = to.Slice(y * width, width);
            int x = right == 1 ? HalveFourAtATime(top, bottom, row) : 0;
            for (; x < row.Length; x++)
            {
                uint upper = AverageTexels(top[2 * x], top[2 * x + right]);
                uint lower = AverageTexels(bottom[2 * x], bottom[2 * x + right]);
                row[x] = AverageTexels(upper, lower);
            }
        }
    }

    /// <summary>Halves a row pair four target texels at a time, as far as whole fours go; returns how many it did.</summary>
    static int HalveFourAtATime(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, Span<uint> row)
    {
        if (!Sse2.IsSupported) return 0;
        int done = row.Length & ~3;
        ref uint t = ref MemoryMarshal.GetReference(top);
        ref uint b = ref MemoryMarshal.GetReference(bottom);
        ref uint r = ref MemoryMarshal.GetReference(row);
        for (int x = 0; x < done; x += 4)
        {
            var upper = PairAverages(Vector128.LoadUnsafe(ref t, (nuint)(2 * x)), Vector128.LoadUnsafe(ref t, (nuint)(2 * x + 4)));
            var lower = PairAverages(Vector128.LoadUnsafe(ref b, (nuint)(2 * x)), Vector128.LoadUnsafe(ref b, (nuint)(2 * x + 4)));
            Sse2.Average(upper, lower).AsUInt32().StoreUnsafe(ref r, (nuint)x);
        }
        return done;
    }

    // Eight texels in a row, as two vectors, to the averages of their four neighbouring pairs.
    static Vector128<byte> PairAverages(Vector128<uint> first, Vector128<uint> second)
    {
        var even = Sse.Shuffle(first.AsSingle(), second.AsSingle(), 0b10_00_10_00).AsByte();
        var odd = Sse.Shuffle(first.AsSingle(), second.AsSingle(), 0b11_01_11_01).AsByte();
        return Sse2.Average(even, odd);
    }

    /// <summary>
    /// <see cref="Average"/> of each of the four bytes of two texels: (a + b + 1) / 2 is
    /// (a | b) − ((a ^ b) / 2) byte by byte, and the mask keeps each byte's halving from borrowing
    /// its neighbour's low bit.
    /// </summary>
    internal static uint AverageTexels(uint a, uint b) => (a | b) - (((a ^ b) >> 1) & 0x7F7F7F7Fu);

    /// <summary>The mean of two levels, halves rounded up.</summary>
    internal static int Average(int a, int b) => a + ((b - a + 1) >> 1);
}
