namespace Weightless.Engine;

/// <summary>How a tween with several cycles plays them.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Cycles alternate: forwards, then backwards to the start value, and so on.</summary>
    Yoyo,
}

/// <summary>
/// A handle to a running tween, returned by <see cref="TweenService"/> for fluent setup:
/// <c>world.Tweens.Move(t, target, 0.5f).SetEase(Ease.Linear).OnComplete(Done)</c>.
/// </summary>
/// <remarks>
/// The service reuses its tween objects, so a handle remembers which use it belongs to: once its
/// tween has ended or been killed, every call on the handle does nothing and <see cref="IsActive"/>
/// is false, even if the object now runs another tween. The default handle is such a dead handle.
/// Set options right after creating the tween; they apply from its next tick.
/// </remarks>
public readonly struct Tween
{
    readonly TweenRecord? _record;
    readonly int _generation;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    TweenRecord? Live => _record is not null && _record.Generation == _generation && _record.Alive ? _record : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>What the tween moves (a transform, a camera, or the object given to a value tween); null once ended.</summary>
    public object? Target => Live?.Target;

    /// <summary>The curve from start to end; <see cref="TweenService.DefaultEase"/> unless set. Shakes ease each swing.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } r) r.Ease = ease;
        return this;
    }

    /// <summary>Waits this many game seconds before starting; the start value is taken when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } r) r.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="cycles"/> cycles in all (-1 for ever, 0 counts as 1); the completion runs after the last.</summary>
    public Tween SetLoops(int cycles, LoopType type = LoopType.Restart)
    {
        if (Live is { } r)
        {
            r.Loops = cycles < 0 ? -1 : Math.Max(1, cycles);
            r.LoopType = type;
        }
        return this;
    }

    /// <summary>
    /// Binds the tween to <paramref name="owner"/> as well as to its target: once the owner is
    /// destroyed the tween ends silently, without its completion. A level script passes itself, so
    /// a tween it starts on anything ends with the level copy.
    /// </summary>
    public Tween SetOwner(Component? owner)
    {
        if (Live is { } r) r.Owner = owner;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween ends on its end value (replacing an earlier one).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } r) r.Completed = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> puts it on its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r) r.Service.KillOne(r, complete);
    }
}
