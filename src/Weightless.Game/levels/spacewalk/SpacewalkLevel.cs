using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.Spacewalk;
using Weightless.Game.Controls;
using Weightless.Game.Effects;
using static Weightless.Game.Controls.DeviceInfo;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// The spacewalk level's template: outside the station, above the Earth, the astronaut on top of a
/// module between its handrails, with three samples floating ahead of her (left, right and up), the
/// sample box at her side, and a companion at work further along the hull.
/// </summary>
public static class SpacewalkLevel
{
    public const string TemplateName = "SpacewalkLevel";

    /// <summary>Where the samples float, from the astronaut's start (she faces +Z).</summary>
    public static readonly Vector3[] SamplePlaces = [new(-0.45f, 0.55f, 4.2f), new(0.5f, 0.35f, 7.8f), new(-0.2f, 0.95f, 11.4f)];

    /// <summary>Where her centre may go: between the handrails, less her half width, and short of the crossbars at the ends.</summary>
    public static readonly Walkway Walkway = new(
        -SpacewalkArt.RailX + HalfWidth, SpacewalkArt.RailX - HalfWidth,
        SpacewalkArt.RailStartZ + HalfWidth, SpacewalkArt.RailEndZ - HalfWidth);

    const float HalfWidth = 0.35f;

    /// <summary>Her crewmate works on the hull's left flank, outside the handrail, along these lengths of it.</summary>
    public const float CompanionX = -1.35f;

    public static SceneObject Build(Transform? parent)
    {
        var root = LevelTemplate.CreateRoot(TemplateName, parent);
        var t = root.Transform;
        var world = root.World;

        SpacewalkArt.Station(t);
        SpacewalkArt.Earth(t, new Vector3(0f, -78f, 70f), 60f);
        SpacewalkArt.Stars(t, new Vector3(0f, 0f, 10f), 320f, 180, seed: 5);

        // The astronaut in her spacewalk suit, facing along the module.
        var rig = Astronaut.Build(world, new AstronautOptions { Name = "SpaceMan", Spacewalk = true });
        var astronaut = rig.SceneObject;
        astronaut.Transform.SetParent(t, false);
        var box = BuildBox(astronaut.Transform);
        var man = astronaut.AddComponent<SpaceMan>();
        man._isPlayer = true;
        man.moveSpeed = 1.3f;
        man.pickRadis = 2f;
        man.scanRadis = 4f;
        man.jumpHight = 0.35f;
        man.collectionBox = box;
        man.moveDir = Vector3.Zero; // she waits for the stick
        man.walkway = Walkway;

        for (int i = 0; i < SamplePlaces.Length; i++)
        {
            var sample = SpacewalkArt.Sample("Sample" + i, t, SamplePlaces[i], i);
            sample.Layer = GameLayers.Food;
            sample.AddComponent<SphereCollider>().Radius = 0.3f;
            sample.AddComponent<Collection>().index = i;
            sample.AddComponent<SampleDrift>().degreesPerSecond = 30f + 12f * i;
        }

        var companion = BuildCompanion(t);
        root.AddComponent<level3>().spaceManAi = companion;

        var camera = MakeCamera(t);
        LevelLook.StarSky(root, camera);
        var follow = camera.SceneObject.AddComponent<SpacewalkCamera>();
        follow.target = astronaut.Transform;

        BuildHints(root, man, box);
        root.AddComponent<SpacewalkAutoplay>().spaceMan = man;
        return root;
    }

    /// <summary>The box rides at her right hip: a glowing cradle with a base and a lid for closing, and a display slot per sample.</summary>
    static CollectionBox BuildBox(Transform astronaut)
    {
        var holder = ArtShapes.Node("SampleHolder", astronaut, new Vector3(0f, 1.05f, -0.28f)); // her backpack
        var boxObject = ArtShapes.Node("SampleBox", holder.Transform, new Vector3(0.62f, -0.2f, 0.5f));
        var b = boxObject.Transform;
        b.LocalScale = new Vector3(1.35f); // big enough on screen to watch the scan
        SpacewalkArt.BoxFrame(b);
        var box = boxObject.AddComponent<CollectionBox>();
        box.baseTran = SpacewalkArt.BoxBase(b).Transform;
        box.glassTran = SpacewalkArt.BoxGlass(b).Transform;
        box.baseTran.SceneObject.SetActive(false);
        box.glassTran.SceneObject.SetActive(false);
        box.collections = new SceneObject?[SamplePlaces.Length];
        for (int i = 0; i < SamplePlaces.Length; i++)
        {
            var slot = SpacewalkArt.SampleCopy("Slot" + i, b, i);
            slot.SetActive(false);
            box.collections[i] = slot;
        }
        box.scanMaterial = SpacewalkArt.ScanMaterial();
        return box;
    }

