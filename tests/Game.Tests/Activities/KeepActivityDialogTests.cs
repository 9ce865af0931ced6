/*
 * Drives the seven-day event's dialog in a headless world and checks what its handlers do to the
 * stored state. OnEventDay seeds the preferences before the modules load, Open shows the dialog,
 * and the tests then call the click handlers directly instead of tapping. Results are read back
 * from DataStorage.Ins, from the pages' state numbers, from the toasts that CommonTip raises and,
 * for payments, from the world's disk. Both the storage and the toast event are static, so a test
 * must create its world first and keep it in a using until its last assertion.
 */
using System.Numerics;
using Game.Tests.GameState;
using VeyPlugin.Security;

namespace Game.Tests.Activities;

/// <summary>The seven-day event's dialog, headless: sign-in, task claims, the exchange and the countdown.</summary>
public class KeepActivityDialogTests
{
    const long Day = 86400;
    /// <summary>
    /// The start of the world's clock as a whole day number, the unit in which LastDay and the
    /// deadline are stored.
    /// </summary>
    static readonly long Today = GameWorld.StartSeconds / Day;

    /// <summary>A park on event day <paramref name="constday"/>, with that day's change already counted.</summary>
    internal static GameWorld OnEventDay(int constday, int signTimes, bool canSign, int bamboo = 0)
    {
        // The values are written before the modules exist, so storage picks them up on loading as
        // if an earlier session had left them.
        var world = new GameWorld(beforeModules: _ =>
        {
            PlayerPrefsAES.SetInt("constday", constday);
            PlayerPrefsAES.SetInt("taskAddDay", constday);
            PlayerPrefsAES.SetBool("firstKeepAc", false);
            PlayerPrefsAES.SetBool("canSign", canSign);
            PlayerPrefsAES.SetInt("signTimes", signTimes);
            PlayerPrefsAES.SetInt("zhuziCount", bamboo);
            // With LastDay equal to today, starting the world counts no further day and constday
            // keeps the seeded value.
            PlayerPrefsAES.SetLong("LastDay", Today);
            // The first event day plus seven. Day 1 gives Today + 7 and day 7 gives Today + 1, so
            // the event ends when the seventh day does.
            PlayerPrefsAES.SetLong("GetKeepacDeadLine", Today - (constday - 1) + 7);
        });
        // Long enough for the periodic day check: the same span makes a clock moved by two days
        // count in the test of a player who was away.
        world.Run(1.2);
        return world;
    }

    /// <summary>
    /// The two steps let the shown dialog come up before it is looked up.
    /// </summary>
    static KeepActivityDialog Open(GameWorld world)
    {
        KeepActivityDialog.Show();
        world.Step(2);
        return GameWorld.Shown<KeepActivityDialog>();
    }

    static KeepAcPannel1Set SignPage(KeepActivityDialog d) => d.p1.GetComponent<KeepAcPannel1Set>()!;
    static KeepAcPannel2Set TaskPage(KeepActivityDialog d) => d.p2.GetComponent<KeepAcPannel2Set>()!;
    static KeepAcPannel3Set ExchangePage(KeepActivityDialog d) => d.p3.GetComponent<KeepAcPannel3Set>()!;

    /// <summary>
    /// Reads the cells without refreshing the page, so a state that changes after DailySign proves
    /// that the handler redrew it. State 1 is a cell not open yet, 2 the one that can be signed
    /// now, 3 one already taken.
    /// </summary>
    static int[] Cells(KeepActivityDialog d) => SignPage(d).acsets.Select(c => c.State).ToArray();

    /// <summary>
    /// Init recomputes the rows from storage first, so the states are current even if the task page
    /// was never opened. State 1 is a day to come, 2 today, 6 a past day with nothing claimed, 7
    /// one with only its first task claimed, 5 one with both claimed.
    /// </summary>
    static int[] Rows(KeepActivityDialog d)
    {
        TaskPage(d).Init();
        return TaskPage(d).ac2Sets.Select(r => r.State).ToArray();
    }

