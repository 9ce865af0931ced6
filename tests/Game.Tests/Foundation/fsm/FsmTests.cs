/*
 * Checks a state machine that looks up its states by type, and the Variable boxes it keeps as
 * named data. Tests build a machine over an Owner, and the states append each callback to that
 * owner's Log, so comparing the log proves both which callbacks ran and their order. Public
 * wrappers on LoggingState let a test start a state change or subscribe a handler from outside the
 * state. Construction already writes Init entries, so a test that cares about later steps clears
 * the log first. Error messages are compared in full, which makes the namespace and type names
 * used here part of the expected values.
 */
using System.Globalization;
using Ostrel;
using Ostrel.Fsm;

namespace Game.Tests.Foundation.Fsm;

/// <summary>
/// Its full name appears inside the expected error texts, so renaming or moving it breaks those
/// strings.
/// </summary>
public sealed class Owner
{
    public readonly List<string> Log = new();
}

/// <summary>A state that writes each step it receives into its owner's log.</summary>
public abstract class LoggingState : FsmState<Owner>
{
    /// <summary>
    /// GetType gives the runtime type, so code written once in this base logs "StateA.Enter" or
    /// "StateB.Enter" according to the concrete state.
    /// </summary>
    string Tag => GetType().Name;
    /// <summary>
    /// Runs after the Update entry is written, so whatever the hook causes shows up later in the
    /// log than the update itself.
    /// </summary>
    public Action<IFsm<Owner>>? OnUpdateDo;
    public Action<IFsm<Owner>>? OnLeaveDo;

    protected internal override void OnInit(IFsm<Owner> fsm) => fsm.Owner.Log.Add(Tag + ".Init");
    protected internal override void OnEnter(IFsm<Owner> fsm) => fsm.Owner.Log.Add(Tag + ".Enter");
    protected internal override void OnLeave(IFsm<Owner> fsm, bool isShutdown)
    {
        // A bool formats as "True" or "False" with a capital, which is the spelling the expected
        // logs use.
        fsm.Owner.Log.Add($"{Tag}.Leave({isShutdown})");
        OnLeaveDo?.Invoke(fsm);
    }

    protected internal override void OnDestroy(IFsm<Owner> fsm)
    {
        // The base goes first, so a Destroy entry also shows that the base part returned without
        // throwing.
        base.OnDestroy(fsm);
        fsm.Owner.Log.Add(Tag + ".Destroy");
    }

    protected internal override void OnUpdate(IFsm<Owner> fsm, float elapseSeconds, float realElapseSeconds)
    {
        // The invariant culture keeps the decimal point; under a comma culture 0.5 would print as
        // "0,5" and the log comparisons would fail.
        fsm.Owner.Log.Add($"{Tag}.Update({elapseSeconds.ToString(CultureInfo.InvariantCulture)})");
        OnUpdateDo?.Invoke(fsm);
    }

    /// <summary>
    /// These four forward to members inherited from FsmState, so a test can play the part of code
    /// running inside a state.
    /// </summary>
    public void Go<TState>(IFsm<Owner> fsm) where TState : FsmState<Owner> => ChangeState<TState>(fsm);
    public void Go(IFsm<Owner> fsm, Type stateType) => ChangeState(fsm, stateType);
    public void Listen(int id, FsmEventHandler<Owner> h) => SubscribeEvent(id, h);
    public void Unlisten(int id, FsmEventHandler<Owner> h) => UnsubscribeEvent(id, h);
}

/// <summary>
/// The types differ only in identity, which is enough because the machine finds states by type.
/// StateC is never given to a machine here, so it stands for a valid state type that is not
/// present.
/// </summary>
public sealed class StateA : LoggingState { }
public sealed class StateB : LoggingState { }
public sealed class StateC : LoggingState { }

