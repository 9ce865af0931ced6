using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class NotificationTests
{
    [Fact]
    public void Notifications_are_recorded_in_order_and_cleaned()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out _);

        host.Call("localNotification", "动物园", "该喂动物了", 1_700_000_000_000L, true);
        host.Call("localNotification", "Park", "Come back", 1_700_000_360_000L, false);

        Assert.Equal(
            [new HostNotification("动物园", "该喂动物了", 1_700_000_000_000L, true), new HostNotification("Park", "Come back", 1_700_000_360_000L, false)],
            host.Notifications);

        host.Call("cleanNotification");
        Assert.Empty(host.Notifications);

        host.Call("localNotification", "Park", "Again", 5L, false);
        Assert.Equal([new HostNotification("Park", "Again", 5L, false)], host.Notifications);
    }

    [Fact]
    public void The_list_handed_out_is_a_snapshot()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out _);
        host.Call("localNotification", "t", "m", 1L, false);
        var before = host.Notifications;
        host.Call("cleanNotification");
        Assert.Single(before);
    }
}
