using System.Buffers.Text;
using Raylib_cs;

namespace Weightless.Desktop.Diagnostics;

/// <summary>
/// The F3 overlay: frames per second, frame time, and the time spent in the game's update and
/// in drawing. The text is formatted into a fixed byte buffer, so showing it allocates nothing.
/// </summary>
internal sealed class FrameOverlay
{
    readonly byte[] _text = new byte[160];

    public bool Visible { get; set; }

    public unsafe void Draw(FrameStats stats)
    {
        if (!Visible) return;
        int n = 0;
        Append("FPS ", ref n);
        Number(stats.FramesPerSecond, 0, ref n);
        Append("\nframe ", ref n);
        Number(stats.AverageFrameMs, 2, ref n);
        Append(" ms\nupdate ", ref n);
        Number(stats.AverageUpdateMs, 2, ref n);
        Append(" ms\ndraw ", ref n);
        Number(stats.AverageDrawMs, 2, ref n);
        Append(" ms", ref n);
        _text[n] = 0;

        Raylib.DrawRectangle(6, 6, 150, 92, new Color(0, 0, 0, 170));
        fixed (byte* p = _text) Raylib.DrawText((sbyte*)p, 12, 12, 18, new Color(140, 255, 170, 255));
    }

    void Append(string s, ref int n)
    {
        foreach (char c in s) _text[n++] = (byte)c;
    }

    void Number(double value, int decimals, ref int n)
    {
        var format = new System.Buffers.StandardFormat('F', (byte)decimals);
        if (Utf8Formatter.TryFormat(value, _text.AsSpan(n, _text.Length - n - 1), out int written, format)) n += written;
    }
}
