/*
 * Exercises the shop against a simulated host: video cells with a cooldown, cells with daily
 * grants, the bonus for watched videos, diamond packs, time cards and the countdown. Park prepares
 * an earning world and Open shows the shop in it; a test then calls a cell's click handler and
 * steps the world so that the reward and the redraw can happen. Videos answers the host's video
 * requests, while Toasts and HasStat collect the messages and log lines. Results are checked in
 * the live data, in the shown texts and, for several payments, in what was written to disk. Toasts
 * hooks a static event, so tests that use it must unhook it at the end.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.Activities;

/// <summary>The shop and its cells, headless on the Game scene with the desktop host's simulated video.</summary>
public class ShopDialogTests
{
    /// <summary>A park after the tutorial: the first land open and earning, a herd on it.</summary>
    static GameWorld Park()
    {
        // Disposed of in the catch below if the setup throws, since the test's using never
        // receives the world in that case.
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            // Fixed rewards that later expectations rely on: 30 diamonds for a watched video and
            // 50 for the bonus claim.
            GameData.AdReward = 30;
            GameData.AdExtraReward = 50;
            ParkWorld.Raise((0, 5, 1));
            ParkWorld.GrantHerd(2);
            GameScene.Build();
            world.Step();
            // Past the game clock's first day check, so the day's counts stay as a test sets them.
            world.Run(11);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    static ShopDialog Open(GameWorld world)
    {
        ShopDialog.Show();
        world.Step();
        return GameWorld.Shown<ShopDialog>();
    }

    /// <summary>Sets the first land's level, and so the park's earning.</summary>
    static void Grow(int level)
    {
        var info = LandMod.Ins!.LandInfos[0];
        info.Level = level;
        // SetData follows the new level so that the land's earning is worked out from it; tests
        // that call Grow expect the amounts to move.
        info.SetData();
    }

    /// <summary>Moves the device clock (and so the game clock) to a second of the start's UTC day.</summary>
    static void SetTimeOfDay(GameWorld world, long secondOfDay) =>
        world.Clock.UnixMilliseconds = (GameWorld.StartSeconds - 12 * 3600 + secondOfDay) * 1000;

    /// <summary>
    /// Single makes a missing or doubled cell of the kind fail here and not later in the test.
    /// </summary>
    static GoodItemAD Cell(ShopDialog shop, ItemType kind) => shop.goodItemADs.Single(c => c.id == kind);

    /// <summary>
    /// Cells with a daily grant are a different type from those in goodItemADs, so they are found
    /// through the scene tree, inactive ones included.
    /// </summary>
    static GoodItemADXian Limited(ShopDialog shop, ItemType kind) =>
        shop.SceneObject.GetComponentsInChildren<GoodItemADXian>(true).Single(c => c.id == kind);

    /// <summary>
    /// Inactive cells and cells without a product are left out, so the result is what the player
    /// sees listed.
    /// </summary>
    static List<DiamondItem> Packs(ShopDialog shop) =>
        shop.diamondList.SceneObject.GetComponentsInChildren<DiamondItem>(false).Where(p => p.product is not null).ToList();

    /// <summary>Every video the host is asked for ends as <paramref name="watched"/> says; the count of videos asked for.</summary>
    static Func<int> Videos(GameWorld world, bool watched)
    {
        // The counter is captured by both the handler and the returned function, so a test calls
        // the function after its taps to read the current count.
        var asked = 0;
        world.Host.VideoRequested += (_, finish) =>
        {
            asked++;
            finish(watched);
        };
        return () => asked;
    }

    static string[] Stats(GameWorld world) =>
        File.Exists(world.Host.StatsLogPath) ? File.ReadAllLines(world.Host.StatsLogPath) : [];

    static bool HasStat(GameWorld world, string fragment) => Stats(world).Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The event is static and outlives the test. Callers remove the handler in a finally block;
    /// otherwise the list would go on receiving the messages of later tests. Removing toasts.Add
    /// works because delegates with the same target and method are equal.
    /// </summary>
    static List<string> Toasts()
    {
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        return toasts;
    }

    /// <summary>
    /// Relies on the order of the button's children: the icon is child 0 and the label child 1.
    /// </summary>
    static string AdText(Image ad) => ad.Transform.GetChild(1).SceneObject.GetComponent<Text>()!.Content;

    static bool AdIcon(Image ad) => ad.Transform.GetChild(0).SceneObject.ActiveSelf;

    static void AssertAvailable(Image ad, string text)
    {
        Assert.Equal(ShopDialog.AvailableColor, ad.Color);
        Assert.True(AdIcon(ad));
        Assert.Equal(text, AdText(ad));
    }

    static void AssertGrey(Image ad, string text)
    {
        Assert.Equal(ShopDialog.CoolingColor, ad.Color);
        Assert.False(AdIcon(ad));
        Assert.Equal(text, AdText(ad));
        // the cooling ink, deepened by the kit where the grey fill needs it
        var label = ad.Transform.GetChild(1).SceneObject.GetComponent<Text>()!;
        Assert.Equal(ScreenKit.Legible(ShopDialog.CoolingText, ScreenKit.FillsBehind(label)), label.Color);
    }

    [Theory]
    [InlineData(ItemType.Coin, "ShopOpenADCoinTimes")]
    [InlineData(ItemType.Love, "ShopOpenADLoveTimes")]
    [InlineData(ItemType.Diamond, "ShopOpenADDiamondTimes")]
    public void A_watched_video_pays_the_shown_amount_counts_and_cools_the_kind_down_for_the_map_too(ItemType kind, string stat)
    {
        using var world = Park();
        var asked = Videos(world, watched: true);
        var toasts = Toasts();
        try
        {
            var shop = Open(world);
            var cell = Cell(shop, kind);
            // Never cooled down: 0 seconds left and available.
            Assert.Equal(0, GameData.Ins!.GetAdCd(kind));
            AssertAvailable(cell.AD, "免费领取");
            // Diamonds pay the fixed AdReward, while coins and love pay what the cell worked out
            // from the park.
            var amount = kind == ItemType.Diamond ? GameData.AdReward : cell.Amount;
            Assert.True(amount > 0, $"{kind}: nothing to win");
            Assert.Equal(kind == ItemType.Diamond ? "30" : Utils.FormatBigInt(amount), cell.Count.Content);
            var data = GameData.Ins;
            var (coins, love, diamonds) = (data.TotalCoin, data.TotalLove, data.TotalDiamond);

            cell.AdClick();
            world.Step(3);
            // Each total is checked for every kind, with zero added where the kind differs, so a
            // reward paid into the wrong currency fails too.
            Assert.Equal(coins + (kind == ItemType.Coin ? amount : 0), data.TotalCoin);
            Assert.Equal(love + (kind == ItemType.Love ? amount : 0), data.TotalLove);
            Assert.Equal(diamonds + (kind == ItemType.Diamond ? (int)amount : 0), data.TotalDiamond);
            var key = kind switch { ItemType.Coin => LString.GetCoins, ItemType.Love => LString.GetLoves, _ => LString.DIAMONDITEM_GETDIAMONDS };
            // The diamond message takes the plain number and the other two the formatted amount.
            // Comparing the whole list also rules out a second message.
            Assert.Equal([LocalizedUtil.T(key, kind == ItemType.Diamond ? GameData.AdReward : Utils.FormatBigInt(amount))], toasts);
            Assert.Equal(1, DataStorage.Ins!._watchCount);
            Assert.Equal("1/6", shop.watchCountText.Content);
            Assert.True(data.AdInCd(kind));
            // Without a bonus the cooldown is 300 seconds, and the button shows it in full right
            // after the video.
            AssertGrey(cell.AD, "00:05:00");
            // The map's box of the same kind cools down with it.
            Assert.False(MapController.Ins!.SceneObject.GetComponentsInChildren<GiftBox>(true).Single(b => b.RewardItem == kind).CanShow);
            Assert.True(HasStat(world, $"\"id\":\"{stat}\",\"params\":{{\"{stat}\":\"Times\"}}"));
            Assert.True(HasStat(world, $"\"{kind}宝箱\":\"观看\""));
            Assert.Equal(kind == ItemType.Diamond, HasStat(world, "\"获得宝箱钻石\":30"));
            // Reward, count and cooldown on disk in the grant's own write.
            var stored = world.OnDisk(GameData.StoreKey)!;
            Assert.Contains($"\"TotalDiamond\":{data.TotalDiamond}", stored);
            Assert.Contains($"\"AdType\":{(int)kind}", stored);
            Assert.Equal("1", world.OnDisk("AdWatchCount"));

            // Taps while it cools are ignored without a word; the countdown redraws it every second.
            cell.AdClick();
            world.Step(3);
            Assert.Equal(1, asked());
            Assert.Single(toasts);
            world.Run(1);
            AssertGrey(cell.AD, "00:04:59");
            // 299 seconds were left, so 300 more carry the cell past the end of its cooldown.
            world.Run(300);
            AssertAvailable(cell.AD, "免费领取");
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void A_second_tap_while_the_video_plays_asks_for_no_second_video_and_the_video_pays_once()
    {
        using var world = Park();
        // The finish callbacks are kept and not called, so the video stays open while the next
        // taps arrive.
        var held = new List<Action<bool>>();
        world.Host.VideoRequested += (_, finish) => held.Add(finish);
        var shop = Open(world);
        var cell = Limited(shop, ItemType.FishTimes);
        var store = DataStorage.Ins!;
        var left = store.shopAdFishingTimes;
        cell.AdClick();
        world.Step();
        cell.AdClick();
        // Another cell is tapped as well: a running video has to block the whole shop, not just
        // the cell that started it.
        Cell(shop, ItemType.Diamond).AdClick();
        world.Step();
        var finish = Assert.Single(held);
        finish(true);
        world.Step(3);
        Assert.Equal(left - 1, store.shopAdFishingTimes);
        Assert.Equal(1, store._watchCount);
        // The blocked diamond tap must not be made up for once the video ends, so that kind has no
        // cooldown.
        Assert.False(GameData.Ins!.AdInCd(ItemType.Diamond));
    }

    [Fact]
    public void The_treasure_box_bonus_lengthens_the_cooldown_and_the_button_reads_the_time_left()
    {
        using var world = Park();
        Videos(world, watched: true);
        // The bonus is a share added to the base cooldown: 300 seconds times 1.5 gives 450, which
        // reads 00:07:30. It is set before the tap because the cooldown starts with the reward.
        DataStorage.Ins!.TreasureBoxCD = 0.5f;
        var shop = Open(world);
        var cell = Cell(shop, ItemType.Diamond);
        cell.AdClick();
        world.Step(3);
        Assert.Equal(450, GameData.Ins!.GetAdCd(ItemType.Diamond));
        AssertGrey(cell.AD, "00:07:30");
    }

    [Fact]
    public void The_amount_follows_the_park_while_cooling_and_freezes_five_seconds_after_until_the_shop_opens_again()
    {
        using var world = Park();
        Videos(world, watched: true);
        var data = GameData.Ins!;

        // Cooling: the amount is computed anew every second.
        data.AddAdCd(ItemType.Coin);
        var shop = Open(world);
        var cell = Cell(shop, ItemType.Coin);
        var before = cell.Amount;
        Grow(12);
        world.Run(1);
        var grown = cell.Amount;
        Assert.True(grown > before, $"{grown} did not follow {before}");
        ModMenu.Ins!.Back(true);
        world.Step();

        // Long after the end: the amount drawn at opening stays, and the video pays exactly that.
        world.Run(320);
        // The remaining time goes on below zero after the cooldown ends. About 321 seconds have
        // passed of 300, which is well beyond the five seconds after which the amount freezes.
        Assert.True(data.GetAdCd(ItemType.Coin) <= -5);
        shop = Open(world);
        cell = Cell(shop, ItemType.Coin);
        var shown = cell.Amount;
        // The park has not changed since the shop was closed, so the newly opened shop works out
        // the same amount.
        Assert.Equal(grown, shown);
        Grow(20);
        world.Run(2);
        Assert.Equal(shown, cell.Amount);
        Assert.Equal(Utils.FormatBigInt(shown), cell.Count.Content);
        // Shows that the park's amount did rise in the meantime. Without this, an unchanged cell
        // would prove nothing about the freeze.
        Assert.True(GoodItemAD.AmountOf(ItemType.Coin) > shown);
        var coins = data.TotalCoin;
        cell.AdClick();
        world.Step(3);
        Assert.Equal(coins + shown, data.TotalCoin);
    }

    /// <summary>
    /// The places a video can start from: a cooldown cell, the two cells with daily grants and a
    /// free diamond pack.
    /// </summary>
    public enum Tap { CoinCell, FishCell, PowerCell, FreePack }

    [Theory]
    [InlineData(Tap.CoinCell)]
    [InlineData(Tap.FishCell)]
    [InlineData(Tap.PowerCell)]
    [InlineData(Tap.FreePack)]
    public void A_video_closed_before_its_end_pays_counts_and_cools_nothing(Tap tap)
    {
        using var world = Park();
        var asked = Videos(world, watched: false);
        var toasts = Toasts();
        try
        {
            var free = FreePack();
            var shop = Open(world);
            var store = DataStorage.Ins!;
            var data = GameData.Ins!;
            // Kept well below 100, because a full power value would stop the power cell before its
            // video.
            ModAnimals.Ins!.PowerValue = 10;
            var (coins, diamonds, fish, power) = (data.TotalCoin, data.TotalDiamond, store.shopAdFishingTimes, store.shopAdAnimalIntPower);
            switch (tap)
            {
                case Tap.CoinCell: Cell(shop, ItemType.Coin).AdClick(); break;
                case Tap.FishCell: Limited(shop, ItemType.FishTimes).AdClick(); break;
                case Tap.PowerCell: Limited(shop, ItemType.AnimalIntPower).AdClick(); break;
                default:
                    // The list is replaced by the free pack alone, so Single finds it without a
                    // search by product.
                    shop.diamondList.SetDatas(new List<IAPProduct> { free });
                    world.Step();
                    Packs(shop).Single().OnClickBuy();
                    break;
            }
            world.Step(3);
            Assert.Equal(1, asked());
            Assert.Equal([LocalizedUtil.T("Watch_Ad_Not_Complete")], toasts);
            // Compared as one tuple, so whichever cell was tapped, the stores of the others are
            // checked as well.
            Assert.Equal((coins, diamonds, fish, power), (data.TotalCoin, data.TotalDiamond, store.shopAdFishingTimes, store.shopAdAnimalIntPower));
            Assert.Equal(10f, ModAnimals.Ins.PowerValue);
            Assert.Equal(0, store._watchCount);
            Assert.False(data.AdInCd(ItemType.Coin));
            Assert.Equal("0/6", shop.watchCountText.Content);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void Six_videos_turn_the_bonus_live_a_seventh_is_kept_and_the_claim_leaves_the_surplus()
    {
        using var world = Park();
        Videos(world, watched: true);
        var store = DataStorage.Ins!;
        // Set before the shop opens, so its first drawing already shows five of six.
        store._watchCount = 5;
        var shop = Open(world);
        Assert.Equal("5/6", shop.watchCountText.Content);
        Assert.False(shop.receiveBtnBg.RaycastTarget);
        Assert.Equal(ScreenKit.Look.Unaffordable, ScreenKit.LookOf(shop.receiveBtnBg));
        Assert.Equal("50", shop.extraRewardText.Content);
        var diamonds = GameData.Ins!.TotalDiamond;
        // With only five videos counted the handler itself has to refuse; the dimmed button is not
        // the only guard.
        shop.AdExtraClick();
        Assert.Equal(diamonds, GameData.Ins.TotalDiamond);

        // The sixth from a limited cell, the seventh from a cooldown cell.
        Limited(shop, ItemType.FishTimes).AdClick();
        world.Step(3);
        Assert.Equal("6/6", shop.watchCountText.Content);
        Assert.True(shop.receiveBtnBg.RaycastTarget);
        Assert.Equal(ScreenKit.Look.Claimable, ScreenKit.LookOf(shop.receiveBtnBg));
        Cell(shop, ItemType.Love).AdClick();
        world.Step(3);
        Assert.Equal(7, store._watchCount);
        Assert.Equal("7/6", shop.watchCountText.Content);
        world.Run(0.5);
        Assert.Equal(1f, shop.progressImg.FillAmount, 3); // a count past six is drawn full

        shop.AdExtraClick();
        // The claim takes six off the count and does not reset it: 7 - 6 leaves 1 towards the next
        // bonus.
        Assert.Equal(1, store._watchCount);
        Assert.Equal("1/6", shop.watchCountText.Content);
        Assert.False(shop.receiveBtnBg.RaycastTarget);
        Assert.Equal(diamonds + 50, GameData.Ins.TotalDiamond);
        Assert.True(HasStat(world, "\"获得宝箱额外钻石\":50"));
        Assert.Contains($"\"TotalDiamond\":{GameData.Ins.TotalDiamond}", world.OnDisk(GameData.StoreKey));
    }

    [Fact]
    public void The_fishing_cell_spends_its_last_grant_shows_tomorrow_and_comes_back_on_the_next_game_day()
    {
        using var world = Park();
        // 23:59:00 UTC on the game clock.
        SetTimeOfDay(world, 86400 - 60);
        var asked = Videos(world, watched: true);
        var store = DataStorage.Ins!;
        store.DailyBusinessTimes = 2;
        // One grant is left, so a single video takes the cell from its last offer to the text for
        // tomorrow.
        store.shopAdFishingTimes = 1;
        var shop = Open(world);
        var cell = Limited(shop, ItemType.FishTimes);
        Assert.Equal("5", cell.Count.Content);
        Assert.Equal("今日 1/7", cell.xgCount.Content);
        AssertAvailable(cell.AD, "免费领取");

        cell.AdClick();
        world.Step(3);
        Assert.Equal(0, store.shopAdFishingTimes);
        Assert.Equal("今日 0/7", cell.xgCount.Content);
        AssertGrey(cell.AD, "明天再来");
        Assert.Equal(1, store._watchCount);
        Assert.True(HasStat(world, "\"ShopOpenADFishTimesTimes\":\"Times\""));
        // None left: a tap asks for no video and says nothing.
        cell.AdClick();
        world.Step(3);
        Assert.Equal(1, asked());

        // The game clock passes midnight UTC: the day's grants are back on the open shop.
        world.Run(61);
        Assert.Equal(7, store.shopAdFishingTimes);
        Assert.Equal("今日 7/7", cell.xgCount.Content);
        AssertAvailable(cell.AD, "免费领取");
        Assert.Equal(7, store.shopAdAnimalIntPower);
    }

    /// <summary>
    /// Only AreaClosed changes the setup in the test; the other cases follow from the power and
    /// grants of their rows.
    /// </summary>
    public enum PowerCase { AreaClosed, Full, NoGrantLeft, Adds, StopsAt100 }

    /// <summary>
    /// The number after the grants is how many videos are expected. A watched one adds 50 power,
    /// capped at 100: 30 becomes 80, and 80 becomes 100 instead of 130. In the refused rows the
    /// power and the grants stay as they were.
    /// </summary>
    [Theory]
    [InlineData(PowerCase.AreaClosed, 30f, 5, 0, 30f, "hudongwanfa")]
    [InlineData(PowerCase.Full, 100f, 5, 0, 100f, "CurPowerIsFull")]
    [InlineData(PowerCase.NoGrantLeft, 30f, 0, 0, 30f, null)]
    [InlineData(PowerCase.Adds, 30f, 5, 1, 80f, null)]
    [InlineData(PowerCase.StopsAt100, 80f, 5, 1, 100f, null)]
    public void The_power_cell_checks_the_play_area_its_grants_and_full_power_before_the_video(
        PowerCase @case, float power, int grants, int videos, float after, string? toast)
    {
        using var world = Park();
        var asked = Videos(world, watched: true);
        var toasts = Toasts();
        try
        {
            var store = DataStorage.Ins!;
            store.shopAdAnimalIntPower = grants;
            ModAnimals.Ins!.PowerValue = power;
            var shop = Open(world);
            if (@case == PowerCase.AreaClosed) AnimalPlayController.centerland!.SetActive(false);
            Limited(shop, ItemType.AnimalIntPower).AdClick();
            world.Step(3);
            Assert.Equal(videos, asked());
            Assert.Equal(after, ModAnimals.Ins.PowerValue);
            // The expected number of videos is also the number of grants spent and of videos
            // counted, so a refused tap must leave both unchanged.
            Assert.Equal(grants - videos, store.shopAdAnimalIntPower);
            Assert.Equal(videos, store._watchCount);
            // A row without a toast rules out only the two refusals, since other messages may
            // appear there.
            if (toast is null) Assert.DoesNotContain(toasts, t => t == LocalizedUtil.T("CurPowerIsFull") || t == LocalizedUtil.T("hudongwanfa"));
            else Assert.Equal([LocalizedUtil.T(toast)], toasts);
            Assert.Equal(videos == 1, HasStat(world, "\"ShopOpenADPowerTimes\":\"Times\""));
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    /// <summary>
    /// The time left is a day minus the second of the day, and exactly at midnight it is zero, not
    /// 24 hours. For 23:30, which is second 84600, 1800 seconds remain, or 00:30:00. The 20,000
    /// whole days added in the call must not affect the result.
    /// </summary>
    [Theory]
    [InlineData(86400 - 1, "00:00:01")]
    [InlineData(0, "00:00:00")]
    [InlineData(1, "23:59:59")]
    [InlineData(12 * 3600, "12:00:00")]
    [InlineData(23 * 3600 + 30 * 60, "00:30:00")]
    public void The_countdown_runs_to_the_game_clocks_next_midnight_utc(long secondOfDay, string text) =>
        Assert.Equal(text, ShopDialog.TimeToNextDay(20_000L * 86400 + secondOfDay));

    [Fact]
    public void The_open_shop_counts_down_every_second_across_midnight()
    {
        using var world = Park();
        // Two seconds before midnight, so three one-second runs show the last second, the zero and
        // the start of the next day's countdown.
        SetTimeOfDay(world, 86400 - 2);
        var shop = Open(world);
        Assert.Equal("00:00:02", shop.countDown.Content);
        world.Run(1);
        Assert.Equal("00:00:01", shop.countDown.Content);
        world.Run(1);
        Assert.Equal("00:00:00", shop.countDown.Content);
        world.Run(1);
        Assert.Equal("23:59:59", shop.countDown.Content);
    }

    /// <summary>
    /// A rate of 100 means no discount, and the diamond count is the first entry of Goods. The
    /// order index follows the id, so products made here sort by their id.
    /// </summary>
    static IAPProduct Product(int id, int diamonds, float cn, float us, int rate = 100, int itemType = 0, float cnOri = 0, float usOri = 0)
    {
        var goods = new VeyPlugin.Data.Json.JArray();
        goods.Add(diamonds);
        return new IAPProduct(null) { ID = id, OrderIndex = id, Goods = goods, CNPrice = cn, USPrice = us, DiscountRate = rate, ItemType = itemType, CNori = cnOri, USori = usOri };
    }

    /// <summary>
    /// Zero in both currencies is what makes a pack free, so its button offers a video and not a
    /// purchase.
    /// </summary>
    static IAPProduct FreePack() => Product(99, 10, 0, 0);

    [Fact]
    public void The_shipped_packs_are_listed_offline_with_todays_discount_in_place_of_its_plain_pack()
    {
        using var world = Park();
        // Twelve products ship, but only six are listed at a time: the discounted one takes the
        // place of the plain pack it belongs to.
        var products = global::Client.Ins!.IAP!.ProductList;
        Assert.Equal(12, products.Count);
        Assert.All(products, p => Assert.Equal(0, p.ItemType));
        var shop = Open(world);
        var packs = Packs(shop);
        var today = ShopMod.Ins!.Diamond!;
        Assert.NotEqual(100, today.DiscountRate);
        // Compared as sequences, so the order of the cells has to match the module's list as well.
        Assert.Equal(ShopMod.Ins.GetProducts().Select(p => p.ID), packs.Select(p => p.product!.ID));
        Assert.Equal(6, packs.Count);
        var sale = Assert.Single(packs, p => p.IsDiscount);
        Assert.Same(today, sale.product);
        Assert.True(sale.discountObj.ActiveSelf);
        Assert.False(sale.priceText.SceneObject.ActiveSelf);
        // the rate is the share of the full price that is paid
        Assert.Equal($"省{100 - today.DiscountRate}%", sale.discountRateText.Content);
        Assert.All(packs, p => Assert.False(p.WatchAD.ActiveSelf));
        // The log line is written when a pack is shown; nothing has been bought at this point.
        Assert.All(packs, p => Assert.True(HasStat(world, $"\"获得商店钻石\":{p.diamonds}")));
        var small = packs.Single(p => p.product!.ID == 1);
        Assert.Equal(("60", "钻石", "￥6"), (small.goodsCountText.Content, small.goodsNameText.Content, small.priceText.Content));
        // Every pack and card has its picture in the icon atlas.
        Assert.All(products, p => Assert.NotNull(GameData.GetShopIcon(p.ImgName)));
        Assert.Same(GameData.GetShopIcon("i_shop_diamond1"), small.itemIcon.Sprite);
        Assert.All(shop.cardItems, c => Assert.Same(GameData.GetShopIcon($"i_shop_card{c.content.Hours}"), c.iconImage.Sprite));
        Assert.All(shop.cardItems, c => Assert.NotNull(c.iconImage.Sprite));
    }

    [Theory]
    // language, product, price, discount price, original price
    [InlineData(LanguageEnum.zh, 0, "￥6", null, null)]
    [InlineData(LanguageEnum.en, 0, "$ 0.99", null, null)]
    [InlineData(LanguageEnum.zh, 1, "￥54", "  54", "￥68")]
    [InlineData(LanguageEnum.en, 1, "$ 7.99", "  7.99", "$9.99")]
    [InlineData(LanguageEnum.en, 2, "3.99", "12", "30")]
    public void A_pack_shows_its_price_in_the_players_currency_and_its_discount(LanguageEnum language, int which, string price, string? now, string? was)
    {
        using var world = Park();
        GameWorld.UseLanguage(language);
        // Product 0 is a plain pack, product 1 a discounted one and product 2 one of item type 1.
        // The last fills its texts differently: even in English its discount and original prices
        // are the CN figures 12 and 30, without a currency sign, while the price text holds the US
        // figure 3.99.
        var product = which switch
        {
            0 => Product(1, 60, 6, 0.99f),
            1 => Product(2, 680, 54, 7.99f, 80, 0, 68, 9.99f),
            _ => Product(3, 7, 12, 3.99f, 40, 1, 30, 4.99f),
        };
        var shop = Open(world);
        shop.diamondList.SetDatas(new List<IAPProduct> { product });
        world.Step();
        var pack = Packs(shop).Single();
        Assert.Equal(price, pack.priceText.Content);
        Assert.Equal(now is not null, pack.discountObj.ActiveSelf);
        // The plain price and the discount block exclude each other, so exactly one of them is
        // active.
        Assert.Equal(now is null, pack.priceText.SceneObject.ActiveSelf);
        if (now is not null) Assert.Equal((now, was), (pack.discountPriceText.Content, pack.originalprice.Content));
        // The card icons belong to item type 1 alone; on the other two products they must not all
        // be active.
        Assert.Equal(which == 2, pack.CardDiamondIcon.All(o => o.ActiveSelf));
        if (which == 2)
            Assert.Equal((LocalizedUtil.T(LString.DIAMONDITEM_INIT_1, 7), LocalizedUtil.T(LString.DIAMONDITEM_INIT_2)), (pack.goodsCountText.Content, pack.goodsNameText.Content));
    }

    [Fact]
    public void The_desktop_refuses_a_purchase_without_its_sandbox_and_a_sandbox_purchase_pays_the_packs_diamonds()
    {
        using var world = Park();
        var toasts = Toasts();
        try
        {
            var shop = Open(world);
            var pack = Packs(shop).Single(p => p.product!.ID == 2);
            var diamonds = GameData.Ins!.TotalDiamond;
            pack.OnClickBuy();
            world.Step(3);
            Assert.Equal([LocalizedUtil.T(LString.DIAMONDITEM_ONCLICKBUY)], toasts);
            Assert.Equal(diamonds, GameData.Ins.TotalDiamond);

            // Only the host's settings change between the two clicks, so the different outcome
            // comes from the sandbox switch and not from the pack.
            world.Host.Settings = new AnimalPark.Host.DesktopHostSettings { FakePay = true };
            pack.OnClickBuy();
            world.Step(3);
            Assert.Equal(diamonds + 300, GameData.Ins.TotalDiamond);
            Assert.Equal(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, 300), toasts[^1]);
            Assert.True(HasStat(world, "\"商品类型\":\"300钻石\""));
            Assert.Contains($"\"TotalDiamond\":{GameData.Ins.TotalDiamond}", world.OnDisk(GameData.StoreKey));
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void A_free_pack_shows_the_video_mark_and_pays_after_every_watched_video()
    {
        using var world = Park();
        var asked = Videos(world, watched: true);
        var shop = Open(world);
        shop.diamondList.SetDatas(new List<IAPProduct> { FreePack() });
        world.Step();
        var pack = Packs(shop).Single();
        Assert.True(pack.isFree);
        Assert.True(pack.WatchAD.ActiveSelf);
        var diamonds = GameData.Ins!.TotalDiamond;
        // Repeated without waiting: a free pack has no cooldown, so three videos pay 3 times 10
        // diamonds.
        for (var i = 0; i < 3; i++)
        {
            pack.OnClickBuy();
            world.Step(3);
        }
        Assert.Equal(3, asked());
        Assert.Equal(diamonds + 30, GameData.Ins.TotalDiamond);
        Assert.True(HasStat(world, "\"商品类型\":\"免费钻石\""));
    }

    [Fact]
    public void A_time_card_takes_its_diamonds_and_pays_its_hours_of_coins_or_refuses_without_enough()
    {
        using var world = Park();
        var toasts = Toasts();
        try
        {
            var shop = Open(world);
            var data = GameData.Ins!;
            var card = shop.cardItems.Single(c => c.content.Hours == 8);
            // Today's card of the shop module is the discounted one.
            Assert.Equal(card.content.CardID == ShopMod.Ins!.CardID, card.IsDiscount);
            Assert.Single(shop.cardItems, c => c.IsDiscount);
            // The discount takes a quarter off: 60 becomes 45. Which card is discounted depends on
            // the shop module, so the test accepts either price here and uses TrueCost from then
            // on.
            Assert.Equal(card.IsDiscount ? 45 : 60, card.TrueCost);
            Assert.Equal(card.IsDiscount, card.discount.ActiveSelf);
            Assert.Equal(!card.IsDiscount, card.priceText.SceneObject.ActiveSelf);
            Assert.Equal("8小时", card.hoursText.Content);
            // The texts of both price layouts are filled on the card whether or not the discount
            // is shown, so they can be checked in either case.
            Assert.Equal(("60", "60", "45", "省25%"), (card.priceText.Content, card.originalPrice.Content, card.discountPriceText.Content, card.discountRateText.Content));

            // ChangeDiamond adds a difference, so the current total is subtracted to land exactly
            // one below the price. At a price of 45 the player then holds 44.
            data.ChangeDiamond(card.TrueCost - 1 - data.TotalDiamond);
            var coins = data.TotalCoin;
            card.OnClick();
            Assert.Equal([LocalizedUtil.T(LString.UI_PRODUCEITEM_ONCLICK)], toasts);
            Assert.Equal((card.TrueCost - 1, coins), (data.TotalDiamond, data.TotalCoin));

            // One diamond makes up the price and the other five must be left over after the
            // purchase.
            data.ChangeDiamond(1 + 5);
            // Worked out before the click at the full rate for 28800 seconds, so the card's
            // payment is compared with what the park earns at that moment.
            var pay = LandMod.Ins!.GetEarningByTime(8 * 3600, 1.0);
            Assert.True(pay > 0);
            card.OnClick();
            // what the card paid, not a new animal
            Assert.Equal(LocalizedUtil.T(LString.GetCoins, Utils.FormatBigInt(pay)), toasts[^1]);
            Assert.Equal((5, coins + pay), (data.TotalDiamond, data.TotalCoin));
            Assert.True(HasStat(world, "\"商品类型\":\"8小时时光卡\""));
            Assert.True(HasStat(world, $"\"消耗时光卡钻石\":{card.TrueCost}"));
            Assert.Contains($"\"TotalCoin\":\"{data.TotalCoin}\"", world.OnDisk(GameData.StoreKey));
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void The_board_opens_the_shop_which_marks_itself_open_until_it_closes()
    {
        using var world = Park();
        MainBoard.Show();
        world.Step();
        // Goes through the board's own handler and not the Open helper, so the path from the board
        // to the shop is covered too.
        MainBoard.Ins!.ShowShopDialog();
        world.Step();
        var shop = GameWorld.Shown<ShopDialog>();
        Assert.True(DataStorage.Ins!.isinshop);
        Assert.True(HasStat(world, "\"id\":\"ShopOpenTimes\",\"params\":{\"ShopOpenTimes\":\"Times\"}"));
        Assert.Equal(3, shop.goodItemADs.Count);
        shop.OnCloseClick();
        world.Step();
        Assert.Empty(GameWorld.OnMenu<ShopDialog>());
        // The flag has to be cleared on closing, or the game would go on treating the shop as
        // open.
        Assert.False(DataStorage.Ins.isinshop);

    }
}
