/*
 * Checks how UI events call methods that are registered by name, with arguments stored in the
 * event or passed when it fires. The Board component registers its methods once for the type and
 * writes each call to a list, which the tests compare with the expected order and arguments. The
 * cases run from stored calls on a ClickEvent and their copying with a button to direct use of
 * UIMethods, where unknown names and unfitting arguments must leave the list untouched.
 */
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

        /// <summary>
        /// Runs once, before the first Board is created. Naming typeof(Board) does not trigger it,
        /// so each test adds a Board before it looks up or calls a method.
        /// </summary>
        static Board()
        {
            UIMethods.Register<Board>("ShowSettings", b => b.Calls.Add("settings"));
            UIMethods.Register<Board, int>("OnTab", (b, i) => b.Calls.Add("tab " + i));
            UIMethods.Register<Board, bool>("OnSwitch", (b, on) => b.Calls.Add("switch " + on));
            UIMethods.Register<Board, int, string>("Place", (b, i, s) => b.Calls.Add($"place {i} {s}"));
            UIMethods.Register<Board, int, string, float, bool>("Four", (b, i, s, f, on) => b.Calls.Add($"four {i} {s} {f} {on}"));
            // This form names its parameter types in a list and receives the arguments as an
            // array, in the same order. The value returned is the number of calls so far, this one
            // included.
            UIMethods.RegisterWithResult<Board, int>("Count", [typeof(int)], (b, a) =>
            {
                b.Calls.Add("count " + a[0]);
                return b.Calls.Count;
            });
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
        // Nothing is stored as the argument here; the value given to Invoke is passed on to the
        // method.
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
        // The method exists but takes an int, so this entry fails on its argument while the one
        // above fails on its name. Invoking twice still logs only two errors, one per entry.
        click.AddPersistentCall(board, "OnTab", "not a number");
        click.Invoke();
        click.Invoke();
        Assert.Equal(2, e.Log.Errors.Length);
        Assert.Contains("Nope", e.Log.Errors[0]);
        Assert.Empty(board.Calls);

        var ok = new ClickEvent();
        ok.AddPersistentCall(board, "ShowSettings");
        // Destroying at once makes the target gone before the next line. The error count then
        // stays at 2, so such a call is skipped without a report.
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
        // The three targets differ in where they live: inside the copied panel, outside it, and
        // the button's own object. A copy must redirect the first and third to its own objects and
        // keep the second.
        button.OnClick.AddPersistentCall(board, "ShowSettings");
        button.OnClick.AddPersistentCall(outside, "OnTab", 1);
        button.OnClick.AddPersistentCall(button.SceneObject, "SetActive", false);
        var codeCalls = 0;
        button.OnClick.AddListener(() => codeCalls++);

        var copy = SceneObject.Instantiate(panel, canvas.Transform);
        var copyBoard = copy.GetComponent<Board>()!;
        var copyButton = copy.GetComponentInChildren<Button>()!;
        // A shared event object would let changes to one button's calls reach the other.
        Assert.NotSame(button.OnClick, copyButton.OnClick);
        Assert.Same(copyBoard, copyButton.OnClick.GetPersistentTarget(0));
        Assert.Same(outside, copyButton.OnClick.GetPersistentTarget(1));
        // Only listeners added from code are counted here; the stored calls came along with the
        // copy, as the targets above show.
        Assert.Equal(0, copyButton.OnClick.ListenerCount);

        copyButton.Press();
        Assert.Equal(["settings"], copyBoard.Calls);
        Assert.Empty(board.Calls);
        Assert.Equal(["tab 1"], outside.Calls);
        // The stored SetActive call switched off the copy's own object, and the first button stays
        // active.
        Assert.False(copyButton.SceneObject.ActiveSelf);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(0, codeCalls);
    }

    /// <summary>
    /// Arguments are matched by type without conversion: the text "2" does not pass for an int.
    /// Null fits a string parameter and shows as nothing, which leaves "place 2 " with its trailing
    /// space.
    /// </summary>
    [Theory]
    [InlineData("Place", new object?[] { 2, "left" }, true, "place 2 left")]
    [InlineData("Place", new object?[] { 2, null }, true, "place 2 ")]
    [InlineData("Place", new object?[] { null, "left" }, false, null)]     // a number cannot be null
    [InlineData("Place", new object?[] { "2", "left" }, false, null)]
    [InlineData("Place", new object?[] { 2 }, false, null)]               // too few
    [InlineData("Place", new object?[] { 2, "left", 3 }, false, null)]    // too many
    [InlineData("Four", new object?[] { 1, "a", 0.5f, true }, true, "four 1 a 0.5 True")]
    [InlineData("Four", new object?[] { 1, "a", 0.5, true }, false, null)] // a double is not a float
    [InlineData("Count", new object?[] { 7 }, true, "count 7")]
    [InlineData("ShowSettings", new object?[0], true, "settings")]
    [InlineData("OnTab", new object?[] { 4 }, true, "tab 4")]
    [InlineData("Nope", new object?[0], false, null)]
    public void A_registered_method_runs_with_its_whole_argument_list_only_when_every_argument_fits(
        string method, object?[] args, bool runs, string? call)
    {
        using var e = new HeadlessEngine();
        var board = new SceneObject("board").AddComponent<Board>();
        Assert.Equal(runs, UIMethods.TryInvoke(board, method, args, out var error));
        // Holds for refused calls too: an unknown name or an unfitting argument shows only in the
        // false result, with no error given.
        Assert.Null(error);
        Assert.Equal(runs ? [call!] : [], board.Calls);
    }

    [Fact]
    public void Several_argument_methods_give_their_signature_and_are_refused_by_the_one_argument_form()
    {
        using var e = new HeadlessEngine();
        var board = new SceneObject("board").AddComponent<Board>();
        Assert.True(UIMethods.TryGetSignature(typeof(Board), "Place", out var parameters, out var result));
        Assert.Equal([typeof(int), typeof(string)], parameters);
        Assert.Equal(typeof(void), result);
        Assert.True(UIMethods.TryGetSignature(typeof(Board), "Count", out _, out result));
        Assert.Equal(typeof(int), result);
        // This older lookup gives just the first parameter's type, even for a method that takes
        // two.
        Assert.True(UIMethods.TryGetParameterType(typeof(Board), "Place", out var first));
        Assert.Equal(typeof(int), first);
        // The variable still holds the types found for Place, so the empty list below shows that a
        // failed lookup overwrites it.
        Assert.False(UIMethods.TryGetSignature(typeof(Board), "Nope", out parameters, out _));
        Assert.Empty(parameters);

        // One value cannot stand for two: a stored one-value call to it is reported, not run.
        Assert.False(UIMethods.TryInvoke(board, "Place", 2, out _));
        var click = new ClickEvent();
        click.AddPersistentCall(board, "Place", 2);
        click.Invoke();
        Assert.Empty(board.Calls);
        Assert.Contains("Could not call 'Place'", Assert.Single(e.Log.Errors));

        // The older forms are unchanged: a method without argument ignores the one it is given.
        Assert.True(UIMethods.TryInvoke(board, "ShowSettings", "ignored", out _));
        Assert.Equal(["settings"], board.Calls);
    }
}
