/*
 * Checks the earning bar over a land: its fill over time, its scale under zoom, its place on the
 * screen and its label. Most tests build a HudWorld, let Bar hang a LandProgress under a bare land
 * object, then step frames and read the ProgressItem that appeared. The last test builds the whole
 * game scene instead and counts the bars on the HUD. Expected fills follow from frames of 0.1 s
 * and the interval in the land's data.
 */
using System.Numerics;
using _Game.Scripts;
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.World.Hud;

public class LandProgressTests
{
    /// <summary>A land's bar object at a point in view of the HUD world's camera; its bar once it has started.</summary>
    static (LandProgress land, ProgressItem bar) Bar(HudWorld w, int landId)
    {
        // landID is set before the first step, and that step is what brings up the bar; reading
        // _progressItem any earlier would find none.
        var o = new SceneObject("Land");
        o.Transform.Position = new Vector3(0, 0, 4);
        var land = new SceneObject("LandProgress");
        land.Transform.SetParent(o.Transform, false);
        var progress = land.AddComponent<LandProgress>();
        progress.landID = landId;
        w.Step();
        Assert.NotNull(progress._progressItem);
        return (progress, progress._progressItem!);
    }

    static float Fill(ProgressItem bar) => bar.progressImg!.FillAmount;

    [Fact]
    public void The_bar_fills_once_per_earning_interval_of_game_time_restarts_and_stands_still_while_time_is_paused()
    {
        using var log = new LogCapture();
        using var w = new HudWorld();
        var (_, bar) = Bar(w, 0);
        // The fill numbers below hold only for an interval of 5, so the data is checked before the
        // bar.
        Assert.Equal(5, LandMod.Ins!.LandInfos[0].Data.EarningInterval);
        Assert.Equal(5f, bar._interval);
        Assert.True(log.Contains("大陆ID:0--Land"));
        Assert.Single(w.Elements<ProgressItem>());
        // A picture only: nothing of it takes the map's taps.
        Assert.All(bar.SceneObject.GetComponentsInChildren<AnimalPark.Engine.UI.Graphic>(true), g => Assert.False(g.RaycastTarget));

        // Frames of 0.1 s: the fill shows the time at the start of each frame, a frame behind.
        var seen = new List<float>();
        // 120 frames make 12 seconds. Index 24 is the 25th frame, about 2.5 of 5 seconds or half
        // full; index 47 is near 4.8 seconds, or 0.96.
        for (var i = 0; i < 120; i++)
        {
            w.Step();
            seen.Add(Fill(bar));
        }
        Assert.InRange(seen[24], 0.48f, 0.52f);
        Assert.InRange(seen[47], 0.94f, 0.99f);
        // It never runs over, and it restarts once per interval: twice in twelve seconds.
        Assert.All(seen, f => Assert.InRange(f, 0f, 1.0001f));
        // Pairs each frame with the next and counts the drops: near 5 and 10 seconds, with the
        // third not due until 15.
        var restarts = seen.Zip(seen.Skip(1)).Count(p => p.Second < p.First);
        Assert.Equal(2, restarts);
        // The new cycle starts one frame in.
        var first = seen.Zip(seen.Skip(1)).First(p => p.Second < p.First).Second;
        // One frame of a five-second cycle is 0.1 / 5 = 0.02.
        Assert.InRange(first, 0.015f, 0.025f);

        // Paused game time holds the bar where it is.
        var scale = Time.TimeScale;
        // The scale is static, so the finally puts it back even when an assert fails.
        Time.TimeScale = 0;
        float before;
        try
        {
            // The first paused frame still shows the time the last running frame added.
            w.Step();
            before = Fill(bar);
            // Thirty running frames would add 3 / 5 = 0.6 to the fill, so a bar that ignored the
            // pause would show.
            w.Step(30);
            Assert.Equal(before, Fill(bar), 4);
        }
        finally { Time.TimeScale = scale; }
        // The bar stands near 0.4 here and five frames add about 0.1, so no restart can upset the
        // comparison.
        w.Step(5);
        Assert.True(Fill(bar) > before);
    }

