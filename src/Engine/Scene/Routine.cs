using System.Collections;

namespace AnimalPark.Engine;

/// <summary>Something a routine can wait for: it resumes once <see cref="IsDone"/> is true.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Wait for this many seconds of scaled game time (held while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for this many seconds of real time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resume in the next frame (same as yielding null).</summary>
public sealed class WaitNextFrame
{
    public static readonly WaitNextFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IWaitable
{
    public bool IsDone => condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitable
{
    public bool IsDone => !condition();
}

/// <summary>
/// A resumable routine owned by a component. It runs in start order, once per frame at most,
/// and ends with its owner (disabled, deactivated or destroyed).
/// </summary>
public sealed class Routine : IWaitable
{
    internal static readonly Routine Dead = new();

    readonly Stack<IEnumerator> _stack = new();
    internal readonly Component? Owner;
    public string? Name { get; }

    enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Waitable }

    WaitKind _kind;
    double _until;
    IWaitable? _waitable;
    int _resumeFrame;
    bool _finished;

    Routine() { _finished = true; }

    internal Routine(Component owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    public bool IsRunning => !_finished;
    public bool IsDone => _finished;

    public void Stop()
    {
        if (_finished) return;
        _finished = true;
        _stack.Clear();
        Owner?.OwnRoutines?.Remove(this);
    }

    internal bool WaitsForEndOfFrame => !_finished && _kind == WaitKind.EndOfFrame;

    /// <summary>Whether the routine may take a step in the normal routine phase of this frame.</summary>
    internal bool ReadyForFrame(int frame)
    {
        if (_finished) return false;
        switch (_kind)
        {
            case WaitKind.NextFrame: return frame >= _resumeFrame;
            case WaitKind.Scaled: return frame >= _resumeFrame && Time.TimeAsDouble >= _until - 1e-9;
            case WaitKind.Real: return frame >= _resumeFrame && Time.RealtimeSinceStartup >= _until - 1e-6;
            case WaitKind.Waitable: return frame >= _resumeFrame && (_waitable?.IsDone ?? true);
            default: return false;
        }
    }

    /// <summary>Runs the body until its next wait.</summary>
    internal void StepNow()
    {
        while (!_finished)
        {
            if (_stack.Count == 0) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine {Name ?? "?"} on {Owner?.Name}");
                Stop();
                return;
            }
            if (_finished) return; // stopped from inside its own step
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue; // the parent resumes right away, as if the nested step returned
            }
            if (Arm(top.Current)) return;
        }
    }

    /// <summary>Sets up the wait for the yielded value; false when the body should continue at once.</summary>
    bool Arm(object? yielded)
    {
        var frame = Time.FrameCount;
        _waitable = null;
        switch (yielded)
        {
            case null:
            case WaitNextFrame:
                _kind = WaitKind.NextFrame; _resumeFrame = frame + 1; return true;
            case WaitSeconds s:
                _kind = WaitKind.Scaled; _until = Time.TimeAsDouble + s.Seconds; _resumeFrame = frame + 1; return true;
            case WaitRealSeconds r:
                _kind = WaitKind.Real; _until = Time.RealtimeSinceStartup + r.Seconds; _resumeFrame = frame + 1; return true;
            case WaitEndOfFrame:
                _kind = WaitKind.EndOfFrame; return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case IWaitable w:
                if (w.IsDone && w is not Routine) { _kind = WaitKind.NextFrame; _resumeFrame = frame + 1; return true; }
                _kind = WaitKind.Waitable; _waitable = w; _resumeFrame = frame + 1; return true;
            default:
                _kind = WaitKind.NextFrame; _resumeFrame = frame + 1; return true;
        }
    }
}

/// <summary>A call after a delay, once or repeating, on scaled game time; ends with its owner.</summary>
public sealed class Invocation
{
    internal readonly Component Owner;
    readonly Action _action;
    readonly float _period;
    internal double Due;

    internal Invocation(Component owner, string? name, Action action, double due, float period)
    {
        Owner = owner;
        Name = name;
        _action = action;
        Due = due;
        _period = period;
    }

    public string? Name { get; }
    public bool Active { get; private set; } = true;

    public void Cancel() => Active = false;

    internal void Fire()
    {
        if (_period > 0) Due += _period;
        else Active = false;
        try { _action(); }
        catch (Exception e) { Log.Exception(e, $"invocation {Name ?? "?"} on {Owner.Name}"); }
    }
}
