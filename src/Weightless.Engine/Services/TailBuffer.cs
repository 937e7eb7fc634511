using System.Collections;

namespace Weightless.Engine;

/// <summary>
/// The last <see cref="Capacity"/> items added, oldest first: a record (log lines, platform calls)
/// that stays within a bound however long the game runs. Once full, each new item takes the
/// oldest one's place, so adding allocates nothing; the storage grows by doubling up to the
/// capacity, so a large bound costs only what is used.
/// </summary>
public sealed class TailBuffer<T> : IReadOnlyList<T>
{
    T[] _items = [];
    int _start;
    int _count;
    int _capacity;

    /// <param name="capacity">The most items kept; <see cref="int.MaxValue"/> keeps every one.</param>
    public TailBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _capacity = capacity;
    }

    /// <summary>The most items kept. Lowering it drops the oldest beyond the new bound.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value < _count) Resize(value, keep: value);
            else if (value < _items.Length) Resize(value, keep: _count);
            _capacity = value;
        }
    }

    /// <summary>Items added since the buffer was made or last cleared, the dropped ones included.</summary>
    public long TotalAdded { get; private set; }

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = _start + index;
            return _items[i < _items.Length ? i : i - _items.Length];
        }
    }

    public void Add(T item)
    {
        TotalAdded++;
        if (_count == _items.Length)
        {
            if (_items.Length < _capacity) Resize((int)Math.Min(_capacity, Math.Max(16L, 2L * _items.Length)), keep: _count);
            else
            {
                // Full: the newest takes the oldest's place.
                _items[_start] = item;
                _start = _start + 1 == _items.Length ? 0 : _start + 1;
                return;
            }
        }
        int end = _start + _count;
        _items[end < _items.Length ? end : end - _items.Length] = item;
        _count++;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _start = _count = 0;
        TotalAdded = 0;
    }

    // New storage of `size` holding the newest `keep` items, oldest first from index 0.
    void Resize(int size, int keep)
    {
        var items = new T[size];
        for (int i = 0; i < keep; i++) items[i] = this[_count - keep + i];
        _items = items;
        _start = 0;
        _count = keep;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
