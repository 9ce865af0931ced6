/*
 * Drives the settings dialog in a headless game world and checks what each control changes: the
 * wallet, stored options, client events, statistics, toasts and the state kept through a restart.
 * Most tests build an Open, which opens the board with the dialog over it and gathers toasts. They
 * then call a control's click method, step the world until the effect lands, and read the game's
 * singletons. Those singletons, the service address and the toast event are static, so tests put
 * back or unsubscribe what they change. After a restart the board and dialog must be shown again
 * before rows are looked up.
 */
using System.Text;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.Client.Online;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using VeyPlugin.VeyGameCenter;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Shell;

/// <summary>The settings dialog's options, the redeem code against a loopback service, and the network-switched rows.</summary>
public class SettingDialogTests
{
    /// <summary>The board with the settings dialog open over it; every toast shown is collected.</summary>
    sealed class Open : IDisposable
    {
        public readonly GameWorld World;
        public readonly List<string> Toasts = new();

        /// <summary>
        /// The service switches are set first and the caller's hook runs after them, so a test can
        /// still change things before the dialog is built. Toasts are collected only from the
        /// moment the board is open.
        /// </summary>
        public Open(Action<GameWorld>? before = null)
        {
            World = BoardWorld.Open(before: w =>
            {
                Switches();
                before?.Invoke(w);
            });
            CommonTip.Shown += Toasts.Add;
            ShowDialog();
        }

        /// <summary>The rows of the service on, every sound on.</summary>
        public static void Switches(bool sound = true)
        {
            // The rows for codes and social links follow these two keys, so they are switched on
            // before the dialog is shown.
            global::Client.Ins!.Config.UpdateServerConfig(new JObject { ["SupportCDKey"] = true, ["SupportSNS"] = true });
            // The park's players, as the game scene makes them; they read their stored volumes when they wake.
            var audio = AudioManager.Ins ?? AudioManager.Create();
            // With sound false the players are only created and keep the volumes they read from
            // their store, which lets the restart test see what was saved. Enabling them here
            // would hide it.
            if (!sound) return;
            foreach (var player in new[] { audio.musicPlayer, audio.sfxPlayer, audio.gameSoundPlayer }) player!.SetEnable(true);
        }

        /// <summary>
        /// Also used after a close or a restart to build a new dialog. The two steps let it come up
        /// before a test looks for its rows.
        /// </summary>
        public void ShowDialog()
        {
            BoardWorld.Board.ShowSettingDialog();
            World.Step(2);
        }

        /// <summary>
        /// Looked up again on every access, so after a restart or a reopening it gives the dialog
        /// now on screen and not a dead one.
        /// </summary>
        public SettingDialog Dialog => GameWorld.Shown<SettingDialog>();

        /// <summary>
        /// Inactive objects are searched too, and Single throws unless exactly one component
        /// matches, so the predicate must pick out one row.
        /// </summary>
        public T Item<T>(Func<T, bool> which) where T : Component => Dialog.GetComponentsInChildren<T>(true).Single(which);

        public List<JToken> Stats(string key) => Sent(World, key);

        /// <summary>
        /// The handler comes off the static event first. Left on, it would keep filling this list
        /// from later tests and hold the object alive.
        /// </summary>
        public void Dispose()
        {
            CommonTip.Shown -= Toasts.Add;
            World.Dispose();
        }
    }

    /// <summary>The values of one option in the settings statistics, in order.</summary>
    static List<JToken> Sent(GameWorld world, string key) => BoardWorld.Stats(world, "SetDialog", key).Where(t => !t.IsNone).ToList();

    // ----- redeem codes -----

    static (System.Numerics.BigInteger coin, int diamond, int fish, float power) Wallet() =>
        (GameData.Ins!.TotalCoin, GameData.Ins.TotalDiamond, FishMod.Ins!.GetRemainFishingTimes(), ModAnimals.Ins!.PowerValue);

    /// <summary>
    /// Types the code, taps once and steps the engine until the dialog drops its Redeeming flag,
    /// then two steps more for the toast. The result joins the toasts gathered since the dialog
    /// opened, so two toasts read as "first | second".
    /// </summary>
    static string Redeem(Open s, FakeGameService service, string code)
    {
        s.Dialog.inputField.Content = code;
        s.Dialog.OnCdKeyClick();
        s.World.Engine.StepUntil(() => !s.Dialog.Redeeming, "the redeem reply");
        s.World.Step(2);
        return string.Join(" | ", s.Toasts);
    }

