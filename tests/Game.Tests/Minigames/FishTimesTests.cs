using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.Minigames;

/// <summary>The fishing times: the timed regain while playing, what came back while away, a new game day, the clock moved.</summary>
public class FishTimesTests
{
    const long Day = 86400;

    static FishMod Fish => FishMod.Ins!;

    static long Now(GameWorld world) => world.Clock.UnixMilliseconds / 1000;

    static void Spend(int n)
    {
        for (var i = 0; i < n; i++) Assert.True(Fish.SubtractFishTimes());
    }

    static JObject Stored(GameWorld world) => (JObject)JToken.Parse(world.OnDisk(FishMod.SaveKey)!)!;

    [Theory]
    // times, seconds since the countdown began, new day -> times, seconds left
    [InlineData(2, 680, false, 4, 220)]
    [InlineData(0, 299, false, 0, 1)]
    [InlineData(0, 300, false, 1, 300)]
    [InlineData(1, 1199, false, 4, 1)]
    [InlineData(1, 1200, false, 5, 300)]
    [InlineData(3, 100_000, false, 5, 300)]
    [InlineData(7, 5000, false, 7, 300)]
    [InlineData(1, 10, true, 5, 300)]
    [InlineData(8, 10, true, 8, 300)]
    // the clock went back: nothing is taken away, the countdown starts over
    [InlineData(2, -1, false, 2, 300)]
    [InlineData(2, -100_000, false, 2, 300)]
    [InlineData(0, -301, false, 0, 300)]
    public void What_came_back_while_away(int times, long elapsed, bool newDay, int expectTimes, long expectLeft)
    {
        const long now = 1_800_000_000;
        Assert.Equal((expectTimes, expectLeft), FishMod.Regained(times, now - elapsed, now, newDay));
    }

