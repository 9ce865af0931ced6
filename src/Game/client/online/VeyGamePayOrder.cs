using AnimalPark.Engine;
using VeyPlugin.Data.Json;

namespace VeyPlugin.VeyGameCenter;

/// <summary>Runs the payment for the order data and calls back once with the payment's answer (or null).</summary>
public delegate void NativePayFunc(JObject data, Action<JObject?> cb);

/// <summary>One paid order as the game service reports it: its id ("" when it came without one), what one piece delivers, and how many pieces.</summary>
public sealed record PaidOrder(string OrderId, JArray Payload, int Count);

/// <summary>A product that can be bought for real money, as the game service (or the built-in list) names it.</summary>
public sealed class VeyGamePayOrder : IToJson
{
    /// <summary>The most pieces one paid order may hold: the game orders one at a time.</summary>
    public const int MaxCount = 10;

    public int ID { get; }
    public string Name { get; }
    /// <summary>What the order delivers.</summary>
    public JArray Payload { get; }
    /// <summary>Display and store data.</summary>
    public JObject Info { get; }
    public float UsPrice { get; }
    public float CnPrice { get; }
    /// <summary>The product id at the app store ("" when absent).</summary>
    public string StoreID { get; }
    /// <summary>Position in the shop's list.</summary>
    public int OrderIndex { get; }
    /// <summary>True for products of the built-in list, which skip the service.</summary>
    public bool isOffine { get; set; }

    /// <summary>Reads an order record; a missing or wrongly typed member raises <see cref="JInvalidTypeException"/>.</summary>
    public VeyGamePayOrder(JObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ID = data["id"].AsInt();
        Name = data["name"].AsString();
        Payload = data["payload"].AsArray();
        Info = data["info"].AsObject();
        UsPrice = data["usPrice"].AsFloat();
        CnPrice = data["cnPrice"].AsFloat();
        StoreID = data["googlePlayID"].OptString("") ?? "";
        OrderIndex = data["order"].AsInt();
    }

    /// <summary>
    /// The orderable products. A built-in list (<paramref name="offineIAP"/> not empty) is answered at once without a
    /// request; otherwise the service is asked, and any failure gives an empty list.
    /// </summary>
    public static void GetOrderList(Action<List<VeyGamePayOrder>> cb, string? offineIAP)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (!string.IsNullOrEmpty(offineIAP))
        {
            var offline = new List<VeyGamePayOrder>();
            if (JToken.OptParse(offineIAP, null) is JArray items)
                foreach (var item in items)
                    offline.Add(new VeyGamePayOrder(item.AsObject()) { isOffine = true });
            cb(offline);
            return;
        }

