/*
 * Builds and runs the player's options screen. RegisterTemplate binds handler names to types and
 * the builders to their paths; Show then overlays the screen by its path, and Build lays out the
 * rows, attaches one small item component per control and wires it. Each item reads its current
 * state in Start, and a tap writes the new state to GameData, DataStorage, the audio players or
 * the preferences, then redraws or leaves the screen. Options kept in the save data are written to
 * disk straight away through Keep. Redeem codes take their own path: OnCdKeyClick sends the
 * request, and OnRedeemReply checks the answer, grants the items and saves.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using VeyPlugin.VeyGameCenter;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

/// <summary>The player's options and the redeem-code field.</summary>
public sealed class SettingDialog : UIBehaviour
{
    public const string Path = "UI/SettingDialog";
    public const string RedeemRequest = "Client.UseRedeemCode";

    public AdModeItem[] adModeItems = [];
    public InputField inputField = null!;
    public Button redeemButton = null!;

    /// <summary>
    /// Set from the moment a request leaves until its reply arrives. SetRedeeming is the one place
    /// that writes it, so the flag and the button's look change together.
    /// </summary>
    [NotCloned] bool _redeeming;

    /// <summary>Whether a redeem request is on its way; the button stays disabled meanwhile.</summary>
    public bool Redeeming => _redeeming;

    public static void Show()
    {
        // Without a screen stack the method leaves before the banner is asked for, so no banner
        // appears without the dialog whose OnDestroy hides it.
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[SettingDialog] no screen stack to open on");
            return;
        }
        // The backdrop's path comes before the dialog's own in the list handed to the stack.
        menu.Overlay([AlphaBG.Path, Path]);
        Client.Ins?.Ads.ShowBanner("");
    }

    protected override void OnDestroy()
    {
        // Counterpart of the ShowBanner call in Show. Hiding here rather than in the close
        // button's handler also covers a dialog that is torn down some other way, such as by the
        // restart after a language change.
        if (Client.Ins is { } client) client.Ads.HideBanner();
        base.OnDestroy();
    }

    public void OnCloseBtnClick() => ModMenu.Ins?.Back(true);

    // ----- redeem code -----

    public void OnCdKeyClick()
    {
        // A second tap while the first request runs would redeem twice.
        if (_redeeming) return;
        // Trimmed before the length test, so a field of blanks counts as empty and a pasted code
        // loses the spaces around it: " AB12 " is sent as "AB12".
        var code = inputField.Content.Trim();
        if (code.Length == 0)
        {
            CommonTip.Show(LocalizedUtil.T(LString.CDKey_Enter_Tip));
            return;
        }
        // Locks before the request is sent, so the lock is already in place if the callback runs
        // at once.
        SetRedeeming(true);
        VeyGameCenter.RequestAPI(RedeemRequest, GetParam(code), (net, service, payload) =>
        {
            // The dialog may have been closed while the request ran, so its own state is touched
            // just when it still lives. The reply is handled either way: OnRedeemReply is static
            // and needs no dialog, so a reward is granted even after the player has left. The lock
            // opens on failures too, which lets the player try again.
            if (Alive(this)) SetRedeeming(false);
            OnRedeemReply(net, service, payload);
        });
    }

    void SetRedeeming(bool on)
    {
        _redeeming = on;
        // The flag above is set first and regardless; the button is a separate object and gets its
        // own check, since it may be gone while the flag still matters.
        if (Alive(redeemButton)) UIGrey.SetBtnDisableGrey(redeemButton, !on);
    }

    public static JObject GetParam(string code)
    {
        // The config can be null; the three fields taken from it are then null in the request,
        // while the code is still sent.
        var config = VeyGameCenter.AppConfig;
        return new JObject
        {
            ["appId"] = config?.AppID,
            ["uid"] = config?.UDID,
            ["pkgType"] = config?.PkgType,
            ["code"] = code,
        };
    }

    /// <summary>Grants the items of a reply in order and tells the player what came, or what went wrong.</summary>
    public static void OnRedeemReply(string? net, string? service, JToken? payload)
    {
        // The three outcomes are tested in order: a network failure, then a refusal by the
        // service, then the payload. Either of the first two ends the method before the payload is
        // looked at, so nothing is granted.
        if (!string.IsNullOrEmpty(net))
        {
            Log.Warning("[SettingDialog] redeem request failed: " + net);
            CommonTip.Show(LocalizedUtil.NetworkFailure(VeyGameCenter.IsOn));
            return;
        }
        if (!string.IsNullOrEmpty(service))
        {
            // the service's own words stand; the client's note of an unreadable reply is for the log
            CommonTip.Show(service == VeyGameCenter.FORMAT_ERROR ? LocalizedUtil.T(LString.CDKey_Reply_Error) : service);
            return;
        }
        var names = new System.Text.StringBuilder();
        var granted = 0;
        // A payload that is null or not an array is malformed from the start; the loop is skipped
        // and the error branch below reports it with 0 items.
        var broken = payload is not JArray;
        if (payload is JArray items)
        {
            foreach (var element in items)
            {
                // The first bad element stops the loop. What came before it stays granted and what
                // follows is not read: for good, bad, good, one item is granted, broken is true,
                // and the player sees both the reward tip and the error tip.
                if (ReadItem(element) is not { } item)
                {
                    broken = true;
                    break;
                }
                Grant(item);
                granted++;
                // Each entry ends in a blank that separates it from the next, as in "Ax5 Bx2 ";
                // TrimEnd drops the last one when the tip is shown. The invariant culture keeps
                // the numbers' form independent of the device's region.
                names.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x{1} ", item.Name, item.Amount));
            }
        }
        // The reward and the mark that it came reach the disk together.
        if (granted > 0) ModManager.Needed("saving the redeemed code's reward")?.SaveNow();
        if (broken)
        {
            // Logs the whole payload with the count already granted, which is enough to work out
            // which element broke the reply: after 2 items it is the third.
            Log.Error($"[SettingDialog] malformed redeem reply after {granted} item(s): {payload?.ToString() ?? "null"}");
            if (granted > 0) CommonTip.Show(LocalizedUtil.T(LString.GetItem_Tip, names.ToString().TrimEnd()));
            CommonTip.Show(LocalizedUtil.T(LString.CDKey_Reply_Error));
            return;
        }
        CommonTip.Show(LocalizedUtil.T(LString.GetItem_Tip, names.ToString().TrimEnd()));
    }

    /// <summary>An element with whole "ItemId" and "Amount" of a known kind and an amount not below zero; else none.</summary>
    static Item? ReadItem(JToken? element)
    {
        // Both fields must be JSON whole numbers. A missing field, a fraction or a number written
        // as text gives null from Whole, and the element is refused.
        if (element is not JObject o || Whole(o["ItemId"]) is not { } kind || Whole(o["Amount"]) is not { } count) return null;
        // The range is tested before the cast, because a cast to int could wrap: 4294967297 would
        // turn into 1 and might pass for a known kind. IsDefined then refuses numbers that
        // ItemType does not name.
        if (kind < int.MinValue || kind > int.MaxValue || !Enum.IsDefined(typeof(ItemType), (int)kind)) return null;
        // Zero passes and yields an item of amount 0. 2147483647 is the largest amount taken;
        // 2147483648 is refused rather than wrapped to a negative number.
        if (count < 0 || count > int.MaxValue) return null;
        return new Item((int)kind, (int)count);
    }

    /// <summary>
    /// Widens both integer token types to long, so that ReadItem can test the ranges before it
    /// narrows to int. Other tokens, null among them, give null.
    /// </summary>
    static long? Whole(JToken? token) => token switch
    {
        JInt i => (int)i.Value!,
        JLong l => (long)l.Value!,
        _ => null,
    };

    /// <summary>Every kind the toast names is granted: fishing times and interaction power too.</summary>
    static void Grant(Item item)
    {
        // Fishing times and interaction power belong to modules that may not be present, so each
        // is fetched first and a missing one is logged. Other kinds are applied by the item itself
        // through Consume.
        switch (item.Type)
        {
            case ItemType.FishTimes:
                if (FishMod.Ins is { } fish) fish.AddFishTimes(item.Amount);
                else Log.Error($"[SettingDialog] no fishing module to grant {item}");
                break;
            case ItemType.AnimalIntPower:
                if (ModAnimals.Ins is { } animals) animals.AddPower(item.Amount);
                else Log.Error($"[SettingDialog] no animals module to grant {item}");
                break;
            default:
                item.Consume(true);
                break;
        }
    }

    // ----- ad-button mode -----

    public void OnAdModeClick(bool adBtnMode)
    {
        // With no game data there is nowhere to keep the choice, so nothing is saved, redrawn or
        // announced.
        if (GameData.Ins is not { } data) return;
        data.AdBtnMode = adBtnMode;
        Keep();
        // Runs after the new mode is stored, because each item compares its own mode with
        // GameData. Both pills are redrawn, so the one left behind loses its highlight.
        foreach (var item in adModeItems) item.SetCurrent();
        EventManage.AdBtnModChange.Trigger();
    }

    /// <summary>
    /// False is the box and true the icon; Build gives the two AdModeItems the same values, and the
    /// pairs must stay matched for the right pill to light up.
    /// </summary>
    public void OnAdModeBoxClick() => OnAdModeClick(false);
    public void OnAdModeIconClick() => OnAdModeClick(true);

    /// <summary>An option chosen is on disk at once, not at the next save cycle.</summary>
    internal static void Keep() => ModManager.Needed("saving a setting")?.SaveNow();

    /// <summary>
    /// Sends one event with a single pair, the option's label and its value. Labels and values are
    /// recorded data and not screen text, so translating or rewording them changes what the
    /// statistics contain.
    /// </summary>
    internal static void Stat(string option, object value) =>
        StatEvent.SetDialog.Trigger(new Dictionary<string, object> { [option] = value });

    // ----- template -----

    internal static readonly Color BlackColor = ScreenKit.Ink;
    /// <summary>
    /// Pill size used when a caller of Choice passes none, as the ad-mode row does. The quality and
    /// language rows pass 115 by 64 to fit three pills.
    /// </summary>
    internal static readonly Vector2 ChoiceSize = new(150, 64);

    public static void RegisterTemplate()
    {
        // Buttons in the built template hold a target and a method name. Each name handed to a
        // button in this screen has its entry here, so a new or renamed handler needs its line
        // too.
        UIMethods.Register<SettingDialog>(nameof(OnCloseBtnClick), d => d.OnCloseBtnClick());
        UIMethods.Register<SettingDialog>(nameof(OnCdKeyClick), d => d.OnCdKeyClick());
        UIMethods.Register<SettingDialog>(nameof(OnAdModeBoxClick), d => d.OnAdModeBoxClick());
        UIMethods.Register<SettingDialog>(nameof(OnAdModeIconClick), d => d.OnAdModeIconClick());
        UIMethods.Register<MusicItem>(nameof(MusicItem.OnClick), i => i.OnClick());
        UIMethods.Register<PushItem>(nameof(PushItem.OnClick), i => i.OnClick());
        UIMethods.Register<DayNightItem>(nameof(DayNightItem.OnClick), i => i.OnClick());
        UIMethods.Register<WeatherItem>(nameof(WeatherItem.OnClick), i => i.OnClick());
        UIMethods.Register<QualityItem>(nameof(QualityItem.OnClick), i => i.OnClick());
        UIMethods.Register<LangItem>(nameof(LangItem.OnClick), i => i.OnClick());
        UIMethods.Register<QualityDialog>(nameof(QualityDialog.OnCloseBtnClick), d => d.OnCloseBtnClick());
        Resources.RegisterTemplate(Path, Build);
        Resources.RegisterTemplate(QualityDialog.Path, QualityDialog.Build);
    }

    /// <summary>
    /// Centre of the label column. With RowLabel's width of 220 and left alignment, the text starts
    /// at -315, which is 25 inside the card's left edge at -340.
    /// </summary>
    const float LabelX = -205;
    const float RowStep = 82;

    static SceneObject Build()
    {
        // The card is as wide as before and taller by the help at its foot, so it shrinks no further to fit.
        const float help = 150;
        // The card is 1160 high (1010 + 150). Positions count from its centre, so the extra 150
        // moves the upper content up by half of it, 75, which is the help / 2 in the title, close
        // button and first row.
        var root = ScreenKit.Root("SettingDialog", new Vector2(680, 1010 + help), out var content, dim: false);
        var d = root.AddComponent<SettingDialog>();
        ScreenKit.Caption(content, "Title", new Vector2(0, 445 + help / 2), new Vector2(400, 70), ScreenKit.TitleSize, LString.SettingDialog_Content_DialogBg_TitleBg_Title);
        ScreenKit.CloseButton(content, new Vector2(295, 450 + help / 2), d, nameof(OnCloseBtnClick));

        // Centre of the first row, 425. Each step of 82 goes down: 343, 261, 179, 97, then 15 for
        // the ad mode, -67 for quality and -149 for language. Inserting a row shifts what follows,
        // and the card's height must grow with it.
        var y = 350f + help / 2;
        OnOffRow(content, "Music", y, LString.SettingDialog_Content_Music_Text).AddComponent<MusicItem>().Wire(isMusic: true);
        y -= RowStep;
        OnOffRow(content, "Sfx", y, LString.SettingDialog_Content_Sfx_Text).AddComponent<MusicItem>().Wire(isMusic: false);
        y -= RowStep;
        OnOffRow(content, "Push", y, LString.SettingDialog_Push_Text).AddComponent<PushItem>().Wire();
        y -= RowStep;
        OnOffRow(content, "DayNight", y, LString.SettingDialog_DayNight_Text).AddComponent<DayNightItem>().Wire();
        y -= RowStep;
        OnOffRow(content, "Weather", y, LString.SettingDialog_Weather_Text).AddComponent<WeatherItem>().Wire();
        y -= RowStep;

        RowLabel(content, "AdMode", y, LString.SettingDialog_AdBtnMode);
        // Both pills call the dialog rather than their own item, since one choice has to redraw
        // the pair.
        var box = Choice(content, "AdModeBox", new Vector2(20, y), LString.SettingDialog_AdBtnMode_Box, d, nameof(OnAdModeBoxClick));
        var icon = Choice(content, "AdModeIcon", new Vector2(190, y), LString.SettingDialog_AdBtnMode_Icon, d, nameof(OnAdModeIconClick));
        d.adModeItems = [box.AddComponent<AdModeItem>().Wire(false), icon.AddComponent<AdModeItem>().Wire(true)];
        y -= RowStep;

        RowLabel(content, "Quality", y, LString.SettingDialog_Content_Quality_Text);
        var grades = new[] { (QualityGrade.Low, LString.SettingDialog_Content_Quality_Item_Text), (QualityGrade.Normal, LString.SettingDialog_Content_Quality_Item2_Text), (QualityGrade.High, LString.SettingDialog_Content_Quality_Item3_Text) };
        for (var i = 0; i < grades.Length; i++)
        {
            // Pills 115 wide stand 125 apart, at x = -60, 65 and 190, which leaves gaps of 10. No
            // handler is passed, because QualityItem.Wire binds the click to the item itself;
            // passing one here would add a second call per tap.
            var choice = Choice(content, "Quality" + grades[i].Item1, new Vector2(-60 + i * 125, y), grades[i].Item2, null, null, new Vector2(115, 64));
            choice.AddComponent<QualityItem>().Wire(grades[i].Item1);
        }
        y -= RowStep;

        RowLabel(content, "Lang", y, LString.SettingDialog_Content_Lang_Text);
        var langs = new[] { (LanguageEnum.zh, LString.SettingDialog_Lang_zh), (LanguageEnum.zht, LString.SettingDialog_Lang_zht), (LanguageEnum.en, LString.SettingDialog_Lang_en) };
        for (var i = 0; i < langs.Length; i++)
        {
            var choice = Choice(content, "Lang" + langs[i].Item1, new Vector2(-60 + i * 125, y), langs[i].Item2, null, null, new Vector2(115, 64));
            choice.AddComponent<LangItem>().Wire(langs[i].Item1);
        }
        y -= 104;

        // The redeem row exists only where the service offers codes.
        var redeem = ScreenKit.Box(content, "CDKey", new Vector2(0, y), new Vector2(620, 84));
        d.inputField = ScreenKit.Input(redeem, "InputField", new Vector2(-95, 0), new Vector2(400, 72), LString.CDKey_Enter_Text);
        // Caps what can be typed at 32 characters; the cap counts blanks that OnCdKeyClick later
        // trims.
        d.inputField.CharacterLimit = 32;
        d.redeemButton = ScreenKit.Button(redeem, new Vector2(215, 0), LString.SettingDialog_Redeem_Btn, d, nameof(OnCdKeyClick), size: new Vector2(180, 72));
        redeem.SceneObject.AddComponent<NetControlBtn>().btnType = NetBtnType.CDKey;
        y -= 100;

        var sns = ScreenKit.Box(content, "SNS", new Vector2(0, y), new Vector2(620, 84));
        ScreenKit.Caption(sns, "Text", new Vector2(LabelX, 0), new Vector2(200, 60), ScreenKit.BodySize, LString.SettingDialog_SNS_Text);
        SnsIcon(sns, SNSType.Facebook, new Vector2(30, 0), ScreenKit.FacebookBlue, "f");
        SnsIcon(sns, SNSType.Google, new Vector2(130, 0), ScreenKit.GoogleRed, "G");
        // The same kind of gate as on the redeem row, on the row's own box, so the label and both
        // icons come and go together.
        sns.SceneObject.AddComponent<NetControlBtn>().btnType = NetBtnType.SNS;
        // 62 is half the SNS row (42) plus a gap of 20, and help / 2 reaches the centre of the
        // next box. From -353 this gives -490, so the help box spans -415 to -565, with 15 left
        // above the card's lower edge at -580.
        y -= 62 + help / 2;

        // What the letters after big numbers mean, shown nowhere else.
        var suffixes = ScreenKit.Box(content, "NumberHelp", new Vector2(0, y), new Vector2(620, help));
        ScreenKit.Fill(suffixes, ScreenKit.Round, ScreenKit.Well);
        ScreenKit.Caption(suffixes, "Title", new Vector2(0, help / 2 - 24), new Vector2(580, 36), ScreenKit.SmallSize, LString.Number_Suffix_Title)
            .FontStyle = FontStyle.Bold;
        var explain = ScreenKit.Caption(suffixes, "Text", new Vector2(0, -18), new Vector2(580, help - 44), ScreenKit.TinySize, LString.Number_Suffix_Help);
        explain.Color = ScreenKit.SoftInk;
        explain.Alignment = TextAnchor.UpperLeft;
        return root;
    }

    static void RowLabel(Transform parent, string name, float y, string key)
    {
        var label = ScreenKit.Caption(parent, name + "Text", new Vector2(LabelX, y), new Vector2(220, 60), ScreenKit.BodySize, key);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>A label and an on/off pair of pills; the returned object carries the item.</summary>
    static SceneObject OnOffRow(Transform parent, string name, float y, string key)
    {
        RowLabel(parent, name, y, key);
        var row = ScreenKit.Box(parent, name, new Vector2(105, y), new Vector2(320, 64));
        var bg = ScreenKit.Fill(row, ScreenKit.Round, ScreenKit.Well);
        // The background takes the taps for the full row, so a tap on either half flips the
        // switch; it does not pick the half that was touched.
        bg.RaycastTarget = true;
        var button = row.SceneObject.AddComponent<Button>();
        row.SceneObject.AddComponent<AutoAudioBtn>();
        // Two complete pictures of the row lie on top of each other, and the item shows one at a
        // time. The item's wiring finds them by the names "Select" and "UnSelect", so renaming
        // either breaks the lookup.
        var on = ScreenKit.Box(row, "Select", new Vector2(0, 0), new Vector2(320, 64));
        ScreenKit.Fill(ScreenKit.Box(on, "knob", new Vector2(-80, 0), new Vector2(156, 56)), ScreenKit.Round, ScreenKit.Accent);
        ScreenKit.Caption(on, "CurrentText", new Vector2(-80, 0), new Vector2(150, 56), ScreenKit.BodySize, LString.SettingDialog_Content_Music_Item_Select_CurrentText).Color = Color.White;
        ScreenKit.Caption(on, "OtherText", new Vector2(80, 0), new Vector2(150, 56), ScreenKit.BodySize, LString.SettingDialog_Content_Music_Item_UnSelect_Text).Color = ScreenKit.SoftInk;
        var off = ScreenKit.Box(row, "UnSelect", new Vector2(0, 0), new Vector2(320, 64));
        ScreenKit.Caption(off, "OtherText", new Vector2(-80, 0), new Vector2(150, 56), ScreenKit.BodySize, LString.SettingDialog_Content_Music_Item_Select_CurrentText).Color = ScreenKit.SoftInk;
        ScreenKit.Fill(ScreenKit.Box(off, "knob", new Vector2(80, 0), new Vector2(156, 56)), ScreenKit.Round, ScreenKit.Quiet);
        ScreenKit.Caption(off, "CurrentText", new Vector2(80, 0), new Vector2(150, 56), ScreenKit.BodySize, LString.SettingDialog_Content_Music_Item_UnSelect_Text).Color = Color.White;
        return button.SceneObject;
    }

    /// <summary>One choice of a row: a quiet pill, and over it the chosen pill.</summary>
    static SceneObject Choice(Transform parent, string name, Vector2 at, string key, EngineObject? screen, string? method, Vector2? size = null)
    {
        var box = size ?? ChoiceSize;
        var rt = ScreenKit.Box(parent, name, at, box);
        var button = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        // The names "bg", "currentBg" and "Text" are what the items' Wire methods search for. The
        // text is created last so that it is drawn over both pills.
        var bg = ScreenKit.Fill(ScreenKit.Box(rt, "bg", Vector2.Zero, box), ScreenKit.Round, ScreenKit.Well);
        bg.RaycastTarget = true;
        var current = ScreenKit.Fill(ScreenKit.Box(rt, "currentBg", Vector2.Zero, box), ScreenKit.Round, ScreenKit.Chosen);
        // Both pills take taps, because the items leave just one of the two active and whichever
        // is showing must receive the press.
        current.RaycastTarget = true;
        ScreenKit.Caption(rt, "Text", Vector2.Zero, box - new Vector2(12, 6), ScreenKit.SmallSize, key).Color = BlackColor;
        // The click is bound here when both a screen and a method are given; otherwise the item
        // added to the returned object binds its own.
        if (screen is not null && method is not null) button.OnClick.AddPersistentCall(screen, method);
        return rt.SceneObject;
    }

    static void SnsIcon(Transform parent, SNSType type, Vector2 at, Color color, string glyph)
    {
        var rt = ScreenKit.Box(parent, "SNS" + type, at, new Vector2(72));
        var image = ScreenKit.Fill(rt, ScreenKit.Disc, color);
        image.RaycastTarget = true;
        var label = ScreenKit.Label(rt, "Text", Vector2.Zero, new Vector2(72), ScreenKit.TitleSize, glyph);
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        // Lets a tap on the letter fall through to the coloured disc beneath it.
        label.RaycastTarget = false;
        rt.SceneObject.AddComponent<SNSButton>().type = type;
    }
}

/// <summary>Shows its on or off object as the toggle on the same object is on or off.</summary>
public sealed class SettingToggle : Component
{
    public SceneObject? onNode;
    public SceneObject? offNode;
    [NotCloned] Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        // The change event does not report the state the toggle starts with, so Refresh is also
        // called once directly after subscribing.
        _toggle?.OnValueChanged.AddListener(_ => Refresh());
        Refresh();
    }

    public void Refresh()
    {
        // With no Toggle on the object the state counts as off: offNode is shown and onNode
        // hidden.
        var on = _toggle?.IsOn ?? false;
        onNode?.SetActive(on);
        offNode?.SetActive(!on);
    }
}

/// <summary>Music (or sound effects) on and off.</summary>
public sealed class MusicItem : Component
{
    public SceneObject selectObj = null!;
    public SceneObject unSelectObj = null!;
    public bool isMusic;
    [NotCloned] public bool _isOpen;

    internal MusicItem Wire(bool isMusic)
    {
        // Must be set before Start runs, since it decides which player's volume the row reads and
        // which players a tap switches.
        this.isMusic = isMusic;
        selectObj = Transform.Find("Select")!.SceneObject;
        unSelectObj = Transform.Find("UnSelect")!.SceneObject;
        GetComponent<Button>()!.OnClick.AddPersistentCall(this, nameof(OnClick));
        return this;
    }

    protected override void Start()
    {
        var audio = AudioManager.Ins;
        var player = isMusic ? audio?.musicPlayer : audio?.sfxPlayer;
        // The state comes from the player's volume: above 0 is on, while 0 or a missing player is
        // off.
        _isOpen = player is { Vol: > 0 };
        SetItem();
    }

    public void OnClick()
    {
        _isOpen = !_isOpen;
        var audio = AudioManager.Ins;
        if (isMusic) audio?.musicPlayer?.SetEnable(_isOpen);
        else
        {
            // The effects row drives two players, though Start reads its state from sfxPlayer
            // alone; switching them together keeps that one reading valid for both.
            audio?.sfxPlayer?.SetEnable(_isOpen);
            audio?.gameSoundPlayer?.SetEnable(_isOpen);
        }
        SetItem();
        SettingDialog.Stat(isMusic ? "音乐" : "音效", _isOpen);
    }

    public void SetItem()
    {
        selectObj.SetActive(_isOpen);
        unSelectObj.SetActive(!_isOpen);
    }
}

/// <summary>The local reminder while the game is away, on and off.</summary>
public sealed class PushItem : Component
{
    public SceneObject selectObj = null!;
    public SceneObject unSelectObj = null!;
    [NotCloned] public bool _isOpen;

    internal PushItem Wire()
    {
        selectObj = Transform.Find("Select")!.SceneObject;
        unSelectObj = Transform.Find("UnSelect")!.SceneObject;
        GetComponent<Button>()!.OnClick.AddPersistentCall(this, nameof(OnClick));
        return this;
    }

    protected override void Start()
    {
        // Shows the reminder as on while there is no game data to ask.
        _isOpen = GameData.Ins?.PushOption ?? true;
        SetItem();
    }

    public void OnClick()
    {
        // The statistics carry the state before the tap.
        SettingDialog.Stat("推送", _isOpen);
        _isOpen = !_isOpen;
        if (GameData.Ins is { } data) data.PushOption = _isOpen;
        SettingDialog.Keep();
        SetItem();
    }

    public void SetItem()
    {
        selectObj.SetActive(_isOpen);
        unSelectObj.SetActive(!_isOpen);
    }
}

/// <summary>An on/off row of one of the park's look switches, kept in the save store and announced by its event.</summary>
public abstract class ParkSwitchItem : Component
{
    public SceneObject selectObj = null!;
    public SceneObject unSelectObj = null!;
    [NotCloned] public bool _isOpen;

    /// <summary>The stored switch (on while the save store is missing).</summary>
    protected abstract bool Stored { get; set; }

    /// <summary>
    /// The event that tells the park about the switch; OnClick passes it the new state.
    /// </summary>
    protected abstract ClientEvent Switched { get; }

    internal void WireRow()
    {
        selectObj = Transform.Find("Select")!.SceneObject;
        unSelectObj = Transform.Find("UnSelect")!.SceneObject;
        GetComponent<Button>()!.OnClick.AddPersistentCall(this, nameof(OnClick));
    }

    protected override void Start()
    {
        _isOpen = Stored;
        SetItem();
    }

    public void OnClick()
    {
        _isOpen = !_isOpen;
        // Stored and saved before the event goes out, so a listener that reads the store instead
        // of the argument finds the same value.
        Stored = _isOpen;
        SettingDialog.Keep();
        Switched.Trigger(_isOpen);
        SetItem();
    }

    public void SetItem()
    {
        selectObj.SetActive(_isOpen);
        unSelectObj.SetActive(!_isOpen);
    }
}

/// <summary>The day and night of the park on and off.</summary>
public sealed class DayNightItem : ParkSwitchItem
{
    internal DayNightItem Wire()
    {
        WireRow();
        return this;
    }

    protected override bool Stored
    {
        get => DataStorage.Ins?.isDayNightOn ?? true;
        // Without a save store the value is dropped, yet the row still flips and the event still
        // fires, so the choice lasts no longer than the running game.
        set { if (DataStorage.Ins is { } storage) storage.isDayNightOn = value; }
    }

    protected override ClientEvent Switched => EventManage.DayNightCameraSwitch;
}

/// <summary>The park's weather on and off.</summary>
public sealed class WeatherItem : ParkSwitchItem
{
    internal WeatherItem Wire()
    {
        WireRow();
        return this;
    }

    protected override bool Stored
    {
        get => DataStorage.Ins?.isWeatherOn ?? true;
        set { if (DataStorage.Ins is { } storage) storage.isWeatherOn = value; }
    }

    protected override ClientEvent Switched => EventManage.WeatherCameraSwitch;
}

/// <summary>One choice of the ad-button mode.</summary>
public sealed class AdModeItem : Component
{
    public SceneObject bg = null!;
    public SceneObject currentBg = null!;
    public Text text = null!;
    public Color blackColor = SettingDialog.BlackColor;
    public bool adBtnMode;

    /// <summary>
    /// Binds no click, unlike the Wire of the other choices: Build has already pointed the button
    /// at the dialog.
    /// </summary>
    internal AdModeItem Wire(bool mode)
    {
        adBtnMode = mode;
        bg = Transform.Find("bg")!.SceneObject;
        currentBg = Transform.Find("currentBg")!.SceneObject;
        text = Transform.Find("Text")!.GetComponent<Text>()!;
        return this;
    }

    protected override void Start() => SetCurrent();

    public void SetCurrent()
    {
        // Without game data neither mode counts as current, and both pills stay quiet.
        var current = GameData.Ins is { } data && data.AdBtnMode == adBtnMode;
        currentBg.SetActive(current);
        bg.SetActive(!current);
        text.Color = current ? Color.White : blackColor;
    }
}

/// <summary>One rendering grade.</summary>
public sealed class QualityItem : Component
{
    public SceneObject bg = null!;
    public SceneObject currentBg = null!;
    public Text text = null!;
    public QualityGrade grade;

    internal QualityItem Wire(QualityGrade g)
    {
        grade = g;
        bg = Transform.Find("bg")!.SceneObject;
        currentBg = Transform.Find("currentBg")!.SceneObject;
        text = Transform.Find("Text")!.GetComponent<Text>()!;
        GetComponent<Button>()!.OnClick.AddPersistentCall(this, nameof(OnClick));
        return this;
    }

    protected override void Start() => SetCurrent();

    public void SetCurrent()
    {
        var current = GameData.Ins is { } data && data.CurrentQuality == grade;
        currentBg.SetActive(current);
        bg.SetActive(!current);
        if (current) text.Color = Color.White;
    }

    public void OnClick()
    {
        // The grade is set first. High also turns weather and day-night on, and Low turns both
        // off; the middle grade leaves the player's own two switches as they were.
        GameData.Ins?.SetQuality(grade);
        switch (grade)
        {
            case QualityGrade.High:
                Switches(true);
                SettingDialog.Stat("画质", "高画质");
                break;
            case QualityGrade.Low:
                Switches(false);
                SettingDialog.Stat("画质", "低画质");
                break;
            default:
                SettingDialog.Stat("画质", "中画质");
                break;
        }
        // Called after the switches, so one save holds the grade and both of them. The method then
        // ends with the same Back call as the close button.
        SettingDialog.Keep();
        CommonTip.Show(LocalizedUtil.T(LString.SuccessSet));
        ModMenu.Ins?.Back(true);
    }

    static void Switches(bool on)
    {
        // Both values are stored before either event fires, so a listener to the first never sees
        // a half-changed pair. The events go out even with no store.
        if (DataStorage.Ins is { } storage)
        {
            storage.isWeatherOn = on;
            storage.isDayNightOn = on;
        }
        EventManage.WeatherCameraSwitch.Trigger(on);
        EventManage.DayNightCameraSwitch.Trigger(on);
    }
}

/// <summary>One language; choosing it restarts the game in it.</summary>
public sealed class LangItem : Component
{
    /// <summary>
    /// Preference key for the chosen language, kept apart from the save store and holding the
    /// enum's name, such as "zht". Renaming a LanguageEnum member changes what is written under it.
    /// </summary>
    public const string LangKey = "lang";

    public SceneObject bg = null!;
    public SceneObject currentBg = null!;
    public Text text = null!;
    public LanguageEnum langEnum;

    internal LangItem Wire(LanguageEnum lang)
    {
        langEnum = lang;
        bg = Transform.Find("bg")!.SceneObject;
        currentBg = Transform.Find("currentBg")!.SceneObject;
        text = Transform.Find("Text")!.GetComponent<Text>()!;
        GetComponent<Button>()!.OnClick.AddPersistentCall(this, nameof(OnClick));
        return this;
    }

    protected override void Start() => SetCurrent();

    public void SetCurrent()
    {
        // Compares with the language in use now, not with the stored key, which OnClick changes
        // just before the restart.
        var current = Loc.Language == langEnum;
        currentBg.SetActive(current);
        bg.SetActive(!current);
        text.Color = current ? Color.White : SettingDialog.BlackColor;
    }

    public void OnClick()
    {
        // The whole game, the save store too, is on disk before the restart tears it down.
        ModManager.Needed("saving before the language's restart")?.SaveNow();
        PlayerPrefsAES.SetString(LangKey, langEnum.ToString());
        // The key is flushed before RestartGame, so that the choice is not left in memory when the
        // game is torn down.
        ModManager.Flush();
        SettingDialog.Stat("语言", langEnum.ToString());
        Client.Ins?.RestartGame();
    }
}
