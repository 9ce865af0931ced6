using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

/// <summary>
/// The shop's daily discount choice: today's discounted diamond pack and time card, drawn again at most once per
/// local calendar day on the device clock, and the list of diamond packs the shop shows.
/// </summary>
public sealed class ShopMod : BaseMod<ShopMod>
{
    public const string StoreKey = "ShopInfo";
    public const string RefreshKey = "ShopRefreshTime";

    int _diamondID;
    int _cardID;
    long _lastRefreshTime;

    public int DiamondID => _diamondID;
    public int CardID => _cardID;
    public long LastRefreshTime => _lastRefreshTime;

    static IReadOnlyList<IAPProduct> Products => Client.Ins?.IAP?.ProductList ?? (IReadOnlyList<IAPProduct>)Array.Empty<IAPProduct>();

    public override void Load()
    {
        // A refresh still to come would hold the shop's offers until then.
        _lastRefreshTime = StoredRange.NotAfter(RefreshKey, SafePrefs.GetLong(RefreshKey, 0), ModTime.Now);
        var doc = GetJson(StoreKey);
        _diamondID = doc["DiamondID"].OptInt(0);
        _cardID = doc["CardID"].OptInt(0);
    }

    public override void Save()
    {
        var doc = new JObject();
        doc["DiamondID"] = _diamondID;
        doc["CardID"] = _cardID;
        SaveJson(StoreKey, doc);
    }

    /// <summary>Draws again when the last draw lies before today's local midnight.</summary>
    public void CheckRefresh()
    {
        if (UI.TimeUtil.TodayStamp >= _lastRefreshTime) RefreshDiscount();
    }

    public void RefreshDiscount()
    {
        var discounted = Products.Where(p => p.DiscountRate != 100 && p.ItemType == 0).OrderBy(p => p.OrderIndex).ToList();
        // The first two packs are never drawn; with fewer than three, any of them may be.
        _diamondID = discounted.Count switch
        {
            0 => 0,
            < 3 => discounted[Rng.Range(0, discounted.Count)].ID,
            _ => discounted[Rng.Range(2, discounted.Count)].ID,
        };
        _cardID = Rng.Range(1, 4);
        Save();
        _lastRefreshTime = UI.TimeUtil.Timestamp;
        PlayerPrefsAES.SetLong(RefreshKey, _lastRefreshTime);
    }

    /// <summary>Today's discounted pack; none before the first draw or when the store no longer has it.</summary>
    public IAPProduct? Diamond => Products.FirstOrDefault(p => p.ID == _diamondID);

    /// <summary>The undiscounted packs, with today's discounted pack in place of the one of the same size.</summary>
    public List<IAPProduct> GetProducts()
    {
        var today = Diamond;
        var todayAmount = today is null ? (int?)null : Amount(today);
        return Products
            .Where(p => p.DiscountRate == 100 ? p.ItemType == 0 && Amount(p) != todayAmount : p.ID == _diamondID)
            .OrderBy(p => p.OrderIndex)
            .ToList();
    }

    public List<IAPProduct> GetAllProducts() => Products.Where(p => p.ItemType == 0).ToList();

    static int? Amount(IAPProduct p) => p.Goods.Count > 0 ? p.Goods[0].OptInt(0) : null;
}