public class FsmTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one begins with an
    /// empty log.
    /// </summary>
    readonly Owner _owner = new();

    /// <summary>
    /// The order A then B matters: the expected Init and Destroy entries follow it.
    /// </summary>
    Fsm<Owner> Make(string? name = "Main") => new(name, _owner, new StateA(), new StateB());

    [Theory]
    [InlineData(null, "Game.Tests.Foundation.Fsm.Owner")]
    [InlineData("", "Game.Tests.Foundation.Fsm.Owner")]
    [InlineData("Main", "Game.Tests.Foundation.Fsm.Owner.Main")]
    public void Full_name_is_owner_type_and_optional_name(string? name, string expected)
    {
        Assert.Equal(expected, Utility.Text.GetFullName<Owner>(name));
        var fsm = Make(name);
        // A null name is stored as an empty string, so Name compares equal to "" and the full name
        // gets no trailing dot.
        Assert.Equal(name ?? "", fsm.Name);
        Assert.Equal(expected, Utility.Text.GetFullName(fsm.OwnerType, fsm.Name));
    }

    [Fact]
    public void GetFullName_without_type_raises()
    {
        var ex = Assert.Throws<OstrelException>(() => Utility.Text.GetFullName(null, "x"));
        Assert.Equal("Type is invalid.", ex.Message);
    }

    [Fact]
    public void Construction_initialises_states_in_order_and_refuses_a_duplicate()
    {
        // States are added one at a time, so A and B are already initialised when the third
        // argument is refused. The log therefore holds two Init entries although no machine is
        // returned.
        var ex = Assert.Throws<OstrelException>(() => new Fsm<Owner>("Main", _owner, new StateA(), new StateB(), new StateA()));
        Assert.Equal("FSM 'Game.Tests.Foundation.Fsm.Owner.Main' state 'Game.Tests.Foundation.Fsm.StateA' is already exist.", ex.Message);
        Assert.Equal(["StateA.Init", "StateB.Init"], _owner.Log);
    }

    /// <summary>
    /// Each row holds a factory rather than a machine, so the exception is raised inside
    /// Assert.Throws and not while the rows are being built. A lone null passed to a params array
    /// is the array itself, so the third row tests a missing list, while the last tests a null
    /// entry after a valid one.
    /// </summary>
    public static TheoryData<Func<Owner, Fsm<Owner>>, string> BadConstructions => new()
    {
        { _ => new Fsm<Owner>("x", null!, new StateA()), "FSM owner is invalid." },
        { o => new Fsm<Owner>("x", o), "FSM states is invalid." },
        { o => new Fsm<Owner>("x", o, null!), "FSM states is invalid." },
        { o => new Fsm<Owner>("x", o, new StateA(), null!), "FSM states is invalid." },
    };

    [Theory]
    [MemberData(nameof(BadConstructions))]
    public void Bad_construction_raises(Func<Owner, Fsm<Owner>> make, string message) =>
        Assert.Equal(message, Assert.Throws<OstrelException>(() => make(_owner)).Message);

    [Fact]
    public void Start_enters_and_runs_once()
    {
        var fsm = Make();
        Assert.False(fsm.IsRunning);
        Assert.Null(fsm.CurrentStateName);
        fsm.Start<StateA>();
        Assert.True(fsm.IsRunning);
        Assert.IsType<StateA>(fsm.CurrentState);
        Assert.Equal(typeof(StateA).FullName, fsm.CurrentStateName);
        // The second start is refused even though it names another state and uses the other
        // overload.
        Assert.Equal("FSM is running, can not start again.", Assert.Throws<OstrelException>(() => fsm.Start(typeof(StateB))).Message);
    }

    /// <summary>
    /// The rows go through the checks in turn: no type, a type that is not a state, and a proper
    /// state type the machine does not hold. After each refusal the machine must still be stopped.
    /// </summary>
    [Theory]
    [InlineData(null, "State type is invalid.")]
    [InlineData(typeof(string), "State type 'System.String' is invalid.")]
    [InlineData(typeof(StateC), "FSM 'Game.Tests.Foundation.Fsm.Owner.Main' can not start state 'Game.Tests.Foundation.Fsm.StateC' which is not exist.")]
    public void Start_by_type_checks_the_type_and_presence(Type? type, string message)
    {
        var fsm = Make();
        Assert.Equal(message, Assert.Throws<OstrelException>(() => fsm.Start(type!)).Message);
        Assert.False(fsm.IsRunning);
    }

    [Fact]
    public void Update_before_start_does_nothing_and_fire_event_raises()
    {
        var fsm = Make();
        // Updating an idle machine is quiet and adds no time, whereas firing an event needs a
        // current state and throws.
        fsm.Update(1f, 1f);
        Assert.Equal(0f, fsm.CurrentStateTime);
        Assert.Equal("Current state is invalid.", Assert.Throws<OstrelException>(() => fsm.FireEvent(this, 1)).Message);
    }

    [Fact]
    public void Update_counts_scaled_time_and_change_to_self_restarts_it()
    {
        var fsm = Make();
        fsm.Start<StateA>();
        // Only the first argument is counted: 0.5 + 0.25 gives 0.75, and the 9 would show at once
        // if real time were used. These fractions are exact in binary, so plain equality is fine.
        fsm.Update(0.5f, 9f);
        fsm.Update(0.25f, 9f);
        Assert.Equal(0.75f, fsm.CurrentStateTime);

        var a = fsm.GetState<StateA>()!;
        // Changing to the state already current is a full change: it leaves, enters again and sets
        // the state time back to zero.
        a.Go<StateA>(fsm);

        Assert.Equal(0f, fsm.CurrentStateTime);
        Assert.Equal(["StateA.Init", "StateB.Init", "StateA.Enter", "StateA.Update(0.5)", "StateA.Update(0.25)",
            "StateA.Leave(False)", "StateA.Enter"], _owner.Log);
    }

    [Fact]
    public void A_state_may_change_state_from_inside_its_update()
    {
        var fsm = Make();
        // The change happens in the middle of Update. The log then ends with StateB.Enter, so the
        // new state gets no update of its own within the same call.
        fsm.GetState<StateA>()!.OnUpdateDo = m => fsm.GetState<StateA>()!.Go(m, typeof(StateB));
        fsm.Start<StateA>();
        _owner.Log.Clear();
        fsm.Update(0.1f, 0.1f);
        Assert.Equal(["StateA.Update(0.1)", "StateA.Leave(False)", "StateB.Enter"], _owner.Log);
        Assert.IsType<StateB>(fsm.CurrentState);
    }

    [Fact]
    public void Change_state_errors()
    {
        var fsm = Make();
        var a = fsm.GetState<StateA>()!;
        // The target exists, but before Start there is no current state to leave, so the change is
        // refused.
        Assert.Equal("Current state is invalid.", Assert.Throws<OstrelException>(() => a.Go<StateB>(fsm)).Message);
        fsm.Start<StateA>();
        Assert.Equal("FSM 'Game.Tests.Foundation.Fsm.Owner.Main' can not change state to 'Game.Tests.Foundation.Fsm.StateC' which is not exist.",
            Assert.Throws<OstrelException>(() => a.Go<StateC>(fsm)).Message);
        Assert.Equal("FSM 'Game.Tests.Foundation.Fsm.Owner.Main' can not change state to 'Game.Tests.Foundation.Fsm.StateC' which is not exist.",
            Assert.Throws<OstrelException>(() => a.Go(fsm, typeof(StateC))).Message);
        Assert.Equal("State type 'System.Int32' is invalid.", Assert.Throws<OstrelException>(() => a.Go(fsm, typeof(int))).Message);
        Assert.Equal("FSM is invalid.", Assert.Throws<OstrelException>(() => a.Go<StateB>(null!)).Message);
        // ChangeState accepts the interface but needs the concrete machine, so a different
        // implementation ends in a failed cast rather than an OstrelException.
        Assert.Throws<InvalidCastException>(() => a.Go<StateB>(new ForeignFsm()));
        // None of the refused changes may have moved the machine.
        Assert.IsType<StateA>(fsm.CurrentState);
    }

    [Fact]
    public void Shutdown_leaves_before_destroying_and_empties_the_machine()
    {
        var fsm = Make();
        // Starting B rather than A separates the two orders: Leave comes from the current state,
        // while Destroy follows registration, A before B.
        fsm.Start<StateB>();
        fsm.SetData("coins", new Variable<int>(3));
        _owner.Log.Clear();

        fsm.Shutdown();

        Assert.Equal(["StateB.Leave(True)", "StateA.Destroy", "StateB.Destroy"], _owner.Log);
        Assert.True(fsm.IsDestroyed);
        Assert.False(fsm.IsRunning);
        Assert.Equal(0, fsm.FsmStateCount);
        Assert.False(fsm.HasData("coins"));
        // With its states gone, a destroyed machine answers Start with the ordinary missing-state
        // error.
        Assert.Equal("FSM 'Game.Tests.Foundation.Fsm.Owner.Main' can not start state 'Game.Tests.Foundation.Fsm.StateA' which is not exist.",
            Assert.Throws<OstrelException>(() => fsm.Start<StateA>()).Message);
    }

    [Fact]
    public void Shutdown_of_a_machine_never_started_only_destroys()
    {
        // No state was entered, so no Leave may appear before the Destroy entries.
        var fsm = Make();
        _owner.Log.Clear();
        fsm.Shutdown();
        Assert.Equal(["StateA.Destroy", "StateB.Destroy"], _owner.Log);
    }

    [Fact]
    public void Events_reach_handlers_with_sender_and_data_until_unsubscribed()
    {
        var fsm = Make();
        var a = fsm.GetState<StateA>()!;
        var got = new List<(object?, object?)>();
        FsmEventHandler<Owner> first = (_, s, d) => got.Add((s, d));
        // Records a fixed word in place of the data, so the result shows which handler wrote each
        // entry and that they ran in subscription order.
        FsmEventHandler<Owner> second = (_, s, _) => got.Add((s, "second"));
        // Subscribing before Start works, since the handlers belong to the state and not to its
        // time as the current one.
        a.Listen(7, first);
        a.Listen(7, second);
        fsm.Start<StateA>();

        fsm.FireEvent("me", 7, 42);
        fsm.FireEvent("me", 8); // no handler: ignored
        a.Unlisten(7, first);
        a.Unlisten(7, second);
        // Both handlers are gone by now, so this must add nothing and the list stays at two
        // entries.
        fsm.FireEvent("me", 7);

        Assert.Equal([("me", (object?)42), ("me", "second")], got);
        Assert.Equal("Event handler is invalid.", Assert.Throws<OstrelException>(() => a.Listen(1, null!)).Message);
        Assert.Equal("Event handler is invalid.", Assert.Throws<OstrelException>(() => a.Unlisten(1, null!)).Message);
    }

    [Fact]
    public void Events_go_to_the_current_state_only()
    {
        var fsm = Make();
        var hits = 0;
        // The handler sits on StateB while StateA is current, so the event must miss it. The null
        // sender is accepted.
        fsm.GetState<StateB>()!.Listen(1, (_, _, _) => hits++);
        fsm.Start<StateA>();
        fsm.FireEvent(null, 1);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void Data_table()
    {
        var fsm = Make();
        Assert.Null(fsm.GetData("none"));
        fsm.SetData("coins", new Variable<int>(5));
        fsm.SetData<Variable<string>>("name", new Variable<string>("panda"));
        // Setting a name again replaces its value, so the later read expects 6 and not 5.
        fsm.SetData("coins", new Variable<int>(6));

        Assert.True(fsm.HasData("coins"));
        Assert.Equal(6, fsm.GetData<Variable<int>>("coins")!.Value);
        Assert.Equal("panda", fsm.GetData("name")!.GetValue());
        // Asking for the wrong Variable type throws; it does not return null as an unknown name
        // does.
        Assert.Throws<InvalidCastException>(() => fsm.GetData<Variable<int>>("name"));
        Assert.True(fsm.RemoveData("coins"));
        // The second removal finds nothing and reports that with false instead of an exception.
        Assert.False(fsm.RemoveData("coins"));

        foreach (var bad in new Action[]
                 {
                     () => fsm.GetData(""), () => fsm.HasData(null!), () => fsm.SetData("", new Variable<int>()),
                     () => fsm.RemoveData(""), () => fsm.GetData<Variable<int>>(null!),
                 })
            Assert.Equal("Data name is invalid.", Assert.Throws<OstrelException>(bad).Message);
    }

    [Fact]
    public void State_queries()
    {
        var fsm = Make();
        Assert.True(fsm.HasState<StateA>());
        Assert.False(fsm.HasState(typeof(StateC)));
        // An absent state gives null or false, while a null type is treated as a caller's mistake
        // and throws.
        Assert.Null(fsm.GetState<StateC>());
        Assert.Same(fsm.GetState<StateB>(), fsm.GetState(typeof(StateB)));
        Assert.Equal(2, fsm.GetAllStates().Length);
        Assert.Equal("State type is invalid.", Assert.Throws<OstrelException>(() => fsm.HasState(null!)).Message);
        Assert.Equal(0, fsm.ID);
    }

    /// <summary>
    /// Implements the interface without being an Fsm, purely to make the cast in ChangeState fail.
    /// Its members return inert values.
    /// </summary>
    sealed class ForeignFsm : IFsm<Owner>
    {
        public string Name => "";
        public Owner Owner => new();
        public int FsmStateCount => 0;
        public bool IsRunning => true;
        public bool IsDestroyed => false;
        public FsmState<Owner>? CurrentState => null;
        public float CurrentStateTime => 0;
        public void Start<TState>() where TState : FsmState<Owner> { }
        public void Start(Type stateType) { }
        public bool HasState<TState>() where TState : FsmState<Owner> => false;
        public bool HasState(Type stateType) => false;
        public TState? GetState<TState>() where TState : FsmState<Owner> => null;
        public FsmState<Owner>? GetState(Type stateType) => null;
        public FsmState<Owner>[] GetAllStates() => [];
        public void FireEvent(object? sender, int eventId) { }
        public void FireEvent(object? sender, int eventId, object? userData) { }
        public bool HasData(string name) => false;
        public TData? GetData<TData>(string name) where TData : Variable => null;
        public Variable? GetData(string name) => null;
        public void SetData<TData>(string name, TData data) where TData : Variable { }
        public void SetData(string name, Variable data) { }
        public bool RemoveData(string name) => false;
    }
}

public class VariableTests
{
    [Fact]
    public void Holds_converts_resets_and_prints()
    {
        var v = new Variable<string>();
        // A null value prints as the text "<Null>", so ToString works on a variable that was never
        // set.
        Assert.Equal("<Null>", v.ToString());
        Assert.Equal(typeof(string), v.Type);
        v.SetValue("panda");
        Assert.Equal("panda", v.ToString());
        v.SetValue(null);
        Assert.Null(v.Value);
        // The untyped setter casts and does not convert, so an int is refused instead of becoming
        // "5".
        Assert.Throws<InvalidCastException>(() => v.SetValue(5));

        var n = new Variable<int>(4);
        Assert.Equal("4", n.ToString());
        // Reset goes back to the type's default, which is 0 for an int.
        n.Reset();
        Assert.Equal(0, n.GetValue());
    }
}
