/*
 * Checks that ShowByFunc shows or hides objects according to a registered yes-or-no question put
 * to another component. Asked supplies the answer, Make wires up the objects, and the tests read
 * which of them ended up active.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

public sealed class Asked : Component
{
    public bool Answer;
}

public class ShowByFuncTests
{
    /// <summary>
    /// A static constructor runs once before the first test, so the question is registered before
    /// any object asks it.
    /// </summary>
    static ShowByFuncTests() => ShowByFunc.Register<Asked>("IsOn", a => a.Answer);

    /// <summary>
    /// The holder stays inactive until all fields are set, so the component first runs with its
    /// target, name and flag in place. Activating it earlier would let it ask too soon.
    /// </summary>
    static (SceneObject own, SceneObject target) Make(bool answer, bool show, bool withTargets, string name = "IsOn")
    {
        var asked = new SceneObject("Asked").AddComponent<Asked>();
        asked.Answer = answer;
        var target = new SceneObject("Target");
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var f = holder.AddComponent<ShowByFunc>();
        f.InvokeTarget = asked;
        f.FuncName = name;
        f.Show = show;
        f.Targets = withTargets ? [target] : [];
        holder.SetActive(true);
        return (holder, target);
    }

    /// <summary>
    /// The object is visible when the answer equals the show flag: false with false shows it. With
    /// no targets the rule falls on the holder itself.
    /// </summary>
    [Theory]
    // answer, shown on, targets given => visible
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    public void The_answer_shows_or_hides_the_targets_or_its_own_object(bool answer, bool show, bool withTargets, bool visible)
    {
        using var world = new GameWorld();
        var (own, target) = Make(answer, show, withTargets);
        Assert.Equal(visible, withTargets ? target.ActiveSelf : own.ActiveSelf);
        if (withTargets) Assert.True(own.ActiveSelf);
    }

    [Fact]
    public void A_question_that_is_not_registered_is_logged_and_changes_nothing()
    {
        using var world = new GameWorld();
        // The answer is false with show true, so a working question would hide the target. Its
        // staying visible proves that nothing was applied.
        var (_, target) = Make(false, true, true, "Hidden");
        Assert.True(target.ActiveSelf);
        Assert.Contains("ShowByFunc: Asked.Hidden not found!", world.Errors);
    }
}
