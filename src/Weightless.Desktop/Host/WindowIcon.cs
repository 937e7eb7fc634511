using Raylib_cs;
using Weightless.Game.Art;
using EngineTexture = Weightless.Engine.Texture2D;

namespace Weightless.Desktop.Host;

/// <summary>Gives the open window the game's own icon (<see cref="GameIcon"/>).</summary>
internal static class WindowIcon
{
    public static void Apply() => Apply(GameIcon.Paint(GameIcon.WindowSize));

    static unsafe void Apply(EngineTexture picture)
    {
        // raylib's images start at the top row, the engine's at the bottom; GLFW copies the pixels.
        var topDown = TopDown(picture);
        fixed (byte* p = topDown)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>The RGBA rows of <paramref name="picture"/>, top row first.</summary>
    internal static byte[] TopDown(EngineTexture picture)
    {
        int stride = picture.Width * 4;
        var rows = new byte[picture.Pixels.Length];
        for (int y = 0; y < picture.Height; y++)
            Array.Copy(picture.Pixels, y * stride, rows, (picture.Height - 1 - y) * stride, stride);
        return rows;
    }
}
