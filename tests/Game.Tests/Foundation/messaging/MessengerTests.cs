/*
 * Exercises the static Messenger bus, keyed by uint type, and the ScriptMessenger, whose listeners
 * take plain objects. Immediate broadcasts run the listeners inside the call, while queued ones
 * wait until HeadlessEngine.Step pumps them, so most checks depend on whether a Step has happened
 * yet. Messenger's listeners, queue and permanent marks are static, and the tests that register
 * listeners create a HeadlessEngine first and dispose it at the end. Recorded lists and counters
 * show what was delivered, in which order and how often.
 */
using AnimalPark.Engine;
using QuillUtil.Parlo.Scripts.Plugins.Messenger;

namespace Game.Tests.Foundation.Messaging;

public class MessengerTests
{
    /// <summary>
    /// The expected exception texts below spell out 42, so a new value here must be carried into
    /// them.
    /// </summary>
    const uint Type = 42;

    [Fact]
    public void Immediate_broadcast_calls_listeners_in_order_and_a_handler_added_twice_runs_twice()
    {
        using var e = new HeadlessEngine();
        var seen = new List<string>();
        Callback<int, string> a = (n, s) => seen.Add($"a{n}{s}");
        Messenger.AddListener(Type, a);
        Messenger.AddListener<int, string>(Type, (n, s) => seen.Add($"b{n}{s}"));
        Messenger.AddListener(Type, a);
        // No Step follows: the whole list must be filled by the time this call returns.
        Messenger.BroadcastSync(Type, 1, "x");
        Assert.Equal(["a1x", "b1x", "a1x"], seen);
    }

