/*
 * Checks what the main board shows and does as game time passes: its buttons and red points, its
 * sliding panels, the toasts and dialogs behind its taps. Most tests open a world through
 * BoardWorld.Open, fetch the board, raise an event or call a handler directly, then advance time
 * with Step or Run before reading the result. Progress and flags live in statics such as
 * DataStorage.Ins, GameData.Ins, LandMod.Ins and MainBoard.IsHideUI, so a world has to be opened
 * before they are touched. Resting positions are read from the board before a move starts and
 * compared after it ends.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

public class MainBoardTests
{
    [Theory]
    // event day, sign-in open, collection red point stored => event button, its red point, collection red point
    [InlineData(0, true, true)]
    [InlineData(7, false, false)]
    [InlineData(8, true, false)]
    public void Opening_decides_the_event_button_and_the_two_show_time_red_points(int eventDay, bool canSign, bool collectionPoint)
    {
        // The values go in through the callback because the board reads them as it opens; once it
        // is open, the red points are raised by events instead.
        using var world = BoardWorld.Open(before: _ =>
        {
            DataStorage.Ins!.constday = eventDay;
            DataStorage.Ins.canSign = canSign;
            DataStorage.Ins.RedPoint4TujianOut = collectionPoint;
        });
        var board = BoardWorld.Board;
        Assert.Same(board, GameWorld.Shown<MainBoard>());
        Assert.NotNull(MainBoard.UiGroup);
        Assert.Contains(MainBoard.UiGroup!, i => i.Instance.GetComponent<MainBoard>() == board);
        // Day 7 is the last with the event button and day 8 the first without. The red point
        // follows canSign alone, so the day 8 row expects it on while the button is off:
        // ActiveSelf reads an object's own switch.
        Assert.Equal(eventDay < 8, board.btnKeepAc.ActiveSelf);
        Assert.Equal(canSign, board.redpoint.ActiveSelf);
        Assert.Equal(collectionPoint, board.tujianxiaohongdian.ActiveSelf);
        Assert.False(board.yindao1.ActiveSelf);
        Assert.False(board.adBtnObj.ActiveSelf);
        Assert.False(MainBoard.IsHideUI);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Events_raise_the_red_points_and_the_collection_tap_clears_them_for_good()
    {
        using var world = BoardWorld.Open();
        var board = BoardWorld.Board;
        EventManage.TujianTaskReach.Trigger();
        EventManage.Yindaodianjitujian.Trigger();
        EventManage.KeepTaskRedPoint.Trigger();
        Assert.True(board.tujianxiaohongdian.ActiveSelf);
        Assert.True(board.yindao1.ActiveSelf);
        Assert.True(board.redpoint.ActiveSelf);

        // Set by hand so that the tap has a true value to clear; the check for false below would
        // otherwise pass without the tap doing anything.
        DataStorage.Ins!.RedPoint4TujianOut = true;
        board.OnIllustratedHandbookBtnClick();
        Assert.False(board.tujianxiaohongdian.ActiveSelf);
        Assert.False(board.yindao1.ActiveSelf);
        Assert.False(DataStorage.Ins.RedPoint4TujianOut);
        board.OnKeepAcButtonClick();
        Assert.False(board.redpoint.ActiveSelf);

        // The cleared flag is what the next start reads.
        world.Restart();
        // Ins is fetched again after the restart, not kept from before it, so the flag is read
        // from the restarted game.
        Assert.False(DataStorage.Ins!.RedPoint4TujianOut);
    }

    [Fact]
    public void The_ad_button_follows_the_ad_mode_and_slides_in_from_the_right()
    {
        using var world = BoardWorld.Open();
        var board = BoardWorld.Board;
        // The resting place is read while the button is still hidden, before a slide can shift it.
        var home = board.adBtnObj.Transform.LocalPosition.X;
        GameData.Ins!.AdBtnMode = true;
        EventManage.AdBtnModChange.Trigger();
        Assert.True(board.adBtnObj.ActiveSelf);
        world.Step();
        // After a single step the slide has barely begun, so the button must still be more than 20
        // units right of home; half a second later it must be there to two decimals.
        Assert.True(board.adBtnObj.Transform.LocalPosition.X > home + 20, "the button did not start right of its place");
        world.Run(0.5);
        Assert.Equal(home, board.adBtnObj.Transform.LocalPosition.X, 2);
        // Switched on again while on: it still ends in its own place.
        EventManage.AdBtnModChange.Trigger();
        world.Run(0.5);
        Assert.Equal(home, board.adBtnObj.Transform.LocalPosition.X, 2);
        GameData.Ins.AdBtnMode = false;
        EventManage.AdBtnModChange.Trigger();
        // No time passes between the event and this check: switching off hides the button at once.
        Assert.False(board.adBtnObj.ActiveSelf);
    }

    [Fact]
    public void Panels_slide_away_and_back_and_come_back_by_themselves_after_three_seconds()
    {
        using var world = BoardWorld.Open();
        var board = BoardWorld.Board;
        var top = board.topObj.LocalPosition.Y;
        var tab = board.tabObj.LocalPosition.Y;

        // With false the panels stay away until ShowUI; with true they return on their own.
        // Running 0.6 s outlasts the 0.5 passed here, and the 4 s further down go well past the
        // three-second return, which must not happen.
        MainBoard.HideUI(false, 0.5f);
        Assert.True(MainBoard.IsHideUI);
        world.Run(0.6);
        Assert.Equal(MainBoard.HiddenTopY, board.topObj.LocalPosition.Y, 1);
        Assert.Equal(MainBoard.HiddenTabY, board.tabObj.LocalPosition.Y, 1);
        world.Run(4);
        Assert.True(MainBoard.IsHideUI);

        MainBoard.ShowUI();
        // The flag flips inside the call, while the panels need the next 0.6 s to slide home.
        Assert.False(MainBoard.IsHideUI);
        world.Run(0.6);
        Assert.Equal(top, board.topObj.LocalPosition.Y, 1);
        Assert.Equal(tab, board.tabObj.LocalPosition.Y, 1);

        MainBoard.HideUI(true, 0.5f);
        // At 2.5 s the return is not yet due; at 2.5 + 1.2 = 3.7 s it has happened. The flag turns
        // first, so the position is read only after another 0.6 s.
        world.Run(2.5);
        Assert.True(MainBoard.IsHideUI);
        world.Run(1.2);
        Assert.False(MainBoard.IsHideUI);
        world.Run(0.6);
        Assert.Equal(top, board.topObj.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_later_hide_cancels_the_return_an_earlier_hide_scheduled()
    {
        using var world = BoardWorld.Open();
        var board = BoardWorld.Board;
        // This hide would bring the panels back at 3 s. They are shown at 1 s and hidden for good
        // at 1.5 s, and the check comes at 5.5 s, so a return left over from the first hide would
        // be caught.
        MainBoard.HideUI(true, 0.5f);
        world.Run(1);
        MainBoard.ShowUI();
        world.Run(0.5);
        // A dialog follows that brings the panels back when it closes.
        MainBoard.HideUI(false, 0.5f);
        world.Run(4);
        Assert.True(MainBoard.IsHideUI);
        Assert.Equal(MainBoard.HiddenTopY, board.topObj.LocalPosition.Y, 1);

        // Two auto hides in a row: the panels come back 3 s after the second.
        MainBoard.ShowUI();
        MainBoard.HideUI(true, 0.5f);
        world.Run(2);
        // Counted from the first hide, this one comes at 2 s. At 4 s the first return (due at 3 s)
        // must not have fired; at 5.2 s the second (due at 5 s) must have.
        MainBoard.HideUI(true, 0.5f);
        world.Run(2);
        Assert.True(MainBoard.IsHideUI);
        world.Run(1.2);
        Assert.False(MainBoard.IsHideUI);
    }

    [Fact]
    public void Without_a_board_hide_and_show_only_keep_the_flag()
    {
        using var world = new GameWorld();
        // No board was opened, so this covers the static side alone: the flag and the timed return
        // must work with no panels to move, and without logging an error.
        MainBoard.HideUI(true, 0.5f);
        Assert.True(MainBoard.IsHideUI);
        world.Run(3.5);
        Assert.False(MainBoard.IsHideUI);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Won_pictures_fly_to_the_collection_button_and_vanish(int n)
    {
        using var world = BoardWorld.Open();
        var board = BoardWorld.Board;
        var a = GameData.GetAnimalIcon(1001)!;
        var b = GameData.GetAnimalIcon(1002)!;
        // Both pictures are passed whatever n is; n alone decides how many children show. With n =
        // 1 child 0 is on and child 1 off, and with 0 the empty box still makes its flight.
        EventManage.LittleGame2Tujian.Trigger(n, a, b);
        var box = board.littleGame2tujian;
        Assert.True(box.SceneObject.ActiveSelf);
        for (var i = 0; i < 2; i++) Assert.Equal(i < n, box.GetChild(i).SceneObject.ActiveSelf);
        if (n > 0) Assert.Same(a, box.GetChild(0).SceneObject.GetComponent<AnimalPark.Engine.UI.Image>()!.Sprite);
        if (n > 1) Assert.Same(b, box.GetChild(1).SceneObject.GetComponent<AnimalPark.Engine.UI.Image>()!.Sprite);
        world.Run(0.5);
        // At 0.5 s the box must be caught partway through shrinking; by 1.2 s it is switched off,
        // lying within one unit of its target.
        Assert.InRange(box.LocalScale.X, 0.05f, 0.95f);
        world.Run(0.7);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(board.littleGame2tujiantarget.Position, box.Position) < 1f);
    }

    [Theory]
    [InlineData(LanguageEnum.zh, "商店", "设置")]
    [InlineData(LanguageEnum.en, "Shop", "Settings")]
    public void The_main_buttons_report_their_shown_name_in_the_language_of_the_moment(LanguageEnum language, string shop, string settings)
    {
        using var world = BoardWorld.Open();
        // The language changes after the board has opened, so the reported names must be looked up
        // at the tap and not kept from the opening.
        GameWorld.UseLanguage(language);
        var board = BoardWorld.Board;
        board.ShowShopDialog();
        board.ShowSettingDialog();
        board.FeedBackClick();
        world.Step();
        // Three handlers ran but two names are expected: feedback is counted apart, under a key
        // that stays Chinese in both languages.
        Assert.Equal([shop, settings], BoardWorld.Buttons(world));
        Assert.Equal(1, Assert.Single(BoardWorld.Stats(world, "SetDialog", "反馈")).OptInt(0));
    }

    [Theory]
    [InlineData(LanguageEnum.en, "Opens once the third land is unlocked.")]
    [InlineData(LanguageEnum.zh, "解锁第三块土地后开放")]
    [InlineData(LanguageEnum.zht, "解鎖第三塊土地後開放")]
    public void With_two_lands_open_the_owned_animals_toast_names_the_third(LanguageEnum language, string toast)
    {
        using var world = BoardWorld.Open();
        GameWorld.UseLanguage(language);
        GameData.Ins!.ChangeCoin(1_000_000_000);
        // Ids start at 0, so this opens the first two lands and leaves the third, id 2, locked. A
        // land that is already open is skipped.
        for (var id = 0; id < 2; id++)
            if (!LandMod.Ins!.LandInfos[id].IsUnlock) LandMod.Ins.LandInfos[id].Unlock();
        var toasts = new List<string>();
        // Shown is static and outlives the world, so the finally block must remove the handler or
        // later toasts would still reach this list.
        CommonTip.Shown += toasts.Add;
        try
        {
            MainBoard.ShowAnimalsListDialog();
            world.Step();
            Assert.Equal([toast], toasts);
            Assert.Empty(GameWorld.OnMenu<OwnAnimalsDialog>());
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void The_owned_animals_wait_for_the_third_land()
    {
        using var world = BoardWorld.Open();
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        try
        {
            MainBoard.ShowAnimalsListDialog();
            // Read before any step: the toast is raised within the call itself.
            Assert.Equal([LocalizedUtil.T("hdjs_1")], toasts);
            Assert.Empty(GameWorld.OnMenu<OwnAnimalsDialog>());
            GameData.Ins!.ChangeCoin(1_000_000_000);
            for (var id = 0; id < 3; id++)
                if (!LandMod.Ins!.LandInfos[id].IsUnlock) LandMod.Ins.LandInfos[id].Unlock();
            Assert.True(LandMod.Ins!.LandInfos[2].IsUnlock);
            MainBoard.ShowAnimalsListDialog();
            world.Step();
            Assert.Single(GameWorld.OnMenu<OwnAnimalsDialog>());
            // Still the one toast from the first try: with the third land open, the call shows the
            // dialog and adds no message.
            Assert.Single(toasts);
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void The_guide_reveals_the_buttons_one_by_one_sliding_into_their_places()
    {
        using var world = BoardWorld.Open(guideDone: false);
        var board = BoardWorld.Board;
        // Both homes are read before OnlyShowCoin, which starts the coin counter away from its
        // place.
        var coinHome = board.coinObj.Transform.LocalPosition.Y;
        var landHome = board.landBtnObj.Transform.LocalPosition.Y;
        board.OnlyShowCoin();
        Assert.False(board.btnObj.ActiveSelf);
        Assert.False(board.landBtnObj.ActiveSelf);
        Assert.False(board.animalBtnObj.ActiveSelf);
        Assert.False(board.produceBtnObj.ActiveSelf);
        world.Step();
        // Y grows upwards: the coin counter and the later button group come down from above, the
        // land button rises from below.
        Assert.True(board.coinObj.Transform.LocalPosition.Y > coinHome + 50);
        board.ShowLandBtn();
        world.Step();
        Assert.True(board.landBtnObj.ActiveSelf);
        Assert.True(board.landBtnObj.Transform.LocalPosition.Y < landHome - 50);
        world.Run(0.6);
        Assert.Equal(coinHome, board.coinObj.Transform.LocalPosition.Y, 1);
        Assert.Equal(landHome, board.landBtnObj.Transform.LocalPosition.Y, 1);
        var btnsHome = board.btnObj.Transform.LocalPosition.Y;
        board.ShowOtherBtn();
        Assert.True(board.btnObj.ActiveSelf);
        world.Step();
        Assert.True(board.btnObj.Transform.LocalPosition.Y > btnsHome + 50);
        world.Run(0.9);
        Assert.Equal(btnsHome, board.btnObj.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_board_opens_over_the_park_scene()
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = true;
        // Uses the real park scene under the board. The hide is followed at once by a show, so the
        // later call must win.
        World.Map.ParkWorld.Open(world, (0, 1, 1));
        MainBoard.Show();
        world.Step(3);
        Assert.NotNull(MainBoard.Ins);
        Assert.NotNull(TabContent.Ins);
        MainBoard.HideUI(false, 0.5f);
        MainBoard.ShowUI();
        world.Step(6);
        Assert.False(MainBoard.IsHideUI);
        Assert.Empty(world.Errors);
    }
}