    /// <summary>
    /// Item ids 0, 3, 4 and 5 stand for coins, diamonds, fishing times and stamina. In the second
    /// row id 3 with 50 and id 0 with 1000 must give the toast in reply order and raise diamonds by
    /// 50 and coins by 1000. An unknown id, a negative amount, a P that is no array, or text that
    /// is no JSON grants nothing and gives the unreadable message, while an E text is shown as it
    /// came.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int> Replies => new()
    {
        // reply body, toasts (en), coins, diamonds, fishing times, power gained
        { """{"P":[]}""", "You got: ", 0, 0, 0, 0 },
        { """{"P":[{"ItemId":3,"Amount":50},{"ItemId":0,"Amount":1000}]}""", "You got: Diamondsx50 Coinsx1000", 1000, 50, 0, 0 },
        { """{"P":[{"ItemId":4,"Amount":2},{"ItemId":5,"Amount":7}]}""", "You got: Fishing timesx2 Staminax7", 0, 0, 2, 7 },
        // A broken element stops the handling; what came before it stays granted and the player is told.
        { """{"P":[{"ItemId":3,"Amount":5},{"ItemId":"3","Amount":1},{"ItemId":0,"Amount":9}]}""", "You got: Diamondsx5 | The reward could not be read. Please try again later.", 0, 5, 0, 0 },
        { """{"P":[{"ItemId":9,"Amount":1}]}""", "The reward could not be read. Please try again later.", 0, 0, 0, 0 },
        { """{"P":[{"ItemId":0,"Amount":-5}]}""", "The reward could not be read. Please try again later.", 0, 0, 0, 0 },
        { """{"P":{"ItemId":0}}""", "The reward could not be read. Please try again later.", 0, 0, 0, 0 },
        { """{"E":"code used"}""", "code used", 0, 0, 0, 0 },
        { "not json", "The reward could not be read. Please try again later.", 0, 0, 0, 0 },
    };

    /// <summary>
    /// Compares the wallet before and after one redeem, so each row states only the gain. For the
    /// reply with 2 of id 4 and 7 of id 5, fishing times must rise by 2 and power by 7 while coins
    /// and diamonds stay as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_redeem_reply_grants_every_named_item_and_tells_the_player(string reply, string toasts, int coins, int diamonds, int fish, int power)
    {
        using var s = new Open();
        GameWorld.UseLanguage(LanguageEnum.en);
        // Declared after the world, so it is disposed before it. The answer ignores the request
        // and sends the row's body with status 200.
        using var service = new FakeGameService { Answer = _ => (200, Encoding.UTF8.GetBytes(reply)) };
        // Set before the wallet is read, so this value is part of the starting amounts and not of
        // the gain.
        ModAnimals.Ins!.PowerValue = 10;
        var before = Wallet();

        // The spaces around the code are deliberate: the request checked below must carry "AB-12"
        // without them.
        Assert.Equal(toasts, Redeem(s, service, " AB-12 "));

        var call = Assert.Single(service.Of("client/useredeemcode"));
        Assert.Equal("client/useredeemcode", call.Kind);
        Assert.Equal("AB-12", call.Body!["P"]["code"].AsString());
        Assert.True(call.Body["P"].AsObject().ContainsKey("appId") && call.Body["P"].AsObject().ContainsKey("pkgType"));
        var after = Wallet();
        Assert.Equal(before.coin + coins, after.coin);
        Assert.Equal(before.diamond + diamonds, after.diamond);
        Assert.Equal(before.fish + fish, after.fish);
        Assert.Equal(before.power + power, after.power);
        // Only rows that grant diamonds pay for a restart. GameData.Ins is read again afterwards,
        // so the amount comes from the reloaded data.
        if (diamonds > 0)
        {
            // The grant is on disk at once: a restart finds it.
            s.World.Restart();
            Assert.Equal(before.diamond + diamonds, GameData.Ins!.TotalDiamond);
        }
    }

