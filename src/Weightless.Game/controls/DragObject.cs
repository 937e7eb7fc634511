using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// Lets the player drag a 3D object with the pointer at constant screen depth, one object at a time
/// across the scene. Reports the pick (0), each drag update (1) and the drop (−1) through
/// <see cref="dragObjectEvent"/>. Needs a collider on the same object for the pointer events.
/// </summary>
public sealed class DragObject : Behaviour, IColliderPointerDownHandler, IColliderPointerDragHandler, IColliderPointerUpHandler
{
    public const int Picked = 0;
    public const int Moved = 1;
    public const int Released = -1;

    /// <summary>Some <see cref="DragObject"/> is being dragged.</summary>
    public static bool isDrag;

    /// <summary>The object being dragged, or null.</summary>
    public static SceneObject? pickUpObj;

    // Object's screen point minus the pointer at the pick; its z is the object's depth.
    Vector3 offset;

    public DragObjectEvent dragObjectEvent = new();

    public void OnColliderPointerDown()
    {
        if (isDrag) return;
        var cam = Camera.Main;
        if (cam is null) return;
        isDrag = true;
        offset = cam.WorldToScreenPoint(Transform.Position) - new Vector3(Input.PointerPosition, 0f);
        pickUpObj = SceneObject;
        dragObjectEvent.Invoke(Picked);
    }

    public void OnColliderPointerDrag()
    {
        if (!isDrag || pickUpObj != SceneObject) return;
        var cam = Camera.Main;
        if (cam is null) return;
        Transform.Position = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f) + offset);
        dragObjectEvent.Invoke(Moved);
    }

    // Only the object that was picked ends the drag: a press that was ignored must not drop another object.
    public void OnColliderPointerUp()
    {
        if (!isDrag || pickUpObj != SceneObject) return;
        Release();
    }

    // A dragged object that is switched off or destroyed drops itself, or no object could be picked again.
    protected override void OnDisable()
    {
        if (isDrag && pickUpObj == SceneObject) Release();
    }

    void Release()
    {
        isDrag = false;
        pickUpObj = null;
        dragObjectEvent.Invoke(Released);
    }
}
