using AnimalPark.Engine;

namespace Game.Tests.Foundation.Core;

public sealed class Manager : Singleton<Manager>
{
    public Manager? SeenInOwnAwake;
    public Manager? SeenInOwnDestroy;

    protected override void Awake()
    {
        base.Awake();
        SeenInOwnAwake = Ins;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SeenInOwnDestroy = Ins;
    }
}

public sealed class OtherManager : Singleton<OtherManager>;

/// <summary>Names another type as its T: must fail at wake.</summary>
public sealed class Misnamed : Singleton<OtherManager>;

public sealed class StrictManager : Scripts.Util.Core.Singleton<StrictManager>;

public sealed class Bystander : Component;

public class SingletonTests
{
    static Manager Make(string name) => new SceneObject(name).AddComponent<Manager>();

    [Fact]
    public void Ins_is_none_before_any_component_wakes_and_a_component_on_an_inactive_object_does_not_register()
    {
        using var e = new HeadlessEngine();
        Assert.Null(Manager.Ins);
        var o = new SceneObject("sleeping");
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
        Scenes.LoadNow("two");
        Assert.Null(Manager.Ins);
    }

    [Fact]
    public void Strict_base_destroys_a_second_object_at_once_and_keeps_the_first()
    {
        using var e = new HeadlessEngine();
        var first = new SceneObject("first").AddComponent<StrictManager>();
        var second = new SceneObject("second");
        var other = second.AddComponent<Bystander>();
        second.AddComponent<StrictManager>();
        Assert.False(second.IsAlive);
        Assert.False(other.IsAlive);
        Assert.Same(first, StrictManager.Instance);
    }

    [Fact]
    public void Strict_base_takes_the_object_along_and_keeps_the_stale_slot_until_a_new_one_wakes()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("first");
        var bystander = o.AddComponent<Bystander>();
        var first = o.AddComponent<StrictManager>();
        EngineObject.Destroy(first); // the component only
        e.Step();
        Assert.False(o.IsAlive);
        Assert.False(bystander.IsAlive);
        Assert.Same(first, StrictManager.Instance); // not reset, but it tests as absent
        Assert.True(StrictManager.Instance == null);

        var next = new SceneObject("next").AddComponent<StrictManager>();
        Assert.True(next.SceneObject.IsAlive);
        Assert.Same(next, StrictManager.Instance);
    }
}
