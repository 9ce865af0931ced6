/*
 * Follows VeyGamePayOrder from the product list through starting a payment to the paid results,
 * with FakeGameService supplying the replies. Start sets up the engine, VeyGameCenter and the
 * account; each test then sets service.Answer if it needs a reply, makes the call and steps the
 * engine until the callback has run. In these replies "P" carries the result and "E" an error.
 * Results and request bodies are compared as whole JSON text, so field order and number format are
 * checked too.
 */
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.VeyGameCenter;

namespace Game.Tests.Client.Online;

public class PayOrderTests
{
    /// <summary>
    /// One complete product record. It is a const because the InlineData attributes below build
    /// their replies from it, and attribute arguments must be compile-time constants.
    /// </summary>
    const string Record = "{\"id\":3,\"name\":\"Pile\",\"payload\":[60],\"info\":{\"img\":\"d1\"},\"usPrice\":0.99,\"cnPrice\":6.0,\"googlePlayID\":\"gp.pile\",\"order\":2}";

    /// <summary>
    /// The account "acc" set here is the uid expected in order data and request bodies. The caller
    /// owns the returned engine and disposes it.
    /// </summary>
    static GameServiceEngine Start(FakeGameService service)
    {
        var g = new GameServiceEngine();
        Reachability.Override = false;
        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetAccount("acc", "none");
        return g;
    }

    [Fact]
    public void A_built_in_list_gives_offline_products_at_once_and_buying_one_asks_no_service()
    {
        using var service = new FakeGameService();
        using var g = Start(service);
        List<VeyGamePayOrder>? got = null;
        // No frame is stepped before the assert, so the callback has to run inside GetOrderList
        // itself.
        VeyGamePayOrder.GetOrderList(l => got = l, "[" + Record + "]");
        var order = Assert.Single(got!);
        Assert.True(order.isOffine);
        Assert.Equal((3, "Pile", "[60]", "{\"img\":\"d1\"}", 0.99f, 6f, "gp.pile", 2),
            (order.ID, order.Name, order.Payload.ToString(), order.Info.ToString(), order.UsPrice, order.CnPrice, order.StoreID, order.OrderIndex));

        JObject? paid = null;
        Action<JObject?> cb = _ => { };
        // An offline order goes straight to the payment function with the caller's own callback.
        // The data takes type from productType and desc from the options, but carries no payType,
        // orderId or ext.
        order.StartPay(2, new JObject { ["productType"] = 1, ["desc"] = "d", ["payType"] = "wx" }, (data, c) => { paid = data; Assert.Same(cb, c); }, cb);
        Assert.Equal("{\"id\":3,\"name\":\"Pile\",\"storeID\":\"gp.pile\",\"uid\":\"acc\",\"usPrice\":0.99,\"cnPrice\":6.0,\"count\":2,\"desc\":\"d\",\"type\":1}", paid!.ToString());

        // Lets the engine settle first, so a request sent late would be seen as well.
        g.Engine.Settle();
        Assert.Empty(service.Calls);
        // The count, desc and type given to the payment function were not left behind on the
        // order.
        Assert.Equal("{\"id\":3,\"name\":\"Pile\",\"storeID\":\"gp.pile\",\"uid\":\"acc\",\"usPrice\":0.99,\"cnPrice\":6.0}", order.ToJson().ToString());
    }

    // reply of "Order.GetList" -> number of products the caller gets
    [Theory]
    [InlineData("{\"P\":[" + Record + "," + Record + "]}", 2)]
    [InlineData("{\"P\":{}}", 0)]
    [InlineData("{\"E\":\"closed\"}", 0)]
    [InlineData("HTTP500", 0)]
    [InlineData("{\"P\":[" + Record + ",{\"id\":\"three\"}]}", 0)]
    public void The_service_list_reaches_the_caller_once_and_any_failure_gives_an_empty_list(string reply, int count)
    {
        using var service = new FakeGameService();
        using var g = Start(service);
        // "HTTP500" is a marker for status 500 with an empty body; other replies go out as they
        // are with status 200.
        service.Answer = _ => reply == "HTTP500" ? (500, []) : (200, Encoding.UTF8.GetBytes(reply));
        var lists = new List<List<VeyGamePayOrder>>();
        VeyGamePayOrder.GetOrderList(lists.Add, "");
        g.Engine.StepUntil(() => lists.Count > 0, "the list");
        g.Engine.Step(3);
        // One bad record spoils the whole list: in the last case a good record comes before the
        // one with id "three", yet the count is 0, not 1.
        Assert.Equal(count, Assert.Single(lists).Count);
        Assert.All(lists[0], o => Assert.False(o.isOffine));
        Assert.Equal("{\"P\":{\"appId\":\"0123456789ABCDEF0123456789ABCDEF\",\"pkgType\":\"desktop\",\"udid\":\"dev-1\",\"uid\":\"acc\"}}",
            service.Of("order/getlist").Single().BodyText);
    }

