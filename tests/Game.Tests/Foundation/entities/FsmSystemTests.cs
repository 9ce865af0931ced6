/*
 * Checks the FSMSystem state machine, the transition table in each FSMState, and Control, which
 * builds a machine from the states in a scene hierarchy. States are components, so they are made
 * on scene objects and need a running HeadlessEngine. A transition looks up the target ID in the
 * current state's table, then finds the state with that ID in the machine's list, then runs the
 * leave and enter steps. Refusals are logged and not thrown, so the tests compare the engine's
 * Errors, while Infos shows which leave and enter steps ran.
 */
using AnimalPark.Engine;
using QuillUtil.QuillFSM;
using static QuillUtil.QuillFSM.FsmSystem;

namespace Game.Tests.Foundation.Entities;

/// <summary>The state with the ID Play that the example set lacks.</summary>
public sealed class PlayState : FSMState
{
    /// <summary>
    /// The ID is set on waking, so it is ready as soon as AddComponent returns and before AddState
    /// compares it.
    /// </summary>
    protected override void Awake() => stateID = StateID.Play;
    public override void DoBeforeEntering() => Log.Info("Enter PlayState");
}

public class FsmSystemTests
{
    /// <summary>
    /// The object is active, so the state has woken and can be added to a machine straight away.
    /// </summary>
    static T State<T>(string name = "s") where T : FSMState, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void The_first_state_is_current_and_a_second_with_the_same_id_is_refused()
    {
        using var e = new HeadlessEngine();
        var fsm = new FSMSystem();
        var menu = State<MenuState>();
        fsm.AddState(menu);
        fsm.AddState(State<PauseState>());
        // Adding Pause second does not displace Menu: only a state added to an empty machine
        // becomes current by being added.
        Assert.Same(menu, fsm.CurrentState);
        Assert.Equal(StateID.Menu, fsm.CurrentStateID);
        Assert.Empty(e.Infos); // no enter step

        // This is a new component, not the one added above, so the refusal goes by ID and not by
        // reference.
        fsm.AddState(State<PauseState>());
        Assert.Equal(["FSM ERROR: Impossible to add state Pause because state has already been added"], e.Errors);
        Assert.Equal(2, fsm.States.Count);

        e.ClearLog();
        fsm.AddState(null);
        Assert.Equal(["FSM ERROR: Null reference is not allowed"], e.Errors);
    }

    [Fact]
    public void Transition_table_refusals_log_their_texts_and_keep_the_old_target()
    {
        using var e = new HeadlessEngine();
        var menu = State<MenuState>();
        // MenuState already maps MenuToPlay to Play once awake, so this counts as a duplicate and
        // the old target Play must survive.
        menu.AddTransition(Transition.MenuToPlay, StateID.Pause);
        menu.AddTransition(Transition.NullTransition, StateID.Pause);
        menu.AddTransition(Transition.MenuToPlay, StateID.NullStateID);
        menu.DeleteTransition(Transition.NullTransition);
        Assert.Equal(
        [
            "FSMState ERROR: State Menu already has transition MenuToPlayImpossible to assign to another state",
            "FSMState ERROR: NullTransition is not allowed for a real transition",
            "FSMState ERROR: NullStateID is not allowed for a real ID",
            "FSMState ERROR: NullTransition is not allowed",
        ], e.Errors);
        Assert.Equal(StateID.Play, menu.GetOutputState(Transition.MenuToPlay));

        e.ClearLog();
        menu.DeleteTransition(Transition.MenuToPlay);
        // A transition without an entry yields NullStateID; that value is how a missing target is
        // reported to the caller.
        Assert.Equal(StateID.NullStateID, menu.GetOutputState(Transition.MenuToPlay));
        menu.DeleteTransition(Transition.MenuToPlay);
        Assert.Equal(["FSMState ERROR: Transition MenuToPlay passed to Menu was not on the state's transition list"], e.Errors);
    }

    [Fact]
    public void Refused_transitions_log_and_change_nothing()
    {
        using var e = new HeadlessEngine();
        var fsm = new FSMSystem();
        var pause = State<PauseState>();
        fsm.AddState(pause);
        fsm.PerformTransition(Transition.NullTransition);
        // Pause has no entry for this transition, so the machine stops before it touches the
        // current ID or state.
        fsm.PerformTransition(Transition.MenuToPlay);
        Assert.Equal(
        [
            "FSM ERROR: NullTransition is not allowed for a real transition",
            "FSM ERROR: State Pause does not have a target state  for transition MenuToPlay",
        ], e.Errors);
        Assert.Same(pause, fsm.CurrentState);
        Assert.Equal(StateID.Pause, fsm.CurrentStateID);
    }

