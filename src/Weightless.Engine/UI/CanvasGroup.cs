namespace Weightless.Engine;

/// <summary>
/// Settings for an element and everything below it: an alpha that multiplies their colours, whether
/// they can be hit by pointer ray casts, and whether their buttons react. Groups nest by multiplying
/// alphas and and-ing the switches. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool BlocksRaycasts = true;
    public bool Interactable = true;

    /// <summary>Walks up from <paramref name="start"/>: the combined alpha, hit switch and interactable switch of the groups above it.</summary>
    internal static void Resolve(Transform start, out float alpha, out bool blocksRaycasts, out bool interactable)
    {
        alpha = 1f;
        blocksRaycasts = true;
        interactable = true;
        for (var t = start; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                blocksRaycasts &= g.BlocksRaycasts;
                interactable &= g.Interactable;
            }
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
    }
}
