/*
 * Builds a park with two open lands in a window and shoots it twice, with the bars set to empty
 * and then to four fifths full. The world's part runs inside InWindow and hands back two image
 * paths and the label texts. The asserts then compare the labels with the formatted pay and count
 * pixels of the fill colour in both shots.
 */
using _Game.Scripts;
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.World.Hud;

/// <summary>The earning bars over the open lands of the park, drawn in a window.</summary>
public class LandProgressWindowTests
{
    [SkippableFact]
    public void Each_open_land_shows_its_bar_and_pay_over_it_and_the_bar_fills_as_game_time_runs()
    {
        var (early, late, bars) = GameWorld.InWindow("earning bars", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(LanguageEnum.en);
            ParkWorld.Raise((0, 5, 1), (1, 3, 1));
            GameScene.Build();
            world.Frames(2);
            // The 120 frames after this give the camera time to reach the first land before
            // anything is shot.
            CameraController.Ins!.MoveToArea(ParkMap.AreaCenter(0) + ParkMap.PartCenter(0), null, 70);
            world.Frames(120);
            var items = UIHUD.Ins!.Transform.Cast<Transform>().Select(t => t.SceneObject.GetComponent<ProgressItem>())
                .OfType<ProgressItem>().ToList();
            // Both bars at the start of a cycle, then most of the way through the first land's five seconds.
            foreach (var item in items) item._time = 0;
            var early = world.Shoot("bars-empty");
            // Sets the cycle by hand instead of waiting: 4 of 5 seconds for the first land. The
            // frame after it lets the fill follow.
            foreach (var item in items) item._time = item._interval * 0.8f;
            world.Frames(1);
            var late = world.Shoot("bars-filled");
            var texts = items.Select(i => (i._info!.ID, i.text!.Content, Utils.FormatBigInt(i._info.Data.Earning(1)))).ToList();
            return (early, late, texts);
        });

        Assert.Equal(2, bars.Count);
        Assert.All(bars, b => Assert.Equal(b.Item3, b.Content));
        var (fr, fg, fb, _) = ScreenKit.Chosen.ToBytes();
        int Orange(string shot)
        {
            using var png = Png.Load(shot);
            var n = 0;
            for (var y = 0; y < png.Height; y++)
                for (var x = 0; x < png.Width; x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    if (Math.Abs(r - fr) + Math.Abs(g - fg) + Math.Abs(b - fb) < 30) n++;
                }
            return n;
        }
        var empty = Orange(early);
        var filled = Orange(late);
        Assert.True(filled > 800, $"no filled bar ({filled}) in {late}");
        // The gain is checked too, because other things in the same colour count in both shots:
        // 300 then 850 would pass the first assert but fail here.
        Assert.True(filled > empty + 600, $"the bars did not fill: {empty} then {filled}");
    }
}