    /// <summary>The settings explain the letters after big numbers, in the player's language.</summary>
    [Theory]
    [InlineData(LanguageEnum.en, "Number letters", "a = thousand, b = million, c = billion")]
    [InlineData(LanguageEnum.zh, "数字字母", "a = 千，b = 百万，c = 十亿")]
    [InlineData(LanguageEnum.zht, "數字字母", "a = 千，b = 百萬，c = 十億")]
    public void The_settings_explain_the_number_letters(LanguageEnum language, string title, string meaning)
    {
        // The language is chosen in the hook, before the dialog is built, because the help text is
        // read as it stands on the open dialog. Tests that only read toasts can switch after
        // opening.
        using var s = new Open(_ => GameWorld.UseLanguage(language));
        // The help's texts are recognised by the name of their parent object, so renaming
        // "NumberHelp" breaks this lookup and the one below.
        var help = s.Dialog.SceneObject.GetComponentsInChildren<Text>().Where(t => t.Transform.Parent?.SceneObject.Name == "NumberHelp").ToList();
        Assert.Contains(help, t => t.Content == title);
        Assert.Contains(help, t => t.Content.Contains(meaning, StringComparison.Ordinal));
        // the help sits inside the card, below the last row
        var card = (RectTransform)s.Dialog.Transform.Find("content")!;
        var box = (RectTransform)card.Find("NumberHelp")!;
        // Positions are taken as centres, so half the height leads to an edge. On a card 1000 high
        // the lower edge is at -500, and a box 100 high centred at -440 reaches -490 and passes.
        Assert.True(box.AnchoredPosition.Y - box.SizeDelta.Y / 2 >= -card.SizeDelta.Y / 2, "the help is inside the card");
        // Here the box's top edge must lie at least 42 below the social row's position: with that
        // row at -300, the top may be at -342 or lower.
        Assert.True(box.AnchoredPosition.Y + box.SizeDelta.Y / 2 <= ((RectTransform)card.Find("SNS")!).AnchoredPosition.Y - 42, "the help is below the social row");
    }

    /// <summary>With no game service a code gets the player's own language, never the transport's error text.</summary>
    [Theory]
    [InlineData(LanguageEnum.en, "This service isn't available in this version of the game.")]
    [InlineData(LanguageEnum.zh, "这个版本的游戏没有开放此服务。")]
    [InlineData(LanguageEnum.zht, "這個版本的遊戲沒有開放此服務。")]
    public void With_the_service_off_a_redeem_code_says_so_in_the_players_language(LanguageEnum language, string toast)
    {
        // The address is static and shared by the tests, so it is kept here and put back in the
        // finally block even when an assertion fails. The world is declared inside the try and is
        // therefore gone before the address returns.
        var url = VeyGameCenter.BASE_URL;
        VeyGameCenter.BASE_URL = "";
        try
        {
            using var s = new Open();
            GameWorld.UseLanguage(language);
            var before = Wallet();
            s.Dialog.inputField.Content = "AB-12";
            s.Dialog.OnCdKeyClick();
            s.World.Engine.StepUntil(() => !s.Dialog.Redeeming, "the redeem reply");
            s.World.Step(2);
            // Exactly one toast is allowed, so a transport error shown beside the message would
            // fail the test too.
            Assert.Equal([toast], s.Toasts);
            // Tuple equality compares coins, diamonds, fishing times and power at once.
            Assert.Equal(before, Wallet());
        }
        finally { VeyGameCenter.BASE_URL = url; }
    }

    /// <summary>A service that is on but does not answer: the connection message, in the player's language.</summary>
    [Theory]
    [InlineData(LanguageEnum.en, "Network error. Please check your connection and try again.")]
    [InlineData(LanguageEnum.zh, "网络异常，请检查网络后重试")]
    public void An_unreachable_service_gets_the_network_message_not_the_transport_text(LanguageEnum language, string toast)
    {
        using var s = new Open();
        GameWorld.UseLanguage(language);
        // Saved before the fake service is made, because making one points BASE_URL at itself.
        var url = VeyGameCenter.BASE_URL;
        // a loopback service that has stopped: its address refuses the connection
        var stopped = new FakeGameService();
        // Read while the service is still up, then set again after Dispose, so the result does not
        // depend on what Dispose does to the address.
        var address = VeyGameCenter.BASE_URL;
        stopped.Dispose();
        VeyGameCenter.BASE_URL = address;
        try
        {
            s.Dialog.inputField.Content = "AB-12";
            s.Dialog.OnCdKeyClick();
            s.World.Engine.StepUntil(() => !s.Dialog.Redeeming, "the redeem reply");
            s.World.Step(2);
            Assert.Equal([toast], s.Toasts);
        }
        finally { VeyGameCenter.BASE_URL = url; }
    }

