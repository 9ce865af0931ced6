/*
 * Checks how UIPool hands out and takes back instances of a template, and how a module and its
 * screens are registered, spawned and loaded by name. StackFixture supplies the engine, a ready
 * module and a log of the screen callbacks; Take returns the entries gathered so far and empties
 * the log, so each check sees just what happened since the last one. Objects destroyed here stay
 * alive until the engine steps, which is why a Step stands before the checks that they are gone.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Localization;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.UIFramework;

public class UIPoolTests
{
    [Fact]
    public void Returned_instances_come_back_oldest_first_and_are_spawned_again()
    {
        using var f = new StackFixture();
        var pool = UIObject.Create("Pool").AddComponent<UIPool>();
        var template = StackFixture.Template("T/Dialog");
        var a = pool.Spawn(template);
        var b = pool.Spawn(template);
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);

        // Returned in the order b, a, the opposite of their creation, so the checks below can tell
        // the order of return from the order of spawning.
        pool.Despawn(b, false);
        pool.Despawn(a, false);
        pool.Despawn(a, false);   // already waiting: nothing
        // This object never came from the pool, so it is ignored and leaves no entry in the log.
        pool.Despawn(UIObject.Create("stranger"), false);
        Assert.Equal(["Dialog.Spawned", "Dialog.Spawned", "Dialog.Despawn", "Dialog.Despawn"], f.Take());
        Assert.Equal([b, a], pool.WaitingOf(template));

        Assert.Same(b, pool.Spawn(template));
        Assert.Same(a, pool.Spawn(template));
        Assert.True(a.ActiveSelf);
        Assert.Equal(["Dialog.Spawned", "Dialog.Spawned"], f.Take());
    }

    [Fact]
    public void Despawn_with_destruction_tells_the_screen_first_and_a_waiting_instance_destroyed_from_outside_is_reported()
    {
        using var f = new StackFixture();
        var pool = UIObject.Create("Pool").AddComponent<UIPool>();
        var template = StackFixture.Template("T/Dialog");
        var gone = pool.Spawn(template);
        pool.Despawn(gone, true);
        Assert.True(gone.IsAlive);   // removed at the end of the frame
        Assert.Equal(["Dialog.Spawned", "Dialog.Despawn"], f.Take());
        f.Engine.Step();
        Assert.False(gone.IsAlive);

        var waiting = pool.Spawn(template);
        pool.Despawn(waiting, false);
        EngineObject.Destroy(waiting);
        // The destruction takes effect with this step. The next Spawn then meets a dead instance
        // in the waiting list, reports it once and builds a new one.
        f.Engine.Step();
        var fresh = pool.Spawn(template);
        Assert.NotSame(waiting, fresh);
        Assert.True(fresh.IsAlive);
        Assert.Single(f.Engine.Errors, "生成物体:Dialog时出错，回收池中的一个实例为空，你是否手动的销毁了该物体");
    }

    [Fact]
    public void Clean_forgets_every_instance_and_destroys_them_when_asked()
    {
        using var f = new StackFixture();
        var pool = UIObject.Create("Pool").AddComponent<UIPool>();
        var template = StackFixture.Template("T/Dialog");
        var kept = pool.Spawn(template);
        // The pool lets go of the instance but leaves it alive, so the Despawn below finds nothing
        // to return and destroys nothing.
        pool.Clean(false);
        pool.Despawn(kept, true);   // no longer known
        var out1 = pool.Spawn(template);
        pool.Clean(true);
        f.Engine.Step();
        Assert.True(kept.IsAlive);
        Assert.False(out1.IsAlive);
        // Neither the ignored Despawn nor the destroying Clean tells a screen that it was
        // returned.
        Assert.DoesNotContain("Dialog.Despawn", f.Take());
    }
}

public class UIModTests
{
    [Fact]
    public void A_single_screen_is_registered_from_its_show_to_its_close_also_while_covered()
    {
        using var f = new StackFixture();
        Resources.RegisterTemplate("T/Single", () =>
        {
            var o = UIObject.Create("Single");
            o.AddComponent<Single>();
            return o;
        });
        Assert.Null(Single.Ins);
        var shown = f.Mod.Cover(["T/Single"], false)[0].Instance.GetComponent<Single>();
        Assert.Same(shown, Single.Ins);
        f.Mod.Overlay([AlphaBG.Path, "T/Dialog"]);
        f.Mod.Cover(["T/Full"], false);
        Assert.Same(shown, Single.Ins);
        // Three Backs undo the three openings from the top: first the full screen, then the dialog
        // group, and at last the Single screen, which only then gives up its registration.
        f.Mod.Back(true);
        f.Mod.Back(true);
        Assert.Same(shown, Single.Ins);
        f.Mod.Back(true);
        Assert.Null(Single.Ins);

        // A newer instance on another module takes over; closing the older one leaves it registered.
        var other = UIObject.Create("Other").AddComponent<TestMod>();
        f.Mod.Overlay(["T/Single"]);
        var newer = other.Overlay(["T/Single"])[0].Instance.GetComponent<Single>();
        // This closes the older screen. A closing screen clears the entry only if the entry is its
        // own, so the newer one stays registered.
        f.Mod.Back(true);
        Assert.Same(newer, Single.Ins);
        other.Back(true);
        Assert.Null(Single.Ins);
    }

    [Fact]
    public void A_module_is_reachable_from_its_wake_and_destroying_any_module_of_the_type_clears_it()
    {
        using var f = new StackFixture();
        Assert.Same(f.Mod, TestMod.Ins);
        var later = UIObject.Create("Later").AddComponent<TestMod>();
        Assert.Same(later, TestMod.Ins);
        // Ins points at the later module by now, yet destroying the first one empties it: a module
        // clears the entry by type and not by instance.
        EngineObject.Destroy(f.Mod.SceneObject);
        f.Engine.Step();
        Assert.Null(TestMod.Ins);
    }

    [Fact]
    public void Spawn_by_name_hands_out_separate_instances_outside_the_stack()
    {
        using var f = new StackFixture();
        var a = f.Mod.Spawn("T/Dialog");
        var b = f.Mod.Spawn("T/Dialog");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        // Spawned instances hang directly under the module, get no canvas for sorting and add no
        // page, so Back has nothing to do with them.
        Assert.Same(f.Mod.Transform, a!.Transform.Parent);
        Assert.Null(a.GetComponent<Canvas>());
        Assert.Empty(f.Mod.Pages);
        Assert.Equal(["Dialog.Spawned", "Dialog.Spawned"], f.Take());
        Assert.Null(f.Mod.Spawn("T/Nothing"));
    }

    [Fact]
    public void Names_load_language_first_and_a_name_that_loads_nothing_is_left_out_of_its_group()
    {
        using var f = new StackFixture();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The same name under the language prefix. Once the language is zh, this template must win
        // over the plain T/Dialog.
        Resources.RegisterTemplate("zh/T/Dialog", () => UIObject.Create("ZhDialog"));
        try
        {
            Loc.Init(LanguageEnum.zh);
            var group = f.Mod.Overlay(["T/Missing", "T/Dialog"]);
            Assert.Equal(["ZhDialog"], group.Select(i => i.Instance.Name));
            Assert.Contains(f.Engine.Errors, e => e.Contains("T/Missing"));
        }
        finally
        {
            // The language and the cultures outlive the fixture, so they are put back even when an
            // assert fails.
            Loc.Init(LanguageEnum.unkonwn);
            System.Globalization.CultureInfo.CurrentCulture = culture;
            System.Globalization.CultureInfo.CurrentUICulture = culture;
        }
    }
}
