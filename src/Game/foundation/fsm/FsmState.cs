/*
 * Supplies the lifecycle hooks that Fsm calls and a table of event handlers private to the state.
 * A derived state subscribes handlers by id, usually once in OnInit, and Fsm.FireEvent reaches
 * them through OnEvent while the state is current. ChangeState hands the request back to the
 * machine, which leaves this state and enters the target before the call returns.
 */
namespace Ostrel.Fsm;

/// <summary>One state of a machine owned by a T. Derived states override the steps they need.</summary>
public abstract class FsmState<T> where T : class
{
    readonly Dictionary<int, FsmEventHandler<T>?> m_EventHandlers = new();

    protected internal virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) { }

    /// <summary>
    /// Clears the subscriptions, so an override should call the base method to keep that.
    /// </summary>
    protected internal virtual void OnDestroy(IFsm<T> fsm) => m_EventHandlers.Clear();

    protected internal virtual void OnInit(IFsm<T> fsm) { }

    protected internal virtual void OnLeave(IFsm<T> fsm, bool isShutdown) { }

    protected internal virtual void OnEnter(IFsm<T> fsm) { }

    protected void ChangeState<TState>(IFsm<T> fsm) where TState : FsmState<T>
    {
        if (fsm == null) throw new OstrelException("FSM is invalid.");
        ((Fsm<T>)fsm).ChangeState<TState>();
    }

    protected void ChangeState(IFsm<T> fsm, Type stateType)
    {
        if (fsm == null) throw new OstrelException("FSM is invalid.");
        // The machine must be an Fsm<T>, since changing state is not part of IFsm<T>; another
        // implementation fails this cast.
        var machine = (Fsm<T>)fsm;
        Fsm<T>.CheckStateType(stateType);
        machine.ChangeState(stateType);
    }

    protected void SubscribeEvent(int eventId, FsmEventHandler<T> eventHandler)
    {
        if (eventHandler == null) throw new OstrelException("Event handler is invalid.");
        // Handlers of one id add up and run in the order they were subscribed.
        m_EventHandlers[eventId] = m_EventHandlers.TryGetValue(eventId, out var present) ? present + eventHandler : eventHandler;
    }

    /// <summary>Removes the last added occurrence; an entry left empty stays, empty.</summary>
    protected void UnsubscribeEvent(int eventId, FsmEventHandler<T> eventHandler)
    {
        if (eventHandler == null) throw new OstrelException("Event handler is invalid.");
        if (m_EventHandlers.TryGetValue(eventId, out var present))
            m_EventHandlers[eventId] = present - eventHandler;
    }

    internal void OnEvent(IFsm<T> fsm, object? sender, int eventId, object? userData)
    {
        // An id without handlers is ignored; the null test covers an entry whose last handler was
        // unsubscribed.
        if (m_EventHandlers.TryGetValue(eventId, out var handler) && handler != null)
            handler(fsm, sender, userData);
    }
}
