using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class CallbackTests
{
    sealed class Board : Component
    {
        public readonly List<string> Calls = new();

        static Board()
        {
            UIMethods.Register<Board>("ShowSettings", b => b.Calls.Add("settings"));
            UIMethods.Register<Board, int>("OnTab", (b, i) => b.Calls.Add("tab " + i));
            UIMethods.Register<Board, bool>("OnSwitch", (b, on) => b.Calls.Add("switch " + on));
        }
    }

    [Fact]
    public void Stored_calls_run_in_order_before_code_listeners_with_fixed_or_event_arguments()
    {
        using var e = new HeadlessEngine();
        var board = new SceneObject("board").AddComponent<Board>();
        var click = new ClickEvent();
        click.AddPersistentCall(board, "ShowSettings");
        click.AddPersistentCall(board, "OnTab", 3);
        click.AddListener(() => board.Calls.Add("code"));
        click.Invoke();
        Assert.Equal(["settings", "tab 3", "code"], board.Calls);

        var changed = new UIEvent<bool>();
        changed.AddPersistentCallWithEventArgument(board, "OnSwitch");
        changed.Invoke(true);
        Assert.Equal("switch True", board.Calls[^1]);
    }

    [Fact]
    public void A_missing_method_is_reported_once_and_a_destroyed_target_is_skipped()
    {
        using var e = new HeadlessEngine();
        var board = new SceneObject("board").AddComponent<Board>();
        var click = new ClickEvent();
        click.AddPersistentCall(board, "Nope");
        click.AddPersistentCall(board, "OnTab", "not a number");
        click.Invoke();
        click.Invoke();
        Assert.Equal(2, e.Log.Errors.Length);
        Assert.Contains("Nope", e.Log.Errors[0]);
        Assert.Empty(board.Calls);

        var ok = new ClickEvent();
        ok.AddPersistentCall(board, "ShowSettings");
        EngineObject.DestroyImmediate(board.SceneObject);
        ok.Invoke();
        Assert.Equal(2, e.Log.Errors.Length);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_and_drops_code_listeners()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var panel = UIObject.Create("panel", canvas.Transform);
        var board = panel.AddComponent<Board>();
        var outside = new SceneObject("outside").AddComponent<Board>();
        var button = ImageBox(panel.Transform, "button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(board, "ShowSettings");
        button.OnClick.AddPersistentCall(outside, "OnTab", 1);
        button.OnClick.AddPersistentCall(button.SceneObject, "SetActive", false);
        var codeCalls = 0;
        button.OnClick.AddListener(() => codeCalls++);

        var copy = SceneObject.Instantiate(panel, canvas.Transform);
        var copyBoard = copy.GetComponent<Board>()!;
        var copyButton = copy.GetComponentInChildren<Button>()!;
        Assert.NotSame(button.OnClick, copyButton.OnClick);
        Assert.Same(copyBoard, copyButton.OnClick.GetPersistentTarget(0));
        Assert.Same(outside, copyButton.OnClick.GetPersistentTarget(1));
        Assert.Equal(0, copyButton.OnClick.ListenerCount);

        copyButton.Press();
        Assert.Equal(["settings"], copyBoard.Calls);
        Assert.Empty(board.Calls);
        Assert.Equal(["tab 1"], outside.Calls);
        Assert.False(copyButton.SceneObject.ActiveSelf);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(0, codeCalls);
    }
}
