using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// An astronaut that walks by herself to the point she is sent to, at one unit a second, easing
/// into the point's orientation, and stands idle once within <c>radis</c> of it.
/// </summary>
public sealed class SpaceManAI : Behaviour
{
    [NotCopied] Animator? animator;
    [NotCopied] readonly int IsMove = Animator.StringToHash("IsMove");
    [NotCopied] float radis = 0.5f;
    [NotCopied] bool _isMoving;
    [NotCopied] Transform? _targetPoint;

    public bool IsMoving => _isMoving;
    public Transform? Target => _targetPoint;

    protected override void Awake() => animator = GetComponent<Animator>();

    /// <summary>Walks to <paramref name="point"/>; a call during a walk redirects it.</summary>
    public void MoveTraget(Transform point)
    {
        _isMoving = true;
        _targetPoint = point;
        animator?.SetBool(IsMove, true);
    }

    protected override void Update()
    {
        if (!_isMoving) return;
        if (!_targetPoint.IsAlive())
        {
            // The point is gone: stand where she is.
            Stop();
            return;
        }
        var t = Transform;
        var target = _targetPoint!;
        t.Position += MathEx.SafeNormalize(target.Position - t.Position) * Time.DeltaTime;
        t.Rotation = MathEx.Slerp(t.Rotation, target.Rotation, Time.DeltaTime);
        if (Vector3.Distance(t.Position, target.Position) <= radis) Stop();
    }

    void Stop()
    {
        _isMoving = false;
        animator?.SetBool(IsMove, false);
    }
}
