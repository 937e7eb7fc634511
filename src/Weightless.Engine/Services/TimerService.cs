namespace Weightless.Engine;

/// <summary>A callback waiting in the <see cref="TimerService"/>.</summary>
public sealed class Timer
{
    internal Timer(float duration, Action onComplete, Action<float>? onUpdate, bool loop, bool realTime, Component? owner)
    {
        Duration = duration;
        OnComplete = onComplete;
        OnUpdate = onUpdate;
        Loop = loop;
        UsesRealTime = realTime;
        Owner = owner;
    }

    public float Duration { get; }
    public bool Loop { get; }
    public bool UsesRealTime { get; }
    internal Action OnComplete { get; }
    internal Action<float>? OnUpdate { get; }
    internal Component? Owner { get; }
    internal bool HasOwner => Owner is not null;
    /// <summary>
    /// For a looping timer this is the time within the current round, including what carried over
    /// from the last.
    /// </summary>
    internal float Elapsed;

    public bool IsDone { get; internal set; }
    public bool IsCancelled { get; private set; }

    public void Cancel()
    {
        IsCancelled = true;
        IsDone = true;
    }
}

/// <summary>
/// Runs callbacks after a delay in game seconds (or real seconds), on the main thread, between updates.
/// While the world is paused game-time timers wait; real-time ones go on unless their owner stands still.
/// </summary>
public sealed class TimerService(World world)
{
    readonly List<Timer> _timers = [];
    readonly List<Timer> _added = [];
    bool _ticking;

    public int ActiveCount => _timers.Count + _added.Count;

    /// <summary>Calls <paramref name="onComplete"/> once after <paramref name="seconds"/> of game time.</summary>
    public Timer After(float seconds, Action onComplete) => Register(seconds, onComplete);

    /// <summary>
    /// The full form: a progress callback with the elapsed seconds each tick, looping, real time
    /// (ignores the time scale), and an owner whose destruction cancels the timer.
    /// </summary>
    public Timer Register(float seconds, Action onComplete, Action<float>? onUpdate = null, bool loop = false, bool useRealTime = false, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var t = new Timer(seconds, onComplete, onUpdate, loop, useRealTime, owner);
        (_ticking ? _added : _timers).Add(t);
        return t;
    }

    public void CancelAll()
    {
        foreach (var t in _timers) t.Cancel();
        foreach (var t in _added) t.Cancel();
    }

    internal void Tick()
    {
        _ticking = true;
        float scaled = world.Clock.FrameDeltaTime;
        float real = world.Clock.UnscaledDeltaTime;
        bool frozen = world.IsFrozen;
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.IsDone) continue;
            if (frozen && (!t.UsesRealTime || (t.HasOwner && t.Owner.IsAlive() && !t.Owner!.SceneObject.RunsWhilePausedInHierarchy))) continue;
            if (t.HasOwner && !t.Owner.IsAlive())
            {
                t.Cancel();
                continue;
            }
            t.Elapsed += t.UsesRealTime ? real : scaled;
            if (t.OnUpdate is not null)
            {
                try
                {
                    t.OnUpdate(MathF.Min(t.Elapsed, t.Duration));
                }
                catch (Exception ex)
                {
                    world.Log.Exception(ex, t.Owner, "timer progress");
                }
            }
            if (t.Elapsed + 1e-6f < t.Duration) continue;
            if (t.Loop) t.Elapsed -= t.Duration > 0f ? t.Duration : t.Elapsed;
            else t.IsDone = true;
            try
            {
                t.OnComplete();
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex, t.Owner, "timer");
            }
        }
        _ticking = false;
        _timers.RemoveAll(static t => t.IsDone);
        if (_added.Count > 0)
        {
            _timers.AddRange(_added);
            _added.Clear();
        }
    }
}
