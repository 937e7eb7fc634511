using Weightless.Engine;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Gathers what to draw this frame: enabled cameras in drawing order and every enabled renderer on
/// an active object, walking the hierarchy without allocating. It only reads the scene.
/// </summary>
internal sealed class SceneCollector
{
    public List<Camera> Cameras { get; } = [];
    public List<Renderer> Renderers { get; } = [];

    public void Collect(World world)
    {
        Cameras.Clear();
        Renderers.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        SortCamerasByDepth();
    }

    void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Renderer r when r.IsActiveAndEnabled: Renderers.Add(r); break;
                case Camera c when c.IsActiveAndEnabled: Cameras.Add(c); break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    // Insertion sort: stable (equal depths draw in scene order) and allocation-free.
    void SortCamerasByDepth()
    {
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int j = i - 1;
            while (j >= 0 && Cameras[j].Depth > c.Depth)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }
            Cameras[j + 1] = c;
        }
    }
}
