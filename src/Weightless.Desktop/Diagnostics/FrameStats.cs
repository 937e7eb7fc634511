namespace Weightless.Desktop.Diagnostics;

/// <summary>Frame, update and draw times: a moving average for the overlay and run totals for reports.</summary>
internal sealed class FrameStats
{
    const int Window = 60;
    const int WarmUpFrames = 10;

    // Allocations are counted later: the runtime's tiered JIT settles during the first seconds
    // and may allocate once on this thread while doing so.
    const int AllocationWarmUpFrames = 120;
    // Every measured frame's time, for the percentiles (a long run keeps its first hour at 60 fps).
    const int MaxRecorded = 1 << 18;
    readonly double[] _recorded = new double[MaxRecorded];
    int _recordedCount;
    long _drawCalls, _parts, _triangles, _layersReused;
    readonly double[] _frame = new double[Window];
    readonly double[] _update = new double[Window];
    readonly double[] _draw = new double[Window];
    int _count;
    double _totalFrame, _totalUpdate, _totalDraw;
    int _measured;
    long _allocatedAtWarmUp = -1;
    long _allocatedSinceWarmUp;
    int _allocationFrames;

    /// <summary>Milliseconds from the process's start to the end of its first frame: what a player waits for.</summary>
    public double FirstFrameMs { get; private set; }

    public void Add(double frameMs, double updateMs, double drawMs)
    {
        if (_count == 0)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            FirstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        int slot = _count % Window;
        _frame[slot] = frameMs;
        _update[slot] = updateMs;
        _draw[slot] = drawMs;
        _count++;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_count <= AllocationWarmUpFrames) _allocatedAtWarmUp = allocated;
        else
        {
            _allocatedSinceWarmUp = allocated - _allocatedAtWarmUp;
            _allocationFrames++;
        }
        if (_count <= WarmUpFrames) return; // first frames compile shaders and upload meshes
        _totalFrame += frameMs;
        _totalUpdate += updateMs;
        _totalDraw += drawMs;
        _measured++;
        if (_recordedCount < MaxRecorded) _recorded[_recordedCount++] = frameMs;
    }

    /// <summary>Adds what the renderer submitted in the frame last passed to <see cref="Add"/> (counted with the frame times).</summary>
    public void AddRender(int drawCalls, int parts, int triangles, int layersReused)
    {
        if (_count <= WarmUpFrames) return;
        _drawCalls += drawCalls;
        _parts += parts;
        _triangles += triangles;
        _layersReused += layersReused;
    }

    public double MeanDrawCalls => _measured > 0 ? _drawCalls / (double)_measured : 0;

    /// <summary>Meshes, sprites and particle systems drawn per measured frame (an instanced draw counts each copy).</summary>
    public double MeanParts => _measured > 0 ? _parts / (double)_measured : 0;
    public double MeanTriangles => _measured > 0 ? _triangles / (double)_measured : 0;

    /// <summary>Static layers copied back per measured frame (one per caching camera when the view holds still).</summary>
    public double MeanLayersReused => _measured > 0 ? _layersReused / (double)_measured : 0;

    /// <summary>The frame time that this fraction of measured frames stay at or under (0.99: the 99th percentile).</summary>
    public double FramePercentileMs(double fraction)
    {
        if (_recordedCount == 0) return 0;
        var sorted = _recorded.AsSpan(0, _recordedCount).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public double AverageFrameMs => Average(_frame);
    public double AverageUpdateMs => Average(_update);
    public double AverageDrawMs => Average(_draw);
    public double FramesPerSecond => AverageFrameMs > 0 ? 1000.0 / AverageFrameMs : 0;

    /// <summary>Frames counted in the run means (all but the first few).</summary>
    public int MeasuredFrames => _measured;
    public double MeanFrameMs => _measured > 0 ? _totalFrame / _measured : 0;
    public double MeanUpdateMs => _measured > 0 ? _totalUpdate / _measured : 0;
    public double MeanDrawMs => _measured > 0 ? _totalDraw / _measured : 0;

    /// <summary>Managed bytes the frame loop's thread allocated per measured frame (0 is the goal).</summary>
    public double AllocatedBytesPerFrame => _allocationFrames > 0 ? _allocatedSinceWarmUp / (double)_allocationFrames : 0;

    /// <summary>Frames whose allocations were counted (all after the first two seconds' worth).</summary>
    public int AllocationFrames => _allocationFrames;

    double Average(double[] values)
    {
        int n = Math.Min(_count, Window);
        if (n == 0) return 0;
        double sum = 0;
        for (int i = 0; i < n; i++) sum += values[i];
        return sum / n;
    }
}
