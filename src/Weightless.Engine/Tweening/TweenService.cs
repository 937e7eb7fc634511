using System.Numerics;

namespace Weightless.Engine;

/// <summary>
/// Smooth motions over game time: tweens of a transform's placement or a camera's field of view,
/// value tweens, and position and rotation shakes. Reached as <c>world.Tweens</c> (or the
/// <see cref="TweenExtensions"/> on transforms and cameras) and ticked once per frame after the
/// timers, with the frame's scaled time, so a time scale of 0 holds every tween.
/// </summary>
/// <remarks>
/// <para>A tween takes its start value on its first tick (after its delay), not when it is made,
/// and ends exactly on its end value; then its completion runs once. Completions of tweens that
/// end in the same frame run in the order the tweens were made. A tween made during the tick
/// (say, inside a completion) starts on the next one.</para>
/// <para>A tween whose transform or camera is destroyed ends silently: no completion, no error; so
/// does a tween whose owner (<see cref="Tween.SetOwner"/>) is destroyed.
/// A completion that throws is logged and the frame goes on.</para>
/// <para>Tween objects are pooled, so running tweens cost no allocation per frame.</para>
/// </remarks>
public sealed class TweenService(World world)
{
    /// <summary>The ease of every tween that sets none: quadratic ease-out.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Sums of frame times drift by a few ulps; a tween due this frame must not slip to the next.
    const float EndTolerance = 1e-5f;

    // Our stream of the run's randomness, so a seeded run (--seed) shakes the same way every time.
    const int RandomStream = 0x7EE9;

    readonly List<TweenRecord> _tweens = [];
    readonly Stack<TweenRecord> _pool = new();
    Random? _random; // made at the first shake, from the world's seed as it is then
    bool _anyEnded;

    internal World World { get; } = world;

