/*
 * Assembles by hand a small scene in which spacewalk components can be tested without loading the
 * game. The constructor wires cameras, canvases and panels into the given world and keeps the ones
 * a test needs as fields; the static Sample and Box add props and need no rig instance. Objects
 * that depend on assigned references are built inactive and switched on last, so activation finds
 * them complete, and new pieces should keep to that order.
 */
using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art.Spacewalk;
using Weightless.Game.Controls;
using Weightless.Game.Levels.Spacewalk;

namespace Weightless.Game.Tests.Spacewalk;

/// <summary>
/// The scene pieces the spacewalk scripts lean on, without a level: a main camera at (0, 0, −10)
/// looking along +Z, "UICamera" with its "Canvas" and the marker panel, an overlay with the yes/no
/// panel held by <see cref="UIManager"/>, and the joystick template.
/// </summary>
sealed class SpacewalkRig
{
    public readonly Camera Main;
    public readonly Camera UiCamera;
    public readonly TipUIPanel Markers;
    public readonly SelectBtnPanel Select;

    public SpacewalkRig(World world)
    {
        var main = new SceneObject(world, "MainCam") { Tag = Tags.MainCamera };
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        Main = main.AddComponent<Camera>();
        Main.FieldOfView = 60f;

        var ui = new SceneObject(world, "UICamera");
        // Far below the main camera, so the canvas 10 units in front of this one stays away from
        // objects placed around the origin.
        ui.Transform.Position = new Vector3(0f, -500f, 0f);
        UiCamera = ui.AddComponent<Camera>();
        UiCamera.Depth = 1f;
        // The mask is a set of bits, one per layer, so this camera draws the UI layer alone.
        UiCamera.CullingMask = 1 << Layers.UI;
        var canvas = UiFactory.CreateCanvas(world, "Canvas", QuilloToolkit.ReferenceResolution, 0.5f, CanvasRenderMode.ScreenSpaceCamera, UiCamera, planeDistance: 10f);
        canvas.Transform.SetParent(ui.Transform, false);
        // Places the canvas under its new parent at once, before the marker panel is built on it
        // and without waiting for a frame.
        canvas.UpdatePlacement();
        Markers = SpacewalkLevel.BuildSampleMarkerPanel(canvas.Transform, UiCamera);

        var overlay = UiFactory.CreateCanvas(world, "Overlay", QuilloToolkit.ReferenceResolution, 0.5f, sortingOrder: 10);
        // Stays off until the panel, its buttons and the manager's reference to it are set; only
        // then is the overlay switched on.
        overlay.SceneObject.SetActive(false);
        UiFactory.CreateElement("EventSystem", overlay.Transform, Vector2.Zero, Vector2.Zero);
        var manager = overlay.SceneObject.AddComponent<UIManager>();
        var panel = UiFactory.CreateStretched("SelectBtnPanel", overlay.Transform).SceneObject;
        Select = panel.AddComponent<SelectBtnPanel>();
        Select.noBtn = UiFactory.CreateButton("NoBtn", panel.Transform, UiSprites.ButtonFace, Color.White, new Vector2(-150f, -400f), new Vector2(200f, 100f));
        Select.yesBtn = UiFactory.CreateButton("YesBtn", panel.Transform, UiSprites.ButtonFace, Color.White, new Vector2(150f, -400f), new Vector2(200f, 100f));
        // Switched off on its own, so it remains hidden when the overlay comes on and opens only
        // when something activates it.
        panel.SetActive(false);
        manager.selectBtnPanel = Select;
        overlay.SceneObject.SetActive(true);

        JoyStickTemplate.Register(world);
    }

    /// <summary>A sample with a collider on "food", placed at <paramref name="position"/>.</summary>
    public static Collection Sample(World world, Vector3 position, int index = 0, string name = "Sample")
    {
        var o = new SceneObject(world, name) { Layer = GameLayers.Food };
        // Inactive while it is put together, so the material, collider and index are in place when
        // the sample wakes.
        o.SetActive(false);
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>().Material = new Material(Color.White);
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var sample = o.AddComponent<Collection>();
        sample.index = index;
        o.SetActive(true);
        return sample;
    }

    /// <summary>A box on a holder 2 units to the side, with base, lid and <paramref name="slots"/> slot copies.</summary>
    public static CollectionBox Box(World world, int slots = 3)
    {
        var holder = new SceneObject(world, "Holder");
        holder.Transform.Position = new Vector3(3f, 0f, 0f);
        var o = new SceneObject(world, "Box");
        o.SetActive(false);
        o.Transform.SetParent(holder.Transform, false);
        // With the holder at x = 3 this puts the box at (1, 1, 0) in the world.
        o.Transform.LocalPosition = new Vector3(-2f, 1f, 0f);
        var box = o.AddComponent<CollectionBox>();
        box.baseTran = Child(o, "Base", new Vector3(0f, -0.3f, 0f));
        box.glassTran = Child(o, "Glass", new Vector3(0f, 0.3f, 0f));
        // Base, glass and slots start hidden, so one that is found active later was switched on by
        // the code under test.
        box.baseTran.SceneObject.SetActive(false);
        box.glassTran.SceneObject.SetActive(false);
        // With zero slots the array is empty rather than null, and the loop adds nothing.
        box.collections = new SceneObject?[slots];
        for (int i = 0; i < slots; i++)
        {
            // Slots are stacked 0.1 apart at half size: three of them sit at heights 0, 0.1 and
            // 0.2.
            var slot = Child(o, "Slot" + i, new Vector3(0f, 0.1f * i, 0f));
            slot.LocalScale = new Vector3(0.5f);
            slot.SceneObject.SetActive(false);
            box.collections[i] = slot.SceneObject;
        }
        box.scanMaterial = new Material(Color.White) { Name = "scan" };
        o.SetActive(true);
        return box;
    }

    /// <summary>
    /// Creates the object in its parent's world and sets the position after parenting, so it is an
    /// offset from the parent. The child starts switched on; callers hide it themselves.
    /// </summary>
    static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var c = new SceneObject(parent.World, name);
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = local;
        return c.Transform;
    }
}
