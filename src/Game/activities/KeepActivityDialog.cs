/*
 * Shows a seven-day event in which the player earns bamboo by signing in and finishing tasks, then
 * spends it on a panda, coins, love or diamonds. The static Build methods assemble the dialog, its
 * tabs and its three pages once as a template, and OnUIShow fills the header from DataStorage and
 * DataConfig. Button presses go to the dialog's methods, which check the request, change
 * DataStorage, save, and then trigger events through EventManage. The pages listen to those events
 * while enabled and redraw themselves from DataStorage, so they hold no progress of their own. An
 * exchange must run Pay before Grant, because Pay takes the bamboo and Grant hands out the reward
 * and saves both.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using UI;
using VeyUI;

/// <summary>
/// The seven-day event's dialog: the bamboo count, the time left and the panda offer in its header, and three
/// pages behind tabs: the daily sign-in, the two tasks of each event day and the bamboo exchange.
/// Every sign-in, claim and exchange is written to disk with its reward in one save.
/// </summary>
public sealed class KeepActivityDialog : UIBehaviour
{
    /// <summary>
    /// Key that ties the two ends together: RegisterTemplate files Build under it and Show asks the
    /// screen stack for it.
    /// </summary>
    public const string Path = "UI/KeepActivityDialog";
    /// <summary>
    /// AnimalID that Panda() searches for; it also picks the animal icon in the header and in
    /// exchange row 0.
    /// </summary>
    public const int PandaId = 1045;
    /// <summary>The price shown, and tested for its colour, once a row has no step left.</summary>
    public const int NoStepPrice = 9999;

    public static readonly Color Brown = new(0.53f, 0.33f, 0.13f, 1f);
    /// <summary>
    /// Marks a price above the bamboo held; the header offer and the exchange rows both use it, so
    /// the two places agree.
    /// </summary>
    public static readonly Color CantPay = new(1f, 0.18f, 0.18f, 1f);
    public static readonly Color TodayCellLabel = new(1f, 0.996f, 0.866f, 1f);
    public static readonly Color BothClaimedLabel = new(0.8f, 0.7f, 0.55f, 1f);
    public static readonly Color TabOff = new(0.79f, 0.66f, 0.48f, 1f);
    public static readonly Color TabLabelOn = new(1f, 0.96f, 0.82f, 1f);
    /// <summary>
    /// Progress colours are strings, unlike the Color values above, because TaskText passes them as
    /// arguments into the localized task text, which is shown by rich-text labels.
    /// </summary>
    public const string NotReached = "#F34749";
    public const string Reached = "#47A70D";

    /// <summary>
    /// The tabs' scene object names, set in Build, decide which page and red point SetTab switches;
    /// the field order here has no effect.
    /// </summary>
    public KeepAcTab Tleiji = null!;
    public KeepAcTab Trenwu = null!;
    public KeepAcTab Tjiangli = null!;
    /// <summary>
    /// Pages of the sign-in, task and exchange tabs. Activating one runs its OnEnable, which
    /// redraws it from the current data.
    /// </summary>
    public SceneObject p1 = null!;
    public SceneObject p2 = null!;
    public SceneObject p3 = null!;
    /// <summary>
    /// Red points of the sign-in, task and exchange tabs. Choosing a tab puts its own point out;
    /// OnUIShow and the event handlers light them again.
    /// </summary>
    public SceneObject redlj = null!;
    public SceneObject redrw = null!;
    public SceneObject reddh = null!;
    public Text zuzhiCount = null!;
    public Text Time = null!;
    public Text pandazhuzi = null!;
    public SceneObject Mainpanda = null!;
    public SceneObject btns = null!;

    /// <summary>
    /// Taken from the singletons in OnUIShow. While it is null, Bamboo reads as 0 and sign-in,
    /// claims and exchanges are refused.
    /// </summary>
    [NotCloned] DataStorage? _data;
    [NotCloned] DataConfig? config;
    [NotCloned] AcExchangeData? exchangeData;
    /// <summary>
    /// Compared with the clock as seconds since the Unix epoch. With no data it is the epoch
    /// itself, so the time left comes out as zero.
    /// </summary>
    [NotCloned] DateTime deadline;
    /// <summary>
    /// Kept in a field so that OnDisable hands Remove the very delegate that OnEnable registered.
    /// </summary>
    [NotCloned] Action<ClientEvent, object[]>? _onRedPoint;
    [NotCloned] Action<ClientEvent, object[]>? _onCount;
    /// <summary>
    /// True between Register and Remove, so repeated enables or disables cannot register or remove
    /// the handlers twice.
    /// </summary>
    [NotCloned] bool _listening;
    [NotCloned] Routine? _countdown;

    /// <summary>
    /// Opens the dialog over the current screen, listing the AlphaBG screen before it. Without a
    /// screen stack it logs a warning and does nothing.
    /// </summary>
    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[KeepActivityDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    /// <summary>
    /// The order is a contract: 0 is sign-in, 1 tasks, 2 exchange. Build binds the same numbers to
    /// the tab buttons, and OnTogglePageClick indexes this array with them.
    /// </summary>
    public KeepAcTab[] Tabs => [Tleiji, Trenwu, Tjiangli];

    /// <summary>
    /// Loads the sources first, because everything after reads them: ShowTimeLeft needs the
    /// deadline, and the panda offer and CanExchange need both the data and the exchange table.
    /// </summary>
    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        _data = DataStorage.Ins;
        config = DataConfig.Ins;
        exchangeData = Exchange();
        deadline = _data?.GetKeepacDeadLine() ?? DateTime.UnixEpoch;
        zuzhiCount.Content = "×" + Bamboo.ToString(CultureInfo.InvariantCulture);
        ShowTimeLeft();
        MainPagePandaExchangeDataShow();
        // The sign-in and task points are set on or off from the data, while the exchange point is
        // switched on here when something is affordable and goes out when its tab is chosen.
        redlj.SetActive(_data?.canSign == true);
        if (CanExchange()) reddh.SetActive(true);
        redrw.SetActive(_data is { redpointliucunrenwu: > 0 });
        // Stops a countdown left from an earlier showing, so showing the dialog again does not
        // leave two routines updating the label.
        Timer.Stop(_countdown);
        _countdown = StartRoutine(nameof(Countdown), Countdown());
    }

    int Bamboo => _data?.zhuziCount ?? 0;

    /// <summary>The exchange table; a broken one is logged and offers nothing.</summary>
    AcExchangeData? Exchange()
    {
        // A null result is enough for the rest of the dialog: CurrentStep then finds no step in
        // any row, so nothing can be bought and the header offer is hidden.
        try { return config?.GetAcExchangeData(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[KeepActivityDialog] the exchange table cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The seven day records; a broken day table is logged and shows no days rather than failing the screen.</summary>
    internal static KeepAcData[] Days(DataStorage data)
    {
        // The empty array works as a refusal: DailySign and OnTaskFinButtonClick reject any index
        // against its length, the sign-in cells show ×0 and the task rows keep their last look.
        try { return data.GetKeepAcDatas(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[KeepActivityDialog] the event's day table cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Subscribes for as long as the dialog is enabled; OnDisable undoes it. The delegates are
    /// created on the first enable and reused after that.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _onRedPoint ??= KeepTaskRedPoint;
        _onCount ??= zhuziCountChange;
        EventManage.KeepTaskRedPoint.Register(_onRedPoint);
        EventManage.zhuziCountChange.Register(_onCount);
        _listening = true;
    }

    /// <summary>
    /// Removes the handlers and ends the countdown, so a disabled dialog neither reacts to events
    /// nor keeps ticking.
    /// </summary>
    protected override void OnDisable()
    {
        if (_listening)
        {
            EventManage.KeepTaskRedPoint.Remove(_onRedPoint!);
            EventManage.zhuziCountChange.Remove(_onCount!);
        }
        _listening = false;
        Timer.Stop(_countdown);
        _countdown = null;
        base.OnDisable();
    }

    /// <summary>
    /// Refreshes the time once a second and has no end of its own: it runs until OnUIShow,
    /// OnDisable or OnUIClose stops it through _countdown.
    /// </summary>
    IEnumerator Countdown()
    {
        var wait = new WaitSeconds(1);
        while (true)
        {
            ShowTimeLeft();
            yield return wait;
        }
    }

    /// <summary>Whole seconds until the deadline; it stays at zero once the deadline has passed.</summary>
    public long SecondsLeft
    {
        get
        {
            // Prefers the game's ModTime clock and falls back to TimeUtil when that does not
            // exist; both are read as seconds since the Unix epoch.
            var now = DateTime.UnixEpoch.AddSeconds(ModTime.Ins?.TimeStamp ?? TimeUtil.Timestamp);
            // The cast drops the fraction, so 59.9 seconds left gives 59, and a deadline 5 seconds
            // in the past gives -5, which Max raises to 0.
            return Math.Max(0, (long)(deadline - now).TotalSeconds);
        }
    }

    void ShowTimeLeft() => Time.Content = Tools.TimeFormat(SecondsLeft);

    /// <summary>
    /// Lights the task point at once, without reading the arguments or the stored counter; choosing
    /// the task tab puts it out.
    /// </summary>
    public void KeepTaskRedPoint(ClientEvent evt, object[] args) => redrw.SetActive(true);

    /// <summary>
    /// The first argument tells a gain from a spend. Sign-ins and claims send true, so newly
    /// affordable rewards light the exchange point; exchanges send false and just refresh the
    /// number.
    /// </summary>
    public void zhuziCountChange(ClientEvent evt, object[] args)
    {
        zuzhiCount.Content = "×" + Bamboo.ToString(CultureInfo.InvariantCulture);
        if (args.Length > 0 && args[0] is true && CanExchange()) reddh.SetActive(true);
    }

    // ----- tabs -----

    /// <summary>Selects one tab and unselects the others: the pages and red points follow the tab names.</summary>
    public void OnTogglePageClick(int index)
    {
        // An index outside 0 to 2 is ignored. Tabs that are on are switched off before the chosen
        // one is switched on, so two pages are not active together. Choosing the open tab again
        // runs SetTab once more, which also clears its red point.
        var tabs = Tabs;
        if (index < 0 || index >= tabs.Length) return;
        for (var i = 0; i < tabs.Length; i++)
            if (i != index && tabs[i].isOn) SetTab(tabs[i], false);
        SetTab(tabs[index], true);
    }

    /// <summary>
    /// Does the whole switch for one tab: its flag, place among its siblings, colours, page and red
    /// point. It leaves the other tabs alone, so callers must switch those off themselves.
    /// </summary>
    void SetTab(KeepAcTab t, bool on)
    {
        t.isOn = on;
        if (on) t.Transform.SetAsLastSibling();
        else t.Transform.SetAsFirstSibling();
        // The tab is painted white: the tint gives the chosen orange or the resting tan. The resting label is
        // white rather than a tan on tan, and the chosen one gets its dark outline (the shade) for contrast.
        t.image.Color = on ? ScreenKit.Chosen : TabOff;
        t.labels[0].Color = on ? TabLabelOn : Color.White;
        t.labels[0].FontStyle = on ? FontStyle.Bold : FontStyle.Normal;
        t.labels[1].FontStyle = t.labels[0].FontStyle;
        t.labels[1].SceneObject.SetActive(on);
        // Chooses the page by scene object name, so the names given in Build must match these
        // cases. A tab with another name would change colour but open no page.
        switch (t.SceneObject.Name.Trim())
        {
            case "T_leiji":
                p1.SetActive(on);
                if (on) redlj.SetActive(false);
                break;
            case "T_richang":
                p2.SetActive(on);
                if (on) redrw.SetActive(false);
                break;
            case "T_duihuan":
                p3.SetActive(on);
                if (on) reddh.SetActive(false);
                break;
        }
    }

    // ----- sign-in -----

    /// <summary>Takes the next sign-in; only the next cell, and only once per counted day change.</summary>
    public void DailySign(int index)
    {
        // Refuses without data, and tells the player when today's sign-in is already used. A wrong
        // cell, by contrast, is ignored silently further down.
        if (_data is not { } data) return;
        if (!data.canSign)
        {
            CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_DAILYSIGN));
            return;
        }
        var days = KeepActivityDialog.Days(data);
        // signTimes counts the cells taken and so is also the index of the next one: after 3
        // sign-ins it is 3, and only index 3, the fourth cell, passes. The length checks end the
        // event once the last cell is taken.
        if (index != data.signTimes || index < 0 || index >= days.Length || index >= data.isLogin.Length) return;
        data.signTimes += 1;
        data.zhuziCount += days[index].LoginGet;
        // The flag is set both on the day record and in DataStorage's own array, so readers of
        // either see the day as taken.
        days[index].isLogin = true;
        data.isLogin[index] = true;
        // Closes the sign-in before saving, so the save holds the bamboo, the new count and the
        // used chance together.
        data.canSign = false;
        ModManager.Needed("saving the seven-day event's reward")?.SaveNow();
        // Triggered after the data is changed, because the sign-in page answers by reading
        // signTimes and canSign again to redraw its cells.
        EventManage.KeepSign.Trigger();
        EventManage.zhuziCountChange.Trigger(true);
        redlj.SetActive(false);
    }

    // ----- tasks -----

    /// <summary>Claims the bamboo of task slot 2 x day + slot: refused for days to come, claimed or unfinished tasks.</summary>
    public void OnTaskFinButtonClick(int DayId)
    {
        if (_data is not { } data) return;
        // Each day owns two consecutive slots, so the number splits into day and task: slot 5
        // gives day 2 and slot 1, the second task of the third day.
        var day = DayId / 2;
        var slot = DayId & 1;
        var days = KeepActivityDialog.Days(data);
        // The negative test is needed in its own right: -1 / 2 is 0 in C#, so slot -1 would
        // otherwise look like a task of the first day.
        if (DayId < 0 || day >= days.Length || DayId >= data.KeepAcTaskFinSit.Length) return;
        // constday is a count while day starts at 0: with constday 3, days 0 to 2 are open and day
        // 3 is refused. RowState uses the same rule for its cover.
        if (day >= data.constday)
        {
            CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK));
            return;
        }
        var r = days[day];
        // The claimed test comes before the progress test, so a task already paid gets the
        // "claimed" branch whatever its progress is.
        if (slot == 0 ? r.isrw1Fin : r.isrw2Fin)
        {
            CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_1));
            return;
        }
        // KeepAcTaskFinSit holds progress by slot number, so it is indexed with DayId and not with
        // day. Progress equal to the required count is enough.
        if (data.KeepAcTaskFinSit[DayId] < (slot == 0 ? r.rw1FinTimes : r.rw2FinTimes))
        {
            CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_3));
            return;
        }
        // Pays the task's bamboo and marks it claimed on the record and in DataStorage, all before
        // the save below; the claimed flag is what stops a second payment.
        if (slot == 0)
        {
            data.zhuziCount += r.rw1Reward;
            r.isrw1Fin = true;
            data.rw1[day] = true;
        }
        else
        {
            data.zhuziCount += r.rw2Reward;
            r.isrw2Fin = true;
            data.rw2[day] = true;
        }
        // One claim uses up one unit of the counter that lights the task point; the floor at 0
        // keeps it from going negative.
        data.redpointliucunrenwu = Math.Max(0, data.redpointliucunrenwu - 1);
        ModManager.Needed("saving the seven-day event's reward")?.SaveNow();
        // The count event updates the header and perhaps the exchange point; AcTaskFin makes the
        // task page redraw the row with its claimed mark.
        EventManage.zhuziCountChange.Trigger(true);
        EventManage.AcTaskFin.Trigger();
        CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONTASKFINBUTTONCLICK_2));
        // Set last from the lowered counter, so the point stays lit while more remains to claim
        // and goes out with the final one.
        redrw.SetActive(data.redpointliucunrenwu > 0);
    }

    // ----- exchange -----

    /// <summary>The current step of a row: its price and amount, or none when every step is taken.</summary>
    public bool CurrentStep(int row, out int price, out BigInteger amount)
    {
        // Both results are set before any test, so a caller that gets false still has a price of
        // 9999 and an amount of 1 to work with.
        price = NoStepPrice;
        amount = 1;
        // Refuses a row outside the stored progress; the next test refuses a row that the exchange
        // table does not have.
        if (_data is not { } data || exchangeData is null || row < 0 || row >= data.KeepACRewardGet.Length) return false;
        if (!exchangeData.data.TryGetValue(row, out var steps)) return false;
        // The number of steps already taken is also the index of the next one. In a row of 3
        // steps, 2 taken gives steps[2], and 3 taken means the row is finished.
        var s = data.KeepACRewardGet[row];
        if (s < 0 || s >= steps.Count) return false;
        // In a table step, right is the bamboo price and left is the amount granted.
        price = steps[s].right;
        amount = steps[s].left;
        return true;
    }

    /// <summary>The panda's record among the animals of no land.</summary>
    static AnimalInfo? Panda() =>
        LandMod.Ins?.animalData.TryGetValue(-1, out var free) == true ? free.FirstOrDefault(a => a.Data.AnimalID == PandaId) : null;

    /// <summary>Whether the park can take one more panda.</summary>
    public static bool PandaHasRoom => Panda() is { IsMaxAmount: false };

    /// <summary>
    /// Decides whether the exchange red point may be lit: it is enough that one of the four rows
    /// has a step left at a price the player can pay.
    /// </summary>
    public bool CanExchange()
    {
        for (var r = 0; r < 4; r++)
        {
            // A full panda count skips row 0, since Pay would refuse it; the other three rows have
            // no such limit.
            if (r == 0 && !PandaHasRoom) continue;
            if (CurrentStep(r, out var price, out _) && price <= Bamboo) return true;
        }
        return false;
    }

    /// <summary>
    /// Redraws the header's panda offer from exchange row 0. It has to run after a panda step is
    /// taken, because the price belongs to the current step.
    /// </summary>
    public void MainPagePandaExchangeDataShow()
    {
        if (CurrentStep(0, out var price, out _))
        {
            btns.SetActive(true);
            pandazhuzi.Content = "×" + price.ToString(CultureInfo.InvariantCulture);
            pandazhuzi.Color = Bamboo < price ? CantPay : Brown;
        }
        else
        {
            // The price label sits inside btns, so it is hidden along with the button; the text
            // and colour set below stay out of sight while no step is left.
            btns.SetActive(false);
            pandazhuzi.Content = "×" + NoStepPrice.ToString(CultureInfo.InvariantCulture);
            pandazhuzi.Color = CantPay;
        }
    }

    /// <summary>
    /// Handles a press on the exchange page. A failed Pay has told the player why and changed
    /// nothing, so it ends here; after Grant, the first event redraws the rows and the second the
    /// bamboo count.
    /// </summary>
    public void OnExchangeButtonClick(int i)
    {
        if (!Pay(i, out var amount)) return;
        Grant(i, amount);
        EventManage.zhuziExChangeFin.Trigger();
        EventManage.zhuziCountChange.Trigger(false);
    }

    /// <summary>
    /// The header's button buys the same step as exchange row 0 and shares its progress, so a panda
    /// taken here also moves that row on.
    /// </summary>
    public void GetPandaInMain()
    {
        if (!Pay(0, out var amount)) return;
        Grant(0, amount);
        EventManage.zhuziCountChange.Trigger(false);
        EventManage.zhuziExChangeFin.Trigger();
    }

    /// <summary>
    /// Runs all checks before touching the data, so false means that nothing was taken. On success
    /// the bamboo is gone and the step used but not yet saved; the caller must go on to Grant,
    /// which saves.
    /// </summary>
    bool Pay(int i, out BigInteger amount)
    {
        if (_data is not { } data || !CurrentStep(i, out var price, out amount))
        {
            // When data is missing, CurrentStep is not called and amount would be unset, so the
            // out parameter gets a value here. Callers ignore it when the result is false.
            amount = 0;
            CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_GETPANDAINMAIN));
            return false;
        }
        if (data.zhuziCount < price)
        {
            CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_GETPANDAINMAIN_2));
            return false;
        }
        // The panda has a largest count: bamboo is not taken for one the park cannot hold.
        if (i == 0 && !PandaHasRoom)
        {
            CommonTip.Show(LocalizedUtil.T(LString.KeepAc_PandaFull));
            return false;
        }
        // Price and progress change together: the next CurrentStep on this row then returns the
        // following, separate step. With price 30 and 50 bamboo, 20 remain.
        data.zhuziCount -= price;
        data.KeepACRewardGet[i] += 1;
        return true;
    }

    /// <summary>
    /// Gives out what Pay has charged for, by row: 0 the panda, 1 coins, 2 love, 3 diamonds. The
    /// row numbers must keep matching the exchange table and the icons in KeepAcPannel3Set.Build.
    /// </summary>
    void Grant(int i, BigInteger amount)
    {
        var text = Utils.FormatBigInt(amount);
        switch (i)
        {
            case 0:
                // The header is brought up to the next step before Back leaves the dialog, and the
                // panda is unlocked after that.
                MainPagePandaExchangeDataShow();
                Back();
                Panda()?.UnLock(false);
                CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_GETPANDAINMAIN_1));
                break;
            case 1:
                GameData.Needed("the seven-day event's reward")?.ChangeCoin(amount);
                CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONEXCHANGEBUTTONCLICK, text));
                break;
            case 2:
                GameData.Needed("the seven-day event's reward")?.ChangeLove(amount);
                CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONEXCHANGEBUTTONCLICK_1, text));
                break;
            case 3:
                // Diamonds are changed by an int, and casting a larger BigInteger to int throws.
                // The cap turns 3,000,000,000 into 2,147,483,647 instead.
                GameData.Needed("the seven-day event's reward")?.ChangeDiamond((int)BigInteger.Min(amount, int.MaxValue));
                CommonTip.Show(LocalizedUtil.T(LString.KEEPACTIVITYDIALOG_ONEXCHANGEBUTTONCLICK_2, text));
                break;
        }
        // Placed after the switch so that a single save holds the bamboo spent, the step used and
        // the reward given.
        ModManager.Needed("saving the seven-day event's reward")?.SaveNow();
    }

    public void Back() => ModMenu.Ins?.Back(true);

    /// <summary>
    /// Closing also ends the countdown; clearing the field leaves nothing for a later OnDisable to
    /// stop again.
    /// </summary>
    public override void OnUIClose()
    {
        Timer.Stop(_countdown);
        _countdown = null;
        base.OnUIClose();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        // Registers, under the same names, the methods that the template's buttons refer to in
        // their persistent calls. A new button handler needs an entry here, with an int argument
        // if its button passes an index.
        UIMethods.Register<KeepActivityDialog, int>(nameof(DailySign), (d, i) => d.DailySign(i));
        UIMethods.Register<KeepActivityDialog, int>(nameof(OnTaskFinButtonClick), (d, i) => d.OnTaskFinButtonClick(i));
        UIMethods.Register<KeepActivityDialog, int>(nameof(OnExchangeButtonClick), (d, i) => d.OnExchangeButtonClick(i));
        UIMethods.Register<KeepActivityDialog, int>(nameof(OnTogglePageClick), (d, i) => d.OnTogglePageClick(i));
        UIMethods.Register<KeepActivityDialog>(nameof(GetPandaInMain), d => d.GetPandaInMain());
        UIMethods.Register<KeepActivityDialog>(nameof(Back), d => d.Back());
        // Hands over Build as a delegate, so registering does not build the dialog yet.
        Resources.RegisterTemplate(Path, Build);
    }

    public static readonly Vector2 CardSize = new(660, 960);

    /// <summary>
    /// Builds the whole template and fills the dialog's fields. Positions are offsets from the
    /// parent's centre with y pointing up, so the title at 432 lies near the top of the 960-high
    /// card.
    /// </summary>
    static SceneObject Build()
    {
        var root = ScreenKit.Root("KeepActivityDialog", CardSize, out var card, dim: false);
        // Added before the widgets, because the buttons, tabs and pages below all bind their calls
        // to this instance.
        var d = root.AddComponent<KeepActivityDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 432), new Vector2(480, 60), ScreenKit.TitleSize,
            LString.MainBoard_TopPanel_Btns_KeepAcBtn_Text);
        title.FontStyle = FontStyle.Bold;
        ScreenKit.CloseButton(card, new Vector2(292, 442), d, nameof(Back));

        // Header: bamboo, time left, the panda offer.
        var top = ScreenKit.Box(card, "Top", new Vector2(0, 335), new Vector2(620, 110));
        ScreenKit.Fill(top, ScreenKit.Round, ScreenKit.Well);
        KeepAcArt.BambooIcon(top, "zuzhi", new Vector2(-262, 0), 60);
        d.zuzhiCount = ScreenKit.Label(top, "zuzhiCount", new Vector2(-175, 0), new Vector2(110, 50), ScreenKit.HeadingSize);
        d.zuzhiCount.FontStyle = FontStyle.Bold;
        d.zuzhiCount.Alignment = TextAnchor.MiddleLeft;
        var timeCaption = ScreenKit.Caption(top, "TimeText", new Vector2(-25, 22), new Vector2(170, 34), ScreenKit.SmallSize,
            LString.KeepActivityDialog_Root_Content_Top_Time_Text);
        timeCaption.Color = ScreenKit.SoftInk;
        d.Time = ScreenKit.Label(top, "Time", new Vector2(-25, -18), new Vector2(170, 40), ScreenKit.BodySize);
        d.Time.FontStyle = FontStyle.Bold;
        // At x 190 with a width of 240 the offer ends at 310, exactly the right edge of the
        // 620-wide header.
        var panda = ScreenKit.Box(top, "Mainpanda", new Vector2(190, 0), new Vector2(240, 110));
        d.Mainpanda = panda.SceneObject;
        var pandaIcon = ScreenKit.Icon(panda, "icon", new Vector2(-70, 0), new Vector2(92));
        pandaIcon.Sprite = ScreenKit.AnimalIcon(PandaId);
        // Groups the price and the button so that MainPagePandaExchangeDataShow can hide both with
        // one call while the panda icon stays.
        var group = ScreenKit.Box(panda, "btns", new Vector2(50, 0), new Vector2(130, 100));
        d.btns = group.SceneObject;
        var priceRow = ScreenKit.Box(group, "price", new Vector2(0, 24), new Vector2(130, 40));
        KeepAcArt.BambooIcon(priceRow, "zuzhi", new Vector2(-42, 0), 34);
        d.pandazhuzi = ScreenKit.Label(priceRow, "pandazhuzi", new Vector2(16, 0), new Vector2(90, 36), ScreenKit.SmallSize);
        d.pandazhuzi.FontStyle = FontStyle.Bold;
        var get = ScreenKit.TintedButton(group, "Get", new Vector2(0, -22), new Vector2(120, 44), ScreenKit.Accent, d,
            nameof(GetPandaInMain), out _);
        get.SceneObject.AddComponent<AutoAudioBtn>();
        var getText = ScreenKit.Caption(get.Transform, "Text", Vector2.Zero, new Vector2(110, 40), ScreenKit.SmallSize,
            LString.KeepActivityDialog_Root_Content_Top_Exchange_Get);
        getText.Color = Color.White;
        getText.FontStyle = FontStyle.Bold;

        // Tabs.
        var tabs = ScreenKit.Box(card, "Tabs", new Vector2(0, 245), new Vector2(620, 64));
        d.Tleiji = KeepAcTab.Build(tabs, "T_leiji", new Vector2(-207, 0), LString.KeepActivityDialog_Root_Content_T_leiji_Text, d, 0, out d.redlj);
        d.Trenwu = KeepAcTab.Build(tabs, "T_richang", new Vector2(0, 0), LString.KeepActivityDialog_Root_Content_T_richang_Text, d, 1, out d.redrw);
        d.Tjiangli = KeepAcTab.Build(tabs, "T_duihuan", new Vector2(207, 0), LString.KeepActivityDialog_Root_Content_T_duihuan_Text, d, 2, out d.reddh);

        // Pages.
        var body = ScreenKit.Box(card, "Body", new Vector2(0, -118), new Vector2(620, 640));
        d.p1 = KeepAcPannel1Set.Build(body, d).SceneObject;
        d.p2 = KeepAcPannel2Set.Build(body, d).SceneObject;
        d.p3 = KeepAcPannel3Set.Build(body, d).SceneObject;

        // The sign-in page is shown first.
        d.SetTab(d.Trenwu, false);
        d.SetTab(d.Tjiangli, false);
        d.SetTab(d.Tleiji, true);
        // The template starts with its points dark; OnUIShow lights them from the player's data.
        d.redlj.SetActive(false);
        d.redrw.SetActive(false);
        d.reddh.SetActive(false);
        return root;
    }
}

/// <summary>One tab of the event dialog: its image, its two labels (text and its shadow) and whether it is on.</summary>
public sealed class KeepAcTab : Component
{
    public Image image = null!;
    /// <summary>
    /// Index 0 is the text and index 1 its shadow. SetTab relies on this order: it recolours the
    /// first and shows the second just for the chosen tab.
    /// </summary>
    public Text[] labels = [];
    /// <summary>
    /// Written by SetTab and read by OnTogglePageClick to find which tabs need switching off.
    /// </summary>
    public bool isOn;

    /// <summary>
    /// Builds one tab button and hands its red point back through the out parameter, because the
    /// dialog, not the tab, keeps and switches it.
    /// </summary>
    internal static KeepAcTab Build(Transform parent, string name, Vector2 at, string key, KeepActivityDialog d, int index,
        out SceneObject redPoint)
    {
        var size = new Vector2(200, 64);
        var button = ScreenKit.TintedButton(parent, name, at, size, Color.White, d, nameof(KeepActivityDialog.OnTogglePageClick), out var bg);
        // The button arrives with a call to the handler that carries no index. That call is
        // replaced by one that passes this tab's index, so a press runs the handler once with the
        // right number.
        button.OnClick.RemovePersistentCall(0);
        button.OnClick.AddPersistentCall(d, nameof(KeepActivityDialog.OnTogglePageClick), index);
        button.SceneObject.AddComponent<AutoAudioBtn>();
        var tab = button.SceneObject.AddComponent<KeepAcTab>();
        tab.image = bg;
        // The shadow is created before the text and lies 1 to the right and 2 below it; both use
        // the same key, so they show the same words.
        var shade = ScreenKit.Caption(button.Transform, "Shade", new Vector2(1, -2), size - new Vector2(16, 8), ScreenKit.BodySize, key);
        var text = ScreenKit.Caption(button.Transform, "Text", Vector2.Zero, size - new Vector2(16, 8), ScreenKit.BodySize, key);
        shade.Color = KeepAcArt.Shade;
        text.Color = Color.White;
        tab.labels = [text, shade];
        // For a 200 by 64 tab this comes to (88, 22), the upper right corner.
        redPoint = KeepAcArt.RedPoint(button.Transform, new Vector2(size.X / 2 - 12, size.Y / 2 - 10));
        return tab;
    }
}

/// <summary>The sign-in page: seven day cells, taken strictly in order, one per counted day change.</summary>
public sealed class KeepAcPannel1Set : Component
{
    /// <summary>
    /// Cell i stands for event day i; DailySign receives the same index from the cell's button.
    /// </summary>
    public AcSet[] acsets = [];
    [NotCloned] Action<ClientEvent, object[]>? _onSign;
    [NotCloned] bool _listening;

    /// <summary>
    /// Redraws before subscribing, since sign-ins made while the page was disabled did not reach
    /// it.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
        if (_listening) return;
        _onSign ??= Init;
        EventManage.KeepSign.Register(_onSign);
        _listening = true;
    }

    /// <summary>
    /// Unsubscribes while hidden; the next OnEnable catches up by redrawing.
    /// </summary>
    protected override void OnDisable()
    {
        if (_listening) EventManage.KeepSign.Remove(_onSign!);
        _listening = false;
        base.OnDisable();
    }

    public void Init(ClientEvent evt, object[] args) => Init();

    public void Init()
    {
        if (DataStorage.Ins is not { } data) return;
        var days = KeepActivityDialog.Days(data);
        // Limits the stored count to the number of cells, so the comparison below works on a value
        // from 0 to 7.
        var taken = Math.Clamp(data.signTimes, 0, acsets.Length);
        for (var i = 0; i < acsets.Length; i++)
        {
            // A day without a record, as when the day table could not be read, shows ×0.
            var count = i < days.Length ? days[i].LoginGet : 0;
            // With 2 sign-ins made and one allowed today, cells 0 and 1 get 3, cell 2 gets 2 and
            // the rest 1. Once today's is used, 3 are made, cells 0 to 2 get 3 and cell 3 stays at
            // 1 until canSign returns.
            var state = i < taken ? 3 : i == taken && data.canSign ? 2 : 1;
            acsets[i].ChangeState(state, count);
        }
    }

    static readonly Vector2 Cell = new(140, 220);

    internal static RectTransform Build(RectTransform body, KeepActivityDialog d)
    {
        var page = ScreenKit.Box(body, "pannel1", Vector2.Zero, body.SizeDelta);
        var set = page.SceneObject.AddComponent<KeepAcPannel1Set>();
        // Column distance: a cell width of 140 plus a gap of 12 gives 152.
        var step = Cell.X + 12;
        var cells = new AcSet[7];
        // The first four days fill the upper row; subtracting 1.5 centres the columns at -228,
        // -76, 76 and 228.
        for (var i = 0; i < 4; i++) cells[i] = AcSet.Build(page, d, i, new Vector2((i - 1.5f) * step, 116), Cell);
        cells[4] = AcSet.Build(page, d, 4, new Vector2(-1.5f * step, -116), Cell);
        cells[5] = AcSet.Build(page, d, 5, new Vector2(-0.5f * step, -116), Cell);
        // The seventh day takes the place of two columns: 292 wide and centred at 152, it runs
        // from 6 to 298, level with the outer edges of the third and fourth cells above.
        cells[6] = AcSet.Build(page, d, 6, new Vector2(step, -116), new Vector2(2 * Cell.X + 12, Cell.Y));
        set.acsets = cells;
        return page;
    }
}

/// <summary>A sign-in day cell: 1 still to come, 2 signable today, 3 taken.</summary>
public sealed class AcSet : Component
{
    public Image di = null!;
    public Image zuzi = null!;
    public SceneObject frame = null!;
    /// <summary>
    /// The scene object of dayText, held separately so that the label can be hidden when the tick
    /// takes its place.
    /// </summary>
    public SceneObject day = null!;
    public Text dayText = null!;
    public Text num = null!;
    public SceneObject tick = null!;

    public int State { get; private set; }

    /// <summary>
    /// Sets the look of one cell from its state; a state other than 2 or 3 is drawn as a day to
    /// come.
    /// </summary>
    public void ChangeState(int state, int count)
    {
        State = state;
        num.Content = "×" + count.ToString(CultureInfo.InvariantCulture);
        // Frame, label and tick go back to the resting look first, so each case switches just what
        // differs and nothing stays over from the previous state.
        frame.SetActive(false);
        day.SetActive(true);
        tick.SetActive(false);
        switch (state)
        {
            case 3:
                di.Color = KeepAcArt.Taken;
                zuzi.Color = KeepAcArt.Grey;
                day.SetActive(false);
                tick.SetActive(true);
                num.Color = ScreenKit.SoftInk;
                break;
            case 2:
                di.Color = KeepAcArt.Today;
                zuzi.Color = Color.White;
                frame.SetActive(true);
                dayText.Color = KeepActivityDialog.TodayCellLabel;
                num.Color = Color.White;
                break;
            default:
                di.Color = ScreenKit.Well;
                zuzi.Color = Color.White;
                dayText.Color = KeepActivityDialog.Brown;
                num.Color = KeepActivityDialog.Brown;
                break;
        }
    }

    /// <summary>
    /// Day names in event order, shared with the task rows through DayKey, so both pages name the
    /// days alike.
    /// </summary>
    static readonly string[] DayKeys =
    [
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_Day,
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_1_Day,
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_2_Day,
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_3_Day,
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_4_Day,
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_5_Day,
        LString.KeepActivityDialog_Root_Content_Body_mubu_pannel1_Ac1_6_Day,
    ];

    /// <summary>The day label's key of event day <paramref name="index"/> (0 to 6).</summary>
    public static string DayKey(int index) => DayKeys[Math.Clamp(index, 0, DayKeys.Length - 1)];

    internal static AcSet Build(RectTransform parent, KeepActivityDialog d, int index, Vector2 at, Vector2 size)
    {
        var rt = ScreenKit.Box(parent, $"Ac1_{index}", at, size);
        // Larger than the cell by 12 in both directions, so a rim of 6 shows around the fill when
        // the cell is signable.
        var frame = ScreenKit.Box(rt, "frame", Vector2.Zero, size + new Vector2(12));
        ScreenKit.Fill(frame, ScreenKit.Round, ScreenKit.Chosen);
        var cell = rt.SceneObject.AddComponent<AcSet>();
        cell.frame = frame.SceneObject;
        cell.di = ScreenKit.Fill(ScreenKit.Box(rt, "di", Vector2.Zero, size), ScreenKit.Round, ScreenKit.Well);
        // The fill takes the taps for the button, which sits on the cell's own root object.
        cell.di.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        // This button is created bare, so the indexed call can be added directly with no earlier
        // call to remove.
        button.OnClick.AddPersistentCall(d, nameof(KeepActivityDialog.DailySign), index);
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        // Offsets are taken from the cell's own size, so the wide seventh cell uses the same code:
        // its tick lands at x 118 instead of 42.
        var half = size.Y / 2;
        cell.dayText = ScreenKit.Caption(rt, "Day", new Vector2(0, half - 26), new Vector2(size.X - 8, 36), ScreenKit.SmallSize, DayKey(index));
        cell.dayText.FontStyle = FontStyle.Bold;
        cell.day = cell.dayText.SceneObject;
        cell.zuzi = KeepAcArt.BambooIcon(rt, "zuzi", new Vector2(0, 4), 76);
        cell.num = ScreenKit.Label(rt, "num", new Vector2(0, -half + 26), new Vector2(size.X - 8, 36), ScreenKit.BodySize);
        cell.num.FontStyle = FontStyle.Bold;
        cell.tick = KeepAcArt.Tick(rt, new Vector2(size.X / 2 - 28, half - 28), 44);
        // Brings a new cell into a defined look until the page's Init supplies the real state and
        // count.
        cell.ChangeState(1, 0);
        return cell;
    }
}

/// <summary>The task page: one row per event day with its two tasks and their bamboo.</summary>
public sealed class KeepAcPannel2Set : Component
{
    public Ac2Set[] ac2Sets = [];
    [NotCloned] Action<ClientEvent, object[]>? _onFin;
    [NotCloned] bool _listening;

    /// <summary>
    /// The page misses claims while disabled, so it redraws on enabling and then follows AcTaskFin.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
        if (_listening) return;
        _onFin ??= AcTaskFin;
        EventManage.AcTaskFin.Register(_onFin);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening) EventManage.AcTaskFin.Remove(_onFin!);
        _listening = false;
        base.OnDisable();
    }

    public void AcTaskFin(ClientEvent evt, object[] args) => Init();

    /// <summary>The text of a task with its progress, red below the required count and green once reached.</summary>
    public static string TaskText(int taskId, int progress, int required) =>
        LocalizedUtil.T("KeepAc_Task_" + taskId.ToString(CultureInfo.InvariantCulture),
            progress < required ? KeepActivityDialog.NotReached : KeepActivityDialog.Reached, progress, required);

    /// <summary>The state of task row <paramref name="i"/> on event day <paramref name="constday"/>.</summary>
    public static int RowState(KeepAcData r, int i, int constday)
    {
        // Both tasks claimed gives 5 whether the day is past, today or still to come, so this test
        // has to come first.
        if (r.isrw1Fin && r.isrw2Fin) return 5;
        // Offset for a half-claimed day: 0 when neither task is claimed, 1 for the first, 2 for
        // the second.
        var a = r.isrw1Fin ? 1 : r.isrw2Fin ? 2 : 0;
        var today = constday - 1;
        // Past days start at 6, today at 2, and a day to come is 1. With constday 3, row 1 with
        // its second task claimed gives 6 + 2 = 8, an unclaimed row 2 gives 2, and row 3 gives 1.
        return i < today ? 6 + a : i == today ? 2 + a : 1;
    }

    public void Init()
    {
        if (DataStorage.Ins is not { } data) return;
        var days = KeepActivityDialog.Days(data);
        // Stops at the shorter of rows and day records, so with no records nothing is redrawn.
        for (var i = 0; i < ac2Sets.Length && i < days.Length; i++)
        {
            var r = days[i];
            // Same slot numbering as the claim buttons: row 3 reads its progress from slots 6 and
            // 7.
            var s1 = data.KeepAcTaskFinSit[2 * i];
            var s2 = data.KeepAcTaskFinSit[2 * i + 1];
            ac2Sets[i].StateSet(RowState(r, i, data.constday), r.rw1Reward, r.rw2Reward,
                TaskText(r.rw1, s1, r.rw1FinTimes), TaskText(r.rw2, s2, r.rw2FinTimes));
        }
    }

    internal static RectTransform Build(RectTransform body, KeepActivityDialog d)
    {
        var page = ScreenKit.Box(body, "pannel2", Vector2.Zero, body.SizeDelta);
        var set = page.SceneObject.AddComponent<KeepAcPannel2Set>();
        var rows = new Ac2Set[7];
        // Row centres go from 276 down to -276 in steps of 92; rows are 84 high, which leaves 8
        // between them.
        for (var i = 0; i < rows.Length; i++) rows[i] = Ac2Set.Build(page, d, i, new Vector2(0, 276 - 92 * i));
        set.ac2Sets = rows;
        return page;
    }
}

/// <summary>A task row: the day, two tasks with their bamboo, claimed marks and the cover of a day to come.</summary>
public sealed class Ac2Set : Component
{
    /// <summary>
    /// Claimed look of the first and second task, grey with a tick. It shares its place with the
    /// green claim button, and StateSet shows one of the two at most.
    /// </summary>
    public SceneObject huizuzi1 = null!;
    public SceneObject huizuzi2 = null!;
    public SceneObject lvzuzi1 = null!;
    public SceneObject lvzuzi2 = null!;
    /// <summary>
    /// Cover over a day still to come; shown in state 1 alone.
    /// </summary>
    public SceneObject cando = null!;
    public Text day = null!;
    /// <summary>
    /// Both hold the first task's reward: zuo1 on the green button, zuo2 on the grey mark. you1 and
    /// you2 do the same for the second task.
    /// </summary>
    public Text zuo1 = null!;
    public Text zuo2 = null!;
    public Text you1 = null!;
    public Text you2 = null!;
    public Text renwu1 = null!;
    public Text renwu2 = null!;
    public Image Bg = null!;

    public int State { get; private set; }

    /// <summary>
    /// Draws a row from a RowState number, the two rewards and the finished task texts. Colours are
    /// first set to those of a past or coming day, then changed for today or a fully claimed day.
    /// </summary>
    public void StateSet(int state, int num1, int num2, string rw1, string rw2)
    {
        State = state;
        Bg.Color = KeepAcArt.Goon;
        day.Color = KeepActivityDialog.Brown;
        zuo1.Content = zuo2.Content = "×" + num1.ToString(CultureInfo.InvariantCulture);
        you1.Content = you2.Content = "×" + num2.ToString(CultureInfo.InvariantCulture);
        renwu1.Content = rw1;
        renwu2.Content = rw2;
        // A task shows its grey mark once claimed and its green button before that. In states 3
        // and 7 the first is claimed, in 4 and 8 the second, and state 5 falls to the last line
        // with both claimed.
        var (hui1, hui2, lv1, lv2, cover) = state switch
        {
            1 => (false, false, true, true, true),
            2 or 6 => (false, false, true, true, false),
            3 or 7 => (true, false, false, true, false),
            4 or 8 => (false, true, true, false, false),
            _ => (true, true, false, false, false),
        };
        huizuzi1.SetActive(hui1);
        huizuzi2.SetActive(hui2);
        lvzuzi1.SetActive(lv1);
        lvzuzi2.SetActive(lv2);
        cando.SetActive(cover);
        // States 2 to 4 are today's row and get its highlight; the matching past states 6 to 8
        // keep the plain colours.
        if (state is >= 2 and <= 4)
        {
            day.Color = Color.White;
            Bg.Color = KeepAcArt.TodayRow;
        }
        if (state == 5)
        {
            day.Color = KeepActivityDialog.BothClaimedLabel;
            Bg.Color = KeepAcArt.Fin;
        }
    }

    static readonly Vector2 Size = new(620, 84);

    /// <summary>
    /// Places the two halves around x -92 and 174, with slots 2 × index and 2 × index + 1, so that
    /// OnTaskFinButtonClick can work the day and task back out.
    /// </summary>
    internal static Ac2Set Build(RectTransform parent, KeepActivityDialog d, int index, Vector2 at)
    {
        var rt = ScreenKit.Box(parent, $"Ac2_{index}", at, Size);
        var row = rt.SceneObject.AddComponent<Ac2Set>();
        row.Bg = ScreenKit.Fill(rt, ScreenKit.Round, KeepAcArt.Goon);
        row.day = ScreenKit.Caption(rt, "day", new Vector2(-268, 0), new Vector2(80, 60), ScreenKit.SmallSize, AcSet.DayKey(index));
        row.day.FontStyle = FontStyle.Bold;
        (row.renwu1, row.lvzuzi1, row.zuo1, row.huizuzi1, row.zuo2) = Half(rt, d, 2 * index, -92);
        (row.renwu2, row.lvzuzi2, row.you1, row.huizuzi2, row.you2) = Half(rt, d, 2 * index + 1, 174);
        // The cover of a day to come lets taps through, so the claim tells the player why it is refused.
        var cover = ScreenKit.Box(rt, "cando", Vector2.Zero, Size);
        ScreenKit.Fill(cover, ScreenKit.Round, ScreenKit.EventCover);
        row.cando = cover.SceneObject;
        row.StateSet(1, 0, 0, "", "");
        return row;
    }

    /// <summary>
    /// Builds one task's label, claim button and claimed mark. The tuple order matters: Build
    /// assigns the green number and the grey number to different fields, both holding the same
    /// reward.
    /// </summary>
    static (Text task, SceneObject green, Text greenNum, SceneObject grey, Text greyNum) Half(RectTransform row, KeepActivityDialog d,
        int slot, float x)
    {
        var task = ScreenKit.Label(row, $"renwu{slot % 2 + 1}", new Vector2(x - 40, 0), new Vector2(180, 80), ScreenKit.TinySize);
        task.Alignment = TextAnchor.MiddleLeft;
        // Needed for the colour that TaskText puts into the progress part of the text.
        task.RichText = true;
        var at = new Vector2(x + 94, 0);
        var green = ScreenKit.TintedButton(row, $"lvzuzi{slot % 2 + 1}", at, new Vector2(70, 68), KeepAcArt.Claim, d,
            nameof(KeepActivityDialog.OnTaskFinButtonClick), out _);
        // Swaps the call without an argument for one that passes the slot, so that the handler
        // knows which task was pressed.
        green.OnClick.RemovePersistentCall(0);
        green.OnClick.AddPersistentCall(d, nameof(KeepActivityDialog.OnTaskFinButtonClick), slot);
        green.SceneObject.AddComponent<AutoAudioBtn>();
        KeepAcArt.BambooIcon(green.Transform, "zuzi", new Vector2(0, 10), 36);
        var greenNum = ScreenKit.Label(green.Transform, "num", new Vector2(0, -19), new Vector2(72, 28), ScreenKit.TinySize);
        greenNum.Color = KeepActivityDialog.Brown;
        greenNum.FontStyle = FontStyle.Bold;
        // Uses the same position and size as the green button, so a claimed task changes its look
        // without moving.
        var grey = ScreenKit.Box(row, $"huizuzi{slot % 2 + 1}", at, new Vector2(70, 68));
        ScreenKit.Fill(grey, ScreenKit.Round, ScreenKit.Track);
        KeepAcArt.BambooIcon(grey, "zuzi", new Vector2(0, 10), 36).Color = KeepAcArt.Grey;
        var greyNum = ScreenKit.Label(grey, "num", new Vector2(0, -19), new Vector2(72, 28), ScreenKit.TinySize);
        greyNum.Color = ScreenKit.SoftInk;
        KeepAcArt.Tick(grey, new Vector2(22, 22), 28);
        return (task, green.SceneObject, greenNum, grey.SceneObject, greyNum);
    }
}

/// <summary>The exchange page: panda, coins, love and diamonds, each in steps of rising price.</summary>
public sealed class KeepAcPannel3Set : Component
{
    /// <summary>
    /// The three arrays run in parallel: index r is the exchange row in rewards, prices and
    /// buttons, and also the number passed to CurrentStep and OnExchangeButtonClick.
    /// </summary>
    public Text[] rewards = [];
    public Text[] zhuzis = [];
    public Button[] btns = [];
    [NotCloned] Action<ClientEvent, object[]>? _onExchange;
    [NotCloned] bool _listening;

    /// <summary>
    /// Redraws on opening, because a panda bought from the header while this page was hidden has
    /// moved row 0 on.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
        if (_listening) return;
        _onExchange ??= zhuziExChangeFin;
        EventManage.zhuziExChangeFin.Register(_onExchange);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening) EventManage.zhuziExChangeFin.Remove(_onExchange!);
        _listening = false;
        base.OnDisable();
    }

    public void zhuziExChangeFin(ClientEvent evt, object[] args) => Init();

    /// <summary>The label of row <paramref name="r"/>: the first child of its price's parent.</summary>
    public Text Label(int r) => zhuzis[r].Transform.Parent!.GetChild(0).SceneObject.GetComponent<Text>()!;

    public void Init()
    {
        // The steps come from the parent dialog, which holds the exchange table loaded in
        // OnUIShow; without a dialog or data the rows stay as they are.
        var dialog = SceneObject.GetComponentInParent<KeepActivityDialog>();
        if (dialog is null || DataStorage.Ins is not { } data) return;
        for (var r = 0; r < zhuzis.Length; r++)
        {
            int price;
            if (dialog.CurrentStep(r, out price, out var amount))
            {
                Label(r).Content = LocalizedUtil.T(LString.KEEPACPANNEL3SET_INIT);
                zhuzis[r].Content = "×" + price.ToString(CultureInfo.InvariantCulture);
                rewards[r].Content = "×" + Utils.FormatBigInt(amount);
            }
            else
            {
                Label(r).Content = LocalizedUtil.T(LString.KEEPACPANNEL3SET_INIT_1);
                zhuzis[r].Content = "×99";
                rewards[r].Content = "×1";
                // Used for the two comparisons below, so a finished row looks unaffordable unless
                // the player holds at least 9999 bamboo.
                price = KeepActivityDialog.NoStepPrice;
            }
            // the look first: it recolours the button's writing, and the price on its pill keeps its own
            if (r < btns.Length && btns[r] is { IsAlive: true } button)
                ScreenKit.SetLook(button.SceneObject.GetComponent<Image>(), data.zhuziCount < price ? ScreenKit.Look.Unaffordable : ScreenKit.Look.Affordable);
            zhuzis[r].Color = data.zhuziCount < price ? KeepActivityDialog.CantPay : KeepActivityDialog.Brown;
        }
    }

    internal static RectTransform Build(RectTransform body, KeepActivityDialog d)
    {
        var page = ScreenKit.Box(body, "pannel3", Vector2.Zero, body.SizeDelta);
        var set = page.SceneObject.AddComponent<KeepAcPannel3Set>();
        var rewards = new Text[4];
        var prices = new Text[4];
        var buttons = new Button[4];
        for (var r = 0; r < 4; r++)
        {
            // Row centres lie at 231, 77, -77 and -231; a height of 136 leaves 18 between rows.
            var row = ScreenKit.Box(page, $"Exchange{r}", new Vector2(0, 231 - 154 * r), new Vector2(620, 136));
            ScreenKit.Fill(row, ScreenKit.Round, ScreenKit.Well);
            var icon = ScreenKit.Icon(row, "icon", new Vector2(-228, 0), new Vector2(104));
            icon.Sprite = r switch
            {
                0 => ScreenKit.AnimalIcon(KeepActivityDialog.PandaId),
                1 => ScreenKit.ItemIcon(ItemType.Coin),
                2 => ScreenKit.ItemIcon(ItemType.Love),
                _ => ScreenKit.ItemIcon(ItemType.Diamond),
            };
            rewards[r] = ScreenKit.Label(row, "reward", new Vector2(-60, 0), new Vector2(200, 60), ScreenKit.HeadingSize);
            rewards[r].FontStyle = FontStyle.Bold;
            rewards[r].Alignment = TextAnchor.MiddleLeft;
            var button = ScreenKit.TintedButton(row, "btn", new Vector2(190, 0), new Vector2(200, 104), ScreenKit.Accent, d,
                nameof(KeepActivityDialog.OnExchangeButtonClick), out _);
            // Replaces the call without an argument by one that carries the row number.
            button.OnClick.RemovePersistentCall(0);
            button.OnClick.AddPersistentCall(d, nameof(KeepActivityDialog.OnExchangeButtonClick), r);
            button.SceneObject.AddComponent<AutoAudioBtn>();
            // Must be created before the pill and the price, because Label(r) finds it as the
            // first child of the button.
            var label = ScreenKit.Label(button.Transform, "label", new Vector2(0, 24), new Vector2(190, 40), ScreenKit.BodySize);
            label.Color = Color.White;
            label.FontStyle = FontStyle.Bold;
            var pill = ScreenKit.Box(button.Transform, "pricePill", new Vector2(0, -22), new Vector2(150, 42));
            ScreenKit.Fill(pill, ScreenKit.Round, ScreenKit.Card);
            KeepAcArt.BambooIcon(pill, "zuzi", new Vector2(-48, 0), 34);
            // Placed over the pill but parented to the button: Label(r) goes from the price to its
            // parent and takes that parent's first child.
            prices[r] = ScreenKit.Label(button.Transform, "zhuzi", new Vector2(14, -22), new Vector2(100, 40), ScreenKit.BodySize);
            prices[r].FontStyle = FontStyle.Bold;
            buttons[r] = button;
        }
        set.rewards = rewards;
        set.zhuzis = prices;
        set.btns = buttons;
        return page;
    }
}

/// <summary>The event's own pictures: bamboo, a tick and a red point, painted once.</summary>
static class KeepAcArt
{
    /// <summary>
    /// Tint for bamboo icons of taken days and claimed tasks; the picture stays the same sprite.
    /// </summary>
    public static readonly Color Grey = new(0.62f, 0.62f, 0.6f, 1f);
    public static readonly Color Taken = ScreenKit.EventTaken;
    public static readonly Color Today = ScreenKit.EventToday;
    public static readonly Color Goon = ScreenKit.EventOngoing;
    public static readonly Color TodayRow = ScreenKit.EventTodayRow;
    public static readonly Color Fin = ScreenKit.EventDone;
    public static readonly Color Shade = ScreenKit.EventShade;
    public static readonly Color Claim = ScreenKit.EventClaim;

    /// <summary>
    /// Each sprite is drawn on first use and then shared by the icons that show it, so a change to
    /// one affects every place it appears.
    /// </summary>
    static Sprite? _bamboo;
    static Sprite? _tick;
    static Sprite? _dot;

    // Two green stalks with their joints and a leaf.
    static Sprite Bamboo => _bamboo ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .RoundedRect(new Rect(16, 6, 12, 54), 5, Color.FromBytes(0x6C, 0xC0, 0x4A), Color.FromBytes(0x3B, 0x7F, 0x2A), 2)
        .RoundedRect(new Rect(34, 12, 12, 48), 5, Color.FromBytes(0x86, 0xD0, 0x5A), Color.FromBytes(0x3B, 0x7F, 0x2A), 2)
        .RoundedRect(new Rect(14, 22, 16, 4), 2, Color.FromBytes(0x3B, 0x7F, 0x2A))
        .RoundedRect(new Rect(14, 40, 16, 4), 2, Color.FromBytes(0x3B, 0x7F, 0x2A))
        .RoundedRect(new Rect(32, 30, 16, 4), 2, Color.FromBytes(0x3B, 0x7F, 0x2A))
        .Polygon([new Vector2(46, 18), new Vector2(60, 8), new Vector2(56, 22)], Color.FromBytes(0x4F, 0xA8, 0x3A)), name: "event-bamboo");

    /// <summary>
    /// A bordered disc with the tick made of two overlapping white polygons, a short left stroke
    /// and a long right one.
    /// </summary>
    static Sprite TickSprite => _tick ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Circle(new Vector2(32), 30, ScreenKit.Accent, Color.FromBytes(0x3A, 0x8A, 0x3A), 3)
        .Polygon([new Vector2(15, 32), new Vector2(21, 26), new Vector2(30, 35), new Vector2(27, 44)], Color.White)
        .Polygon([new Vector2(24, 41), new Vector2(43, 19), new Vector2(49, 25), new Vector2(30, 47)], Color.White), name: "event-tick");

    static Sprite Dot => _dot ??= Sprite.FromShapes(new ShapeDrawing(32, 32)
        .Circle(new Vector2(16), 14, Color.FromBytes(0xF2, 0x3B, 0x3B), Color.White, 3), name: "event-red-point");

    /// <summary>
    /// Returns the image, not its scene object, so that callers can tint it, as the sign-in cells
    /// do by state.
    /// </summary>
    public static Image BambooIcon(Transform parent, string name, Vector2 at, float size)
    {
        var icon = ScreenKit.Icon(parent, name, at, new Vector2(size));
        icon.Sprite = Bamboo;
        return icon;
    }

    /// <summary>
    /// Returns the scene object because a caller just needs to show or hide the tick.
    /// </summary>
    public static SceneObject Tick(Transform parent, Vector2 at, float size)
    {
        var icon = ScreenKit.Icon(parent, "tick", at, new Vector2(size));
        icon.Sprite = TickSprite;
        return icon.SceneObject;
    }

    /// <summary>
    /// Fixed at 28 by 28. The icon is returned as a scene object for the dialog to switch on and
    /// off.
    /// </summary>
    public static SceneObject RedPoint(Transform parent, Vector2 at)
    {
        var icon = ScreenKit.Icon(parent, "red", at, new Vector2(28));
        icon.Sprite = Dot;
        return icon.SceneObject;
    }
}
