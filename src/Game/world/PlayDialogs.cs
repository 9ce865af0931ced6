/*
 * Runs the three overlay dialogs around animal play: picking a play mode, confirming a trip to a
 * spot, and topping up power. A static Show checks for a screen stack and overlays the dialog by
 * its template path; OnUIShowArgs then keeps the arguments and fills the widgets that Build
 * created. Button presses reach the instance through handlers registered under their method names,
 * and closing goes through ModMenu's Back. A start refused for lack of power opens the power
 * dialog over the mode dialog. PlayDialogTemplates has to register the paths and handlers before a
 * Show can work.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;
using VeyUI;

/// <summary>Offers three play modes for a play place and sends the animal to play there.</summary>
public sealed class ChooseAnimalPlayPosDialog : UIBehaviour, IUIShowArgs<AnimalPlayPos, Component>
{
    /// <summary>
    /// The key that joins both ends: RegisterTemplate files Build under it and Show asks the screen
    /// stack for it.
    /// </summary>
    public const string Path = "UI/ChooseAnimalPlayPosDialog";
    /// <summary>Modes 0 to 2 are offered, whatever the length of the table.</summary>
    public const int LastMode = 2;

    /// <summary>
    /// Build assigns the widget fields; null! only quiets the compiler's null check until then.
    /// </summary>
    public Text goingToPlaceName = null!;
    public Text playTimeText = null!;
    public Text likabilityText = null!;
    public Text loveValueText = null!;
    public Text powerReduceText = null!;
    public Image playPlaceImage = null!;

    [NotCloned] public AnimalPlayPos? _playPos;
    /// <summary>
    /// Empty until the dialog is shown, which makes CurMode null and the start button do nothing.
    /// </summary>
    [NotCloned] public PlayInfo[] _playInfos = [];
    /// <summary>
    /// Stays within 0 to LastMode, because only the arrow handlers move it. OnUIShowArgs does not
    /// reset it, so an instance shown again opens on the mode last viewed.
    /// </summary>
    [NotCloned] public int cur_choose_index;
    /// <summary>
    /// Kept as a plain Component; its owned-animal record is looked up only when start is pressed,
    /// since the animal may be gone by then.
    /// </summary>
    [NotCloned] public Component? _cur_component;

    /// <summary>What the last start request came to; none before the first.</summary>
    public PlayStartResult? LastResult { get; private set; }

    public static void Show(AnimalPlayPos place, Component? animal)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[ChooseAnimalPlayPosDialog] no screen stack to open on");
            return;
        }
        // The null test alone would let through an object that is still referenced but already
        // destroyed, hence the Alive test as well.
        if (animal is null || !EngineObject.Alive(animal))
        {
            Log.Warning("[ChooseAnimalPlayPosDialog] no animal to send to play");
            return;
        }
        // The arguments must follow the order of IUIShowArgs: the place first, then the animal.
        menu.Overlay([Path], place, animal);
    }

    public void OnUIShowArgs(AnimalPlayPos place, Component animal)
    {
        _playPos = place;
        _cur_component = animal;
        // The place's own land info wins; without it the land is looked up by ownLandIndex. If
        // there is no LandMod or no such index, land stays null and the name is shown empty.
        var land = place._LandInfo ?? (LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(place.ownLandIndex, out var l) ? l : null);
        goingToPlaceName.Content = land?.Name ?? "";
        playPlaceImage.Sprite = GameData.GetLandIcon(place.ownLandIndex);
        // An image without a sprite is switched off instead of being drawn blank.
        playPlaceImage.Enabled = playPlaceImage.Sprite is not null;
        // The modes must be loaded before ShowMode, which reads them through CurMode.
        _playInfos = AnimalPlayController.LoadPlayModes().ToArray();
        ShowMode(cur_choose_index);
    }

    /// <summary>
    /// Null when the table is shorter than the index: with two rows, index 2 gives null. Only the
    /// upper end is tested, so callers must keep the index at 0 or above.
    /// </summary>
    public PlayInfo? CurMode => cur_choose_index < _playInfos.Length ? _playInfos[cur_choose_index] : null;

    /// <summary>
    /// Stores the index first, because CurMode reads it. A missing mode puts a dash in all four
    /// values rather than leaving the previous mode's numbers standing.
    /// </summary>
    void ShowMode(int i)
    {
        cur_choose_index = i;
        if (CurMode is not { } mode)
        {
            playTimeText.Content = likabilityText.Content = loveValueText.Content = powerReduceText.Content = "-";
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        playTimeText.Content = string.Format(inv, "{0}{1}", mode.playTime, LocalizedUtil.T("Minute"));
        likabilityText.Content = string.Format(inv, "+{0}", mode.likability);
        // The love reward scales with the park's income: a loveHeart of 3 at 200 per minute shows
        // 600. Multiplying as BigInteger keeps large rates from overflowing an int. Without
        // ModAnimals the rate counts as 0.
        var perMinute = ModAnimals.Ins?.LoveAmountPerMinute() ?? 0;
        loveValueText.Content = "+" + Utils.FormatBigInt(new System.Numerics.BigInteger(mode.loveHeart) * perMinute);
        powerReduceText.Content = string.Format(inv, "-{0}", mode.reducePower);
    }

    /// <summary>
    /// Stops at mode 0 and does not wrap round to the last.
    /// </summary>
    public void OnLeftButtonClick()
    {
        if (cur_choose_index > 0) ShowMode(cur_choose_index - 1);
    }

    public void OnRightButtonClick()
    {
        // Both limits are needed: a table of five rows still stops at index 2, and a table of two
        // rows stops at index 1.
        if (cur_choose_index < LastMode && cur_choose_index + 1 < _playInfos.Length) ShowMode(cur_choose_index + 1);
    }

    public void OnStartGoToPlayBtnClick()
    {
        if (CurMode is not { } mode || _playPos is null) return;
        // Null when the animal was removed while the dialog was open or carries no AnimalInfoMono.
        // StartPlay is still called with the null and its answer decides what follows.
        var record = Alive(_cur_component) ? _cur_component!.GetComponent<AnimalInfoMono>()?._OwnAnimalInfo : null;
        var result = AnimalPlayController.StartPlay(record, mode, _playPos.seqIndex);
        // Set before the switch, so refused requests are recorded too. The statistic triggered
        // next also counts every request, with its event and key both chosen by mode index.
        LastResult = result;
        (cur_choose_index switch { 0 => StatEvent.Playt1Times, 1 => StatEvent.Playt2Times, _ => StatEvent.Playt3Times }).Trigger(Times(cur_choose_index switch { 0 => "Playt1Times", 1 => "Playt2Times", _ => "Playt3Times" }));
        switch (result)
        {
            case PlayStartResult.Started:
                ModMenu.Ins?.Back(true);
                // The record! relies on StartPlay answering Started only when it was given a
                // record.
                AnimalPlayController.BoardPlayStarted(record!);
                break;
            case PlayStartResult.NotEnoughPower:
                // There is no Back here: the mode dialog stays open underneath, so the player can
                // gain power and press start again with the same choice.
                PowerNotEnoughDialog.Show();
                break;
            default:
                // The animal went or already plays: nothing to start here.
                Log.Warning($"[ChooseAnimalPlayPosDialog] play not started: {result}");
                ModMenu.Ins?.Back(true);
                break;
        }
    }

    public void OnCloseBtnClick() => ModMenu.Ins?.Back(true);

    /// <summary>
    /// Builds the one-entry payload of a statistic, for example Playt1Times mapped to the text
    /// Times. PowerNotEnoughDialog uses it as well.
    /// </summary>
    internal static Dictionary<string, object> Times(string name) => new() { [name] = "Times" };

    /// <summary>
    /// The names registered here must match those Build gives its buttons; using nameof on both
    /// sides keeps them together through a rename.
    /// </summary>
    public static void RegisterTemplate()
    {
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnLeftButtonClick), d => d.OnLeftButtonClick());
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnRightButtonClick), d => d.OnRightButtonClick());
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnStartGoToPlayBtnClick), d => d.OnStartGoToPlayBtnClick());
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnCloseBtnClick), d => d.OnCloseBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// The offsets run from y 335 down to -310 on a card 780 high, so they are measured from its
    /// centre. Widgets that change with the mode are stored in fields, while captions take a fixed
    /// LString.
    /// </summary>
    static SceneObject Build()
    {
        var root = ScreenKit.Root("ChooseAnimalPlayPosDialog", new Vector2(500, 780), out var content);
        var d = root.AddComponent<ChooseAnimalPlayPosDialog>();
        ScreenKit.Caption(content, "titleText", new Vector2(0, 325), new Vector2(360, 70), ScreenKit.TitleSize, LString.ChooseAnimalPlayPosDialog_Content_TitleBar_titleText);
        ScreenKit.CloseButton(content, new Vector2(205, 335), d, nameof(OnCloseBtnClick));
        d.goingToPlaceName = ScreenKit.Label(content, "goingToPlaceName", new Vector2(0, 260), new Vector2(440, 56), ScreenKit.ButtonSize);
        d.playPlaceImage = ScreenKit.Icon(content, "playPlaceImage", new Vector2(0, 135), new Vector2(220, 170));
        ScreenKit.Caption(content, "choosePlayTime", new Vector2(0, 15), new Vector2(440, 50), ScreenKit.BodySize, LString.ChooseAnimalPlayPosDialog_Content_UpperPanel_choosePlayTime);
        ScreenKit.ArrowButton(content, new Vector2(-170, -60), "<", d, nameof(OnLeftButtonClick));
        var pill = ScreenKit.Box(content, "playTime", new Vector2(0, -60), new Vector2(220, 72));
        ScreenKit.Fill(pill, ScreenKit.Round, ScreenKit.Ink with { A = 0.08f });
        // A child of the pill, so a zero offset centres it there and it moves along when the pill
        // is moved.
        d.playTimeText = ScreenKit.Label(pill, "playTimeText", Vector2.Zero, new Vector2(210, 66), ScreenKit.SubtitleSize);
        ScreenKit.ArrowButton(content, new Vector2(170, -60), ">", d, nameof(OnRightButtonClick));

        // Three columns at x -150, 0 and 150, each 150 wide, take 450 of the box's 460. A wider
        // column would overlap its neighbour.
        var values = ScreenKit.Box(content, "values", new Vector2(0, -175), new Vector2(460, 120));
        ScreenKit.Fill(values, ScreenKit.Round, ScreenKit.Ink with { A = 0.05f });
        ScreenKit.Caption(values, "likability", new Vector2(-150, 28), new Vector2(150, 44), ScreenKit.SmallSize, LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_likability);
        d.likabilityText = ScreenKit.Label(values, "likabilityText", new Vector2(-150, -22), new Vector2(150, 58), ScreenKit.HeadingSize);
        d.likabilityText.Color = ScreenKit.Heart;
        ScreenKit.Caption(values, "love", new Vector2(0, 28), new Vector2(150, 44), ScreenKit.SmallSize, LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_love);
        d.loveValueText = ScreenKit.Label(values, "loveValueText", new Vector2(0, -22), new Vector2(150, 58), ScreenKit.HeadingSize);
        d.loveValueText.Color = ScreenKit.Heart;
        ScreenKit.Caption(values, "power", new Vector2(150, 28), new Vector2(150, 44), ScreenKit.SmallSize, LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_power);
        d.powerReduceText = ScreenKit.Label(values, "powerReduceText", new Vector2(150, -22), new Vector2(150, 58), ScreenKit.HeadingSize);

        ScreenKit.Button(content, new Vector2(0, -310), LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_StartBtn_Text, d, nameof(OnStartGoToPlayBtnClick));
        return root;
    }
}

/// <summary>Confirms sending the playing animal to an eat, drink or rest spot.</summary>
public sealed class ChooseAnimalPlayPosInfoDialog : UIBehaviour, IUIShowArgs<LeastPlayPos>
{
    public const string Path = "UI/ChooseAnimalPlayPosInfoDialog";

    public Text titleText = null!;
    public Text animalInfoText = null!;
    public Image animalImg = null!;

    /// <summary>
    /// Set at each showing and read again on confirm; the spot may have been destroyed in between.
    /// </summary>
    [NotCloned] public LeastPlayPos? _playPosInfo;

    public static void Show(LeastPlayPos spot)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[ChooseAnimalPlayPosInfoDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([Path], spot);
    }

    public void OnUIShowArgs(LeastPlayPos spot)
    {
        _playPosInfo = spot;
        var type = LocalizedUtil.T(spot.TypeKey);
        titleText.Content = type;
        // Without a board animal the dialog still opens, with an empty name in the sentence and
        // the picture switched off.
        var animal = AnimalPlayController.BoardAnimal();
        animalInfoText.Content = LocalizedUtil.T("CHOOSEANIMALPLAYPOSINFODIALOG_ONUISHOW", animal?.animal_name ?? "", type);
        animalImg.Sprite = animal is null ? null : GameData.GetAnimalIcon(animal.animal_id);
        animalImg.Enabled = animalImg.Sprite is not null;
    }

    public void OnConfirmBtnClick()
    {
        // The spot is taken into a local before the dialog closes, so the trip does not depend on
        // the dialog's state afterwards. A spot destroyed meanwhile only closes the dialog.
        var spot = _playPosInfo;
        ModMenu.Ins?.Back(true);
        if (spot is not null && Alive(spot)) AnimalPlayController.BoardGoToPlace(spot.Transform.Position, spot._cur_type);
    }

    public void OnCloseBtnClick() => ModMenu.Ins?.Back(true);

    public static void RegisterTemplate()
    {
        UIMethods.Register<ChooseAnimalPlayPosInfoDialog>(nameof(OnConfirmBtnClick), d => d.OnConfirmBtnClick());
        UIMethods.Register<ChooseAnimalPlayPosInfoDialog>(nameof(OnCloseBtnClick), d => d.OnCloseBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Only the title, picture and sentence are kept in fields, as they depend on the spot and the
    /// animal; the power cost line is a fixed caption.
    /// </summary>
    static SceneObject Build()
    {
        var root = ScreenKit.Root("ChooseAnimalPlayPosInfoDialog", new Vector2(500, 580), out var content);
        var d = root.AddComponent<ChooseAnimalPlayPosInfoDialog>();
        d.titleText = ScreenKit.Label(content, "titleText", new Vector2(0, 225), new Vector2(360, 70), ScreenKit.TitleSize);
        ScreenKit.CloseButton(content, new Vector2(205, 235), d, nameof(OnCloseBtnClick));
        d.animalImg = ScreenKit.Icon(content, "animalImg", new Vector2(0, 90), new Vector2(180, 180));
        d.animalInfoText = ScreenKit.Label(content, "animalInfoText", new Vector2(0, -65), new Vector2(440, 100), ScreenKit.BodySize);
        ScreenKit.Caption(content, "powerCost", new Vector2(0, -140), new Vector2(440, 44), ScreenKit.SmallSize, LString.ChooseAnimalPlayPosInfoDialog_Content_UpperPanel_choosePlayTime);
        ScreenKit.Button(content, new Vector2(0, -215), LString.ChooseAnimalPlayPosInfoDialog_Content_ConfirmBtn_Text, d, nameof(OnConfirmBtnClick));
        return root;
    }
}

/// <summary>Shown when power runs short: the wait for the next point, and a video for 50 power a few times a day.</summary>
public sealed class PowerNotEnoughDialog : UIBehaviour, IUIShowArgs
{
    /// <summary>
    /// The last part differs from the class name and from the root object's name, so refer to the
    /// template through this constant.
    /// </summary>
    public const string Path = "UI/PowerNotEnoughNewDialog";
    public const int VideoPower = 50;
    public const string VideoPlacement = "AnimalPower";

    public Text todayLeftTimesText = null!;
    public Text countDownText = null!;

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[PowerNotEnoughDialog] no screen stack to open on");
            return;
        }
        // The statistic follows the overlay, so a call that found no screen stack is not counted.
        menu.Overlay([Path]);
        StatEvent.NoPowerDialogsTimes.Trigger(ChooseAnimalPlayPosDialog.Times("NoPowerDialogsTimes"));
    }

    public void OnUIShowArgs()
    {
        // Shows the grants left against the daily figure from DataConfig; without a data store the
        // first number is 0.
        todayLeftTimesText.Content = string.Format(CultureInfo.InvariantCulture, "({0}/{1})",
            DataStorage.Ins?.shopAdAnimalIntPower ?? 0, DataConfig.ShopAdAnimalIntPower);
        // Written first because ShowCountDown leaves the text alone when there is no wait;
        // otherwise a reopened dialog could show an old time.
        countDownText.Content = "--:--";
        ShowCountDown();
    }

    /// <summary>
    /// Reads the remaining time afresh each frame, so the dialog keeps no timer of its own.
    /// </summary>
    protected override void Update() => ShowCountDown();

    void ShowCountDown()
    {
        var left = ModAnimals.Ins?.NextPowerLeftTime ?? 0;
        if (left > 0) countDownText.Content = QuillUtil.Util.TimeText.FormatTime(left, "mm:ss");
    }

    public void AddPowerBtnClick()
    {
        // The pattern fails both for a missing store and for a counter below 1, so no video starts
        // when there is no grant to spend.
        if (DataStorage.Ins is not { shopAdAnimalIntPower: >= 1 }) return;
        if (Client.Ins?.Ads is not { } ads)
        {
            Log.Warning("[PowerNotEnoughDialog] no video to show");
            return;
        }
        ads.ShowVideo(VideoPlacement, null, answer =>
        {
            // A null answer, a missing Status and a false Status all end here, with nothing
            // granted and the dialog still open.
            if (answer?["Status"].OptBool(false) != true) return;
            // The reward comes before the Alive test, so a player whose dialog went away during
            // the video still gets it. Back runs only while this dialog lives, as it could
            // otherwise close some other screen.
            GrantVideoPower();
            if (Alive(this)) ModMenu.Ins?.Back(true);
        });
    }

    /// <summary>A watched video's reward: 50 power (clamped) for one of the day's grants, stored at once.</summary>
    public static bool GrantVideoPower()
    {
        // The counter is tested again because it may have changed while the video ran. On false
        // nothing has been altered or counted.
        if (DataStorage.Ins is not { shopAdAnimalIntPower: >= 1 } store || ModAnimals.Ins is not { } animals) return false;
        StatEvent.NoPowerDialogsAdTimes.Trigger(ChooseAnimalPlayPosDialog.Times("NoPowerDialogsAdTimes"));
        animals.PowerValue += VideoPower;
        store.shopAdAnimalIntPower -= 1;
        // Saving comes after both changes, so the stored state holds the added power together with
        // the spent grant.
        ModManager.Needed("saving the video's play power")?.SaveNow();
        return true;
    }

    public void OnGiveUpBtnClick() => ModMenu.Ins?.Back(true);

    public static void RegisterTemplate()
    {
        UIMethods.Register<PowerNotEnoughDialog>(nameof(AddPowerBtnClick), d => d.AddPowerBtnClick());
        UIMethods.Register<PowerNotEnoughDialog>(nameof(OnGiveUpBtnClick), d => d.OnGiveUpBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("PowerNotEnoughDialog", new Vector2(500, 580), out var content);
        var d = root.AddComponent<PowerNotEnoughDialog>();
        ScreenKit.Caption(content, "powerNotEnough", new Vector2(0, 215), new Vector2(440, 70), ScreenKit.TitleSize, LString.PowerNotEnoughDialog_Content_powerNotEnough);
        var clock = ScreenKit.Box(content, "countDown", new Vector2(0, 125), new Vector2(200, 70));
        ScreenKit.Fill(clock, ScreenKit.Round, ScreenKit.Ink with { A = 0.08f });
        d.countDownText = ScreenKit.Label(clock, "countDownText", Vector2.Zero, new Vector2(190, 66), ScreenKit.SubtitleSize);
        ScreenKit.Caption(content, "watchVideoAddPower", new Vector2(0, 25), new Vector2(440, 90), ScreenKit.BodySize, LString.PowerNotEnoughDialog_Content_watchVideoAddPower);
        // the counter reads on from its caption
        ScreenKit.Caption(content, "todayLeftTimes", new Vector2(-100, -60), new Vector2(250, 46), ScreenKit.NoteSize, LString.PowerNotEnoughDialog_Content_todayLeftTimes).Alignment = TextAnchor.MiddleRight;
        // The right-aligned caption ends at x 25 (-100 plus half of 250) and this left-aligned
        // counter starts at 30 (95 minus half of 130), so the two read as one line. Move or resize
        // them together.
        d.todayLeftTimesText = ScreenKit.Label(content, "todayLeftTimesText", new Vector2(95, -60), new Vector2(130, 46), ScreenKit.NoteSize);
        d.todayLeftTimesText.Alignment = TextAnchor.MiddleLeft;
        // The buttons sit at x -112 and 112. Narrowed to 200 wide, they leave a gap of 24 between
        // them and reach 212 of the card's half width of 250.
        var add = ScreenKit.Button(content, new Vector2(-112, -190), LString.PowerNotEnoughDialog_Content_AddPowerBtn_Text, d, nameof(AddPowerBtnClick));
        Narrow(add);
        var giveUp = ScreenKit.Button(content, new Vector2(112, -190), LString.PowerNotEnoughDialog_Content_GieveUpBtn_Text, d, nameof(OnGiveUpBtnClick));
        Narrow(giveUp);
        if (giveUp.GetComponent<Image>() is { } bg) bg.Color = ScreenKit.PlayGiveUp;
        return root;
    }

    // Two buttons side by side on the card.
    static void Narrow(Button button)
    {
        // The button and its label have separate sizes, so both must shrink; the label stays 10
        // smaller each way to fit inside.
        if (button.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(200, 80);
        if (button.GetComponentInChildren<Text>() is { } label) label.RectTransform.SizeDelta = new Vector2(190, 70);
    }
}

/// <summary>Registers the play dialogs' templates at every engine start.</summary>
static class PlayDialogTemplates
{
    // The templates must be in place before any screen is opened, in every run.
    internal static void RegisterTemplates()
    {
        // Each dialog registers its own handlers and path and depends on none of the others, so
        // the order is free. A new dialog in this group needs its call added here.
        ChooseAnimalPlayPosDialog.RegisterTemplate();
        ChooseAnimalPlayPosInfoDialog.RegisterTemplate();
        PowerNotEnoughDialog.RegisterTemplate();
    }
}
