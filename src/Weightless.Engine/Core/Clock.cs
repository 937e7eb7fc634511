namespace Weightless.Engine;

/// <summary>
/// Frame and physics time. Frame time is capped so a hitch cannot flood the physics loop;
/// game time is scaled by <see cref="TimeScale"/> (0 stops it); inside the physics phase
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class Clock
{
    float _timeScale = 1f;

    float _fixedDeltaTime = 0.02f;

    /// <summary>The fixed physics step in seconds. Bodies moved to a target get the velocity that reaches it in one step, so the step is never zero.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value >= 1e-4f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step is a finite number of at least 0.0001 s.");
    }

    /// <summary>The longest frame the game accounts for; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale is a finite number of at least 0.");
    }

    /// <summary>Scaled seconds of this frame, or the fixed step inside the physics phase.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since start (scaled).</summary>
    public float Time { get; private set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the shell aims for; -1 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>When set, every frame lasts exactly this many seconds, whatever the wall clock says.</summary>
    public float? FixedFrameTime { get; set; }

    public bool InPhysicsStep { get; internal set; }

    internal float PhysicsAccumulator;

    /// <param name="frozen">The world is paused: real time goes on, game time stands still.</param>
    internal void BeginFrame(float wallSeconds, bool frozen = false)
    {
        float raw = FixedFrameTime ?? wallSeconds;
        if (!float.IsFinite(raw) || raw < 0f) raw = 0f;
        UnscaledDeltaTime = MathF.Min(raw, MaximumDeltaTime);
        FrameDeltaTime = frozen ? 0f : UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += FrameDeltaTime;
        PhysicsAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step from the accumulator when enough time has gathered.</summary>
    internal bool TryTakePhysicsStep()
    {
        // A small tolerance keeps float round-off from dropping a step (0.02 * 50 != 1.0 exactly).
        if (PhysicsAccumulator + 1e-5f < FixedDeltaTime) return false;
        PhysicsAccumulator -= FixedDeltaTime;
        if (PhysicsAccumulator < 0f) PhysicsAccumulator = 0f;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