    /// <summary>Tweens not yet ended or killed, waiting ones included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _tweens)
                if (IsRunning(r)) n++;
            return n;
        }
    }

    /// <summary>
    /// Restarts the random numbers behind shakes, so runs with the same seed shake alike. Until it is
    /// called they come from the run's seed (<see cref="World.Seed"/>) as it is when the first shake starts.
    /// </summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        var r = Create(TweenProperty.Position, transform, duration);
        r.ToVector = to;
        return new Tween(r);
    }

    /// <summary>Moves the world height (Y) to <paramref name="y"/>, leaving X and Z free for other motion.</summary>
    public Tween MoveY(Transform transform, float y, float duration)
    {
        var r = Create(TweenProperty.PositionY, transform, duration);
        r.ToValue = y;
        return new Tween(r);
    }

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween LocalMove(Transform transform, Vector3 to, float duration)
    {
        var r = Create(TweenProperty.LocalPosition, transform, duration);
        r.ToVector = to;
        return new Tween(r);
    }

    /// <summary>Moves the local height (Y) to <paramref name="y"/>, leaving local X and Z free.</summary>
    public Tween LocalMoveY(Transform transform, float y, float duration)
    {
        var r = Create(TweenProperty.LocalPositionY, transform, duration);
        r.ToValue = y;
        return new Tween(r);
    }

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration)
    {
        var r = Create(TweenProperty.Rotation, transform, duration);
        r.ToRotation = Quaternion.Normalize(to);
        return new Tween(r);
    }

    /// <summary>Turns the local rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween LocalRotate(Transform transform, Quaternion to, float duration)
    {
        var r = Create(TweenProperty.LocalRotation, transform, duration);
        r.ToRotation = Quaternion.Normalize(to);
        return new Tween(r);
    }

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        var r = Create(TweenProperty.LocalScale, transform, duration);
        r.ToVector = to;
        return new Tween(r);
    }

    /// <summary>Changes the camera's vertical field of view (degrees) to <paramref name="to"/>.</summary>
    public Tween FieldOfView(Camera camera, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var r = Rent(TweenProperty.FieldOfView, camera, camera, duration);
        r.ToValue = to;
        return new Tween(r);
    }

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/>, passing each value to
    /// <paramref name="onUpdate"/>. <paramref name="target"/> (may be null) is what Kill and
    /// IsTweening know it by; when it is a component, its destruction ends the tween.
    /// </summary>
    public Tween Value(object? target, float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = Rent(TweenProperty.Value, target ?? onUpdate, target as Component, duration);
        r.FromValue = from;
        r.ToValue = to;
        r.Setter = onUpdate;
        return new Tween(r);
    }

    /// <summary>
    /// Shakes the local position about where it is when the shake starts, and comes back to it at the
    /// end of every cycle. <paramref name="strength"/> is the largest offset per axis;
    /// <paramref name="vibrato"/> the swings per second; <paramref name="randomness"/> how far (degrees,
    /// 0..180) each swing may stray from the strength's direction; <paramref name="snapping"/> rounds
    /// the offsets to whole units; <paramref name="fadeOut"/> shrinks the swings towards the end.
    /// </summary>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var r = Create(TweenProperty.ShakePosition, transform, duration);
        SetShake(r, strength, vibrato, randomness, snapping, fadeOut);
        return new Tween(r);
    }

    /// <summary>
    /// Shakes the local rotation about where it is when the shake starts; <paramref name="strength"/>
    /// is the largest Euler offset per axis in degrees, turning about the object's own axes. See
    /// <see cref="ShakePosition"/> for the other settings; snapping rounds to whole degrees.
    /// </summary>
    public Tween ShakeRotation(Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var r = Create(TweenProperty.ShakeRotation, transform, duration);
        SetShake(r, strength, vibrato, randomness, snapping, fadeOut);
        return new Tween(r);
    }

    /// <summary>
    /// Ends every tween of <paramref name="target"/> (the transform, camera or value-tween target it
    /// was made for): where it is, or with <paramref name="complete"/> on its end value with its
    /// completion, in the order they were made. Returns how many it ended.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _tweens.Count; // tweens a completion makes for the same target survive
        for (int i = 0; i < count; i++)
        {
            var r = _tweens[i];
            if (!r.Alive || !ReferenceEquals(r.Target, target)) continue;
            KillOne(r, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Ends every tween, as <see cref="Kill(object, bool)"/> does.</summary>
    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (_tweens[i].Alive) KillOne(_tweens[i], complete);
    }

    /// <summary>Whether a tween of <paramref name="target"/> is running or waiting for its delay.</summary>
    public bool IsTweening(object target)
    {
        foreach (var r in _tweens)
            if (IsRunning(r) && ReferenceEquals(r.Target, target)) return true;
        return false;
    }

    internal void KillOne(TweenRecord r, bool complete)
    {
        if (!r.Alive) return;
        if (!complete || IsHostGone(r))
        {
            End(r);
            return;
        }
        if (!r.Started && !TryBegin(r)) return;
        r.Cycle = r.FinalCycle;
        Finish(r);
    }

    internal void Tick()
    {
        float dt = World.Clock.FrameDeltaTime;
        int count = _tweens.Count; // tweens made from here on start on the next tick
        for (int i = 0; i < count; i++)
        {
            var r = _tweens[i];
            if (!r.Alive) continue;
            if (IsHostGone(r))
            {
                End(r);
                continue;
            }
            Advance(r, dt);
        }
        if (_anyEnded) RecycleEnded();
    }

    void Advance(TweenRecord r, float dt)
    {
        if (r.Delay > 0f)
        {
            r.Delay -= dt;
            if (r.Delay > EndTolerance) return;
            dt = MathF.Max(0f, -r.Delay); // the part of the frame after the wait
            r.Delay = 0f;
        }
        if (!r.Started && !TryBegin(r)) return;

        r.Elapsed += dt;
        while (r.Elapsed + EndTolerance >= r.Duration)
        {
            if (r.IsLastCycle)
            {
                Finish(r);
                return;
            }
            r.Cycle++;
            if (r.Duration <= 0f)
            {
                r.Elapsed = 0f; // an instant tween looping for ever steps one cycle per frame
                break;
            }
            r.Elapsed = MathF.Max(0f, r.Elapsed - r.Duration);
        }
        try
        {
            r.ApplyProgress();
        }
        catch (Exception ex)
        {
            World.Log.Exception(ex, r.Target, "tween update");
            End(r);
        }
    }

    bool TryBegin(TweenRecord r)
    {
        try
        {
            r.Begin(_random ??= World.CreateRandom(RandomStream));
            return true;
        }
        catch (Exception ex)
        {
            World.Log.Exception(ex, r.Target, "tween start");
            End(r);
            return false;
        }
    }

    // The tween is over; its end value is written first so the completion sees it.
    void Finish(TweenRecord r)
    {
        End(r);
        var completed = r.Completed;
        try
        {
            r.ApplyEnd(atStart: r.LoopType == LoopType.Yoyo && (r.Cycle & 1) == 1);
        }
        catch (Exception ex)
        {
            World.Log.Exception(ex, r.Target, "tween update");
            return;
        }
        if (completed is null) return;
        try
        {
            completed();
        }
        catch (Exception ex)
        {
            World.Log.Exception(ex, r.Target, "tween completion");
        }
    }

    void End(TweenRecord r)
    {
        r.Alive = false;
        _anyEnded = true;
    }

    // Ended records leave the list (keeping creation order) and go back to the pool.
    void RecycleEnded()
    {
        _anyEnded = false;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var r = _tweens[i];
            if (r.Alive)
            {
                _tweens[kept++] = r;
            }
            else
            {
                r.Recycle();
                _pool.Push(r);
            }
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    TweenRecord Create(TweenProperty property, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Rent(property, transform, transform, duration);
    }

    TweenRecord Rent(TweenProperty property, object target, Component? host, float duration)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord(this);
        r.Init(property, target, host, duration);
        _tweens.Add(r);
        return r;
    }

    static void SetShake(TweenRecord r, Vector3 strength, float vibrato, float randomness, bool snapping, bool fadeOut)
    {
        r.Strength = MathEx.IsFinite(strength) ? strength : Vector3.Zero;
        r.Vibrato = float.IsFinite(vibrato) && vibrato > 0f ? vibrato : 0f;
        r.Randomness = float.IsFinite(randomness) ? randomness : 0f;
        r.Snapping = snapping;
        r.FadeOut = fadeOut;
    }

    static bool IsHostGone(TweenRecord r) => r.Host is { IsDestroyed: true } || r.Owner is { IsDestroyed: true };

    static bool IsRunning(TweenRecord r) => r.Alive && !IsHostGone(r);
}
