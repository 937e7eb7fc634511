using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.Feeding;
using Weightless.Game.Controls;
using Weightless.Game.Effects;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// The feeding level's template, the first of the chain: the astronaut floats in the station's cabin
/// and four pieces of space food — a meal pouch, a tortilla, an apple and a bubble of juice — drift
/// about her. The player drags each one to her mouth; she chews, its icon in the counter at the top
/// shrinks away, and the fourth passes the level. A hint shows the move until the first grab.
/// </summary>
public static class FeedingLevel
{
    public const string TemplateName = "FeedingLevel";

    /// <summary>Depth of the plane the food drifts in, in front of her face (she floats at z 0 facing −Z).</summary>
    public const float FoodPlaneZ = -0.45f;

    /// <summary>Where she floats at rest: her feet, facing the camera.</summary>
    public static readonly Vector3 CharacterPosition = new(0f, 0.05f, 0f);

    public static readonly Vector3 CameraPosition = new(0f, 1.2f, -6f);

    /// <summary>One drifting item: what it is, where it starts and its drift box around the start.</summary>
    public readonly record struct FoodPlacement(FoodKind Kind, Vector2 Start, Vector2 LimitX, Vector2 LimitY);

    public static readonly FoodPlacement[] Foods =
    [
        new(FoodKind.Pouch, new(-0.8f, 2.55f), new(-0.3f, 0.25f), new(-0.3f, 0.25f)),
        new(FoodKind.Tortilla, new(0.85f, 2.2f), new(-0.25f, 0.25f), new(-0.35f, 0.3f)),
        new(FoodKind.Fruit, new(-0.85f, 0.35f), new(-0.25f, 0.25f), new(-0.4f, 0.35f)),
        new(FoodKind.DrinkBubble, new(0.85f, 0.65f), new(-0.25f, 0.2f), new(-0.4f, 0.35f)),
    ];

    const float FoodColliderRadius = 0.24f;
    const float SearchRadius = 2.6f;
    const float EatRadius = 0.32f;
    const int EatEffectPoolSize = 3;

    static readonly Color Backdrop = Color.FromHex("#1C2340");
    /// <summary>The food counter's light panel behind the words.</summary>
    static CaptionStyle CaptionLook => CaptionStyle.Default with { Panel = FeedingSprites.Panel(), PanelColor = Color.White, Size = new Vector2(640f, 112f), FontSize = 40 };

    /// <summary>The inactive template, a child of <paramref name="parent"/> when one is given.</summary>
    public static SceneObject Build(Transform? parent)
    {
        FeedingSprites.Prepare(); // painted (or read) on the side while the cabin is built
        var root = LevelTemplate.CreateRoot(TemplateName, parent);
        var world = root.World;
        var t = root.Transform;

        var camera = LevelCamera.Create(t, "LevelCamera", fieldOfView: 50f, Backdrop);
        camera.Transform.LocalPosition = CameraPosition;
        CabinArt.Build(t);
        LevelLook.Cabin(root, CabinArt.PanelShade);

        var rig = BuildCharacter(world, t);
        var eater = rig.SceneObject.GetComponent<EatWoman>()!;

        var foods = new SpaceFood[Foods.Length];
        for (int i = 0; i < Foods.Length; i++) foods[i] = BuildFood(t, i, Foods[i]);

        var canvas = LevelCanvas.InFrontOf(camera, t, "FeedingCanvas");
        var foodUi = BuildFoodCounter(canvas.Transform);
        var effects = UiFactory.CreateStretched("Effects", canvas.Transform);
        BuildEatEffectPool(root, effects);
        eater.foodUi = foodUi;
        eater.canvas = canvas;

        var hint = root.AddComponent<FeedingHint>();
        hint.caption = HintCaption.Create(canvas.Transform, "Hint", FeedingHint.Caption, 226f, CaptionLook);
        hint.handImage = HintHand.Create(canvas.Transform, 130f);
        hint.hand = hint.handImage.RectTransform;
        hint.eater = eater;
        hint.foods = foods;
        hint.canvas = canvas;

        var bot = root.AddComponent<FeedingAutoplay>();
        bot.eater = eater;
        bot.foods = foods;
        return root;
    }

    /// <summary>The astronaut facing the camera, with her weightless body, her colliders tagged "Player" and the eater.</summary>
    static AstronautRig BuildCharacter(World world, Transform parent)
    {
        var rig = Astronaut.Build(world, new AstronautOptions { Name = "Astronaut" });
        var character = rig.SceneObject;
        character.Transform.SetParent(parent, false);
        character.Transform.LocalPosition = CharacterPosition;
        character.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);

        var body = character.AddComponent<Rigidbody>();
        body.Mass = 40f; // food bumps barely move her
        body.UseGravity = false;
        var torso = ArtShapes.Node("BodyCollider", character.Transform, new Vector3(0f, 0.85f, 0f));
        torso.Tag = GameTags.Player;
        var capsule = torso.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1.3f;
        PlayerHead.AddCollider(rig, Astronaut.HeadRadius * 1.1f);