    /// <summary>
    /// Holds one request open and taps again. The diamond count and the number of calls together
    /// show that one code is sent and granted once.
    /// </summary>
    [Fact]
    public void The_redeem_button_is_disabled_while_a_request_runs_and_a_second_tap_sends_nothing()
    {
        using var s = new Open();
        // The gate starts with no permits, so the reply waits until the test releases it and the
        // state in between can be checked.
        using var service = new FakeGameService { Gate = new SemaphoreSlim(0) };
        service.Answer = _ => (200, """{"P":[{"ItemId":3,"Amount":1}]}"""u8.ToArray());
        var before = GameData.Ins!.TotalDiamond;
        s.Dialog.inputField.Content = "ONCE";
        s.Dialog.OnCdKeyClick();
        // Waiting for the request to arrive proves that the first tap has really been sent before
        // the second one is made.
        s.World.Engine.StepUntil(() => service.Of("client/useredeemcode").Length == 1, "the request");
        Assert.True(s.Dialog.Redeeming);
        Assert.False(s.Dialog.redeemButton.Interactable);
        // Calling the handler directly goes past the disabled button, so this checks the handler's
        // own refusal. The steps after it give a wrongly sent request time to show up.
        s.Dialog.OnCdKeyClick();
        s.World.Step(5);

        // More permits than the one request needs, so an unexpected second one would be answered
        // as well and then be caught by the call count, not left hanging.
        service.Gate.Release(5);
        s.World.Engine.StepUntil(() => !s.Dialog.Redeeming, "the reply");
        s.World.Step(3);
        Assert.Single(service.Of("client/useredeemcode"));
        Assert.True(s.Dialog.redeemButton.Interactable);
        Assert.Equal(before + 1, GameData.Ins.TotalDiamond);
    }

    /// <summary>
    /// Two parts share one world. A code of spaces is refused before anything is sent, then a real
    /// code goes to an address that gives no reply.
    /// </summary>
    [Fact]
    public void An_empty_code_asks_for_one_and_no_service_answers_with_the_network_error()
    {
        using var s = new Open();
        GameWorld.UseLanguage(LanguageEnum.zh);
        using var service = new FakeGameService();
        s.Dialog.inputField.Content = "   ";
        s.Dialog.OnCdKeyClick();
        // Read right after the tap with no step between, so the prompt has to be shown by the
        // click itself.
        Assert.Equal(["请输入兑换码"], s.Toasts);
        Assert.Empty(service.Calls);

        // A port nothing listens on: the player reads the network layer's own text.
        s.Toasts.Clear();
        // The using declaration disposes the service again at the end of the test, so its Dispose
        // has to bear a second call. The new address is set only after this one.
        service.Dispose();
        VeyGameCenter.BASE_URL = "http://127.0.0.1:9";
        var before = Wallet();
        s.Dialog.inputField.Content = "X";
        s.Dialog.OnCdKeyClick();
        s.World.Engine.StepUntil(() => !s.Dialog.Redeeming, "the failure");
        VeyGameCenter.BASE_URL = "";
        var toast = Assert.Single(s.Toasts);
        // The wording is left open here: the toast must have some text and must not contain the
        // word used for a reward.
        Assert.DoesNotContain("获得", toast);
        Assert.NotEmpty(toast);
        Assert.Equal(before, Wallet());
    }

    // ----- options -----