    [Fact]
    public void Queued_broadcasts_arrive_at_the_next_pump_in_order()
    {
        using var e = new HeadlessEngine();
        var seen = new List<int>();
        Messenger.AddListener<int>(Type, seen.Add);
        Messenger.Broadcast(Type, 1);
        // Both queued forms share one order, so 1 sent by Broadcast comes out ahead of 2 sent by
        // BroadcastAsync.
        Messenger.BroadcastAsync(Type, 2);
        Assert.Empty(seen);
        e.Step();
        Assert.Equal([1, 2], seen);
        // A further pump with nothing new queued shows that delivered messages have left the
        // queue.
        e.Step();
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void A_message_keeps_the_listeners_of_its_broadcast()
    {
        using var e = new HeadlessEngine();
        var seen = new List<string>();
        Callback first = () => seen.Add("first");
        Messenger.AddListener(Type, first);
        // This second listener keeps the type's entry alive when the first is removed. Without it
        // the removal would take out the last listener, and the queued message would be dropped
        // with the entry.
        Messenger.AddListener(Type, () => seen.Add("kept"));
        // The listener set is fixed here. The later add and remove touch only future broadcasts,
        // so "late" stays silent and the removed "first" still runs.
        Messenger.Broadcast(Type);
        Messenger.AddListener(Type, () => seen.Add("late"));
        Messenger.RemoveListener(Type, first);
        e.Step();
        Assert.Equal(["first", "kept"], seen);
    }

    [Fact]
    public void Removing_the_last_listener_drops_the_type_and_its_queued_messages()
    {
        using var e = new HeadlessEngine();
        var runs = 0;
        Callback h = () => runs++;
        Messenger.AddListener(Type, h);
        Messenger.Broadcast(Type);
        Messenger.RemoveListener(Type, h);
        Assert.False(Messenger.HasEntry(Type));
        Assert.Equal(0, Messenger.QueuedCount);
        Messenger.AddListener(Type, h); // back before the pump: the old message is still gone
        e.Step();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void A_message_whose_type_was_removed_before_the_pump_is_dropped()
    {
        using var e = new HeadlessEngine();
        var runs = 0;
        Messenger.AddListener(Type, () => runs++);
        // Runs first in the pump, because its message was queued first, and removes Type while
        // that type's message is still waiting. The total is therefore 10; delivery of the second
        // message would make it 11.
        Messenger.AddListener(Type + 1, () =>
        {
            runs += 10;
            Messenger.Remove(Type);
        });
        Messenger.Broadcast(Type + 1);
        Messenger.Broadcast(Type);
        e.Step();
        Assert.Equal(10, runs);
    }

    public static TheoryData<string> Mismatches => new() { "none", "one-int", "one-string", "two" };

    /// <summary>
    /// Each row registers one listener shape and sends every shape but the matching one. A mismatch
    /// must be silent: no listener runs, nothing is thrown and no error is logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_broadcast_that_does_not_match_the_listeners_does_nothing(string listener)
    {
        using var e = new HeadlessEngine();
        var runs = 0;
        switch (listener)
        {
            case "none": Messenger.AddListener(Type, () => runs++); break;
            case "one-int": Messenger.AddListener<int>(Type, _ => runs++); break;
            case "one-string": Messenger.AddListener<string>(Type, _ => runs++); break;
            case "two": Messenger.AddListener<int, int>(Type, (_, _) => runs++); break;
        }
        if (listener != "none") Messenger.BroadcastSync(Type);
        if (listener != "one-int") Messenger.BroadcastSync(Type, 5);
        // This one goes through the queue rather than running at once, so the Step below is needed
        // to show that a mismatch is also harmless at delivery.
        if (listener != "one-string") Messenger.Broadcast(Type, "five");
        if (listener != "two") Messenger.BroadcastSync(Type, 1, 2);
        Messenger.BroadcastSync(Type, 1, 2, 3);
        // No row registers this type, which covers a broadcast without any entry.
        Messenger.BroadcastSync(Type + 7, 1);
        e.Step();
        Assert.Equal(0, runs);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Adding_with_another_signature_fails_and_leaves_the_listeners()
    {
        using var e = new HeadlessEngine();
        var runs = 0;
        Messenger.AddListener(Type, () => runs++);
        var ex = Assert.Throws<Messenger.ListenerException>(() => Messenger.AddListener<int>(Type, _ => { }));
        // The backtick and digit are how .NET names a generic type with that many type parameters:
        // the plain Callback has none, and the one taking an int has one.
        Assert.Equal("Attempting to add listener with inconsistent signature for event type 42. Current listeners have type Callback and listener being added has type Callback`1", ex.Message);
        // The failed add must not have damaged the entry: the original listener still runs,
        // exactly once.
        Messenger.BroadcastSync(Type);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Removing_with_another_signature_or_from_an_empty_entry_fails_with_its_text()
    {
        using var e = new HeadlessEngine();
        Messenger.AddListener<int, string>(Type, (_, _) => { });
        var wrong = Assert.Throws<Messenger.ListenerException>(() => Messenger.RemoveListener(Type, () => { }));
        Assert.Equal("Attempting to remove listener with inconsistent signature for event type 42. Current listeners have type Callback`2 and listener being removed has type Callback", wrong.Message);

        Messenger.AddListener(7u, (Callback)null!); // an entry without a delegate
        var empty = Assert.Throws<Messenger.ListenerException>(() => Messenger.RemoveListener(7u, () => { }));
        Assert.Equal("Attempting to remove listener with for event type \"7\" but current listener is null.", empty.Message);

        Messenger.RemoveListener(999u, () => { }); // no entry: nothing
    }

    [Fact]
    public void The_signature_exception_is_built_not_raised()
    {
        // The method returns the exception and leaves throwing to its caller, so the text can be
        // checked without a broadcast or an engine.
        var ex = Messenger.CreateBroadcastSignatureException(3);
        Assert.Equal("Broadcasting message \"3\" but listeners have a different signature than the broadcaster.", ex.Message);
    }

    [Fact]
    public void Message_ids_act_as_their_numbers()
    {
        using var e = new HeadlessEngine();
        var seen = new List<string>();
        Messenger.AddListener<string>(MessageId.HintOn, seen.Add);
        // Reaches the listener registered under HintOn, since the enum member and the number 4
        // name the same entry.
        Messenger.BroadcastSync(4u, "by number");
        Messenger.BroadcastSync(MessageId.HintOn, "by id");
        Messenger.Broadcast(MessageId.HintOn, "queued");
        e.Step();
        // This seen.Add is a new delegate object, but delegates with the same target and method
        // are equal, so it matches the one added above.
        Messenger.RemoveListener<string>(MessageId.HintOn, seen.Add);
        Assert.Equal(["by number", "by id", "queued"], seen);
        // Ids must run from 0 to 8 without gaps or repeats; a member added to the enum needs its
        // number added here.
        Assert.Equal([0u, 1u, 2u, 3u, 4u, 5u, 6u, 7u, 8u], Enum.GetValues<MessageId>().Select(m => (uint)m));
    }

    [Fact]
    public void Cleanup_spares_permanent_types_and_drops_the_rest_with_their_queue()
    {
        using var e = new HeadlessEngine();
        var seen = new List<string>();
        Messenger.AddListener(1u, () => seen.Add("permanent"));
        Messenger.AddListener(2u, () => seen.Add("dropped"));
        Messenger.MarkAsPermanent(1u);
        // Marking a type again is allowed and changes nothing.
        Messenger.MarkAsPermanent(1u);
        Messenger.Broadcast(1u);
        Messenger.Broadcast(2u);
        // Called while both messages still wait. Type 1 keeps its listener and its message, type 2
        // loses both, so the Step delivers only "permanent".
        Messenger.Cleanup();
        e.Step();
        Assert.Equal(["permanent"], seen);
        Assert.False(Messenger.HasEntry(2u));
    }

    /// <summary>
    /// Follows one message object through the pool: absent before the first broadcast, left as the
    /// spare after an immediate one, taken out by the next queued one, and back after the pump.
    /// </summary>
    [Fact]
    public void Each_type_keeps_one_spare_message_which_the_next_broadcast_reuses()
    {
        using var e = new HeadlessEngine();
        var seen = new List<int>();
        Messenger.AddListener<int>(Type, seen.Add);
        Assert.Null(Messenger.SpareOf(Type));
        Messenger.BroadcastSync(Type, 1);
        var spare = Messenger.SpareOf(Type);
        Assert.IsType<AsyncMsgInfo<int>>(spare);

        Messenger.Broadcast(Type, 2);
        Assert.Null(Messenger.SpareOf(Type)); // it left the pool for the queue
        // With the spare already in the queue, this broadcast needs a second object. Message 2 is
        // delivered first, so the original object returns to the empty place and is the one found
        // after the Step.
        Messenger.Broadcast(Type, 3);
        e.Step();
        Assert.Same(spare, Messenger.SpareOf(Type));
        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void A_failing_listener_in_the_pump_is_logged_and_the_rest_is_delivered_once()
    {
        using var e = new HeadlessEngine();
        var seen = new List<int>();
        Messenger.AddListener<int>(Type, n =>
        {
            if (n == 1) throw new InvalidOperationException("boom");
            seen.Add(n);
        });
        Messenger.Broadcast(Type, 1);
        Messenger.Broadcast(Type, 2);
        // Step itself must not throw: the failure of message 1 ends up in the log, and message 2
        // is still delivered.
        e.Step();
        Assert.Equal([2], seen);
        Assert.Contains(e.Lines, l => l.level == LogLevel.Exception && l.text.Contains("boom"));
        // Neither message may come back, so the failed one is not retried and the good one is not
        // repeated.
        e.Step();
        Assert.Equal([2], seen);
    }

    /// <summary>
    /// Unlike the pump, an immediate broadcast does not catch: the exception passes through
    /// BroadcastSync to whoever called it.
    /// </summary>
    [Fact]
    public void A_failing_listener_of_an_immediate_broadcast_reaches_the_caller()
    {
        using var e = new HeadlessEngine();
        Messenger.AddListener(Type, () => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => Messenger.BroadcastSync(Type));
    }

    [Fact]
    public void Messages_queued_by_a_listener_wait_for_the_next_frame()
    {
        using var e = new HeadlessEngine();
        var seen = new List<int>();
        // Each delivery queues the next number until 3. A pump does not take up what was queued
        // during it, so one Step yields 1, and the two following Steps yield 2 and then 3.
        Messenger.AddListener<int>(Type, n =>
        {
            seen.Add(n);
            if (n < 3) Messenger.Broadcast(Type, n + 1);
        });
        Messenger.Broadcast(Type, 1);
        e.Step();
        Assert.Equal([1], seen);
        e.Step(2);
        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void The_pump_object_dies_with_its_scene_after_which_only_immediate_broadcasts_work()
    {
        using var e = new HeadlessEngine();
        Scenes.Register("one", () => { });
        Scenes.Register("two", () => { });
        Scenes.LoadNow("one");
        var seen = new List<string>();
        Messenger.AddListener<string>(Type, seen.Add);
        var helper = SceneObject.Find("[MessengerHelper]");
        Assert.NotNull(helper);
        Assert.NotNull(helper!.GetComponent<MessengerHelper>());

        // The mark lets this listener outlive the scene change, while Type + 1 is unmarked and
        // loses its entry. The queued message below thus goes missing for want of a pump, not of a
        // listener, as the arrival of "now" confirms.
        Messenger.MarkAsPermanent(Type);
        Messenger.AddListener(Type + 1, () => seen.Add("gone"));
        Scenes.LoadNow("two");
        Assert.False(helper.IsAlive);
        Assert.False(Messenger.HasEntry(Type + 1));

        Messenger.Broadcast(Type, "queued");
        Messenger.BroadcastSync(Type, "now");
        e.Step(3);
        Assert.Equal(["now"], seen);
        Assert.Null(SceneObject.Find("[MessengerHelper]"));
    }

    [Fact]
    public void CleanMessenger_cleans_the_bus()
    {
        using var e = new HeadlessEngine();
        Messenger.AddListener(Type, () => { });
        // Acts on unmarked types as Messenger.Cleanup does, reached through the helper component.
        Messenger.Helper!.CleanMessenger();
        Assert.False(Messenger.HasEntry(Type));
    }
}

/// <summary>
/// Covers the bus whose callbacks take objects, with a separate add method for each argument count.
/// </summary>
public class ScriptMessengerTests
{
    [Fact]
    public void Object_listeners_receive_each_argument_count()
    {
        using var e = new HeadlessEngine();
        var bus = new ScriptMessenger();
        var seen = new List<string>();
        bus.AddListener(10u, () => seen.Add("none"));
        bus.AddListener1(11u, a => seen.Add($"one {a}"));
        bus.AddListener2(12u, (a, b) => seen.Add($"two {a} {b}"));
        bus.AddListener3(13u, (a, b, c) => seen.Add($"three {a} {b} {c ?? "null"}"));
        bus.BroadcastSync(10u);
        bus.BroadcastSync(11u, 1);
        // These two wait for the Step, while the two BroadcastSync calls above have already run. A
        // null argument must reach the listener as null, which it writes out as "null".
        bus.Broadcast(12u, "x", 2.5);
        bus.BroadcastAsync(13u, 'c', true, null);
        Assert.Equal(["none", "one 1"], seen);
        e.Step();
        Assert.Equal(["none", "one 1", "two x 2.5", "three c True null"], seen);
    }

    [Fact]
    public void A_missing_callback_is_skipped_and_the_shared_instance_is_made_on_first_read()
    {
        using var e = new HeadlessEngine();
        var bus = ScriptMessenger.Instance;
        Assert.Same(bus, ScriptMessenger.Instance);
        // A null callback is accepted, and the broadcast after it must pass without throwing.
        bus.AddListener1(20u, null);
        bus.BroadcastSync(20u, "ignored");

        var mine = new ScriptMessenger();
        ScriptMessenger.Instance = mine;
        Assert.Same(mine, ScriptMessenger.Instance);
        // Clearing the property must make the next read give something other than the instance set
        // before.
        ScriptMessenger.Instance = null!;
        Assert.NotSame(mine, ScriptMessenger.Instance);
    }
}
