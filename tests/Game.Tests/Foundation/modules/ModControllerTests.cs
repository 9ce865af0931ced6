/*
 * Tests the module controller, the ModSign singleton with its stored date, and the state machine
 * module, by stepping a headless game through frames. RecordingMod and CountingState are test
 * doubles that log calls and count updates. Build places recorders on a small object tree under a
 * ModController, and the tests read load and save order from the static Calls list. That list
 * outlives a test, so Build clears it, and tests clear it again between the loading and saving
 * phases.
 */
using System.Globalization;
using AnimalPark.Engine;
using Game.Tests.Foundation.AssetLoading;
using Ostrel.Fsm;
using QuillUtil.ModCtrl;
using QuillUtil.ModCtrl.Examples;
using VeyPlugin.Security;

namespace Game.Tests.Foundation.Modules;

public class RecordingMod : Component, QuillUtil.ModCtrl.IMod
{
    /// <summary>
    /// One list shared by all recorders, so that the order across different objects can be
    /// compared.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Id = "?";
    public bool FailLoad;

    public void Load()
    {
        Calls.Add("load " + Id);
        // Thrown after the call is logged, so a failing module still appears in Calls.
        if (FailLoad) throw new InvalidOperationException("broken module");
    }

    public void Save() => Calls.Add("save " + Id);
}

/// <summary>
/// An empty type that only serves as the owner argument of the state machines.
/// </summary>
public class Owner;

public class CountingState : FsmState<Owner>
{
    public int Updates;

    protected internal override void OnUpdate(IFsm<Owner> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        Updates++;
    }
}

public class ModControllerTests
{
    // A controller on a root with modules on itself, an active child, an inactive child and a grandchild.
    static ModController Build(bool failSecond = false)
    {
        RecordingMod.Calls.Clear();
        var root = new SceneObject("Mods");
        // Kept inactive while the tree is put together, so that the controller wakes only when
        // every module is in place with its Id and FailLoad set.
        root.SetActive(false);
        root.AddComponent<RecordingMod>().Id = "root";
        var child = new SceneObject("A");
        child.Transform.SetParent(root.Transform);
        var second = child.AddComponent<RecordingMod>();
        second.Id = "child";
        second.FailLoad = failSecond;
        var grandchild = new SceneObject("B");
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<RecordingMod>().Id = "grandchild";
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        // Stays inactive after the root is switched on. The expected lists leave "hidden" out, so
        // modules on inactive objects are neither loaded nor saved.
        hidden.SetActive(false);
        hidden.AddComponent<RecordingMod>().Id = "hidden";
        var controller = root.AddComponent<ModController>();
        // Wakes the controller, which is why ModController.Ins is already set before the first
        // Step, while loading still waits for that Step.
        root.SetActive(true);
        return controller;
    }

    [Fact]
    public void Modules_load_at_start_in_hierarchy_order_and_save_only_after_loading()
    {
        using var game = new HeadlessGame();
        var controller = Build();
        Assert.Same(controller, ModController.Ins);

        // The pause comes before the start step of this frame: nothing is loaded, so nothing is saved.
        game.Runtime.Headless!.IsMinimized = true;
        game.Step();
        Assert.Equal(["load root", "load child", "load grandchild"], RecordingMod.Calls);
        Assert.Equal(1, game.Count(LogLevel.Info, "ModLoad_Finish"));

        RecordingMod.Calls.Clear();
        game.Runtime.Headless!.IsMinimized = false;
        game.Step();
        Assert.Empty(RecordingMod.Calls); // resuming saves nothing
        game.Runtime.Headless!.IsMinimized = true;
        // Minimizing after loading has finished is what triggers the save, in the same order as
        // the load.
        game.Step();
        Assert.Equal(["save root", "save child", "save grandchild"], RecordingMod.Calls);
    }

