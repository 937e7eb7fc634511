using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Levels;

namespace Weightless.Game.Levels.Spacewalk;

/// <summary>
/// A sample box held in both hands through the IK rig: each tap closes its two glass halves, puts
/// the hands half onto the box, drops the box to a hiding point and brings it back.
/// </summary>
public sealed class CollcetionBox2 : Behaviour
{
    public const string DoneLog = "收集完成";
    public const float CloseSeconds = 0.5f;
    public const float ClosedPauseSeconds = 0.5f;
    public const float DropSeconds = 0.2f;

    public Transform? topGlassTran;
    public Transform? baseGlassTran;
    public Transform? topStartPoint;
    public Transform? baseStartPoint;
    public Transform? topEndPoint;
    public Transform? baseEndPoint;
    public FullBodyBipedIK? bodyIk;
    public Transform? hideTran;

    [NotCopied] Vector3 _localPosition;

    protected override void Start()
    {
        PlaceAtStart();
        _localPosition = Transform.LocalPosition;
        topGlassTran?.SceneObject.SetActive(false);
        baseGlassTran?.SceneObject.SetActive(false);
        SetHandWeight(0f);
    }

    protected override void Update()
    {
        if (World.Input.GetMouseButtonDown(0)) PickUpTarget(LogDone);
    }

    static void LogDone() => Log.Info(DoneLog);

    /// <summary>Both hand effectors' position and rotation weights.</summary>
    public void SetHandWeight(float value)
    {
        if (bodyIk is null) return;
        var solver = bodyIk.solver;
        solver.leftHandEffector.positionWeight = value;
        solver.leftHandEffector.rotationWeight = value;
        solver.rightHandEffector.positionWeight = value;
        solver.rightHandEffector.rotationWeight = value;
    }

    /// <summary>One close-and-hide cycle, then <paramref name="callBAction"/>. A tap during a cycle starts another over it.</summary>
    public void PickUpTarget(Action? callBAction)
    {
        if (topGlassTran is null || baseGlassTran is null || topEndPoint is null || baseEndPoint is null)
        {
            Log.Warning("[CollcetionBox2] glass halves or their end points are missing");
            return;
        }
        PlaceAtStart();
        topGlassTran.SceneObject.SetActive(true);
        baseGlassTran.SceneObject.SetActive(true);
        SetHandWeight(0.5f);
        baseGlassTran.TweenLocalMove(baseEndPoint.LocalPosition, CloseSeconds);
        topGlassTran.TweenLocalMove(topEndPoint.LocalPosition, CloseSeconds).OnComplete(() => this.After(ClosedPauseSeconds, () =>
            Transform.TweenLocalMove(hideTran?.LocalPosition ?? _localPosition, DropSeconds).OnComplete(() =>
            {
                SetHandWeight(0f);
                topGlassTran.SceneObject.SetActive(false);
                baseGlassTran.SceneObject.SetActive(false);
                callBAction?.Invoke();
                Transform.LocalPosition = _localPosition;
            })));
    }

    void PlaceAtStart()
    {
        if (topGlassTran is not null && topStartPoint is not null) topGlassTran.LocalPosition = topStartPoint.LocalPosition;
        if (baseGlassTran is not null && baseStartPoint is not null) baseGlassTran.LocalPosition = baseStartPoint.LocalPosition;
    }
}
