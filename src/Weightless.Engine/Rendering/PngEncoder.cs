/*
 * Builds a PNG in memory as a signature followed by header, compressed pixel data and end chunks,
 * in the order the format demands. EncodeToPng supplies the content of each chunk, and WriteChunk
 * frames it with length, type and a table-driven checksum. SaveAsPng hands the finished array on
 * to be written to disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Weightless.Engine;

/// <summary>Writes <see cref="Texture2D"/> pixels as an RGBA8 PNG file (rows flipped: PNG starts at the top).</summary>
public static class PngEncoder
{
    static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] EncodeToPng(this Texture2D texture)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it flushes the last compressed
            // data and the zlib checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                // A width of 2 gives a stride of 8, so each row adds 9 bytes before compression:
                // filter byte, then pixels.
                int stride = texture.Width * 4;
                for (int row = texture.Height - 1; row >= 0; row--)
                {
                    z.WriteByte(0); // no filter
                    z.Write(texture.Pixels, row * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Encodes and writes the file whole or not at all (<see cref="AtomicFile"/>), creating its folder; replaces an earlier file.</summary>
    public static void SaveAsPng(this Texture2D texture, string path) => AtomicFile.WriteAllBytes(path, texture.EncodeToPng());

    static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, so IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length; the running value is inverted only
        // once, after both.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven plain shifts reach 1, and the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
