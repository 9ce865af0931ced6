/*
 * Follows the weather from the weighted pick to what it shows, sounds and stores. Most tests go
 * through Started, which writes the stored keys and the switch, supplies a table that can give a
 * single weather and builds the scene; the scene then draws in a new hour of elapsed time or
 * restores the stored weather. By default fog is stored and the table gives rain, so the weather
 * on show tells which of the two happened. Draws decides when to draw and from which row, Change
 * puts the result on screen, and the switch covers it with sunny while the drawn weather stays
 * stored.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;
using static Game.Tests.World.Weather.WeatherCycles;
using W = global::Weather;

namespace Game.Tests.World.Weather;

/// <summary>The weather draws, their hours, the stored keys, the switch and what each weather shows and sounds.</summary>
public class WeatherDrawTests
{
    /// <summary>A table whose rows all fall on one weather, so that a draw shows itself.</summary>
    static Dictionary<string, string> Certain(W weather, int rows = 6)
    {
        // The row is a JSON object with the keys 0 to 6 and the whole weight on the chosen
        // weather's number. Rain gets 1 under "2" and 0 elsewhere, so whatever the random number,
        // the draw gives rain.
        var row = string.Join(", ", Enumerable.Range(0, 7).Select(i => $"\"{i}\": {(i == (int)weather ? 1 : 0)}"));
        return new() { ["WeatherData.json"] = "[" + string.Join(", ", Enumerable.Repeat("{" + row + "}", rows)) + "]" };
    }

    /// <summary>
    /// A null last draw or last weather leaves its key unwritten, as on a first run. Keys and
    /// switch are set before Build, because the scene reads them as it wakes. The caller disposes
    /// the world.
    /// </summary>
    static GameWorld Started(long elapsed, long? lastDraw, W? last = W.FOG, IReadOnlyDictionary<string, string>? tables = null, bool on = true)
    {
        var world = new GameWorld(tables ?? Certain(W.RAIN));
        StartedSecondsAgo(world, elapsed);
        // The last draw is stored in seconds elapsed since the first start, not as a time of the
        // clock.
        if (lastDraw is { } l) PlayerPrefsAES.SetLong(WeatherController.WeatherChangeKey, l);
        if (last is { } w) PlayerPrefsAES.SetInt(WeatherController.LastWeatherKey, (int)w);
        DataStorage.Ins!.isWeatherOn = on;
        Build(world);
        return world;
    }

    /// <summary>
    /// Stored numbers are compared as text, so the culture of the machine must not shape them.
    /// </summary>
    static string Inv(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ----- the pick -----

    [Theory]
    [InlineData(0f, W.FOG)]
    [InlineData(0.2f, W.FOG)]
    [InlineData(0.25f, W.SNOW)]
    [InlineData(0.5f, W.SNOW)]
    [InlineData(0.9f, W.NONE)]
    [InlineData(1f, W.NONE)]
    public void A_draw_takes_the_weights_in_turn_while_it_is_above_them(float u, W expected) =>
        Assert.Equal(expected, WeatherController.Pick([0.2f, 0.3f, 0, 0, 0, 0, 0], u));

    /// <summary>
    /// The number drawn is used up weight by weight. Here 0.15 passes the 0.1 of fog with 0.05
    /// left, skips the empty snow and lands in the 0.2 of rain. 0.95 passes 0.9 in all and lands in
    /// the last weight. At 1 the full row is used up and still gives its last weather, whereas a
    /// row that sums to 0.5 gives NONE.
    /// </summary>
    [Fact]
    public void A_draw_skips_weathers_of_no_weight_and_a_full_row_leaves_nothing_over()
    {
        float[] row = [0.1f, 0, 0.2f, 0.3f, 0.2f, 0.1f, 0.1f];
        Assert.Equal(W.RAIN, WeatherController.Pick(row, 0.15f));
        Assert.Equal(W.RAIN1, WeatherController.Pick(row, 0.95f));
        Assert.Equal(W.RAIN1, WeatherController.Pick(row, 1f));
    }

    // ----- start: draw or restore -----

    // A draw when the whole hour of elapsed time is not the last draw's, else the stored weather again.
    [Theory]
    [InlineData(100L, null, false)]
    [InlineData(3599L, 0L, false)]
    [InlineData(3600L, 0L, true)]
    [InlineData(3599L, 3000L, false)]
    [InlineData(3600L, 3000L, true)]
    [InlineData(3601L, 3000L, true)]
    [InlineData(50000L, 3000L, true)]
    // the clock went back behind the last draw
    [InlineData(3000L, 7300L, true)]
    public void At_start_the_weather_is_drawn_in_a_new_hour_and_restored_within_the_same(long elapsed, long? lastDraw, bool draws)
    {
        using var world = Started(elapsed, lastDraw);
        // Read after the build, so the stored draw is compared with the elapsed time the scene
        // itself met.
        var e = ParkTime.Elapsed()!.Value;
        if (draws)
        {
            Assert.Equal(W.RAIN, Change.Current);
            Assert.Equal(Inv(e), world.OnDisk(WeatherController.WeatherChangeKey));
            // 2 is the number of rain, the one weather this table can give.
            Assert.Equal("2", world.OnDisk(WeatherController.LastWeatherKey));
            Assert.Equal(e, Draws.lastChange);
        }
        else
        {
            Assert.Equal(W.FOG, Change.Current);
            // With no last draw stored, the first hour counts as already drawn: nothing is drawn
            // at 100 seconds and the key stays absent.
            Assert.Equal(lastDraw is { } l ? Inv(l) : null, world.OnDisk(WeatherController.WeatherChangeKey));
            // the restore stores it again
            Assert.Equal("0", world.OnDisk(WeatherController.LastWeatherKey));
        }
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(null, W.SUNNY)]
    [InlineData("42", W.SUNNY)]
    [InlineData("rain", W.SUNNY)]
    [InlineData("6", W.RAIN1)]
    public void The_stored_weather_restores_and_an_unknown_one_is_sunny(string? stored, W shown)
    {
        // No last draw is stored and 100 seconds lie in the first hour, so nothing is drawn and
        // the result comes from the stored text alone. A rain on show would betray a draw.
        var world = new GameWorld(Certain(W.RAIN));
        using (world)
        {
            StartedSecondsAgo(world, 100);
            if (stored is not null) PlayerPrefsAES.SetString(WeatherController.LastWeatherKey, stored);
            Build(world);
            Assert.Equal(shown, Change.Current);
            // What is shown is written back, so a missing, unknown or unreadable value is replaced
            // by the number of sunny.
            Assert.Equal(Inv((long)shown), world.OnDisk(WeatherController.LastWeatherKey));
            // A stored text that is no number at all is damage: named once and kept aside; an unknown number is not.
            if (stored == "rain") Assert.Contains("stored \"lastwea\" is unreadable", Assert.Single(world.Errors));
            else Assert.Empty(world.Errors);
        }
    }

    // ----- checks -----

    // A check draws whenever the hour of elapsed time differs from the last draw's, wherever in the hour it falls.
    [Theory]
    [InlineData(3500L, 3590L, false)]
    [InlineData(3500L, 3599L, false)]
    [InlineData(3500L, 3600L, true)]
    [InlineData(3500L, 3629L, true)]
    [InlineData(3500L, 3630L, true)]
    [InlineData(3500L, 5000L, true)]
    [InlineData(3600L, 3629L, false)]
    [InlineData(3600L, 7199L, false)]
    [InlineData(3600L, 7200L, true)]
    public void A_check_draws_in_a_new_hour_only(long lastDraw, long elapsedAtCheck, bool draws)
    {
        // Last draw and elapsed time are the same, so the start falls within the drawn hour and
        // restores fog.
        using var world = Started(lastDraw, lastDraw);
        Assert.Equal(W.FOG, Change.Current);
        // Moves the clock by the difference, so that the check falls on exactly the wanted second.
        world.Clock.Advance(elapsedAtCheck - ParkTime.Elapsed()!.Value);
        Draws.Check();
        Assert.Equal(draws ? W.RAIN : W.FOG, Change.Current);
        Assert.Equal(Inv(draws ? elapsedAtCheck : lastDraw), world.OnDisk(WeatherController.WeatherChangeKey));
    }

    [Fact]
    public void Checks_come_once_a_minute_of_game_time_and_draw_once_an_hour()
    {
        using var world = Started(3550, 3550);
        Assert.Equal(W.FOG, Change.Current);
        world.Run(45);
        // past the hour, but no check yet
        Assert.Equal(W.FOG, Change.Current);
        // 65 seconds have now run, so the first check has come after 60, at about 3610.
        world.Run(20);
        Assert.Equal(W.RAIN, Change.Current);
        var drawn = Draws.lastChange;
        Assert.InRange(drawn, 3610, 3620);
        // the rest of the hour brings no second draw
        Change.ChangeWeather(W.CLOUDY);
        // About 3000 seconds on from 3615 is still below 7200. The cloudy set by hand would turn
        // to rain if any of the fifty or so checks drew.
        world.Run(60 * 50);
        Assert.Equal(W.CLOUDY, Change.Current);
        Assert.Equal(drawn, Draws.lastChange);
        // This reaches about 7220. Checks a minute apart from 3550 meet the new hour at 7210,
        // inside the range below.
        world.Run(60 * 10 + 5);
        Assert.Equal(W.RAIN, Change.Current);
        Assert.InRange(Draws.lastChange, 7200, 7270);
    }

    /// <summary>
    /// Winter uses the fifth and sixth rows, yet with five rows its day does not draw either,
    /// although the row for it is there. Spring and autumn draw from the same short table.
    /// </summary>
    [Theory]
    [InlineData(345600L + 100, 5, false)]
    [InlineData(345600L + 7300, 5, false)]
    [InlineData(3700L, 5, true)]
    [InlineData(172800L + 7300, 5, true)]
    [InlineData(345600L + 7300, 6, true)]
    public void Winter_needs_all_six_rows_by_day_and_by_night(long elapsed, int rows, bool draws)
    {
        // The last draw an hour before, so that the start draws.
        using var world = Started(elapsed, elapsed - 3600, tables: Certain(W.SNOW, rows));
        Assert.Equal(draws ? W.SNOW : W.NONE, Change.Current);
        // A draw without weights shows NONE but does not store it: the 0 of the earlier fog stays
        // on disk.
        Assert.Equal(draws ? "1" : "0", world.OnDisk(WeatherController.LastWeatherKey));
        if (!draws) Assert.Contains(world.Lines, l => l.level == LogLevel.Warning && l.text.Contains("no weather weights", StringComparison.Ordinal));
    }

    [Fact]
    public void The_row_is_the_season_and_half_of_the_day()
    {
        // each row falls on its own weather: 0 FOG, 1 SNOW, ... 5 SNOW1
        var rows = Enumerable.Range(0, 6).Select(r => "{" + string.Join(", ", Enumerable.Range(0, 7).Select(i => $"\"{i}\": {(i == r ? 1 : 0)}")) + "}");
        var table = new Dictionary<string, string> { ["WeatherData.json"] = "[" + string.Join(", ", rows) + "]" };
        // Two rows to a season, day before night. The spring day uses 3700 instead of 100, so that
        // a last draw an hour earlier is not negative.
        foreach (var (elapsed, row) in new[] { (3700L, 0), (7300L, 1), (172800L + 100, 2), (172800L + 7300, 3), (345600L + 100, 4), (345600L + 7300, 5) })
        {
            using var world = Started(elapsed, elapsed - 3600, tables: table);
            Assert.Equal((W)row, Change.Current);
            // Rows 0 and 1 give season 1, rows 2 and 3 season 2, rows 4 and 5 season 3.
            Assert.Equal((SeasonType)(row / 2 + 1), Draws.seasonType);
        }
    }

    // ----- the switch -----

    [Fact]
    public void With_the_switch_off_a_draw_shows_its_weather_and_sound_then_sunny_and_keeps_the_drawn_one()
    {
        // 3700 lies in the second hour and the last draw in the first, so the start draws rain
        // even though the switch is off.
        using var world = Started(3700, 0, on: false);
        Assert.False(Draws.WeatherCamera!.Enabled);
        Assert.Equal(W.SUNNY, Change.Current);
        // sunny without its bloom: the weather's look is off, and its cost with it
        Assert.False(Change.bloom!.Enabled);
        Assert.False(Change.spriteRenderer!.Enabled);
        Assert.Contains("Rain", Sounds);
        Assert.Equal("2", world.OnDisk(WeatherController.LastWeatherKey));

        // a check's draw does the same
        var sounds = Sounds.Count;
        world.Clock.Advance(3600);
        Draws.Check();
        Assert.Equal(W.SUNNY, Change.Current);
        // One sound more: the drawn rain is heard, and the sunny that covers it adds none.
        Assert.Equal(sounds + 1, Sounds.Count);
    }

    [Fact]
    public void The_switch_shows_sunny_at_once_without_storing_it_and_the_stored_weather_again_when_on()
    {
        using var world = Started(100, 0, last: W.RAIN);
        Assert.True(Draws.WeatherCamera!.Enabled);
        Assert.Equal(W.RAIN, Change.Current);
        EventManage.WeatherCameraSwitch.Trigger(false);
        Assert.False(Draws.WeatherCamera.Enabled);
        Assert.Equal(W.SUNNY, Change.Current);
        // Rain stays on disk while sunny is on show; that is what the switch brings back.
        Assert.Equal("2", world.OnDisk(WeatherController.LastWeatherKey));
        var sounds = Sounds.Count;
        EventManage.WeatherCameraSwitch.Trigger(true);
        Assert.True(Draws.WeatherCamera.Enabled);
        Assert.Equal(W.RAIN, Change.Current);
        Assert.Equal(sounds + 1, Sounds.Count);
        Assert.Equal("Rain", Sounds[^1]);
    }

    [Fact]
    public void A_sunny_day_glows_only_while_the_weather_is_on()
    {
        // Sunny is also the weather shown with the switch off, so Current stays the same
        // throughout and the bloom alone tells the two states apart.
        using var world = Started(100, 0, last: W.SUNNY);
        Assert.True(Change.bloom!.Enabled);
        EventManage.WeatherCameraSwitch.Trigger(false);
        Assert.Equal(W.SUNNY, Change.Current);
        Assert.False(Change.bloom.Enabled);
        EventManage.WeatherCameraSwitch.Trigger(true);
        Assert.True(Change.bloom.Enabled);
    }

    // ----- what a weather shows -----

    public static TheoryData<W, string?, float, float, float, bool, string?> Looks => new()
    {
        { W.FOG, "WeatherFog", float.NaN, float.NaN, float.NaN, false, null },
        { W.SNOW, "WeatherSnow", 10, 0.1f, 4, false, "Snow" },
        { W.RAIN, "WeatherRain", 10, 0.04f, 3, false, "Rain" },
        { W.SUNNY, null, float.NaN, float.NaN, float.NaN, true, null },
        { W.CLOUDY, null, float.NaN, float.NaN, float.NaN, false, null },
        { W.SNOW1, "WeatherSnow", 7, 0.07f, 2, false, "Snow" },
        { W.RAIN1, "WeatherRain", 8, 0.03f, 2, false, "Rain" },
        { W.NONE, null, float.NaN, float.NaN, float.NaN, false, null },
    };

    /// <summary>
    /// NaN in a row marks a weather whose overlay values are not compared, and a null overlay or
    /// sound means that none is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_weather_shows_its_overlay_values_bloom_and_sound(W weather, string? overlay, float multiplier, float size, float speed, bool bloom, string? sound)
    {
        using var world = Started(100, 0, last: W.NONE);
        var change = Change;
        // from a weather that set everything the other way
        change.ChangeWeather(bloom ? W.RAIN : W.SUNNY);
        // Counted after the preparing change, because rain makes a sound of its own there.
        var sounds = Sounds.Count;
        change.ChangeWeather(weather);
        Assert.Equal(overlay is not null, change.spriteRenderer!.Enabled);
        if (overlay is not null) Assert.Equal(overlay, change.spriteRenderer.Material!.Name);
        if (!float.IsNaN(multiplier))
        {
            var m = change.spriteRenderer.Material!;
            // Compared as one tuple, so a failure names the three values together.
            Assert.Equal((multiplier, size, speed), (m.GetFloat("_Multiplier"), m.GetFloat("_Size"), m.GetFloat("_Speed")));
        }
        Assert.Equal(bloom, change.bloom!.Enabled);
        if (sound is null) Assert.Equal(sounds, Sounds.Count);
        else Assert.Equal([sound], Sounds.Skip(sounds));
    }

    [Fact]
    public void Snow_and_light_snow_share_one_overlay_material_and_differ_by_its_values_only()
    {
        using var world = Started(100, 0, last: W.NONE);
        Change.ChangeWeather(W.SNOW);
        // Kept from the first change. The values are written into this shared material, so it
        // always carries those of the snow shown last: 10 at first, 7 after the light snow.
        var m = Change.spriteRenderer!.Material!;
        Change.ChangeWeather(W.SNOW1);
        Assert.Same(m, Change.spriteRenderer.Material);
        Assert.Equal(7, m.GetFloat("_Multiplier"));
        // fog leaves the values it had
        Change.ChangeWeather(W.FOG);
        Assert.Equal(7, m.GetFloat("_Multiplier"));
        // The second way to change the weather: set the field, then call change, which takes the
        // weather from it.
        Change.w = W.RAIN1;
        Change.change();
        Assert.Equal(W.RAIN1, Change.Current);
    }

    // ----- the table -----

    [Fact]
    public void The_shipped_table_has_six_rows_of_seven_weights_that_leave_a_little_for_no_weather()
    {
        using var world = new GameWorld();
        var rows = GameData.Ins!.weatherData.pro;
        Assert.Equal(6, rows.Count);
        Assert.All(rows, r =>
        {
            Assert.Equal(7, r.Count);
            Assert.All(r, w => Assert.InRange(w, 0f, 1f));
            // What a row lacks to 1 is the chance of no weather, at most a tenth here. The upper
            // bound leaves room for rounding in the sum.
            Assert.InRange(r.Sum(), 0.9f, 1.0001f);
        });
        // snow only in winter, rain never in winter; sunny the likeliest by day in every season
        for (var r = 0; r < 6; r++)
        {
            // Rows 4 and 5 are the winter's day and night. Both kinds of snow and both kinds of
            // rain are added up, so a row passes if either has weight.
            var winter = r >= 4;
            Assert.Equal(winter, rows[r][(int)W.SNOW] + rows[r][(int)W.SNOW1] > 0);
            Assert.Equal(!winter, rows[r][(int)W.RAIN] + rows[r][(int)W.RAIN1] > 0);
        }
        // Steps over the night rows; of equal weights IndexOf gives the first.
        for (var r = 0; r < 6; r += 2) Assert.Equal((int)W.SUNNY, rows[r].IndexOf(rows[r].Max()));
    }

    [Fact]
    public void A_weight_that_is_negative_or_not_a_number_counts_as_nothing_and_is_logged()
    {
        using var world = new GameWorld(withModules: false);
        var data = new WeatherData();
        // Adds a single row. Its negative weight becomes 0 in its place, so the weights after it
        // keep their weathers.
        data.AddData(JToken.Parse("""{"0": 0.2, "1": -0.5, "2": 0.3, "3": 0.1, "4": 0, "5": 0, "6": 0}""")!);
        Assert.Equal([0.2f, 0, 0.3f, 0.1f, 0, 0, 0], data.pro[0]);
        Assert.Contains(world.Lines, l => l.level == LogLevel.Warning && l.text.Contains("weight 1", StringComparison.Ordinal));
        // The spring night would be the second row. With one row loaded the lookup gives null,
        // which callers have to expect.
        Assert.Null(data.Row(SeasonType.Spring, 1));
        Assert.Same(data.pro[0], data.Row(SeasonType.Spring, 0));
    }
}
