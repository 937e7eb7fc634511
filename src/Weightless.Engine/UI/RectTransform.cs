using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// The 2D layout of a UI element, added next to its object's <see cref="Engine.Transform"/>: anchors
/// in the parent's rectangle, a pivot, the pivot's offset from the anchors
/// (<see cref="AnchoredPosition"/>) and the size beyond the anchors (<see cref="SizeDelta"/>), all in
/// canvas units. It writes the object's local position (x, y; z is left alone), so the world
/// position, rotation and scale of the element are the Transform's. A script that moves the
/// Transform directly (world position, re-parenting) is adopted: the anchored position follows.
/// </summary>
public sealed class RectTransform : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    Vector2 _anchorMin = Half;
    Vector2 _anchorMax = Half;
    Vector2 _pivot = Half;
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    // The local x, y last written; a different value means someone moved the Transform.
    // NaN until the first write, so a rectangle added to a placed object adopts its place.
    Vector2 _written = new(float.NaN, float.NaN);

    /// <summary>Set on a root canvas's own rectangle: the canvas sizes and places it, not the anchors.</summary>
    [NotCopied] internal Canvas? PlacingCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Adopt(); _anchorMin = value; Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Adopt(); _anchorMax = value; Relayout(); }
    }

    /// <summary>Sets both anchors to one point of the parent (0..1 on each axis).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Adopt();
        _anchorMin = min;
        _anchorMax = max;
        Relayout();
    }

    /// <summary>The point of the rectangle that sits at the anchored position, 0..1 of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { Adopt(); _pivot = value; Relayout(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            WriteLocal();
        }
    }

    /// <summary>The size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Adopt(); _sizeDelta = value; Relayout(); }
    }

    /// <summary>Sets the size so that the rectangle is <paramref name="size"/> canvas units, whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var span = ParentRect.Size * (_anchorMax - _anchorMin);
        SizeDelta = size - span;
    }

    /// <summary>The rectangle in its own local space (origin at the pivot), canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => PlacingCanvas is { } canvas ? canvas.Size : ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>World position of the pivot (the Transform's, after any pending layout).</summary>
    public Vector3 Position
    {
        get
        {
            Sync();
            return Transform.Position;
        }
        set => Transform.Position = value;
    }

    public Vector3 LocalPosition
    {
        get
        {
            Sync();
            return Transform.LocalPosition;
        }
        set => Transform.LocalPosition = value;
    }

    /// <summary>The parent's rectangle in the parent's local space; an empty one at the origin without a rectangle parent.</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = ParentRectTransform;
            return parent is null ? default : parent.Rect;
        }
    }

    public RectTransform? ParentRectTransform
    {
        get
        {
            var p = SceneObject.Transform.Parent;
            return p?.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldAfterLayout();
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var c = Rect.Center;
            return Vector3.Transform(new Vector3(c, 0f), LocalToWorldAfterLayout());
        }
    }

    /// <summary>Re-applies the layout of this element and everything below it now (normally done each frame).</summary>
    public void ForceUpdateLayout() => Relayout();

    internal Matrix4x4 LocalToWorldAfterLayout()
    {
        Sync();
        return Transform.LocalToWorldMatrix;
    }

    // Where the anchors put the pivot when the anchored position is zero, in the parent's local space.
    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.Min + pr.Size * anchor;
    }

    // A script moved the Transform: take the anchored position from where it is now.
    void Adopt()
    {
        if (PlacingCanvas is not null) return;
        var local = Transform.LocalPosition;
        if (local.X == _written.X && local.Y == _written.Y) return;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _written = new Vector2(local.X, local.Y);
    }

    void WriteLocal()
    {
        if (PlacingCanvas is not null) return;
        var want = AnchorReference() + _anchoredPosition;
        var t = Transform;
        var local = t.LocalPosition;
        if (local.X != want.X || local.Y != want.Y) t.LocalPosition = new Vector3(want, local.Z);
        _written = want;
    }

    /// <summary>Adopts any direct move, then places the element from its anchors in the parent's current rectangle.</summary>
    internal void Sync()
    {
        Adopt();
        WriteLocal();
    }

    void Relayout()
    {
        WriteLocal();
        SyncChildren(Transform);
    }

    internal static void SyncChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rt = child.SceneObject.GetComponent<RectTransform>();
            rt?.Sync();
            SyncChildren(child);
        }
    }

    /// <summary>This object's rectangle, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
