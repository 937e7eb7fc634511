using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>The phase in which a <see cref="CameraFollowDriver"/> moves its camera.</summary>
public enum CameraFollowMode
{
    EveryFrame = 0,
    PhysicsStep = 1,
    AfterFrame = 2,
}

/// <summary>Smoothly follows a target at a set offset, in the update phase its mode selects.</summary>
public sealed class CameraFollowDriver : Behaviour
{
    public CameraFollowMode followMode = CameraFollowMode.EveryFrame;
    public Transform? cameraTrans;
    public Transform? followTarget;
    public Vector3 followOffset;
    public float followSpeed = 5.0f;

    protected override void Awake() => cameraTrans ??= Transform;

    /// <summary>Takes the current placement as the offset to keep.</summary>
    public void GetFollowOffset()
    {
        if (cameraTrans is null || !followTarget.IsAlive()) return;
        followOffset = cameraTrans.Position - followTarget!.Position;
    }

    /// <summary>One smoothing step over the current time step (the physics step inside the physics phase).</summary>
    public void FollowTarget()
    {
        if (cameraTrans is null || !followTarget.IsAlive()) return;
        cameraTrans.Position = MathEx.Lerp(cameraTrans.Position, followTarget!.Position + followOffset, followSpeed * Time.DeltaTime);
    }

    protected override void Update()
    {
        if (followMode == CameraFollowMode.EveryFrame) FollowTarget();
    }

    protected override void FixedUpdate()
    {
        if (followMode == CameraFollowMode.PhysicsStep) FollowTarget();
    }

    protected override void LateUpdate()
    {
        if (followMode == CameraFollowMode.AfterFrame) FollowTarget();
    }
}