    [Fact]
    public void Music_sends_its_new_state_and_reminders_the_state_before_the_tap()
    {
        // Taps each of the three switches once from on to off. The music and sound rows report
        // "False", the state after the tap, while the reminder row reports "True", the state
        // before it. Anyone reading the statistics has to know this difference.
        using var s = new Open();
        var music = s.Item<MusicItem>(m => m.isMusic);
        var sfx = s.Item<MusicItem>(m => !m.isMusic);
        var push = s.Dialog.GetComponentInChildren<PushItem>(true)!;
        // All three must start on, or the expected values below would be turned round.
        Assert.True(music._isOpen && sfx._isOpen && push._isOpen);

        music.OnClick();
        sfx.OnClick();
        push.OnClick();
        // Two taps silence three players, since the game sounds have no row of their own among
        // these items.
        Assert.Equal(0f, AudioManager.Ins!.musicPlayer!.Vol);
        Assert.Equal(0f, AudioManager.Ins.sfxPlayer!.Vol);
        Assert.Equal(0f, AudioManager.Ins.gameSoundPlayer!.Vol);
        Assert.False(GameData.Ins!.PushOption);
        Assert.False(music.selectObj.ActiveSelf);
        Assert.True(music.unSelectObj.ActiveSelf);
        Assert.Equal(["False"], s.Stats("音乐").Select(t => t.AsString()));
        Assert.Equal(["False"], s.Stats("音效").Select(t => t.AsString()));
        Assert.Equal(["True"], s.Stats("推送").Select(t => t.AsString()));
    }

    [Fact]
    public void The_chosen_options_persist_after_a_restart()
    {
        using var s = new Open();
        s.Item<MusicItem>(m => m.isMusic).OnClick();
        s.Dialog.GetComponentInChildren<PushItem>(true)!.OnClick();
        s.Dialog.OnAdModeClick(true);
        // The grade is chosen last, because choosing one closes the dialog and the rows above
        // could then no longer be found.
        s.Item<QualityItem>(q => q.grade == QualityGrade.Low).OnClick();

        s.World.Restart();
        // The volumes come back from their own store.
        Open.Switches(sound: false);
        Assert.False(GameData.Ins!.PushOption);
        Assert.True(GameData.Ins.AdBtnMode);
        Assert.Equal(QualityGrade.Low, GameData.Ins.CurrentQuality);
        // Nobody tapped the weather row: the Low grade turned weather off, and that too has to
        // survive the restart.
        Assert.False(DataStorage.Ins!.isWeatherOn);
        // The render scale follows from the stored grade, 0.6 for Low, and is compared to three
        // decimal places.
        Assert.Equal(0.6f, Screen.RenderScale, 3);
        // A restart leaves no board open, so the board has to be shown and stepped before the
        // dialog can go over it.
        MainBoard.Show();
        s.World.Step(2);
        s.ShowDialog();
        Assert.False(s.Item<MusicItem>(m => m.isMusic)._isOpen);
        // The sound row was not tapped and serves as the control: music off must not spread to it.
        Assert.True(s.Item<MusicItem>(m => !m.isMusic)._isOpen);
        Assert.False(s.Dialog.GetComponentInChildren<PushItem>(true)!._isOpen);
        var icon = s.Dialog.adModeItems.Single(i => i.adBtnMode);
        var box = s.Dialog.adModeItems.Single(i => !i.adBtnMode);
        // the chosen ink is white and the other black, each made legible on its pill by the kit
        static bool Inked(Text text, Color wish) => text.Color == ScreenKit.Legible(wish, ScreenKit.FillsBehind(text));
        Assert.True(icon.currentBg.ActiveSelf && !icon.bg.ActiveSelf && Inked(icon.text, Color.White));
        Assert.True(!box.currentBg.ActiveSelf && box.bg.ActiveSelf && Inked(box.text, box.blackColor));
        Assert.True(s.Item<QualityItem>(q => q.grade == QualityGrade.Low).currentBg.ActiveSelf);
        Assert.False(s.Item<QualityItem>(q => q.grade == QualityGrade.High).currentBg.ActiveSelf);
        Assert.Empty(s.World.Errors);
    }