    [Fact]
    public void A_longer_interval_fills_more_slowly_and_a_missing_land_leaves_an_empty_bar_with_a_logged_error()
    {
        using var log = new LogCapture();
        using var w = new HudWorld();
        var (_, slow) = Bar(w, 7);
        Assert.Equal(20f, slow._interval);
        // Ten of twenty seconds is half full, a little less for the frame it lags.
        w.Run(10);
        Assert.InRange(Fill(slow), 0.47f, 0.51f);

        // An unknown land still gets its bar object, as Bar asserts; only the fill stays at 0.
        var (_, none) = Bar(w, 99);
        w.Run(3);
        Assert.Equal(0f, Fill(none));
        Assert.Contains(log.Errors, e => e.Contains("no land 99", StringComparison.Ordinal));
    }

    [Theory]
    // Field of view steps the camera takes from 60, and the bar's scale after each: 50 / fov, held once that passes 1.5.
    [InlineData(new[] { 50f, 80f }, new[] { 1f, 0.625f })]
    [InlineData(new[] { 50f, 40f, 34f, 30f, 20f }, new[] { 1f, 1.25f, 1.4706f, 1.4706f, 1.4706f })]
    [InlineData(new[] { 30f, 25f }, new[] { 0.8333f, 0.8333f })]
    [InlineData(new[] { 60f, 20f, 100f }, new[] { 0.8333f, 0.8333f, 0.5f })]
    public void The_bar_scales_with_the_zoom_and_keeps_its_last_scale_when_zoomed_in_past_the_limit(float[] fovs, float[] scales)
    {
        using var w = new HudWorld();
        // Bar's own step runs at 60, so 50 / 60 = 0.8333 is already in place. In the third case 30
        // and 25 would give 1.667 and 2, both past the limit, so 0.8333 stays. The held value is
        // the last one reached, not 1.5 itself.
        var (_, bar) = Bar(w, 0);
        for (var i = 0; i < fovs.Length; i++)
        {
            w.Camera.FieldOfView = fovs[i];
            w.Step();
            var s = bar.Transform.LocalScale;
            Assert.Equal(scales[i], s.X, 3);
            Assert.Equal(scales[i], s.Y, 3);
            Assert.Equal(1f, s.Z);
        }
    }

    [Fact]
    public void The_bar_stands_over_its_land_on_the_screen_and_follows_the_camera()
    {
        using var w = new HudWorld();
        var (land, bar) = Bar(w, 0);
        Assert.True(Vector2.Distance(w.OnScreen(land.Transform.Position), HudWorld.At(bar.SceneObject)) < 0.5f);
        // OnScreen is worked out again from the moved camera, so a bar left at its old place would
        // fail.
        w.Controller.Transform.Position = HudWorld.Eye + new Vector3(5, 0, 0);
        w.Step();
        Assert.True(Vector2.Distance(w.OnScreen(land.Transform.Position), HudWorld.At(bar.SceneObject)) < 0.5f);
    }

    [Fact]
    public void The_label_shows_the_pay_per_interval_and_changes_at_once_when_the_land_levels_up()
    {
        using var w = new HudWorld();
        var info = LandMod.Ins!.LandInfos[0];
        var (_, bar) = Bar(w, 0);
        Assert.Equal(Utils.FormatBigInt(info.Data.Earning(1)), bar.text!.Content);
        var before = bar.text.Content;

        // The land is unlocked and given ten times the cost first, so that Upgrade can answer
        // CanDo.
        info.IsUnlock = true;
        GameData.Ins!.ChangeCoin(info.Data.UpgradeCost * 10);
        Assert.Equal(OperateState.CanDo, info.Upgrade());
        // No frame is stepped after Upgrade, so the label has to change within that call.
        Assert.Equal(Utils.FormatBigInt(info.Data.Earning(1)), bar.text.Content);
        Assert.NotEqual(before, bar.text.Content);
    }

    [Fact]
    public void The_park_gives_each_land_one_bar_once_its_land_shows()
    {
        using var w = new GameWorld();
        GameData.IsGuideDone = true;
        ParkWorld.Raise((0, 1, 1), (1, 1, 1));
        GameScene.Build();
        w.Step(5);
        // HUD children without a ProgressItem give null and are dropped.
        var bars = UIHUD.Ins!.Transform.Cast<Transform>().Select(t => t.SceneObject.GetComponent<ProgressItem>())
            .Where(b => b is not null).ToList();
        Assert.Equal(2, bars.Count);
        // Sorted, so the order of the HUD's children does not matter.
        Assert.Equal([0, 1], bars.Select(b => b!._info!.ID).Order());
    }
}
