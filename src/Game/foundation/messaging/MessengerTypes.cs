/*
 * Defines what the bus passes around: delegate shapes for zero to three arguments, named event
 * numbers, and message objects that pair a captured delegate with its arguments. A send fills a
 * message through SetParam and later calls Execute, which lets the queue hold messages of
 * different argument types under one base class.
 */
namespace QuillUtil.Parlo.Scripts.Plugins.Messenger;

public delegate void Callback();
/// <summary>
/// Invariant in T1, so the bus treats Callback&lt;string&gt; and Callback&lt;object&gt; as
/// unrelated signatures.
/// </summary>
public delegate void Callback<T1>(T1 arg1);
public delegate void Callback<T1, T2>(T1 arg1, T2 arg2);
public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);

public enum MessageId : uint
{
    None = 0,
    TouchWrong = 1,
    BlockState = 2,
    GameReStart = 3,
    HintOn = 4,
    TouchBlock = 5,
    ReachEndOfLevel = 6,
    ReStartGame = 7,
    InStartCir = 8,
}

/// <summary>A queued or pooled message: its type and, in the concrete kinds, the listeners taken at broadcast.</summary>
public abstract class AsyncMsgInfoBase
{
    /// <summary>
    /// Fixed for the object's life, since it is also the key under which the message is pooled and
    /// reused.
    /// </summary>
    public readonly uint eventType;

    protected AsyncMsgInfoBase(uint eventType) => this.eventType = eventType;

    /// <summary>
    /// Listeners run in the order they were added, and the first one that throws ends the call.
    /// </summary>
    public abstract void Execute();
}

public sealed class AsyncMsgInfo(uint eventType) : AsyncMsgInfoBase(eventType)
{
    public Callback? cb;

    public void SetParam(Callback c) => cb = c;

    public override void Execute() => cb?.Invoke();
}

public sealed class AsyncMsgInfo<T1>(uint eventType) : AsyncMsgInfoBase(eventType)
{
    public Callback<T1>? cb;
    public T1 param1 = default!;

    /// <summary>
    /// Must set every field, because a pooled message still holds the listeners and arguments of
    /// its previous send.
    /// </summary>
    public void SetParam(Callback<T1> c, T1 p1)
    {
        cb = c;
        param1 = p1;
    }

    public override void Execute() => cb?.Invoke(param1);
}

public sealed class AsyncMsgInfo<T1, T2>(uint eventType) : AsyncMsgInfoBase(eventType)
{
    public Callback<T1, T2>? cb;
    public T1 param1 = default!;
    public T2 param2 = default!;

    public void SetParam(Callback<T1, T2> c, T1 p1, T2 p2)
    {
        cb = c;
        param1 = p1;
        param2 = p2;
    }

    public override void Execute() => cb?.Invoke(param1, param2);
}

public sealed class AsyncMsgInfo<T1, T2, T3>(uint eventType) : AsyncMsgInfoBase(eventType)
{
    public Callback<T1, T2, T3>? cb;
    public T1 param1 = default!;
    public T2 param2 = default!;
    public T3 param3 = default!;

    public void SetParam(Callback<T1, T2, T3> c, T1 p1, T2 p2, T3 p3)
    {
        cb = c;
        param1 = p1;
        param2 = p2;
        param3 = p3;
    }

    public override void Execute() => cb?.Invoke(param1, param2, param3);
}
