/*
 * Checks the static events of EventManage, first their numbering, read by reflection, then how
 * Trigger reaches listeners in a world with a client but no data modules.
 */
using System.Reflection;

namespace Game.Tests.GameState;

public class EventManageTests
{
    static ClientEvent[] All() => typeof(EventManage).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(ClientEvent)).Select(f => (ClientEvent)f.GetValue(null)!).ToArray();

    [Fact]
    public void The_thirty_six_events_are_numbered_in_table_order()
    {
        var events = All();
        Assert.Equal(36, events.Length);
        // Ids must follow one another from whatever the first one is, so an event inserted out of
        // order breaks this.
        Assert.Equal(Enumerable.Range(events[0].ID, 36), events.Select(e => e.ID));
        Assert.Same(EventManage.EarningChange, events[0]);
        Assert.Same(EventManage.tujianbiaoqianhongdian, events[^1]);
    }

    [Fact]
    public void Listeners_hear_an_event_only_while_registered_and_a_failing_one_stops_the_rest()
    {
        using var world = new GameWorld(withModules: false);
        // Triggering with no listener registered must pass quietly.
        EventManage.WatchAD.Trigger();
        var heard = new List<string>();
        Action<ClientEvent, object[]> a = (_, args) => heard.Add("a" + args.Length);
        Action<ClientEvent, object[]> b = (_, _) => throw new InvalidOperationException("listener b");
        Action<ClientEvent, object[]> c = (_, _) => heard.Add("c");
        EventManage.WatchAD.Register(a);
        EventManage.WatchAD.Register(b);
        EventManage.WatchAD.Register(c);
        EventManage.WatchAD.Trigger();
        // The exception from b is logged, not thrown to the caller, and c is not reached.
        Assert.Equal(["a0"], heard);
        Assert.Contains(world.Errors, e => e.Contains("listener b"));

        EventManage.WatchAD.Remove(b);
        EventManage.WatchAD.Remove(a);
        EventManage.WatchAD.Trigger(1, 2);
        // Had a still been registered, the two arguments would have added a2.
        Assert.Equal(["a0", "c"], heard);
        // Without a client nothing is heard.
        global::Client.Ins!.Destroy();
        world.Step();
        EventManage.WatchAD.Trigger();
        Assert.Equal(["a0", "c"], heard);
    }
}
