namespace Weightless.Engine;

/// <summary>The tints a button multiplies into its target graphic's colour, per state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A clickable element: <see cref="OnClick"/> runs when the pointer goes down and up on it (or on
/// its children without handlers of their own), while it is interactable. Its target graphic
/// (the graphic on its object unless set) is tinted for hover and press.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;

    public UiEvent OnClick = new();
    public Graphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;

    [NotCopied] bool _hovered;
    [NotCopied] bool _pressed;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable itself and under interactable canvas groups.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        CanvasGroup.Resolve(Transform, out _, out _, out bool groups);
        return groups;
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        if (TargetGraphic is { } g) g.TransitionTint = Color.White;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        g.TransitionTint = !IsInteractable() ? Colors.Disabled
            : _pressed && _hovered ? Colors.Pressed
            : _hovered ? Colors.Highlighted
            : Colors.Normal;
    }
}
