using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;
using VeyPlugin.Update;
using VeyPlugin.VeyGameCenter;

/// <summary>
/// The consumable store: the products from the game service (or the built-in "OfflineIAP" list), the host's
/// local prices, and the crediting of payments that the game service reports as paid: once per order id (the
/// credited ids are kept in the save), only counts and amounts the product list allows, saved at once.
/// </summary>
public sealed class IAPModule : BaseModule
{
    public const string OfflineResource = "OfflineIAP";

    /// <summary>The stored list of the order ids already credited.</summary>
    public const string CreditedKey = "PaidOrders";

    /// <summary>Products by id, in list order.</summary>
    public readonly OrderedDictionary<int, IAPProduct> Products = new();

    // Orders paid for before the game state was there; credited when the game scene is shown.
    readonly List<PaidOrder> _pending = new();
    bool _waitingForGame;

    /// <summary>Pay results wait for the game state to load.</summary>
    internal bool HasPending => _pending.Count > 0;

    public override void Init(Action? cb)
    {
        var native = Client.Ins?.Native;
        native?.RegisterEvent(Defines.IAPUpdateEvent, OnPriceUpdate);
        native?.RegisterEvent(Defines.IAPResultEvent, _ => QueryResults(UpdateResults));
        cb?.Invoke();
    }

    /// <summary>
    /// Reloads the products and asks the host for their prices, then credits waiting pay results: they are
    /// checked against the product list, so it comes first.
    /// </summary>
    public override void Ready() => UpdateProducts(() =>
    {
        SendPriceRequest();
        QueryResults(UpdateResults);
    });

    public List<IAPProduct> ProductList => Products.Values.ToList();

    public int productListLength => Products.Count;

    public IAPProduct? GetProductByID(int productID) => Products.TryGetValue(productID, out var p) ? p : null;

    /// <summary>Reloads the products; a failed or empty list leaves the store empty.</summary>
    public void UpdateProducts(Action? cb)
    {
        var offline = UResources.Load<TextAsset>(OfflineResource)?.Text ?? "";
        try
        {
            VeyGamePayOrder.GetOrderList(orders =>
            {
                Products.Clear();
                foreach (var order in orders) Products[order.ID] = new IAPProduct(order);
                cb?.Invoke();
            }, offline);
        }
        catch (JsonException e)
        {
            // A damaged built-in list must not stop start-up: the store stays empty.
            Log.Error($"{OfflineResource} holds a bad order: {e.Message}");
            Products.Clear();
            cb?.Invoke();
        }
    }

    void SendPriceRequest()
    {
        var request = new JObject();
        foreach (var product in Products.Values) request[product.StoreID] = (int)product.Type;
        Client.Ins?.Native?.UpdatePrice(request);
    }

    /// <summary>The host's price texts join those it gave before; an id named again takes the new text.</summary>
    void OnPriceUpdate(JObject? prices)
    {
        if (prices is null) return;
        var config = Client.Ins?.Config;
        if (config is null) return;
        var merged = config["IAPPrice"] is JObject current ? (JObject)current.Copy() : new JObject();
        merged.Merge(prices);
        config.UpdateNativeConfig(new JObject { ["IAPPrice"] = merged });
    }

    public void QueryResults(Action<List<PaidOrder>?> callback) => VeyGamePayOrder.GetPaidOrders(callback);

    /// <summary>Credits the paid diamonds of orders not credited before, with one toast, and saves the game at once.</summary>
    public void UpdateResults(List<PaidOrder>? results)
    {
        if (results is null || results.Count == 0) return;
        // Crediting a game state that has not loaded yet would be overwritten by its load.
        if (GameData.Ins is { IsLoad: true } data)
        {
            Credit(data, results);
            return;
        }
        // Start-up runs before the game scene: the payment is kept until the game state is there.
        _pending.AddRange(results);
        if (_waitingForGame) return;
        _waitingForGame = true;
        LoadingPanel.LoadingDone += CreditPending;
    }

    void CreditPending()
    {
        // Without a loaded game state the results keep waiting for the next time the loading screen is done.
        if (GameData.Ins is not { IsLoad: true } data)
        {
            Log.Warning($"{_pending.Count} paid orders wait for the game state");
            return;
        }
        LoadingPanel.LoadingDone -= CreditPending;
        _waitingForGame = false;
        var results = _pending.ToList();
        _pending.Clear();
        if (results.Count > 0) Credit(data, results);
    }

