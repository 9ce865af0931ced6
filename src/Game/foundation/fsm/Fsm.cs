/*
 * Runs one state at a time for its owner. The constructor stores and initialises the states, Start
 * enters the first one, and Update then passes time to whichever is current. States request a
 * change through FsmState, which calls the internal ChangeState here; Switch leaves the old state
 * and Enter makes the new one current. Shutdown leaves the current state, destroys them all and
 * empties both tables, so the machine cannot be started again.
 */
namespace Ostrel.Fsm;

/// <summary>
/// A finite-state machine of an owner T: one instance per state class keyed by its full type name,
/// at most one current state, and named variables shared by the states. Single-threaded.
/// </summary>
public sealed class Fsm<T> : FsmBase, IFsm<T> where T : class
{
    readonly T m_Owner;
    /// <summary>
    /// Keyed by the runtime class, so one machine cannot hold two instances of the same state
    /// class.
    /// </summary>
    readonly Dictionary<string, FsmState<T>> m_States = new();
    readonly Dictionary<string, Variable> m_Datas = new(StringComparer.Ordinal);
    /// <summary>
    /// Null before Start and after Shutdown; IsRunning is derived from this field alone.
    /// </summary>
    FsmState<T>? m_CurrentState;
    /// <summary>
    /// Sum of the elapseSeconds given to Update since the last Enter; realElapseSeconds is not
    /// counted.
    /// </summary>
    float m_CurrentStateTime;
    bool m_IsDestroyed;

    /// <summary>Initialises each state as it is stored, so a later failure leaves earlier ones initialised.</summary>
    public Fsm(string? name, T owner, params FsmState<T>[] states)
    {
        // Set before the checks because the duplicate-state message below builds its text from the
        // name.
        Name = name!;
        if (owner == null) throw new OstrelException("FSM owner is invalid.");
        if (states == null || states.Length < 1) throw new OstrelException("FSM states is invalid.");

        m_Owner = owner;
        foreach (var state in states)
        {
            if (state == null) throw new OstrelException("FSM states is invalid.");
            var key = StateKey(state.GetType());
            if (m_States.ContainsKey(key))
                throw new OstrelException($"FSM '{FullName}' state '{key}' is already exist.");
            m_States.Add(key, state);
            // The state is already stored, so its OnInit can find itself and the states listed
            // before it, but not the later ones.
            state.OnInit(this);
        }
    }

    /// <summary>Always 0: nothing assigns machine ids.</summary>
    public int ID { get; }

    string FullName => Utility.Text.GetFullName<T>(Name);

    public T Owner => m_Owner;
    public override Type OwnerType => typeof(T);
    public override int FsmStateCount => m_States.Count;
    public override bool IsRunning => m_CurrentState != null;
    public override bool IsDestroyed => m_IsDestroyed;
    public FsmState<T>? CurrentState => m_CurrentState;
    public override string? CurrentStateName => m_CurrentState == null ? null : StateKey(m_CurrentState.GetType());
    public override float CurrentStateTime => m_CurrentStateTime;

    public void Start<TState>() where TState : FsmState<T>
    {
        if (IsRunning) throw new OstrelException("FSM is running, can not start again.");
        Enter(GetState<TState>() ?? throw NotExistOnStart(typeof(TState)));
    }

    public void Start(Type stateType)
    {
        if (IsRunning) throw new OstrelException("FSM is running, can not start again.");
        CheckStateType(stateType);
        Enter(GetState(stateType) ?? throw NotExistOnStart(stateType));
    }

    public bool HasState<TState>() where TState : FsmState<T> => m_States.ContainsKey(StateKey(typeof(TState)));

