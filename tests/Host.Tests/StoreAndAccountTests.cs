using System.Text.Json;
using AnimalPark.Engine;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class StoreAndAccountTests
{
    const string Order = """{"id":3,"name":"pack","storeID":"diamonds.small","uid":"u-1","usPrice":0.99,"cnPrice":6.0,"orderId":"srv-42","count":1,"desc":"","type":0,"ext":{"secret":"pay-token-77"}}""";

    [Fact]
    public void Orders_are_refused_by_default_without_logging_the_order()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = Hosts.Synchronous(data, out var proxy);
        host.Call("order", Order, 9);
        Assert.Equal(HostMessage.Callback(9, "null"), proxy.Next().WithoutThread());
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("pay-token-77") || l.Text.Contains("srv-42"));
    }

    [Fact]
    public void A_sandbox_purchase_echoes_the_order_id()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { FakePay = true });
        host.Call("order", Order, 2);
        Assert.Equal(HostMessage.Callback(2, "{\"Status\":true,\"orderId\":\"srv-42\"}"), proxy.Next().WithoutThread());
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("pay-token-77"));
    }

    [Fact]
    public void A_sandbox_purchase_of_an_offline_order_gets_an_id_of_its_own()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { FakePay = true });
        host.Call("order", """{"id":1,"name":"pack","storeID":"s","uid":"","usPrice":1,"cnPrice":6,"count":1,"desc":"","type":0}""", 1);
        using var answer = JsonDocument.Parse(proxy.Next().Json);
        Assert.True(answer.RootElement.GetProperty("Status").GetBoolean());
        Assert.StartsWith("sandbox-", answer.RootElement.GetProperty("orderId").GetString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void A_sandbox_purchase_of_an_unreadable_order_is_refused(string order)
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { FakePay = true });
        host.Call("order", order, 4);
        Assert.Equal(HostMessage.Callback(4, "null"), proxy.Next().WithoutThread());
    }

    [Theory]
    [InlineData("restore", "null")]
    [InlineData("checkSubscription", "{\"IsAvailable\":false}")]
    public void Restore_and_subscription_checks_find_nothing(string method, string answer)
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { FakePay = true });
        host.Call(method, Order, 6);
        Assert.Equal(HostMessage.Callback(6, answer), proxy.Next().WithoutThread());
    }

    [Theory]
    [InlineData("Facebook")]
    [InlineData("Google")]
    public void Social_networks_do_not_connect(string network)
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        host.Call("connectSNS", network, 3);
        Assert.Equal(HostMessage.Callback(3, "{\"Status\":false}"), proxy.Next().WithoutThread());
    }

    [Fact]
    public void Login_answers_with_the_device_id_and_no_token()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        var id = (string)host.Call("getDeviceID")!;
        host.Call("login", "{\"autoVisitor\":true}", 5);
        Assert.Equal(HostMessage.Callback(5, $"{{\"type\":\"desktop\",\"openid\":\"{id}\",\"token\":\"\"}}"), proxy.Next().WithoutThread());
    }

    [Fact]
    public void Asked_prices_come_back_as_a_price_event_from_the_host_thread()
    {
        using var data = new TempFolder();
        var prices = new OrderedDictionary<string, string> { ["p1"] = "$0.99", ["p2"] = "$4.99", ["p3"] = "￥30" };
        using var host = Hosts.Threaded(data, out var proxy, new DesktopHostSettings { Prices = prices });

        host.Call("updatePrice", """{"p3":0,"p2":2,"unknown":0}""");

        var evt = proxy.Next();
        Assert.Equal(HostMessage.Named("IAP.Update", "{\"p3\":\"￥30\",\"p2\":\"$4.99\"}"), evt.WithoutThread());
        Assert.NotEqual(Environment.CurrentManagedThreadId, evt.ThreadId);
    }

    [Theory]
    [InlineData("""{"p1":0}""", false)]
    [InlineData("""{"other":0}""", true)]
    [InlineData("not json", true)]
    public void Without_a_known_price_no_event_is_raised(string asked, bool withPrices)
    {
        using var data = new TempFolder();
        var prices = withPrices ? new OrderedDictionary<string, string> { ["p1"] = "$0.99" } : new OrderedDictionary<string, string>();
        using var host = Hosts.Synchronous(data, out var proxy, new DesktopHostSettings { Prices = prices });
        host.Call("updatePrice", asked);
        Assert.Equal(0, proxy.Count);
    }
}
