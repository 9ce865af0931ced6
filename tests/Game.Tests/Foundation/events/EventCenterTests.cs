/*
 * Checks EventCenter, a static table that maps each EventDefine value to one combined delegate.
 * AddListener and RemoveListener change that delegate, and Broadcast invokes it with the given
 * arguments. The first listener fixes the delegate type of an entry, and later calls with another
 * type raise InvalidOperationException. The exact messages are compared because each names a
 * different cause of failure.
 */
namespace Game.Tests.Foundation.Events;

// The table is process-wide: tests that touch it join the "EventCenter" collection so they never overlap.
[Collection("EventCenter")]
public class EventCenterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and Dispose after
    /// it. Entries left by one test would otherwise fix the delegate type for the next.
    /// </summary>
    public EventCenterTests() => EventCenter.m_EventTable.Clear();
    public void Dispose() => EventCenter.m_EventTable.Clear();

    [Fact]
    public void Listeners_are_called_in_order_of_adding_with_their_arguments()
    {
        var calls = new List<string>();
        CallBack<int> a = id => calls.Add("A" + id);
        CallBack<int> b = id => calls.Add("B" + id);
        EventCenter.AddListener(EventDefine.AnimalDeleteSelf, a);
        EventCenter.AddListener(EventDefine.AnimalDeleteSelf, b);

        EventCenter.Broadcast(EventDefine.AnimalDeleteSelf, 7);

        Assert.Equal(["A7", "B7"], calls);
    }

    [Fact]
    public void Every_arity_up_to_five_broadcasts()
    {
        var seen = new List<string>();
        EventCenter.AddListener(EventDefine.RefreshAllItem, () => seen.Add("0"));
        EventCenter.AddListener<int, string>(EventDefine.RefreshAllReplaceItem, (a, b) => seen.Add($"{a}{b}"));
        // The sum 1 + 2 + 3 + 4 + 5 = 15 is reached only if all five arguments arrive.
        EventCenter.AddListener<int, int, int, int, int>(EventDefine.RefreshAllReplaceItemNext, (a, b, c, d, e) => seen.Add($"{a + b + c + d + e}"));

        EventCenter.Broadcast(EventDefine.RefreshAllItem);
        EventCenter.Broadcast(EventDefine.RefreshAllReplaceItem, 1, "x");
        EventCenter.Broadcast(EventDefine.RefreshAllReplaceItemNext, 1, 2, 3, 4, 5);

        Assert.Equal(["0", "1x", "15"], seen);
    }

    [Fact]
    public void Adding_another_signature_fails_and_leaves_the_entry_unchanged()
    {
        var count = 0;
        EventCenter.AddListener(EventDefine.EnableInteractiveMask, () => count++);

        var ex = Assert.Throws<InvalidOperationException>(() =>
            EventCenter.AddListener<bool>(EventDefine.EnableInteractiveMask, _ => count += 100));

        // The message names the event, then the delegate type already stored, then the refused
        // one, using runtime type names such as Boolean.
        Assert.Equal("尝试为事件EnableInteractiveMask添加不同类型的委托，当前事件所对应的委托是CallBack，要添加的委托类型为CallBack<Boolean>", ex.Message);
        EventCenter.Broadcast(EventDefine.EnableInteractiveMask);
        // The count is 1 and not 101: the refused listener was not added, and the first one still
        // works.
        Assert.Equal(1, count);
    }

    [Fact]
    public void Broadcast_without_entry_does_nothing_and_with_other_types_fails()
    {
        // With no entry there is no delegate type to compare, so any argument list is accepted and
        // nothing happens.
        EventCenter.Broadcast(EventDefine.RefreshAllItem);
        EventCenter.Broadcast(EventDefine.AnimalDeleteSelf, 3);

        EventCenter.AddListener<bool>(EventDefine.EnableInteractiveMask, _ => { });
        // The entry holds CallBack<bool>. The three calls differ from it in argument type, in
        // having no argument, and in having one too many; all are reported as the same mismatch.
        foreach (var wrong in new Action[]
                 {
                     () => EventCenter.Broadcast(EventDefine.EnableInteractiveMask, 1),
                     () => EventCenter.Broadcast(EventDefine.EnableInteractiveMask),
                     () => EventCenter.Broadcast(EventDefine.EnableInteractiveMask, true, 2),
                 })
        {
            var ex = Assert.Throws<InvalidOperationException>(wrong);
            Assert.Equal("广播事件错误：事件EnableInteractiveMask对应委托具有不同的类型", ex.Message);
        }
    }

    [Fact]
    public void Removing_the_last_listener_deletes_the_entry()
    {
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        CallBack listener = () => { };
        EventCenter.AddListener(EventDefine.RefreshAllItem, listener);
        EventCenter.RemoveListener(EventDefine.RefreshAllItem, listener);

        // The key itself must go, not just its listener. With the key gone a broadcast is silent
        // again, and a second removal fails because the event is unknown.
        Assert.False(EventCenter.m_EventTable.ContainsKey(EventDefine.RefreshAllItem));
        EventCenter.Broadcast(EventDefine.RefreshAllItem);
        var ex = Assert.Throws<InvalidOperationException>(() => EventCenter.RemoveListener(EventDefine.RefreshAllItem, listener));
        Assert.Equal("移除监听错误：没有事件码RefreshAllItem", ex.Message);
    }

    [Fact]
    public void Removing_another_signature_fails()
    {
        EventCenter.AddListener<int>(EventDefine.AnimalDeleteSelf, _ => { });
        // The type is compared before any search for the listener, so the mismatch is reported
        // even though this lambda was never added.
        var ex = Assert.Throws<InvalidOperationException>(() =>
            EventCenter.RemoveListener<string, int>(EventDefine.AnimalDeleteSelf, (_, _) => { }));
        Assert.Equal("移除监听错误：尝试为事件AnimalDeleteSelf移除不同类型的委托，当前委托类型为CallBack<Int32>，要移除的委托类型为CallBack<String, Int32>", ex.Message);
    }

    [Fact]
    public void An_entry_holding_no_listener_refuses_removal_and_broadcast()
    {
        // Adding nothing leaves an entry that holds none.
        EventCenter.AddListener(EventDefine.RefreshAllItem, (CallBack)null!);

        // The key exists but its value is null, so removal gives a different message from the one
        // for a missing key.
        var remove = Assert.Throws<InvalidOperationException>(() => EventCenter.RemoveListener(EventDefine.RefreshAllItem, () => { }));
        Assert.Equal("移除监听错误：事件RefreshAllItem没有对应的委托", remove.Message);
        var broadcast = Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(EventDefine.RefreshAllItem));
        // A null value matches no callback type, so the broadcast reports a type mismatch and does
        // not stay silent as it would without an entry.
        Assert.Equal("广播事件错误：事件RefreshAllItem对应委托具有不同的类型", broadcast.Message);
    }

    [Fact]
    public void Removing_a_listener_never_added_leaves_the_entry_as_it_was()
    {
        var count = 0;
        EventCenter.AddListener(EventDefine.RefreshAllItem, () => count++);
        // This lambda is a different delegate from the one added. Removing it finds no match and
        // raises nothing, so the broadcast gives 1 and not 10 or 11.
        EventCenter.RemoveListener(EventDefine.RefreshAllItem, () => count += 10);
        EventCenter.Broadcast(EventDefine.RefreshAllItem);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Removal_takes_out_the_most_recent_registration()
    {
        var calls = new List<string>();
        CallBack a = () => calls.Add("A");
        CallBack b = () => calls.Add("B");
        EventCenter.AddListener(EventDefine.RefreshAllItem, a);
        EventCenter.AddListener(EventDefine.RefreshAllItem, b);
        EventCenter.AddListener(EventDefine.RefreshAllItem, a);

        // The entry holds A, B, A. Delegate removal takes the last match, which leaves A, B;
        // taking the first would have left B, A.
        EventCenter.RemoveListener(EventDefine.RefreshAllItem, a);
        EventCenter.Broadcast(EventDefine.RefreshAllItem);

        Assert.Equal(["A", "B"], calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast()
    {
        var later = false;
        EventCenter.AddListener(EventDefine.RefreshAllItem, () => throw new InvalidDataException("boom"));
        EventCenter.AddListener(EventDefine.RefreshAllItem, () => later = true);

        // The exception reaches the broadcaster with its own type, not wrapped, and the listeners
        // after the failing one are not called.
        Assert.Throws<InvalidDataException>(() => EventCenter.Broadcast(EventDefine.RefreshAllItem));
        Assert.False(later);
    }
}
