using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Weightless.Engine;

/// <summary>
/// Records the mix to a WAV file: 16-bit PCM at the mixer's rate, mono. The header's sizes are
/// brought up to date after every block, so the file is a whole, playable recording of everything
/// so far at any moment, even when the run is killed. A write that fails stops the recording and
/// is kept in <see cref="Error"/>; the run decides what that means.
/// </summary>
public sealed class WavRecorder : IAudioTap, IDisposable
{
    const int HeaderBytes = 44;
    const int BytesPerSample = 2;

    /// <summary>The RIFF sizes are 32-bit: past this (13.5 hours) the recording stops rather than wrap.</summary>
    const long LargestData = uint.MaxValue - HeaderBytes;

    readonly SafeFileHandle _file;
    readonly long _maxDataBytes;
    byte[] _bytes = new byte[16384 * BytesPerSample];
    long _dataBytes;

    /// <summary>Creates (or empties) <paramref name="path"/> and writes the header of an empty recording.</summary>
    /// <exception cref="IOException">The file cannot be created or written.</exception>
    public WavRecorder(string path, int sampleRate, int channels = 1) : this(path, sampleRate, channels, LargestData)
    {
    }

    internal WavRecorder(string path, int sampleRate, int channels, long maxDataBytes)
    {
        _maxDataBytes = Math.Min(maxDataBytes, LargestData);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        _file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            WriteHeader(header, sampleRate, channels, dataBytes: 0);
            RandomAccess.Write(_file, header, 0);
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames recorded so far.</summary>
    public long SampleFrames => _dataBytes / (BytesPerSample * Channels);

    /// <summary>Why the recording stopped early; null while all is well.</summary>
    public string? Error { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (Error is not null || samples.IsEmpty) return;
        int byteCount = samples.Length * BytesPerSample;
        if (_dataBytes + byteCount > _maxDataBytes)
        {
            Error = "the recording has reached the largest size a WAV file can hold";
            return;
        }
        if (_bytes.Length < byteCount) _bytes = new byte[byteCount];
        var bytes = _bytes.AsSpan(0, byteCount);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * BytesPerSample)..], ToPcm16(samples[i]));

        Span<byte> sizes = stackalloc byte[4];
        try
        {
            RandomAccess.Write(_file, bytes, HeaderBytes + _dataBytes);
            _dataBytes += byteCount;
            // The RIFF chunk's size, then the data chunk's: the two fields that grow.
            BinaryPrimitives.WriteUInt32LittleEndian(sizes, (uint)(HeaderBytes - 8 + _dataBytes));
            RandomAccess.Write(_file, sizes, 4);
            BinaryPrimitives.WriteUInt32LittleEndian(sizes, (uint)_dataBytes);
            RandomAccess.Write(_file, sizes, HeaderBytes - 4);
        }
        catch (Exception ex) when (FileErrors.IsExpected(ex))
        {
            // A full disk, or a file-size limit (which .NET reports as an ArgumentOutOfRangeException).
            Error = ex.Message;
        }
    }

    /// <summary>A mixed sample (-1 to 1; anything past is clipped) as a signed 16-bit value.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }

    static void WriteHeader(Span<byte> h, int sampleRate, int channels, uint dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);             // the fmt chunk's size
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);              // integer PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
    }

    public void Dispose() => _file.Dispose();
}
