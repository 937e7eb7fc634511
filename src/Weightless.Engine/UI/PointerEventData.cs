using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// The primary pointer as the event system sees it: positions in screen pixels (bottom-left
/// origin), what lies under it, what was pressed and what is dragged. The event system reuses one
/// instance; handlers should copy what they keep.
/// </summary>
public sealed class PointerEventData(EventSystem? eventSystem = null)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    public Vector2 Position { get; set; }

    /// <summary>Motion since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Primary;

    /// <summary>The topmost element under the pointer now (invalid when none).</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost element under the pointer when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The element under the pointer at the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events for this press, or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The element the pointer is over, as last reported by enter and exit events.</summary>
    public SceneObject? PointerEnter { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Still a click if released now (not cancelled by a drag).</summary>
    public bool EligibleForClick { get; set; }

    public bool IsPressed { get; set; }

    /// <summary>The camera of the canvas hit by the press (null for an overlay canvas).</summary>
    public Camera? PressEventCamera { get; set; }

    /// <summary>The camera of the canvas under the pointer now (null for an overlay canvas).</summary>
    public Camera? EnterEventCamera { get; set; }

    /// <summary>Back to no press, nothing under the pointer.</summary>
    public void Reset()
    {
        Delta = default;
        PointerCurrentRaycast = default;
        PointerPressRaycast = default;
        PointerPress = RawPointerPress = PointerDrag = PointerEnter = null;
        Dragging = EligibleForClick = IsPressed = false;
        PressEventCamera = EnterEventCamera = null;
    }
}
