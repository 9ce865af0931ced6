/*
 * Offers states and outside callers one machine's start, lookup, event and variable operations.
 * Updating and shutting down are left to FsmBase, and changing state to the protected methods of
 * FsmState, so code holding this interface cannot do either directly.
 */
namespace Ostrel.Fsm;

public interface IFsm<T> where T : class
{
    string Name { get; }
    T Owner { get; }
    int FsmStateCount { get; }
    bool IsRunning { get; }
    bool IsDestroyed { get; }
    FsmState<T>? CurrentState { get; }
    float CurrentStateTime { get; }

    void Start<TState>() where TState : FsmState<T>;
    void Start(Type stateType);
    bool HasState<TState>() where TState : FsmState<T>;
    bool HasState(Type stateType);
    TState? GetState<TState>() where TState : FsmState<T>;
    FsmState<T>? GetState(Type stateType);
    FsmState<T>[] GetAllStates();
    /// <summary>
    /// Needs a running machine; firing before Start or after Shutdown raises in Fsm&lt;T&gt;.
    /// </summary>
    void FireEvent(object? sender, int eventId);
    void FireEvent(object? sender, int eventId, object? userData);
    bool HasData(string name);
    TData? GetData<TData>(string name) where TData : Variable;
    Variable? GetData(string name);
    void SetData<TData>(string name, TData data) where TData : Variable;
    void SetData(string name, Variable data);
    bool RemoveData(string name);
}

/// <summary>A handler of one event id of a state; the id itself is not passed on.</summary>
public delegate void FsmEventHandler<T>(IFsm<T> fsm, object? sender, object? userData) where T : class;
