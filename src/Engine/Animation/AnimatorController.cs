namespace AnimalPark.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Float or int above the threshold.</summary>
    Greater,
    /// <summary>Float or int below the threshold.</summary>
    Less,
    /// <summary>Float or int equal to the threshold.</summary>
    Equals,
    /// <summary>Float or int different from the threshold.</summary>
    NotEquals,
    /// <summary>Bool set.</summary>
    True,
    /// <summary>Bool cleared.</summary>
    False,
    /// <summary>Trigger set; firing the transition consumes it.</summary>
    Trigger,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Starting value (bools and triggers: non-zero is set).</summary>
    public float DefaultValue { get; }
    internal int Index;
}

public readonly record struct AnimatorCondition(ConditionMode Mode, int ParameterIndex, float Threshold);

/// <summary>A way from one state (or from any state) to another, taken when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController _owner;
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;

    /// <summary>Cross-fade length in seconds of animator time; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>Also waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may go (each loop for a looping state below 1).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For any-state transitions: whether it may restart the state it leads to. Off, so a held bool does not restart it every frame.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition on a parameter the controller already has.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        var p = _owner.GetParameter(parameter) ?? throw new ArgumentException($"controller {_owner.Name} has no parameter \"{parameter}\"", nameof(parameter));
        var ok = mode switch
        {
            ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEquals => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            ConditionMode.True or ConditionMode.False => p.Type == AnimatorParameterType.Bool,
            ConditionMode.Trigger => p.Type == AnimatorParameterType.Trigger,
            _ => false,
        };
        if (!ok) throw new ArgumentException($"condition {mode} does not apply to the {p.Type} parameter \"{parameter}\"", nameof(mode));
        ConditionList.Add(new AnimatorCondition(mode, p.Index, threshold));
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime : 0;
        return this;
    }
}

/// <summary>One state of a controller: a clip played at a speed, looping or holding its last pose.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();
    internal readonly List<StateBehaviour> BehaviourList = new();

    internal AnimatorState(string name, PoseClip? clip, float speed, bool loop, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Loop = loop;
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }
    public PoseClip? Clip { get; }
    public float Speed { get; }
    public bool Loop { get; }
    internal int Index { get; }

    /// <summary>Clip length in seconds (a state without a clip counts one second).</summary>
    public float Length => Clip is { Length: > 0 } c ? c.Length : 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;
    public IReadOnlyList<StateBehaviour> Behaviours => BehaviourList;

    /// <summary>Attaches a behaviour; every animator using the controller gets its own copy of it.</summary>
    public AnimatorState AddBehaviour(StateBehaviour prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        BehaviourList.Add(prototype);
        return this;
    }
}

/// <summary>
/// A state machine of one layer: parameters, states, transitions and any-state transitions. One controller is
/// shared by every animator that uses it; the running values live in each <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly Dictionary<int, int> _parameterByHash = new();
    readonly List<AnimatorState> _states = new();
    readonly Dictionary<int, int> _stateByHash = new();
    internal readonly List<AnimatorTransition> AnyStateList = new();
    // Unknown names are reported once per controller, not once per animal.
    internal readonly HashSet<int> Warned = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateList;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a parameter needs a name", nameof(name));
        var p = new AnimatorParameter(name, type, defaultValue);
        if (!_parameterByHash.TryAdd(p.NameHash, _parameters.Count))
            throw new ArgumentException($"controller {Name} already has a parameter \"{name}\" (or one with the same hash)", nameof(name));
        p.Index = _parameters.Count;
        _parameters.Add(p);
        return p;
    }

    public AnimatorController AddFloat(string name, float value = 0) { AddParameter(name, AnimatorParameterType.Float, value); return this; }
    public AnimatorController AddInt(string name, int value = 0) { AddParameter(name, AnimatorParameterType.Int, value); return this; }
    public AnimatorController AddBool(string name, bool value = false) { AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0); return this; }
    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }

    public AnimatorState AddState(string name, PoseClip? clip = null, float speed = 1f, bool loop = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (!float.IsFinite(speed)) throw new ArgumentException($"state {name}: speed must be finite", nameof(speed));
        var s = new AnimatorState(name, clip, speed, loop, _states.Count);
        if (!_stateByHash.TryAdd(s.NameHash, _states.Count))
            throw new ArgumentException($"controller {Name} already has a state \"{name}\" (or one with the same hash)", nameof(name));
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorParameter? GetParameter(string name) => GetParameter(Animator.StringToHash(name));

    public AnimatorParameter? GetParameter(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? _parameters[i] : null;

    public AnimatorState? GetState(string name) => GetState(Animator.StringToHash(name));

    public AnimatorState? GetState(int hash) => _stateByHash.TryGetValue(hash, out var i) ? _states[i] : null;

    internal int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    public AnimatorTransition AddTransition(string from, string to) => AddTransition(Need(from), Need(to));

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        CheckOwn(from);
        CheckOwn(to);
        var t = new AnimatorTransition(this, from, to);
        from.TransitionList.Add(t);
        return t;
    }

    /// <summary>A transition checked from every state, before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to) => AddAnyStateTransition(Need(to));

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwn(to);
        var t = new AnimatorTransition(this, null, to);
        AnyStateList.Add(t);
        return t;
    }

    AnimatorState Need(string name) => GetState(name) ?? throw new ArgumentException($"controller {Name} has no state \"{name}\"", nameof(name));

    void CheckOwn(AnimatorState s)
    {
        if (s.Index >= _states.Count || !ReferenceEquals(_states[s.Index], s))
            throw new ArgumentException($"state {s.Name} belongs to another controller");
    }
}

/// <summary>Facts about a playing state, handed to the state hooks and returned by the animator.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => NameHash == Animator.StringToHash(name);
}

/// <summary>
/// Code attached to a state: told when an animator enters it, on each of its frames and when it leaves.
/// Each animator works on its own copy (made by <see cref="Clone"/>), so fields may keep per-animal data.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }

    /// <summary>A field-by-field copy; override when a field must not be shared between animators.</summary>
    public virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}
