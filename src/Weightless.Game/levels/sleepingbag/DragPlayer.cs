using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// Moves the floating astronaut towards the swipe direction, smoothly and inside a rectangle of
/// allowed world x and y. Each moving frame aims one unit ahead of her, so she drifts at a speed
/// of her own and stops as soon as the finger stops or lifts.
/// </summary>
public sealed class DragPlayer : Behaviour
{
    const float Follow = 0.8f;

    public Transform? womanTran;
    public Vector2 limitX = new(-1.57f, 1.66f);
    public Vector2 limitY = new(1.7f, 4f);
    public BodylimitMove? bodylimitMove;
    Rigidbody? _rigidbody;
    public Vector3 targetPos;

    [NotCopied] Action<Vector3>? _onSlide;

    protected override void Awake()
    {
        var gesture = SceneObject.AddComponent<SlideGesture>();
        gesture.OnSlide += _onSlide ??= OnSlide;
        if (womanTran is not null) targetPos = womanTran.Position;
        if (bodylimitMove is not null)
        {
            var first = GetComponent<SlideGesture>();
            if (first is not null) first.OnSlide += bodylimitMove.MoveBody;
        }
        _rigidbody = GetComponent<Rigidbody>();
    }

    public void OnSlide(Vector3 dir)
    {
        if (!GameState.IsStateStart || womanTran is null) return;
        targetPos = womanTran.Position + MathEx.SafeNormalize(dir);
    }

    public void SetLimit(Vector2 limitX, Vector3 limitY)
    {
        this.limitX = limitX;
        this.limitY = new Vector2(limitY.X, limitY.Y);
    }

    /// <summary>
    /// She is moved by this component only, never by physics, whether the drag is open or not. A
    /// drag that opens starts where she is: a heading left from an earlier swipe (before a glide
    /// put her elsewhere) would carry her off with no finger on the screen.
    /// </summary>
    public void OpenDrag(bool isOpen)
    {
        if (_rigidbody is not null) _rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        if (isOpen && womanTran is not null) targetPos = womanTran.Position;
    }

    public void Limit()
    {
        if (womanTran is null) return;
        targetPos = womanTran.Position;
        var clamped = Clamp(targetPos);
        if (_rigidbody is not null) _rigidbody.Position = clamped;
        else womanTran.Position = clamped;
    }

    protected override void FixedUpdate()
    {
        if (womanTran is null) return;
        targetPos = Clamp(targetPos);
        womanTran.Position = Vector3.Lerp(womanTran.Position, targetPos, Time.DeltaTime * Follow);
    }

    Vector3 Clamp(Vector3 p) => new(Math.Clamp(p.X, limitX.X, MathF.Max(limitX.X, limitX.Y)), Math.Clamp(p.Y, limitY.X, MathF.Max(limitY.X, limitY.Y)), p.Z);
}