    /// <summary>
    /// Runs the same steps for both rows. With dayNight true, day and night start off and weather
    /// on. The tap turns day and night on and raises true, and the second click turns it off and
    /// raises false. Weather stays on throughout and its event is never raised.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_day_night_and_weather_rows_show_flip_store_and_announce_their_switch(bool dayNight)
    {
        using var s = new Open();
        var storage = DataStorage.Ins!;
        // Opposite switches, so that the row shows its own and leaves the other alone.
        storage.isDayNightOn = !dayNight;
        storage.isWeatherOn = dayNight;
        // Closed and shown again so that the rows are built from the switches just set, since the
        // storage was changed behind the open dialog.
        s.Dialog.OnCloseBtnClick();
        s.World.Step(2);
        s.ShowDialog();
        var raised = new List<object>();
        // The first event argument is the new state of the switch, so the list records the order
        // of changes.
        Action<ClientEvent, object[]> listen = (_, a) => raised.Add(a[0]);
        var evt = dayNight ? EventManage.DayNightCameraSwitch : EventManage.WeatherCameraSwitch;
        var other = dayNight ? EventManage.WeatherCameraSwitch : EventManage.DayNightCameraSwitch;
        // Counts the other row's event, which must stay at zero.
        var strayed = 0;
        Action<ClientEvent, object[]> stray = (_, _) => strayed++;
        evt.Register(listen);
        other.Register(stray);

        Component row = dayNight ? s.Dialog.GetComponentInChildren<DayNightItem>(true)! : s.Dialog.GetComponentInChildren<WeatherItem>(true)!;
        // These local functions read the row and the storage afresh at each call, so the same
        // names serve before and after a tap.
        bool Open() => row is DayNightItem d ? d._isOpen : ((WeatherItem)row)._isOpen;
        SceneObject On() => row is DayNightItem d ? d.selectObj : ((WeatherItem)row).selectObj;
        SceneObject Off() => row is DayNightItem d ? d.unSelectObj : ((WeatherItem)row).unSelectObj;
        bool Mine() => dayNight ? storage.isDayNightOn : storage.isWeatherOn;
        bool Theirs() => dayNight ? storage.isWeatherOn : storage.isDayNightOn;

        Assert.False(Open());
        Assert.True(!On().ActiveSelf && Off().ActiveSelf);
        // A tap on the row's pills, as the player taps it.
        new SceneScript(_ => { }).Tap("tap the row", () => UiPoint.Centre(row)).RunOn(s.World.Engine);
        s.World.Step(2);
        Assert.True(Open() && Mine() && Theirs());
        Assert.True(On().ActiveSelf && !Off().ActiveSelf);
        Assert.Equal([true], raised);
        // On disk at once: a crash now keeps the choice.
        var key = dayNight ? storage.strDayNightSwitch : storage.strWeatherSwitch;
        Assert.Equal("True", s.World.OnDisk(key));

        (row as DayNightItem)?.OnClick();
        (row as WeatherItem)?.OnClick();
        // Both listeners are taken off the static events before the restart, so nothing raised
        // while the game loads again reaches them.
        evt.Remove(listen);
        other.Remove(stray);
        Assert.Equal([true, false], raised);
        Assert.Equal(0, strayed);
        Assert.False(Mine());
        Assert.True(Theirs());
        Assert.Equal("False", s.World.OnDisk(key));

        s.World.Restart();
        // The storage is fetched again through Ins, because the local variable still refers to the
        // object from before the restart.
        Assert.False(dayNight ? DataStorage.Ins!.isDayNightOn : DataStorage.Ins!.isWeatherOn);
        Assert.Empty(s.World.Errors);
    }

    /// <summary>
    /// Each choice raises the event once, so choosing true and then false gives two and leaves the
    /// mode at false.
    /// </summary>
    [Fact]
    public void The_ad_button_mode_raises_its_client_event()
    {
        using var s = new Open();
        var raised = 0;
        Action<ClientEvent, object[]> count = (_, _) => raised++;
        EventManage.AdBtnModChange.Register(count);
        s.Dialog.OnAdModeClick(true);
        s.Dialog.OnAdModeClick(false);
        EventManage.AdBtnModChange.Remove(count);
        Assert.Equal(2, raised);
        Assert.False(GameData.Ins!.AdBtnMode);
        // The mode is no statistics option.
        Assert.Empty(BoardWorld.Stats(s.World, "SetDialog", "any"));
    }

