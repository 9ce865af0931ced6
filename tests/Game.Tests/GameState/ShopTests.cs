/*
 * Exercises the discounted pack and the card that ShopMod draws for the day, the place of the pack
 * in the shop list, the moment a new draw is due and the stored choice. Most tests call Stock to
 * swap the client's product table for a small known one. That table hangs on the Client singleton,
 * so the world has to be built before Stock is called.
 */
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

public class ShopTests
{
    /// <summary>
    /// A rate of 100 makes a plain pack and a lower one a discounted pack. The single number in
    /// Goods is the diamond count by which a discounted pack is matched to a plain one.
    /// </summary>
    static IAPProduct Pack(int id, int order, int diamonds, int rate = 100, int type = 0)
    {
        var goods = new JArray();
        goods.Add(diamonds);
        return new IAPProduct(null) { ID = id, OrderIndex = order, DiscountRate = rate, ItemType = type, Goods = goods };
    }

    /// <summary>Three plain packs and five discounted ones, listed out of display order.</summary>
    static void Stock()
    {
        var products = global::Client.Ins!.IAP!.Products;
        products.Clear();
        // By display order the plain packs run 2, 3, 1 and the discounted ones 11 to 15. Pack 20
        // has another item type and belongs in neither group.
        foreach (var p in new[] { Pack(1, 3, 60), Pack(2, 1, 300), Pack(3, 2, 680),
            Pack(14, 14, 680, 80), Pack(11, 11, 60, 50), Pack(13, 13, 300, 70), Pack(12, 12, 120, 60), Pack(15, 15, 1280, 90),
            Pack(20, 0, 0, 100, 2) })
            products[p.ID] = p;
    }

    [Fact]
    public void A_draw_never_picks_the_first_two_discounted_packs_nor_card_zero()
    {
        using var world = new GameWorld();
        Stock();
        var shop = ShopMod.Ins!;
        var seen = new HashSet<int>();
        var cards = new HashSet<int>();
        // The draw is random, so it is repeated until a missing or forbidden result would almost
        // surely show.
        for (var i = 0; i < 200; i++)
        {
            shop.RefreshDiscount();
            seen.Add(shop.DiamondID);
            cards.Add(shop.CardID);
        }
        // Display order puts 11 and 12 first among the discounted packs, which leaves 13, 14 and
        // 15 to draw from.
        Assert.Equal([13, 14, 15], seen.Order());
        Assert.Equal([1, 2, 3], cards.Order());
    }

    [Fact]
    public void The_shop_list_puts_todays_pack_in_place_of_the_plain_one_of_its_size()
    {
        using var world = new GameWorld();
        Stock();
        var shop = ShopMod.Ins!;
        // Draws until pack 14 comes up. The cap turns a draw that never yields it into a failed
        // assertion instead of an endless loop.
        for (var i = 0; i < 10_000 && shop.DiamondID != 14; i++) shop.RefreshDiscount();
        Assert.Equal(14, shop.DiamondID);
        // Packs 3 and 14 both hold 680 diamonds, so 3 gives way. Pack 14 does not take its
        // position but stands last, in line with its order of 14.
        Assert.Equal([2, 1, 14], shop.GetProducts().Select(p => p.ID));
        Assert.Equal(14, shop.Diamond!.ID);
        // Three plain and five discounted packs make 8; pack 20 is left out.
        Assert.Equal(8, shop.GetAllProducts().Count);
    }

    [Fact]
    public void The_refresh_comes_once_per_local_day_at_the_first_check_after_midnight()
    {
        // 23:59:00 local time, two hours west of UTC.
        var local2359 = 20_000L * 86400 + 23 * 3600 + 59 * 60 + 2 * 3600;
        using var world = new GameWorld(unixSeconds: local2359);
        world.Clock.UtcOffset = TimeSpan.FromHours(-2);
        Stock();
        var shop = ShopMod.Ins!;
        Assert.Equal(0, shop.LastRefreshTime);
        // With no refresh recorded yet, the time is 0 and the first check draws at once.
        shop.CheckRefresh();
        var first = shop.LastRefreshTime;
        Assert.Equal(UI.TimeUtil.Timestamp, first);
        Assert.Equal(first, PlayerPrefsAES.GetLong("ShopRefreshTime", 0));
        shop.CheckRefresh();
        Assert.Equal(first, shop.LastRefreshTime);

        // 65 seconds lead to 00:00:05 of the next local day. In UTC it only goes from 01:59:00 to
        // 02:00:05 on one date, so a check by UTC days would miss the change.
        world.Clock.UnixMilliseconds += 65_000;
        shop.CheckRefresh();
        Assert.Equal(first + 65, shop.LastRefreshTime);
        // An hour later it is still the same local day, so the recorded time must stay.
        world.Clock.UnixMilliseconds += 3_600_000;
        shop.CheckRefresh();
        Assert.Equal(first + 65, shop.LastRefreshTime);
    }

    [Fact]
    public void With_few_discounted_packs_the_draw_takes_what_there_is()
    {
        using var world = new GameWorld();
        var shop = ShopMod.Ins!;
        // An empty store, without the shipped packs.
        global::Client.Ins!.IAP!.Products.Clear();
        shop.RefreshDiscount();
        Assert.Equal(0, shop.DiamondID);
        Assert.Null(shop.Diamond);
        foreach (var p in new[] { Pack(1, 1, 60), Pack(9, 9, 60, 50) }) global::Client.Ins!.IAP!.Products[p.ID] = p;
        // Leaving out the first two would leave nothing here, so the only discounted pack is
        // taken. It has the 60 diamonds of pack 1 and replaces it in the list.
        shop.RefreshDiscount();
        Assert.Equal(9, shop.DiamondID);
        Assert.Equal([9], shop.GetProducts().Select(p => p.ID));
    }

    [Fact]
    public void The_choice_is_kept_across_a_restart()
    {
        using var world = new GameWorld();
        Stock();
        ShopMod.Ins!.RefreshDiscount();
        var (diamond, card) = (ShopMod.Ins.DiamondID, ShopMod.Ins.CardID);
        world.Restart();
        Assert.Equal((diamond, card), (ShopMod.Ins!.DiamondID, ShopMod.Ins.CardID));
        // Pins the exact stored text, including property order, since saves already written have
        // to stay readable.
        Assert.Equal($"{{\"DiamondID\":{diamond},\"CardID\":{card}}}", world.OnDisk("ShopInfo"));
    }
}
