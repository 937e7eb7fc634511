using Weightless.Engine;

namespace Weightless.Engine.Tests.Services;

/// <summary>Records that keep a bounded tail: the newest items, oldest first, and nothing past the bound however long the run.</summary>
public sealed class TailBufferTests
{
    [Theory]
    [InlineData(5, 0)]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 6)]       // the first wrap
    [InlineData(5, 23)]      // many wraps, ending part-way round
    [InlineData(1, 4)]
    [InlineData(100, 1000)]  // past the storage's doubling steps
    [InlineData(int.MaxValue, 1000)] // unbounded: every item
    public void The_newest_items_are_kept_oldest_first(int capacity, int added)
    {
        var tail = new TailBuffer<int>(capacity);
        for (int i = 0; i < added; i++) tail.Add(i);

        int kept = Math.Min(capacity, added);
        Assert.Equal(Enumerable.Range(added - kept, kept), tail);
        Assert.Equal(kept, tail.Count);
        Assert.Equal(added, tail.TotalAdded);
        for (int i = 0; i < kept; i++) Assert.Equal(added - kept + i, tail[i]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tail[kept]);
    }

    [Theory]
    [InlineData(10, 23, 4)]  // lowered below what is held: the newest four stay
    [InlineData(10, 7, 8)]   // lowered, still above what is held: all stay
    [InlineData(10, 23, 50)] // raised: grows on from the newest ten
    public void A_new_bound_keeps_the_newest(int capacity, int added, int newCapacity)
    {
        var tail = new TailBuffer<int>(capacity);
        for (int i = 0; i < added; i++) tail.Add(i);

        tail.Capacity = newCapacity;
        int kept = Math.Min(Math.Min(capacity, added), newCapacity);
        Assert.Equal(Enumerable.Range(added - kept, kept), tail);

        for (int i = added; i < added + 60; i++) tail.Add(i);
        Assert.Equal(Enumerable.Range(added + 60 - newCapacity, newCapacity), tail);
    }

    [Fact]
    public void Once_full_adding_allocates_nothing()
    {
        var tail = new TailBuffer<(int, string)>(64);
        for (int i = 0; i < 64; i++) tail.Add((i, "line"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) tail.Add((i, "line"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(64, tail.Count);
    }

    [Fact]
    public void The_log_capture_keeps_a_bounded_tail_unless_asked_for_more()
    {
        using var log = new DebugLog { ToConsole = false };
        int lines = DebugLog.DefaultCaptureLimit * 3 + 17;
        for (int i = 0; i < lines; i++) log.Warning($"line {i}");

        Assert.Equal(DebugLog.DefaultCaptureLimit, log.Entries.Count);
        Assert.Equal($"line {lines - DebugLog.DefaultCaptureLimit}", log.Entries[0].Message);
        Assert.Equal($"line {lines - 1}", log.Entries[^1].Message);
        Assert.Equal(1, log.CountOf($"line {lines - 1}"));
        Assert.False(log.Contains("line 0")); // the oldest are gone

        using var everything = new DebugLog { ToConsole = false, CaptureLimit = int.MaxValue };
        for (int i = 0; i < lines; i++) everything.Info($"line {i}");
        Assert.Equal(lines, everything.Entries.Count);
        Assert.Equal("line 0", everything.Entries[0].Message);
    }
}
