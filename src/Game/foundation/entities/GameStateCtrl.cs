using System.Collections;
using AnimalPark.Engine;
using Ostrel;
using Ostrel.Fsm;
using QuillUtil.Parlo.Scripts.Plugins.FSM;

namespace _Game.GameModule
{
    /// <summary>Base of the game-state module's states.</summary>
    public abstract class GameStateBase : FsmState<GameStateCtrl>;
}

/// <summary>
/// The example module that owns a state machine: it starts in the menu state and moves to play on a press
/// of the primary button. Nothing in the game creates it.
/// </summary>
public class GameStateCtrl : OstrelModule
{
    public enum GameStateEventId
    {
        None = 0,
        CubeFsmEventTest01 = 1,
        CubeFsmEventTest02 = 2,
        CubeFsmEventTest03 = 3,
    }

    public int fsmId;
    IFsm<GameStateCtrl>? _fsm;

    /// <summary>A module without a machine; its start-up fails until one is given.</summary>
    public GameStateCtrl() { }

    /// <summary>A module whose machine, with the menu and play states, is made in the registry under <paramref name="name"/>.</summary>
    public GameStateCtrl(IFsmManager registry, string name = "")
    {
        _fsm = registry.CreateFsm(name, this, new GameMenuState(), new GamePlayState());
    }

    internal IFsm<GameStateCtrl>? Fsm => _fsm;

    public override IEnumerator OnInit()
    {
        if (_fsm is null) throw new OstrelException("FSM is invalid.");
        _fsm.Start<GameMenuState>();
        yield return null;
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    public override void Shutdown() { }

    public class GameMenuState : _Game.GameModule.GameStateBase
    {
        protected internal override void OnEnter(IFsm<GameStateCtrl> fsm)
        {
            base.OnEnter(fsm);
            Log.Info("GameMenuState...Enter...");
        }

        protected internal override void OnUpdate(IFsm<GameStateCtrl> fsm, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
            if (Input.GetMouseButtonDown(0))
            {
                fsm.FireEvent(this, (int)GameStateEventId.CubeFsmEventTest01);
                ChangeState<GamePlayState>(fsm);
            }
        }
    }

    public class GamePlayState : _Game.GameModule.GameStateBase
    {
        protected internal override void OnEnter(IFsm<GameStateCtrl> fsm)
        {
            base.OnEnter(fsm);
            Log.Info("CubeLeftRightState...Enter");
        }
    }
}
