using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;
using VeyPlugin.VeyGameCenter;

/// <summary>
/// The consumable store: the products from the game service (or the built-in "OfflineIAP" list), the host's
/// local prices, and the crediting of payments that the game service reports as paid.
/// </summary>
public sealed class IAPModule : BaseModule
{
    public const string OfflineResource = "OfflineIAP";

    /// <summary>Products by id, in list order.</summary>
    public readonly OrderedDictionary<int, IAPProduct> Products = new();

    // Diamonds paid for before the game state was there; credited when the game scene is shown.
    int _pendingDiamonds;
    bool _waitingForGame;

    public override void Init(Action? cb)
    {
        var native = Client.Ins?.Native;
        native?.RegisterEvent(Defines.IAPUpdateEvent, OnPriceUpdate);
        native?.RegisterEvent(Defines.IAPResultEvent, _ => QueryResults(results => UpdateResults(results, false)));
        cb?.Invoke();
    }

    /// <summary>Credits waiting pay results and, side by side, reloads the products and asks the host for their prices.</summary>
    public override void Ready()
    {
        QueryResults(results => UpdateResults(results, false));
        UpdateProducts(SendPriceRequest);
    }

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

    public void QueryResults(Action<JArray?> callback) => VeyGamePayOrder.GetPayResult(callback);

    /// <summary>Adds the paid diamonds (each element a number of diamonds) and says so with one toast.</summary>
    public void UpdateResults(JArray? result, bool isRestore)
    {
        if (result is null || result.Count == 0) return;
        long sum = 0;
        foreach (var element in result) sum += element.IsNumber ? element.OptInt(0) : 0;
        var diamonds = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (GameData.Ins is { } data)
        {
            Credit(data, diamonds);
            return;
        }
        // Start-up runs before the game scene: the payment is kept until the game state is there.
        _pendingDiamonds += diamonds;
        if (_waitingForGame) return;
        _waitingForGame = true;
        LoadingPanel.LoadingDone += CreditPending;
    }

    void CreditPending()
    {
        LoadingPanel.LoadingDone -= CreditPending;
        _waitingForGame = false;
        var diamonds = _pendingDiamonds;
        _pendingDiamonds = 0;
        if (diamonds == 0) return;
        if (GameData.Ins is { } data) Credit(data, diamonds);
        else Log.Error($"{diamonds} paid diamonds could not be credited: no game state");
    }

    static void Credit(GameData data, int diamonds)
    {
        data.ChangeDiamond(diamonds);
        CommonTip.Show(LocalizedUtil.T("DIAMONDITEM_GETDIAMONDS", diamonds));
    }
}
