using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game.Levels;

/// <summary>
/// The sphere round the astronaut's head that the level's scripts take for her: tagged "Player",
/// on a child of her head bone, so it turns and leans with her head.
/// </summary>
public static class PlayerHead
{
    /// <param name="trigger">Reports overlaps without pushing anything (props rubbed over her hair); solid otherwise (food bumps off her).</param>
    public static SphereCollider AddCollider(AstronautRig rig, float radius, bool trigger = false)
    {
        var head = ArtShapes.Node("HeadCollider", rig.HeadBone!, Astronaut.HeadCentre);
        head.Tag = GameTags.Player;
        var sphere = head.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }
}
