using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art.Feeding;
using Weightless.Game.Controls;
using Weightless.Game.Levels;
using Weightless.Game.Levels.Feeding;

namespace Weightless.Game.Scenes;

/// <summary>
/// The feeder variant of the feeding level, on its own: apples spawn in the cabin and bounce about;
/// drag the tray with the mouse to catch them. Each catch is eaten and counted on the label at the
/// top, and a new apple comes half a second later. It has no pass of its own.
/// </summary>
public static class FeederShowcase
{
    /// <summary>How many apples float at once.</summary>
    public const int TargetCount = 5;

    static readonly Color Backdrop = Color.FromHex("#1C2340");
    static readonly Color TrayColor = Color.FromHex("#2BB3B1");
    static readonly Color TrayRim = Color.FromHex("#F5B83D");

    public static void Build(World world) => Create(world);

    /// <summary>Builds the scene; returns the feeder (tests drive it).</summary>
    public static DragCube Create(World world)
    {
        var camObject = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        camObject.Transform.Position = FeedingLevel.CameraPosition;
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = Backdrop;

        var scene = new SceneObject(world, "Feeder");
        CabinArt.Build(scene.Transform);

        // The spawner sits in the middle of the cabin, where walls send the food back to.
        var spawner = new SceneObject(world, "FoodManager");
        spawner.Transform.SetParent(scene.Transform, false);
        spawner.Transform.LocalPosition = new Vector3(0f, 1.2f, FeedingLevel.FoodPlaneZ);
        var manager = spawner.AddComponent<FoodManager>();
        manager.targetCount = TargetCount;
        manager.perfab = BuildFoodTemplate(scene.Transform);
        manager.leftDownTran = Corner(scene.Transform, "LeftDown", new Vector3(-1.2f, 0f, FeedingLevel.FoodPlaneZ));
        manager.rightUpTran = Corner(scene.Transform, "RightUp", new Vector3(1.2f, 3.1f, FeedingLevel.FoodPlaneZ));

        var tray = BuildTray(scene.Transform);
        BuildCounter(world, camera);
        GameState.GameStart();
        return tray;
    }

    static Transform Corner(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>An apple that moves under physics in the food plane and is eaten by the tray.</summary>
    static SceneObject BuildFoodTemplate(Transform parent)
    {
        var food = new SceneObject(parent.World, "SpawnedApple") { Layer = GameLayers.Food };
        food.SetActive(false);
        food.Transform.SetParent(parent, false);
        FoodArt.AppleFruit(food.Transform).AddComponent<FoodTumble>();
        var body = food.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        food.AddComponent<SphereCollider>().Radius = 0.2f;
        food.AddComponent<Food>();
        return food;
    }

    /// <summary>The feeder: a round tray with a rim, its trigger a little larger than it looks.</summary>
    static DragCube BuildTray(Transform parent)
    {
        var tray = new SceneObject(parent.World, "Tray");
        tray.Transform.SetParent(parent, false);
        // Before the first press the feeder glides to the world origin; it starts there.
        tray.Transform.LocalPosition = Vector3.Zero;
        var faceOn = MathEx.Euler(90f, 0f, 0f);
        Part(tray.Transform, "Plate", Meshes.Cylinder(0.5f, 1f, 32), TrayColor, faceOn, new Vector3(0.8f, 0.05f, 0.8f));
        Part(tray.Transform, "Rim", Meshes.Torus(0.5f, 0.06f, 32, 8), TrayRim, faceOn, new Vector3(0.82f, 0.82f, 0.82f));
        var body = tray.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = tray.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.9f, 0.9f, 1.2f);
        trigger.IsTrigger = true;
        return tray.AddComponent<DragCube>();
    }

    static void Part(Transform parent, string name, Mesh mesh, Color color, Quaternion rotation, Vector3 scale)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
    }

    /// <summary>The label at the top: "Eaten" and the number the tray reports.</summary>
    static void BuildCounter(World world, Camera camera)
    {
        var canvas = UiFactory.CreateCanvas(world, "FeederCanvas", LevelCanvas.ReferenceSize, LevelCanvas.Match, CanvasRenderMode.ScreenSpaceCamera, camera, planeDistance: 1f);
        var top = new Vector2(0.5f, 1f);
        var panelRect = UiFactory.CreateElement("Counter", canvas.Transform, new Vector2(0f, -40f), new Vector2(420f, 150f), top, top);
        var panel = panelRect.SceneObject.AddComponent<Image>();
        panel.Sprite = FeedingSprites.Panel();
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        var icon = UiFactory.CreateImage("Icon", panelRect.Transform, FeedingSprites.Icon(FoodKind.Fruit), Color.White, new Vector2(-120f, 0f), new Vector2(100f, 100f));
        icon.RaycastTarget = false;
        var count = UiFactory.CreateLabel("Count", panelRect.Transform, "0", 72, Color.White, new Vector2(60f, 0f), new Vector2(220f, 120f));
        count.RaycastTarget = false;
        count.SceneObject.AddComponent<TextCount>();

        var bottom = new Vector2(0.5f, 0f);
        var hintRect = UiFactory.CreateElement("Hint", canvas.Transform, new Vector2(0f, 120f), new Vector2(640f, 112f), bottom, bottom);
        var hint = hintRect.SceneObject.AddComponent<Image>();
        hint.Sprite = FeedingSprites.Panel();
        hint.Type = ImageType.Sliced;
        hint.RaycastTarget = false;
        var caption = UiFactory.CreateLabel("Text", hintRect.Transform, "Drag the tray to catch the food", 40, Color.White, Vector2.Zero, Vector2.Zero);
        UiFactory.Stretch(caption.RectTransform);
        caption.RaycastTarget = false;
    }
}
