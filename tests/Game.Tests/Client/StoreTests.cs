/*
 * Exercises the in-game store from product list to credited diamonds, with a FakeService as the
 * game service and the desktop host as the payment side. Products come either from a registered
 * offline list or, when that is empty, from the service. Money then reaches the player in two
 * ways: pay results fetched from the service are added to GameData with a toast, while a direct
 * purchase hands its payload to the buyer's callback. Most tests start the client through Harness,
 * then step frames with StepUntil until a request or a credit is seen, because the service answers
 * over real HTTP.
 */
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.VeyGameCenter;
using Loc = VeyPlugin.Localization.Localization;

namespace ClientTests;

public class StoreTests
{
    /// <summary>
    /// Three products that differ on purpose: the first leaves out type and rate so that defaults
    /// show, the second sets type 0, a rate and original prices, and the third is a subscription
    /// with type 2. The tests rely on these ids, prices and store ids.
    /// </summary>
    const string Orders = """
        [
          {"id":1,"name":"small","payload":[60],"info":{"name":"60 diamonds","desc":"a few","img":"d1"},"usPrice":0.99,"cnPrice":6,"googlePlayID":"pack.small","order":1},
          {"id":2,"name":"big","payload":[300],"info":{"name":"300","type":0,"rate":80,"item":0,"CNori":30,"USori":4.99},"usPrice":3.99,"cnPrice":25,"googlePlayID":"pack.big","order":2},
          {"id":3,"name":"pass","payload":[1],"info":{"type":2},"usPrice":1.99,"cnPrice":12,"googlePlayID":"sub.pass","order":3}
        ]
        """;

    /// <summary>A game service answering pay results, the order list and order creation.</summary>
    static FakeService GameService(string payResults = "[]", string orderList = "[]") => new(r => r.Path switch
    {
        "/api/order/getpayresult" => (200, "{\"P\":" + payResults + "}"),
        "/api/order/getlist" => (200, "{\"P\":" + orderList + "}"),
        "/api/order/createorder" => (200, """{"P":{"orderId":"ord-77","usPrice":0.99,"cnPrice":6}}"""),
        _ => (200, "{}"),
    });

    /// <summary>
    /// Call this before StartClientAndWait, since start-up already queries the service and reads
    /// the offline list. With fakePay false the desktop host refuses payments; with withGame false
    /// no GameData exists until the test adds one.
    /// </summary>
    static ClientHarness Harness(FakeService service, bool fakePay = false, bool withGame = true, string? offline = null)
    {
        var h = new ClientHarness(settings: new DesktopHostSettings { FakePay = fakePay });
        VeyGameCenter.BASE_URL = service.BaseUrl;
        // Without a list of the test's own the shipped one is hidden, so the game service's list is asked.
        AnimalPark.Engine.Resources.Register(IAPModule.OfflineResource, new TextAsset(IAPModule.OfflineResource, offline ?? ""));
        if (withGame) new SceneObject("GameState").AddComponent<GameData>();
        return h;
    }

    [Fact]
    public void Pay_results_reported_at_start_up_are_credited_as_diamonds_with_one_toast()
    {
        // Two orders make one credit: 60 x 2 + 300 x 1 = 420. The extra steps after the credit
        // give a second toast time to appear if one were raised per order.
        using var service = GameService("""[{"orderId":"o-1","payload":[60],"count":2},{"orderId":"o-2","payload":[300],"count":1}]""", Orders);
        using var h = Harness(service);
        h.StartClientAndWait();
        h.StepUntil(() => GameData.Ins!.TotalDiamond > 0, "the credit");
        h.Step(5);

        Assert.Equal(420, GameData.Ins!.TotalDiamond);
        Assert.Equal(["You got 420 diamonds!"], h.Toasts);
        Assert.Contains("""{"id":"Diamond","params":{"钻石总数获得":420}}""", h.StatsLines);
    }

    [Fact]
    public void No_pay_results_credit_nothing_and_show_nothing()
    {
        using var service = GameService("[]");
        using var h = Harness(service);
        h.StartClientAndWait();
        h.StepUntil(() => service.RequestsTo("/api/order/getpayresult").Length == 1, "the query");
        // The request has arrived by now, but its answer still has to be processed; the extra
        // steps give a wrong credit the chance to show up.
        h.Step(20);
        Assert.Equal(0, GameData.Ins!.TotalDiamond);
        Assert.Empty(h.Toasts);
    }

