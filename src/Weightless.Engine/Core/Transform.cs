/*
 * Places scene objects in a tree and converts between local and world space. Local position,
 * rotation and scale are the stored truth, while the matrices and world rotation are caches that
 * Refresh rebuilds on demand, parents first. Changes to placement go through MarkDirty, which
 * gives a new version number and flags the subtree. World-space setters convert into the parent's
 * space and store a local value. SetParent also keeps the world's root list and the lifecycle in
 * step with the parent and child links.
 */
using System.Numerics;

namespace Weightless.Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and
/// the world placement derived from them (cached until something above changes).
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Shared by all transforms, so each MarkDirty call takes a fresh number rather than counting
    /// per object.
    /// </summary>
    static int s_versionCounter;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = [];

    /// <summary>
    /// Invariant: when this is set, it is also set on all descendants, because a child can only
    /// become clean by refreshing its parent first. MarkDirty relies on this to stop early.
    /// </summary>
    bool _dirty = true;
    /// <summary>
    /// Kept apart from _dirty so that the matrix inversion is paid for only when someone asks for
    /// world-to-local.
    /// </summary>
    bool _inverseDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    int _version;

    /// <summary>Changes whenever the world placement of this transform changes. Caches compare it.</summary>
    public int Version => _version;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// Hands out the live list, not a copy, so reparenting or reordering while enumerating it makes
    /// the enumeration throw.
    /// </summary>
    internal List<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized because building a rotation matrix from a quaternion assumes unit length;
        // otherwise repeated products would drift and bring in scale.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        // Uses the parent's full inverse, scale included: under an unrotated parent at the origin
        // with scale 2, world (4, 0, 0) is stored as local (2, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent * local, so the local part is the parent's inverse times the
        // wanted world rotation. The order matters, as quaternion products don't commute.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated, non-uniformly scaled parents give.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathEx.Forward, Rotation);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(MathEx.Right, Rotation);
        set => Rotation = MathEx.FromToRotation(MathEx.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(MathEx.Up, Rotation);
        set => Rotation = MathEx.FromToRotation(MathEx.Up, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse; identity is used then, so
                // world points come back unchanged as local ones.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Neither setter reads this transform's own world cache, so the second finds it still
        // dirty and the children are walked at most once.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept whatever the scale. TransformVector also applies
    /// scale, and TransformPoint adds translation as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler degrees about the local axes (<see cref="Space.Self"/>) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) => ApplyRotation(MathEx.Euler(eulerDegrees), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var n = MathEx.SafeNormalize(axis);
        if (n == Vector3.Zero) return;
        ApplyRotation(Quaternion.CreateFromAxisAngle(n, degrees * MathEx.Deg2Rad), relativeTo);
    }

    void ApplyRotation(Quaternion q, Space relativeTo)
    {
        // The right-hand factor acts first, so q on the right turns about the object's own axes,
        // and q on the left turns about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the transform by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var n = MathEx.SafeNormalize(axis);
        if (n == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(n, degrees * MathEx.Deg2Rad);
        // Swings the offset from the pivot, then turns the object by the same amount. With the
        // pivot at the origin, (1, 0, 0) turned 90 degrees about +Y lands on (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathEx.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // The limit is on squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept and the local one recomputed.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (IsDestroyed) return;
        // Walks up from the new parent; meeting this transform, or starting on it, means the link
        // would close a loop and the upward walks elsewhere would not end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                World.Log.Warning($"Cannot parent {Name} under its own child {parent!.Name}");
                return;
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // World values must be read before the links change, since they are derived through the
        // old parent.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        // Also captured before relinking, because the lifecycle call at the end needs the state
        // from before the move.
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else SceneObject.World.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else SceneObject.World.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            // Writes the fields directly so that a single MarkDirty covers all three, after the
            // new parent is linked.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.World.Lifecycle.OnHierarchyActivationMaybeChanged(SceneObject, wasActive);
    }

    /// <summary>
    /// Avoids dividing by a near-zero parent scale by returning the world scale itself; otherwise 6
    /// under a parent scale of 2 gives 3.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.World.SetRootIndex(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The clamp uses the count after removal, so index is the final position: moving A to 2 in
        // A, B, C gives B, C, A. Negative values go first and oversized ones last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name ("Hand") or by a path of names ("Arm/Hand"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        // Each name is matched against direct children only, and the first match is taken without
        // backtracking to a later sibling of the same name. Empty parts are skipped, so
        // "Arm//Hand" equals "Arm/Hand".
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            // Searches this child's whole subtree before its next sibling, so a deep match in an
            // earlier branch wins over a shallow one in a later branch.
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        // Numbered before the early return, so a repeated change still shows in this transform's
        // own version.
        _version = ++s_versionCounter;
        // Descendants are already flagged in this case, so a run of setter calls walks the subtree
        // only once.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Scale · rotation · translation without the two full multiplies: scale the rotation's rows.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        // System.Numerics multiplies row vectors, so each row is the image of one local axis;
        // scaling whole rows applies scale before rotation.
        local.M11 *= _localScale.X; local.M12 *= _localScale.X; local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y; local.M22 *= _localScale.Y; local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z; local.M32 *= _localScale.Z; local.M33 *= _localScale.Z;
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // With row vectors the local matrix comes first. Reading the parent's matrix refreshes
            // its ancestors recursively, which keeps a clean child from having a dirty parent.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _inverseDirty = true;
        _dirty = false;
    }

    /// <summary>
    /// Unlinks both sides but leaves the root list and lifecycle alone, unlike SetParent.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    /// <summary>
    /// Expects a transform not yet listed under another parent, as no old link is removed here. The
    /// root list is not touched either.
    /// </summary>
    internal void AttachChildForCopy(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Links only the new side; a null parent puts the object in the world's root list, which
    /// ignores duplicates.
    /// </summary>
    internal void ReattachForCopy(Transform? parent)
    {
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else SceneObject.World.AddRoot(SceneObject);
        MarkDirty();
    }

    /// <summary>
    /// Copies local values, so the world placement matches only if the parents' placements do.
    /// </summary>
    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
