using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>
/// Leans the astronaut's body into the swipe: it pulls the IK rig's body effector in the swipe
/// direction, at most <see cref="radis"/> from the body's rest point, and lets it spring back when
/// the swipe stops. The pull's weight grows with the lean (half at once, full at the radius).
/// The lean moves a target of its own; once the hips' handle has taken the body effector (its
/// first grab), the posed hips keep it at full weight and the lean leaves it alone.
/// </summary>
public sealed class BodylimitMove : Behaviour
{
    const float ReportToWorld = 0.2f;
    const float RestDistance = 0.01f;
    const float MinWeight = 0.5f;

    public float radis = 2f;
    public FullBodyBipedIK? bodyIk;
    public Transform? bodyEffectorTarget;
    public Transform? playTran;
    Transform? rootNodeTran;
    Vector3 offset;
    IKEffector? _bodyIKEffector;
    Vector3 centerPos;
    Vector3 targetPos;

    /// <summary>The body's rest point, renewed each physics step.</summary>
    public Vector3 CenterPos => centerPos;

    protected override void Awake()
    {
        if (bodyIk is null || playTran is null) return;
        _bodyIKEffector = bodyIk.solver.bodyEffector;
        _bodyIKEffector.target = bodyEffectorTarget;
        rootNodeTran = bodyIk.references.root;
        if (rootNodeTran is not null) offset = rootNodeTran.Position - playTran.Position;
    }

    protected override void Start()
    {
        if (playTran is null) return;
        centerPos = playTran.Position + offset;
        targetPos = centerPos;
    }

    public void MoveBody(Vector3 dir) => targetPos = centerPos + dir * ReportToWorld;

    /// <summary>Whether the lean pulls the body effector: no limb handle holds it with weight.</summary>
    public bool LeansBody => _bodyIKEffector is { } e && (e.target == bodyEffectorTarget || e.positionWeight <= 0f);

    /// <summary>Sets the lean's pull; a body effector held by a limb handle keeps its weight.</summary>
    public void SetPositionWeight(float value)
    {
        if (_bodyIKEffector is null || !LeansBody) return;
        _bodyIKEffector.target = bodyEffectorTarget;
        _bodyIKEffector.positionWeight = value;
    }

    protected override void FixedUpdate()
    {
        if (playTran is null || bodyEffectorTarget is null) return;
        centerPos = playTran.Position + offset;
        if (!LeansBody) return;
        var from = bodyEffectorTarget.Position;
        var p = Vector3.Lerp(from, targetPos, Time.DeltaTime);
        float d = Vector3.Distance(p, centerPos);
        // The direction comes from where the target was; a target exactly on the rest point has none, so it stays there.
        if (d > radis) p = centerPos + MathEx.SafeNormalize(from - centerPos) * radis;
        bodyEffectorTarget.Position = p;
        SetPositionWeight(d <= RestDistance ? 0f : Math.Clamp(d / radis, MinWeight, 1f));
    }
}
