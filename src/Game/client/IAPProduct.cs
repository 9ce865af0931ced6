using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.VeyGameCenter;

public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product for real money, made from one pay order of the game service or the built-in list.</summary>
public sealed class IAPProduct
{
    public int ID;
    public string Name = "";
    public string Desc = "";
    public string ImgName = "";
    public IAPProductType Type = IAPProductType.Consumable;
    /// <summary>What the product grants (the order's payload).</summary>
    public JArray Goods = new();
    public float CNPrice;
    public float USPrice;
    public int OrderIndex;
    /// <summary>100 means no discount.</summary>
    public int DiscountRate = 100;
    public int ItemType;
    public float CNori;
    public float USori;
    public string StoreID = "";
    public bool IsAvailable;
    public VeyGamePayOrder? PayOrder;
    /// <summary>Passed with every purchase.</summary>
    public JObject OtherInfo = new();

    public IAPProduct(VeyGamePayOrder? order)
    {
        if (order is null) return;
        PayOrder = order;
        var info = order.Info;
        ID = order.ID;
        Name = info["name"].OptString("") ?? "";
        Desc = info["desc"].OptString("") ?? "";
        ImgName = info["img"].OptString("") ?? "";
        Type = (IAPProductType)info["type"].OptInt((int)IAPProductType.Consumable);
        Goods = order.Payload;
        CNPrice = order.CnPrice;
        USPrice = order.UsPrice;
        OrderIndex = order.OrderIndex;
        DiscountRate = info["rate"].OptInt(100);
        ItemType = info["item"].OptInt(0);
        CNori = info["CNori"].OptFloat(0);
        USori = info["USori"].OptFloat(0);
        StoreID = order.StoreID;
        OtherInfo = new JObject
        {
            ["productType"] = (int)Type,
            ["desc"] = Desc,
            ["payType"] = Client.Ins?.Config.TypeName ?? "test",
        };
    }

    /// <summary>The host's price text for the store id when it gave one; else "$" and the dollar price ("￥" and yuan in Simplified Chinese).</summary>
    public string LocalPrice
    {
        get
        {
            var culture = CultureInfo.CurrentCulture;
            var price = Localization.Language == LanguageEnum.zh
                ? "￥" + CNPrice.ToString("G7", culture)
                : "$" + USPrice.ToString("G7", culture);
            if (Client.Ins?.Config["IAPPrice"] is JObject prices && prices[StoreID] is { IsValid: true } local)
                return local is JString ? local.AsString() : price;
            return price;
        }
    }

    static NativeModule? Native => Client.Ins?.Native;

    /// <summary>
    /// Buys the product once. <paramref name="callback"/> gets null for a failed or refused payment; else the
    /// order's payload (built-in list), an empty array (<paramref name="isOnline"/>), or the paid results
    /// after the product list was reloaded. Nothing is credited here: the caller decides what it grants, and the
    /// order is recorded as credited so that the store does not credit it a second time.
    /// </summary>
    public void Consumable(Action<JArray?>? callback, bool isOnline)
    {
        var order = PayOrder;
        var native = Native;
        if (order is null || native is null)
        {
            callback?.Invoke(null);
            return;
        }
        var orderId = "";
        order.StartPay(1, OtherInfo, (data, paid) =>
        {
            orderId = data["orderId"].OptString("") ?? "";
            native.Order(data, paid);
        }, answer =>
        {
            if (answer is null)
            {
                callback?.Invoke(null);
                return;
            }
            if (order.isOffine)
            {
                callback?.Invoke((JArray)order.Payload.Copy());
                return;
            }
            if (isOnline)
            {
                callback?.Invoke(new JArray());
                return;
            }
            VeyGamePayOrder.GetPayResult(results =>
            {
                if (results is null)
                {
                    callback?.Invoke(null);
                    return;
                }
                // The buyer credits this order itself: the store must not credit it again when it is reported later.
                if (results.Count > 0) Client.Ins?.IAP?.MarkCredited(orderId);
                if (Client.Ins?.IAP is { } iap) iap.UpdateProducts(() => callback?.Invoke(results));
                else callback?.Invoke(results);
            });
        });
    }

    /// <summary>A product that is not consumable is restored through the host; <paramref name="callback"/> gets its goods or null.</summary>
    public void Restore(Action<JArray?>? callback)
    {
        if (Type == IAPProductType.Consumable)
        {
            Log.Info("This Product is Consumable, can not restore!");
            callback?.Invoke(null);
            return;
        }
        var native = Native;
        if (PayOrder is null || native is null)
        {
            callback?.Invoke(null);
            return;
        }
        native.Restore(PayOrder.ToJson(), answer => callback?.Invoke(answer is null ? null : Goods));
    }

    /// <summary>Asks the host whether a subscription is active; <paramref name="callback"/> says whether the check ran.</summary>
    public void CheckSubscription(Action<bool>? callback)
    {
        var native = Native;
        if (Type != IAPProductType.Subscription || PayOrder is null || native is null)
        {
            Log.Info($"Product {ID} is not a subscription, nothing to check");
            callback?.Invoke(false);
            return;
        }
        native.CheckSubscription(PayOrder.ToJson(), answer =>
        {
            if (answer is null)
            {
                callback?.Invoke(false);
                return;
            }
            IsAvailable = answer["IsAvailable"].OptBool(false);
            callback?.Invoke(true);
        });
    }
}
