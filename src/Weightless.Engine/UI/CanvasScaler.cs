using System.Numerics;

namespace Weightless.Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// How many screen pixels one canvas unit covers. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the canvas keeps the <see cref="ReferenceResolution"/> layout on any screen: the scale is the
/// geometric blend of the width ratio and the height ratio, weighted by <see cref="Match"/>
/// (0 follows the width, 1 the height).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float Match;

    /// <summary>The scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit on a screen (or camera rectangle) of <paramref name="pixelSize"/>.</summary>
    public float ScaleFactorFor(Vector2 pixelSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || pixelSize.X <= 0f || pixelSize.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(pixelSize.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(pixelSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
