namespace Weightless.Engine;

/// <summary>
/// Mixed samples waiting for the sound device: the mixer writes each frame's worth, the device
/// reads them in its own block size. Bounded, so a device that stops reading can never make the
/// sound lag: the oldest samples are dropped instead.
/// </summary>
public sealed class AudioOutputQueue
{
    readonly float[] _buffer;
    int _read;
    int _count;

    public AudioOutputQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _buffer = new float[capacity];
    }

    public int Capacity => _buffer.Length;

    /// <summary>Samples waiting.</summary>
    public int Count => _count;

    /// <summary>Samples dropped unread so far because the queue was full.</summary>
    public long DroppedSamples { get; private set; }

    /// <summary>Moves up to <paramref name="destination"/>.Length samples out; returns how many.</summary>
    public int Read(Span<float> destination)
    {
        int n = Math.Min(destination.Length, _count);
        int first = Math.Min(n, _buffer.Length - _read);
        _buffer.AsSpan(_read, first).CopyTo(destination);
        _buffer.AsSpan(0, n - first).CopyTo(destination[first..]);
        _read = (_read + n) % _buffer.Length;
        _count -= n;
        return n;
    }

    public void Clear()
    {
        _read = 0;
        _count = 0;
    }

    /// <summary>
    /// Makes room for <paramref name="n"/> new samples (at most <see cref="Capacity"/>), dropping the
    /// oldest if needed, and gives the space as up to two spans to fill, then counts them in.
    /// </summary>
    internal void Reserve(int n, out Span<float> first, out Span<float> second)
    {
        n = Math.Min(n, _buffer.Length);
        int overflow = _count + n - _buffer.Length;
        if (overflow > 0)
        {
            _read = (_read + overflow) % _buffer.Length;
            _count -= overflow;
            DroppedSamples += overflow;
        }
        int write = (_read + _count) % _buffer.Length;
        int firstLength = Math.Min(n, _buffer.Length - write);
        first = _buffer.AsSpan(write, firstLength);
        second = _buffer.AsSpan(0, n - firstLength);
        _count += n;
    }
}
