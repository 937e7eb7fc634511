using System.Diagnostics;

namespace Weightless.Bench;

/// <summary>What a run of measured frames cost: time per frame and managed bytes allocated per frame.</summary>
public readonly record struct FrameStats(int Frames, double MedianMs, double P99Ms, double MaxMs, double MeanMs, long AllocatedBytes)
{
    public double BytesPerFrame => Frames == 0 ? 0 : (double)AllocatedBytes / Frames;

    // The JIT recompiles hot methods with full optimisation on a background thread some 100 ms
    // after they get hot; warming up for at least this long keeps that switch out of the measurement.
    static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Runs <paramref name="frame"/> unmeasured at least <paramref name="warmupFrames"/> times and for
    /// at least half a second (JIT tiers, caches, pools filling up), collects garbage, then times each
    /// of <paramref name="measuredFrames"/> calls and counts the bytes this thread allocated across them.
    /// </summary>
    public static FrameStats Measure(int warmupFrames, int measuredFrames, Action frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(measuredFrames);
        long warmupStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmupFrames || Stopwatch.GetElapsedTime(warmupStart) < MinimumWarmup; i++) frame();

        var ticks = new long[measuredFrames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var ms = new double[measuredFrames];
        for (int i = 0; i < measuredFrames; i++) ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        return FromMilliseconds(ms, allocated);
    }

    /// <summary>The figures of frames that took <paramref name="ms"/> (sorted in place) and allocated <paramref name="allocatedBytes"/> in all.</summary>
    public static FrameStats FromMilliseconds(Span<double> ms, long allocatedBytes)
    {
        if (ms.IsEmpty) return new FrameStats(0, 0, 0, 0, 0, allocatedBytes);
        double sum = 0;
        foreach (double m in ms) sum += m;
        ms.Sort();
        return new FrameStats(ms.Length, Percentile(ms, 0.5), Percentile(ms, 0.99), ms[^1], sum / ms.Length, allocatedBytes);
    }

    // Nearest rank on sorted data: the smallest value with at least p of the samples at or below it.
    static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
