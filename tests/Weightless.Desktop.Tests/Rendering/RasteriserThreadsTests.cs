using Weightless.Desktop.Rendering;

namespace Weightless.Desktop.Tests.Rendering;

public sealed class RasteriserThreadsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(12, 12)]
    [InlineData(15, 12)] // more threads than a frame keeps busy only cost wake-ups
    [InlineData(64, 12)]
    [InlineData(0, 1)]
    public void The_rasteriser_runs_one_thread_a_core_up_to_a_few(int cores, int threads)
        => Assert.Equal(threads, RasteriserThreads.For(cores));
}
