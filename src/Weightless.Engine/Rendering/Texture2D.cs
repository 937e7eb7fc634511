namespace Weightless.Engine;

/// <summary>RGBA8 pixels on the CPU, row 0 at the bottom. The renderer uploads them when <see cref="Version"/> changes.</summary>
public sealed class Texture2D : Asset
{
    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A bytes, row by row from the bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Smooth (bilinear) or crisp (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }
}

/// <summary>A rectangle of a texture, with a pivot and pixels-per-unit for world sprites, and 9-slice borders for UI panels.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect? rect = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle in the texture (bottom-left origin).</summary>
    public Rect Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pivot in the rectangle, 0 to 1; the middle by default.</summary>
    public System.Numerics.Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>9-slice borders in pixels: left, bottom, right, top. Zero means a plain stretch.</summary>
    public System.Numerics.Vector4 Border { get; init; }
}
