/*
 * Checks the slot that Singleton<T> keeps for each T and exposes through Ins and Needed. Waking a
 * component fills the slot, and destroying the registered component empties it. Each test opens
 * its own HeadlessEngine, adds components to scene objects and reads the slot back. Manager also
 * notes what the slot held inside its own wake and destroy code, which shows whether the base step
 * ran before or after.
 */
using AnimalPark.Engine;

namespace Game.Tests.Foundation.Core;

public sealed class Manager : Singleton<Manager>
{
    public Manager? SeenInOwnAwake;
    public Manager? SeenInOwnDestroy;

    protected override void Awake()
    {
        // The base call fills the slot, so it must come first: a read placed before it would miss
        // this component.
        base.Awake();
        SeenInOwnAwake = Ins;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Null here when this component was the registered one, because the base step has just
        // emptied the slot.
        SeenInOwnDestroy = Ins;
    }
}

public sealed class OtherManager : Singleton<OtherManager>;

/// <summary>Names another type as its T: must fail at wake.</summary>
public sealed class Misnamed : Singleton<OtherManager>;

public sealed class Bystander : Component;

public class SingletonTests
{
    /// <summary>
    /// The new object is active, so the component wakes inside AddComponent and Ins is already set
    /// when this returns.
    /// </summary>
    static Manager Make(string name) => new SceneObject(name).AddComponent<Manager>();

    [Fact]
    public void Ins_is_none_before_any_component_wakes_and_a_component_on_an_inactive_object_does_not_register()
    {
        using var e = new HeadlessEngine();
        Assert.Null(Manager.Ins);
        var o = new SceneObject("sleeping");
        // Must precede AddComponent, otherwise the component would wake at once and the null check
        // below would fail.
        o.SetActive(false);
        var m = o.AddComponent<Manager>();
        Assert.Null(Manager.Ins);
        o.SetActive(true);
        Assert.Same(m, Manager.Ins);
    }

    [Fact]
    public void Last_woken_wins_and_only_destroying_the_registered_one_clears_the_slot()
    {
        using var e = new HeadlessEngine();
        var a = Make("A");
        Assert.Same(a, Manager.Ins);
        var b = Make("B");
        Assert.Same(b, Manager.Ins);

        EngineObject.Destroy(a.SceneObject);
        e.Step();
        Assert.Same(b, Manager.Ins);

        EngineObject.Destroy(b);
        e.Step();
        Assert.Null(Manager.Ins);
        Assert.True(b.SceneObject.IsAlive); // only the component went
        var c = Make("C");
        Assert.Same(c, Manager.Ins);
    }

    [Fact]
    public void Destroying_the_registered_one_leaves_none_even_while_an_earlier_one_lives()
    {
        using var e = new HeadlessEngine();
        var a = Make("A");
        var b = Make("B");
        EngineObject.DestroyImmediate(b.SceneObject);
        // The slot holds one reference and no history: B replaced A, so removing B does not bring
        // A back although A is still alive.
        Assert.True(a.IsAlive);
        Assert.Null(Manager.Ins);
        Assert.Null(b.SeenInOwnDestroy); // the base step ran first
    }

    [Fact]
    public void Own_wake_code_sees_itself_and_deactivating_or_disabling_keeps_it_registered()
    {
        using var e = new HeadlessEngine();
        var a = Make("A");
        Assert.Same(a, a.SeenInOwnAwake);
        a.SceneObject.SetActive(false);
        Assert.Same(a, Manager.Ins);
        a.SceneObject.SetActive(true);
        a.Enabled = false;
        e.Step();
        Assert.Same(a, Manager.Ins);
    }

    [Fact]
    public void Slots_are_per_type_and_a_misnamed_T_fails_at_wake()
    {
        using var e = new HeadlessEngine();
        var m = Make("M");
        var o = new SceneObject("O").AddComponent<OtherManager>();
        Assert.Same(m, Manager.Ins);
        Assert.Same(o, OtherManager.Ins);

        // The failed cast does not reach this caller. The engine logs it as an exception line, and
        // the slot of OtherManager keeps o.
        new SceneObject("bad").AddComponent<Misnamed>();
        Assert.Contains(e.Lines, l => l.level == LogLevel.Exception && l.text.Contains(nameof(InvalidCastException)));
        Assert.Same(o, OtherManager.Ins);
    }

    [Fact]
    public void A_scene_load_leaves_no_manager_registered()
    {
        using var e = new HeadlessEngine();
        Scenes.Register("one", () => new SceneObject("M").AddComponent<Manager>());
        Scenes.Register("two", () => { });
        Scenes.LoadNow("one");
        Assert.NotNull(Manager.Ins);
        // The second scene builds nothing, so a manager still found afterwards could only be left
        // over from the first.
        Scenes.LoadNow("two");
        Assert.Null(Manager.Ins);
    }

    [Fact]
    public void Needed_without_a_component_logs_each_path_once_until_one_registers_again()
    {
        using var e = new HeadlessEngine();
        using var log = new LogCapture();
        Assert.Null(Manager.Needed("paying"));
        Assert.Null(Manager.Needed("paying"));
        Assert.Null(Manager.Needed("saving"));
        Assert.Equal(["Manager is missing: paying cannot be done", "Manager is missing: saving cannot be done"], log.Errors);

        var m = Make("M");
        Assert.Same(m, Manager.Needed("paying"));
        EngineObject.DestroyImmediate(m);
        Assert.Null(Manager.Needed("paying"));
        // Two errors came before m registered. Registering m made the module forget which paths it
        // had reported, so "paying" is logged again as the third.
        Assert.Equal(3, log.Errors.Length);
    }
}
