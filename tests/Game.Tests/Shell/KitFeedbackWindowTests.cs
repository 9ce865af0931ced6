/*
 * Plays one scripted session in the shared window and checks the saved pictures for the kit's
 * colours. The test runs Draw on the fixture's window thread and gets back a map from picture name
 * to file path, then counts pixels itself. Draw is a single sequence: each dialog or tab is closed
 * again before the next picture, and the last shots need the main board that was opened at the
 * start.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using UI;
using VeyPlugin.Localization;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

/// <summary>
/// The kit's button looks and the reward fly drawn for real over the park: the shop, the land tab with a
/// level-up the player can pay and an evolve not yet, the daily task's claim and a reward on its way.
/// </summary>
[Collection("Window")]
public class KitFeedbackWindowTests(WindowFixture window)
{
    /// <summary>
    /// Adds up the three channel differences, ignoring alpha: with tolerance 10, a pixel off by 3,
    /// 3 and 3 counts and one off by 4, 3 and 3 does not.
    /// </summary>
    static int Count(Png png, Color want, int tolerance = 10)
    {
        var (wr, wg, wb, _) = want.ToBytes();
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (Math.Abs(r - wr) + Math.Abs(g - wg) + Math.Abs(b - wb) < tolerance) n++;
            }
        return n;
    }

    [SkippableFact]
    public void The_shop_the_land_tab_a_claim_and_a_reward_fly_show_the_kit_looks()
    {
        window.Require();
        var shots = window.Thread.Run(Draw);
        // The expected fills are read from the kit, so a changed palette needs no edit here.
        var affordable = ScreenKit.LookColors(ScreenKit.Look.Affordable).fill;
        var unaffordable = ScreenKit.LookColors(ScreenKit.Look.Unaffordable).fill;
        var claimable = ScreenKit.LookColors(ScreenKit.Look.Claimable).fill;

        using (var shop = Png.Load(shots["shop"]))
            Assert.True(Count(shop, claimable) > 200, "the shop's bonus is not in the claim look");
        using (var lands = Png.Load(shots["land-upgrade"]))
        {
            Assert.True(Count(lands, affordable) > 300, "no affordable level-up");
            Assert.True(Count(lands, unaffordable) > 300, "no unaffordable evolve");
        }
        using (var claim = Png.Load(shots["claim"]))
            Assert.True(Count(claim, claimable) > 1000, "the claim button is not in the claim look");
        using (var fly = Png.Load(shots["reward-fly"]))
        using (var before = Png.Load(shots["before-fly"]))
        {
            // the coins in the air: the picture differs from the same board without them
            var differ = 0;
            for (var y = 0; y < fly.Height; y += 2)
                for (var x = 0; x < fly.Width; x += 2)
                    if (fly.Rgb(x, y) != before.Rgb(x, y)) differ++;
            Assert.True(differ > 400, $"no reward in the air ({differ} pixels differ)");
        }
    }

    Dictionary<string, string> Draw()
    {
        // Set before the world is built so that it draws in the fixture's window; the finally
        // clears this static only after the using has disposed the world.
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        var shots = new Dictionary<string, string>();
        try
        {
            using var world = new GameWorld();
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(LanguageEnum.en);
            World.Map.ParkWorld.Open(world, (0, 12, 2), (1, 1, 1));
            // Three times the price makes the level-up affordable and half the price keeps the
            // evolve out of reach; the prices are read after the land has been opened at its
            // levels.
            SetCoins(Land(0).Data.UpgradeCost * 3);
            SetLove(Land(0).Data.EvolveCost / 2);
            SetDiamonds(40);
            SetPower(60);
            MainBoard.Show();
            world.Frames(40);

            // The count is at its goal before the dialog opens, which puts the bonus in the claim
            // look.
            DataStorage.Ins!._watchCount = ShopDialog.WatchGoal;
            ShopDialog.Show();
            world.Frames(40);
            shots["shop"] = world.Shoot("shop");
            ModMenu.Ins!.Back(true);
            world.Frames(20);

            TabContent.Ins!.LandMoreClick(true);
            world.Frames(60);
            shots["land-upgrade"] = world.Shoot("land-upgrade");
            TabContent.CloseTab(0);
            world.Frames(40);

            // Progress is added until a claim is possible, so no task goal is written here.
            var tasks = DailyTask.Ins!;
            while (!tasks.CanClaim) tasks.AddProgress(tasks.currentTask);
            DailyTaskDialog.Show();
            world.Frames(40);
            shots["claim"] = world.Shoot("claim");
            ModMenu.Ins.Back(true);
            world.Frames(40);

            // Taken from the same board just before the launches, as the baseline for counting
            // changed pixels.
            shots["before-fly"] = world.Shoot("before-fly");
            var coin = RewardFly.CounterOf(ItemType.Coin)!;
            RewardFly.Launch(ItemType.Coin, coin.Position + new Vector3(0, -520, 0));
            RewardFly.Launch(ItemType.Love, coin.Position + new Vector3(120, -560, 0));
            // the burst out and partway to the counters
            world.Frames(27);
            shots["reward-fly"] = world.Shoot("reward-fly");
            world.Frames(12);
            shots["reward-pop"] = world.Shoot("reward-pop");
            return shots;
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