        VeyGameCenter.RequestAPI("Order.GetList", Identity(withUid: VeyGameCenter.CurUid), (net, service, payload) =>
        {
            var list = new List<VeyGamePayOrder>();
            if (payload is not null)
            {
                try
                {
                    foreach (var item in payload.OptArray())
                        list.Add(new VeyGamePayOrder(item.AsObject()));
                }
                catch (JsonException e)
                {
                    // A caller waiting on the list must hear back; a bad record empties it.
                    Log.Error("[VeyGameCenter] bad order record: " + e.Message);
                    list.Clear();
                }
            }
            cb(list);
        });
    }

    /// <summary>
    /// Orders <paramref name="count"/> of this product: offline products go straight to <paramref name="nativePayFunc"/>,
    /// service products after the service has created the order. <paramref name="cb"/> gets null when no order was made.
    /// </summary>
    public void StartPay(int count, JObject? otherInfo, NativePayFunc nativePayFunc, Action<JObject?> cb)
    {
        ArgumentNullException.ThrowIfNull(nativePayFunc);
        ArgumentNullException.ThrowIfNull(cb);
        otherInfo ??= new JObject();
        if (isOffine)
        {
            nativePayFunc(OrderData(count, otherInfo, null), cb);
            return;
        }

        var p = Identity(withUid: VeyGameCenter.CurUid);
        p["id"] = ID;
        p["count"] = count;
        p["payType"] = otherInfo["payType"].OptString("") ?? "";
        VeyGameCenter.RequestAPI("Order.CreateOrder", p, (net, service, payload) =>
        {
            if (payload is not JObject order)
            {
                cb(null);
                return;
            }
            JObject data;
            try { data = OrderData(count, otherInfo, order); }
            catch (JsonException e)
            {
                Log.Error("[VeyGameCenter] bad order reply: " + e.Message);
                cb(null);
                return;
            }
            nativePayFunc(data, cb);
        });
    }

    JObject OrderData(int count, JObject otherInfo, JObject? order)
    {
        var data = new JObject
        {
            ["id"] = ID,
            ["name"] = Name,
            ["storeID"] = StoreID,
            ["uid"] = VeyGameCenter.CurUid,
            ["usPrice"] = order is null ? UsPrice : order["usPrice"].AsFloat(),
            ["cnPrice"] = order is null ? CnPrice : order["cnPrice"].AsFloat(),
        };
        if (order is not null) data["orderId"] = order["orderId"].AsString();
        data["count"] = count;
        data["desc"] = otherInfo["desc"].OptString("") ?? "";
        data["type"] = otherInfo["productType"].OptInt(0);
        if (order is not null) data["ext"] = order["ext"] is JObject ext ? ext.Copy() : new JObject();
        return data;
    }

    /// <summary>
    /// The paid results: each element's payload repeated by its count; null on any failure. An element whose count
    /// is outside 0 to <see cref="MaxCount"/> is logged and left out, so no reply can make the array grow without end.
    /// </summary>
    public static void GetPayResult(Action<JArray?> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        GetPaidOrders(orders =>
        {
            if (orders is null)
            {
                cb(null);
                return;
            }
            var all = new JArray();
            for (var i = 0; i < orders.Count; i++)
            {
                var order = orders[i];
                if (order.Count is < 0 or > MaxCount)
                {
                    Log.Error($"[VeyGameCenter] pay result {i + 1}: count {order.Count} is outside 0 to {MaxCount}; left out");
                    continue;
                }
                for (var n = 0; n < order.Count; n++)
                    foreach (var item in order.Payload) all.Add(item.Copy());
            }
            cb(all);
        });
    }

    /// <summary>The paid orders as the service lists them, unexpanded; null on any failure or a malformed element.</summary>
    public static void GetPaidOrders(Action<List<PaidOrder>?> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        VeyGameCenter.RequestAPI("Order.GetPayResult", Identity(withUid: VeyGameCenter.CurUid), (net, service, payload) =>
        {
            if (payload is not JArray results)
            {
                cb(null);
                return;
            }
            var orders = new List<PaidOrder>();
            try
            {
                foreach (var element in results)
                {
                    var o = element.AsObject();
                    orders.Add(new PaidOrder(o["orderId"].OptString("") ?? "", o["payload"].AsArray(), o["count"].AsInt()));
                }
            }
            catch (JsonException e)
            {
                Log.Error("[VeyGameCenter] bad pay result: " + e.Message);
                cb(null);
                return;
            }
            cb(orders);
        });
    }

    public JObject ToJson() => new()
    {
        ["id"] = ID,
        ["name"] = Name,
        ["storeID"] = StoreID,
        ["uid"] = VeyGameCenter.CurUid,
        ["usPrice"] = UsPrice,
        ["cnPrice"] = CnPrice,
    };

    static JObject Identity(string? withUid) => new()
    {
        ["appId"] = VeyGameCenter.AppConfig?.AppID,
        ["pkgType"] = VeyGameCenter.AppConfig?.PkgType,
        ["udid"] = VeyGameCenter.AppConfig?.UDID,
        ["uid"] = withUid,
    };
}
