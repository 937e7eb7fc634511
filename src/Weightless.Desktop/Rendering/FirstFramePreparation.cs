using Weightless.Engine;
using EngineMesh = Weightless.Engine.Mesh;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// Work the first frame would otherwise do on the game's thread, done ahead on the worker that
/// builds the scene while the window opens (none of it needs the window): every coarser level of
/// detail of the scene's meshes, which the renderer builds the first time it draws a mesh, and
/// the reflection lookups of the first level copy (<see cref="World.PrepareComponentLookups"/>).
/// The whole scene is walked, inactive templates too (the level about to be copied is one). What
/// is made is what a later frame would make, so the frames are the same.
/// </summary>
internal static class FirstFramePreparation
{
    /// <summary>Call where nothing else touches the world (before the game's thread takes it over).</summary>
    public static void Prepare(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        world.PrepareComponentLookups();
    }

    static void Visit(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var mesh = components[i] switch
            {
                SkinnedMeshRenderer s => s.SharedMesh,
                MeshRenderer m => m.Mesh,
                _ => null,
            };
            PrepareLevels(mesh);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    static void PrepareLevels(EngineMesh? mesh)
    {
        if (mesh?.Detail is { } detail) _ = detail.Levels.Length; // builds them once; later asks find them
    }
}
