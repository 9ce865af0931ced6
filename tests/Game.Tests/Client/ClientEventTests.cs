/*
 * Checks ClientEvent, whose numbers come from a process-wide counter and whose listeners depend on
 * a live client. Tests that expect a listener to run therefore start a client through
 * ClientHarness before calling Register, and then observe Trigger through lists or counters filled
 * by the listeners.
 */
using AnimalPark.Engine;

namespace ClientTests;

public class ClientEventTests
{
    [Fact]
    public void Events_made_one_after_another_get_consecutive_numbers()
    {
        var a = new ClientEvent();
        var b = new ClientEvent();
        var c = new ClientEvent();
        // Numbers are compared relative to the first event, because the counter is shared by the
        // process and may already have moved on.
        Assert.Equal([a.ID + 1, a.ID + 2], new[] { b.ID, c.ID });
        Assert.True(a.ID >= 1);
        Assert.Equal(c.ID, ClientEvent.EvtID);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_ends_the_dispatch_with_a_log_line()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();
        var evt = new ClientEvent();
        var log = new List<string>();
        evt.Register((e, args) => log.Add("A " + args.Length));
        evt.Register((e, args) => throw new InvalidOperationException("B broke"));
        evt.Register((e, args) => log.Add("C"));

        evt.Trigger(1, "two");

        // B's exception stops the loop before C and does not reach the caller of Trigger; it ends
        // up in the log instead.
        Assert.Equal(["A 2"], log);
        Assert.Contains(h.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("B broke"));
    }

    [Fact]
    public void Every_listener_gets_the_event_and_the_same_argument_array_which_is_empty_without_arguments()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();
        var evt = new ClientEvent();
        var seen = new List<(ClientEvent, object[])>();
        evt.Register((e, a) => seen.Add((e, a)));
        evt.Register((e, a) => seen.Add((e, a)));
        evt.Trigger();
        evt.Trigger(5);
        Assert.All(seen, s => Assert.Same(evt, s.Item1));
        Assert.Empty(seen[0].Item2);
        // Two listeners and two triggers give four entries: 0 and 1 belong to the empty trigger, 2
        // and 3 to Trigger(5). A listener that changed the array would change it for the next one
        // too.
        Assert.Same(seen[2].Item2, seen[3].Item2);
        Assert.Equal([5], seen[2].Item2);
    }

    [Fact]
    public void Removing_a_listener_registered_twice_leaves_one_registration()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();
        var evt = new ClientEvent();
        var calls = 0;
        Action<ClientEvent, object[]> listener = (_, _) => calls++;
        evt.Register(listener);
        evt.Register(listener);
        // Takes away one of the two registrations, so the next trigger counts 1, not 0 or 2.
        evt.Remove(listener);
        evt.Trigger();
        Assert.Equal(1, calls);

        evt.RemoveAll();
        evt.Trigger();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_a_client_or_a_listener_nothing_happens()
    {
        var evt = new ClientEvent();
        evt.Register((_, _) => throw new InvalidOperationException("no client, no listener"));
        evt.Trigger();

        using var h = new ClientHarness();
        // Starting a client later does not revive the earlier registration. If it did, the
        // listener's exception would appear in h.Errors.
        h.StartClientAndWait();
        // Registered while no client existed: lost.
        evt.Trigger("x");
        new ClientEvent().Trigger();
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_runs()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();
        var evt = new ClientEvent();
        var log = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // itself.
        Action<ClientEvent, object[]>? first = null;
        first = (e, _) => { log.Add("first"); evt.Remove(first!); };
        evt.Register(first);
        evt.Register((_, _) => log.Add("second"));
        evt.Trigger();
        evt.Trigger();
        // The first trigger logs both listeners, so removing one during the dispatch does not skip
        // its neighbour; the second trigger reaches only the one left.
        Assert.Equal(["first", "second", "second"], log);
    }
}