    /// <summary>
    /// Collects the toasts raised while act runs. The event is static, so the handler is removed in
    /// a finally; otherwise a throwing act would leave the list subscribed for later tests.
    /// </summary>
    static List<string> Toasts(Action act)
    {
        var tips = new List<string>();
        CommonTip.Shown += tips.Add;
        try { act(); }
        finally { CommonTip.Shown -= tips.Add; }
        return tips;
    }

    [Fact]
    public void On_the_first_day_only_the_first_cell_signs_and_only_the_first_row_is_today()
    {
        using var world = OnEventDay(1, 0, true);
        var d = Open(world);
        Assert.Equal([2, 1, 1, 1, 1, 1, 1], Cells(d));
        Assert.Equal([2, 1, 1, 1, 1, 1, 1], Rows(d));
        Assert.True(d.redlj.ActiveSelf);
        var s = DataStorage.Ins!;

        // A later cell does nothing, without a word.
        Assert.Empty(Toasts(() => d.DailySign(1)));
        Assert.Equal(0, s.signTimes);

        d.DailySign(0);
        Assert.Equal(10, s.zhuziCount);
        Assert.Equal([3, 1, 1, 1, 1, 1, 1], Cells(d));
        Assert.False(s.canSign);
        Assert.False(d.redlj.ActiveSelf);
        Assert.Equal("×10", d.zuzhiCount.Content);
        // The bamboo and the taken sign-in reached the disk together.
        Assert.Equal("10", world.OnDisk("zhuziCount"));
        Assert.Equal("1", world.OnDisk("signTimes"));

        // The same cell that was silent before now answers with a toast, because it has become the
        // next one in line and only today's used sign-in holds it back.
        Assert.Equal([LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_DAILYSIGN)], Toasts(() => d.DailySign(1)));
        Assert.Equal(10, s.zhuziCount);
    }

    [Fact]
    public void Back_after_two_days_away_one_sign_in_is_open_and_the_missed_day_is_past()
    {
        using var world = OnEventDay(1, 1, false);
        // Moves the clock alone, in milliseconds; the run that follows lets the game notice the
        // two missed midnights.
        world.Clock.UnixMilliseconds += 2 * Day * 1000;
        world.Run(1.2);
        var s = DataStorage.Ins!;
        // Day one plus two days away. Tasks are numbered two to a day from zero, so day two owns 2
        // and 3 and day three owns 4 and 5.
        Assert.Equal(3, s.constday);
        // The tracker got the tasks of days two and three at once.
        Assert.Equal([2, 3, 4, 5], Assets._Game.Scripts.TaskSystem.TaskController.Ins!.tasks.Select(t => t.reflect));

        var d = Open(world);
        // Sign-ins follow the number already taken, not the event day: on day three with one
        // taken, the second cell is open and the third is not.
        Assert.Equal([3, 2, 1, 1, 1, 1, 1], Cells(d));
        Assert.Equal([6, 6, 2, 1, 1, 1, 1], Rows(d));
        // Cell 2 matches the event day but not the next sign-in, so the call changes nothing; cell
        // 1 then succeeds.
        d.DailySign(2);
        Assert.Equal(1, s.signTimes);
        d.DailySign(1);
        Assert.Equal(2, s.signTimes);
        Assert.Equal([3, 3, 1, 1, 1, 1, 1], Cells(d));
    }

    [Fact]
    public void With_all_seven_taken_no_cell_is_signable()
    {
        // canSign is left true on purpose here, so only the count of seven can keep the cells
        // closed.
        using var world = OnEventDay(7, 7, true);
        var d = Open(world);
        Assert.Equal([3, 3, 3, 3, 3, 3, 3], Cells(d));
        // Index 7 lies one past the last cell and equals signTimes; it must be ignored without a
        // toast or an exception.
        Assert.Empty(Toasts(() => d.DailySign(7)));
        Assert.Equal(7, DataStorage.Ins!.signTimes);
    }

    [Theory]
    // event day, slot, counted, already claimed, toast (null: paid), bamboo paid
    [InlineData(1, 2, 0, false, LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK, 0)]
    [InlineData(3, 0, 3, true, LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_1, 0)]
    [InlineData(3, 1, 2, false, LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_3, 0)]
    [InlineData(3, 1, 3, false, LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_2, 15)]
    [InlineData(1, 0, 3, false, LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_2, 15)]
    [InlineData(7, 13, 2, false, LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_2, 40)]
    public void Task_claims_are_refused_or_paid(int constday, int slot, int counted, bool claimed, string toast, int paid)
    {
        // The bamboo starts at 5 rather than 0, so a payment that replaced the balance instead of
        // adding to it would show.
        using var world = OnEventDay(constday, constday, false, bamboo: 5);
        var s = DataStorage.Ins!;
        s.KeepAcTaskFinSit[slot] = counted;
        // A claim is kept both in the day's data and in rw1, and the two are set together. Only
        // the first-task flag is needed, as the claimed case uses slot 0.
        if (claimed) s.GetKeepAcDatas()[slot / 2].isrw1Fin = s.rw1[slot / 2] = true;
        s.redpointliucunrenwu = 1;
        var d = Open(world);

        Assert.Equal([LocalizedUtil.T(toast)], Toasts(() => d.OnTaskFinButtonClick(slot)));
        Assert.Equal(5 + paid, s.zhuziCount);
        // A slot holds its row in slot / 2 and its task in the remainder: slot 13 is the second
        // task of row 6, so its flag is rw2[6].
        var flags = slot % 2 == 0 ? s.rw1 : s.rw2;
        Assert.Equal(claimed || paid > 0, flags[slot / 2]);
        // Only a paid claim uses up the waiting red point; each refusal leaves the count at 1.
        Assert.Equal(paid > 0 ? 0 : 1, s.redpointliucunrenwu);
        if (paid > 0) Assert.Equal((5 + paid).ToString(), world.OnDisk("zhuziCount"));
    }

    [Fact]
    public void Rows_show_their_claims_and_task_texts_take_the_progress_colour()
    {
        using var world = OnEventDay(3, 3, false);
        var s = DataStorage.Ins!;
        s.KeepAcTaskFinSit[0] = 3;
        s.KeepAcTaskFinSit[1] = 3;
        s.KeepAcTaskFinSit[2] = 3;
        s.KeepAcTaskFinSit[4] = 1;
        // One for each of the three claims made below, so the tab's red point must last through
        // the first claim and go out with the third.
        s.redpointliucunrenwu = 3;
        var d = Open(world);
        d.OnTaskFinButtonClick(0);
        Assert.Equal(7, Rows(d)[0]);
        Assert.True(d.redrw.ActiveSelf);
        d.OnTaskFinButtonClick(1);
        d.OnTaskFinButtonClick(2);
        // Row 0 has both tasks claimed, row 1 only its first, and row 2 is today with nothing
        // claimed.
        Assert.Equal([5, 7, 2], Rows(d)[..3]);
        Assert.False(d.redrw.ActiveSelf);
        var row = TaskPage(d).ac2Sets[0];
        Assert.True(row.huizuzi1.ActiveSelf && row.huizuzi2.ActiveSelf && !row.lvzuzi1.ActiveSelf);

        // Day three's first task asks two plays with the sika deer: one done is red, its second task untouched.
        var text = TaskPage(d).ac2Sets[2].renwu1.Content;
        Assert.Equal(KeepAcPannel2Set.TaskText(9, 1, 2), text);
        Assert.Contains(KeepActivityDialog.NotReached, text);
        Assert.Contains(KeepActivityDialog.Reached, KeepAcPannel2Set.TaskText(9, 2, 2));

        // A completed task brings the red point back while the dialog is open.
        EventManage.KeepTaskRedPoint.Trigger();
        Assert.True(d.redrw.ActiveSelf);
    }

    [Fact]
    public void Exchange_steps_rise_in_price_until_the_row_is_sold_out()
    {
        // 60 bamboo is exactly the first two steps of the coin row, 20 and then 40.
        using var world = OnEventDay(2, 2, false, bamboo: 60);
        var s = DataStorage.Ins!;
        var coins = GameData.Ins!.TotalCoin;
        var d = Open(world);
        d.OnTogglePageClick(2);
        var page = ExchangePage(d);
        Assert.True(d.p3.ActiveSelf);
        Assert.False(d.p1.ActiveSelf);
        Assert.Equal("×20", page.zhuzis[1].Content);
        Assert.Equal("×5.00a", page.rewards[1].Content);

        var tips = Toasts(() => d.OnExchangeButtonClick(1));
        Assert.Equal(coins + 5000, GameData.Ins.TotalCoin);
        Assert.Equal([LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONEXCHANGEBUTTONCLICK, "5.00a")], tips);
        // A price equal to the bamboo can be paid and leaves none.
        Assert.Equal("×40", page.zhuzis[1].Content);
        Assert.Equal(KeepActivityDialog.Brown, page.zhuzis[1].Color);
        d.OnExchangeButtonClick(1);
        Assert.Equal(0, s.zhuziCount);
        Assert.Equal(2, s.KeepACRewardGet[1]);
        // The price turns to the colour for too little bamboo at once, as the second step left a
        // balance of 0. The next click is refused and does not raise the step count.
        Assert.Equal(KeepActivityDialog.CantPay, page.zhuzis[1].Color);
        Assert.Equal([LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_GETPANDAINMAIN_2)], Toasts(() => d.OnExchangeButtonClick(1)));
        Assert.Equal(2, s.KeepACRewardGet[1]);
        Assert.Equal("0", world.OnDisk("zhuziCount"));
        Assert.Equal("2", world.OnDisk("KeepACRewardGet1"));

        // Step 3 is the end of the row. With 10000 bamboo in hand, the refusal below can only come
        // from the row being sold out.
        s.KeepACRewardGet[1] = 3;
        s.zhuziCount = 10000;
        // Storage was changed behind the page's back, so the page has to be told to read it again.
        page.Init();
        Assert.Equal(LocalizedUtil.T(LString.KEEPACPANNEL3SET_INIT_1), page.Label(1).Content);
        Assert.Equal(("×99", "×1"), (page.zhuzis[1].Content, page.rewards[1].Content));
        Assert.Equal(KeepActivityDialog.Brown, page.zhuzis[1].Color);
        Assert.Equal([LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_GETPANDAINMAIN)], Toasts(() => d.OnExchangeButtonClick(1)));
        Assert.Equal(10000, s.zhuziCount);

        var diamonds = GameData.Ins.TotalDiamond;
        d.OnExchangeButtonClick(3);
        Assert.Equal(diamonds + 10, GameData.Ins.TotalDiamond);
        var love = GameData.Ins.TotalLove;
        d.OnExchangeButtonClick(2);
        Assert.Equal(love + 2000, GameData.Ins.TotalLove);
        // The diamond and love rows took 50 together, and the refused coin row took nothing.
        Assert.Equal(10000 - 30 - 20, s.zhuziCount);
    }

    /// <summary>
    /// Looks the panda up afresh on each call, and throws unless exactly one animal under key -1
    /// has its id.
    /// </summary>
    static AnimalInfo Panda() => LandMod.Ins!.animalData[-1].Single(a => a.Data.AnimalID == KeepActivityDialog.PandaId);

    [Fact]
    public void The_panda_comes_once_and_the_dialog_closes()
    {
        // 150 is the panda's whole price: the balance ends at 0.
        using var world = OnEventDay(4, 4, false, bamboo: 150);
        var s = DataStorage.Ins!;
        var before = Panda().Amount;
        var d = Open(world);
        Assert.True(d.btns.ActiveSelf);
        Assert.Equal("×150", d.pandazhuzi.Content);
        Assert.True(d.CanExchange());

        Assert.Equal([LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_GETPANDAINMAIN_1)], Toasts(d.GetPandaInMain));
        world.Step(5);
        Assert.Empty(GameWorld.OnMenu<KeepActivityDialog>());
        Assert.Equal(before + 1, Panda().Amount);
        Assert.Equal(0, s.zhuziCount);
        Assert.Equal(1, s.KeepACRewardGet[0]);

        // Far more than the price, so the hidden buttons and the colour of a price out of reach
        // come from the panda already taken. The label stops at 9999 although 10000 is stored.
        s.zhuziCount = 10000;
        var again = Open(world);
        Assert.False(again.btns.ActiveSelf);
        Assert.Equal("×9999", again.pandazhuzi.Content);
        Assert.Equal(KeepActivityDialog.CantPay, again.pandazhuzi.Color);
        // With the other three rows at their last step and the panda taken, no amount of bamboo
        // leaves anything to exchange.
        s.KeepACRewardGet[1] = s.KeepACRewardGet[2] = s.KeepACRewardGet[3] = 3;
        Assert.False(again.CanExchange());
    }

    [Fact]
    public void A_park_full_of_pandas_takes_no_bamboo_for_another()
    {
        // 200 covers the price of 150, so only the full park can be the reason for the refusal.
        using var world = OnEventDay(4, 4, false, bamboo: 200);
        var panda = Panda();
        panda.Amount = panda.Data.MaxAmount;
        var d = Open(world);
        Assert.Equal([LocalizedUtil.T(LString.KeepAc_PandaFull)], Toasts(() => d.OnExchangeButtonClick(0)));
        Assert.Equal(panda.Data.MaxAmount, panda.Amount);
        Assert.Equal(200, DataStorage.Ins!.zhuziCount);
        Assert.Equal(0, DataStorage.Ins.KeepACRewardGet[0]);
        // The dialog closes after a successful panda exchange only; a refusal leaves it open.
        Assert.Single(GameWorld.OnMenu<KeepActivityDialog>());
        // Only the coin row is payable now: the panda row does not count.
        DataStorage.Ins.KeepACRewardGet[1] = DataStorage.Ins.KeepACRewardGet[2] = DataStorage.Ins.KeepACRewardGet[3] = 3;
        // The other three rows are sold out, which leaves the panda's, and a full park blocks that
        // one despite enough bamboo.
        Assert.False(d.CanExchange());
    }

    [Fact]
    public void The_countdown_runs_to_the_deadline_and_stops_at_zero()
    {
        using var world = OnEventDay(7, 7, false);
        var d = Open(world);
        // Noon of the last day: twelve hours left.
        Assert.StartsWith("11:59:5", d.Time.Content);
        // The margin of five seconds covers the game time that passes while the world starts and
        // the dialog opens.
        Assert.InRange(d.SecondsLeft, 12 * 3600 - 5, 12 * 3600);
        // One hour past the deadline, so a countdown without a lower bound would show a negative
        // time.
        world.Clock.UnixMilliseconds += 13 * 3600 * 1000L;
        world.Step(11);
        Assert.Equal(0, d.SecondsLeft);
        Assert.Equal("00:00:00", d.Time.Content);
    }

    [Fact]
    public void Red_points_show_what_waits_and_a_tab_hides_its_own()
    {
        // 15 bamboo is below the coin row's first price of 20, so the exchange tab starts without
        // its red point.
        using var world = OnEventDay(2, 1, true, bamboo: 15);
        DataStorage.Ins!.redpointliucunrenwu = 1;
        var d = Open(world);
        Assert.Equal((true, true, false), (d.redlj.ActiveSelf, d.redrw.ActiveSelf, d.reddh.ActiveSelf));

        // The sign-in brings the bamboo to 25: the coin row becomes payable and the exchange tab says so.
        d.DailySign(1);
        Assert.Equal((false, true), (d.redlj.ActiveSelf, d.reddh.ActiveSelf));

        d.OnTogglePageClick(1);
        Assert.Equal((false, true, false), (d.p1.ActiveSelf, d.p2.ActiveSelf, d.p3.ActiveSelf));
        Assert.False(d.redrw.ActiveSelf);
        Assert.Equal([false, true, false], d.Tabs.Select(t => t.isOn));
        d.OnTogglePageClick(2);
        Assert.Equal((false, false, true), (d.p1.ActiveSelf, d.p2.ActiveSelf, d.p3.ActiveSelf));
        Assert.False(d.reddh.ActiveSelf);
        // An exchange never brings the exchange tab's point back.
        DataStorage.Ins.zhuziCount = 100;
        // 100 - 20 leaves 80, enough for the next step at 40, and still the point stays hidden.
        d.OnExchangeButtonClick(1);
        Assert.False(d.reddh.ActiveSelf);
    }
}
