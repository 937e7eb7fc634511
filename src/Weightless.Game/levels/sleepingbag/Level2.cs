using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Character;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// The sleeping-bag level: swipe the floating astronaut to the bag, pose her limbs one by one on
/// their spots, swipe her into the bag, then hold a finger on the screen to zip it. The camera
/// then glides to its final view and the level is passed. Between phases the body glides into
/// place and no input is read.
/// </summary>
public sealed class Level2 : Behaviour
{
    public const float ArriveRotateSeconds = 0.7f;
    public const float ArriveMoveSeconds = 0.8f;
    public const float SettleSeconds = 0.2f;
    public const float CameraSeconds = 1f;

    /// <summary>Longer than a blink: closing the eyes again after this leaves them closed.</summary>
    const float BlinkOverSeconds = 0.45f;

    /// <summary>The phases of <see cref="status"/>.</summary>
    public const int FirstSwipe = 0, Posing = 1, SecondSwipe = 2, Zipping = 3, Gliding = -1;

    public Transform? playerTran;
    DragBodyLimbManager? _dragBodyLimbManager;
    BodylimitMove? _bodylimitMove;
    public DragPlayer? dragPlayer;
    public SleepingBag? sleepingBag;
    public DragSpriteIcon? bodyIcon1;
    public Transform? point1;
    public Transform? point2;
    public DragSpriteIcon? bodyTarget1;
    public DragSpriteIcon? bodyTarget2;
    public Vector2 limitX2;
    public Vector2 limitY2;
    public DragSpriteIcon[] dragSpriteIconsIKAndTarget = [];
    public Camera? mainCamera;
    internal Transform? cameraTarget;
    public int status;
    [NotCopied] public float radis = 10f;

    /// <summary>
    /// How far her body reaches round her feet (the transform the swipe moves), world units: to
    /// each side (x), below (y) and above (z). A swipe never takes any of it off the screen.
    /// </summary>
    public Vector3 bodyExtent;

    [NotCopied] Vector2 _firstRoomX, _firstRoomY;

    [NotCopied] Action? _limbsDone;
    [NotCopied] Action? _zipDone;

    public DragBodyLimbManager? DragBodyLimbManager => _dragBodyLimbManager;
    public BodylimitMove? BodylimitMove => _bodylimitMove;

    protected override void Awake()
    {
        if (playerTran is null)
        {
            Log.Warning("[Level2] no player set");
            return;
        }
        _dragBodyLimbManager = playerTran.SceneObject.GetComponentInChildren<DragBodyLimbManager>(includeInactive: true);
        _bodylimitMove = _dragBodyLimbManager?.GetComponent<BodylimitMove>();
        dragPlayer = playerTran.SceneObject.GetComponent<DragPlayer>();
    }

    protected override void Start()
    {
        if (dragPlayer is not null)
        {
            _firstRoomX = dragPlayer.limitX;
            _firstRoomY = dragPlayer.limitY;
        }
        InitDragSpriteIcon();
        SetStatus(FirstSwipe);
        _dragBodyLimbManager?.HideAll();
        OpenDragBody(true);
        bodyIcon1?.SetEnable(true);
        bodyTarget1?.SetEnable(true);
        bodyTarget2?.SetEnable(false);
        bodyTarget1?.SetReached(false);
    }

    protected override void Update()
    {
        switch (status)
        {
            case FirstSwipe:
                if (Arrived(point1, bodyTarget1)) ArriveAt(point1!, bodyTarget1, OnFirstPlace);
                else KeepOnScreen(_firstRoomX, _firstRoomY, point1);
                break;
            case SecondSwipe:
                if (Arrived(point2, bodyTarget2)) ArriveAt(point2!, bodyTarget2, OnSecondPlace);
                else KeepOnScreen(limitX2, limitY2, point2);
                break;
            case Zipping:
                if (sleepingBag is null) break;
                if (World.Input.GetMouseButton(0)) sleepingBag.Play();
                else sleepingBag.Stop();
                break;
        }
    }

    protected override void OnDestroy() => RemoveAllDragSpriteIcon();

