using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// The resource template "JoyStickPanel": a panel spanning its canvas, centred on it, with the base
/// "JoyStickBack", its arrow "direction" and its knob "Stick". Nothing in it takes a pointer hit,
/// so a press always reaches whatever lies below.
/// </summary>
public static class JoyStickTemplate
{
    static readonly Color BaseTint = new(0.78f, 0.88f, 1f, 0.42f);
    static readonly Color ArrowTint = new(0.45f, 0.95f, 1f, 0.9f);
    static readonly Color KnobTint = new(1f, 1f, 1f, 0.9f);

    /// <summary>Registers the template in the world's resources (once; a second call keeps the first).</summary>
    public static void Register(World world)
    {
        if (world.Resources.Contains(JoyStickPanel.TemplateName)) return;
        world.Resources.Register(JoyStickPanel.TemplateName, Build(world));
    }

    /// <summary>The template, inactive and outside every canvas until copied.</summary>
    public static SceneObject Build(World world)
    {
        var root = new SceneObject(world, JoyStickPanel.TemplateName) { Layer = Layers.UI };
        root.SetActive(false);
        UiFactory.Stretch(RectTransform.Of(root));

        var back = Picture(JoyStickPanel.BackName, root.Transform, UiSprites.Ring, BaseTint, new Vector2(360f, 360f));
        var arrow = Picture(JoyStickPanel.DirectionName, back.Transform, UiSprites.Arrow, ArrowTint, new Vector2(90f, 70f));
        arrow.RectTransform.Pivot = new Vector2(0.5f, -2.2f); // turns about the base centre, drawn just inside the rim
        arrow.RectTransform.AnchoredPosition = Vector2.Zero;
        Picture(JoyStickPanel.StickName, back.Transform, UiSprites.Circle, KnobTint, new Vector2(150f, 150f));
        root.AddComponent<JoyStickPanel>();
        return root;
    }

    static Image Picture(string name, Transform parent, Sprite sprite, Color color, Vector2 size)
    {
        var image = UiFactory.CreateImage(name, parent, sprite, color, Vector2.Zero, size);
        image.RaycastTarget = false;
        return image;
    }
}
