namespace Weightless.Engine;

/// <summary>
/// Gives the collider nearest under the primary pointer, seen through the main camera, its pointer events:
/// down on the press, drag on every later frame while held, up on the release, before any new press.
/// Every layer counts, "Ignore Raycast" and triggers included.
/// </summary>
internal sealed class ColliderPointerRouter(World world, PhysicsQueries queries)
{
    Collider? _pressed;

    static readonly Action<IColliderPointerDownHandler, int> s_down = static (h, _) => h.OnColliderPointerDown();
    static readonly Action<IColliderPointerDragHandler, int> s_drag = static (h, _) => h.OnColliderPointerDrag();
    static readonly Action<IColliderPointerUpHandler, int> s_up = static (h, _) => h.OnColliderPointerUp();

    internal void Route()
    {
        var input = world.Input;
        if (input.GetButtonDown(PointerButton.Primary))
        {
            // A release and a new press within one frame (a quick re-click): the earlier press ends
            // first, or its drag would never end.
            if (_pressed is not null) Release();
            _pressed = FindUnderPointer();
            if (_pressed is not null) ColliderHandlers.Send(_pressed, 0, s_down, "OnColliderPointerDown");
            if (_pressed is not null && !input.GetButton(PointerButton.Primary)) Release();
            return;
        }
        if (_pressed is null) return;
        if (input.GetButton(PointerButton.Primary)) ColliderHandlers.Send(_pressed, 0, s_drag, "OnColliderPointerDrag");
        else Release();
    }

    void Release()
    {
        var pressed = _pressed!;
        _pressed = null;
        ColliderHandlers.Send(pressed, 0, s_up, "OnColliderPointerUp");
    }

    Collider? FindUnderPointer()
    {
        var camera = world.MainCamera;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(world.Input.PointerPosition);
        float reach = MathF.Max(camera.FarClipPlane - camera.NearClipPlane, 1e-3f);
        return queries.Raycast(ray.Origin, ray.Direction, reach, Layers.AllMask, out var hit) ? hit.Collider : null;
    }

    internal void Reset() => _pressed = null;
}
