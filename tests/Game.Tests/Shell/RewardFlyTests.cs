using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

/// <summary>A reward bursts where it was won, flies to its counter and the counter pops, frame by frame.</summary>
public class RewardFlyTests
{
    const float Frame = GameWorld.FrameSeconds;

    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1f, $"{what}: expected {expected}, was {actual}");

    [Theory]
    [InlineData(ItemType.Coin)]
    [InlineData(ItemType.Love)]
    [InlineData(ItemType.Diamond)]
    public void The_icons_burst_fly_to_their_counter_and_the_counter_pops_once_they_land(ItemType kind)
    {
        using var world = BoardWorld.Open();
        world.Step();
        var counter = RewardFly.CounterOf(kind)!;
        Assert.NotNull(counter);
        var rest = counter.LocalScale;
        var to = counter.Position;
        var from = to + new Vector3(0, -500, 0);
        var coins = GameData.Ins!.TotalCoin;

        var fly = RewardFly.Launch(kind, from)!;
        Assert.NotNull(fly);
        Assert.Equal(RewardFly.Bits, fly.Flying.Count);
        Assert.All(fly.Flying, b => Assert.Same(ScreenKit.CurrencyIcon(kind), b.SceneObject.GetComponent<Image>()!.Sprite));

        // 0.3 s: the burst is out, each icon on its place of the ring around the start
        world.Step(3);
        for (var i = 0; i < RewardFly.Bits; i++)
        {
            var bit = fly.Flying.Single(b => b.SceneObject.Name == "bit" + i);
            Near(RewardFly.PlaceAt(i, 3 * Frame, from, to), bit.Position, "bit " + i + " after the burst");
            Assert.Equal(RewardFly.BurstReach, Vector3.Distance(from, bit.Position), 1f);
        }
        Assert.Equal(rest, counter.LocalScale);

        // 0.6 s: on their way, nearer the counter, the first ones furthest along
        world.Step(3);
        var first = fly.Flying.Single(b => b.SceneObject.Name == "bit0");
        var last = fly.Flying.Single(b => b.SceneObject.Name == "bit" + (RewardFly.Bits - 1));
        Assert.True(Vector3.Distance(first.Position, to) < Vector3.Distance(from, to) - RewardFly.BurstReach);
        Assert.True(Vector3.Distance(first.Position, to) < Vector3.Distance(last.Position, to));

        // 0.8 s: the first lands and the counter starts to swell; it peaks halfway through the pop
        world.Step(2);
        Assert.DoesNotContain(fly.Flying, b => b.SceneObject.Name == "bit0");
        Assert.Equal(rest, counter.LocalScale);
        world.Step(1);
        Assert.Equal(rest.X * CounterPop.FactorAt(Frame), counter.LocalScale.X, 3);
        Assert.True(counter.LocalScale.X > rest.X * 1.2f, $"no pop: scale {counter.LocalScale.X}");
        world.Step(1);
        Assert.Equal(rest.X * CounterPop.FactorAt(2 * Frame), counter.LocalScale.X, 3);

        // by 1.1 s every icon has landed and the fly is gone; the counter is back at its size
        world.Step(2);
        Assert.Equal(rest, counter.LocalScale);
        Assert.Empty(fly.Flying);
        world.Step();
        Assert.False(EngineObject.Alive(fly));
        // it only shows the reward: the totals are the economy's business
        Assert.Equal(coins, GameData.Ins.TotalCoin);
    }

    static RewardFly[] Flies() =>
        new[] { ModTip.Ins?.SceneObject, ModMenu.Ins?.SceneObject }.Where(o => o is not null)
            .SelectMany(o => o!.GetComponentsInChildren<RewardFly>()).ToArray();

    [Fact]
    public void A_watched_shop_video_sends_its_coins_to_the_coin_counter()
    {
        using var world = BoardWorld.Open();
        world.Host.VideoRequested += (_, finish) => finish(true);
        ShopDialog.Show();
        world.Step();
        var cell = GameWorld.Shown<ShopDialog>().goodItemADs.Single(c => c.id == ItemType.Coin);
        cell.AdClick();
        world.Step(3);
        var fly = Flies().Single();
        Assert.Equal(ItemType.Coin, fly.kind);
        world.Run(RewardFly.TotalSeconds + 0.5);
        Assert.Empty(Flies());
    }

    [Fact]
    public void Without_the_board_there_is_no_counter_and_nothing_flies()
    {
        using var world = new GameWorld();
        Assert.Null(RewardFly.CounterOf(ItemType.Coin));
        Assert.Null(RewardFly.Launch(ItemType.Coin, Vector3.Zero));
    }

    [Fact]
    public void A_kind_without_a_counter_on_the_board_does_not_fly()
    {
        using var world = BoardWorld.Open();
        Assert.Null(RewardFly.Launch(ItemType.FishTimes, Vector3.Zero));
    }
}
