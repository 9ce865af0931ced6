using System.Numerics;
using AnimalPark;
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace ClientTests;

/// <summary>
/// The simulated video over the real game in a window: taps on the shop and the main board under it change
/// nothing, and its cross closes it where it is drawn, found in the screenshot.
/// </summary>
public class VideoOverlayWindowTests
{
    sealed record Outcome(string Playing, string Closed, bool ShopStayed, bool TabStayedShut, bool PaidNothing,
        bool OpenAfterCorner, bool ClosedByCross, string Title);

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    [InlineData(LanguageEnum.en)]
    public void Taps_under_the_video_reach_nothing_and_its_cross_closes_it_where_it_is_drawn(LanguageEnum language)
    {
        var o = GameWorld.InWindow("video", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            ParkWorld.Raise((0, 5, 1));
            GameScene.Build();
            world.Frames(2);
            GameData.Ins!.ChangeDiamond(500);
            MainBoard.Show();
            world.Frames(30);
            var overlay = new VideoOverlay(60);
            VideoOverlayView.Install(world.Runtime, world.Host, overlay);
            ShopDialog.Show();
            world.Frames(30);
            var shop = GameWorld.Shown<ShopDialog>();
            var close = shop.Transform.GetComponentsInChildren<AnimalPark.Engine.UI.Button>().First(b => b.Name == "CloseBtn");
            var card = shop.cardItems[0];
            var tab = MainBoard.Ins!.landBtnObj.Transform;
            var diamonds = GameData.Ins.TotalDiamond;
            var coins = GameData.Ins.TotalCoin;

            bool shopStayed = false, tabShut = false, paidNothing = false, openAfterCorner = false, closedByCross = false;
            Vector2 cross = default, corner = default;
            string playing = "", closed = "";
            new SceneScript(_ => { })
                .Do("video", _ => shop.goodItemADs.Single(c => c.id == ItemType.Coin).AdClick())
                .Wait("starts", 5)
                .Check("showing", () => Assert.True(overlay.IsShowing, "the video did not start"))
                .Tap("time-card", UiPoint.Centre(card))
                .Check("nothing-bought", () => paidNothing = GameData.Ins.TotalDiamond == diamonds && GameData.Ins.TotalCoin == coins)
                .Screenshot($"{language}-playing", (png, run) =>
                {
                    playing = run.Shots[^1];
                    (cross, corner) = FindCross(png);
                })
                .Tap("square-corner", () => corner)
                .Check("still-open", () => openAfterCorner = overlay.IsShowing)
                // The shop's own close button lies under the video's cross: one tap closes the video only.
                .Check("under-the-cross", () => Assert.True(Vector2.Distance(cross, UiPoint.Centre(close)) < 30, "the shop's close button moved"))
                .Tap("cross", () => cross)
                .Check("shop-stayed", () =>
                {
                    closedByCross = !overlay.IsShowing;
                    shopStayed = GameWorld.OnMenu<ShopDialog>().Count == 1;
                })
                // A second video over the bare board: its tab button lies open under it.
                .Do("shop-away", _ => ModMenu.Ins!.Back(true))
                .Wait("settle", 3)
                .Do("second-video", _ => Utils.ShowVideo(() => { }, () => { }))
                .Wait("second-starts", 5)
                .Tap("tab", UiPoint.Centre(tab))
                .Wait("tab-would-open", 20)
                .Check("tab-shut", () => tabShut = overlay.IsShowing && !TabContent.IsOpen)
                .Tap("second-cross", () => cross)
                .Screenshot($"{language}-closed", (_, run) => closed = run.Shots[^1])
                .RunOn(world.Engine);
            closedByCross &= !overlay.IsShowing;
            return new Outcome(playing, closed, shopStayed, tabShut, paidNothing, openAfterCorner, closedByCross,
                LocalizedUtil.T(LString.VideoOverlay_Title));
        });

        Assert.True(o.ShopStayed, "the tap on the video's cross also closed the shop under it");
        Assert.True(o.PaidNothing, "a tap under the video bought a time card");
        Assert.True(o.TabStayedShut, "a tap under the video opened a tab");
        Assert.True(o.OpenAfterCorner, "a tap beside the drawn cross closed the video");
        Assert.True(o.ClosedByCross, "a tap on the drawn cross did not close the video");
        Assert.Equal(language switch { LanguageEnum.zh => "视频广告", LanguageEnum.zht => "影片廣告", _ => "Video ad" }, o.Title);

        // Playing: dark over the whole window; closed: the park and board are back.
        using var playing = Png.Load(o.Playing);
        using var closed = Png.Load(o.Closed);
        Assert.True(Dark(playing.At(40, 200)), $"no video in {o.Playing}");
        Assert.False(Dark(closed.At(40, 200)) && Dark(closed.At(500, 700)), $"the video still shows in {o.Closed}");
    }

    static bool Dark((int r, int g, int b) c) => c.r < 40 && c.g < 40 && c.b < 50;

    /// <summary>
    /// The drawn cross's disc in the top-right corner: its bright pixels' box gives the centre; a point just inside
    /// the box's corner lies off the disc. Both in pixels from the bottom-left, as taps count.
    /// </summary>
    static (Vector2 centre, Vector2 corner) FindCross(Png png)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < 160; y++)
            for (var x = png.Width - 160; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (r < 170 || g < 170 || b < 170) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        Assert.True(maxX >= 0, "no cross drawn in the top-right corner");
        Assert.InRange(maxX - minX, 40, 70);
        Assert.InRange(maxY - minY, 40, 70);
        var centre = new Vector2((minX + maxX) / 2f, png.Height - (minY + maxY) / 2f);
        var corner = new Vector2(minX + 3, png.Height - (minY + 3));
        return (centre, corner);
    }
}
