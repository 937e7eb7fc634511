using System.Numerics;
using Weightless.Engine;

namespace Weightless.Engine.Tests.UI;

public class SpriteRasterTests
{
    [Fact]
    public void An_edge_pixel_is_the_premultiplied_mean_of_its_samples_and_a_clear_one_keeps_its_colour()
    {
        // Left half red and opaque, right half a see-through green: the edge pixel mixes by cover.
        static Color Shade(Vector2 p) => p.X < 1f ? Color.Red : new Color(0f, 1f, 0f, 0f);
        var texture = SpriteRaster.Supersample("edge", 3, 1, p => Shade(p - new Vector2(0.5f, 0f)), samples: 4);

        var covered = texture.GetPixel(0, 0);
        var edge = texture.GetPixel(1, 0);
        var clear = texture.GetPixel(2, 0);
        Assert.Equal(Color.Red, covered);
        Assert.Equal(0.5f, edge.A, 2);
        Assert.Equal(1f, edge.R, 2); // red stays red at its edge: no darkening, no green bleeding in
        Assert.Equal(0f, edge.G, 2);
        Assert.Equal(0f, clear.A);
        Assert.Equal(1f, clear.G, 2); // a clear pixel keeps the colour its samples saw, for filtering
    }
}
