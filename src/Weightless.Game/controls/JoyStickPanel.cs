using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// A floating joystick: a press anywhere outside the overlay's buttons puts the base under the
/// finger, the knob follows the finger within <see cref="Radius"/>, and every frame the one listener
/// gets a direction in canvas axes (zero without a press, length 1 at the rim). Made at run time from
/// the resource template "JoyStickPanel".
/// </summary>
public sealed class JoyStickPanel : Behaviour
{
    public const string TemplateName = "JoyStickPanel";
    public const string BackName = "JoyStickBack", DirectionName = "direction", StickName = "Stick";

    const float FollowSpeed = 1f;
    const float Radius = 180f;

    [NotCopied] Vector2? _canvasSize;
    [NotCopied] Vector2 _measuredScreen;
    [NotCopied] RectTransform? _joyStickBackRect;
    [NotCopied] RectTransform? _stickRect;
    [NotCopied] RectTransform? _stickRectClone;
    [NotCopied] RectTransform? _pointerRect;
    [NotCopied] Vector3 _downPos;
    [NotCopied] bool _down;
    [NotCopied] Action<Vector2>? _onJoyStickInput;
    [NotCopied] bool _isHide;

    /// <summary>
    /// A new panel under <paramref name="root"/> (the scene's first canvas, or a new overlay canvas,
    /// when none). Invisible panels show only the arrow during a press. Null, with a warning, when the
    /// template or one of its parts is missing.
    /// </summary>
    public static JoyStickPanel? GetJoyStickPanel(bool isVisible, Transform? root)
    {
        var world = World.Current;
        var template = world.Resources.Load<SceneObject>(TemplateName);
        if (template is null)
        {
            world.Log.Warning($"[JoyStickPanel] no resource template \"{TemplateName}\"");
            return null;
        }
        if (!HasParts(template))
        {
            world.Log.Warning($"[JoyStickPanel] template \"{TemplateName}\" lacks \"{BackName}\", \"{BackName}/{DirectionName}\" or \"{BackName}/{StickName}\"");
            return null;
        }
        if (root is null)
        {
            var canvas = Canvas.FindFirst() ?? QuilloToolkit.CreateSimpleStandardCanvas();
            root = canvas.Transform;
        }
        var copy = SceneObject.Instantiate(template, root, worldPositionStays: false, active: true);
        var panel = copy.GetComponent<JoyStickPanel>();
        if (panel is null)
        {
            world.Log.Warning($"[JoyStickPanel] template \"{TemplateName}\" carries no JoyStickPanel");
            SceneObject.Destroy(copy);
            return null;
        }
        if (!isVisible) panel.SetJoystickInvisible();
        return panel;
    }

    static bool HasParts(SceneObject template)
    {
        var back = template.Transform.Find(BackName);
        return back is not null && back.Find(DirectionName) is not null && back.Find(StickName) is not null;
    }

    /// <summary>Sets the one listener, replacing any earlier one.</summary>
    public JoyStickPanel OnJoyStickInput(Action<Vector2> action)
    {
        _onJoyStickInput = action;
        return this;
    }

    public JoyStickPanel RemoveAction()
    {
        _onJoyStickInput = null;
        return this;
    }

    /// <summary>The base shows again from the next press on.</summary>
    public void Show() => _isHide = false;

    /// <summary>Presses still steer, but nothing of the joystick is shown.</summary>
    public void Hide()
    {
        _isHide = true;
        HideJoyStickRender();
    }

    public void ShowJoyStickRender()
    {
        _joyStickBackRect?.SceneObject.SetActive(true);
        _stickRectClone?.SceneObject.SetActive(true);
    }

    public void HideJoyStickRender()
    {
        _joyStickBackRect?.SceneObject.SetActive(false);
        _stickRectClone?.SceneObject.SetActive(false);
    }

    /// <summary>Base and knob become fully transparent; the arrow keeps its colour.</summary>
    public void SetJoystickInvisible()
    {
        SetClear(_stickRect);
        SetClear(_joyStickBackRect);
    }

    /// <summary>Whether a press is in progress.</summary>
    public bool IsPressed => _down;

