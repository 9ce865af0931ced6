/*
 * Checks GameStateCtrl, a module that creates its state machine in an FsmManager and starts it
 * from its OnInit routine. The routine enters the menu state on its first step, and after that the
 * machine moves only when the registry is updated. Input comes from the HeadlessEngine, so each
 * registry update follows an engine step.
 */
using AnimalPark.Engine;
using Ostrel;
using QuillUtil.Parlo.Scripts.Plugins.FSM;

namespace Game.Tests.Foundation.Entities;

public class GameStateCtrlTests
{
    [Fact]
    public void Start_up_enters_the_menu_state_in_its_first_step_and_ends_at_the_next()
    {
        using var e = new HeadlessEngine();
        var registry = new FsmManager();
        var ctrl = new GameStateCtrl(registry, "game");
        Assert.Same(ctrl.Fsm, registry.GetFsm<GameStateCtrl>("game"));
        Assert.False(ctrl.Fsm!.IsRunning);

        // Calling OnInit runs nothing yet; the machine starts with the first MoveNext.
        var init = ctrl.OnInit();
        Assert.True(init.MoveNext());
        Assert.IsType<GameStateCtrl.GameMenuState>(ctrl.Fsm.CurrentState);
        Assert.Equal(["GameMenuState...Enter..."], e.Infos);
        Assert.False(init.MoveNext());
        Assert.Equal(0, ctrl.Priority);
    }

    [Fact]
    public void A_primary_button_press_moves_the_machine_to_play()
    {
        using var e = new HeadlessEngine();
        var registry = new FsmManager();
        var ctrl = new GameStateCtrl(registry);
        ctrl.OnInit().MoveNext();

        e.Step();
        registry.OnUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
        // An update without a press leaves the menu state current, which proves that the later
        // change comes from the button.
        Assert.IsType<GameStateCtrl.GameMenuState>(ctrl.Fsm!.CurrentState);

        e.Platform.Input.MouseButtons[0] = true;
        e.Step();
        registry.OnUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
        Assert.IsType<GameStateCtrl.GamePlayState>(ctrl.Fsm.CurrentState);
        Assert.Equal(["GameMenuState...Enter...", "CubeLeftRightState...Enter"], e.Infos);
    }

    [Fact]
    public void Start_up_without_a_machine_fails_plainly()
    {
        // This constructor gets no registry and so has no machine. The error appears on the first
        // MoveNext, not here.
        var init = new GameStateCtrl().OnInit();
        Assert.Throws<OstrelException>(() => init.MoveNext());
    }
}
