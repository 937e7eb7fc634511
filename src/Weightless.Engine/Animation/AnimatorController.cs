namespace Weightless.Engine;

public enum AnimatorParameterType { Float, Bool }

/// <summary>A named value that transitions test; its id is <see cref="Animator.StringToHash"/> of the name.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
{
    public string Name { get; } = name;
    public int Id { get; } = Animator.StringToHash(name);
    public AnimatorParameterType Type { get; } = type;

    /// <summary>The starting value; bools are 0 or 1.</summary>
    public float DefaultValue { get; } = defaultValue;
}

public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    If,
    /// <summary>A bool parameter is false.</summary>
    IfNot,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(int ParameterId, ConditionMode Mode, float Threshold)
{
    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.If => value != 0f,
        ConditionMode.IfNot => value == 0f,
        ConditionMode.Greater => value > Threshold,
        _ => value < Threshold,
    };
}

/// <summary>One state of a controller: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed { get; }

    internal int Index { get; }
    internal List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>Seconds the state takes to play its clip once.</summary>
    public float Length => Clip is null || Clip.Length <= 0f ? 0f : Clip.Length / MathF.Max(1e-4f, MathF.Abs(Speed));
}

/// <summary>
/// A move to another state, taken when every condition holds (and, with an exit time, once the
/// state has played that fraction of its clip), cross-fading over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The state it leaves, or none for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float Duration { get; }

    /// <summary>Normalised time (1 = one play of the clip) the state must reach first, or none.</summary>
    public float? ExitTime { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition If(string parameter) => Add(parameter, ConditionMode.If, 0f);
    public AnimatorTransition IfNot(string parameter) => Add(parameter, ConditionMode.IfNot, 0f);
    public AnimatorTransition Greater(string parameter, float threshold) => Add(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => Add(parameter, ConditionMode.Less, threshold);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        _conditions.Add(new AnimatorCondition(Animator.StringToHash(parameter), mode, threshold));
        return this;
    }
}

/// <summary>
/// The state machine an animator runs: parameters, states with clips and the transitions between
/// them. One controller is shared by every animator that uses it; each animator keeps its own
/// parameter values and playing state. The first state added is the default.
/// </summary>
public sealed class AnimatorController : Asset
{
    readonly List<AnimatorParameter> _parameters = [];
    readonly List<AnimatorState> _states = [];
    readonly List<AnimatorTransition> _anyStateTransitions = [];
    readonly Dictionary<int, int> _parameterIndexById = [];

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public AnimatorState? DefaultState { get; set; }

    internal List<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        if (!_parameterIndexById.TryAdd(p.Id, _parameters.Count))
            throw new ArgumentException($"Controller {Name} already has a parameter \"{name}\".", nameof(name));
        _parameters.Add(p);
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed, _states.Count);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>A transition from <paramref name="from"/>, or from any state when it is none.</summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, float duration = 0.2f)
    {
        var t = new AnimatorTransition(from, to, duration);
        if (from is null) _anyStateTransitions.Add(t);
        else from.Transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states)
            if (s.NameHash == nameHash) return s;
        return null;
    }

    internal int ParameterIndex(int id) => _parameterIndexById.TryGetValue(id, out int i) ? i : -1;
}