    [Fact]
    public void A_transition_to_an_id_without_a_state_changes_only_the_id()
    {
        using var e = new HeadlessEngine();
        var fsm = new FSMSystem();
        var menu = State<MenuState>();
        fsm.AddState(menu);
        fsm.PerformTransition(Transition.MenuToPlay);
        // Menu's table does name Play as the target, but no state with that ID is in the list. The
        // ID moves on while CurrentState stays on Menu, so the two can disagree, and no leave or
        // enter step runs.
        Assert.Equal(StateID.Play, fsm.CurrentStateID);
        Assert.Same(menu, fsm.CurrentState);
        Assert.Empty(e.Infos);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_transition_to_a_listed_state_leaves_then_enters()
    {
        using var e = new HeadlessEngine();
        var fsm = new FSMSystem();
        var menu = State<MenuState>();
        var play = State<PlayState>();
        fsm.AddState(menu);
        fsm.AddState(play);
        fsm.PerformTransition(Transition.MenuToPlay);
        Assert.Same(play, fsm.CurrentState);
        // The leave text of the old state must come before the enter text of the new one.
        Assert.Equal(["Level MenuState..", "Enter PlayState"], e.Infos);
    }

    [Fact]
    public void Deleting_states_and_setting_the_current_one_run_no_steps()
    {
        using var e = new HeadlessEngine();
        var fsm = new FSMSystem();
        var menu = State<MenuState>();
        fsm.AddState(menu);
        fsm.AddState(State<PauseState>());

        fsm.DeleteState(StateID.NullStateID);
        fsm.DeleteState(StateID.GameOver);
        Assert.Equal(
        [
            "FSM ERROR: NullStateID is not allowed for a real state",
            "FSM ERROR: Impossible to delete state GameOver. It was not on the list of states",
        ], e.Errors);

        fsm.DeleteState(StateID.Menu);
        Assert.Single(fsm.States);
        // Deleting the current state only takes it off the list. The machine keeps pointing at it
        // until something sets another.
        Assert.Same(menu, fsm.CurrentState);

        // Never passed to AddState: SetCurrentState accepts a state that is not on the list and
        // takes the current ID from it.
        var stranger = State<GameOverState>();
        fsm.SetCurrentState(stranger);
        Assert.Same(stranger, fsm.CurrentState);
        Assert.Equal(StateID.GameOver, fsm.CurrentStateID);
        Assert.Empty(e.Infos);
    }

    [Fact]
    public void An_empty_machine_refuses_a_transition_and_a_missing_current_state_instead_of_crashing()
    {
        using var e = new HeadlessEngine();
        var fsm = new FSMSystem();
        fsm.PerformTransition(Transition.MenuToPlay);
        fsm.SetCurrentState(null);
        // One error for each of the two calls, and neither throws.
        Assert.Equal(2, e.Errors.Length);
        Assert.Null(fsm.CurrentState);
        Assert.Equal(StateID.NullStateID, fsm.CurrentStateID);
    }

    [Fact]
    public void Control_builds_from_active_states_in_hierarchy_order_and_a_press_performs_MenuToPlay()
    {
        using var e = new HeadlessEngine();
        var root = new SceneObject("root");
        // Control sits on the root beside PauseState, with Menu one level down. The search
        // therefore meets Pause first, then Menu.
        var control = root.AddComponent<Control>();
        root.AddComponent<PauseState>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var menu = child.AddComponent<MenuState>();
        // Reason asks for its transition through this reference, so it has to be set before Reason
        // is called.
        menu.Control = control;
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<GameOverState>();
        // Deactivated before MakeFsm, so the search passes over it and GameOver is missing from
        // the list.
        hidden.SetActive(false);

        control.SetTransition(Transition.MenuToPlay);
        Assert.Single(e.Errors); // not built yet

        control.MakeFsm();
        Assert.Equal([StateID.Pause, StateID.Menu], control.fsm!.States.Select(s => s.ID));
        // Menu is current although Pause heads the list, so after MakeFsm the current state is not
        // simply the first one found.
        Assert.Same(menu, control.fsm.CurrentState);

        e.Step(); // the first frame never reports a press
        menu.Reason();
        Assert.Equal(StateID.Menu, control.fsm.CurrentStateID);
        // Set between two steps, so the button is up in one frame and down in the next, which is
        // the change that makes Reason leave Menu.
        e.Platform.Input.MouseButtons[0] = true;
        e.Step();
        menu.Reason();
        Assert.Equal(StateID.Play, control.fsm.CurrentStateID);
    }

    [Fact]
    public void Every_copy_of_a_template_state_has_its_own_transition_table()
    {
        using var e = new HeadlessEngine();
        var template = new Template("menu", () =>
        {
            var o = new SceneObject("menu");
            o.AddComponent<MenuState>();
            return o;
        });
        var a = SceneObject.Instantiate(template).GetComponent<MenuState>()!;
        var b = SceneObject.Instantiate(template).GetComponent<MenuState>()!;
        // A table shared by both copies would already fail here, since the second state to wake
        // would add MenuToPlay twice and log an error.
        Assert.Empty(e.Errors);
        a.DeleteTransition(Transition.MenuToPlay);
        // The deletion on a must not be visible on b.
        Assert.Equal(StateID.Play, b.GetOutputState(Transition.MenuToPlay));
    }
}