    [Fact]
    public void A_first_start_has_five_times_and_no_countdown()
    {
        using var world = new GameWorld();
        Assert.True(Fish.IsLoad);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        Assert.True(Fish.IsTimesFull());
        Assert.Equal(300, Fish.GetFishTiemsRemainTime());
        world.Run(700);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        ModManager.Ins!.SaveNow();
        var stored = Stored(world);
        Assert.Equal(5, stored["Times"].AsInt());
        Assert.Equal(Now(world), stored["OffLineTime"].AsLong());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Closed_at_two_times_with_two_minutes_left_and_back_five_hundred_seconds_later()
    {
        using var world = new GameWorld();
        Spend(3);
        // the countdown starts at the next tick, one second later, and runs down to 120 s
        world.Run(180);
        Assert.Equal(120, Fish.GetFishTiemsRemainTime());
        var quit = Now(world);

        world.Restart(quit + 500);

        Assert.Equal(quit - 180, Stored(world)["OffLineTime"].AsLong());
        Assert.Equal(4, Fish.GetRemainFishingTimes());
        // 680 s: two back and 80 s into the next, so 220 s left; the start's own tick took one
        Assert.Equal(219, Fish.GetFishTiemsRemainTime());
        var told = new List<int>();
        FishMod.onFishTimesChanged += told.Add;
        world.Run(219);
        Assert.Equal(4, Fish.GetRemainFishingTimes());
        world.Run(1);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        Assert.Equal([5], told);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void While_playing_a_time_comes_back_every_five_minutes_of_game_time_up_to_five()
    {
        using var world = new GameWorld();
        Spend(2);
        // From the next tick the countdown runs 300 ticks down to 0; the time comes back on the tick after.
        world.Run(300.5);
        Assert.Equal(3, Fish.GetRemainFishingTimes());
        Assert.Equal(0, Fish.GetFishTiemsRemainTime());
        world.Run(1);
        Assert.Equal(4, Fish.GetRemainFishingTimes());
        // The next countdown begins at once; the game's time standing still holds it.
        Assert.Equal(299, Fish.GetFishTiemsRemainTime());
        AnimalPark.Engine.Time.TimeScale = 0;
        try { world.Run(600); }
        finally { AnimalPark.Engine.Time.TimeScale = 1; }
        Assert.Equal(4, Fish.GetRemainFishingTimes());
        world.Run(301);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        world.Run(900);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        Assert.Equal(300, Fish.GetFishTiemsRemainTime());
    }

    [Fact]
    public void Above_five_no_countdown_runs_until_the_count_falls_below_five()
    {
        using var world = new GameWorld();
        Assert.True(Fish.AddFishTimes(2));
        world.Run(400);
        Assert.Equal(7, Fish.GetRemainFishingTimes());
        Spend(3);
        world.Run(1);
        Assert.Equal(299, Fish.GetFishTiemsRemainTime());
        world.Run(300);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
    }

    [Theory]
    // spent at the start, granted after -> times on the next game day
    [InlineData(4, 0, 5)]
    [InlineData(5, 0, 5)]
    // granted above five: rewards may raise the count past five, and a restart keeps them
    [InlineData(0, 8, 8)]
    public void The_first_start_on_a_later_game_day_fills_the_times_up_to_five(int spend, int grant, int expect)
    {
        using var world = new GameWorld();
        world.Run(2);
        Spend(spend);
        if (grant > 0) Fish.AddFishTimes(grant - Fish.GetRemainFishingTimes());

        world.Restart(Now(world) + Day);

        Assert.Equal(expect, Fish.GetRemainFishingTimes());
        Assert.Equal(300, Fish.GetFishTiemsRemainTime());
    }

    [Fact]
    public void A_day_change_seen_while_playing_fills_nothing_then_or_at_the_next_start()
    {
        // 23:59 UTC
        using var world = new GameWorld(unixSeconds: 20_000 * Day - 60);
        world.Run(2);
        Spend(4);
        world.Run(120);
        Assert.Equal(1, Fish.GetRemainFishingTimes());
        Assert.Equal(20_000, ModTime.Ins!.LastDay);

        world.Restart();

        Assert.Equal(1, Fish.GetRemainFishingTimes());
    }

    [Fact]
    public void A_clock_set_a_day_ahead_once_fills_the_times_once()
    {
        // noon UTC on a day D
        using var world = new GameWorld();
        var noon = Now(world);
        world.Run(2);
        Spend(4);

        world.Restart(noon + Day);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        world.Run(2);
        Spend(4);

        // Back to the true date: the day ahead was counted, so no start fills the times again that day...
        world.Restart(noon + 60);
        Assert.Equal(1, Fish.GetRemainFishingTimes());
        world.Run(2);
        world.Restart(noon + 120);
        Assert.Equal(1, Fish.GetRemainFishingTimes());

        // ...and the day counted ahead was brought back to the true day then, so when that day arrives it is a new
        // day like any other (just before midnight the times came back while away).
        world.Restart(noon + 12 * 3600 - 20);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        Spend(4);
        world.Run(2);
        world.Restart(noon + 12 * 3600 + 60);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        Spend(4);

        // The day after it fills them again.
        world.Restart(noon + 36 * 3600 - 20);
        Spend(4);
        world.Run(2);
        world.Restart(noon + 36 * 3600 + 60);
        Assert.Equal(5, Fish.GetRemainFishingTimes());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_clock_set_back_takes_no_times_away()
    {
        using var world = new GameWorld();
        Spend(3);
        world.Run(100);
        var quit = Now(world);

        world.Restart(quit - 3600);

        Assert.Equal(2, Fish.GetRemainFishingTimes());
        Assert.Equal(299, Fish.GetFishTiemsRemainTime());
        // From here the save holds the clock as it is now.
        world.Run(10);
        world.Restart(Now(world) + 600);
        Assert.Equal(4, Fish.GetRemainFishingTimes());
    }

    [Fact]
    public void Listeners_hear_the_new_count_before_the_record_holds_it_and_limits_change_nothing()
    {
        using var world = new GameWorld();
        var heard = new List<(int told, int held)>();
        FishMod.onFishTimesChanged += n => heard.Add((n, Fish.GetRemainFishingTimes()));
        FishMod.onFishTimesChanged += _ => throw new InvalidOperationException("a screen went away");

        Assert.False(Fish.AddFishTimes());
        Assert.True(Fish.SubtractFishTimes());
        Assert.True(Fish.AddFishTimes());
        Assert.True(Fish.AddFishTimes(3));
        Assert.True(Fish.IsTimesFull());
        Assert.True(Fish.FullFishTimes());
        Spend(5);
        Assert.False(Fish.SubtractFishTimes());
        Assert.False(Fish.AddFishTimes(-2));
        Assert.True(Fish.AddFishTimes(int.MaxValue));
        Assert.True(Fish.AddFishTimes(10));

        Assert.Equal(
            [(4, 5), (5, 4), (8, 5), (5, 5), (4, 5), (3, 4), (2, 3), (1, 2), (0, 1), (int.MaxValue, 0), (int.MaxValue, int.MaxValue)],
            heard);
        Assert.Equal(int.MaxValue, Fish.GetRemainFishingTimes());
        // the failing listener is logged each time and never stops the change
        Assert.Equal(heard.Count, world.Lines.Count(l => l.text.Contains("a fishing-times listener failed")));
    }

    [Fact]
    public void A_listener_of_an_ended_run_is_not_called_in_the_next()
    {
        using var world = new GameWorld();
        var heard = 0;
        FishMod.onFishTimesChanged += _ => heard++;
        world.Restart();
        Spend(1);
        Assert.Equal(0, heard);
    }

    [Theory]
    [InlineData("not a record", 5, true)]
    [InlineData("{\"OffLineTime\":5}", 5, false)]
    [InlineData("{\"Times\":-3,\"OffLineTime\":1773144000}", 0, true)]
    [InlineData("{\"Times\":\"2\"}", 5, false)]
    [InlineData("{\"Times\":3}", 3, false)]
    public void A_stored_record_that_cannot_be_used_is_read_safely(string stored, int times, bool logged)
    {
        using var world = new GameWorld(withModules: false);
        PlayerPrefsAES.SetString(FishMod.SaveKey, stored);
        // a record of this day, so no day change fills the times
        PlayerPrefsAES.SetLong(ModTime.LastDayKey, GameWorld.StartSeconds / Day);
        DataModules.Create();
        world.Step();
        Assert.True(Fish.IsLoad);
        Assert.Equal(times, Fish.GetRemainFishingTimes());
        Assert.Equal(logged, world.Lines.Any(l => l.level >= AnimalPark.Engine.LogLevel.Warning));
    }
}