        // The eat effect pops up beside her head, over her right shoulder as seen from the camera.
        var anchor = ArtShapes.Node("EatEffectAnchor", rig.HeadBone!, Astronaut.HeadCentre + new Vector3(-0.42f, 0.26f, 0f));

        var eye = rig.Eye!;
        // The gaze aims straight at the food (no push along the neck) within a box round her head.
        eye.maxDis = 0f;
        var headCentre = rig.HeadBone!.Position + Vector3.Transform(Astronaut.HeadCentre, character.Transform.Rotation);
        eye.linmitX = new Vector2(headCentre.X - 1.6f, headCentre.X + 1.6f);
        eye.linmitY = new Vector2(headCentre.Y - 1.8f, headCentre.Y + 1.4f);

        var eater = character.AddComponent<EatWoman>();
        eater.headTran = rig.HeadBone;
        eater.mouthTran = rig.Mouth;
        eater.handTran = rig.RightHand;
        eater.boySkinnedMeshRenderer = rig.Face;
        eater.emojEffctTran = anchor.Transform;
        eater.radis = SearchRadius;
        eater.eatRadis = EatRadius;
        eater.foodCount = Foods.Length;
        // The mouth point sits in the food's plane, just in front of her lips.
        var lips = rig.Mouth!.Position;
        float foodPlane = parent.TransformPoint(new Vector3(0f, 0f, FoodPlaneZ)).Z;
        eater.offset = new Vector3(lips.X, lips.Y, foodPlane) - rig.HeadBone!.Position;

        character.AddComponent<LeanToFood>().eater = eater;
        return rig;
    }

    static SpaceFood BuildFood(Transform parent, int index, FoodPlacement placement)
    {
        var item = ArtShapes.Node(placement.Kind.ToString(), parent, new Vector3(placement.Start, FoodPlaneZ));
        item.Layer = GameLayers.Food;
        var model = FoodArt.Build(placement.Kind, item.Transform);
        model.AddComponent<FoodTumble>().phase = index * 1.7f;
        if (placement.Kind == FoodKind.DrinkBubble) model.GetComponent<FoodTumble>()!.wobble = 0.06f;

        var body = item.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        body.UseGravity = false;
        item.AddComponent<SphereCollider>().Radius = FoodColliderRadius;
        var food = item.AddComponent<SpaceFood>();
        food.index = index;
        food.limtX = placement.LimitX;
        food.limtY = placement.LimitY;
        item.AddComponent<DragObject>();
        return food;
    }

    /// <summary>The counter at the top: a slot per item with its icon; an eaten item's icon shrinks to show the tick beneath.</summary>
    static FoodUI BuildFoodCounter(Transform canvas)
    {
        // At the bottom of the screen: the top belongs to the level label and the switches.
        var bottom = new Vector2(0.5f, 0f);
        var panelRect = UiFactory.CreateElement("FoodCounter", canvas, new Vector2(0f, 36f), new Vector2(560f, 160f), bottom, bottom);
        var panel = panelRect.SceneObject.AddComponent<Image>();
        panel.Sprite = FeedingSprites.Panel();
        panel.Type = ImageType.Sliced;
        panel.Color = Color.White;
        panel.RaycastTarget = false;
        var ui = panelRect.SceneObject.AddComponent<FoodUI>();
        ui.foods = new SceneObject[Foods.Length];
        for (int i = 0; i < Foods.Length; i++)
        {
            var at = new Vector2((i - (Foods.Length - 1) * 0.5f) * 128f, 0f);
            var slot = Passive(UiFactory.CreateImage("Slot" + i, panelRect.Transform, FeedingSprites.Slot(), Color.White, at, new Vector2(116f, 116f)));
            Passive(UiFactory.CreateImage("Tick", slot.Transform, FeedingSprites.TickMark(), Color.White, Vector2.Zero, new Vector2(84f, 84f)));
            var icon = Passive(UiFactory.CreateImage("FoodIcon" + i, slot.Transform, FeedingSprites.Icon(Foods[i].Kind), Color.White, Vector2.Zero, new Vector2(98f, 98f)));
            ui.foods[i] = icon.SceneObject;
        }
        return ui;
    }

    /// <summary>The "yum" pop and the pool that hands it out under "eatEffect".</summary>
    static void BuildEatEffectPool(SceneObject root, RectTransform effects)
    {
        var pop = Passive(UiFactory.CreateImage("EatEffect", effects.Transform, FeedingSprites.Yum(), Color.White, Vector2.Zero, new Vector2(120f, 120f)));
        pop.SceneObject.AddComponent<EmojiPop>().graphic = pop;
        pop.SceneObject.SetActive(false);

        var poolObject = ArtShapes.Node("PoolMananger", root.Transform, Vector3.Zero);
        var pool = poolObject.AddComponent<PoolMananger>();
        pool.parent = effects.Transform;
        pool.pools.Add(new Pool { tag = EatWoman.EatEffectTag, template = pop.SceneObject, size = EatEffectPoolSize });
    }

    static Image Passive(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