    // reply of "Order.CreateOrder" -> the order data handed to the payment function, or "null" when the caller hears null
    [Theory]
    [InlineData("{\"P\":{\"usPrice\":1.99,\"cnPrice\":12.0,\"orderId\":\"o-1\"}}",
        "{\"id\":3,\"name\":\"Pile\",\"storeID\":\"gp.pile\",\"uid\":\"acc\",\"usPrice\":1.99,\"cnPrice\":12.0,\"orderId\":\"o-1\",\"count\":1,\"desc\":\"\",\"type\":0,\"ext\":{}}")]
    [InlineData("{\"P\":{\"usPrice\":1,\"cnPrice\":6,\"orderId\":\"o-2\",\"ext\":{\"sign\":\"s\"}}}",
        "{\"id\":3,\"name\":\"Pile\",\"storeID\":\"gp.pile\",\"uid\":\"acc\",\"usPrice\":1.0,\"cnPrice\":6.0,\"orderId\":\"o-2\",\"count\":1,\"desc\":\"\",\"type\":0,\"ext\":{\"sign\":\"s\"}}")]
    [InlineData("{\"P\":[1]}", "null")]
    [InlineData("{\"E\":\"sold out\"}", "null")]
    [InlineData("{\"P\":{\"usPrice\":1.99,\"cnPrice\":12.0}}", "null")]
    public void Creating_an_order_hands_the_service_order_to_the_payment_function_or_calls_back_with_null(string reply, string expected)
    {
        using var service = new FakeGameService();
        using var g = Start(service);
        service.Answer = _ => (200, Encoding.UTF8.GetBytes(reply));
        VeyGamePayOrder? order = null;
        VeyGamePayOrder.GetOrderList(l => order = l[0], "[" + Record + "]");
        // The built-in list is a quick way to get an order without the service; clearing the flag
        // then sends StartPay through order/createorder.
        order!.isOffine = false;

        var outcome = new List<string>();
        // Success leaves two entries, the order data and then the answer passed to cb. In the
        // first case the reply's 1.99 and 12.0 replace the record's 0.99 and 6.0, and the missing
        // ext becomes {}.
        order.StartPay(1, null, (data, cb) => { outcome.Add(data.ToString()); cb(new JObject { ["Status"] = true }); },
            answer => outcome.Add(answer?.ToString() ?? "null"));
        g.Engine.StepUntil(() => outcome.Count > 0, "the order");
        g.Engine.Step(3);

        // A lone "null" also proves that the payment function never ran, as it would have added an
        // entry of its own. A reply without orderId counts as such a failure.
        if (expected == "null") Assert.Equal(["null"], outcome);
        else Assert.Equal([expected, "{\"Status\":true}"], outcome);
        // The null options still give a payType field, sent as empty text.
        Assert.Equal("{\"P\":{\"appId\":\"0123456789ABCDEF0123456789ABCDEF\",\"pkgType\":\"desktop\",\"udid\":\"dev-1\",\"uid\":\"acc\",\"id\":3,\"count\":1,\"payType\":\"\"}}",
            service.Of("order/createorder").Single().BodyText);
    }

    // reply of "Order.GetPayResult" -> the result array, or "null"
    [Theory]
    [InlineData("{\"P\":[{\"payload\":[60],\"count\":2},{\"payload\":[300,5],\"count\":1}]}", "[60,60,300,5]")]
    [InlineData("{\"P\":[]}", "[]")]
    [InlineData("{\"P\":{}}", "null")]
    [InlineData("{\"E\":\"x\"}", "null")]
    [InlineData("HTTP500", "null")]
    [InlineData("{\"P\":[{\"payload\":[60]}]}", "null")]
    // a count no order of the game holds is left out rather than expanded
    [InlineData("{\"P\":[{\"payload\":[60],\"count\":2147483647},{\"payload\":[5],\"count\":1},{\"payload\":[7],\"count\":-1}]}", "[5]")]
    public void Pay_results_repeat_each_payload_by_its_count(string reply, string expected)
    {
        using var service = new FakeGameService();
        using var g = Start(service);
        service.Answer = _ => reply == "HTTP500" ? (500, []) : (200, Encoding.UTF8.GetBytes(reply));
        var results = new List<string>();
        // Payloads are joined into one flat array: [60] with count 2 and [300,5] with count 1 give
        // [60,60,300,5]. An entry without a count turns the whole result into null, while one with
        // a count out of range is only left out. No entries give "[]", which differs from null.
        VeyGamePayOrder.GetPayResult(r => results.Add(r?.ToString() ?? "null"));
        g.Engine.StepUntil(() => results.Count > 0, "the results");
        g.Engine.Step(3);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void A_malformed_built_in_record_raises_to_the_caller()
    {
        using var service = new FakeGameService();
        using var g = Start(service);
        // A built-in record lacking its fields throws out of GetOrderList, whereas a bad record
        // from the service ends as an empty list.
        Assert.Throws<JInvalidTypeException>(() => VeyGamePayOrder.GetOrderList(_ => { }, "[{\"id\":1}]"));
        // Starts at -1, so the 0 below shows that the callback did run, with an empty list, for
        // JSON that is not an array.
        var got = -1;
        VeyGamePayOrder.GetOrderList(l => got = l.Count, "{\"not\":\"a list\"}");
        Assert.Equal(0, got);
    }
}
