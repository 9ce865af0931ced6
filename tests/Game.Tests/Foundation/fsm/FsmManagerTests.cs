/*
 * Checks FsmManager, the registry that creates, finds, updates and destroys state machines. A
 * machine is keyed by its owner type plus an optional name, so one owner can have several. The
 * states write their steps into the Log of the shared owner, which lets a test read the order of
 * events across machines. Later tests change the registry from inside a state's hook, because
 * OnUpdate and Shutdown must cope with machines that appear or vanish during their walk.
 */
using Ostrel;
using Ostrel.Fsm;
using QuillUtil.Parlo.Scripts.Plugins.FSM;

namespace Game.Tests.Foundation.Fsm;

public class FsmManagerTests
{
    /// <summary>
    /// The full name of the owner type; for an unnamed machine this alone is the key shown in error
    /// messages.
    /// </summary>
    const string OwnerKey = "Game.Tests.Foundation.Fsm.Owner";
    /// <summary>
    /// A fresh registry and owner for each test, since xUnit builds a new instance of the class
    /// every time.
    /// </summary>
    readonly FsmManager _registry = new();
    readonly Owner _owner = new();

    [Fact]
    public void Unnamed_and_named_machines_are_two_keys_and_a_second_create_fails()
    {
        var plain = _registry.CreateFsm(_owner, new StateA());
        var main = _registry.CreateFsm("Main", _owner, new StateA());

        Assert.Equal(2, _registry.Count);
        Assert.Same(plain, _registry.GetFsm<Owner>());
        Assert.Same(main, _registry.GetFsm(typeof(Owner), "Main"));
        Assert.True(_registry.HasFsm(typeof(Owner)));
        Assert.True(_registry.HasFsm<Owner>("Main"));
        Assert.False(_registry.HasFsm<Owner>("Other"));
        Assert.Equal(60, _registry.Priority);

        // The states play no part in the key, so passing StateB still collides with the unnamed
        // machine made above.
        var ex = Assert.Throws<OstrelException>(() => _registry.CreateFsm(_owner, new StateB()));
        Assert.Equal($"Already exist FSM '{OwnerKey}'.", ex.Message);
        Assert.Equal(2, _registry.Count);
    }

    [Fact]
    public void A_failed_construction_registers_nothing()
    {
        Assert.Throws<OstrelException>(() => _registry.CreateFsm<Owner>("Main", _owner));
        Assert.Equal(0, _registry.Count);
        // Succeeds only if the failed attempt, which passed no states, left the name "Main" free.
        _registry.CreateFsm("Main", _owner, new StateA());
    }

    [Fact]
    public void Destroy_shuts_down_what_it_removes_and_reports_absence()
    {
        var fsm = _registry.CreateFsm("Main", _owner, new StateA());
        fsm.Start<StateA>();

        // Only "Main" exists, so the unnamed key is not found; the call returns false and must
        // leave "Main" running.
        Assert.False(_registry.DestroyFsm<Owner>());
        Assert.False(fsm.IsDestroyed);
        Assert.True(_registry.DestroyFsm(fsm));
        Assert.True(fsm.IsDestroyed);
        // The state is left with True when its machine is destroyed.
        Assert.Contains("StateA.Leave(True)", _owner.Log);
        // Destroying a machine that is already gone returns false and does not throw.
        Assert.False(_registry.DestroyFsm((FsmBase)fsm));
        Assert.Equal(0, _registry.Count);
    }

    [Fact]
    public void Missing_owner_type_or_machine_raises()
    {
        foreach (var call in new Action[]
                 {
                     () => _registry.HasFsm(null!), () => _registry.HasFsm(null!, "x"), () => _registry.GetFsm(null!),
                     () => _registry.GetFsm(null!, "x"), () => _registry.DestroyFsm((Type)null!), () => _registry.DestroyFsm(null!, "x"),
                 })
            Assert.Equal("Owner type is invalid.", Assert.Throws<OstrelException>(call).Message);

        // The casts choose between the overloads, which a bare null could not do.
        Assert.Equal("FSM is invalid.", Assert.Throws<OstrelException>(() => _registry.DestroyFsm((FsmBase)null!)).Message);
        Assert.Equal("FSM is invalid.", Assert.Throws<OstrelException>(() => _registry.DestroyFsm((IFsm<Owner>)null!)).Message);
    }

    [Fact]
    public void Update_pass_runs_last_registered_first_and_skips_machines_destroyed_meanwhile()
    {
        var a = _registry.CreateFsm("A", _owner, new StateA());
        var b = _registry.CreateFsm("B", _owner, new StateB());
        a.Start<StateA>();
        b.Start<StateB>();
        _owner.Log.Clear();

        _registry.OnUpdate(1f, 1f);
        Assert.Equal(["StateB.Update(1)", "StateA.Update(1)"], _owner.Log);

        // B was registered last and so runs first. It destroys A before the pass gets there, so
        // the log must show A leaving and being destroyed but never updated.
        b.GetState<StateB>()!.OnUpdateDo = _ => _registry.DestroyFsm<Owner>("A");
        _owner.Log.Clear();
        _registry.OnUpdate(1f, 1f);
        Assert.Equal(["StateB.Update(1)", "StateA.Leave(True)", "StateA.Destroy"], _owner.Log);
    }

    [Fact]
    public void A_machine_created_during_a_pass_waits_for_the_next()
    {
        var a = _registry.CreateFsm("A", _owner, new StateA());
        a.Start<StateA>();
        IFsm<Owner>? late = null;
        a.GetState<StateA>()!.OnUpdateDo = _ =>
        {
            // The hook runs on every update. Without this guard the second pass would create
            // "Late" again and fail on the duplicate key.
            if (late != null) return;
            late = _registry.CreateFsm("Late", _owner, new StateC());
            late.Start<StateC>();
        };
        _owner.Log.Clear();

        _registry.OnUpdate(1f, 1f);
        // The new machine is already started here, so a missing update means the pass did not
        // include it.
        Assert.DoesNotContain("StateC.Update(1)", _owner.Log);
        _registry.OnUpdate(1f, 1f);
        Assert.Contains("StateC.Update(1)", _owner.Log);
    }

    [Fact]
    public void Shutdown_destroys_every_machine_and_empties_the_registry()
    {
        _registry.OnUpdate(1f, 1f); // nothing registered: nothing to do
        var a = _registry.CreateFsm("A", _owner, new StateA());
        var b = _registry.CreateFsm("B", _owner, new StateB());
        var c = _registry.CreateFsm("C", _owner, new StateC());
        // A state that touches the registry while leaving must not break the walk.
        b.GetState<StateB>()!.OnLeaveDo = _ => _registry.DestroyFsm<Owner>("C");
        // Only B is started, so only B has a current state to leave, and that triggers the hook
        // that destroys C during Shutdown.
        b.Start<StateB>();

        _registry.Shutdown();

        // Everything must be gone whether C was removed by the hook or by the walk itself.
        Assert.Equal(0, _registry.Count);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.Empty(_registry.GetAllFsms());
    }

    [Fact]
    public void OnInit_yields_one_step()
    {
        var routine = _registry.OnInit();
        Assert.True(routine.MoveNext());
        Assert.False(routine.MoveNext());
    }
}
