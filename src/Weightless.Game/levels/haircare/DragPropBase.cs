using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.HairCare;

/// <summary>
/// A prop the player drags over her head. The level moves the held prop with the pointer and calls
/// these operations; a prop only decides what it does to the foam and the hair. A prop can be
/// grabbed while its own collider (on the "tools" layer) is on: from <see cref="SetStartPos"/> until
/// <see cref="StopUse"/>.
/// </summary>
public abstract class DragPropBase : Behaviour
{
    /// <summary>The position the prop glides back to after a release.</summary>
    protected Vector3 _startPos;

    [NotCopied] Collider? _collider;
    [NotCopied] List<Collider>? _foam;

    /// <summary>The prop's own collider, the one the pick ray meets.</summary>
    protected Collider? OwnCollider => _collider ??= GetComponent<Collider>();

    /// <summary>Whether the player can grab the prop now.</summary>
    public bool IsGrabbable => OwnCollider is { Enabled: true };

    public Vector3 StartPosition => _startPos;

    /// <summary>The hand has set the prop down: it rests here and can be grabbed.</summary>
    public virtual void SetStartPos() => _startPos = Transform.Position;

    /// <summary>The prop is about to be taken away or its work is done.</summary>
    public virtual void StopUse() { }

    /// <summary>The player has grabbed the prop.</summary>
    public virtual void PickUpStart() { }

    /// <summary>Each frame the prop is held, before the level moves it to the pointer.</summary>
    public virtual void Drag() { }

    public virtual void Use() { }

    /// <summary>The player has let go.</summary>
    public virtual void End() { }

    protected void SetGrabbable(bool on)
    {
        if (OwnCollider is { } c) c.Enabled = on;
    }

    /// <summary>
    /// Casts the check ray from <paramref name="checkPoint"/> straight away from <paramref name="camera"/>
    /// (every layer but the foam's) and reports where it meets her, if it meets a collider tagged "Player".
    /// </summary>
    protected static bool HitsCharacter(Transform? checkPoint, Transform? camera, out Vector3 point)
    {
        point = default;
        if (checkPoint is null || camera is null) return false;
        var origin = checkPoint.Position;
        var direction = MathEx.SafeNormalize(origin - camera.Position);
        if (!Physics.Raycast(origin, direction, out var hit)) return false;
        if (!hit.Collider.CompareTag(GameTags.Player)) return false;
        point = hit.Point;
        return true;
    }

    /// <summary>The colliders of the foam layer within <paramref name="radius"/> of <paramref name="point"/>, in the order the query returns them.</summary>
    protected List<Collider> FoamAround(Vector3 point, float radius)
    {
        var foam = _foam ??= [];
        Physics.OverlapSphere(point, radius, foam, PaoPao.BubbleMask);
        return foam;
    }

    /// <summary>Whether <paramref name="count"/> bubbles out of <paramref name="total"/> make the 60 % that finishes a prop's work.</summary>
    protected static bool IsEnough(int count, int total) => count * 10 >= total * 6;

    /// <summary>How far <paramref name="count"/> bubbles out of <paramref name="total"/> are towards the 60 % that is enough, 0 to 1.</summary>
    protected static float ShareOfEnough(int count, int total) => total <= 0 ? 0f : MathF.Min(1f, count * 10f / (total * 6f));

    /// <summary>How far the prop's work is, 0 (not begun) to 1 (enough): what the level's meter shows.</summary>
    public virtual float Progress => 0f;
}
