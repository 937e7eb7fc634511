using Weightless.Engine;

namespace Weightless.Game.Levels;

/// <summary>
/// The start and the end of every template builder: the inactive root the level is built under,
/// and a live copy started the way the level loader starts one (for showcases and tests).
/// </summary>
public static class LevelTemplate
{
    /// <summary>The template's root, inactive, a child of <paramref name="parent"/> when one is given.</summary>
    public static SceneObject CreateRoot(string name, Transform? parent)
    {
        var root = new SceneObject(parent?.World ?? World.Current, name);
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        return root;
    }

    /// <summary>An active copy of <paramref name="template"/> at the origin, with the play state at Start.</summary>
    public static SceneObject StartCopy(SceneObject template, Transform? parent = null) => LevelManager.StartCopy(template, parent);
}