    /// <summary>The smallest and largest diamond amount one piece of a consumable product delivers; null without any.</summary>
    (long Min, long Max)? AmountRange()
    {
        long min = long.MaxValue, max = 0;
        foreach (var product in Products.Values)
        {
            if (product.Type != IAPProductType.Consumable) continue;
            foreach (var item in product.Goods)
            {
                if (!item.IsNumber || item.OptLong(0) <= 0) continue;
                min = Math.Min(min, item.OptLong(0));
                max = Math.Max(max, item.OptLong(0));
            }
        }
        return max == 0 ? null : (min, max);
    }

    /// <summary>The amounts of one result, each checked to be a whole number of the product list's range; null when any is not.</summary>
    static long? Amount(PaidOrder result, (long Min, long Max) range)
    {
        long sum = 0;
        foreach (var item in result.Payload)
        {
            if (item is not { IsNumber: true } || item.OptDouble(0) != item.OptLong(0)) return null;
            var amount = item.OptLong(0);
            if (amount < range.Min || amount > range.Max) return null;
            sum += amount;
        }
        return sum * result.Count;
    }

    void Credit(GameData data, List<PaidOrder> results)
    {
        if (!ReadCredited(out var credited)) return;
        var range = AmountRange();
        long sum = 0;
        var fresh = new List<string>();
        for (var i = 0; i < results.Count; i++)
        {
            var r = results[i];
            var at = $"pay result {i + 1} of {results.Count}";
            if (r.OrderId.Length == 0)
            {
                Log.Error($"{at} names no order; refused");
                continue;
            }
            if (credited.Contains(r.OrderId) || fresh.Contains(r.OrderId))
            {
                Log.Info($"{at} is of an order credited before; skipped");
                continue;
            }
            if (r.Count is < 1 or > VeyGamePayOrder.MaxCount)
            {
                Log.Error($"{at}: count {r.Count} is outside 1 to {VeyGamePayOrder.MaxCount}; refused");
                continue;
            }
            if (range is not { } allowed)
            {
                Log.Error($"{at}: no product to check its amount against; left for later");
                continue;
            }
            if (r.Payload.Count == 0 || Amount(r, allowed) is not { } amount)
            {
                Log.Error($"{at}: an amount is not a whole number from {allowed.Min} to {allowed.Max}; refused");
                continue;
            }
            sum += amount;
            fresh.Add(r.OrderId);
        }
        Log.Info($"pay results: {fresh.Count} of {results.Count} credited");
        if (fresh.Count == 0) return;
        foreach (var id in fresh) credited.Add(id);
        WriteCredited(credited);
        var diamonds = (int)Math.Min(sum, int.MaxValue);
        data.ChangeDiamond(diamonds);
        CommonTip.Show(LocalizedUtil.T("DIAMONDITEM_GETDIAMONDS", diamonds));
        ModManager.Needed("saving the purchase")?.SaveNow();
    }

    /// <summary>Records an order as credited, for an order its buyer credited itself.</summary>
    public void MarkCredited(string orderId)
    {
        if (orderId.Length == 0 || !ReadCredited(out var credited) || !credited.Add(orderId)) return;
        WriteCredited(credited);
    }

    /// <summary>
    /// The ids credited so far. A stored list that cannot be read credits nothing: guessing would credit orders
    /// twice, while the service keeps reporting them until the list is readable.
    /// </summary>
    static bool ReadCredited(out HashSet<string> credited)
    {
        credited = new HashSet<string>(StringComparer.Ordinal);
        var text = SafePrefs.GetString(CreditedKey, "");
        if (text.Length == 0) return PlayerPrefsAES.hasKey(CreditedKey) ? Unreadable() : true;
        if (JToken.OptParse(text, null) is not JArray list) return Unreadable();
        foreach (var id in list)
        {
            if (id is not JString) return Unreadable();
            credited.Add(id.AsString());
        }
        return true;
    }

    static bool Unreadable()
    {
        Log.Error($"stored \"{CreditedKey}\" cannot be read; no pay result is credited");
        return false;
    }

    static void WriteCredited(HashSet<string> credited)
    {
        var list = new JArray();
        foreach (var id in credited) list.Add(id);
        PlayerPrefsAES.SetString(CreditedKey, list.ToString());
    }
}