    public bool HasState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.ContainsKey(StateKey(stateType));
    }

    /// <summary>
    /// Looks up the exact class: asking for a base class of a stored state gives null, not the
    /// derived instance.
    /// </summary>
    public TState? GetState<TState>() where TState : FsmState<T> =>
        m_States.TryGetValue(StateKey(typeof(TState)), out var state) ? (TState)state : null;

    public FsmState<T>? GetState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.TryGetValue(StateKey(stateType), out var state) ? state : null;
    }

    public FsmState<T>[] GetAllStates() => m_States.Values.ToArray();

    public void FireEvent(object? sender, int eventId) => FireEvent(sender, eventId, null);

    public void FireEvent(object? sender, int eventId, object? userData)
    {
        if (m_CurrentState == null) throw new OstrelException("Current state is invalid.");
        // Only the current state hears the event; handlers subscribed in other states are not
        // called.
        m_CurrentState.OnEvent(this, sender, eventId, userData);
    }

    public bool HasData(string name) => m_Datas.ContainsKey(CheckDataName(name));

    /// <summary>
    /// An absent name gives null, while a variable of another type makes the cast raise
    /// InvalidCastException.
    /// </summary>
    public TData? GetData<TData>(string name) where TData : Variable => (TData?)GetData(name);

    public Variable? GetData(string name) => m_Datas.TryGetValue(CheckDataName(name), out var data) ? data : null;

    public void SetData<TData>(string name, TData data) where TData : Variable => SetData(name, (Variable)data);

    public void SetData(string name, Variable data) => m_Datas[CheckDataName(name)] = data;

    public bool RemoveData(string name) => m_Datas.Remove(CheckDataName(name));

    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_CurrentState == null) return;
        // Added before the state runs, so with steps of 0.02 the first OnUpdate after entering
        // sees 0.02. If that OnUpdate changes state, the time returns to 0 and the new state gets
        // its first update on the next call.
        m_CurrentStateTime += elapseSeconds;
        m_CurrentState.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    public override void Shutdown()
    {
        if (m_CurrentState != null)
        {
            // Leaving comes before destroying, while the state is still current and the variables
            // are still there; true tells it that no other state follows.
            m_CurrentState.OnLeave(this, true);
            m_CurrentState = null;
            m_CurrentStateTime = 0f;
        }
        foreach (var state in m_States.Values) state.OnDestroy(this);
        m_States.Clear();
        m_Datas.Clear();
        m_IsDestroyed = true;
    }

    internal void ChangeState<TState>() where TState : FsmState<T>
    {
        if (m_CurrentState == null) throw new OstrelException("Current state is invalid.");
        // The target is resolved before Switch, so an unknown state raises without the current one
        // having been left.
        Switch(GetState<TState>() ?? throw NotExistOnChange(typeof(TState)));
    }

    internal void ChangeState(Type stateType)
    {
        if (m_CurrentState == null) throw new OstrelException("Current state is invalid.");
        Switch(GetState(stateType) ?? throw NotExistOnChange(stateType));
    }

    /// <summary>A state type must be <see cref="FsmState{T}"/> or derived from it.</summary>
    internal static void CheckStateType(Type? stateType)
    {
        if (stateType == null) throw new OstrelException("State type is invalid.");
        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
            throw new OstrelException($"State type '{StateKey(stateType)}' is invalid.");
    }

    void Enter(FsmState<T> state)
    {
        // Set before OnEnter so that the entering state is already current and may fire events or
        // change state from there.
        m_CurrentState = state;
        m_CurrentStateTime = 0f;
        state.OnEnter(this);
    }

    // Changing to the current state leaves and re-enters it.
    void Switch(FsmState<T> target)
    {
        // The old state is still current during OnLeave; if it raises, Enter is not reached and
        // the old state stays.
        m_CurrentState!.OnLeave(this, false);
        Enter(target);
    }

    /// <summary>
    /// FullName can be null for some open generic types, hence the fallback to the short name.
    /// </summary>
    static string StateKey(Type stateType) => stateType.FullName ?? stateType.Name;

    static string CheckDataName(string name) =>
        string.IsNullOrEmpty(name) ? throw new OstrelException("Data name is invalid.") : name;

    OstrelException NotExistOnStart(Type stateType) =>
        new($"FSM '{FullName}' can not start state '{StateKey(stateType)}' which is not exist.");

    OstrelException NotExistOnChange(Type stateType) =>
        new($"FSM '{FullName}' can not change state to '{StateKey(stateType)}' which is not exist.");
}
