using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;
using Weightless.Game.Art.SleepingBag;
using Weightless.Game.Effects;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The sleeping-bag level's template: the crew's sleeping compartment with the bag open on the
/// back wall, and the astronaut floating beside it. The player swipes her up in front of the bag,
/// poses her hands and feet and then her hips on their spots (hands folded on her tummy, ankles
/// crossed), swipes her down into the bag and holds a finger on the screen to zip it.
/// </summary>
public static class SleepingBagLevel
{
    public const string TemplateName = "SleepingBagLevel";

    public static readonly Vector3 CameraPosition = new(0f, 1.3f, -5f);

    /// <summary>Depth of the plane she is swiped in, in front of the bag.</summary>
    public const float SwipePlaneZ = -0.2f;

    /// <summary>Where she floats at the start: her feet, facing the room.</summary>
    public static readonly Vector3 StartPosition = new(-0.5f, 0.3f, SwipePlaneZ);

    /// <summary>The lining's front face: the middle of the bag.</summary>
    public static readonly Vector3 BagCentre = new(0.3f, 1.2f, 0.78f);

    /// <summary>Her feet inside the bag, her back on the lining.</summary>
    public static readonly Vector3 InBag = BagCentre + new Vector3(0f, -SleepingBagArt.Height * 0.5f + 0.14f, -0.15f);

    /// <summary>How high above the bag's opening the posing happens.</summary>
    const float PosingRise = 0.35f;

    /// <summary>The body marker's height above her feet: on her tummy.</summary>
    const float BodyMarkerHeight = 0.9f;

    /// <summary>
    /// The room she may float in at first (her feet's world x and y): each swipe aims one unit
    /// ahead of her, clamped to it, so she slows down near its edges; the places lie well inside.
    /// The level narrows it further to where all of her is on screen.
    /// </summary>
    public static readonly Vector2 RoomX = new(-0.9f, 0.85f), RoomY = new(0.05f, 1.25f);

    /// <summary>How far her body reaches round her feet: to each side with her arms, below, above with her hair (world units).</summary>
    public static readonly Vector3 BodyExtent = new(0.45f, 0.1f, 1.9f);

    /// <summary>How far past the bag's opening the second swipe's room reaches.</summary>
    const float PlaceMargin = 0.5f;
    const float HandleRadius = 0.1f;
    const float LeanRadius = 0.15f;

    static readonly Quaternion FacingRoom = MathEx.Euler(0f, 180f, 0f);

    /// <summary>One limb to pose: which effector, where its spot is in her own frame (her front is +Z, her left −X) and how close counts.</summary>
    public readonly record struct LimbSpot(FullBodyBipedEffector Kind, Vector3 Local, float Radius);

    /// <summary>In the order they are offered: the hips last, so each hand and foot handle rides on a limb the hips do not move.</summary>
    public static readonly LimbSpot[] Spots =
    [
        new(FullBodyBipedEffector.LeftHand, new(0.02f, 0.9f, 0.18f), 0.08f),
        new(FullBodyBipedEffector.RightHand, new(-0.03f, 0.84f, 0.2f), 0.08f),
        new(FullBodyBipedEffector.LeftFoot, new(0.08f, 0.26f, -0.08f), 0.07f),
        new(FullBodyBipedEffector.RightFoot, new(-0.07f, 0.32f, -0.14f), 0.07f),
        new(FullBodyBipedEffector.Body, new(0f, 0.57f, -0.04f), 0.06f),
    ];

    /// <summary>The first place: in front of the bag, straight above where she will drop into it.</summary>
    public static Vector3 PosingPlace => OnSwipePlane(InBag) + new Vector3(0f, PosingRise, 0f);

    /// <summary>
    /// Where on the swipe plane her feet cover the in-bag place on screen: the swipe in the second
    /// phase ends there, since the arrival test looks at the screen, not at depth.
    /// </summary>
    public static Vector3 OnSwipePlane(Vector3 point)
    {
        var ray = point - CameraPosition;
        return CameraPosition + ray * ((SwipePlaneZ - CameraPosition.Z) / ray.Z);
    }

