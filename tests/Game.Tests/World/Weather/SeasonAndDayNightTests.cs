/*
 * Checks that season and day or night follow from the seconds elapsed since the stored first
 * start: two days to a season, two hours to a half. Most tests first write a first start in the
 * past, then build the weather scene, which reads it as it wakes, and afterwards advance the clock
 * or run game time. Cycle keeps the clock's half in _dayOrNight and what is on screen in Shown,
 * and the two differ while the switch is off. Shows gathers the visible signs of a half, so a test
 * can compare the scene with the clock in one call.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using VeyPlugin.Security;
using static Game.Tests.World.Weather.WeatherCycles;
using Half = DayAndNightController.DayOrNight;

namespace Game.Tests.World.Weather;

/// <summary>The season and the day and night against the game clock, counted from the first start.</summary>
public class SeasonAndDayNightTests
{
    // ----- season -----

    public static TheoryData<long, SeasonType, string> Seasons => new()
    {
        { 1, SeasonType.Spring, "BgMusic" },
        { 172799, SeasonType.Spring, "BgMusic" },
        { 172800, SeasonType.Autumn, "Autumn" },
        { 345599, SeasonType.Autumn, "Autumn" },
        { 345600, SeasonType.Winter, "Winter" },
        { 518399, SeasonType.Winter, "Winter" },
        { 518400, SeasonType.Spring, "BgMusic" },
        // many cycles on: still two days each
        { 518400 * 7 + 172800, SeasonType.Autumn, "Autumn" },
    };

    /// <summary>
    /// The rows take the last second of a season and the first of the next: 172799 is still spring,
    /// 172800 already autumn. Three seasons make a cycle of 518400 seconds, so seven cycles plus
    /// 172800 fall on autumn again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seasons))]
    public void The_season_follows_two_days_each_since_the_first_start_with_its_colours_and_music(long elapsed, SeasonType season, string music)
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, elapsed);
        Build(world);

        Assert.Equal(season, SeasonController.Ins!.CurSeasonType);
        // The season numbers start at 1 and the look tables at 0, so autumn, number 2, reads entry
        // 1.
        var i = (int)season - 1;
        Assert.Equal(SeasonLook.GrassColours[i], SeasonLook.Grass.Color);
        Assert.Equal(SeasonLook.HillBushColours[i], SeasonLook.HillBush.Color);
        Assert.Equal(SeasonLook.SmallHillColours[i], SeasonLook.SmallHill.Color);
        Assert.Same(SeasonLook.TreeTextures[i], SeasonLook.Tree.MainTexture);
        Assert.Same(SeasonLook.GroundTextures[i], SeasonLook.Ground.MainTexture);
        Assert.Equal(SeasonLook.SnowCover[i], SeasonLook.Ground.GetFloat(SeasonLook.SnowCoverName));
        // The music list runs oldest first, so its last entry is the track asked for most
        // recently.
        Assert.Equal(music, Music[^1]);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_first_start_is_recorded_once_in_the_preference_file_and_later_runs_count_from_it()
    {
        using var world = new GameWorld();
        // Taken before the build, so the value on disk can be compared with the moment the scene
        // first woke.
        var first = ModTime.Now;
        Build(world);
        Assert.Contains(world.Lines, l => l.text.Contains("test first time", StringComparison.Ordinal));
        Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), world.OnDisk(ParkTime.FirstKey));
        // the plain marker beside the enciphered value
        Assert.Equal(ParkTime.FirstKey, new PrefsStore(world.PrefsFile).GetString(ParkTime.FirstKey));
        Assert.Equal(SeasonType.Spring, SeasonController.Ins!.CurSeasonType);

        // Two days and a bit later, in a new run: autumn, and the first start untouched.
        world.Restart(first + 172800 + 50);
        // The first run's line would otherwise still be in the log and pass for a second
        // recording.
        world.ClearLog();
        Build(world);
        Assert.DoesNotContain(world.Lines, l => l.text.Contains("test first time", StringComparison.Ordinal));
        Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), world.OnDisk(ParkTime.FirstKey));
        Assert.Equal(SeasonType.Autumn, SeasonController.Ins!.CurSeasonType);
    }

    /// <summary>
    /// A negative number puts the stored first start after now: -500 writes a start 500 seconds in
    /// the future, as after a clock set back.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-500)]
    [InlineData(-400000)]
    public void A_clock_at_or_before_the_first_start_moves_the_first_start_to_now_and_counts_from_there(long elapsed)
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, elapsed);
        Build(world);
        Assert.Equal(SeasonType.Spring, SeasonController.Ins!.CurSeasonType);
        Assert.Equal(ModTime.Now.ToString(System.Globalization.CultureInfo.InvariantCulture), world.OnDisk(ParkTime.FirstKey));
        Assert.Equal(Half.Day, Cycle._dayOrNight);
        // Two hours on from the new first start it is night.
        world.Clock.Advance(ParkTime.HalfDaySeconds);
        // Counting from the moved start gives exactly 7200 and so night. Had the old start been
        // kept, the -500 case would stand at 6700 and still show day.
        Cycle.Check();
        Assert.Equal(Half.Night, Cycle.Shown);
    }

    [Fact]
    public void The_season_is_computed_again_on_a_return_from_a_pause_not_while_running()
    {
        using var world = new GameWorld();
        // Ten seconds short of autumn, so the twenty seconds of running below cross the boundary
        // without a new season.
        StartedSecondsAgo(world, 172790);
        Build(world);
        Assert.Equal(SeasonType.Spring, SeasonController.Ins!.CurSeasonType);
        world.Run(20);
        Assert.Equal(SeasonType.Spring, SeasonController.Ins.CurSeasonType);
        // The return from the pause is what computes the season again; by then about 172810
        // seconds have elapsed, which is autumn.
        world.Pause(true);
        world.Pause(false);
        Assert.Equal(SeasonType.Autumn, SeasonController.Ins.CurSeasonType);
        Assert.Equal("Autumn", Music[^1]);
        Assert.Equal(SeasonLook.GrassColours[1], SeasonLook.Grass.Color);
    }

    [Fact]
    public void A_scene_object_of_the_seasons_but_winter_goes_in_winter_only()
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, 345600 + 10);
        Build(world);
        var son = new SceneObject("Flowers").AddComponent<SeasonSon>();
        son.CheckSeason();
        Assert.False(son.SceneObject.ActiveSelf);

        // The season is set by hand, without the clock. The object also has to be switched on
        // again, because the winter check put it out and the next check is expected to leave it as
        // it is.
        SeasonController.Ins!.cur_season_type = SeasonType.Autumn;
        son.SceneObject.SetActive(true);
        son.CheckSeason();
        Assert.True(son.SceneObject.ActiveSelf);
    }

    // ----- day and night -----

    static void Shows(Half half)
    {
        // Compares the half shown, not the clock's half, with the sky, the day and night effect,
        // the night camera and the fires.
        var dn = Cycle;
        var night = half == Half.Night;
        Assert.Equal(half, dn.Shown);
        Assert.Same(night ? dn.night_mat : dn.day_mat, RenderSettings.Skybox);
        Assert.Equal(night, dn._DayNight!.Enabled);
        if (night) Assert.Equal(0.75f, dn._DayNight.colRange);
        Assert.Equal(night, dn.nightCamera!.ActiveSelf);
        Assert.All(NightCam.fire, f => Assert.Equal(night, f!.ActiveSelf));
        // By night chance leaves some swarms dark, so their state is fixed by day alone.
        if (!night) Assert.All(NightCam.psGlowWarms, g => Assert.False(g!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The half is computed whether or not the switch is on: 7200 with the switch off gives night
    /// in _dayOrNight and day on screen.
    /// </summary>
    [Theory]
    [InlineData(0, true, Half.Day, Half.Day)]
    [InlineData(7199, true, Half.Day, Half.Day)]
    [InlineData(7200, true, Half.Night, Half.Night)]
    [InlineData(14399, true, Half.Night, Half.Night)]
    [InlineData(14400, true, Half.Day, Half.Day)]
    [InlineData(7200, false, Half.Night, Half.Day)]
    [InlineData(7199, false, Half.Day, Half.Day)]
    public void At_wake_the_half_comes_from_the_clock_and_the_switch_decides_what_shows(long elapsed, bool on, Half half, Half shown)
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, elapsed);
        // Set before the build, because the scene decides what to show as it wakes.
        DataStorage.Ins!.isDayNightOn = on;
        Build(world);
        Assert.Equal(half, Cycle._dayOrNight);
        Shows(shown);
    }

    // The half is the clock's at every check: it changes exactly at each two-hour boundary, whichever second a
    // check falls on, and a check after a missed boundary catches up.
    [Theory]
    [InlineData(7170, Half.Day)]
    [InlineData(7171, Half.Day)]
    [InlineData(7199, Half.Day)]
    [InlineData(7200, Half.Night)]
    [InlineData(7229, Half.Night)]
    [InlineData(7230, Half.Night)]
    [InlineData(9000, Half.Night)]
    [InlineData(14399, Half.Night)]
    [InlineData(14400, Half.Day)]
    [InlineData(14400 + 7200 + 3000, Half.Night)]
    public void A_check_shows_the_half_of_the_clock(long elapsedAtCheck, Half half)
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, 100);
        Build(world);
        // Takes off what has already elapsed, so that the check falls on the wanted second. For
        // 7200 with 100 gone, the clock moves 7100.
        world.Clock.Advance(elapsedAtCheck - ParkTime.Elapsed()!.Value);
        Cycle.Check();
        Assert.Equal(half, Cycle._dayOrNight);
        Shows(half);
    }

    [Fact]
    public void The_check_runs_once_a_minute_of_game_time_and_catches_up_after_a_pause()
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, 7150);
        // Starting at 7150, 55 seconds reach 7205 and ten more reach 7215; the first check, due
        // after 60 seconds, lies between the two.
        Build(world);
        Shows(Half.Day);
        // past the boundary, but the minute is not up
        world.Run(55);
        Assert.True(ParkTime.Elapsed() > 7200);
        Shows(Half.Day);
        world.Run(10);
        Shows(Half.Night);

        // A paused game runs no checks: the clock moves two hours on, past the next boundary and its minute
        // either side, and the first check after the return shows the day of the clock.
        world.Pause(true);
        world.Clock.Advance(ParkTime.HalfDaySeconds);
        world.Pause(false);
        // 61 seconds are enough for one more check. The clock then stands near 7215 + 7200 + 61 =
        // 14476, which is day.
        world.Run(61);
        Assert.Equal(ParkTime.Half(ParkTime.Elapsed()!.Value), (int)Cycle._dayOrNight);
        Shows(Half.Day);
    }

    [Fact]
    public void The_switch_shows_day_at_once_and_the_current_half_again_when_on()
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, 7300);
        Build(world);
        Shows(Half.Night);
        EventManage.DayNightCameraSwitch.Trigger(false);
        Shows(Half.Day);
        Assert.Equal(Half.Night, Cycle._dayOrNight);

        // While off, the half still follows the clock and shows nothing of it.
        world.Clock.Advance(ParkTime.HalfDaySeconds);
        DataStorage.Ins!.isDayNightOn = false;
        Cycle.Check();
        Assert.Equal(Half.Day, Cycle._dayOrNight);
        world.Clock.Advance(ParkTime.HalfDaySeconds);
        Cycle.Check();
        Assert.Equal(Half.Night, Cycle._dayOrNight);
        Shows(Half.Day);

        // The stored setting goes back on before the event, so the two agree when the night is
        // shown again.
        DataStorage.Ins.isDayNightOn = true;
        EventManage.DayNightCameraSwitch.Trigger(true);
        Shows(Half.Night);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Without_the_game_clock_no_half_is_computed_and_the_switch_still_works()
    {
        using var world = new GameWorld();
        StartedSecondsAgo(world, 7300);
        // The first start is worked out from the game clock, so it has to be stored before the
        // clock is destroyed. With the clock, 7300 would be night; without it the half keeps its
        // day value.
        EngineObject.DestroyImmediate(ModTime.Ins);
        Build(world);
        Assert.Equal(Half.Day, Cycle._dayOrNight);
        Cycle.Check();
        Assert.Equal(Half.Day, Cycle._dayOrNight);
        EventManage.DayNightCameraSwitch.Trigger(false);
        Shows(Half.Day);
    }
}
