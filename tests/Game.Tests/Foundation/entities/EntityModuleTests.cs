/*
 * Checks how EntityModule files entities into groups, drives their steps and shuts them down.
 * LoggedEntity and LooseEntity write each step into a list that the test supplies, so one
 * comparison proves both which steps ran and in what order. The two differ in their base class,
 * which decides whether the module moves and destroys their scene objects. The id counter and the
 * group table are static or shared between modules, so tests compare ids with a starting value and
 * never with fixed numbers.
 */
using AnimalPark.Engine;
using Ostrel;
using Parlo.Scripts.Entity;

namespace Game.Tests.Foundation.Entities;

/// <summary>An entity component that writes its steps into a shared list.</summary>
public sealed class LoggedEntity : Entity
{
    /// <summary>
    /// Null until Make sets it, and steps taken before that are dropped by the null check.
    /// </summary>
    public List<string>? Steps;
    public string Tag = "e";

    public override void OnInit() => Steps?.Add(Tag + ".init");
    public override void OnShow() => Steps?.Add(Tag + ".show");
    public override void OnHide() => Steps?.Add(Tag + ".hide");
    public override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Steps?.Add($"{Tag}.update({elapseSeconds}/{realElapseSeconds})");
}

/// <summary>An entity that is a component but not an entity component.</summary>
public sealed class LooseEntity : Component, IEntity
{
    public List<string>? Steps;
    public void OnInit() => Steps?.Add("loose.init");
    public void OnShow() => Steps?.Add("loose.show");
    public void OnHide() => Steps?.Add("loose.hide");
    public void OnUpdate(float elapseSeconds, float realElapseSeconds) => Steps?.Add("loose.update");
}

public class EntityModuleTests
{
    /// <summary>
    /// Tag and Steps are set after the component has woken. That is early enough, because the
    /// module runs OnInit, OnShow and OnUpdate from its own update and not from AddEntity.
    /// </summary>
    static LoggedEntity Make(string tag, List<string> steps)
    {
        var e = new SceneObject(tag).AddComponent<LoggedEntity>();
        e.Tag = tag;
        e.Steps = steps;
        return e;
    }

    [Fact]
    public void Entities_of_one_type_share_one_group_object_and_get_serial_ids()
    {
        using var e = new HeadlessEngine();
        var module = new EntityModule();
        var steps = new List<string>();
        // The counter carries on from earlier tests, so the ids expected here are before and
        // before + 1, and the counter ends at before + 2.
        var before = EntityModule.entityIndex;
        var a = Make("a", steps);
        var b = Make("b", steps);
        module.AddEntity(EntityGroupType.Player, a);
        module.AddEntity(EntityGroupType.Player, b);

        Assert.Equal(before + 2, EntityModule.entityIndex);
        var group = module.GetEntityGroup(EntityGroupType.Player)!;
        Assert.Equal("Player", group.SceneObject.Name);
        Assert.Equal("Player", group.groupName);
        Assert.Equal(EntityGroupType.Player, group.groupId);
        // Exactly one root named Player shows that the second AddEntity reused the group object of
        // the first.
        Assert.Single(Scenes.ActiveScene!.GetRootObjects(), r => r.Name == "Player");
        Assert.Same(group.Transform, a.Transform.Parent);
        Assert.Same(group.Transform, b.Transform.Parent);

        Assert.Same(a, module.GetEntity(before));
        Assert.Same(b, module.GetEntity(before + 1));
        Assert.Equal([before, before + 1], group.Select(p => p.Key));
        // This id has not been handed out yet; looking it up gives null and does not throw, as
        // does asking for a group nobody has joined.
        Assert.Null(module.GetEntity(before + 2));
        Assert.Null(module.GetEntityGroup(EntityGroupType.Box));
    }

    [Fact]
    public void An_entity_that_is_not_an_entity_component_joins_without_being_reparented()
    {
        using var e = new HeadlessEngine();
        var module = new EntityModule();
        var loose = new SceneObject("loose").AddComponent<LooseEntity>();
        module.AddEntity(EntityGroupType.Effect, loose);
        // Only an Entity is moved under the group object. Any other IEntity is still filed in the
        // dictionary, but its transform stays where it was.
        Assert.Null(loose.Transform.Parent);
        Assert.Contains(loose, module.GetEntityGroup(EntityGroupType.Effect)!.DicEntity.Values);
    }