    public static SceneObject Build(Transform? parent)
    {
        var root = LevelTemplate.CreateRoot(TemplateName, parent);
        var world = root.World;
        var t = root.Transform;

        var camera = LevelCamera.Create(t, "LevelCamera", fieldOfView: 50f, CompartmentArt.Backdrop, farClip: 40f);
        camera.Transform.LocalPosition = CameraPosition;
        // The final view: close on her sleeping face above the zipped bag.
        var cameraTarget = Node("CameraTarget", t, new Vector3(0.3f, 1.5f, -2.05f));
        cameraTarget.LookAt(new Vector3(0.3f, 1.5f, 0.6f));

        CompartmentArt.Build(t);
        LevelLook.Cabin(root, CompartmentArt.PadShade);
        var bag = BuildBag(t);
        var (rig, limbs, bodyIcon) = BuildAstronaut(world, t);

        var point1 = Node("Point1", t, PosingPlace);
        point1.Rotation = FacingRoom;
        var point2 = Node("Point2", t, InBag);
        point2.Rotation = FacingRoom;
        var above = new Vector3(0f, BodyMarkerHeight, 0f);
        var target1 = Icon("BodyTarget1", t, PosingPlace + above, TargetIKPoint.Red, TipPanel.LineType.Dotted);
        var target2 = Icon("BodyTarget2", t, OnSwipePlane(InBag) + above, TargetIKPoint.Red, TipPanel.LineType.Dotted);

        var drag = rig.SceneObject.GetComponent<DragPlayer>()!;
        drag.limitX = RoomX;
        drag.limitY = RoomY;

        var level = root.AddComponent<Level2>();
        level.playerTran = rig.Transform;
        level.sleepingBag = bag;
        level.bodyIcon1 = bodyIcon;
        level.point1 = point1;
        level.point2 = point2;
        level.bodyTarget1 = target1;
        level.bodyTarget2 = target2;
        // Second swipe: straight down into the bag.
        var inBagOnScreen = OnSwipePlane(InBag);
        level.limitX2 = new Vector2(inBagOnScreen.X, inBagOnScreen.X);
        level.limitY2 = new Vector2(inBagOnScreen.Y - PlaceMargin, PosingPlace.Y + PlaceMargin);
        // x is held where it already is, so a swipe down cannot miss the opening.
        var icons = new List<DragSpriteIcon>();
        foreach (var limb in limbs)
        {
            icons.Add(limb.dragSpriteIcon!);
            icons.Add(limb.getTargetIkPoint!.GetComponent<DragSpriteIcon>()!);
        }
        level.dragSpriteIconsIKAndTarget = [.. icons];
        level.mainCamera = camera;
        level.cameraTarget = cameraTarget;
        level.bodyExtent = BodyExtent;

        BuildHints(root, level);
        root.AddComponent<SleepingBagAutoplay>().level = level;
        return root;
    }

    /// <summary>The bag on the back wall, and its script, which folds its halves shut over her and runs its zipper up.</summary>
    static SleepingBag BuildBag(Transform level)
    {
        var parts = SleepingBagArt.Build(level, BagCentre);
        var bag = parts.Bag.AddComponent<SleepingBag>();
        bag.rightAnimator = parts.RightHalf;
        bag.leftAnimator = parts.LeftHalf;
        bag.zipperAnimator = parts.Zipper;
        return bag;
    }

    /// <summary>
    /// The posing markers' panel on the UI camera's canvas: it shows a marker over each handle and
    /// spot the level offers. Inactive until the level uses it.
    /// </summary>
    public static TipPanel BuildMarkerPanel(Transform canvas, Camera uiCamera)
    {
        var (panelObject, marker) = MarkerArt.BuildPanel(canvas);
        marker.AddComponent<TipPanelItem>();
        var panel = panelObject.AddComponent<TipPanel>();
        panel.realLineSprite = MarkerArt.RealRing;
        panel.dottedLineSprite = MarkerArt.DottedRing;
        panel.inPlaceSprite = MarkerArt.TickedRing;
        panel.ringReach = MarkerArt.RingReach;
        panel.uiCamera = uiCamera;
        panel.tipPerfab = marker;
        return panel;
    }

    static CaptionStyle CaptionLook => CaptionStyle.Default with { PanelColor = new Color(0.07f, 0.09f, 0.22f, 0.8f), Size = new Vector2(640f, 112f) };

    static void BuildHints(SceneObject root, Level2 level)
    {
        var canvas = LevelCanvas.Overlay(root.Transform, "SleepingBagHints");
        var hint = root.AddComponent<SleepingBagHint>();
        hint.level = level;
        hint.swipeHint = HintCaption.Create(canvas.Transform, "SwipeHint", SleepingBagHint.SwipeCaption, 200f, CaptionLook);
        hint.secondSwipeHint = HintCaption.Create(canvas.Transform, "SecondSwipeHint", SleepingBagHint.SecondSwipeCaption, 200f, CaptionLook);
        hint.zipHint = HintCaption.Create(canvas.Transform, "ZipHint", SleepingBagHint.ZipCaption, 200f, CaptionLook);
        hint.handImage = HintHand.Create(canvas.Transform, 120f);
        hint.hand = hint.handImage.RectTransform;
    }