    /// <summary>Her crewmate, on the left of the hull, walking between three work spots.</summary>
    static SpaceManAI BuildCompanion(Transform level)
    {
        var palette = CharacterPalette.Default with { Accent = Color.FromHex("#4F8DF5"), AccentDeep = Color.FromHex("#2F63C9"), Hair = Color.FromHex("#1F1A17") };
        var rig = Astronaut.Build(level.World, new AstronautOptions { Name = "Companion", Spacewalk = true, Palette = palette });
        var companion = rig.SceneObject;
        companion.Transform.SetParent(level, false);
        // Her feet on the hull and her up along its outward normal: she works at a slant, on the hull, not in it.
        var (start, startTurn) = SpacewalkArt.OnHull(CompanionX, 9f, 180f);
        companion.Transform.LocalPosition = start;
        companion.Transform.LocalRotation = startTurn;
        var ai = companion.AddComponent<SpaceManAI>();

        var route = ArtShapes.Node("CompanionRoute", level, Vector3.Zero);
        float[] lengths = [14f, 9f, 5.5f];
        float[] headings = [0f, 180f, 180f];
        var points = new Transform?[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            var (place, turn) = SpacewalkArt.OnHull(CompanionX, lengths[i], headings[i]);
            var p = ArtShapes.Node("WorkSpot" + i, route.Transform, place).Transform;
            p.LocalRotation = turn;
            points[i] = p;
        }
        var walker = route.AddComponent<CompanionRoute>();
        walker.walker = ai;
        walker.points = points;
        walker.restSeconds = 2f;
        return ai;
    }

    static Camera MakeCamera(Transform level)
    {
        var camera = LevelCamera.Create(level, "SpacewalkCamera", fieldOfView: 55f, SpacewalkArt.Space, farClip: 800f);
        var o = camera.SceneObject;
        o.Transform.LocalPosition = new Vector3(0f, 3.3f, -4.2f);
        // Tall screens see less of the station's width, wide ones more: the table keeps it framed.
        o.AddComponent<CameraAdapter>().adapterScreens =
        [
            new AdapterScreen(DeviceType.iPad, 48f),
            new AdapterScreen(DeviceType.Normal, 55f),
            new AdapterScreen(DeviceType.AndroidNarrow, 60f),
            new AdapterScreen(DeviceType.iPhoneX, 64f),
            new AdapterScreen(DeviceType.SuperNarrow, 67f),
        ];
        // C sends a scan wave out over the station.
        o.AddComponent<ScannerEffect>().mat = ImageEffects.CreateScanWave(ScanColor, width: 1f);
        return camera;
    }

    static readonly Color ScanColor = new(0.1f, 0.8f, 1f);

    static void BuildHints(SceneObject root, SpaceMan man, CollectionBox box)
    {
        var hints = root.AddComponent<SpacewalkHints>();
        hints.spaceMan = man;
        hints.collectionBox = box;
        // Over the overlay's widgets, so the hand can point at the yes button.
        var c = LevelCanvas.Overlay(root.Transform, "SpacewalkHints", ScreenLayer.LevelPointers).Transform;

        var move = HintCaption.Create(c, "MoveHint", "Drag anywhere to move", 170f, CaptionLook);
        var hand = UiFactory.CreateImage("DragHand", move.Transform, OverlaySprites.Hand, Color.White, new Vector2(60f, 190f), new Vector2(130f, 162f));
        hand.RaycastTarget = false;
        hints.moveHint = move;
        hints.dragHand = hand.RectTransform;

        var pointer = UiFactory.CreateImage("YesPointer", c, OverlaySprites.Hand, Color.White, Vector2.Zero, new Vector2(120f, 150f));
        pointer.RaycastTarget = false;
        hints.yesPointer = pointer.RectTransform;

        hints.scanHint = HintCaption.Create(c, "ScanHint", "Scanning the sample...", 170f, CaptionLook);
        hints.storeHint = HintCaption.Create(c, "StoreHint", "Tap to store the sample", 170f, CaptionLook);
    }

    /// <summary>The sample markers' panel on the UI camera's canvas: it puts a marker over each sample in reach.</summary>
    public static TipUIPanel BuildSampleMarkerPanel(Transform canvas, Camera uiCamera)
    {
        var art = SampleMarkerArt.BuildPanel(canvas);
        var panel = art.Panel.AddComponent<TipUIPanel>();
        panel.camera = uiCamera;
        panel.perfab = art.Marker;
        var icon = art.Marker.AddComponent<TipObjectIcon>();
        icon.scanAnimator = art.ScanAnimator;
        icon.scanGroup = art.ScanGroup;
        icon.offerMark = art.OfferMark;
        icon.declinedMark = art.DeclinedMark;
        art.Panel.SetActive(true);
        return panel;
    }

    static CaptionStyle CaptionLook => CaptionStyle.Default with { Size = new Vector2(600f, 110f) };
}
