using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art.SleepingBag;
using Weightless.Game.Levels;
using Weightless.Game.Levels.SleepingBag;

namespace Weightless.Game.Scenes;

/// <summary>
/// The sleeping-bag level's posing pieces alone, to try the IK freely: the astronaut in the
/// compartment with all five limb handles open (hands, feet and hips) and the body swipe on.
/// The spots of the sleeping pose are shown as a guide but never catch a handle. Keys: S switches
/// the body swipe off and on (off, the hips' handle is free of the lean), R puts her back.
/// </summary>
public static class PosingShowcase
{
    public static void Build(World world) => Create(world);

    public static PosingDirector Create(World world)
    {
        BuildMarkerPanel(world);
        var root = new SceneObject(world, "Posing");
        root.SetActive(false);
        var camera = LevelCamera.Create(root.Transform, "LevelCamera", fieldOfView: 50f, CompartmentArt.Backdrop, farClip: 40f);
        camera.Transform.LocalPosition = SleepingBagLevel.CameraPosition;
        CompartmentArt.Build(root.Transform);
        var (rig, limbs, bodyIcon) = SleepingBagLevel.BuildAstronaut(world, root.Transform);
        rig.Transform.Position = SleepingBagLevel.PosingPlace;

        var director = root.AddComponent<PosingDirector>();
        director.limbs = limbs;
        director.bodyIcon = bodyIcon;
        director.dragPlayer = rig.SceneObject.GetComponent<DragPlayer>();
        director.dragPlayer!.limitX = SleepingBagLevel.RoomX;
        director.dragPlayer.limitY = SleepingBagLevel.RoomY;
        director.lean = rig.SceneObject.GetComponentInChildren<BodylimitMove>(includeInactive: true);
        director.home = SleepingBagLevel.PosingPlace;
        root.SetActive(true);
        GameState.GameStart();
        return director;
    }

    /// <summary>Without the game's overlay: the markers' panel on the UI camera's canvas, reached through a manager of its own.</summary>
    static void BuildMarkerPanel(World world)
        => new SceneObject(world, "Overlay").AddComponent<UIManager>().tipPanel = MainScene.BuildUICamera(world);
}

/// <summary>Opens every handle at once and keeps the body swipe on, for the posing showcase.</summary>
public sealed class PosingDirector : Behaviour
{
    public DragBodyLimb[] limbs = [];
    public DragSpriteIcon? bodyIcon;
    public DragPlayer? dragPlayer;
    public BodylimitMove? lean;
    public Vector3 home;

    public bool IsSwipeOn { get; private set; } = true;

    protected override void Start()
    {
        UIManager.Instance.tipPanel?.SceneObject.SetActive(true);
        bodyIcon?.Init();
        foreach (var limb in limbs)
        {
            limb.dragSpriteIcon?.Init();
            var spot = limb.getTargetIkPoint!;
            spot.GetDragSpriteIcon?.Init();
            spot.radis = 0f; // a guide only: nothing is ever close enough to catch
            limb.OpenDrag(true);
        }
    }

    protected override void OnDestroy()
    {
        bodyIcon?.Remove();
        foreach (var limb in limbs)
        {
            limb.dragSpriteIcon?.Remove();
            limb.getTargetIkPoint?.GetDragSpriteIcon?.Remove();
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.S)) SetSwipe(!IsSwipeOn);
        if (input.GetKeyDown(Key.R) && dragPlayer?.womanTran is { } woman)
        {
            woman.Position = home;
            dragPlayer.targetPos = home;
        }
    }

    public void SetSwipe(bool on)
    {
        IsSwipeOn = on;
        if (dragPlayer is null) return;
        var gesture = dragPlayer.GetComponent<SlideGesture>();
        if (gesture is not null)
        {
            gesture.Enabled = on;
            gesture.SetDown(false);
        }
        dragPlayer.Enabled = on;
        if (lean is null) return;
        lean.Enabled = on;
        if (!on) lean.SetPositionWeight(0f);
    }
}
