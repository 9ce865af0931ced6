using AnimalPark.Engine;

namespace QuillUtil.QuillFSM;

/// <summary>
/// The simple state machine: states are components with an ID and a transition table, and the machine keeps
/// one current state. Refusals are written to the engine log as errors, never raised. Nothing in the game
/// builds a machine.
/// </summary>
public class FsmSystem : Component
{
    public enum Transition
    {
        NullTransition = 0,
        MenuToPlay = 1,
    }

    public enum StateID
    {
        NullStateID = 0,
        Menu = 1,
        Play = 2,
        Pause = 3,
        GameOver = 4,
    }

    public abstract class FSMState : Component
    {
        [NotCloned] protected Dictionary<Transition, StateID> map = new();
        protected StateID stateID;
        [NotCloned] protected FSMSystem? fsm;

        public StateID ID => stateID;

        public FSMSystem FSM { set => fsm = value; }

        public void AddTransition(Transition trans, StateID id)
        {
            if (trans == Transition.NullTransition)
            {
                Log.Error("FSMState ERROR: NullTransition is not allowed for a real transition");
                return;
            }
            if (id == StateID.NullStateID)
            {
                Log.Error("FSMState ERROR: NullStateID is not allowed for a real ID");
                return;
            }
            if (map.ContainsKey(trans))
            {
                Log.Error("FSMState ERROR: State " + stateID + " already has transition " + trans + "Impossible to assign to another state");
                return;
            }
            map.Add(trans, id);
        }

        public void DeleteTransition(Transition trans)
        {
            if (trans == Transition.NullTransition)
            {
                Log.Error("FSMState ERROR: NullTransition is not allowed");
                return;
            }
            if (map.Remove(trans)) return;
            Log.Error("FSMState ERROR: Transition " + trans + " passed to " + stateID + " was not on the state's transition list");
        }

        public StateID GetOutputState(Transition trans) => map.TryGetValue(trans, out var id) ? id : StateID.NullStateID;

        public virtual void DoBeforeEntering() { }
        public virtual void DoBeforeLeaving() { }
        public virtual void Reason() { }
        public virtual void Act() { }
    }

    public class FSMSystem
    {
        readonly List<FSMState> states = new();
        StateID currentStateID;
        FSMState? currentState;

        public StateID CurrentStateID => currentStateID;
        public FSMState? CurrentState => currentState;

        internal IReadOnlyList<FSMState> States => states;

        /// <summary>The first state added becomes current, without its enter step.</summary>
        public void AddState(FSMState? s)
        {
            if (!Alive(s))
            {
                Log.Error("FSM ERROR: Null reference is not allowed");
                return;
            }
            if (states.Count == 0)
            {
                states.Add(s!);
                currentState = s;
                currentStateID = s!.ID;
                s.FSM = this;
                return;
            }
            if (states.Any(state => state.ID == s!.ID))
            {
                Log.Error("FSM ERROR: Impossible to add state " + s!.ID + " because state has already been added");
                return;
            }
            states.Add(s!);
            s!.FSM = this;
        }

        /// <summary>Removes the first state with the ID; deleting the current one leaves it current.</summary>
        public void DeleteState(StateID id)
        {
            if (id == StateID.NullStateID)
            {
                Log.Error("FSM ERROR: NullStateID is not allowed for a real state");
                return;
            }
            var index = states.FindIndex(state => state.ID == id);
            if (index >= 0)
            {
                states.RemoveAt(index);
                return;
            }
            Log.Error("FSM ERROR: Impossible to delete state " + id + ". It was not on the list of states");
        }

        /// <summary>
        /// Moves to the current state's target for the transition, running its leave and the target's enter
        /// step. When no state in the list has the target ID, only the ID changes.
        /// </summary>
        public void PerformTransition(Transition trans)
        {
            if (trans == Transition.NullTransition)
            {
                Log.Error("FSM ERROR: NullTransition is not allowed for a real transition");
                return;
            }
            // A machine with no state yet has nothing to move from; refuse like every other refusal here.
            if (currentState is null)
            {
                Log.Error("FSM ERROR: No current state to perform transition " + trans);
                return;
            }
            var id = currentState.GetOutputState(trans);
            if (id == StateID.NullStateID)
            {
                Log.Error("FSM ERROR: State " + currentStateID + " does not have a target state  for transition " + trans);
                return;
            }
            currentStateID = id;
            var target = states.FirstOrDefault(state => state.ID == id);
            if (target is null) return;
            currentState.DoBeforeLeaving();
            currentState = target;
            currentState.DoBeforeEntering();
        }

        /// <summary>Makes the state current without leave or enter steps; it need not be in the list.</summary>
        public void SetCurrentState(FSMState? s)
        {
            if (!Alive(s))
            {
                Log.Error("FSM ERROR: Null reference is not allowed");
                return;
            }
            currentState = s;
            currentStateID = s!.ID;
        }
    }

    public class MenuState : FSMState
    {
        public Control? Control;

        protected override void Awake()
        {
            stateID = StateID.Menu;
            AddTransition(Transition.MenuToPlay, StateID.Play);
        }

        public override void DoBeforeEntering() => Log.Info("Enter MenuState..");

        public override void DoBeforeLeaving() => Log.Info("Level MenuState..");

        public override void Reason()
        {
            if (Input.GetMouseButtonDown(0)) Control?.SetTransition(Transition.MenuToPlay);
        }
    }

    public class PauseState : FSMState
    {
        protected override void Awake() => stateID = StateID.Pause;
    }

    public class GameOverState : FSMState
    {
        protected override void Awake() => stateID = StateID.GameOver;
    }

    /// <summary>Builds the machine from the states on its object and below; its engine steps do nothing.</summary>
    public class Control : Component
    {
        [NotCloned] public FSMSystem? fsm;

        public void SetTransition(Transition t)
        {
            if (fsm is null)
            {
                Log.Error("FSM ERROR: The machine is not built; call MakeFsm first");
                return;
            }
            fsm.PerformTransition(t);
        }

        /// <summary>Adds every state on this object and its active descendants in hierarchy order, then makes the first menu state current.</summary>
        public void MakeFsm()
        {
            fsm = new FSMSystem();
            foreach (var state in GetComponentsInChildren<FSMState>()) fsm.AddState(state);
            fsm.SetCurrentState(GetComponentInChildren<MenuState>());
        }
    }
}
