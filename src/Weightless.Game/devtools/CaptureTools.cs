using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.DevTools;

/// <summary>Puts the developer's screenshot and pause tool into a scene, with its pause badge on the overlay canvas.</summary>
public static class CaptureTools
{
    static readonly Color BadgeColor = new(0.05f, 0.08f, 0.16f, 0.78f);

    public static void AddTo(World world, Transform overlay)
    {
        var tools = new SceneObject(world, "Jietu") { RunsWhilePaused = true }; // pictures of the pause menu too
        tools.SetActive(false);
        tools.AddComponent<Jietu>();

        // Below the level label, clear of the level's own captions; it never takes a click.
        var pill = UiFactory.CreateImage("PausedBadge", overlay, OverlaySprites.Pill, BadgeColor, Vector2.Zero, new Vector2(440f, 76f), ImageType.Sliced);
        pill.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        pill.RectTransform.AnchoredPosition = new Vector2(0f, -232f);
        pill.RaycastTarget = false;
        var label = UiFactory.CreateLabel("PausedText", pill.Transform, PauseBadge.Text, 36, Color.White, Vector2.Zero, Vector2.Zero);
        UiFactory.Stretch(label.RectTransform);
        label.RaycastTarget = false;
        pill.SceneObject.SetActive(false);

        tools.AddComponent<PauseBadge>().badge = pill.SceneObject;
        tools.SetActive(true);
    }
}
