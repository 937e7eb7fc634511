using System.Numerics;

namespace Weightless.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite, or a plain colour without one, stretched over the element's rectangle. Sliced keeps
/// the sprite's 9-slice borders at their size; filled shows <see cref="FillAmount"/> of it
/// (left to right, bottom to top, or clockwise from the top; <see cref="FillOrigin"/> 1 starts
/// from the other side and <see cref="FillClockwise"/> false turns the other way).
/// </summary>
public sealed class Image : Graphic
{
    // Sprite pixels that make one canvas unit at multiplier 1 (a 100 pixels-per-unit sprite maps pixel to unit).
    const float ReferencePixelsPerUnit = 100f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    public float FillAmount = 1f;
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>Keep the sprite's shape inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect;

    /// <summary>Divides the size of sliced borders: 2 draws them half as big.</summary>
    public float PixelsPerUnitMultiplier = 1f;

    protected internal override void Populate(UiMesh mesh, in UiDrawContext context)
    {
        var color = DrawColor;
        color = color with { A = color.A * context.Alpha };
        var rect = RectTransform.Rect;
        var texture = Sprite?.Texture;
        GetUv(out var uvMin, out var uvMax);
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced) rect = FitAspect(rect, Sprite.Rect.Width / Sprite.Rect.Height);

        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                AddSliced(mesh, texture, rect, uvMin, uvMax, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, texture, rect, uvMin, uvMax, color);
                break;
            default:
                mesh.AddQuad(texture, rect.Min, rect.Max, uvMin, uvMax, color);
                break;
        }
    }

    void GetUv(out Vector2 uvMin, out Vector2 uvMax)
    {
        if (Sprite is null)
        {
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
            return;
        }
        var size = new Vector2(Sprite.Texture.Width, Sprite.Texture.Height);
        uvMin = Sprite.Rect.Min / size;
        uvMax = Sprite.Rect.Max / size;
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0f || r.Height <= 0f) return r;
        float current = r.Width / r.Height;
        if (current > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void AddSliced(UiMesh mesh, Texture2D? texture, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var sprite = Sprite!;
        var border = sprite.Border; // left, bottom, right, top, sprite pixels
        float unitsPerPixel = ReferencePixelsPerUnit / sprite.PixelsPerUnit / MathF.Max(PixelsPerUnitMultiplier, 1e-3f);
        float left = border.X * unitsPerPixel, bottom = border.Y * unitsPerPixel, right = border.Z * unitsPerPixel, top = border.W * unitsPerPixel;
        // A rectangle smaller than its borders shrinks them in proportion.
        float sx = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        float sy = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        var texSize = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        Span<float> us = [uvMin.X, uvMin.X + border.X / texSize.X, uvMax.X - border.Z / texSize.X, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + border.Y / texSize.Y, uvMax.Y - border.W / texSize.Y, uvMax.Y];
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f) continue;
                mesh.AddQuad(texture, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }

    void AddFilled(UiMesh mesh, Texture2D? texture, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        float amount = Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                float x0 = FillOrigin == 1 ? rect.XMax - w : rect.X;
                AddPart(mesh, texture, rect, uvMin, uvMax, new Vector2(x0, rect.Y), new Vector2(x0 + w, rect.YMax), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                float y0 = FillOrigin == 1 ? rect.YMax - h : rect.Y;
                AddPart(mesh, texture, rect, uvMin, uvMax, new Vector2(rect.X, y0), new Vector2(rect.XMax, y0 + h), color);
                break;
            }
            default:
                AddRadial(mesh, texture, rect, uvMin, uvMax, amount, color);
                break;
        }
    }

    static void AddPart(UiMesh mesh, Texture2D? texture, Rect rect, Vector2 uvMin, Vector2 uvMax, Vector2 min, Vector2 max, Color color)
        => mesh.AddQuad(texture, min, max, UvAt(rect, uvMin, uvMax, min), UvAt(rect, uvMin, uvMax, max), color);

    static Vector2 UvAt(Rect rect, Vector2 uvMin, Vector2 uvMax, Vector2 p)
    {
        var t = new Vector2(rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f, rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f);
        return uvMin + (uvMax - uvMin) * t;
    }

    // A fan from the centre, cut at the rectangle's corners so every piece lies on one edge.
    void AddRadial(UiMesh mesh, Texture2D? texture, Rect rect, Vector2 uvMin, Vector2 uvMax, float amount, Color color)
    {
        var c = rect.Center;
        var half = rect.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return;
        // Angles clockwise from the top (origin 0) or from the bottom (origin 1), in turns.
        float start = FillOrigin == 1 ? 0.5f : 0f;
        float sign = FillClockwise ? 1f : -1f;
        float cornerTurn = MathF.Atan2(half.X, half.Y) / MathF.Tau; // top-right corner, clockwise from the top
        Span<float> corners = [cornerTurn, 0.5f - cornerTurn, 0.5f + cornerTurn, 1f - cornerTurn];
        float from = 0f;
        while (from < amount)
        {
            float to = amount;
            for (int i = 0; i < 4; i++)
            {
                float k = FillClockwise ? Frac(corners[i] - start) : Frac(start - corners[i]);
                if (k == 0f) k = 1f;
                if (k > from + 1e-6f && k < to) to = k;
            }
            var a = EdgePoint(c, half, start + sign * from);
            var b = EdgePoint(c, half, start + sign * to);
            mesh.AddTriangle(texture, c, a, b, UvAt(rect, uvMin, uvMax, c), UvAt(rect, uvMin, uvMax, a), UvAt(rect, uvMin, uvMax, b), color);
            from = to;
        }
    }

    static float Frac(float t) => t - MathF.Floor(t);

    // The point of the rectangle's edge in the direction of a turn measured clockwise from the top.
    static Vector2 EdgePoint(Vector2 centre, Vector2 half, float turn)
    {
        float angle = turn * MathF.Tau;
        var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-7f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-7f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }
}
