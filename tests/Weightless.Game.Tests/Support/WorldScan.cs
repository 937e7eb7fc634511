using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Tests.Support;

/// <summary>Reads every transform of a world or of one object tree, for checks that nothing broke anywhere.</summary>
public static class WorldScan
{
    /// <summary>The path of every transform whose local placement has a NaN or an infinity.</summary>
    public static List<string> NonFinite(World world)
    {
        var bad = new List<string>();
        foreach (var root in world.Roots) Visit(root.Transform, root.Name, (t, path) =>
        {
            if (!MathEx.IsFinite(t.LocalPosition) || !MathEx.IsFinite(t.LocalRotation) || !MathEx.IsFinite(t.LocalScale))
                bad.Add($"{path} at {t.LocalPosition} {t.LocalRotation} scale {t.LocalScale}");
        });
        return bad;
    }

    /// <summary>The world placement and activation of every transform under <paramref name="root"/>, by path.</summary>
    public static Dictionary<string, (Matrix4x4 Placement, bool Active)> Placements(Transform root)
    {
        var all = new Dictionary<string, (Matrix4x4, bool)>();
        Visit(root, root.SceneObject.Name, (t, path) => all[path] = (t.LocalToWorldMatrix, t.SceneObject.ActiveInHierarchy));
        return all;
    }

    static void Visit(Transform t, string path, Action<Transform, string> see)
    {
        see(t, path);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Visit(child, $"{path}/{child.SceneObject.Name}#{i}", see);
        }
    }
}
