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

    [Fact]
    public void Rows_painted_side_by_side_give_the_serial_picture_to_the_byte()
    {
        // Soft rings, a hard edge and see-through parts: every pixel differs from its neighbours.
        static Color Shade(Vector2 p)
        {
            float r = Vector2.Distance(p, new Vector2(37f, 21f));
            float wave = 0.5f + 0.5f * MathF.Sin(r * 0.7f);
            return new Color(wave, p.X / 97f, p.Y / 53f, p.X + p.Y < 60f ? 0f : wave * 0.8f);
        }

        var serial = SpriteRaster.Supersample("rings", 97, 53, Shade, samples: 3);
        var parallel = SpriteRaster.Supersample("rings", 97, 53, Shade, samples: 3, parallelRows: true);

        Assert.Equal(serial.Pixels, parallel.Pixels);
        Assert.Equal("rings", parallel.Name);
        Assert.True(parallel.Version > 0, "a painted texture is marked changed, so the renderer uploads it");
    }
}
