using Weightless.Desktop.Rendering;

namespace Weightless.Desktop.Tests.Rendering;

public class ScanSweepTests
{
    [Theory]
    [InlineData(0.5f, 0f, true)] // a plain 0..1 sweep
    [InlineData(0f, 0f, false)] // a material that never set it shows none
    [InlineData(-2f, 2f, false)] // the sample box's sweep: −2 is the bottom edge
    [InlineData(-1.96f, 2f, true)]
    [InlineData(0f, 2f, true)] // half-way up, where a 0..1 sweep would show nothing
    [InlineData(1.96f, 2f, true)]
    [InlineData(2f, 2f, false)]
    public void The_sweep_shows_inside_its_range(float progress, float span, bool visible)
        => Assert.Equal(visible, Shaders.SweepVisible(progress, span));

    [Fact]
    public void A_span_reads_minus_span_to_plus_span_as_bottom_to_top()
    {
        Assert.Equal(0f, Shaders.SweepHeight(-2f, 2f));
        Assert.Equal(0.5f, Shaders.SweepHeight(0f, 2f));
        Assert.Equal(1f, Shaders.SweepHeight(2f, 2f));
    }
}