    /// <summary>
    /// A null in the second column means that the grade leaves weather and day and night alone.
    /// Starting from weather on and day and night off, Normal must end with the same pair and no
    /// event, while High ends with both on and Low with both off.
    /// </summary>
    [Theory]
    [InlineData(QualityGrade.High, true, "高画质", 1.0f)]
    [InlineData(QualityGrade.Normal, null, "中画质", 0.8f)]
    [InlineData(QualityGrade.Low, false, "低画质", 0.6f)]
    public void A_quality_grade_sets_the_resolution_and_only_the_outer_grades_set_weather_and_day_night(QualityGrade grade, bool? switches, string stat, float scale)
    {
        using var s = new Open();
        GameWorld.UseLanguage(LanguageEnum.en);
        // Mixed switches, so that an untouched pair shows as untouched.
        DataStorage.Ins!.isWeatherOn = true;
        DataStorage.Ins.isDayNightOn = false;
        var weather = new List<object>();
        Action<ClientEvent, object[]> onWeather = (_, a) => weather.Add(a[0]);
        EventManage.WeatherCameraSwitch.Register(onWeather);

        s.Item<QualityItem>(q => q.grade == grade).OnClick();
        s.World.Step(2);
        EventManage.WeatherCameraSwitch.Remove(onWeather);

        Assert.Equal(grade, GameData.Ins!.CurrentQuality);
        Assert.Equal(scale, Screen.RenderScale, 3);
        Assert.Equal(switches ?? true, DataStorage.Ins.isWeatherOn);
        Assert.Equal(switches ?? false, DataStorage.Ins.isDayNightOn);
        // High expects one event with true although weather was already on, so choosing an outer
        // grade announces the switch even when its value does not change.
        Assert.Equal(switches is { } on ? [on] : [], weather);
        // The statistics carry the Chinese grade name although the game runs in English here, so
        // they do not follow the player's language.
        Assert.Equal([stat], s.Stats("画质").Select(t => t.AsString()));
        Assert.Equal(["Settings saved"], s.Toasts);
        // Choosing a grade closes the dialog, as well as showing the toast.
        Assert.Empty(GameWorld.OnMenu<SettingDialog>());
    }

    /// <summary>
    /// Shows the offer twice, past the tutorial and within it. The grade is in force both times,
    /// but only the first leaves a dialog on the menu.
    /// </summary>
    [Fact]
    public void The_quality_offer_applies_its_grade_when_shown_and_closes_with_its_button()
    {
        using var s = new Open();
        s.Dialog.OnCloseBtnClick();
        s.World.Step(2);
        QualityDialog.Show(QualityGrade.Normal);
        s.World.Step(2);
        var offer = GameWorld.Shown<QualityDialog>();
        // Checked before the button is tapped: showing the offer applies the grade and the button
        // only closes it.
        Assert.Equal(QualityGrade.Normal, GameData.Ins!.CurrentQuality);
        offer.OnCloseBtnClick();
        s.World.Step(2);
        Assert.Empty(GameWorld.OnMenu<QualityDialog>());

        // During the tutorial the grade applies without a notice over the step.
        GameData.IsGuideDone = false;
        QualityDialog.Show(QualityGrade.Low);
        s.World.Step(2);
        Assert.Empty(GameWorld.OnMenu<QualityDialog>());
        Assert.Equal(QualityGrade.Low, GameData.Ins.CurrentQuality);
    }

    // ----- network rows and social links -----

    [Fact]
    public void The_redeem_and_social_rows_follow_their_configuration_switches()
    {
        // The row references are kept while the configuration changes, which shows that an open
        // dialog follows the switches without being built again.
        using var s = new Open();
        var rows = s.Dialog.GetComponentsInChildren<NetControlBtn>(true);
        var cdKey = rows.Single(r => r.btnType == NetBtnType.CDKey);
        var sns = rows.Single(r => r.btnType == NetBtnType.SNS);
        Assert.True(cdKey.SceneObject.ActiveSelf && sns.SceneObject.ActiveSelf);
        var config = global::Client.Ins!.Config;
        // Only one key is sent. The social row must stay visible, so a key missing from an update
        // leaves its earlier value in force.
        config.UpdateServerConfig(new JObject { ["SupportCDKey"] = false });
        Assert.False(cdKey.SceneObject.ActiveSelf);
        Assert.True(sns.SceneObject.ActiveSelf);
        config.UpdateServerConfig(new JObject { ["SupportCDKey"] = true, ["SupportSNS"] = false });
        Assert.True(cdKey.SceneObject.ActiveSelf);
        Assert.False(sns.SceneObject.ActiveSelf);
        // A button type outside the enum counts as switched off and does not throw.
        Assert.False(NetControlBtn.GetConfigByType((NetBtnType)99));
        // A closed dialog no longer listens.
        s.Dialog.OnCloseBtnClick();
        s.World.Step(2);
        config.UpdateServerConfig(new JObject { ["SupportCDKey"] = false });
        Assert.Empty(s.World.Errors);
    }

