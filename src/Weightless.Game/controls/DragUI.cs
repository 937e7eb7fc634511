using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// Lets the player drag a UI element across the canvas and drop it on another element, which swaps
/// their slots (parents); dropped on empty space it snaps back to its own slot. While dragged it
/// hangs under the scene object "Canvas", drawn above its former siblings.
/// </summary>
public sealed class DragUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NotCopied] Transform? myParent;
    [NotCopied] Transform? tempParent;
    [NotCopied] CanvasGroup? cg;
    [NotCopied] RectTransform? rt;
    [NotCopied] Vector3 mousPosition;

    protected override void Awake()
    {
        tempParent = SceneObject.Find("Canvas")?.Transform;
        if (tempParent is null) Log.Warning("[DragUI] no scene object \"Canvas\"; " + Name + " drags within its slot");
        rt = RectTransform.Of(SceneObject);
        cg = SceneObject.AddComponent<CanvasGroup>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        myParent = Transform.Parent;
        cg!.BlocksRaycasts = false; // so the element under the pointer can be found at the drop
        if (tempParent is not null) Transform.SetParent(tempParent, worldPositionStays: true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rt!, eventData.Position, eventData.EnterEventCamera ?? eventData.PressEventCamera, out mousPosition))
            Transform.Position = mousPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var target = eventData.PointerCurrentRaycast.SceneObject;
        if (target is not null && target.Transform.Parent is { } targetSlot)
        {
            Log.Info(target.Name);
            Transform.SetParent(targetSlot, worldPositionStays: true);
            Transform.LocalPosition = target.Transform.LocalPosition;
            target.Transform.SetParent(myParent, worldPositionStays: true);
            target.Transform.LocalPosition = Vector3.Zero;
            myParent = Transform.Parent;
        }
        else
        {
            Transform.SetParent(myParent, worldPositionStays: true);
            Transform.LocalPosition = Vector3.Zero;
        }
        cg!.BlocksRaycasts = true;
    }
}