    /// <summary>
    /// She has reached <paramref name="point"/> when the centre of the ring on her body lies strictly
    /// inside the place's ring as drawn now (<paramref name="ring"/>), at any window size, the way a
    /// limb counts on its spot; or when her feet are within <see cref="radis"/> pixels of the point.
    /// </summary>
    bool Arrived(Transform? point, DragSpriteIcon? ring)
    {
        if (playerTran is null || point is null) return false;
        if (CheckScreenPosition(playerTran.Position, point.Position, radis)) return true;
        return bodyIcon1 is not null && ring is not null && Camera.Main is { } camera
            && ring.IsWithinRing(camera, bodyIcon1.Transform.Position, strictly: true);
    }

    /// <summary>Whether the two points are at most <paramref name="r"/> pixels apart on screen (x and y only, edge included).</summary>
    public bool CheckScreenPosition(Vector3 worldP1, Vector3 worldP2, float r) => ScreenDistance(worldP1, worldP2) <= r;

    /// <summary>How far apart the two points are on screen, in pixels (x and y only); infinite without a camera.</summary>
    public float ScreenDistance(Vector3 worldP1, Vector3 worldP2)
    {
        var cam = mainCamera.IsAlive() ? mainCamera! : Camera.Main;
        if (cam is null) return float.PositiveInfinity;
        var a = cam.WorldToScreenPoint(worldP1);
        var b = cam.WorldToScreenPoint(worldP2);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>
    /// Narrows the room she drifts in (<paramref name="roomX"/>, <paramref name="roomY"/>: her feet's
    /// world x and y) to where her whole body is on screen, at any window size. The spot on her
    /// plane that covers <paramref name="place"/> on screen always stays inside, so she can arrive.
    /// </summary>
    void KeepOnScreen(Vector2 roomX, Vector2 roomY, Transform? place)
    {
        if (dragPlayer is null || playerTran is null || place is null) return;
        var cam = mainCamera.IsAlive() ? mainCamera! : Camera.Main;
        if (cam is null) return;
        float depth = cam.WorldToScreenPoint(playerTran.Position).Z;
        if (depth <= 0f) return;
        var view = cam.PixelRect;
        var a = cam.ScreenToWorldPoint(new Vector3(view.X, view.Y, depth));
        var b = cam.ScreenToWorldPoint(new Vector3(view.X + view.Width, view.Y + view.Height, depth));
        var onScreen = cam.WorldToScreenPoint(place.Position);
        var goal = cam.ScreenToWorldPoint(new Vector3(onScreen.X, onScreen.Y, depth));
        var x = Narrow(roomX, MathF.Min(a.X, b.X) + bodyExtent.X, MathF.Max(a.X, b.X) - bodyExtent.X, goal.X);
        var y = Narrow(roomY, MathF.Min(a.Y, b.Y) + bodyExtent.Y, MathF.Max(a.Y, b.Y) - bodyExtent.Z, goal.Y);
        dragPlayer.SetLimit(x, new Vector3(y, 0f));
    }

    /// <summary>The part of <paramref name="room"/> within [<paramref name="low"/>, <paramref name="high"/>], stretched to hold <paramref name="keep"/>.</summary>
    static Vector2 Narrow(Vector2 room, float low, float high, float keep)
    {
        float from = MathF.Max(room.X, low), to = MathF.Min(room.Y, high);
        if (from > to) from = to = keep; // no room on screen at all: only the way to the place
        return new Vector2(MathF.Min(from, keep), MathF.Max(to, keep));
    }

    /// <summary>Switches the body drag: the swipe, the whole-body mover and the lean, together.</summary>
    public void OpenDragBody(bool isOpen)
    {
        if (dragPlayer is null) return;
        var gesture = dragPlayer.GetComponent<SlideGesture>();
        if (gesture is not null)
        {
            gesture.Enabled = isOpen;
            gesture.SetDown(false);
        }
        dragPlayer.OpenDrag(isOpen);
        dragPlayer.Enabled = isOpen;
        if (_bodylimitMove is null) return;
        _bodylimitMove.Enabled = isOpen;
        if (!isOpen) _bodylimitMove.SetPositionWeight(0f);
    }

    /// <summary>The body has reached a place: it glides onto it, and <paramref name="settled"/> runs once it is there.</summary>
    void ArriveAt(Transform point, DragSpriteIcon? target, Action settled)
    {
        VibratorManager.Trigger(1);
        SetStatus(Gliding);
        target?.SetReached(true);
        OpenDragBody(false);
        var body = playerTran!;
        body.TweenRotate(point.Rotation, ArriveRotateSeconds);
        body.TweenMove(point.Position, ArriveMoveSeconds).OnComplete(settled);
    }

    // Delays are the level's own: a copy torn down before they end hears nothing.
    void OnFirstPlace() => this.After(SettleSeconds, () =>
    {
        bodyIcon1?.SetEnable(false);
        bodyTarget1?.SetEnable(false);
        if (_dragBodyLimbManager is not null)
        {
            _dragBodyLimbManager.finshEvent += _limbsDone ??= OnLimbsDone;
            _dragBodyLimbManager.ShowAll();
        }
        Log.Info("展示第二种");
        SetStatus(Posing);
    });

    void OnLimbsDone()
    {
        if (status != Posing) return;
        VibratorManager.Trigger(1);
        SetStatus(SecondSwipe);
        CloseEyes();
        bodyIcon1?.SetEnable(true);
        bodyTarget2?.SetEnable(true);
        bodyTarget2?.SetReached(false);
        dragPlayer?.SetLimit(limitX2, new Vector3(limitY2, 0f));
        KeepOnScreen(limitX2, limitY2, point2);
        OpenDragBody(true);
    }

    void OnSecondPlace()
    {
        VibratorManager.Trigger(1);
        this.After(SettleSeconds, () =>
        {
            SetStatus(Zipping);
            bodyIcon1?.SetEnable(false);
            bodyTarget2?.SetEnable(false);
            RemoveAllDragSpriteIcon();
            if (sleepingBag is not null) sleepingBag.finshEvent += _zipDone ??= OnZipDone;
        });
    }

    void OnZipDone()
    {
        if (status != Zipping) return;
        SetStatus(Gliding);
        CameraMoveToTarget(static () =>
        {
            Log.Info("游戏结束");
            GameState.GamePass();
        });
    }

    /// <summary>
    /// She falls asleep. A blink under way when her eyes close runs on and ends with them open, so
    /// they are closed once more when any blink is surely over.
    /// </summary>
    void CloseEyes()
    {
        var eye = playerTran?.SceneObject.GetComponent<Eye>();
        if (eye is null) return;
        eye.CloseEyesSleep();
        this.After(BlinkOverSeconds, eye.CloseEyesSleep);
    }

    /// <summary>Glides the level's camera to its final pose, then runs <paramref name="callBack"/>.</summary>
    public void CameraMoveToTarget(Action? callBack)
    {
        if (mainCamera is null || cameraTarget is null)
        {
            callBack?.Invoke();
            return;
        }
        var cam = mainCamera.Transform;
        cam.TweenRotate(cameraTarget.Rotation, CameraSeconds);
        cam.TweenMove(cameraTarget.Position, CameraSeconds).OnComplete(callBack);
    }

    /// <summary>Registers every marker of the level with the panel; the limb markers start hidden.</summary>
    public void InitDragSpriteIcon()
    {
        var panel = UIManager.Instance.tipPanel;
        if (panel is not null && !panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(true);
        foreach (var icon in dragSpriteIconsIKAndTarget)
        {
            icon.Init();
            icon.SetEnable(false);
        }
        bodyIcon1?.Init();
        bodyTarget1?.Init();
        bodyTarget2?.Init();
    }

    public void RemoveAllDragSpriteIcon()
    {
        foreach (var icon in dragSpriteIconsIKAndTarget)
            if (icon is not null) icon.Remove();
        bodyIcon1?.Remove();
        bodyTarget1?.Remove();
        bodyTarget2?.Remove();
    }

    void SetStatus(int value) => status = value;
}
