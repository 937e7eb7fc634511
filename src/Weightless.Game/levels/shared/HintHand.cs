using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art.Feeding;

namespace Weightless.Game.Levels;

/// <summary>
/// The pointing hand that shows a new player a drag, over and over: it fades in and presses at the
/// start, carries to the end, then lifts and fades out. The level's hint script says where the drag
/// runs and how far through its cycle the hand is.
/// </summary>
public static class HintHand
{
    /// <summary>When the carry ends and the lift begins, as a share of the cycle.</summary>
    const float CarryEnd = 0.75f;

    /// <summary>The hand picture on <paramref name="canvas"/>, <paramref name="size"/> canvas units square; it never takes a tap.</summary>
    public static Image Create(Transform canvas, float size)
    {
        var image = UiFactory.CreateImage("HintHand", canvas, FeedingSprites.Hand(), Color.White, Vector2.Zero, new Vector2(size, size));
        image.RaycastTarget = false;
        // The fingertip is at the top middle of the picture; that point follows the demonstration.
        image.RectTransform.Pivot = new Vector2(0.53f, 0.9f);
        return image;
    }

    /// <summary>
    /// Puts the hand where the demonstration is at <paramref name="t"/> (0 to 1 through one cycle):
    /// pressing at <paramref name="from"/> until <paramref name="pressEnd"/>, carried to
    /// <paramref name="to"/> (world points on the hand's canvas), then lifted.
    /// </summary>
    public static void Demonstrate(RectTransform hand, Image? image, Vector3 from, Vector3 to, float t, float pressEnd)
    {
        float carry = Easing.Evaluate(Ease.InOutQuad, MathEx.InverseLerp(pressEnd, CarryEnd, t));
        hand.Transform.Position = Vector3.Lerp(from, to, carry);
        float press = t < pressEnd ? 1f - 0.15f * MathF.Sin(t / pressEnd * MathF.PI) : 0.85f + 0.15f * MathEx.InverseLerp(CarryEnd, 0.9f, t);
        hand.Transform.LocalScale = new Vector3(press);
        if (image is not null)
        {
            float alpha = MathEx.InverseLerp(0f, 0.08f, t) * (1f - MathEx.InverseLerp(0.82f, 1f, t));
            image.Color = image.Color.WithAlpha(alpha);
        }
    }
}
