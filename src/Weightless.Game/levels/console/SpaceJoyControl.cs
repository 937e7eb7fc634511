using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Console;

/// <summary>
/// One console lever. The player grabs its handle and drags on the screen; the handle tilts up to
/// <see cref="limitAngle"/> degrees either way, springs back when released, and reports its tilt
/// every frame as a value from −1 to 1. The drag is measured in pixels of the 750 × 1334 reference
/// screen, so a fifth of the window's width (or height, for the vertical lever) tilts it fully in
/// every window, as on the phone the game was made for.
/// </summary>
public sealed class SpaceJoyControl : Behaviour, IColliderPointerDownHandler
{
    public enum DirType
    {
        Horizontal = 0,
        Vertical = 1,
    }

    const float DegreesPerPixel = 0.2f;
    const float SettleRate = 5f;
    const float SettleDeadZone = 0.1f;
    const float ReturnSeconds = 0.5f;

    /// <summary>The handle; its object carries a collider tagged "Player".</summary>
    public Transform? mode;
    public DirType curDirType = DirType.Horizontal;
    public Action<float>? onSlide;
    public float curAngle;
    public float value;

    float limitAngle = 40f;
    Vector3 mousePostion;
    bool _isMouseDown;
    int _grabFrame; // the frame of the latest grab, so a re-click's release does not end it
    float _rotateValue;
    float _downAngle;

    /// <summary>Fires at the first grab (the level hides its lever guide then).</summary>
    public event Action? Grabbed;

    public bool IsHeld => _isMouseDown;

    /// <summary>The handle's tilt: degrees from its forward to the base's up, about its left axis.</summary>
    public float Tilt
    {
        get
        {
            if (mode is null) return 0f;
            return MathEx.SignedAngle(mode.Forward, Transform.Up, -mode.Right);
        }
    }

    /// <summary>At rest the handle's forward lies along the base's up and its up along the base's left.</summary>
    Quaternion RestRotation => MathEx.LookRotation(Transform.Up, -Transform.Right);

    public void OnColliderPointerDown() => Grab();

    void Grab()
    {
        if (mode is null) return;
        VibratorManager.Trigger(1);
        mode.KillTweens();
        var p = Input.PointerPosition;
        mousePostion = new Vector3(p.X, p.Y, 0f);
        _downAngle = Tilt;
        _isMouseDown = true;
        _grabFrame = World.Clock.FrameCount;
        _rotateValue = 0f;
        Grabbed?.Invoke();
    }

    protected override void Update()
    {
        if (mode is null) return;
        // A release and a new press within one frame (a quick re-click) end a grab from an earlier
        // frame before the new press is looked at; whether the finger is held at the frame's end
        // decides the rest.
        bool down = Input.GetMouseButtonDown(0);
        if (_isMouseDown && down && _grabFrame != World.Clock.FrameCount) LetGo();
        if (down && HandleUnderPointer()) Grab();
        if (_isMouseDown && !Input.GetMouseButton(0)) LetGo();

        curAngle = Tilt;
        if (_isMouseDown)
        {
            var p = Input.PointerPosition;
            var drag = ReferencePixels(new Vector2(mousePostion.X - p.X, mousePostion.Y - p.Y));
            _rotateValue = curDirType == DirType.Horizontal ? -drag.X : drag.Y;
            float wanted = Math.Clamp(_downAngle + _rotateValue * DegreesPerPixel, -limitAngle, limitAngle);
            if (MathF.Abs(curAngle - wanted) >= SettleDeadZone)
                mode.Rotate(MathEx.Left, (curAngle - wanted) * Time.DeltaTime * SettleRate, Space.Self);
        }

        value = curAngle / limitAngle;
        onSlide?.Invoke(value);
    }

    void LetGo()
    {
        VibratorManager.Trigger(1);
        _isMouseDown = false;
        mode!.TweenRotate(RestRotation, ReturnSeconds);
    }

    Vector2 ReferencePixels(Vector2 screenPixels)
        => Controls.QuilloToolkit.ToReferencePixels(screenPixels, World.Platform.ScreenWidth, World.Platform.ScreenHeight);

    /// <summary>How far, in this window's pixels along the lever's own axis, a drag tilts it fully from rest.</summary>
    public float ScreenPixelsForFullTilt
    {
        get
        {
            float referencePixels = limitAngle / DegreesPerPixel;
            return curDirType == DirType.Horizontal
                ? referencePixels * World.Platform.ScreenWidth / Controls.QuilloToolkit.ReferenceResolution.X
                : referencePixels * World.Platform.ScreenHeight / Controls.QuilloToolkit.ReferenceResolution.Y;
        }
    }

    bool HandleUnderPointer()
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastMask)
               && hit.Collider.CompareTag(GameTags.Player)
               && hit.SceneObject == mode!.SceneObject;
    }
}
