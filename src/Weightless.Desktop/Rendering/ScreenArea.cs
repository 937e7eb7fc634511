using System.Numerics;
using System.Runtime.InteropServices;
using Weightless.Engine;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// The screen rectangle that a set of shapes can cover, gathered from their bounds through a
/// camera's view and projection: where anything drawn after a camera's static layer tests depth.
/// A shape reaching to or behind the eye cannot be placed and widens it to the whole view.
/// </summary>
internal struct ScreenArea(Matrix4x4 viewProjection)
{
    // In normalised device coordinates; empty while min > max.
    Vector2 _min = new(float.MaxValue), _max = new(float.MinValue);

    /// <summary>True once a shape could not be placed: the area is the whole view.</summary>
    public bool Unbounded { get; private set; }

    public readonly bool IsEmpty => !Unbounded && (_min.X > _max.X || _min.Y > _max.Y);

    /// <summary>Widens the area to the whole view.</summary>
    public void Widen() => Unbounded = true;

    /// <summary>Adds a box in a mesh's own space, drawn with <paramref name="model"/>.</summary>
    public void AddBox(in Bounds local, in Matrix4x4 model)
    {
        if (Unbounded) return;
        var toClip = model * viewProjection;
        for (int corner = 0; corner < 8; corner++)
            AddClip(Vector4.Transform(new Vector4(local.Corner(corner), 1f), toClip));
    }

    /// <summary>Adds a ball in world space (a particle's quad turns to face the camera: any way it turns, it stays inside).</summary>
    public void AddBall(Vector3 centre, float radius) => AddBox(new Bounds(centre, new Vector3(radius)), Matrix4x4.Identity);

    /// <summary>Adds points in a mesh's own space (a mesh blended on the CPU, which may reach past its own bounds).</summary>
    public void AddPoints(ReadOnlySpan<float> xyz, in Matrix4x4 model)
    {
        var points = MemoryMarshal.Cast<float, Vector3>(xyz);
        if (points.IsEmpty || Unbounded) return;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        AddBox(Bounds.FromMinMax(min, max), model);
    }

    void AddClip(Vector4 clip)
    {
        // Near the eye a corner's projection runs off to infinity or flips over.
        if (!(clip.W > 1e-4f))
        {
            Unbounded = true;
            return;
        }
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        if (!float.IsFinite(ndc.X) || !float.IsFinite(ndc.Y))
        {
            Unbounded = true;
            return;
        }
        _min = Vector2.Min(_min, ndc);
        _max = Vector2.Max(_max, ndc);
    }

    /// <summary>
    /// The area in window pixels (bottom-left origin, as GL's), inside the view rectangle
    /// <paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>, <paramref name="height"/>,
    /// and a pixel wider all round than the shapes reach, for the rasteriser's rounding.
    /// Width or height 0 when it is empty.
    /// </summary>
    public readonly (int X, int Y, int Width, int Height) InPixels(int x, int y, int width, int height)
    {
        if (Unbounded) return (x, y, width, height);
        if (IsEmpty || _max.X < -1f || _min.X > 1f || _max.Y < -1f || _min.Y > 1f) return (x, y, 0, 0);
        // Off the view on a side is as good as on its edge (and keeps the sums in range).
        var min = Vector2.Clamp(_min, new Vector2(-1f), new Vector2(1f));
        var max = Vector2.Clamp(_max, new Vector2(-1f), new Vector2(1f));
        int x0 = Math.Max(x, (int)MathF.Floor(x + (min.X * 0.5f + 0.5f) * width) - 1);
        int y0 = Math.Max(y, (int)MathF.Floor(y + (min.Y * 0.5f + 0.5f) * height) - 1);
        int x1 = Math.Min(x + width, (int)MathF.Ceiling(x + (max.X * 0.5f + 0.5f) * width) + 1);
        int y1 = Math.Min(y + height, (int)MathF.Ceiling(y + (max.Y * 0.5f + 0.5f) * height) + 1);
        return x1 <= x0 || y1 <= y0 ? (x, y, 0, 0) : (x0, y0, x1 - x0, y1 - y0);
    }
}
