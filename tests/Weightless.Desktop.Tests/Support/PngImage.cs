/*
 * Decodes a PNG without an imaging library, so that tests can compare screenshots byte by byte.
 * Load is the only way to get an instance: it gathers the compressed chunks, inflates them, undoes
 * each row's filter and widens RGB to RGBA. The indexer and the two measures then work on that one
 * array, four bytes a pixel, and leave alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Weightless.Desktop.Tests.Support;

/// <summary>An RGBA8 PNG read back for pixel checks; (0, 0) is the top-left pixel, as in the file.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Needs x from 0 to Width - 1: the offset is computed for the whole array, so a larger x lands
    /// in a later row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>Reads 8-bit RGBA or RGB, non-interlaced PNGs with any row filter.</summary>
    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each has 4 bytes of length, 4 of type, the body
        // and a 4-byte checksum, hence the step of 12 + length: a 13-byte IHDR at 8 puts the next
        // chunk at 33.
        for (int i = 8; i < data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(i));
            string type = System.Text.Encoding.ASCII.GetString(data, i + 4, 4);
            var body = data.AsSpan(i + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new NotSupportedException($"PNG colour type {body[9]}") };
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("Only 8-bit, non-interlaced PNGs");
            }
            else if (type == "IDAT") idat.Write(body);
            i += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte; ReadExactly throws if the data ends before the
        // last row.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left, in the same channel of already
                // restored pixels; those left of the first pixel count as 0.
                int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                cur[x] = (byte)(cur[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c; ties must go to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Share of pixels that differ by more than <paramref name="tolerance"/> in any channel.</summary>
    public double DifferenceFrom(PngImage other, int tolerance = 8)
    {
        // Pictures of different sizes count as wholly different, which also keeps the loop inside
        // both arrays.
        if (other.Width != Width || other.Height != Height) return 1.0;
        int differing = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            if (Math.Abs(Rgba[i] - other.Rgba[i]) > tolerance || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > tolerance || Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > tolerance)
                differing++;
        return differing / (double)(Width * Height);
    }

    /// <summary>Number of distinct colours after dropping the low 4 bits of each channel.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs three 4-bit values into one 12-bit key, so 4096 is the ceiling: (255, 128, 16)
        // becomes 15, 8, 1 and the key 3969.
        for (int i = 0; i < Rgba.Length; i += 4) set.Add((Rgba[i] >> 4) << 8 | (Rgba[i + 1] >> 4) << 4 | Rgba[i + 2] >> 4);
        return set.Count;
    }
}
