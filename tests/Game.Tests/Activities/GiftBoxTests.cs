/*
 * Drives the park's coin, love and diamond boxes, their floating buttons and the reward dialog
 * through a simulated game, and checks what the player sees, is paid and has stored. A test builds
 * a GameWorld, mostly through DonePark or AtTheGuidesGiftBoxStep, then clicks or raises an event,
 * and moves time on with Step or Run before it looks at the result. Game state sits in statics and
 * singletons such as GameData, PhotoDialog and the controllers, so it has to be set after the
 * world is created and is read back from there. Box, Shown and AssertShown read the map, while
 * Stats, Toasts and OnDisk read the side effects.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using UI.Guide;

namespace Game.Tests.Activities;

/// <summary>The gift boxes of the park and their dialog, headless on the Game scene.</summary>
public class GiftBoxTests
{
    /// <summary>A pop-up of the box and then its button, and a frame to spare.</summary>
    const double PopSeconds = 2 * GiftBox.PopSeconds + 0.1;

    /// <summary>A park after the tutorial: the first land open and earning, a herd on it, the boxes popped up.</summary>
    static GameWorld DonePark(Action<GameWorld>? beforeMap = null)
    {
        // The caller's using takes over the world only once this method returns, so a failure
        // during setup has to dispose it here before the exception goes on.
        var world = new GameWorld();
        try
        {
            // State goes in before the scene is built: with the guide unfinished the boxes would
            // start hidden. The two rewards are fixed so that tests can expect exact numbers, 30
            // for a diamond video and 50 for the bonus.
            GameData.IsGuideDone = true;
            GameData.AdReward = 30;
            GameData.AdExtraReward = 50;
            ParkWorld.Raise((0, 5, 1));
            ParkWorld.GrantHerd(2);
            beforeMap?.Invoke(world);
            GameScene.Build();
            world.Step();
            // The boxes take time to pop up. Without this run a test would start before they and
            // their buttons are showing.
            world.Run(PopSeconds);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Inactive objects are searched too, because tests also ask about hidden boxes. Single makes
    /// the lookup fail if the map has no box of the kind, or two.
    /// </summary>
    static GiftBox Box(ItemType kind) =>
        MapController.Ins!.SceneObject.GetComponentsInChildren<GiftBox>(true).Single(b => b.RewardItem == kind);

    /// <summary>
    /// The order matters: Shown filters this array and AssertShown compares sequences, so expected
    /// kinds must be listed as coin, love, diamond.
    /// </summary>
    static readonly ItemType[] Kinds = [ItemType.Coin, ItemType.Love, ItemType.Diamond];

    static ItemType[] Shown() => Kinds.Where(k => Box(k).IsShow).ToArray();

    /// <summary>
    /// Exactly the given kinds must show, and no arguments means none. For each kind the IsShow
    /// flag, the box object and the button object must agree, so a button left floating over a
    /// hidden box fails.
    /// </summary>
    static void AssertShown(params ItemType[] kinds)
    {
        Assert.Equal(kinds, Shown());
        foreach (var k in Kinds)
        {
            Assert.Equal(kinds.Contains(k), Box(k).SceneObject.ActiveSelf);
            Assert.Equal(kinds.Contains(k), Box(k).Button!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>Every video the host is asked for ends as <paramref name="watched"/> says.</summary>
    static void Videos(GameWorld world, bool watched) => world.Host.VideoRequested += (_, finish) => finish(watched);

    /// <summary>
    /// The log may not exist until something has been written, and that counts as no lines.
    /// </summary>
    static string[] Stats(GameWorld world) =>
        File.Exists(world.Host.StatsLogPath) ? File.ReadAllLines(world.Host.StatsLogPath) : [];

    /// <summary>
    /// CommonTip.Shown is static and outlives the world, so the caller must remove toasts.Add in a
    /// finally block. Removing it there works because delegates with the same target and method are
    /// equal.
    /// </summary>
    static List<string> Toasts()
    {
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        return toasts;
    }

    /// <summary>
    /// The scale is 20 divided by the field of view, held between 0.4 and 1.2. So 40 gives 0.5
    /// untouched, 60 gives 0.33 and is raised to 0.4, and 10 gives 2 and is cut to 1.2.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(60f, 0.4f)] // 20/60 is below the floor
    [InlineData(10f, 1.2f)] // 2 is above the ceiling
    [InlineData(40f, 0.5f)]
    public void The_button_is_sized_by_the_field_of_view_within_its_bounds(float fov, float scale)
    {
        Assert.Equal(scale, GiftBox.ButtonScale(fov), 4);
        using var world = DonePark();
        // The formula alone was checked above. From here the live button must take the new field
        // of view over within one frame.
        CameraController.Ins!.Camera.FieldOfView = fov;
        world.Step();
        var btn = Box(ItemType.Coin).Button!;
        Assert.Equal(new Vector3(scale, scale, 1), btn.Transform.LocalScale);
        // Over its world point, where the camera shows it.
        var anchor = UIHUD.Anchor(Box(ItemType.Coin).btnTransform!.Position);
        Assert.Equal(anchor.X, btn.Transform.Position.X, 1);
        Assert.Equal(anchor.Y, btn.Transform.Position.Y, 1);
    }

    [Fact]
    public void Boxes_show_while_their_kind_is_available_and_hide_in_ad_button_mode_photo_mode_and_cooldown()
    {
        using var world = DonePark();
        AssertShown(ItemType.Coin, ItemType.Love, ItemType.Diamond);
        // The button must carry the kind of its own box, and show that kind's icon in place of the
        // coin one.
        Assert.Equal(ItemType.Love, Box(ItemType.Love).Button!.Type);
        Assert.True(Box(ItemType.Love).Button!.loveIcon!.ActiveSelf);
        Assert.False(Box(ItemType.Love).Button!.coinIcon!.ActiveSelf);

        // Ad-button mode: none, even with no cooldown; off again: all that are available.
        var data = GameData.Ins!;
        // Setting the flag raises no event by itself here, so the test sets it first and then
        // triggers the change for the listeners.
        data.AdBtnMode = true;
        EventManage.AdBtnModChange.Trigger();
        AssertShown();
        // The coin cooldown starts while the boxes are hidden and no cooldown event is raised. The
        // coin box can stay away afterwards only if leaving the mode looks at the current
        // cooldowns.
        data.AddAdCd(ItemType.Coin);
        data.AdBtnMode = false;
        EventManage.AdBtnModChange.Trigger();
        world.Run(PopSeconds);
        AssertShown(ItemType.Love, ItemType.Diamond);

        // Photo mode hides every box; leaving it shows only the available ones.
        PhotoDialog.IsPhoto = true;
        EventManage.PhotoModeChange.Trigger();
        AssertShown();
        PhotoDialog.IsPhoto = false;
        EventManage.PhotoModeChange.Trigger();
        world.Run(PopSeconds);
        AssertShown(ItemType.Love, ItemType.Diamond);

        // Another kind's cooldown event leaves a box alone.
        EventManage.AdCdChange.Trigger(ItemType.Love, false);
        EventManage.AdCdChange.Trigger(ItemType.Diamond, true);
        AssertShown(ItemType.Diamond);
    }

    [Fact]
    public void In_photo_mode_a_cooldown_that_ends_or_an_ad_mode_change_brings_no_box_into_the_picture()
    {
        using var world = DonePark();
        // Adding the cooldown and announcing it are separate steps here, with false meaning the
        // kind is no longer available.
        GameData.Ins!.AddAdCd(ItemType.Coin);
        EventManage.AdCdChange.Trigger(ItemType.Coin, false);
        PhotoDialog.IsPhoto = true;
        EventManage.PhotoModeChange.Trigger();
        AssertShown();
        // The coin cooldown runs out while the photo page is open.
        world.Run(301);
        Assert.False(GameData.Ins.AdInCd(ItemType.Coin));
        // The second way a box could slip into the picture: this event makes the boxes check again
        // whether they should show, and photo mode has to win.
        EventManage.AdBtnModChange.Trigger();
        world.Run(PopSeconds);
        AssertShown();
        PhotoDialog.IsPhoto = false;
        EventManage.PhotoModeChange.Trigger();
        world.Run(PopSeconds);
        AssertShown(ItemType.Coin, ItemType.Love, ItemType.Diamond);
    }

    [Fact]
    public void A_zoom_rescales_the_button_once_and_the_same_field_of_view_leaves_its_scale_alone()
    {
        using var world = DonePark();
        var btn = Box(ItemType.Diamond).Button!;
        // 20 / 30 is 2/3, which lies inside the bounds, so neither limit hides a wrong result.
        CameraController.Ins!.Camera.FieldOfView = 30;
        world.Step();
        Assert.Equal(2f / 3, btn.Transform.LocalScale.X, 4);
        // Something else sizes the button: an unchanged field of view does not undo it.
        btn.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        world.Step(3);
        Assert.Equal(0.9f, btn.Transform.LocalScale.X, 4);
        // A real change must still get through after the outside resize: 20 / 25 gives 0.8.
        CameraController.Ins.Camera.FieldOfView = 25;
        world.Step();
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), btn.Transform.LocalScale);
        // A zero field of view must give the ceiling, not an infinite scale.
        Assert.Equal(GiftBox.MaxButtonScale, GiftBox.ButtonScale(0));
    }

    [Fact]
    public void A_button_placed_on_a_screen_sets_itself_up_and_stays_while_any_kind_is_available()
    {
        using var world = DonePark();
        // This button is made from the template and belongs to no box on the map, so it has to
        // find its kind and its visibility by itself. Both fields are set before the first Step so
        // that its setup can read them.
        var template = Resources.Load<Template>(GiftBtn.Path)!;
        var o = SceneObject.Instantiate(template, UIHUD.Ins!.Transform);
        var btn = o.GetComponent<GiftBtn>()!;
        btn.autoInit = true;
        btn.giftType = ItemType.Love;
        world.Step();
        Assert.Equal(ItemType.Love, btn.Type);
        Assert.True(btn.loveIcon!.ActiveSelf);
        Assert.False(btn.coinIcon!.ActiveSelf);
        Assert.False(btn.diamondIcon!.ActiveSelf);
        Assert.True(o.ActiveSelf);

        var data = GameData.Ins!;
        // The button's own kind is love, yet it must stay even when love cools down, because
        // diamonds are still available at that point.
        foreach (var kind in new[] { ItemType.Coin, ItemType.Love })
        {
            data.AddAdCd(kind);
            EventManage.AdCdChange.Trigger(kind, false);
            Assert.True(o.ActiveSelf, $"gone with only {kind} cooling");
        }
        // With the last kind cooling down as well, nothing is left to offer and the button goes.
        data.AddAdCd(ItemType.Diamond);
        EventManage.AdCdChange.Trigger(ItemType.Diamond, false);
        Assert.False(o.ActiveSelf);
        // Back once the first cooldown ends.
        world.Run(301);
        Assert.True(o.ActiveSelf);

        // A tap opens the dialog of its own kind.
        btn.OnClick();
        world.Step();
        Assert.Equal(ItemType.Love, GameWorld.Shown<GiftBoxDialog>().RewardType);
    }

    [Fact]
    public void During_the_tutorial_the_boxes_start_hidden()
    {
        using var world = new GameWorld();
        // A new world starts with the guide unfinished, and the rest of the test depends on it.
        // DonePark would set the flag.
        Assert.False(GameData.IsGuideDone);
        ParkWorld.Open(world);
        world.Run(PopSeconds);
        AssertShown();
        // The guide shows a box directly, whatever its kind's state.
        GameData.Ins!.AddAdCd(ItemType.Coin);
        AnimalController.Ins!.ShowGiftBox();
        world.Step();
        world.Run(PopSeconds);
        AssertShown(ItemType.Coin);
        Assert.Same(Box(ItemType.Coin), AnimalController.Ins.giftBox);
        Assert.Same(Box(ItemType.Love), AnimalController.Ins.loveBox);
    }

    [Theory]
    [InlineData(ItemType.Coin)]
    [InlineData(ItemType.Love)]
    [InlineData(ItemType.Diamond)]
    public void A_watched_video_pays_the_kind_closes_the_dialog_cools_the_kind_down_and_saves_it_all_at_once(ItemType kind)
    {
        using var world = DonePark();
        // The answer to the video request must be in place before AdClick asks for one.
        Videos(world, watched: true);
        var toasts = Toasts();
        try
        {
            var data = GameData.Ins!;
            // All three balances are kept, so the checks below also catch a reward paid in the
            // wrong currency.
            var (coins, love, diamonds) = (data.TotalCoin, data.TotalLove, data.TotalDiamond);
            Box(kind).Button!.OnClick();
            world.Step();
            var dialog = GameWorld.Shown<GiftBoxDialog>();
            Assert.Equal(kind, dialog.RewardType);
            Assert.True(dialog.adBtnObj.ActiveSelf);
            Assert.False(dialog.freeBtnObj.ActiveSelf);
            Assert.Equal(kind == ItemType.Coin, dialog.gift.ActiveSelf);
            Assert.Equal(kind == ItemType.Love, dialog.magicalAnimal.ActiveSelf);
            Assert.Equal(kind == ItemType.Diamond, dialog.box.ActiveSelf);
            // Diamonds pay the configured 30, whereas coins and love pay the amount the dialog
            // worked out. It is read before the click because it is needed after the dialog has
            // closed.
            var amount = kind == ItemType.Diamond ? GameData.AdReward : dialog.Amount;
            Assert.True(amount > 0, $"{kind}: nothing to win");
            Assert.Equal(kind == ItemType.Diamond ? "30" : Utils.FormatBigInt(amount), dialog.rewardAmount.Content);
            Assert.Equal("0/6", dialog.watchCountText.Content);

            dialog.AdClick();
            world.Step(3);
            Assert.Empty(GameWorld.OnMenu<GiftBoxDialog>());
            // The kind under test grows by the amount and the other two by 0.
            Assert.Equal(coins + (kind == ItemType.Coin ? amount : 0), data.TotalCoin);
            Assert.Equal(love + (kind == ItemType.Love ? amount : 0), data.TotalLove);
            Assert.Equal(diamonds + (kind == ItemType.Diamond ? (int)amount : 0), data.TotalDiamond);
            // The toast differs by kind in its text key and its argument: diamonds pass the plain
            // number, coins and love the shortened text.
            var key = kind switch { ItemType.Coin => LString.GetCoins, ItemType.Love => LString.GetLoves, _ => LString.DIAMONDITEM_GETDIAMONDS };
            Assert.Contains(LocalizedUtil.T(key, kind == ItemType.Diamond ? GameData.AdReward : Utils.FormatBigInt(amount)), toasts);
            Assert.Equal(1, DataStorage.Ins!._watchCount);
            Assert.True(data.AdInCd(kind));
            Assert.Equal(Kinds.Where(k => k != kind), Shown());

            // The reward, the count and the cooldown are on disk without another save.
            var stored = world.OnDisk(GameData.StoreKey)!;
            // The coin total is stored as a quoted string and the kind as its enum number, so the
            // two patterns are quoted differently.
            Assert.Contains($"\"TotalCoin\":\"{data.TotalCoin}\"", stored);
            Assert.Contains($"\"AdType\":{(int)kind}", stored);
            Assert.Contains(Stats(world), l => l.Contains($"\"{kind}宝箱\":\"观看\"", StringComparison.Ordinal));

            // The box comes back when the cooldown ends.
            world.Run(301);
            world.Run(PopSeconds);
            Assert.False(data.AdInCd(kind));
            Assert.Equal(Kinds, Shown());
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void A_video_not_watched_to_the_end_pays_nothing_and_leaves_the_dialog_open_and_the_box_on_the_map()
    {
        using var world = DonePark();
        Videos(world, watched: false);
        var toasts = Toasts();
        try
        {
            var coins = GameData.Ins!.TotalCoin;
            Box(ItemType.Coin).Button!.OnClick();
            world.Step();
            GameWorld.Shown<GiftBoxDialog>().AdClick();
            world.Step(3);
            Assert.Equal(coins, GameData.Ins.TotalCoin);
            Assert.Equal(0, DataStorage.Ins!._watchCount);
            // The whole list is compared, so a reward toast beside this message would fail too.
            Assert.Equal([LocalizedUtil.T("Watch_Ad_Not_Complete")], toasts);
            Assert.Single(GameWorld.OnMenu<GiftBoxDialog>());
            // An unfinished video must not cost the player the box: no cooldown starts and the
            // player can try again.
            Assert.False(GameData.Ins.AdInCd(ItemType.Coin));
            Assert.True(Box(ItemType.Coin).IsShow);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void Declining_pays_nothing_but_cools_the_kind_down_and_stores_the_cooldown()
    {
        using var world = DonePark();
        var coins = GameData.Ins!.TotalCoin;
        Box(ItemType.Coin).Button!.OnClick();
        world.Step();
        var dialog = GameWorld.Shown<GiftBoxDialog>();
        // The free box is the tutorial's only.
        dialog.FreeClick();
        Assert.Equal(coins, GameData.Ins.TotalCoin);
        Assert.Single(GameWorld.OnMenu<GiftBoxDialog>());

        // Declining is the path that starts a cooldown without a video, so the box goes away while
        // the balance stays the same.
        dialog.NoWatchClick();
        world.Step();
        Assert.Empty(GameWorld.OnMenu<GiftBoxDialog>());
        Assert.Equal(coins, GameData.Ins.TotalCoin);
        Assert.True(GameData.Ins.AdInCd(ItemType.Coin));
        // The full 300 seconds are still reported one frame after declining. Other tests run 301
        // seconds because of this length.
        Assert.Equal(300, GameData.Ins.GetAdCd(ItemType.Coin));
        Assert.False(Box(ItemType.Coin).IsShow);
        Assert.Contains("\"AdType\":0", world.OnDisk(GameData.StoreKey));

        // A restart keeps the box away until the stored end.
        world.Restart();
        GameData.IsGuideDone = true;
        ParkWorld.Open(world);
        world.Run(PopSeconds);
        AssertShown(ItemType.Love, ItemType.Diamond);
    }

    [Fact]
    public void The_sixth_video_turns_the_bonus_live_and_the_bonus_pays_its_diamonds_with_the_dialog_open()
    {
        using var world = DonePark();
        // One short of the six needed, so a single watched video crosses the threshold.
        DataStorage.Ins!._watchCount = 5;
        Box(ItemType.Coin).Button!.OnClick();
        world.Step();
        var dialog = GameWorld.Shown<GiftBoxDialog>();
        Assert.Equal("5/6", dialog.watchCountText.Content);
        // Below six the bonus button must both ignore taps and look unaffordable. AdExtraClick is
        // then called directly, to show that the handler checks the count itself.
        Assert.False(dialog.receiveBtnBg.RaycastTarget);
        Assert.Equal(ScreenKit.Look.Unaffordable, ScreenKit.LookOf(dialog.receiveBtnBg));
        // Too few videos: nothing.
        var diamonds = GameData.Ins!.TotalDiamond;
        dialog.AdExtraClick();
        Assert.Equal(diamonds, GameData.Ins.TotalDiamond);

        Videos(world, watched: true);
        dialog.AdClick();
        world.Step(3);
        Assert.Equal(6, DataStorage.Ins._watchCount);
        // The dialog closes after the video, but the test still holds it, so its counter and bonus
        // button can be checked as they were left.
        Assert.Equal("6/6", dialog.watchCountText.Content);
        Assert.True(dialog.receiveBtnBg.RaycastTarget);
        Assert.Empty(GameWorld.OnMenu<GiftBoxDialog>());

        // The next box's dialog claims it and stays open.
        Box(ItemType.Love).Button!.OnClick();
        world.Step();
        var next = GameWorld.Shown<GiftBoxDialog>();
        next.AdExtraClick();
        // Claiming adds the 50 diamonds set in DonePark and uses up the count, which starts again
        // from 0.
        Assert.Equal(diamonds + GameData.AdExtraReward, GameData.Ins.TotalDiamond);
        Assert.Equal(0, DataStorage.Ins._watchCount);
        Assert.Equal("0/6", next.watchCountText.Content);
        Assert.Single(GameWorld.OnMenu<GiftBoxDialog>());
        Assert.Contains($"\"TotalDiamond\":{GameData.Ins.TotalDiamond}", world.OnDisk(GameData.StoreKey));
    }

    [Fact]
    public void In_the_tutorial_the_coin_box_ends_its_step_and_gives_its_coins_free_once_with_no_cooldown()
    {
        using var world = AtTheGuidesGiftBoxStep();
        var guide = GuideMod.Ins!;
        Assert.Equal(GuideStep.GiftBox, guide.CurrentGuide);
        Assert.True(guide.IsShowing);
        var box = AnimalController.Ins!.giftBox!;
        Assert.True(box.IsShow);

        // The click has two effects to check: the guide moves on from GiftBox to GiftBox1, and the
        // dialog opens with its free button in place of the video one.
        box.Button!.OnClick();
        world.Step();
        Assert.Equal(GuideStep.GiftBox1, guide.CurrentGuide);
        var dialog = GameWorld.Shown<GiftBoxDialog>();
        Assert.False(dialog.adBtnObj.ActiveSelf);
        Assert.True(dialog.freeBtnObj.ActiveSelf);
        Assert.Equal("freeBtn", dialog.freeBtnObj.Name);
        // The step's finger finds the free button.
        world.Run(1);
        Assert.True(guide.IsShowing);
        // Single also guards against a second finger left over from the step before.
        var point = Assert.Single(GameWorld.OnMenu<GuideControl>().SelectMany(c => c.SceneObject.GetComponentsInChildren<PointAtTarget>(true)));
        Assert.Same(dialog.freeBtnObj.Transform, point.Target);

        var coins = GameData.Ins!.TotalCoin;
        Assert.True(dialog.Amount > 0);
        // The same call pays nothing once the guide is done. Here it pays, closes the dialog and
        // moves the guide on, but starts no cooldown and counts no video.
        dialog.FreeClick();
        world.Run(0.5);
        Assert.Equal(coins + dialog.Amount, GameData.Ins.TotalCoin);
        Assert.Empty(GameWorld.OnMenu<GiftBoxDialog>());
        Assert.Equal(GuideStep.UnlockLand2, guide.CurrentGuide);
        Assert.False(GameData.Ins.AdInCd(ItemType.Coin));
        Assert.Equal(0, DataStorage.Ins!._watchCount);
        // A free box must not be logged as a watched video, so this entry has to be absent.
        Assert.DoesNotContain(Stats(world), l => l.Contains("TreasureBox\",\"params\":{\"Coin宝箱\":\"观看", StringComparison.Ordinal));
        // Coins and step in the one write of the grant.
        Assert.Contains($"\"TotalCoin\":\"{GameData.Ins.TotalCoin}\"", world.OnDisk(GameData.StoreKey));
        Assert.Contains("\"CurrentGuide\":14", world.OnDisk(GuideMod.StoreKey));
    }

    [Fact]
    public void In_the_tutorial_a_tap_on_the_box_on_the_map_ends_its_step_and_opens_the_dialog_as_its_button_does()
    {
        using var world = AtTheGuidesGiftBoxStep();
        var box = AnimalController.Ins!.giftBox!;
        Assert.True(box.IsShow);
        // the box's middle, well under its floating button
        var at = CameraController.ToUIPosition(box.Transform.Position + new Vector3(0, 1.3f, 0));
        var button = ((AnimalPark.Engine.UI.RectTransform)box.Button!.Transform).WorldRect;
        // Guards the test itself: if the tap fell on the button, the dialog would open through the
        // button and the box's own tap handling would go untested.
        Assert.False(button.Contains(new Vector2(at.X, at.Y)), $"the tap at {at} would land on the button {button}");

        // A real tap goes through the engine's input here, where other tests call OnClick
        // directly.
        new SceneScript(_ => { }).Tap("the box", new Vector2(at.X, at.Y)).RunOn(world.Engine);
        world.Step();
        Assert.Equal(GuideStep.GiftBox1, GuideMod.Ins!.CurrentGuide);
        Assert.Equal(ItemType.Coin, GameWorld.Shown<GiftBoxDialog>().RewardType);
    }

    [Fact]
    public void A_pan_that_starts_on_the_box_on_the_map_moves_the_map_and_opens_nothing()
    {
        using var world = new GameWorld();
        ParkWorld.Raise((0, 5, 1));
        // The park opens with the tutorial still on, so the boxes start hidden. The guide is then
        // marked done, and ShowGiftBox brings up the coin box.
        ParkWorld.Open(world);
        GameData.IsGuideDone = true;
        world.Step();
        AnimalController.Ins!.ShowGiftBox();
        world.Run(PopSeconds + 0.5);
        var box = AnimalController.Ins.giftBox!;
        Assert.True(box.IsShow);
        var at = CameraController.ToUIPosition(box.Transform.Position + new Vector3(0, 1.3f, 0));
        var from = new Vector2(at.X, at.Y);
        // Taken before the drag, to prove afterwards that the map really moved. Without that, a
        // drag that did nothing would also open no dialog and pass.
        var camera = CameraController.Ins!.Transform.Position;
        // the map follows the finger, so the box is still under it when it lets go
        new SceneScript(_ => { }).Press("on the box", from).Drag("across the map", from + new Vector2(0, 120)).Release("let go")
            .RunOn(world.Engine);
        world.Step();
        Assert.NotEqual(camera, CameraController.Ins.Transform.Position);
        Assert.Empty(GameWorld.OnMenu<GiftBoxDialog>());
    }

    [Fact]
    public void Tapping_the_love_box_over_the_guides_hint_closes_the_hint_brings_the_board_back_and_opens_the_love_dialog()
    {
        using var world = new GameWorld();
        ParkWorld.Raise((0, 5, 1), (1, 1, 1));
        ParkWorld.GrantHerd(1);
        ParkWorld.Open(world);
        MainBoard.ShowUI();
        world.Run(3);
        // The step is set first, and then the board is shown and loading finished, so that the
        // guide starts from EvolveLand2.
        GuideMod.Ins!.CurrentGuide = GuideStep.EvolveLand2;
        MainBoard.Show();
        LoadingPanel.FinishLoading();
        world.Step();
        // The hint comes up after a wait within this step, and 11 seconds are enough to reach it.
        // The next checks confirm that it is open and has hidden the board.
        world.Run(11);
        var tips = WaitEvolveLand.Ins!;
        Assert.Single(GameWorld.OnMenu<FindLoveBox>());
        Assert.True(MainBoard.IsHideUI);
        world.Run(PopSeconds);
        var box = AnimalController.Ins!.loveBox!;
        Assert.True(box.IsShow);

        // One click has to do several things: mark the love box as found, close the hint, unlock
        // the camera and open the love dialog.
        box.Button!.OnClick();
        world.Step();
        Assert.True(tips.LoveBoxGuide);
        Assert.Empty(GameWorld.OnMenu<FindLoveBox>());
        Assert.False(CameraController.Ins!.cameraLocked);
        var dialog = GameWorld.Shown<GiftBoxDialog>();
        Assert.Equal(ItemType.Love, dialog.RewardType);
        // The board needs time to come back, so it is checked a second later and not in the frame
        // of the click.
        world.Run(1);
        Assert.False(MainBoard.IsHideUI);
        // The evolve step goes on; a second tap does not close anything more.
        Assert.Equal(GuideStep.EvolveLand2, GuideMod.Ins.CurrentGuide);
        // Declining closes the dialog, after which the guide must be showing again for the step
        // that is still open.
        dialog.NoWatchClick();
        world.Step();
        Assert.True(GuideMod.Ins.IsShowing);
    }

    /// <summary>A park at the guide's gift-box step, the board shown and the box popped up.</summary>
    static GameWorld AtTheGuidesGiftBoxStep()
    {
        var world = new GameWorld();
        ParkWorld.Raise((0, 5, 1));
        ParkWorld.Open(world);
        // The step is set after the park opens, because GuideMod.Ins is needed for it, and before
        // loading finishes, so that the guide begins at the gift box.
        GuideMod.Ins!.CurrentGuide = GuideStep.GiftBox;
        MainBoard.Show();
        LoadingPanel.FinishLoading();
        world.Step();
        // The extra 1.5 seconds leave room beyond the pop-up for the guide to bring the box out,
        // so callers can expect it to be showing.
        world.Run(PopSeconds + 1.5);
        return world;
    }
}
