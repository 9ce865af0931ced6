using EconomySim;

namespace Game.Tests.GameState;

/// <summary>
/// The pace of the shipped tables, played by the economy simulator a session a day: the third land within the
/// first hour, then a new land on each later day of play and the last within a week; videos only make it faster.
/// </summary>
public class PaceTests
{
    static SimulationResult Play(bool videos)
    {
        using var world = new GameWorld();
        return new Simulation(new PlayStyle { Videos = videos }).Run();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_third_land_opens_within_the_first_hour_and_the_last_within_a_week(bool videos)
    {
        var result = Play(videos);
        var third = result[2];
        Assert.True(third.UnlockHours is <= 1.0 && third.UnlockDay == 1, "third land: " + result.Summary);
        var last = result.Lands[^1];
        Assert.True(last.UnlockDay is <= 7, "last land: " + result.Summary);
    }

    [Fact]
    public void Without_videos_each_later_land_opens_on_a_day_of_its_own()
    {
        var result = Play(false);
        var days = result.Lands.Skip(2).Select(l => l.UnlockDay ?? int.MaxValue).ToList();
        // one new land a day from the second day on, none skipped and none doubled up
        Assert.True(days.Zip(days.Skip(1)).All(p => p.Second == p.First + 1), "days " + string.Join(",", days) + "\n" + result.Summary);
        Assert.Equal(2, result[3].UnlockDay);
    }

    [Fact]
    public void Videos_bring_every_land_no_later_than_without()
    {
        var without = Play(false);
        var with = Play(true);
        foreach (var land in without.Lands)
            Assert.True(land.UnlockHours is null || with[land.Land].UnlockHours <= land.UnlockHours, $"land {land.Land}:\n{without.Summary}\n{with.Summary}");
    }
}
