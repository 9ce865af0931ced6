/*
 * Plays fishing rounds without a window, in game time that the tests step themselves. Park builds
 * a world past the tutorial and Open puts the fishing board on it. ToBite then throws, waits for
 * the bite and switches off the parts that move by themselves, so a test can set the float and the
 * fish with Place and count exact calls of Reel. The reward tests skip the board and hand a
 * made-up Row straight to FishGetDialog.Reward. The game is reached through static instances, so a
 * test that uses them creates its world first and disposes it at the end.
 */
using System.Numerics;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyUI;

namespace Game.Tests.Minigames;

/// <summary>The fishing round and its dialogs headless: the throw, the bite, the reel at a fixed frame time, the catch's reward, the refill.</summary>
public class FishingRoundTests
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames carry no rounding error: 12 frames
    /// are exactly 3 s and 26 are exactly 6.5 s. Another length changes the frame counts in the
    /// reel tests.
    /// </summary>
    const float Frame = 0.25f;

    /// <summary>
    /// The caller owns the returned world and must dispose it. With caughtBefore false the board
    /// treats the next catch as the first one ever, with its help, its guide and its special fish.
    /// </summary>
    static GameWorld Park(bool caughtBefore = true)
    {
        var world = new GameWorld();
        GameData.IsGuideDone = true;
        LoadingPanel.IsLoadDone = true;
        ParkWorld.Open(world, (0, 5, 1), (1, 3, 1));
        // Set before any board is shown, because opening the board with this false brings up the
        // help first.
        GameData.Ins!.FishingGuide = caughtBefore;
        return world;
    }

    static FishingBoard Open(GameWorld world)
    {
        FishingBoard.Show(MapArea.Area_1);
        // A few frames let the dialog come up before it is looked for.
        world.Frames(3);
        return GameWorld.Shown<FishingBoard>();
    }

    /// <summary>Throws and runs to the bite; the reel is then driven by hand.</summary>
    static FishManager ToBite(GameWorld world, FishingBoard board)
    {
        board.OnFishingClick();
        // The bite comes between 4 and 6.6 seconds after the throw: the tap test below still sees
        // Wait at 4 s and Fishing at 6.6 s.
        world.Run(6.6);
        var m = board.fishManager;
        Assert.Equal(FishState.Fishing, m.FishState);
        // From here the test runs the reel by hand and keeps the marker where it puts it.
        m.Enabled = false;
        // The reel may already have run for some frames since the bite. Without this reset the
        // frame counts in the tests would be off by that much.
        m.curStayTime = m.curLostTime = 0;
        m._fishMove.StopMove();
        m._fishMove.Enabled = false;
        return m;
    }

    /// <summary>
    /// Only call this after ToBite, which stops the fish; here the float is stopped too, so both
    /// stay put between calls of Reel. The tests use a gap of 30 or 0 as close to the fish and 300
    /// as away from it.
    /// </summary>
    static void Place(FishManager m, float floatY, float fishY)
    {
        m._FishFloat.Enabled = false;
        m._FishFloat.Transform.LocalPosition = new Vector3(0, floatY, 0);
        m._fishMove.Transform.LocalPosition = new Vector3(0, fishY, 0);
    }

    static FishData Row(FishType type, AwardType award, float minLen, float maxLen, float minValue, float maxValue) => new()
    {
        name = "pic_fis_bby", FishType = type, AwardType = award, Rare = 2,
        MinLength = minLen, MaxLength = maxLen, MinValue = minValue, MaxValue = maxValue,
    };

    /// <summary>
    /// A fish pays its lowest value in full plus the rest by length. With values 60 to 300 and
    /// length 15 in 10 to 20, that is 60 s at full gain and 300 - 60 = 240 s at share 0.5. A box or
    /// seaweed pays the lowest value alone, whatever its length.
    /// </summary>
    [Theory]
    // type, award, lengths, values, length caught -> seconds at full gain, seconds at the length's share, share (coins and love), diamonds
    [InlineData(FishType.Fish, AwardType.Coins, 10, 20, 60, 300, 15, 60, 240, 0.5)]
    [InlineData(FishType.Fish, AwardType.Coins, 10, 20, 60, 300, 10, 60, 240, 0.0)]
    [InlineData(FishType.Fish, AwardType.Coins, 10, 20, 60, 300, 20, 60, 240, 1.0)]
    [InlineData(FishType.Fish, AwardType.Heart, 10, 20, 60, 300, 15, 60, 240, 0.5)]
    [InlineData(FishType.Box, AwardType.Coins, 10, 20, 2, 5, 12, 2, 0, 0.0)]
    [InlineData(FishType.Seaweed, AwardType.Heart, 10, 20, 2, 5, 12, 2, 0, 0.0)]
    public void Coins_and_love_pay_from_the_lowest_to_the_highest_seconds_by_length(FishType type, AwardType award,
        float minLen, float maxLen, float minValue, float maxValue, float len, long fullSeconds, long shareSeconds, double share)
    {
        using var world = Park();
        // Earnings depend on the park's animals, so the herd is granted before the reward is
        // worked out.
        ParkWorld.GrantHerd(2);
        var (got, amount) = FishGetDialog.Reward(Row(type, award, minLen, maxLen, minValue, maxValue), len, LandMod.Ins, GameData.Ins)!.Value;
        Assert.Equal(award, got);
        // The expected amount comes from the same park's own earning rates, so it follows changes
        // in the balance data. Only the seconds and the share are fixed here.
        var want = award == AwardType.Coins
            ? LandMod.Ins!.GetEarningByTime(fullSeconds, 1.0) + (shareSeconds > 0 ? LandMod.Ins.GetEarningByTime(shareSeconds, share) : 0)
            : GameData.Ins!.GetLoveByTime(fullSeconds, 1.0) + (shareSeconds > 0 ? GameData.Ins.GetLoveByTime(shareSeconds, share) : 0);
        // Guards against a match of zero with zero. The two-second rows are left out, as so short
        // a time may earn nothing.
        if (fullSeconds >= 60) Assert.True(amount > 0);
        Assert.Equal(want, amount);
    }

    /// <summary>
    /// Length 15 gives 2 + (5 - 2) * 0.5 = 3.5 and 3 is expected; 5.9 is expected as 5. Fractions
    /// are dropped, not rounded. Unlike coins and love, a box or seaweed pays the highest value
    /// here.
    /// </summary>
    [Theory]
    // type, lengths, values, length -> diamonds
    [InlineData(FishType.Fish, 10, 20, 2, 5, 15, 3)]
    [InlineData(FishType.Fish, 10, 20, 2, 5, 10, 2)]
    [InlineData(FishType.Fish, 10, 20, 2, 5, 20, 5)]
    [InlineData(FishType.Box, 10, 20, 2, 5, 12, 5)]
    [InlineData(FishType.Seaweed, 10, 20, 2.9f, 5.9f, 10, 5)]
    public void Diamonds_pay_by_length_for_a_fish_and_the_highest_for_the_rest(FishType type, float minLen, float maxLen, float minValue, float maxValue, float len, int diamonds)
    {
        // Diamonds follow from the row and the length alone, so no park or game data is passed and
        // no world is needed.
        var (_, amount) = FishGetDialog.Reward(Row(type, AwardType.Diamond, minLen, maxLen, minValue, maxValue), len, null, null)!.Value;
        Assert.Equal(diamonds, (int)amount);
    }

    /// <summary>
    /// An enum can hold a number it has no name for, for example from data. Reward answers null
    /// then, so its callers must check before they unpack the pair.
    /// </summary>
    [Fact]
    public void An_unknown_award_pays_nothing() =>
        Assert.Null(FishGetDialog.Reward(Row(FishType.Fish, (AwardType)7, 10, 20, 2, 5), 15, null, null));

    [Fact]
    public void A_throw_spends_one_time_and_a_tap_while_waiting_for_the_bite_is_ignored()
    {
        using var world = Park();
        var board = Open(world);
        var fished = new List<object[]>();
        // Collects the arguments of every fish task event. It must stay empty to the end, since
        // neither the throw nor the bite counts as a catch.
        EventManage.FishTask.Register((_, args) => fished.Add(args));
        board.OnFishingClick();
        world.Run(1);
        board.OnFishingClick();
        world.Run(3);
        board.OnFishingClick();
        // Three taps, at 0, 1 and 4 seconds, have cost one time: 5 - 1 = 4.
        Assert.Equal(4, FishMod.Ins!.GetRemainFishingTimes());
        Assert.Equal(FishState.Wait, board.fishManager.FishState);
        world.Run(2.6);
        Assert.Equal(FishState.Fishing, board.fishManager.FishState);
        Assert.Equal(4, FishMod.Ins.GetRemainFishingTimes());
        Assert.Equal(RodAnimator.Reel, board.fishingRod.Current);
        Assert.True(board.fishManager._fishSlider.SceneObject.ActiveSelf);
        Assert.Empty(fished);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Without_times_a_throw_opens_the_refill_and_the_hook_keeps_swinging()
    {
        using var world = Park();
        var board = Open(world);
        for (var i = 0; i < 5; i++) Assert.True(FishMod.Ins!.SubtractFishTimes());
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        board.OnFishingClick();
        world.Frames(3);
        Assert.Single(GameWorld.OnMenu<FishTimesRecoverDialog>());
        Assert.Contains(LocalizedUtil.T("UI_FISHINGBOARD_ONFISHINGCLICK"), toasts);
        // Wait is the state both before a throw and while waiting for the bite, so it proves
        // little alone. The live hook tween and IsWaitingForBite show that no throw began.
        Assert.Equal(FishState.Wait, board.fishManager.FishState);
        Assert.NotNull(board.throwHook.hookTw);
        Assert.False(board.fishManager.IsWaitingForBite);
    }

    [Fact]
    public void Close_to_the_fish_the_bar_fills_and_the_fish_is_caught_after_six_and_two_thirds_seconds()
    {
        using var world = Park();
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        var board = Open(world);
        var m = ToBite(world, board);
        Place(m, 30, 0);
        var coins = GameData.Ins!.TotalCoin;
        var finished = new List<bool>();
        m.AddFishFinish(finished.Add);
        // 10 / 1.5 = 6.67 s: 26 frames of a quarter second are 6.5 s, the 27th fills the bar.
        for (var i = 0; i < 26; i++) m.Reel(Frame);
        Assert.Equal(FishState.Fishing, m.FishState);
        // 6.5 s * 1.5 / 10 = 0.975, just short of full. The 27th frame brings it to 6.75 * 1.5 =
        // 10.125, past the 10 needed.
        Assert.Equal(26 * Frame * 1.5f / 10f, m._fishSlider.fishSliderFg.FillAmount, 4);
        m.Reel(Frame);
        Assert.Equal(FishState.Get, m.FishState);
        Assert.Equal([true], finished);
        Assert.Equal(0, m.curStayTime);
        world.Frames(3);
        var dialog = GameWorld.Shown<FishGetDialog>();
        // The dialog holds the very object the round drew, not an equal row, so the record and the
        // reward below concern the same fish.
        Assert.Same(m.curFish, dialog._fishData);
        Assert.Equal(RodAnimator.Back, board.fishingRod.Current);
        // The catch is recorded in the collection and paid, and all of it is on disk.
        var entry = DataStorage.Ins!.tujianDatas!.Single(e => e.config.name == dialog._fishData!.name);
        Assert.Equal(1, entry.getTimes);
        // The fish is drawn by the game, so the award may be love or diamonds; coins must have
        // grown only when it pays coins.
        Assert.True(GameData.Ins.TotalCoin > coins || dialog._fishData!.AwardType != AwardType.Coins);
        Assert.StartsWith("x", dialog.prizeLabel.Content);
        // the toast names the amount, without the label's "x"
        var amount = dialog.prizeLabel.Content[1..];
        var key = dialog._fishData!.AwardType switch { AwardType.Coins => "GetCoins", AwardType.Heart => "GetLoves", _ => "DIAMONDITEM_GETDIAMONDS" };
        Assert.Contains(LocalizedUtil.T(key, amount), toasts);
        Assert.DoesNotContain(toasts, t => t.Contains(dialog.prizeLabel.Content, StringComparison.Ordinal));
        dialog.OnCollectClick();
        world.Frames(3);
        Assert.Equal(FishState.Wait, m.FishState);
        Assert.True(board.throwHook.SceneObject.ActiveSelf);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// On an empty bar 12 frames of 0.25 s make the three seconds. Progress of 1 must drain first,
    /// which puts the loss off by three frames, to the 15th.
    /// </summary>
    [Theory]
    // seconds of progress before the fish is left, frames away before it gets away
    [InlineData(0, 12)]
    [InlineData(1, 15)]
    public void Away_from_the_fish_the_bar_empties_and_three_seconds_on_an_empty_bar_lose_it(float progress, int frames)
    {
        using var world = Park();
        var board = Open(world);
        var m = ToBite(world, board);
        Place(m, 300, 0);
        // Has to follow ToBite, which sets the progress back to zero.
        m.curStayTime = progress;
        var finished = new List<bool>();
        m.AddFishFinish(finished.Add);
        // Stops one frame short, so the checks on either side of the last Reel pin the loss to
        // that exact frame.
        for (var i = 0; i < frames - 1; i++) m.Reel(Frame);
        Assert.Equal(FishState.Fishing, m.FishState);
        m.Reel(Frame);
        Assert.Equal(FishState.Lose, m.FishState);
        Assert.Equal([false], finished);
        world.Frames(3);
        var run = GameWorld.Shown<FishRunDialog>();
        run.OnCloseClick();
        world.Frames(3);
        Assert.Equal(FishState.Wait, m.FishState);
        Assert.Empty(GameWorld.OnMenu<FishGetDialog>());
    }

    [Fact]
    public void The_first_catch_ever_cannot_get_away_and_is_a_golden_five_star_fish()
    {
        using var world = Park(caughtBefore: false);
        var board = Open(world);
        // The help comes first; closing it shows the throw guide.
        var tip = GameWorld.Shown<FishingTip>();
        Assert.False(board.questionMark.ActiveSelf);
        tip.OnLearnedClick();
        world.Run(1);
        Assert.Empty(GameWorld.OnMenu<FishingTip>());
        Assert.True(board.questionMark.ActiveSelf);
        Assert.Single(GameWorld.OnMenu<FishGuideOverlay>(), g => g.step == 1);
        var fished = new List<object[]>();
        EventManage.FishTask.Register((_, args) => fished.Add(args));
        var m = ToBite(world, board);
        Assert.Single(GameWorld.OnMenu<FishGuideOverlay>(), g => g.step == 2);
        Place(m, 300, 0);
        // 400 frames are 100 s, far beyond the three seconds that lose any later fish. The bar
        // stays at zero, so the catch below still takes the full 27 frames.
        for (var i = 0; i < 400; i++) m.Reel(Frame);
        Assert.Equal(FishState.Fishing, m.FishState);
        Assert.Equal(0, m.curStayTime);
        Place(m, 0, 0);
        for (var i = 0; i < 27; i++) m.Reel(Frame);
        Assert.Equal(FishState.Get, m.FishState);
        world.Frames(3);
        var dialog = GameWorld.Shown<FishGetDialog>();
        Assert.Empty(GameWorld.OnMenu<FishGuideOverlay>());
        Assert.True(dialog._fishData is { Rare: 5, WheGol: true });
        Assert.True(GameData.Ins!.FishingGuide);
        Assert.True(DataStorage.Ins!.HasYindaojianjitujian);
        // The catch raises the fish task once, with the fish as its second argument.
        Assert.Same(dialog._fishData, Assert.Single(fished)[1]);
        Assert.True(dialog.goldObj.ActiveSelf);
        // The quality row has a child for each star, and the active ones are the rating, so five
        // must be on.
        Assert.Equal(5, Enumerable.Range(0, dialog.QualityObj.ChildCount).Count(i => dialog.QualityObj.GetChild(i).SceneObject.ActiveSelf));
        // The first catch and its mark were written at once.
        Assert.Contains("\"FishingGuide\":true", world.OnDisk(GameData.StoreKey) ?? "");
    }

    /// <summary>
    /// The cost is 10 diamonds. Exactly 10 is enough and leaves 0, while 9 buys nothing and keeps
    /// all 9.
    /// </summary>
    [Theory]
    // diamonds -> refilled, diamonds left
    [InlineData(10, true, 0)]
    [InlineData(25, true, 15)]
    [InlineData(9, false, 9)]
    public void The_refill_takes_ten_diamonds(int diamonds, bool refilled, int left)
    {
        using var world = Park();
        var game = GameData.Ins!;
        // ChangeDiamond adds a difference, so this brings the total to the wanted number whatever
        // the world started with.
        game.ChangeDiamond(diamonds - game.TotalDiamond);
        for (var i = 0; i < 4; i++) FishMod.Ins!.SubtractFishTimes();
        FishTimesRecoverDialog.Show();
        world.Frames(3);
        GameWorld.Shown<FishTimesRecoverDialog>().OnButtonDiamondFullClick();
        world.Frames(3);
        Assert.Equal(left, game.TotalDiamond);
        Assert.Equal(refilled ? 5 : 1, FishMod.Ins!.GetRemainFishingTimes());
        // The dialog closes itself after a refill and stays open when the diamonds do not suffice.
        Assert.Equal(refilled ? 0 : 1, GameWorld.OnMenu<FishTimesRecoverDialog>().Count);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_video_refill_is_offered_while_video_grants_are_left(int grants, bool shown)
    {
        using var world = Park();
        DataStorage.Ins!.shopAdFishingTimes = grants;
        FishTimesRecoverDialog.Show();
        world.Frames(3);
        var d = GameWorld.Shown<FishTimesRecoverDialog>();
        Assert.Equal(shown, d.VideoButton.ActiveSelf);
        Assert.Equal($"{grants}/{DataConfig.ShopAdFishingTimes}", d.count.Content);
        // The times are still full here, so no countdown runs and the label shows the whole 300
        // seconds.
        Assert.Equal("00:05:00", d.CountDown.Content);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_map_button_opens_the_screen_only_after_the_tutorial(bool guideDone, bool opens)
    {
        using var world = Park();
        GameData.IsGuideDone = guideDone;
        MainBoard.Show();
        world.Frames(3);
        // Each spot put its own button on the map's HUD.
        var spots = FishPointController.Ins!.FishPoints;
        Assert.Equal(ParkMap.AreaCount, spots.Count);
        Assert.All(spots, p => Assert.True(p.fishShowPoint._fishBtn is { } b && b._mapArea == p.MapArea && b.Transform.Parent == UIHUD.Ins!.Transform));
        // A button made by hand for the second area shows that the board takes its area from the
        // button pressed.
        var button = new AnimalPark.Engine.SceneObject("b").AddComponent<FishBtn>();
        button.InitMapArea(MapArea.Area_2);
        button.OnClick();
        world.Frames(3);
        Assert.Equal(opens ? 1 : 0, GameWorld.OnMenu<FishingBoard>().Count);
        if (opens)
        {
            Assert.Equal(MapArea.Area_2, FishingBoard.Ins!.mapArea);
            Assert.True(CameraController.Ins!.IsFishState);
            FishingBoard.Ins.OnBackBtnClick();
            world.Frames(3);
            // Leaving must also release the camera, or the map would stay in its fishing state
            // behind the main board.
            Assert.False(CameraController.Ins.IsFishState);
            Assert.Empty(GameWorld.OnMenu<FishingBoard>());
            Assert.Single(GameWorld.OnMenu<MainBoard>());
        }
    }
}
