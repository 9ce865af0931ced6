using System.Numerics;

namespace AnimalPark.Engine.Animation;

/// <summary>
/// Runs a controller's state machine on scaled frame time and poses the rig parts found under its object.
/// Parameters are set by name or by <see cref="StringToHash"/> id; an unknown name is reported once and ignored.
/// A cross-fade enters the new state when it starts and leaves the old one when it ends; an instant switch
/// leaves first, then enters. Triggers stay set until a transition that tests them fires.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    float _speed = 1f;

    // Running values, rebuilt for each controller (and for each clone).
    [NotCloned] AnimatorController? _bound;
    [NotCloned] float[]? _floats;
    [NotCloned] int[]? _ints;
    [NotCloned] bool[]? _bools;
    [NotCloned] StateBehaviour[][]? _behaviours;
    [NotCloned] AnimatorState? _current;
    [NotCloned] float _currentTime;
    [NotCloned] AnimatorState? _next;
    [NotCloned] float _nextTime;
    [NotCloned] float _fadeElapsed;
    [NotCloned] float _fadeDuration;
    [NotCloned] bool _warnedNoController;

    // Rig binding: the parts (found again in a copy) and their rest placement (kept by a copy, whose parts
    // may have been copied mid-pose).
    [NotCloned] Transform?[]? _parts;
    Vector3[]? _restPositions;
    Quaternion[]? _restRotations;
    float _rigScale;
    [NotCloned] PartPose[]? _poseA;
    [NotCloned] PartPose[]? _poseB;
    [NotCloned] bool _poseDirty;

    /// <summary>A stable id for a parameter or state name (FNV-1a over its UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ (byte)c) * 16777619u;
                h = (h ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
        }
    }

    /// <summary>Multiplies the playback of every state; negative is taken as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>
    /// Whether the clips' own movement should move the object. Our pose clips move parts, never the root, so
    /// nothing here reads it; state hooks switch it as the object's animation set-up asks.
    /// </summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Whether the controller is bound and a state is playing.</summary>
    public bool IsInitialized => Ready();

    public bool IsInTransition => Ready() && _next is not null;

    /// <summary>Share of the next state in the pose during a cross-fade (0 when not in transition).</summary>
    public float TransitionWeight => IsInTransition ? FadeWeight() : 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo() => Ready() ? Info(_current!, _currentTime) : default;

    /// <summary>The state being faded to; default when not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo() => Ready() && _next is not null ? Info(_next, _nextTime) : default;

    /// <summary>This animator's copies of the behaviours on its states.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        if (!Ready()) return null;
        foreach (var list in _behaviours!)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    // ----- parameters -----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    /// <summary>Whether the controller has a parameter of that name (no warning).</summary>
    public bool HasParameter(string name) => _controller?.GetParameter(name) is not null;

    void SetFloat(int id, float value, string? name)
    {
        var i = Find(id, AnimatorParameterType.Float, name);
        if (i < 0) return;
        if (float.IsNaN(value)) { WarnOnce(id, $"animator {Name}: NaN ignored for float {name ?? id.ToString()}"); return; }
        _floats![i] = value;
    }

    float GetFloat(int id, string? name) { var i = Find(id, AnimatorParameterType.Float, name); return i < 0 ? 0 : _floats![i]; }

    void SetInteger(int id, int value, string? name) { var i = Find(id, AnimatorParameterType.Int, name); if (i >= 0) _ints![i] = value; }

    int GetInteger(int id, string? name) { var i = Find(id, AnimatorParameterType.Int, name); return i < 0 ? 0 : _ints![i]; }

    void SetBool(int id, bool value, string? name) { var i = Find(id, AnimatorParameterType.Bool, name); if (i >= 0) _bools![i] = value; }

    bool GetBool(int id, string? name)
    {
        var i = FindAny(id, name);
        if (i < 0) return false;
        var type = _bound!.Parameters[i].Type;
        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) return _bools![i];
        Mismatch(id, name, type, AnimatorParameterType.Bool);
        return false;
    }

    void SetTriggerValue(int id, bool value, string? name) { var i = Find(id, AnimatorParameterType.Trigger, name); if (i >= 0) _bools![i] = value; }

    int Find(int id, AnimatorParameterType type, string? name)
    {
        var i = FindAny(id, name);
        if (i < 0) return -1;
        var actual = _bound!.Parameters[i].Type;
        if (actual == type) return i;
        Mismatch(id, name, actual, type);
        return -1;
    }

    int FindAny(int id, string? name)
    {
        if (!Ready()) return -1;
        var i = _bound!.ParameterIndex(id);
        if (i < 0) WarnOnce(id, $"animator {Name}: controller {_bound.Name} has no parameter {name ?? "with id " + id}");
        return i;
    }

    void Mismatch(int id, string? name, AnimatorParameterType actual, AnimatorParameterType asked) =>
        WarnOnce(id ^ (int)asked * 7919, $"animator {Name}: parameter {name ?? _bound!.GetParameter(id)?.Name} is a {actual}, not a {asked}; ignored");

    void WarnOnce(int key, string message)
    {
        if (_bound is not null && !_bound.Warned.Add(key)) return;
        Log.Warning(message);
    }

    // ----- playing states -----

    /// <summary>Switches to a state at once, from the given normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0) => Play(stateHash, normalizedTime, null);

    void Play(int hash, float normalizedTime, string? name)
    {
        var state = FindState(hash, name);
        if (state is null) return;
        if (_next is not null) EndFade();
        var from = _current!;
        var fromTime = _currentTime;
        _current = state;
        _currentTime = float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) : 0;
        RunExitHooks(from, fromTime);
        RunEnterHooks(state, _currentTime);
        _poseDirty = true;
    }

    /// <summary>Fades from the playing state to another over the given seconds.</summary>
    public void CrossFade(string stateName, float duration) => CrossFade(StringToHash(stateName), duration, stateName);

    public void CrossFade(int stateHash, float duration) => CrossFade(stateHash, duration, null);

    void CrossFade(int hash, float duration, string? name)
    {
        var state = FindState(hash, name);
        if (state is null) return;
        if (_next is not null) EndFade();
        if (!(duration > 0) || !float.IsFinite(duration)) { Play(hash, 0, name); return; }
        BeginFade(state, duration);
    }

    AnimatorState? FindState(int hash, string? name)
    {
        if (!Ready()) return null;
        var s = _bound!.GetState(hash);
        if (s is null) WarnOnce(hash ^ 0x5A5A5A5A, $"animator {Name}: controller {_bound.Name} has no state {name ?? "with id " + hash}");
        return s;
    }

    bool Ready()
    {
        if (_bound is not null && ReferenceEquals(_bound, _controller)) return _current is not null;
        var c = _controller;
        if (c is null || c.DefaultState is null)
        {
            if (!_warnedNoController)
            {
                _warnedNoController = true;
                Log.Warning($"animator {Name} has {(c is null ? "no controller" : "a controller without states")}");
            }
            return false;
        }
        Bind(c);
        return true;
    }

    void Bind(AnimatorController c)
    {
        _bound = c;
        var n = c.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.DefaultValue;
            _ints[i] = (int)p.DefaultValue;
            _bools[i] = p.DefaultValue != 0 && p.Type == AnimatorParameterType.Bool;
        }
        _behaviours = new StateBehaviour[c.States.Count][];
        for (var s = 0; s < c.States.Count; s++)
        {
            var protos = c.States[s].BehaviourList;
            var own = new StateBehaviour[protos.Count];
            for (var b = 0; b < own.Length; b++) own[b] = protos[b].Clone();
            _behaviours[s] = own;
        }
        _next = null;
        _current = c.DefaultState!;
        _currentTime = 0;
        _poseDirty = true;
        RunEnterHooks(_current, 0);
    }

    /// <summary>Finds the rig parts again (after parts were added or replaced); their current placement becomes the rest.</summary>
    public void Rebind() => BindRig(captureRest: true);

    void BindRig(bool captureRest)
    {
        if (OwnerObject is null) return;
        _parts ??= new Transform?[RigParts.Count];
        _poseA ??= new PartPose[RigParts.Count];
        _poseB ??= new PartPose[RigParts.Count];
        for (var i = 0; i < RigParts.Count; i++) _parts[i] = FindPart(Transform, RigParts.NameOf((RigPart)i));
        if (captureRest || _restPositions?.Length != RigParts.Count || _restRotations?.Length != RigParts.Count)
        {
            _restPositions = new Vector3[RigParts.Count];
            _restRotations = new Quaternion[RigParts.Count];
            for (var i = 0; i < RigParts.Count; i++)
            {
                _restPositions[i] = _parts[i]?.LocalPosition ?? Vector3.Zero;
                _restRotations[i] = _parts[i]?.LocalRotation ?? Quaternion.Identity;
            }
            var body = _parts[(int)RigPart.Body];
            _rigScale = body is null ? 1f : MathF.Max(0.05f, MathF.Abs(body.LocalPosition.Y));
        }
        _poseDirty = true;
    }

    /// <summary>The transform playing a part, or null when the rig has none.</summary>
    public Transform? GetPart(RigPart part)
    {
        if (_parts is null) BindRig(captureRest: false);
        return _parts?[(int)part];
    }

    static Transform? FindPart(Transform root, string name)
    {
        foreach (var c in root.ChildList)
        {
            if (!c.IsAlive) continue;
            if (c.SceneObject.Name == name) return c;
            var deeper = FindPart(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    // ----- the frame -----

    protected internal override void Start()
    {
        if (_parts is null) BindRig(captureRest: false);
    }

    protected internal override void Update()
    {
        if (!Ready()) return;
        var dt = Time.DeltaTime;
        if (dt <= 0)
        {
            // Frozen game time: nothing advances, but a Play made while frozen still shows.
            if (_poseDirty) ApplyPose();
            return;
        }
        Step(dt * _speed);
        ApplyPose();
    }

    /// <summary>Advances the state machine by seconds of animator time (tests and tools; the frame calls it with scaled time).</summary>
    public void Step(float seconds)
    {
        if (!Ready() || !(seconds >= 0)) return;
        var previous = _currentTime;
        _currentTime += seconds * _current!.Speed / _current.Length;
        if (_next is not null)
        {
            _nextTime += seconds * _next.Speed / _next.Length;
            _fadeElapsed += seconds;
            if (_fadeElapsed >= _fadeDuration) EndFade();
        }
        else if (ChooseTransition(previous) is { } t)
        {
            ConsumeTriggers(t);
            if (t.Duration > 0) BeginFade(t.To, t.Duration);
            else Play(t.To.NameHash, 0, null);
        }

        RunUpdateHooks(_current!, _currentTime);
        if (_next is not null) RunUpdateHooks(_next, _nextTime);
        _poseDirty = true;
    }

    AnimatorTransition? ChooseTransition(float previousTime)
    {
        var any = _bound!.AnyStateList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.To, _current)) continue;
            if (Holds(t, previousTime)) return t;
        }
        var own = _current!.TransitionList;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], previousTime)) return own[i];
        return null;
    }

    bool Holds(AnimatorTransition t, float previousTime)
    {
        if (t.HasExitTime && t.From is not null && !ExitTimePassed(t.From, t.ExitTime, previousTime, _currentTime)) return false;
        var conditions = t.ConditionList;
        if (conditions.Count == 0 && !t.HasExitTime) return false; // an unconditioned transition would fire every frame
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var type = _bound!.Parameters[c.ParameterIndex].Type;
            var v = type == AnimatorParameterType.Int ? _ints![c.ParameterIndex] : _floats![c.ParameterIndex];
            var ok = c.Mode switch
            {
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEquals => v != c.Threshold,
                ConditionMode.True or ConditionMode.Trigger => _bools![c.ParameterIndex],
                ConditionMode.False => !_bools![c.ParameterIndex],
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Exit time reached: once past it for a held state or an exit time of 1 or more; each loop's crossing below 1.</summary>
    static bool ExitTimePassed(AnimatorState state, float exit, float before, float now)
    {
        if (now < exit) return false;
        if (!state.Loop || exit >= 1) return true;
        // A looping state offers the exit once per loop, at the fraction crossed this frame.
        return MathF.Floor(before - exit) < MathF.Floor(now - exit) || before < exit;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.ConditionList)
            if (c.Mode == ConditionMode.Trigger) _bools![c.ParameterIndex] = false;
    }

    void BeginFade(AnimatorState to, float duration)
    {
        _next = to;
        _nextTime = 0;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        RunEnterHooks(to, 0);
    }

    void EndFade()
    {
        var from = _current!;
        var fromTime = _currentTime;
        _current = _next!;
        _currentTime = _nextTime;
        _next = null;
        RunExitHooks(from, fromTime);
    }

    float FadeWeight() => _fadeDuration <= 0 ? 1 : Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);

    AnimatorStateInfo Info(AnimatorState s, float time) => new(s.Name, s.NameHash, time, s.Length, s.Speed * _speed, s.Loop);

    // A failing hook is logged and skipped, so the state machine stays consistent for the rest.
    void RunEnterHooks(AnimatorState s, float time)
    {
        var list = _behaviours![s.Index];
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateEnter(this, Info(s, time)); }
            catch (Exception e) { Log.Exception(e, $"animator {Name}: entering {s.Name}"); }
        }
    }

    void RunUpdateHooks(AnimatorState s, float time)
    {
        var list = _behaviours![s.Index];
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateUpdate(this, Info(s, time)); }
            catch (Exception e) { Log.Exception(e, $"animator {Name}: updating {s.Name}"); }
        }
    }

    void RunExitHooks(AnimatorState s, float time)
    {
        var list = _behaviours![s.Index];
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, Info(s, time)); }
            catch (Exception e) { Log.Exception(e, $"animator {Name}: leaving {s.Name}"); }
        }
    }

    // ----- posing -----

    static float ClipTime(AnimatorState s, float normalized)
    {
        if (!s.Loop) return Math.Clamp(normalized, 0, 1);
        var f = normalized - MathF.Floor(normalized);
        return f < 0 ? 0 : f;
    }

    static void Sample(AnimatorState s, float time, PartPose[] into)
    {
        for (var i = 0; i < into.Length; i++) into[i] = PartPose.Rest;
        s.Clip?.Sample(ClipTime(s, time), into);
    }

    /// <summary>Writes the blended pose of the playing states to the rig parts.</summary>
    void ApplyPose()
    {
        _poseDirty = false;
        if (_parts is null) BindRig(captureRest: false);
        if (_parts is null) return;
        Sample(_current!, _currentTime, _poseA!);
        if (_next is not null)
        {
            Sample(_next, _nextTime, _poseB!);
            var w = FadeWeight();
            for (var i = 0; i < RigParts.Count; i++) _poseA![i] = PartPose.Blend(_poseA[i], _poseB![i], w);
        }
        for (var i = 0; i < RigParts.Count; i++)
        {
            var t = _parts[i];
            if (t is null || !t.IsAlive) continue;
            ref var p = ref _poseA![i];
            t.LocalPosition = _restPositions![i] + p.Offset * _rigScale;
            t.LocalRotation = _restRotations![i] * p.Rotation;
        }
    }

    /// <summary>Poses the rig now instead of at the next frame (after a Play while frozen, say).</summary>
    public void ApplyPoseNow()
    {
        if (Ready()) ApplyPose();
    }
}
