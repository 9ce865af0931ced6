/*
 * Draws the event dialog in a real window once per language and checks it twice, first by state
 * and then by pixels. Inside InWindow the scene is built, storage is set to a player on day three,
 * and taps sign in and change tabs while screenshots are taken. The callback hands back the shot
 * paths, the cell's position and the page flags, and the code after it loads the images and looks
 * for the expected colours.
 */
using System.Numerics;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.Activities;

/// <summary>The seven-day event's dialog drawn in a window: its three pages, with a sign-in and a tab change by taps.</summary>
public class KeepActivityDialogWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_event_dialog_signs_in_by_a_tap_and_shows_its_task_and_exchange_pages(LanguageEnum language)
    {
        var (shots, cell, before, after, tasks, exchange, bamboo) = GameWorld.InWindow("seven-day event", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            ParkWorld.Raise((0, 5, 1));
            ParkWorld.GrantHerd(2);
            GameScene.Build();
            // Past the event's first day count, then a player on day three who signed twice.
            world.Frames(20);
            // Storage is changed directly, so all of it has to be in place before Show, when the
            // dialog reads it.
            var s = DataStorage.Ins!;
            s.constday = 3;
            s.signTimes = 2;
            s.canSign = true;
            s.zhuziCount = 45;
            s.KeepAcTaskFinSit[0] = 3;
            s.KeepAcTaskFinSit[1] = 3;
            s.KeepAcTaskFinSit[2] = 1;
            s.KeepAcTaskFinSit[4] = 2;
            // Marks the first task of day one as claimed in both places that hold the flag; its
            // second task, counted to 3 as well, is the claim still waiting.
            s.GetKeepAcDatas()[0].isrw1Fin = s.rw1[0] = true;
            s.redpointliucunrenwu = 1;
            // Day three of seven: the event ends at the start of day eight.
            VeyPlugin.Security.PlayerPrefsAES.SetLong(DataStorage.DeadlineKey, GameWorld.StartSeconds / 86400 + 5);
            KeepActivityDialog.Show();
            world.Frames(30);
            var d = GameWorld.Shown<KeepActivityDialog>();
            var page = d.p1.GetComponent<KeepAcPannel1Set>()!;
            // Two sign-ins are taken, so the open cell is the third, index 2.
            var today = page.acsets[2];
            Assert.Equal(2, today.State);
            // Taken while the dialog is on screen; the same point serves for the tap and later for
            // the colour checks in both shots.
            var at = UiPoint.Centre(today.di);
            var shots = new List<string> { world.Shoot($"{language}-sign-in") };

            // The tap goes through the engine's input rather than calling DailySign, so it also
            // proves that the cell can be hit.
            new SceneScript(_ => { }).Tap("sign", at).RunOn(world.Engine);
            world.Frames(10);
            Assert.Equal(3, today.State);
            Assert.Equal(45 + s.GetKeepAcDatas()[2].LoginGet, s.zhuziCount);
            shots.Add(world.Shoot($"{language}-signed"));

            new SceneScript(_ => { }).Tap("tasks", UiPoint.Centre(d.Trenwu)).RunOn(world.Engine);
            world.Frames(10);
            // Both halves matter: the new page must be on and the old one off.
            var taskShown = d.p2.ActiveSelf && !d.p1.ActiveSelf;
            shots.Add(world.Shoot($"{language}-tasks"));

            new SceneScript(_ => { }).Tap("exchange", UiPoint.Centre(d.Tjiangli)).RunOn(world.Engine);
            world.Frames(10);
            var exchangeShown = d.p3.ActiveSelf && !d.p2.ActiveSelf;
            shots.Add(world.Shoot($"{language}-exchange"));
            // The order of the shots counts: index 0 is the dialog before the sign-in and index 1
            // after it.
            return (shots, at, shots[0], shots[1], taskShown, exchangeShown, s.zhuziCount);
        });

        Assert.True(tasks, "the task tab did not show its page");
        Assert.True(exchange, "the exchange tab did not show its page");
        // 45 at the start plus 15 for the third day's sign-in.
        Assert.Equal(60, bamboo);
        using (var png = Png.Load(before))
        {
            Assert.True(Count(png, KitColors.Card) > 20000, $"no event card in {before}");
            // Today's cell is orange before the tap.
            Assert.True(Near(png, cell, c => KitColors.Near(c, ScreenKit.EventToday, 20)), $"today's cell is not orange in {before}");
        }
        // No point of the ring may still be orange, whereas before the tap one match was enough.
        using (var png = Png.Load(after))
            Assert.False(Near(png, cell, c => KitColors.Near(c, ScreenKit.EventToday, 20)), $"the signed cell is still orange in {after}");
        foreach (var shot in shots)
        {
            using var png = Png.Load(shot);
            // The bamboo's green shows on every page.
            Assert.True(Count(png, c => c.g > 170 && c.r < 150 && c.b < 110) > 150, $"no bamboo in {shot}");
        }
    }

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the image, so the thresholds
    /// are in samples: 20000 stands for about 80000 pixels.
    /// </summary>
    static int Count(Png png, Func<(int r, int g, int b), bool> match)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
                if (match(png.At(x, y))) n++;
        return n;
    }

    /// <summary>Any pixel of a ring around the cell's centre, clear of its bamboo and its texts.</summary>
    static bool Near(Png png, Vector2 at, Func<(int r, int g, int b), bool> match)
    {
        // Six points, 42 to the left and right of the centre at three heights.
        foreach (var (dx, dy) in new[] { (-42, 0), (42, 0), (-42, 20), (42, 20), (-42, -20), (42, -20) })
            if (match(png.At(at + new Vector2(dx, dy)))) return true;
        return false;
    }
}
