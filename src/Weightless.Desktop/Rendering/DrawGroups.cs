namespace Weightless.Desktop.Rendering;

/// <summary>Which parts may share one instanced draw.</summary>
internal interface IDrawGrouping<T>
{
    /// <summary>True when the part may be drawn as one copy among others.</summary>
    bool Instanceable(in T part);

    /// <summary>True when two instanceable parts can go in the same draw.</summary>
    bool SameDraw(in T a, in T b);
}

/// <summary>
/// Puts a pass's parts into draws: an instanceable part gathers every later part that can share its
/// draw, and the draw goes where the first of them stood; the others keep their order. Depth-tested
/// opaque parts may move like this: the order shows only where two have exactly the same depth.
/// </summary>
internal static class DrawGroups
{
    /// <summary>
    /// Fills <paramref name="order"/> with the parts' indices in drawing order and
    /// <paramref name="draws"/> with each draw's first position in it and its number of parts.
    /// </summary>
    public static void Build<T, TRule>(ReadOnlySpan<T> parts, TRule rule, List<int> order, List<(int First, int Count)> draws, List<bool> taken)
        where TRule : struct, IDrawGrouping<T>
    {
        order.Clear();
        draws.Clear();
        taken.Clear();
        for (int i = 0; i < parts.Length; i++) taken.Add(false);
        for (int i = 0; i < parts.Length; i++)
        {
            if (taken[i]) continue;
            int first = order.Count;
            order.Add(i);
            if (rule.Instanceable(parts[i]))
                for (int j = i + 1; j < parts.Length; j++)
                {
                    if (taken[j] || !rule.Instanceable(parts[j]) || !rule.SameDraw(parts[i], parts[j])) continue;
                    taken[j] = true;
                    order.Add(j);
                }
            draws.Add((first, order.Count - first));
        }
    }
}
