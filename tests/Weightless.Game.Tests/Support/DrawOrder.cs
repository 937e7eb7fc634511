using Weightless.Engine;

namespace Weightless.Game.Tests.Support;

/// <summary>
/// The UI graphics a frame draws, in the order it draws them: root canvases from the bottom one up
/// (the order the renderer and the pointer follow), each canvas's elements in hierarchy order.
/// </summary>
static class DrawOrder
{
    public static List<Graphic> Of(World world)
    {
        var canvases = world.GetSystem<CanvasRegistry>().TopmostFirst();
        var drawn = new List<Graphic>();
        for (int i = canvases.Count - 1; i >= 0; i--) Collect(canvases[i].Transform, drawn);
        return drawn;
    }

    static void Collect(Transform t, List<Graphic> drawn)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is Graphic { IsActiveAndEnabled: true } g) drawn.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), drawn);
    }

    /// <summary>Switches on every object below <paramref name="root"/>: all a level or widget could ever show at once.</summary>
    public static void ShowEverythingBelow(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.SceneObject.ActiveSelf) child.SceneObject.SetActive(true);
            ShowEverythingBelow(child);
        }
    }
}
