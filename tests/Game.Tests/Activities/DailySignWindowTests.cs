using System.Numerics;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Activities;

/// <summary>The sign-in across a local midnight, the whole game started from its first scene in a window.</summary>
public class DailySignWindowTests
{
    static readonly TimeSpan Zone = TimeSpan.FromHours(8);

    /// <summary>Unix seconds of a local time on the start's local date, or days after it.</summary>
    static long Local(int day, int hour, int minute = 0)
    {
        var start = DateTimeOffset.FromUnixTimeSeconds(GameWorld.StartSeconds).ToOffset(Zone);
        return new DateTimeOffset(start.Date.AddDays(day).AddHours(hour).AddMinutes(minute), Zone).ToUnixTimeSeconds();
    }

    static Action<GameWorld> Before(string lang) => w =>
    {
        w.Clock.UtcOffset = Zone;
        Loc.DeviceLanguageSource = () => DeviceLanguage.English;
        PlayerPrefsAES.SetString("lang", lang);
    };

    /// <summary>From the first scene through the loading screen's tap into the park.</summary>
    static void IntoPark(GameWorld world)
    {
        world.FramesUntil(() => GameWorld.OnMenu<LoadingPanel>().Count == 1, "the loading screen");
        var panel = GameWorld.Shown<LoadingPanel>();
        world.FramesUntil(() => panel.btnObj.ActiveSelf, "the tap prompt");
        new SceneScript(_ => { }).Tap("tap", new Vector2(270, 300)).RunOn(world.Engine);
        world.FramesUntil(() => LoadingPanel.IsLoadDone, "the end of the loading");
    }

    static DailySignDialog? SignDialog() => GameWorld.OnMenu<DailySignDialog>().SingleOrDefault();

    /// <summary>Collects the offline earnings when their dialog is up, as a player would, and lets the next dialog come.</summary>
    static void CollectOffline(GameWorld world)
    {
        world.Frames(60);
        if (GameWorld.OnMenu<OfflineDialog>().SingleOrDefault() is { } offline) offline.Click();
        world.Frames(60);
    }

    [SkippableTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void With_the_clock_moved_to_the_next_local_day_a_restart_opens_the_sign_in_dialog(string lang)
    {
        var (offline, today, signed, rose, reward) = GameWorld.InWindow("daily sign-in", world =>
        {
            // A player past the guide, who signed day one this evening.
            IntoPark(world);
            GameData.IsGuideDone = true;
            World.Map.ParkWorld.Raise((0, 5, 1));
            World.Map.ParkWorld.GrantHerd(2);
            ModManager.Ins!.SaveNow();
            world.Restart(Local(0, 21), Before(lang));
            IntoPark(world);
            CollectOffline(world);
            world.FramesUntil(() => SignDialog() is not null, "the first sign-in");
            world.Frames(60);
            Assert.Equal(1, DailySign.Ins!.DayNum);
            SignDialog()!.backBtn.OnPointerClick(null!);
            world.Frames(10);

            // Later the same evening: nothing to sign.
            world.Restart(Local(0, 23, 30), Before(lang));
            IntoPark(world);
            CollectOffline(world);
            Assert.Null(SignDialog());

            // Ten minutes past local midnight (still the same day in UTC): the offline earnings first, then day two.
            world.Restart(Local(1, 0, 10), Before(lang));
            IntoPark(world);
            world.FramesUntil(() => GameWorld.OnMenu<OfflineDialog>().Count == 1, "the offline dialog");
            world.Frames(20);
            var offline = world.Shoot($"{lang}-offline");
            Assert.True(GameWorld.Shown<OfflineDialog>()._coin > 0, "the park earned nothing while away");
            Assert.Null(SignDialog());
            GameWorld.Shown<OfflineDialog>().Click();
            var diamonds = GameData.Ins!.TotalDiamond;
            world.FramesUntil(() => SignDialog() is not null, "the sign-in after the offline dialog");
            world.Frames(5);
            var today = world.Shoot($"{lang}-today");
            Assert.Same(SignDialog()!.days[1], SignDialog()!.Today);
            world.Frames(60);
            var signed = world.Shoot($"{lang}-signed");
            Assert.Equal(2, DailySign.Ins!.DayNum);
            Assert.Empty(world.Errors);
            return (offline, today, signed, GameData.Ins!.TotalDiamond - diamonds, DailySign.Ins.GetReward(1));
        }, fromLoading: true, beforeModules: Before(lang));

        Assert.Equal(reward, rose);
        foreach (var shot in new[] { offline, today, signed })
        {
            using var png = Png.Load(shot);
            // The cream card over the dimmed park, with its green button.
            Assert.True(Count(png, (r, g, b) => r > 245 && g > 240 && b is > 220 and < 240) > 20000, $"no dialog card in {shot}");
            Assert.True(Count(png, (r, g, b) => g > 160 && r < 120 && b < 120) > 1000, $"no green button in {shot}");
        }
        // Today's light orange cell before the sign; afterwards its tick's green grows.
        using (var png = Png.Load(today))
            Assert.True(Count(png, (r, g, b) => r > 245 && g is > 200 and < 225 && b is > 120 and < 150) > 2000, $"no today cell in {today}");
        using (var before = Png.Load(today))
        using (var after = Png.Load(signed))
            Assert.True(Count(after, (r, g, b) => g > 160 && r < 120 && b < 120) > Count(before, (r, g, b) => g > 160 && r < 120 && b < 120) + 300,
                "no tick on the signed day");
    }

    static int Count(Png png, Func<int, int, int, bool> colour)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.At(x, y);
                if (colour(r, g, b)) n++;
            }
        return n;
    }
}
