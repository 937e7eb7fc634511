using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Feeding;

/// <summary>The food counter on the canvas: one icon per food item of the level; an eaten item's icon shrinks away.</summary>
public sealed class FoodUI : Behaviour
{
    /// <summary>Seconds an icon takes to shrink away.</summary>
    public const float ShrinkTime = 0.5f;

    /// <summary>One icon per food item; <see cref="SpaceFood.index"/> picks it.</summary>
    public SceneObject[] foods = [];

    /// <summary>Shrinks icon <paramref name="index"/> to nothing over 0.5 s, then hides it.</summary>
    public void CollectFood(int index)
    {
        if ((uint)index >= (uint)foods.Length || foods[index] is not { } icon)
        {
            Log.Warning("[FoodUI] no icon " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        icon.Transform.TweenScale(Vector3.Zero, ShrinkTime).OnComplete(() => { if (icon.IsAlive()) icon.SetActive(false); });
    }
}
