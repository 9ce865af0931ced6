/*
 * Starts the game's client against a fake HTTP service and checks how reported pay results become
 * diamonds, in memory and in the store. Each test sets the reply of the pay-result path, builds a
 * GameWorld on the service's address and waits for the query to be handled; two of them then
 * repeat the report, after a restart or an event. The waits rest on running totals of requests and
 * log lines, so the expected number of queries grows over a test and does not start again at a
 * restart.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;

namespace ClientTests;

/// <summary>
/// Pay results as the game service reports them at every start, against the shipped product list (60 to 6480
/// diamonds a piece): credited once per order id across restarts, bad counts and amounts refused, saved at once.
/// </summary>
public class PayResultTests
{
    const string PayResultPath = "/api/order/getpayresult";

    static int Diamonds => GameData.Ins!.TotalDiamond;

    /// <summary>Runs frames until the start's pay-result query has been answered and handled.</summary>
    static void Settle(GameWorld world, FakeService service, int queries)
    {
        // The service sees the request before the client has handled the reply, so the two are
        // awaited one after the other. A pending result ends the second wait as well, because it
        // would not be handled until loading is done.
        world.Engine.StepUntil(() => service.RequestsTo(PayResultPath).Length >= queries, "the pay-result query");
        world.Engine.StepUntil(() => Handled(world) >= queries || Client.Ins!.IAP.HasPending, "the pay-result reply");
        // Results that came before the game state loaded are credited when the loading screen is done.
        if (Client.Ins!.IAP.HasPending) LoadingPanel.LoadingDone?.Invoke();
        // Equality also catches a reply handled more than once.
        Assert.Equal(queries, Handled(world));
    }

    /// <summary>
    /// The client logs one such line per handled reply. Refusals start with "pay result " and a
    /// space, so the two prefixes do not match each other.
    /// </summary>
    static int Handled(GameWorld world) => world.Lines.Count(l => l.text.StartsWith("pay results: ", StringComparison.Ordinal));

    /// <summary>
    /// Reads the stored game data, not the object in memory; a missing store or a missing field
    /// counts as 0.
    /// </summary>
    static int DiamondsOnDisk(GameWorld world) =>
        world.OnDisk(GameData.StoreKey) is { } text ? JToken.Parse(text)!["TotalDiamond"].OptInt(0) : 0;

    // the service's reply -> diamonds credited, a logged refusal expected
    [Theory]
    [InlineData("""[{"orderId":"a-1","payload":[300],"count":1}]""", 300, false)]
    [InlineData("""[{"orderId":"a-1","payload":[60],"count":2},{"orderId":"a-2","payload":[6480],"count":1}]""", 6600, false)]
    [InlineData("""[{"orderId":"a-1","payload":[60],"count":2147483647}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[60],"count":0}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[1000000],"count":1}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[-400],"count":1}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[59],"count":1}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[60.5],"count":1}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":["60"],"count":1}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[],"count":1}]""", 0, true)]
    [InlineData("""[{"payload":[60],"count":1}]""", 0, true)]
    [InlineData("""[{"orderId":"a-1","payload":[60],"count":1},{"orderId":"a-1","payload":[60],"count":1}]""", 60, false)]
    [InlineData("""[{"orderId":"a-1","payload":[680],"count":1},{"orderId":"a-2","payload":[1000000],"count":1}]""", 680, true)]
    public void A_pay_result_is_credited_once_per_order_within_the_product_lists_range_and_saved_at_once(string results, int credited, bool refused)
    {
        // The sum of the second row is 60 * 2 + 6480 = 6600. A count of 2147483647 is refused, not
        // multiplied into an overflow. An order listed twice in one reply pays once and is no
        // refusal, and in the last row the refused order does not hold back the 680 of the valid
        // one.
        var toasts = new List<string>();
        using var service = new FakeService(r => r.Path == PayResultPath ? (200, "{\"P\":" + results + "}") : (200, "{}"));
        // The event is static and outlives the world, so the handler must come off in the finally
        // block, or later tests would keep adding to this list.
        CommonTip.Shown += toasts.Add;
        try
        {
            using var world = new GameWorld(gameServiceUrl: service.BaseUrl);
            Settle(world, service, 1);
            // Formatting the text with "#" as the amount splits it into what stands before and
            // after the number, so Credits finds credit toasts of whatever amount in the current
            // language.
            var got = LocalizedUtil.T("DIAMONDITEM_GETDIAMONDS", "#").Split('#');
            string[] Credits() => toasts.Where(t => t.StartsWith(got[0], StringComparison.Ordinal) && t.EndsWith(got[1], StringComparison.Ordinal)).ToArray();

            Assert.Equal(credited, Diamonds);
            // on disk at once, with no save of the cycle in between
            Assert.Equal(credited, DiamondsOnDisk(world));
            Assert.Equal(credited == 0 ? [] : [LocalizedUtil.T("DIAMONDITEM_GETDIAMONDS", credited)], Credits());
            Assert.Equal(refused, world.Errors.Any(e => e.StartsWith("pay result ", StringComparison.Ordinal)));

            // The service reports the same results at the next start: nothing is credited a second time.
            world.Restart();
            Settle(world, service, 2);
            Assert.Equal(credited, Diamonds);
            Assert.Equal(credited, DiamondsOnDisk(world));
            // The toast list runs on across the restart, so one entry in all means that the second
            // start announced nothing.
            Assert.Equal(credited == 0 ? 0 : 1, Credits().Length);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void An_order_reported_again_later_with_new_ones_credits_only_the_new_ones()
    {
        // The lambda captures the variable, not its value, so assigning a new reply below changes
        // what the service sends next.
        var reply = """[{"orderId":"b-1","payload":[300],"count":1}]""";
        using var service = new FakeService(r => r.Path == PayResultPath ? (200, "{\"P\":" + reply + "}") : (200, "{}"));
        using var world = new GameWorld(gameServiceUrl: service.BaseUrl);
        Settle(world, service, 1);
        Assert.Equal(300, Diamonds);

        reply = """[{"orderId":"b-1","payload":[300],"count":1},{"orderId":"b-2","payload":[60],"count":1}]""";
        // Makes the client ask again within the same run, without a restart.
        world.Host.RaiseEvent("IAP.Result", "");
        Settle(world, service, 2);
        Assert.Equal(360, Diamonds);
        Assert.Equal(360, DiamondsOnDisk(world));
        // The stored list holds each credited order once, in the order of crediting; it is what
        // lets b-1 be recognised.
        Assert.Equal("""["b-1","b-2"]""", world.OnDisk(IAPModule.CreditedKey));
    }

    [Fact]
    public void A_credited_order_list_that_cannot_be_read_credits_nothing_and_is_kept()
    {
        using var service = new FakeService(r => r.Path == PayResultPath
            ? (200, """{"P":[{"orderId":"c-1","payload":[300],"count":1}]}""")
            : (200, "{}"));
        // The broken list must be in the store before the modules start, so that they find it
        // there. Without a readable list there is no telling which orders were already paid, so
        // crediting could pay twice.
        using var world = new GameWorld(gameServiceUrl: service.BaseUrl,
            beforeModules: _ => VeyPlugin.Security.PlayerPrefsAES.SetString(IAPModule.CreditedKey, "{not a list"));
        world.Engine.StepUntil(() => service.RequestsTo(PayResultPath).Length >= 1, "the pay-result query");
        // Waits for the logged error instead of using Settle, which expects the line of a handled
        // reply.
        world.Engine.StepUntil(() => world.Errors.Any(e => e.Contains($"\"{IAPModule.CreditedKey}\" cannot be read")) || Client.Ins!.IAP.HasPending, "the reply");
        if (Client.Ins!.IAP.HasPending) LoadingPanel.LoadingDone?.Invoke();

        Assert.Equal(0, Diamonds);
        Assert.Contains(world.Errors, e => e.Contains($"\"{IAPModule.CreditedKey}\" cannot be read"));
        // The text is kept as it was; overwriting it with a new list would lose the record of paid
        // orders.
        Assert.Equal("{not a list", VeyPlugin.Security.PlayerPrefsAES.GetString(IAPModule.CreditedKey, ""));
    }
}