    [Fact]
    public void The_first_update_initialises_then_shows_everything_and_later_ones_only_update()
    {
        using var e = new HeadlessEngine();
        var module = new EntityModule();
        var steps = new List<string>();
        module.AddEntity(EntityGroupType.Monster, Make("m", steps));
        module.AddEntity(EntityGroupType.Player, Make("p", steps));

        // The two times differ on purpose: swapped arguments would show up as 1/0.5. The first
        // call makes three full sweeps, so no entity is shown before all are initialised.
        module.OnUpdate(0.5f, 1f);
        Assert.Equal(["m.init", "p.init", "m.show", "p.show", "m.update(0.5/1)", "p.update(0.5/1)"], steps);

        steps.Clear();
        // Added after the first update, this entity gets neither init nor show. It is updated
        // before p although it was added later, because the pass goes group by group and Monster
        // comes before Player.
        module.AddEntity(EntityGroupType.Monster, Make("late", steps));
        module.OnUpdate(0.25f, 0.25f);
        Assert.Equal(["m.update(0.25/0.25)", "late.update(0.25/0.25)", "p.update(0.25/0.25)"], steps);
    }

    [Fact]
    public void Shutdown_hides_destroys_entity_objects_and_forgets_the_groups_but_keeps_their_objects()
    {
        using var e = new HeadlessEngine();
        var module = new EntityModule();
        var steps = new List<string>();
        var entity = Make("p", steps);
        var loose = new SceneObject("loose").AddComponent<LooseEntity>();
        loose.Steps = steps;
        module.AddEntity(EntityGroupType.Player, entity);
        module.AddEntity(EntityGroupType.Box, loose);
        var group = module.GetEntityGroup(EntityGroupType.Player)!;

        module.Shutdown();
        // The step lets the destruction asked for by Shutdown take effect before IsAlive is read.
        e.Step();
        Assert.Equal(["p.hide", "loose.hide"], steps);
        Assert.False(entity.IsAlive);
        // The loose one is hidden like the others, but its object is left alone because it is not
        // an Entity.
        Assert.True(loose.IsAlive);
        Assert.All(Enum.GetValues<EntityGroupType>(), t => Assert.Null(module.GetEntityGroup(t)));
        // The group reference was fetched before Shutdown, since the module no longer returns it.
        // The object itself survives with an emptied dictionary.
        Assert.True(group.IsAlive);
        Assert.Empty(group.DicEntity);
    }

    [Fact]
    public void A_new_module_starts_from_an_empty_shared_table()
    {
        using var e = new HeadlessEngine();
        var first = new EntityModule();
        first.AddEntity(EntityGroupType.Skill, Make("s", new List<string>()));
        // Constructing the second module resets the table that both use, which is why the first
        // one loses its Skill group as well.
        var second = new EntityModule();
        Assert.Null(first.GetEntityGroup(EntityGroupType.Skill));
        Assert.Null(second.GetEntityGroup(EntityGroupType.Skill));
    }

    [Fact]
    public void A_missing_entity_is_not_filed_so_the_passes_still_run()
    {
        using var e = new HeadlessEngine();
        var module = new EntityModule();
        var before = EntityModule.entityIndex;
        module.AddEntity(EntityGroupType.Weapon, null!);
        // The null entity still uses up an id and still creates its group; only the dictionary
        // entry is left out.
        Assert.Equal(before + 1, EntityModule.entityIndex);
        Assert.Empty(module.GetEntityGroup(EntityGroupType.Weapon)!.DicEntity);
        // There is nothing to assert here: a null filed in the group would make one of these two
        // passes throw.
        module.OnUpdate(0.1f, 0.1f);
        module.Shutdown();
    }

    [Fact]
    public void Module_start_up_is_one_empty_step()
    {
        var init = new EntityModule().OnInit();
        Assert.True(init.MoveNext());
        Assert.Null(init.Current);
        Assert.False(init.MoveNext());
        Assert.Equal(0, new EntityModule().Priority);
    }
}
