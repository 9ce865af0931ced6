using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Weather;

/// <summary>The park by day, by night, in rain and in winter snow, drawn under Xvfb and checked pixel by pixel.</summary>
public class WeatherWindowTests
{
    [SkippableFact]
    public void Day_night_rain_and_snow_show_in_the_picture()
    {
        var shots = GameWorld.InWindow("weather", world =>
        {
            var result = new Dictionary<string, string>();
            ParkWorld.Raise((0, GameData.LandMaxLevel, EvolveData.MaxLevel), (1, GameData.LandMaxLevel, EvolveData.MaxLevel));
            // An hour into the first start's first day, a spring morning with the weather kept from before.
            WeatherCycles.StartedSecondsAgo(world, 3000);
            GameScene.Build();
            world.Frames(20);
            var weather = SceneObject.FindFirstOfType<WeatherController>()!;
            var dayNight = SceneObject.FindFirstOfType<DayAndNightController>()!;
            weather.ChangeWeather(global::Weather.CLOUDY);
            world.Frames(3);
            result["day"] = world.Shoot("day");

            world.Clock.Advance(ParkTime.HalfDaySeconds);
            dayNight.Check();
            world.Frames(90);
            Assert.Equal(DayAndNightController.DayOrNight.Night, dayNight.Shown);
            result["night"] = world.Shoot("night");
            // the night look through a copy of the picture, as it was drawn before the park's shaders applied it
            SceneRenderer.ColourEffectsInShaders = false;
            try
            {
                world.Frames(2);
                result["night_through_a_copy"] = world.Shoot("night_through_a_copy");
            }
            finally { SceneRenderer.ColourEffectsInShaders = true; }

            world.Clock.Advance(ParkTime.HalfDaySeconds);
            dayNight.Check();
            weather.ChangeWeather(global::Weather.RAIN);
            world.Frames(3);
            result["rain"] = world.Shoot("rain");

            SeasonController.Ins!.ChangeSeasonAuto(2);
            weather.ChangeWeather(global::Weather.CLOUDY);
            world.Frames(3);
            result["winter"] = world.Shoot("winter");
            weather.ChangeWeather(global::Weather.SNOW);
            world.Frames(3);
            result["snow"] = world.Shoot("snow");

            weather.ChangeWeather(global::Weather.SUNNY);
            SeasonController.Ins!.ChangeSeasonAuto(1);
            world.Frames(3);
            result["autumn_sunny"] = world.Shoot("autumn_sunny");
            Assert.Empty(world.Errors);
            return result;
        });

        using var day = Png.Load(shots["day"]);
        using var night = Png.Load(shots["night"]);
        using var copied = Png.Load(shots["night_through_a_copy"]);
        using var rain = Png.Load(shots["rain"]);
        using var winter = Png.Load(shots["winter"]);
        using var snow = Png.Load(shots["snow"]);
        using var autumn = Png.Load(shots["autumn_sunny"]);

        var dayLight = Mean(day);
        var nightLight = Mean(night);
        Assert.True(nightLight < dayLight * 0.7, $"night ({nightLight:F0}) is not much darker than day ({dayLight:F0})");
        // dark blue, not black: the park stays readable
        Assert.True(nightLight > 25, $"night is too dark to read ({nightLight:F0})");
        var (nr, _, nb) = MeanRgb(night);
        Assert.True(nb > nr, "night is not blue");
        // the park's shaders darken it as the copy did, but for a level of rounding and what moved in two frames
        var apart = Differing(night, copied, 9);
        Assert.True(apart < Samples(night) / 50, $"{apart} pixels of the night differ from the night through a copy");
        // the glow-worms and fires are bright spots in the dark
        Assert.True(Count(night, (r, g, b) => r > 200 && g > 150) > 20, "no glow-worms or fires in the night");

        // rain: streaks over the picture, clearly not the picture unchanged or a grey wash
        var streaks = Differing(day, rain, 40);
        Assert.True(streaks > Samples(day) / 50, $"rain changed only {streaks} pixels");
        Assert.True(streaks < Samples(day) * 0.6, $"rain washed over {streaks} of {Samples(day)} pixels");
        // snow: flakes all over the same winter picture, over the sea and the trees, not a white wash
        var flakes = Differing(winter, snow, 60);
        Assert.True(flakes > Samples(day) / 50, $"snow changed only {flakes} pixels");
        Assert.True(flakes < Samples(day) * 0.5, $"snow washed over {flakes} of {Samples(day)} pixels");
        // the seasons recolour the park: autumn is warmer than spring
        var (sr, sg, _) = MeanRgb(day);
        var (ar, ag, _) = MeanRgb(autumn);
        Assert.True(ar - ag > sr - sg + 5, $"autumn ({ar:F0}, {ag:F0}) is not warmer than spring ({sr:F0}, {sg:F0})");
    }

    static int Samples(Png png) => (png.Width / 2) * (png.Height / 2);

    static double Mean(Png png)
    {
        var (r, g, b) = MeanRgb(png);
        return 0.299 * r + 0.587 * g + 0.114 * b;
    }

    static (double r, double g, double b) MeanRgb(Png png)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    static int Count(Png png, Func<int, int, int, bool> test)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (test(r, g, b)) n++;
            }
        return n;
    }

    static int Differing(Png a, Png b, int threshold)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
            for (var x = 0; x < a.Width; x += 2)
            {
                var (ar, ag, ab) = a.Pixel(x, y);
                var (br, bg, bb) = b.Pixel(x, y);
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > threshold) n++;
            }
        return n;
    }
}