    [Fact]
    public void Diamonds_paid_for_before_the_game_state_exists_are_credited_once_the_game_is_shown()
    {
        using var service = GameService("""[{"orderId":"o-1","payload":[60],"count":1}]""", Orders);
        using var h = Harness(service, withGame: false);
        h.StartClientAndWait();
        // With no game state the credit cannot be applied, so it waits in LoadingDone. That field
        // becoming non-null is the sign that the pay results have come in.
        h.StepUntil(() => LoadingPanel.LoadingDone is not null, "the pay results");
        Assert.Empty(h.Toasts);

        // Not before the game state has loaded: its load would overwrite the credit.
        new SceneObject("GameState").AddComponent<GameData>();
        // GameData exists here but no frame has run since it was added, so invoking the callback
        // must neither credit nor show a toast.
        LoadingPanel.LoadingDone?.Invoke();
        Assert.Empty(h.Toasts);
        h.Step();
        Assert.Equal(0, GameData.Ins!.TotalDiamond);
        // After one frame the first call credits the 60 diamonds. The second must add nothing, so
        // the total stays at 60 with a single toast.
        LoadingPanel.LoadingDone?.Invoke();
        LoadingPanel.LoadingDone?.Invoke();
        Assert.Equal(60, GameData.Ins!.TotalDiamond);
        Assert.Equal(["You got 60 diamonds!"], h.Toasts);
    }

    [Fact]
    public void The_built_in_list_replaces_the_services_and_the_host_is_asked_for_every_products_price()
    {
        using var service = GameService();
        using var h = Harness(service, offline: Orders);
        var client = h.StartClientAndWait();

        Assert.Empty(service.RequestsTo("/api/order/getlist"));
        Assert.Equal([1, 2, 3], client.IAP.ProductList.Select(p => p.ID));
        Assert.Equal(3, client.IAP.productListLength);
        var small = client.IAP.GetProductByID(1)!;
        // This product's info has neither rate nor type, so it shows the defaults 100 and
        // Consumable. The name comes from info ("60 diamonds"), not from the outer "small", and
        // StoreID comes from googlePlayID.
        Assert.Equal((100, IAPProductType.Consumable, "60 diamonds", "a few", "d1", "pack.small"),
            (small.DiscountRate, small.Type, small.Name, small.Desc, small.ImgName, small.StoreID));
        var big = client.IAP.GetProductByID(2)!;
        Assert.Equal((80, 30f, 4.99f), (big.DiscountRate, big.CNori, big.USori));
        Assert.Null(client.IAP.GetProductByID(99));
        Assert.Equal("""{"productType":0,"desc":"a few","payType":"desktop"}""", small.OtherInfo.ToString());

        // All prices are requested in a single call that maps each store id to its product type: 0
        // for the two consumables, 2 for the subscription.
        var price = Assert.Single(h.Host.CallsTo("updatePrice"));
        Assert.Equal("""{"pack.small":0,"pack.big":0,"sub.pass":2}""", price.Args[0]);
    }

    [Fact]
    public void A_damaged_built_in_list_leaves_the_store_empty_without_stopping_start_up()
    {
        using var service = GameService();
        // The entry has an id but none of the other order fields. It must be logged and leave
        // ProductList empty, while StartClientAndWait still completes.
        using var h = Harness(service, offline: """[{"id":1}]""");
        var client = h.StartClientAndWait();
        Assert.Empty(client.IAP.ProductList);
        Assert.Contains(h.Errors, e => e.StartsWith("OfflineIAP holds a bad order"));
    }

    [Fact]
    public void Prices_from_the_host_accumulate_and_win_over_the_list_prices()
    {
        using var service = GameService();
        using var h = Harness(service, offline: Orders);
        var client = h.StartClientAndWait();
        var small = client.IAP.GetProductByID(1)!;
        var big = client.IAP.GetProductByID(2)!;
        var changes = 0;
        // Subscribed after start-up, so only the change raised by the first price event is
        // counted.
        client.Config.OnChange += () => changes++;

        h.Desktop.RaiseEvent("IAP.Update", """{"pack.small":"HK$8.00"}""");
        Assert.Equal(1, changes);
        Assert.Equal("HK$8.00", small.LocalPrice);
        // The host has sent no price for pack.big yet, so the list's usPrice of 3.99 is shown.
        Assert.Equal("$3.99", big.LocalPrice);

        // This event names only pack.big. The small pack must keep HK$8.00 from the first event,
        // so new prices are merged into the stored ones and do not replace the whole set.
        h.Desktop.RaiseEvent("IAP.Update", """{"pack.big":"HK$31.00"}""");
        Assert.Equal(("HK$8.00", "HK$31.00"), (small.LocalPrice, big.LocalPrice));
        Assert.True(client.Config.NativeConfig["IAPPrice"].IsObject);

        // The host never priced sub.pass, so its list price follows the language: zh shows cnPrice
        // 12 in yuan, while zht shows usPrice 1.99 in dollars. The language is set through a
        // static call, so it is put back to en at the end.
        Loc.Init(LanguageEnum.zh);
        Assert.Equal("￥12", client.IAP.GetProductByID(3)!.LocalPrice);
        Loc.Init(LanguageEnum.zht);
        Assert.Equal("$1.99", client.IAP.GetProductByID(3)!.LocalPrice);
        Loc.Init(LanguageEnum.en);
    }

