/*
 * Runs a controller's state machine for one object and writes the resulting pose to its
 * transforms. The controller and its clips are shared, while parameter values, clocks and resolved
 * targets live here. Starting is lazy: parameter access, Play, state queries and Tick go through
 * EnsureStarted, which enters the default state. AnimationSystem then calls Tick each frame, which
 * may begin a transition, advances the clocks and samples the current state, then the next one
 * blended over it. Parameters, states and curves should be complete before first use, because the
 * arrays here are sized from them.
 */
using System.Numerics;

namespace Weightless.Engine;

/// <summary>What an animator is playing on a layer (only layer 0 exists).</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float Length, float NormalizedTime, float Speed, bool Loop)
{
    /// <summary>
    /// Compares hashes, as the info carries no name.
    /// </summary>
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its object: float and bool
/// parameters, transitions on their conditions, a playback speed (0 freezes the pose in place).
/// The animation system samples it each frame after the per-frame updates.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? _controller;
    float _speed = 1f;

    /// <summary>
    /// One value per controller parameter, in the same order; bools are kept as 0 or 1.
    /// </summary>
    [NotCopied] float[] _values = [];
    /// <summary>
    /// Null means not started, which is what makes EnsureStarted set everything up.
    /// </summary>
    [NotCopied] AnimatorState? _state;
    /// <summary>
    /// Runs on without wrapping; ClipTime wraps or clamps it at sampling. At 2.5 on a looping 2
    /// second clip, the pose is taken from 0.5.
    /// </summary>
    [NotCopied] float _stateTime;
    [NotCopied] AnimatorState? _next;
    [NotCopied] float _nextTime;
    [NotCopied] float _fadeTime;
    [NotCopied] float _fadeDuration;
    /// <summary>
    /// Indexed by state, then by curve. A null row is not resolved yet; a null entry in a row is an
    /// object that was not found, and its curve is skipped.
    /// </summary>
    [NotCopied] Transform?[][] _bindings = [];
    [NotCopied] HashSet<int>? _reportedUnknown;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Values and bindings are indexed by the old controller's lists, so they go with it.
            // The null state makes the next use start afresh, even when the same controller is
            // assigned again.
            _state = null;
            _bindings = [];
            _values = [];
        }
    }

    /// <summary>Playback speed; 0 freezes the pose where it is. Negative or undefined speeds count as 0.</summary>
    public float Speed
    {
        get => _speed;
        // A comparison with NaN is false, so NaN ends up as 0 as well.
        set => _speed = value > 0f ? value : 0f;
    }

    public bool IsInTransition => _next is not null;

    /// <summary>The parameter id of <paramref name="name"/> (FNV-1a of its characters, stable across runs).</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to overflow and keep the low 32 bits. Ids can therefore be
        // negative: "a" gives -468965076.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetBool(string name, bool value) => SetFloat(StringToHash(name), value ? 1f : 0f);
    public void SetBool(int id, bool value) => SetFloat(id, value ? 1f : 0f);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>
    /// The parameter's type is not checked, so a float parameter reads as true for any value but 0.
    /// </summary>
    public bool GetBool(string name) => GetFloat(StringToHash(name)) != 0f;
    public bool GetBool(int id) => GetFloat(id) != 0f;

    public void SetFloat(int id, float value)
    {
        int i = IndexOf(id);
        // NaN and infinities are stored as 0, so conditions always compare finite numbers. A write
        // to an unknown id is dropped after IndexOf has warned.
        if (i >= 0) _values[i] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// Asks the controller directly, so probing for a name neither starts playback nor logs a
    /// warning. Without a controller the comparison with null is false.
    /// </summary>
    public bool HasParameter(string name) => _controller?.ParameterIndex(StringToHash(name)) >= 0;

    /// <summary>The state being played (the one being left while a cross-fade runs).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureStarted();
        if (_state is null) return default;
        float length = _state.Length;
        return new AnimatorStateInfo(_state.NameHash, length, length > 0f ? _stateTime / length : 0f, _state.Speed, _state.Clip?.Loop ?? false);
    }

    /// <summary>Jumps to a state by name, at a normalised time, without a cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        // Has to come before the state is set: EnsureStarted returns early once there is a state,
        // and the parameter values would then never be filled.
        EnsureStarted();
        var s = _controller?.FindState(StringToHash(stateName));
        if (s is null)
        {
            World.Log.Warning($"Animator on {Name}: no state \"{stateName}\"");
            return;
        }
        _state = s;
        _stateTime = normalizedTime * s.Length;
        // Cancels a running cross-fade. The transforms change at the next Tick, not here.
        _next = null;
    }

    /// <summary>
    /// Ticks arrive only while registered. Disabling keeps the state and its clocks, so playback
    /// resumes where it stopped.
    /// </summary>
    protected override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    int IndexOf(int id)
    {
        EnsureStarted();
        int i = _controller?.ParameterIndex(id) ?? -1;
        // Add returns false for an id already in the set, so each unknown id is logged once
        // instead of every frame.
        if (i < 0 && _controller is not null && (_reportedUnknown ??= []).Add(id))
            World.Log.Warning($"Animator on {Name}: controller {_controller.Name} has no parameter with id {id}");
        return i;
    }

    void EnsureStarted()
    {
        var c = _controller;
        if (c is null || _state is not null) return;
        // If the controller has no default state, this method runs again on each call; the length
        // check then keeps values that were already set.
        if (_values.Length != c.Parameters.Count)
        {
            _values = new float[c.Parameters.Count];
            for (int i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].DefaultValue;
        }
        _state = c.DefaultState;
        _stateTime = 0f;
        _next = null;
        // Resolve every state's targets now, so changing state later costs nothing.
        foreach (var s in c.States)
            if (s.Clip is not null) BindingsOf(s);
    }

    /// <summary>One frame: take a transition if one is due, advance by <paramref name="deltaTime"/> × speed, write the pose.</summary>
    internal void Tick(float deltaTime)
    {
        EnsureStarted();
        if (_state is null) return;
        float dt = deltaTime * _speed;
        // At speed 0 no transition is considered and no clock moves, but the pose below is still
        // written each frame.
        if (dt > 0f)
        {
            // Transitions are looked for only when no fade is running, so a cross-fade cannot be
            // interrupted by another one.
            if (_next is null) TryStartTransition();
            _stateTime += dt * _state.Speed;
            if (_next is not null)
            {
                _nextTime += dt * _next.Speed;
                _fadeTime += dt;
                // Finishing before sampling keeps the weight below 1 and its divisor above 0. With
                // a 0.2 second fade, 0.05 seconds in gives a weight of 0.25.
                if (_fadeTime >= _fadeDuration) FinishTransition();
            }
        }
        // The current state goes first at full weight, since the next one blends over what it has
        // just written.
        Sample(_state, _stateTime, 1f);
        if (_next is not null) Sample(_next, _nextTime, _fadeTime / _fadeDuration);
    }

    void TryStartTransition()
    {
        var c = _controller!;
        // Transitions from any state take precedence, and within a list the first one added wins.
        // Skipping those that lead to the current state stops a condition that stays true from
        // restarting it.
        foreach (var t in c.AnyStateTransitions)
            if (t.To != _state && Ready(t)) { Begin(t); return; }
        foreach (var t in _state!.Transitions)
            if (Ready(t)) { Begin(t); return; }
    }

    bool Ready(AnimatorTransition t)
    {
        // A state without length counts as played once, so an exit time of up to 1 passes
        // immediately.
        if (t.ExitTime is float exit && (_state!.Length <= 0f ? 1f : _stateTime / _state.Length) < exit) return false;
        if (t.Conditions.Count == 0 && t.ExitTime is null) return false; // would fire every frame
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            var cond = conditions[c];
            int i = _controller!.ParameterIndex(cond.ParameterId);
            // A condition on a parameter the controller lacks blocks the transition, without a
            // warning.
            if (i < 0 || !cond.Holds(_values[i])) return false;
        }
        return true;
    }

    void Begin(AnimatorTransition t)
    {
        _next = t.To;
        _nextTime = 0f;
        _fadeTime = 0f;
        _fadeDuration = t.Duration;
        // A transition without duration switches at once, so Tick never divides by a zero fade
        // time.
        if (_fadeDuration <= 0f) FinishTransition();
    }

    void FinishTransition()
    {
        _state = _next;
        // Carries over the time played during the fade, so the new state continues without a jump.
        _stateTime = _nextTime;
        _next = null;
    }

    /// <summary>Writes <paramref name="state"/>'s pose, blended over the current values by <paramref name="weight"/>.</summary>
    void Sample(AnimatorState state, float time, float weight)
    {
        var clip = state.Clip;
        // A state without a clip writes nothing and leaves the transforms as they are.
        if (clip is null) return;
        var targets = BindingsOf(state);
        float clipTime = clip.ClipTime(time);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = targets[i];
            if (target is null) continue;
            var curve = curves[i];
            var v = curve.Sample(clipTime, clip.Interpolation);
            switch (curve.Property)
            {
                case CurveProperty.LocalPosition:
                    var p = new Vector3(v.X, v.Y, v.Z);
                    // Blends from the value the transform holds now: 2 towards 6 at a weight of
                    // 0.25 gives 3.
                    target.LocalPosition = weight >= 1f ? p : Vector3.Lerp(target.LocalPosition, p, weight);
                    break;
                case CurveProperty.LocalScale:
                    var s = new Vector3(v.X, v.Y, v.Z);
                    target.LocalScale = weight >= 1f ? s : Vector3.Lerp(target.LocalScale, s, weight);
                    break;
                default:
                    var q = TransformCurve.ToQuaternion(v);
                    target.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(target.LocalRotation, q, weight);
                    break;
            }
        }
    }

    /// <summary>
    /// Finds the target of each curve of a state's clip once and caches the row. The state must
    /// have a clip; both callers check that first.
    /// </summary>
    Transform?[] BindingsOf(AnimatorState state)
    {
        if (_bindings.Length != _controller!.States.Count) _bindings = new Transform?[_controller.States.Count][];
        var found = _bindings[state.Index];
        if (found is not null) return found;
        var curves = state.Clip!.Curves;
        found = new Transform?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            string path = curves[i].Path;
            // A failed search is cached too, so an object added later under that path is not
            // picked up until the bindings are reset, for instance by assigning Controller.
            found[i] = path.Length == 0 ? Transform : Transform.Find(path);
            if (found[i] is null) World.Log.Warning($"Animator on {Name}: clip {state.Clip.Name} names a missing object \"{path}\"");
        }
        _bindings[state.Index] = found;
        return found;
    }
}