    /// <summary>
    /// The size of the canvas the panel lies on, canvas units. Measured on first use and again only
    /// when the screen size changes (a resized window rescales the canvas).
    /// </summary>
    public Vector2 CanvasSize
    {
        get
        {
            var screen = new Vector2(Screen.Width, Screen.Height);
            if (_canvasSize is null || screen != _measuredScreen)
            {
                var canvas = GetComponentInParent<Canvas>(includeInactive: true);
                _canvasSize = canvas is null ? Vector2.Zero : canvas.RectTransform.Size;
                _measuredScreen = screen;
            }
            return _canvasSize.Value;
        }
    }

    protected override void Awake()
    {
        var back = Transform.Find(BackName);
        _joyStickBackRect = back is null ? null : RectTransform.Of(back.SceneObject);
        var arrow = back?.Find(DirectionName);
        _pointerRect = arrow is null ? null : RectTransform.Of(arrow.SceneObject);
        var stick = back?.Find(StickName);
        _stickRect = stick is null ? null : RectTransform.Of(stick.SceneObject);
        if (_stickRect is not null)
        {
            var clone = SceneObject.Instantiate(_stickRect.SceneObject, Transform, worldPositionStays: false);
            clone.Name = StickName + "Clone";
            _stickRectClone = RectTransform.Of(clone);
            SetClear(_stickRectClone);
        }
        HideJoyStickRender();
        _isHide = false;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(0) && _down && PointerOverOverlay())
        {
            // Released and pressed again within one frame, on the overlay: the stick's press is over.
            _down = false;
            HideJoyStickRender();
        }
        if (input.GetMouseButtonDown(0) && !PointerOverOverlay())
        {
            _down = true;
            var p = input.PointerPosition;
            _downPos = new Vector3(p.X, p.Y, 0f);
            if (_joyStickBackRect is not null) _joyStickBackRect.AnchoredPosition = QuilloToolkit.ScreenToAnchorPos(_downPos, CanvasSize);
            if (!_isHide) ShowJoyStickRender();
        }
        // Held or not at the frame's end, not the release edge: a release and a new press within one
        // frame (a quick re-click) leave the stick down where the new press went.
        if (_down && !input.GetMouseButton(0))
        {
            _down = false;
            HideJoyStickRender();
        }

        if (!_down || _joyStickBackRect is null || _stickRect is null || _stickRectClone is null)
        {
            if (_pointerRect is not null && _pointerRect.SceneObject.ActiveSelf) _pointerRect.SceneObject.SetActive(false);
            _onJoyStickInput?.Invoke(Vector2.Zero);
            return;
        }

        var size = CanvasSize;
        _joyStickBackRect.AnchoredPosition = QuilloToolkit.ScreenToAnchorPos(_downPos, size);
        var pointer = input.PointerPosition;
        _stickRectClone.AnchoredPosition = QuilloToolkit.ScreenToAnchorPos(new Vector3(pointer.X, pointer.Y, 0f), size);
        _stickRect.Transform.Position = _stickRectClone.Transform.Position;
        var direction = Steer(_stickRect);
        if (_pointerRect is not null)
        {
            if (!_pointerRect.SceneObject.ActiveSelf) _pointerRect.SceneObject.SetActive(true);
            // The arrow's up axis turns towards the knob, in the panel's plane; with the finger on
            // the press point there is no direction and it keeps its last turn.
            if (direction != Vector2.Zero)
                _pointerRect.Transform.Rotation = Transform.Rotation * MathEx.FromToRotation(Vector3.UnitY, new Vector3(direction, 0f));
        }
        _onJoyStickInput?.Invoke(direction);
    }

    /// <summary>
    /// The direction for a knob at its current offset from the base centre: the offset over the
    /// radius, never shorter than 1/180 unless it is zero; past the rim the knob is pulled back onto it.
    /// </summary>
    static Vector2 Steer(RectTransform knob)
    {
        var v = knob.AnchoredPosition;
        float length = v.Length();
        if (length == 0f) return Vector2.Zero;
        var unit = v / length;
        if (length > Radius)
        {
            knob.AnchoredPosition = unit * Radius;
            return unit;
        }
        return unit * (MathF.Max(length, FollowSpeed) / Radius);
    }

    /// <summary>A press over one of the overlay's elements does not start the joystick.</summary>
    bool PointerOverOverlay() => World.FindFirst<UIManager>() is not null && UIManager.Instance.isRaycastUI;

    static void SetClear(RectTransform? rect)
    {
        var image = rect?.SceneObject.GetComponent<Image>();
        if (image is not null) image.Color = new Color(1f, 1f, 1f, 0f);
    }
}
