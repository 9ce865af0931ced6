using System.Numerics;

namespace AnimalPark.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes go forth and back.</summary>
    Yoyo,
    /// <summary>Each pass continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// A code-driven animation over time. It starts by itself at the next tween update, waits its delay, then
/// runs its passes (loops, -1 for endless) on scaled time unless made unscaled. A tween whose target object
/// is destroyed stops quietly. Setters return the tween so calls chain.
/// </summary>
public abstract class Tween
{
    internal Sequence? Parent;
    internal int CreatedFrame;
    double _delayElapsed;
    double _elapsed;
    bool _delayDone;
    bool _started;
    int _lastLoop;
    Action? _onComplete, _onUpdate, _onStart, _onKill, _onStepComplete;

    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Tweens.DefaultEase;
    public Curve? CustomEase { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public bool IsUnscaled { get; internal set; }
    public bool IsRelative { get; internal set; }
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; internal set; }
    public bool HasStarted => _started;

    /// <summary>Seconds run since the delay ended.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Length of all passes (infinite for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);

    protected Tween(float duration) => Duration = MathF.Max(0, duration);

    internal void SetCallback(int which, Action action)
    {
        switch (which)
        {
            case 0: _onComplete = action; break;
            case 1: _onUpdate = action; break;
            case 2: _onStart = action; break;
            case 3: _onKill = action; break;
            default: _onStepComplete = action; break;
        }
    }

    /// <summary>Stops the tween: where it is, or (when completing) at its end with its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent is not null) { Parent.Kill(complete); return; }
        if (complete) Complete();
        IsActive = false;
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end (the end of the current pass for endless loops) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (!TargetAlive) { KillQuietly(); return; }
        EnsureStarted();
        var end = Loops < 0 ? (Math.Floor(_elapsed / Math.Max(Duration, 1e-9)) + 1) * Duration : FullDuration;
        _elapsed = end;
        Goto(end, forceComplete: true);
    }

    internal bool TargetAlive => Target is not EngineObject eo || eo.IsAlive;

    internal void KillQuietly() => IsActive = false;

    void EnsureStarted()
    {
        if (_started) return;
        _delayDone = true;
        _started = true;
        Startup();
        Invoke(_onStart);
    }

    /// <summary>Moves time on; false once the tween is over.</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive) { KillQuietly(); return false; }
        if (IsPaused) return true;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return true;
            dt = _delayElapsed - Delay;
            _delayDone = true;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(_onStart);
            if (!IsActive) return false;
        }
        _elapsed += dt;
        Goto(_elapsed, false);
        return IsActive && !IsComplete;
    }

    /// <summary>Places the tween at a time inside a sequence (its own delay counted); fires its callbacks as it passes them.</summary>
    internal void GotoLocal(double time)
    {
        if (!IsActive) return;
        if (!TargetAlive) { KillQuietly(); return; }
        if (time < Delay) return;
        if (!_started) EnsureStarted();
        _elapsed = time - Delay;
        Goto(_elapsed, false);
    }

    /// <summary>Puts a nested tween back to its start for a sequence's next pass.</summary>
    internal void Rewind()
    {
        _elapsed = 0;
        _lastLoop = 0;
        IsComplete = false;
        if (_started) Apply(0, 0);
    }

    void Goto(double elapsed, bool forceComplete)
    {
        bool done;
        int loop;
        float t;
        if (Duration <= 0)
        {
            done = true;
            loop = Math.Max(0, Loops) - 1;
            if (loop < 0) loop = 0;
            t = 1;
        }
        else
        {
            var loops = Math.Floor(elapsed / Duration + 1e-7);
            if (Loops >= 0 && loops >= Loops) { done = true; loop = Loops - 1; t = 1; }
            else if (forceComplete) { done = true; loop = (int)loops - 1; t = 1; }
            else
            {
                done = false;
                loop = (int)loops;
                t = (float)((elapsed - loops * Duration) / Duration);
                t = Math.Clamp(t, 0, 1);
            }
        }
        // Passes jumped over in one step still end properly (a sequence's callbacks at its end run).
        while (_lastLoop < loop && IsActive)
        {
            Apply(_lastLoop, 1);
            _lastLoop++;
            Invoke(_onStepComplete);
        }
        Apply(Math.Max(0, loop), t);
        Invoke(_onUpdate);
        if (done && !IsComplete && IsActive)
        {
            IsComplete = true;
            if (Loops != 1) Invoke(_onStepComplete);
            Invoke(_onComplete);
            if (Parent is null) IsActive = false;
        }
    }

    /// <summary>The eased share of the way for a pass's progress, honouring the loop type.</summary>
    protected float Eased(int loop, float t, out int passIndex)
    {
        passIndex = loop;
        var tt = LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1 - t : t;
        var e = CustomEase is { } c ? c.Evaluate(tt) : Easing.Evaluate(Ease, tt);
        if (LoopType == LoopType.Incremental) return loop + e;
        return e;
    }

    /// <summary>Takes the start values (once, when the delay ends).</summary>
    protected abstract void Startup();

    /// <summary>Shows the state of one pass at progress t (0..1).</summary>
    protected abstract void Apply(int loop, float t);

    static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, "tween callback"); }
    }
}

/// <summary>A tween of one value through a getter and a setter.</summary>
public class Tweener<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    T _start = default!;
    T _end;
    bool _fromSet;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _get = getter;
        _set = setter;
        _end = end;
        _lerp = lerp;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Runs from the end value to the current one: the end value shows at once.</summary>
    public Tweener<T> From()
    {
        var current = _get();
        _start = IsRelative ? AddValues(current, _end) : _end;
        _end = current;
        _fromSet = true;
        _set(_start);
        return this;
    }

    /// <summary>Runs from the given value to the current one: the given value shows at once.</summary>
    public Tweener<T> From(T from)
    {
        _start = from;
        _end = _get();
        _fromSet = true;
        _set(_start);
        return this;
    }

    static T AddValues(T a, T b) => (a, b) switch
    {
        (float x, float y) => (T)(object)(x + y),
        (Vector2 x, Vector2 y) => (T)(object)(x + y),
        (Vector3 x, Vector3 y) => (T)(object)(x + y),
        (Color x, Color y) => (T)(object)new Color(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A),
        _ => b,
    };

    protected override void Startup()
    {
        if (_fromSet) return;
        _start = _get();
        if (IsRelative) _end = AddValues(_start, _end);
    }

    protected override void Apply(int loop, float t)
    {
        var e = Eased(loop, t, out _);
        _set(_lerp(_start, _end, e));
    }
}

/// <summary>Settings of a tween; each returns the tween itself (its own type) so calls chain.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; t.CustomEase = null; return t; }
    public static T SetEase<T>(this T t, Curve curve) where T : Tween { t.CustomEase = curve; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = MathF.Max(0, seconds); return t; }

    /// <summary>Passes to run (-1 for endless) and how they follow each other.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops == 0 ? 1 : loops;
        t.LoopType = type;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.IsRelative = relative; return t; }

    /// <summary>Runs on real time, also while the time scale is 0.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.IsUnscaled = unscaled; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.SetCallback(0, action); return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.SetCallback(1, action); return t; }
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.SetCallback(2, action); return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.SetCallback(3, action); return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.SetCallback(4, action); return t; }
    public static T Pause<T>(this T t) where T : Tween { t.IsPaused = true; return t; }
    public static T Play<T>(this T t) where T : Tween { t.IsPaused = false; return t; }
}
