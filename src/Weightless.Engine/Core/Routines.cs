using System.Collections;

namespace Weightless.Engine;

/// <summary>What a step-wise routine can wait for.</summary>
public static class Wait
{
    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume after the next physics step.</summary>
    public static readonly object PhysicsStep = new WaitPhysicsStep();

    /// <summary>Resume in the next frame (the same as yielding null).</summary>
    public static readonly object NextFrame = null!;

    sealed class WaitPhysicsStep { }

    internal static bool IsPhysicsStep(object? o) => o is WaitPhysicsStep;
}

public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>A running step-wise routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null!) { IsDone = true };

    readonly Stack<IEnumerator> _stack = new();
    internal float ResumeAt;
    internal int AdvancedFrame = -1;
    internal bool WaitsForPhysics;
    internal Routine? WaitsFor;

    internal Routine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal void Push(IEnumerator e) => _stack.Push(e);

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Advance until the routine waits for something again or ends.</summary>
    internal void Advance(World world)
    {
        WaitsForPhysics = false;
        WaitsFor = null;
        ResumeAt = 0f;
        AdvancedFrame = world.Clock.FrameCount;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex, Owner, "routine");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    ResumeAt = world.Clock.Time + w.Duration;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsDone)
                    {
                        WaitsFor = other;
                        return;
                    }
                    continue;
                case var o when Wait.IsPhysicsStep(o):
                    WaitsForPhysics = true;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        IsDone = true;
    }
}

/// <summary>Runs every started routine at its point in the frame.</summary>
internal sealed class RoutineScheduler(World world)
{
    readonly List<Routine> _running = [];
    readonly List<Routine> _adding = [];
    bool _iterating;

    internal int Count => _running.Count + _adding.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Push(body);
        r.Advance(world); // runs synchronously up to its first wait
        if (!r.IsDone) (_iterating ? _adding : _running).Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.Stop();
        foreach (var r in _adding) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Stops the routines of every behaviour on <paramref name="obj"/>.</summary>
    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running) if (r.Owner.SceneObject == obj) r.Stop();
        foreach (var r in _adding) if (r.Owner.SceneObject == obj) r.Stop();
    }

    /// <summary>Resumes the routines waiting for the physics step just taken.</summary>
    internal void AfterPhysicsStep() => Run(physicsPhase: true);

    /// <summary>Resumes the routines waiting for the next frame, a time or another routine.</summary>
    internal void AfterUpdate() => Run(physicsPhase: false);

    void Run(bool physicsPhase)
    {
        _iterating = true;
        float now = world.Clock.Time;
        bool frozen = world.IsFrozen;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.WaitsForPhysics != physicsPhase) continue;
            if (frozen && !r.Owner.SceneObject.RunsWhilePausedInHierarchy) continue; // waits where it is
            if (!physicsPhase)
            {
                if (r.AdvancedFrame == world.Clock.FrameCount) continue; // started or resumed this frame already
                if (r.WaitsFor is { IsDone: false }) continue;
                if (r.ResumeAt > now) continue;
            }
            r.Advance(world);
        }
        _iterating = false;
        _running.RemoveAll(static r => r.IsDone);
        if (_adding.Count > 0)
        {
            _running.AddRange(_adding);
            _adding.Clear();
        }
    }
}