    /// <summary>
    /// The astronaut with her swipe movers, her posing handles and their spots. Handles and spots
    /// are hers (children), so a posed limb stays posed when she is swiped into the bag.
    /// </summary>
    internal static (AstronautRig Rig, DragBodyLimb[] Limbs, DragSpriteIcon BodyIcon) BuildAstronaut(World world, Transform parent)
    {
        // No idle animation: the handles ride on the limbs' bones, which must stay where she is drawn.
        var rig = Astronaut.Build(world, new AstronautOptions { Name = "Astronaut", WithAnimator = false });
        var character = rig.SceneObject;
        var ct = character.Transform;
        ct.SetParent(parent, false);
        ct.LocalPosition = StartPosition;
        ct.LocalRotation = FacingRoom;
        var body = character.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;

        var posing = ArtShapes.Node("Posing", ct, Vector3.Zero);
        var lean = posing.AddComponent<BodylimitMove>();
        var manager = posing.AddComponent<DragBodyLimbManager>();
        manager.bodyIk = rig.Ik;

        var limbs = new DragBodyLimb[Spots.Length];
        for (int i = 0; i < Spots.Length; i++) limbs[i] = BuildLimb(posing.Transform, ct, rig, Spots[i]);
        manager.dragBodyLimbs.AddRange(limbs);

        // The lean and the hips' handle pull the same effector, each towards a target of its own:
        // once the hips are grabbed the effector is theirs, so posed hips stay on their spot.
        lean.bodyIk = rig.Ik;
        lean.playTran = ct;
        var leanTarget = ArtShapes.Node("LeanTarget", ct, Vector3.Zero).Transform;
        leanTarget.Position = rig.Root!.Position;
        lean.bodyEffectorTarget = leanTarget;
        lean.radis = LeanRadius;

        var drag = character.AddComponent<DragPlayer>();
        drag.womanTran = ct;
        drag.bodylimitMove = lean;

        var bodyIcon = Icon("BodyIcon", ct, Vector3.Zero, Color.White, TipPanel.LineType.Real);
        bodyIcon.Transform.LocalPosition = new Vector3(0f, BodyMarkerHeight, 0f);
        return (rig, limbs, bodyIcon);
    }

    static DragBodyLimb BuildLimb(Transform posing, Transform character, AstronautRig rig, LimbSpot spot)
    {
        var spotObject = ArtShapes.Node(spot.Kind + "Spot", character, spot.Local);
        var target = spotObject.AddComponent<TargetIKPoint>();
        target.radis = spot.Radius;
        Preview(spotObject, TargetIKPoint.Red, TipPanel.LineType.Dotted);

        var bone = rig.Ik!.solver.GetEffector(spot.Kind).bone!;
        var handle = ArtShapes.Node(spot.Kind + "Handle", posing, Vector3.Zero);
        handle.Layer = GameLayers.Tools;
        handle.Transform.Position = bone.Position;
        handle.AddComponent<SphereCollider>().Radius = HandleRadius;
        var limb = handle.AddComponent<DragBodyLimb>();
        limb.IkEffectorKind = spot.Kind;
        limb.targetIkPoint = target;
        limb.dragSpriteIcon = Preview(handle, Color.White, TipPanel.LineType.Real);
        return limb;
    }

    static DragSpriteIcon Icon(string name, Transform parent, Vector3 position, Color color, TipPanel.LineType type)
        => Preview(Node(name, parent, position).SceneObject, color, type);

    /// <summary>A marked point: the sprite renderer shows the marker's colour to whoever reads the template; the icon takes it over.</summary>
    static DragSpriteIcon Preview(SceneObject o, Color color, TipPanel.LineType type)
    {
        var preview = o.AddComponent<SpriteRenderer>();
        preview.Sprite = type == TipPanel.LineType.Real ? MarkerArt.RealRing : MarkerArt.DottedRing;
        preview.Color = color;
        var icon = o.AddComponent<DragSpriteIcon>();
        icon.curLineType = type;
        return icon;
    }

    static Transform Node(string name, Transform parent, Vector3 position)
    {
        var o = ArtShapes.Node(name, parent, Vector3.Zero);
        o.Transform.Position = position;
        return o.Transform;
    }
}
