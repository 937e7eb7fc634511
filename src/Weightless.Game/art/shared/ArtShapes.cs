using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Art;

/// <summary>Small scene-building helpers for procedural art: an empty node, and a mesh placed under a parent.</summary>
public static class ArtShapes
{
    public static SceneObject Node(string name, Transform parent, Vector3 position)
    {
        // The parent supplies the world, so it can't be null; position is in the parent's space.
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static SceneObject Shape(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = Node(name, parent, position);
        // Left out, rotation means none and scale means the mesh's own size.
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>A material the lights shade; a <paramref name="metallic"/> above 0 gives it a metal's shine.</summary>
    public static Material Lit(Color color, string name = "lit", float metallic = 0f)
    {
        var m = new Material(color) { Name = name };
        if (metallic > 0f) m.SetFloat("_Metallic", metallic);
        return m;
    }

    /// <summary>A material drawn in its own colour whatever the light: glows, lamps, screens, stars.</summary>
    public static Material Unlit(Color color, string name = "unlit") => new(color, ShaderKind.Unlit) { Name = name };
}