    [Fact]
    public void The_desktop_hosts_configured_prices_come_back_for_the_price_request()
    {
        using var service = GameService();
        var settings = new DesktopHostSettings { Prices = new OrderedDictionary<string, string> { ["pack.big"] = "€4,49" } };
        // Built by hand because Harness offers neither the answer mode nor the configured prices.
        // The service address and the offline list must still be set before the client starts.
        using var h = new ClientHarness(HostAnswerMode.Synchronous, settings);
        VeyGameCenter.BASE_URL = service.BaseUrl;
        AnimalPark.Engine.Resources.Register(IAPModule.OfflineResource, new TextAsset(IAPModule.OfflineResource, Orders));
        var client = h.StartClientAndWait();
        h.Step();
        Assert.Equal("€4,49", client.IAP.GetProductByID(2)!.LocalPrice);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "[60]")]
    public void Buying_a_built_in_product_hands_its_own_payload_back_without_asking_the_service(bool fakePay, string? goods)
    {
        using var service = GameService();
        using var h = Harness(service, fakePay, offline: Orders);
        var client = h.StartClientAndWait();
        var done = false;
        // Starts as an empty array, so the null expected for a refused payment can only have come
        // from the callback.
        JArray? result = new();
        client.IAP.GetProductByID(1)!.Consumable(r => { result = r; done = true; }, false);
        h.StepUntil(() => done, "the purchase");

        Assert.Equal(goods, result?.ToString());
        // The order reaches the host as JSON in the first argument. A built-in product goes
        // straight there with its own id, a count of 1 and its store id, and no order is created
        // at the service.
        var order = JObject.Parse((string)h.Host.CallsTo("order").Single().Args[0]!)!;
        Assert.Equal((1, 1, "pack.small"), (order["id"].AsInt(), order["count"].AsInt(), order["storeID"].AsString()));
        Assert.Empty(service.RequestsTo("/api/order/createorder"));
        Assert.Equal(0, GameData.Ins!.TotalDiamond); // the cell credits, not the store
    }

    /// <summary>
    /// The flag decides what the buyer's callback receives after a paid order: the goods [60] when
    /// it is false, an empty array when it is true. The service order is created in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "[60]")]
    [InlineData(true, "[]")]
    public void Buying_a_service_product_creates_the_order_then_collects_the_paid_results(bool isOnline, string expected)
    {
        using var service = GameService("""[{"orderId":"o-1","payload":[60],"count":1}]""", Orders);
        using var h = Harness(service, fakePay: true);
        var client = h.StartClientAndWait();
        h.StepUntil(() => client.IAP.productListLength == 3, "the service's list");
        // The service reports order o-1 from the start, so its 60 diamonds are waited for first;
        // otherwise the start-up credit could overlap with the purchase.
        h.StepUntil(() => GameData.Ins!.TotalDiamond == 60, "the start-up credit");

        var done = false;
        JArray? result = null;
        client.IAP.GetProductByID(1)!.Consumable(r => { result = r; done = true; }, isOnline);
        h.StepUntil(() => done, "the purchase");

        Assert.Equal(expected, result?.ToString());
        Assert.Single(service.RequestsTo("/api/order/createorder"));
        var order = JObject.Parse((string)h.Host.CallsTo("order").Single().Args[0]!)!;
        // The id comes from the createorder answer, which shows that the service's order is made
        // before the host is asked to take payment.
        Assert.Equal("ord-77", order["orderId"].AsString());
        Assert.Equal("desktop", client.Config.TypeName);
    }

    [Fact]
    public void An_order_its_buyer_was_handed_is_not_credited_again_when_the_service_reports_it()
    {
        using var service = GameService("[]", Orders);
        using var h = Harness(service, fakePay: true);
        var client = h.StartClientAndWait();
        h.StepUntil(() => client.IAP.productListLength == 3, "the service's list");
        h.StepUntil(() => service.RequestsTo("/api/order/getpayresult").Length == 1, "the start-up query");
        // Lets the client finish with the empty start-up answer before the reply is swapped, so
        // that the paid order can only be seen after the purchase.
        h.Step(5);
        var paid = """{"P":[{"orderId":"ord-77","payload":[60],"count":1}]}""";
        // The old function is kept in a local because the new one passes other paths on to it;
        // calling service.Reply there would call itself without end.
        var inner = service.Reply;
        service.Reply = r => r.Path == "/api/order/getpayresult" ? (200, paid) : inner(r);

        var done = false;
        client.IAP.GetProductByID(1)!.Consumable(_ => done = true, false);
        h.StepUntil(() => done, "the purchase");
        // The service now reports ord-77, the same order whose goods the buyer's callback has
        // already received. The result is 0 of 1 credited, with no diamonds and no toast.
        h.Desktop.RaiseEvent("IAP.Result", "");
        h.StepUntil(() => h.InfoLines.Any(l => l.StartsWith("pay results: ")), "the result event's credit");

        Assert.Contains("pay results: 0 of 1 credited", h.InfoLines);
        Assert.Equal(0, GameData.Ins!.TotalDiamond); // the buyer grants its own diamonds
        Assert.Empty(h.Toasts);
    }

    [Fact]
    public void A_refused_payment_ends_the_purchase_with_nothing()
    {
        using var service = GameService("[]", Orders);
        // The fakePay default of false makes the host refuse the payment. The callback must still
        // run, with null, so that a waiting buyer is not left hanging.
        using var h = Harness(service);
        var client = h.StartClientAndWait();
        h.StepUntil(() => client.IAP.productListLength == 3, "the service's list");
        var done = false;
        JArray? result = new();
        client.IAP.GetProductByID(2)!.Consumable(r => { result = r; done = true; }, false);
        h.StepUntil(() => done, "the purchase");
        Assert.Null(result);
    }

    [Fact]
    public void Restore_and_subscription_checks_of_a_consumable_answer_at_once_without_the_host()
    {
        using var service = GameService();
        using var h = Harness(service, offline: Orders);
        var client = h.StartClientAndWait();
        var small = client.IAP.GetProductByID(1)!;
        // Both start values differ from the expected answers, so the checks prove that the
        // callbacks ran. No frame is stepped before them, which means the answers must come within
        // the calls themselves.
        JArray? restored = new();
        bool? checkedOk = null;
        small.Restore(r => restored = r);
        small.CheckSubscription(ok => checkedOk = ok);
        Assert.Null(restored);
        Assert.False(checkedOk);
        Assert.Contains("This Product is Consumable, can not restore!", h.InfoLines);
        Assert.Empty(h.Host.CallsTo("restore"));
        Assert.Empty(h.Host.CallsTo("checkSubscription"));

        // Product 3 has type 2, so its check does go to the host, and a frame is stepped before
        // the answer is read.
        var pass = client.IAP.GetProductByID(3)!;
        pass.CheckSubscription(ok => checkedOk = ok);
        pass.Restore(r => restored = r);
        h.Step();
        Assert.True(checkedOk);
        Assert.False(pass.IsAvailable);
        Assert.Null(restored); // the desktop host restores nothing
        Assert.Single(h.Host.CallsTo("checkSubscription"));
    }

    [Fact]
    public void The_hosts_result_event_fetches_and_credits_the_pay_results()
    {
        using var service = GameService("[]", Orders);
        using var h = Harness(service);
        h.StartClientAndWait();
        // The start-up query must have reached the service before the reply changes; otherwise
        // that query could collect the 120 diamonds and the event would prove nothing.
        h.StepUntil(() => service.RequestsTo("/api/order/getpayresult").Length == 1, "the start-up query");
        service.Reply = r => r.Path == "/api/order/getpayresult" ? (200, """{"P":[{"orderId":"o-9","payload":[120],"count":1}]}""") : (200, "{}");

        h.Desktop.RaiseEvent("IAP.Result", "");
        h.StepUntil(() => GameData.Ins!.TotalDiamond == 120, "the credit");
        Assert.Equal(["You got 120 diamonds!"], h.Toasts);
    }
}