    [Fact]
    public void Destroying_the_controller_clears_the_instance_and_saves()
    {
        using var game = new HeadlessGame();
        var controller = Build();
        game.Step();
        RecordingMod.Calls.Clear();
        EngineObject.Destroy(controller.SceneObject);
        // The checks come after a frame, once the destroy has been carried out. The child modules
        // still get their save although their objects go down with the root.
        game.Step();
        Assert.Null(ModController.Ins);
        Assert.Equal(["save root", "save child", "save grandchild"], RecordingMod.Calls);
    }

    [Fact]
    public void A_failing_module_stops_loading_and_keeps_the_controller_from_saving()
    {
        using var game = new HeadlessGame();
        var controller = Build(failSecond: true);
        game.Step();
        // The child logs its call and then throws, so the grandchild is never reached and the
        // finish line is never written.
        Assert.Equal(["load root", "load child"], RecordingMod.Calls);
        Assert.Equal(0, game.Count(LogLevel.Info, "ModLoad_Finish"));
        RecordingMod.Calls.Clear();
        // Even a direct call saves nothing, because loading did not complete.
        controller.SaveAllMod();
        Assert.Empty(RecordingMod.Calls);
    }

    [Fact]
    public void A_second_singleton_replaces_the_first_until_it_is_destroyed()
    {
        using var game = new HeadlessGame();
        var first = new SceneObject("one").AddComponent<ModSign>();
        var second = new SceneObject("two").AddComponent<ModSign>();
        Assert.Same(second, ModSign.Ins);
        // Destroying the replaced singleton must leave Ins alone; only the current holder clears
        // it.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, ModSign.Ins);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(ModSign.Ins);
    }

    /// <summary>
    /// With nothing stored, or text that is no date, the day does not count as new; an earlier date
    /// does. In all three cases Load then writes today's date.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("not a date", false)]
    [InlineData("2020-1-2", true)]
    public void The_sign_module_stores_today_without_leading_zeros(string? stored, bool newDay)
    {
        using var game = new HeadlessGame();
        // Fixes the culture so that reading the stored date does not depend on the machine's
        // settings.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        if (stored is not null) PlayerPrefsAES.SetString("last_saved_time_signIn", stored);
        var sign = new SceneObject("sign").AddComponent<ModSign>();
        sign.Load();
        var today = DateTime.Today;
        // Month and day are unpadded: the ninth of March ends in -3-9, not -03-09.
        Assert.Equal($"{today.Year}-{today.Month}-{today.Day}", PlayerPrefsAES.GetString("last_saved_time_signIn", ""));
        Assert.Equal(newDay, sign.IsNewDay);
        sign.Load();
        Assert.False(sign.IsNewDay); // same day now
    }

    [Fact]
    public void The_fsm_module_drives_its_registry_each_frame_and_a_new_load_replaces_it()
    {
        using var game = new HeadlessGame();
        var mod = new SceneObject("fsm").AddComponent<ModFsm>();
        mod.Load();
        var firstState = new CountingState();
        var firstFsm = ModFsm.FsmManager!.CreateFsm(new Owner(), firstState);
        firstFsm.Start<CountingState>();
        game.Step(2);
        Assert.Equal(2, firstState.Updates);

        var old = ModFsm.FsmManager;
        // The second Load puts a fresh, empty registry in the static property. The machine made in
        // the first one stays at 2 updates however many frames follow.
        mod.Load();
        Assert.NotSame(old, ModFsm.FsmManager);
        Assert.Equal(0, ModFsm.FsmManager!.Count);
        game.Step(2);
        Assert.Equal(2, firstState.Updates); // the old registry is no longer driven...
        Assert.False(firstFsm.IsDestroyed); // ...nor shut down

        var secondState = new CountingState();
        var secondFsm = ModFsm.FsmManager.CreateFsm(new Owner(), secondState);
        secondFsm.Start<CountingState>();
        // Quitting shuts down the registry that is current at that time, so the second machine is
        // destroyed and the count returns to 0.
        game.Runtime.Quit();
        game.Step();
        Assert.True(secondFsm.IsDestroyed);
        Assert.Equal(0, ModFsm.FsmManager.Count);
    }
}