    /// <summary>
    /// Follows one link from a failed try to a made one and then through a restart. Only a made
    /// link is stored under its StateKey, and only then does the button stop taking taps.
    /// </summary>
    [Fact]
    public void A_failed_social_link_stays_tappable_and_a_made_one_stays_grey_in_later_runs()
    {
        using var s = new Open();
        var facebook = s.Item<SNSButton>(b => b.type == SNSType.Facebook);
        Assert.Equal("SNS_Facebook", facebook.StateKey);
        // The desktop host answers that it could not connect.
        facebook.OnPointerClick(new PointerEventData(EventSystem.Current));
        s.World.Step(3);
        Assert.Equal([LocalizedUtil.T(LString.Connect_Failed)], s.Toasts);
        Assert.False(facebook.Connected);
        Assert.True(facebook.GetComponent<Image>()!.RaycastTarget);
        Assert.False(PlayerPrefsAES.GetBool("SNS_Facebook", false));

        // The text "true" does not count as success. Status has to be a JSON boolean, as in the
        // next answer.
        facebook.OnAnswer(new JObject { ["Status"] = "true" });
        Assert.False(facebook.Connected);
        facebook.OnAnswer(new JObject { ["Status"] = true });
        Assert.True(facebook.Connected);
        Assert.False(facebook.GetComponent<Image>()!.RaycastTarget);
        Assert.NotNull(facebook.GetComponent<Image>()!.Material);

        s.World.Restart();
        Assert.True(PlayerPrefsAES.GetBool("SNS_Facebook", false));
        // The rows are switched on again for the restarted game before its dialog is shown.
        Open.Switches();
        MainBoard.Show();
        s.World.Step(2);
        s.ShowDialog();
        Assert.True(s.Item<SNSButton>(b => b.type == SNSType.Facebook).Connected);
        // The other network is the control: the stored state belongs to one button only.
        Assert.False(s.Item<SNSButton>(b => b.type == SNSType.Google).Connected);
    }

    // ----- language -----

    [Fact]
    public void Choosing_a_language_saves_stores_it_and_restarts_into_it_even_when_it_is_the_current_one()
    {
        // Starts from a full boot and not from Open, because choosing a language sends the player
        // back through loading, which TapThrough has to pass each time.
        using var world = BootTests.Start("en");
        LoadingPanelTests.TapThrough(world);
        SettingDialog.Show();
        world.Step(2);
        var dialog = GameWorld.Shown<SettingDialog>();
        var en = dialog.GetComponentsInChildren<LangItem>(true).Single(l => l.langEnum == LanguageEnum.en);
        Assert.True(en.currentBg.ActiveSelf);
        // Kept to prove the restart: the language stays English in this half, so only the death of
        // the old menu shows that the game began again.
        var oldMenu = ModMenu.Ins!;
        en.OnClick();
        world.Step();
        Assert.False(EngineObject.Alive(oldMenu));
        LoadingPanelTests.TapThrough(world);
        Assert.Equal(LanguageEnum.en, Loc.Language);

        SettingDialog.Show();
        world.Step(2);
        GameWorld.Shown<SettingDialog>().GetComponentsInChildren<LangItem>(true).Single(l => l.langEnum == LanguageEnum.zh).OnClick();
        world.Step();
        // The choice is already stored before loading is passed, which is what the restarted game
        // needs to come up in it.
        Assert.Equal("zh", PlayerPrefsAES.GetString("lang", ""));
        LoadingPanelTests.TapThrough(world);
        Assert.Equal(LanguageEnum.zh, Loc.Language);
        Assert.Equal("设置", LocalizedUtil.T(LString.SettingDialog_Content_DialogBg_TitleBg_Title));
        // Choosing the language already in use is reported too, so both taps appear in order.
        Assert.Equal(["en", "zh"], Sent(world, "语言").Select(t => t.AsString()));
    }
}
