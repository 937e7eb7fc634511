using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Routes the primary pointer to UI elements once per frame, after input is read: casts it
/// against every canvas that has an enabled <see cref="GraphicRaycaster"/> (topmost canvas first),
/// sends enter and exit as the element under the pointer changes, down on a press, begin-drag,
/// drag and end-drag once the press has moved past <see cref="PixelDragThreshold"/>, up on the
/// release, and a click when the release lands on the object that took the press. Each event
/// goes to the nearest object up the hierarchy that handles it. One event object and one result
/// list are reused, so routing allocates nothing.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IDropHandler, PointerEventData> s_drop = static (h, e) => h.OnDrop(e);

    readonly World _world;
    readonly CanvasRegistry _canvases;
    readonly PointerEventData _pointer;
    readonly List<RaycastResult> _hits = [];
    readonly List<GraphicRaycaster> _raycasters = [];
    bool _started;

    public EventSystem(World world)
    {
        _world = world;
        _canvases = world.GetSystem<CanvasRegistry>();
        _pointer = new PointerEventData(this);
    }

    /// <summary>After the canvas layout, before the behaviours' updates.</summary>
    public int Order => -10;

    /// <summary>The current world's event system.</summary>
    public static EventSystem Current => World.Current.GetSystem<EventSystem>();

    /// <summary>Off: no pointer events are sent (queries still work).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far (pixels) a press must move before it becomes a drag.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The primary pointer's event state, as last routed.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>
    /// Every UI element under <paramref name="screenPoint"/> on the canvases with an enabled
    /// ray caster, topmost first (<paramref name="results"/> is cleared first).
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = _canvases.TopmostFirst();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].GetComponents(_raycasters);
            for (int r = 0; r < _raycasters.Count; r++)
                if (_raycasters[r].IsActiveAndEnabled) _raycasters[r].Raycast(screenPoint, results);
        }
        _raycasters.Clear();
    }

    /// <summary>Whether an element of <paramref name="canvas"/> (of any canvas when null) that ray casts can hit lies under the pointer now.</summary>
    public bool IsPointerOverGraphic(Canvas? canvas = null) => IsOverGraphic(_world.Input.PointerPosition, canvas);

    /// <summary>Whether an element of <paramref name="canvas"/> (of any canvas when null) that ray casts can hit lies under <paramref name="screenPoint"/>.</summary>
    public bool IsOverGraphic(Vector2 screenPoint, Canvas? canvas = null)
    {
        if (canvas is null)
        {
            RaycastAll(screenPoint, _hits);
            bool any = _hits.Count > 0;
            _hits.Clear();
            return any;
        }
        canvas.GetComponents(_raycasters);
        for (int r = 0; r < _raycasters.Count; r++)
            if (_raycasters[r].IsActiveAndEnabled) _raycasters[r].Raycast(screenPoint, _hits);
        bool hit = _hits.Count > 0;
        _hits.Clear();
        _raycasters.Clear();
        return hit;
    }

    public void EarlyUpdate()
    {
        if (!Enabled) return;
        var input = _world.Input;
        var position = input.PointerPosition;
        var data = _pointer;
        data.Delta = _started ? position - data.Position : Vector2.Zero;
        data.Position = position;
        _started = true;

        RaycastAll(position, _hits);
        var current = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        data.PointerCurrentRaycast = current;
        data.EnterEventCamera = current.Module?.EventCamera;
        var over = current.SceneObject;

        UpdateHover(over);
        bool down = input.GetButtonDown(PointerButton.Primary), held = input.GetButton(PointerButton.Primary);
        // A release and a new press within one frame: the earlier press ends before the new one begins.
        if (down && data.IsPressed) Release(over, click: true);
        if (down) Press(over, current);
        if (data.IsPressed && held) Drag();
        if (input.GetButtonUp(PointerButton.Primary) && data.IsPressed && !held) Release(over, click: !input.PointerCancelled);
    }

    void Press(SceneObject? over, in RaycastResult current)
    {
        var data = _pointer;
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = current;
        data.PressEventCamera = current.Module?.EventCamera;
        data.RawPointerPress = over;
        var press = ExecuteHierarchy(over, data, s_down);
        data.PointerPress = press ?? GetEventHandler<IPointerClickHandler>(over);
        data.PointerDrag = GetEventHandler<IDragHandler>(over);
    }

    void Drag()
    {
        var data = _pointer;
        if (data.PointerDrag is not { } target) return;
        if (!target.ActiveInHierarchy)
        {
            data.PointerDrag = null;
            return;
        }
        if (!data.Dragging && Vector2.DistanceSquared(data.Position, data.PressPosition) >= PixelDragThreshold * PixelDragThreshold)
        {
            Execute(target, data, s_beginDrag);
            data.Dragging = true;
            // A drag that is not the pressed object's own ends the press without a click.
            if (data.PointerPress is { } press && press != target)
            {
                Execute(press, data, s_up);
                data.PointerPress = null;
            }
            data.EligibleForClick = false;
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Execute(target, data, s_drag);
    }

    // A release the game made (a pause) lets go of the press and the drag but clicks nothing.
    void Release(SceneObject? over, bool click)
    {
        var data = _pointer;
        var press = data.PointerPress;
        if (press is not null) Execute(press, data, s_up);
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (click && press is not null && press == clickHandler && data.EligibleForClick) Execute(press, data, s_click);
        if (data.Dragging && data.PointerDrag is { } dragged)
        {
            ExecuteHierarchy(over, data, s_drop);
            Execute(dragged, data, s_endDrag);
        }
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    // Exit for the objects the pointer left, enter for those it reached, up to their common parent.
    void UpdateHover(SceneObject? target)
    {
        var data = _pointer;
        var old = data.PointerEnter;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        if (old is not null && !old.IsDestroyed)
            for (var t = old.Transform; t is not null && t != common; t = t.Parent) Execute(t.SceneObject, data, s_exit);
        data.PointerEnter = target;
        if (target is not null)
            for (var t = target.Transform; t is not null && t != common; t = t.Parent) Execute(t.SceneObject, data, s_enter);
    }

    static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || a.IsDestroyed) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x;
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled <typeparamref name="T"/> behaviour, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    void Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, behaviour, typeof(T).Name);
            }
        }
    }

    /// <summary>A press made during the pause and still held when it ends is let go, unclicked: the game forgets that button.</summary>
    public void PauseChanged(bool paused)
    {
        if (!paused && _pointer.IsPressed && !_world.Input.GetButton(PointerButton.Primary)) Release(null, click: false);
    }

    public void OnSceneUnloaded()
    {
        _pointer.Reset();
        _hits.Clear();
    }
}
