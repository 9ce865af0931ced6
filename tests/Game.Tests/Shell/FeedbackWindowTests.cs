using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>The toast and the busy overlay drawn in a real window under Xvfb, in Simplified Chinese and English.</summary>
public class FeedbackWindowTests
{
    static readonly Color Backdrop = Color.FromBytes(0xA8, 0xDC, 0xF5);

    [SkippableFact]
    public void The_toast_and_the_busy_overlay_are_drawn_readably_in_both_languages()
    {
        var shots = GameWorld.InWindow("toast and busy overlay", world =>
        {
            // A plain sky where the park would be, under the tip stack.
            var back = UIObject.Create("Backdrop");
            var canvas = back.AddComponent<Canvas>();
            canvas.SortingOrder = -100;
            back.Rect().StretchToParent();
            back.AddComponent<Image>().Color = Backdrop;
            ToastAndBusyTests.TipStack();
            world.Frames(2);

            var result = new List<string>();
            foreach (var language in new[] { LanguageEnum.zh, LanguageEnum.en })
            {
                GameWorld.UseLanguage(language);
                CommonTip.Show(LocalizedUtil.T("WatchAd_NoVideo"));
                world.Frames(30);
                result.Add(world.Shoot("toast_" + language));
                world.Frames(110);
                Assert.False(CommonTip.Ins!.SceneObject.ActiveSelf);

                // A new overlay for the new language, as after the restart a language change makes.
                if (WaitTip.Ins is { } old) EngineObject.Destroy(old.SceneObject);
                world.Frames(1);
                WaitTip.Show();
                world.Frames(20);
                result.Add(world.Shoot("busy_waiting_" + language));
                world.Frames(60);
                result.Add(world.Shoot("busy_" + language));
                WaitTip.Hide();
                world.Frames(2);
            }
            Assert.Empty(world.Engine.Log.Errors);
            return result;
        });

        for (var i = 0; i < shots.Count; i += 3)
        {
            var toast = Png.Load(shots[i]);
            var waiting = Png.Load(shots[i + 1]);
            var busy = Png.Load(shots[i + 2]);
            var (w, h) = (toast.Width, toast.Height);

            // The toast: the kit's cream card in the middle with dark writing on it, the sky around it untouched.
            Assert.True(IsSky(toast.Pixel(20, 20)), "sky in the corner");
            var pill = Band(toast, KitColors.Card);
            var ink = Band(toast, KitColors.Ink);
            Assert.True(pill > 4000, $"{shots[i]}: only {pill} pill pixels");
            Assert.True(ink > 300, $"{shots[i]}: only {ink} text pixels");

            // In its first second the overlay is there but not seen.
            Assert.True(IsSky(waiting.Pixel(20, 20)) && IsSky(waiting.Pixel(w / 2, h / 2)), $"{shots[i + 1]}: the overlay showed early");

            // Then: the screen dimmed, a cream card with green dots and dark writing in the middle.
            var corner = busy.Pixel(20, 20);
            Assert.True(corner.r < 0xA8 - 20 && corner.b < 0xF5 - 30, $"{shots[i + 2]}: not dimmed ({corner})");
            var card = busy.Pixel(w / 2, h / 2 - 90);
            Assert.True(KitColors.Card(card), $"{shots[i + 2]}: no card ({card})");
            Assert.True(Band(busy, KitColors.Accent) > 200, $"{shots[i + 2]}: no spinner");
            Assert.True(Band(busy, KitColors.Ink) > 150, $"{shots[i + 2]}: no text");
        }

        static bool IsSky((int r, int g, int b) p) => Math.Abs(p.r - 0xA8) < 8 && Math.Abs(p.g - 0xDC) < 8 && Math.Abs(p.b - 0xF5) < 8;
    }

    [SkippableFact]
    public void The_bursts_and_the_brush_fly_out_with_their_sounds_and_leave_nothing_behind()
    {
        var (during, after) = GameWorld.InWindow("effects", world =>
        {
            var back = UIObject.Create("Backdrop");
            back.AddComponent<Canvas>().SortingOrder = 10;
            back.Rect().StretchToParent();
            back.AddComponent<Image>().Color = Backdrop;
            var row = ScreenKit.Panel(back.Transform, "row", new System.Numerics.Vector2(0, -300), new System.Numerics.Vector2(480, 140));
            SceneObject? brush = null;
            Utils.ShowBrush(ref brush, row);
            float[] heights = [250, 0];
            var effects = new[] { Utils.CoinEffect!, Utils.LoveEffect! };
            for (var i = 0; i < effects.Length; i++)
            {
                var at = ScreenKit.Box(back.Transform, "at" + i, new System.Numerics.Vector2(0, heights[i]), new System.Numerics.Vector2(10));
                SceneObject.Instantiate(effects[i], at);
            }
            var up = ScreenKit.Box(back.Transform, "up", new System.Numerics.Vector2(0, -120), new System.Numerics.Vector2(10));
            SceneObject.Instantiate(Utils.UpgradeEffect!, up);
            // Sound with them: it plays where there is a sound device, and stays silent without errors where not.
            var audio = AudioManager.Create();
            audio.PlayBgMusic(MusicType.BgMusic);
            audio.sfxPlayer!.Play(GameSounds.Coin);
            audio.sfxPlayer.Play(GameSounds.LevelUp);
            world.Frames(15);
            var a = world.Shoot("flying");
            world.Frames(70);
            var b = world.Shoot("gone");
            Assert.Empty(world.Engine.Log.Errors);
            return (a, b);
        });

        var flying = Png.Load(during);
        var gone = Png.Load(after);
        int Coloured(Png png) => png.Count(p => !(Math.Abs(p.r - 0xA8) < 10 && Math.Abs(p.g - 0xDC) < 10 && Math.Abs(p.b - 0xF5) < 10), 2);
        // Only the row card stays once the effects have ended.
        Assert.True(Coloured(flying) > Coloured(gone) + 2000, $"flying {Coloured(flying)}, after {Coloured(gone)}");
    }

    /// <summary>Pixels of the middle band of the screen that pass the test.</summary>
    static int Band(Png png, Func<(int r, int g, int b), bool> test)
    {
        var n = 0;
        for (var y = png.Height / 2 - 160; y < png.Height / 2 + 160; y++)
            for (var x = 0; x < png.Width; x++)
                if (test(png.Pixel(x, y))) n++;
        return n;
    }
}
