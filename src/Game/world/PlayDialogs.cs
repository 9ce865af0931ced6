using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;
using VeyUI;

/// <summary>Offers three play modes for a play place and sends the animal to play there.</summary>
public sealed class ChooseAnimalPlayPosDialog : UIBehaviour, IUIShowArgs<AnimalPlayPos, Component>
{
    public const string Path = "UI/ChooseAnimalPlayPosDialog";
    /// <summary>Modes 0 to 2 are offered, whatever the length of the table.</summary>
    public const int LastMode = 2;

    public Text goingToPlaceName = null!;
    public Text playTimeText = null!;
    public Text likabilityText = null!;
    public Text loveValueText = null!;
    public Text powerReduceText = null!;
    public Image playPlaceImage = null!;

    [NotCloned] public AnimalPlayPos? _playPos;
    [NotCloned] public PlayInfo[] _playInfos = [];
    [NotCloned] public int cur_choose_index;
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
        if (animal is null || !EngineObject.Alive(animal))
        {
            Log.Warning("[ChooseAnimalPlayPosDialog] no animal to send to play");
            return;
        }
        menu.Overlay([Path], place, animal);
    }

    public void OnUIShowArgs(AnimalPlayPos place, Component animal)
    {
        _playPos = place;
        _cur_component = animal;
        var land = place._LandInfo ?? (LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(place.ownLandIndex, out var l) ? l : null);
        goingToPlaceName.Content = land?.Name ?? "";
        playPlaceImage.Sprite = GameData.GetLandIcon(place.ownLandIndex);
        playPlaceImage.Enabled = playPlaceImage.Sprite is not null;
        _playInfos = AnimalPlayController.LoadPlayModes().ToArray();
        ShowMode(cur_choose_index);
    }

    public PlayInfo? CurMode => cur_choose_index < _playInfos.Length ? _playInfos[cur_choose_index] : null;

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
        var perMinute = ModAnimals.Ins?.LoveAmountPerMinute() ?? 0;
        loveValueText.Content = "+" + Utils.FormatBigInt(new System.Numerics.BigInteger(mode.loveHeart) * perMinute);
        powerReduceText.Content = string.Format(inv, "-{0}", mode.reducePower);
    }

    public void OnLeftButtonClick()
    {
        if (cur_choose_index > 0) ShowMode(cur_choose_index - 1);
    }

    public void OnRightButtonClick()
    {
        if (cur_choose_index < LastMode && cur_choose_index + 1 < _playInfos.Length) ShowMode(cur_choose_index + 1);
    }

    public void OnStartGoToPlayBtnClick()
    {
        if (CurMode is not { } mode || _playPos is null) return;
        var record = Alive(_cur_component) ? _cur_component!.GetComponent<AnimalInfoMono>()?._OwnAnimalInfo : null;
        var result = AnimalPlayController.StartPlay(record, mode, _playPos.seqIndex);
        LastResult = result;
        (cur_choose_index switch { 0 => StatEvent.Playt1Times, 1 => StatEvent.Playt2Times, _ => StatEvent.Playt3Times }).Trigger(Times(cur_choose_index switch { 0 => "Playt1Times", 1 => "Playt2Times", _ => "Playt3Times" }));
        switch (result)
        {
            case PlayStartResult.Started:
                ModMenu.Ins?.Back(true);
                AnimalPlayController.BoardPlayStarted(record!);
                break;
            case PlayStartResult.NotEnoughPower:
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

    internal static Dictionary<string, object> Times(string name) => new() { [name] = "Times" };

    public static void RegisterTemplate()
    {
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnLeftButtonClick), d => d.OnLeftButtonClick());
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnRightButtonClick), d => d.OnRightButtonClick());
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnStartGoToPlayBtnClick), d => d.OnStartGoToPlayBtnClick());
        UIMethods.Register<ChooseAnimalPlayPosDialog>(nameof(OnCloseBtnClick), d => d.OnCloseBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = DialogParts.Root("ChooseAnimalPlayPosDialog", new Vector2(500, 780), out var content);
        var d = root.AddComponent<ChooseAnimalPlayPosDialog>();
        DialogParts.Caption(content, "titleText", new Vector2(0, 325), new Vector2(360, 70), 40, LString.ChooseAnimalPlayPosDialog_Content_TitleBar_titleText);
        PlayDialogParts.Close(content, new Vector2(205, 335), d, nameof(OnCloseBtnClick));
        d.goingToPlaceName = DialogParts.Label(content, "goingToPlaceName", new Vector2(0, 260), new Vector2(440, 56), 32);
        d.playPlaceImage = DialogParts.Icon(content, "playPlaceImage", new Vector2(0, 135), new Vector2(220, 170));
        DialogParts.Caption(content, "choosePlayTime", new Vector2(0, 15), new Vector2(440, 50), 28, LString.ChooseAnimalPlayPosDialog_Content_UpperPanel_choosePlayTime);
        PlayDialogParts.Arrow(content, new Vector2(-170, -60), "<", d, nameof(OnLeftButtonClick));
        var pill = DialogParts.Box(content, "playTime", new Vector2(0, -60), new Vector2(220, 72));
        PlayDialogParts.Fill(pill, DialogParts.Ink with { A = 0.08f });
        d.playTimeText = DialogParts.Label(pill, "playTimeText", Vector2.Zero, new Vector2(210, 66), 36);
        PlayDialogParts.Arrow(content, new Vector2(170, -60), ">", d, nameof(OnRightButtonClick));

        var values = DialogParts.Box(content, "values", new Vector2(0, -175), new Vector2(460, 120));
        PlayDialogParts.Fill(values, DialogParts.Ink with { A = 0.05f });
        DialogParts.Caption(values, "likability", new Vector2(-150, 28), new Vector2(150, 44), 24, LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_likability);
        d.likabilityText = DialogParts.Label(values, "likabilityText", new Vector2(-150, -22), new Vector2(150, 58), 34);
        d.likabilityText.Color = DialogParts.Heart;
        DialogParts.Caption(values, "love", new Vector2(0, 28), new Vector2(150, 44), 24, LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_love);
        d.loveValueText = DialogParts.Label(values, "loveValueText", new Vector2(0, -22), new Vector2(150, 58), 34);
        d.loveValueText.Color = DialogParts.Heart;
        DialogParts.Caption(values, "power", new Vector2(150, 28), new Vector2(150, 44), 24, LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_power);
        d.powerReduceText = DialogParts.Label(values, "powerReduceText", new Vector2(150, -22), new Vector2(150, 58), 34);

        DialogParts.Button(content, new Vector2(0, -310), LString.ChooseAnimalPlayPosDialog_Content_LowerPanel_StartBtn_Text, d, nameof(OnStartGoToPlayBtnClick));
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
        var animal = AnimalPlayController.BoardAnimal();
        animalInfoText.Content = LocalizedUtil.T("CHOOSEANIMALPLAYPOSINFODIALOG_ONUISHOW", animal?.animal_name ?? "", type);
        animalImg.Sprite = animal is null ? null : GameData.GetAnimalIcon(animal.animal_id);
        animalImg.Enabled = animalImg.Sprite is not null;
    }

    public void OnConfirmBtnClick()
    {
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

    static SceneObject Build()
    {
        var root = DialogParts.Root("ChooseAnimalPlayPosInfoDialog", new Vector2(500, 580), out var content);
        var d = root.AddComponent<ChooseAnimalPlayPosInfoDialog>();
        d.titleText = DialogParts.Label(content, "titleText", new Vector2(0, 225), new Vector2(360, 70), 40);
        PlayDialogParts.Close(content, new Vector2(205, 235), d, nameof(OnCloseBtnClick));
        d.animalImg = DialogParts.Icon(content, "animalImg", new Vector2(0, 90), new Vector2(180, 180));
        d.animalInfoText = DialogParts.Label(content, "animalInfoText", new Vector2(0, -65), new Vector2(440, 100), 28);
        DialogParts.Caption(content, "powerCost", new Vector2(0, -140), new Vector2(440, 44), 24, LString.ChooseAnimalPlayPosInfoDialog_Content_UpperPanel_choosePlayTime);
        DialogParts.Button(content, new Vector2(0, -215), LString.ChooseAnimalPlayPosInfoDialog_Content_ConfirmBtn_Text, d, nameof(OnConfirmBtnClick));
        return root;
    }
}

/// <summary>Shown when power runs short: the wait for the next point, and a video for 50 power a few times a day.</summary>
public sealed class PowerNotEnoughDialog : UIBehaviour, IUIShowArgs
{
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
        menu.Overlay([Path]);
        StatEvent.NoPowerDialogsTimes.Trigger(ChooseAnimalPlayPosDialog.Times("NoPowerDialogsTimes"));
    }

    public void OnUIShowArgs()
    {
        todayLeftTimesText.Content = string.Format(CultureInfo.InvariantCulture, "({0}/{1})",
            DataStorage.Ins?.shopAdAnimalIntPower ?? 0, DataConfig.ShopAdAnimalIntPower);
        countDownText.Content = "--:--";
        ShowCountDown();
    }

    protected override void Update() => ShowCountDown();

    void ShowCountDown()
    {
        var left = ModAnimals.Ins?.NextPowerLeftTime ?? 0;
        if (left > 0) countDownText.Content = QuillUtil.Util.TimeUtil.FormatTime(left, "mm:ss");
    }

    public void AddPowerBtnClick()
    {
        if (DataStorage.Ins is not { shopAdAnimalIntPower: >= 1 }) return;
        if (Client.Ins?.Ads is not { } ads)
        {
            Log.Warning("[PowerNotEnoughDialog] no video to show");
            return;
        }
        ads.ShowVideo(VideoPlacement, null, answer =>
        {
            if (answer?["Status"].OptBool(false) != true) return;
            GrantVideoPower();
            if (Alive(this)) ModMenu.Ins?.Back(true);
        });
    }

    /// <summary>A watched video's reward: 50 power (clamped) for one of the day's grants, stored at once.</summary>
    public static bool GrantVideoPower()
    {
        if (DataStorage.Ins is not { shopAdAnimalIntPower: >= 1 } store || ModAnimals.Ins is not { } animals) return false;
        StatEvent.NoPowerDialogsAdTimes.Trigger(ChooseAnimalPlayPosDialog.Times("NoPowerDialogsAdTimes"));
        animals.PowerValue += VideoPower;
        store.shopAdAnimalIntPower -= 1;
        ModManager.Ins?.SaveNow();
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
        var root = DialogParts.Root("PowerNotEnoughDialog", new Vector2(500, 580), out var content);
        var d = root.AddComponent<PowerNotEnoughDialog>();
        DialogParts.Caption(content, "powerNotEnough", new Vector2(0, 215), new Vector2(440, 70), 40, LString.PowerNotEnoughDialog_Content_powerNotEnough);
        var clock = DialogParts.Box(content, "countDown", new Vector2(0, 125), new Vector2(200, 70));
        PlayDialogParts.Fill(clock, DialogParts.Ink with { A = 0.08f });
        d.countDownText = DialogParts.Label(clock, "countDownText", Vector2.Zero, new Vector2(190, 66), 36);
        DialogParts.Caption(content, "watchVideoAddPower", new Vector2(0, 25), new Vector2(440, 90), 28, LString.PowerNotEnoughDialog_Content_watchVideoAddPower);
        // the counter reads on from its caption
        DialogParts.Caption(content, "todayLeftTimes", new Vector2(-100, -60), new Vector2(250, 46), 26, LString.PowerNotEnoughDialog_Content_todayLeftTimes).Alignment = TextAnchor.MiddleRight;
        d.todayLeftTimesText = DialogParts.Label(content, "todayLeftTimesText", new Vector2(95, -60), new Vector2(130, 46), 26);
        d.todayLeftTimesText.Alignment = TextAnchor.MiddleLeft;
        var add = DialogParts.Button(content, new Vector2(-112, -190), LString.PowerNotEnoughDialog_Content_AddPowerBtn_Text, d, nameof(AddPowerBtnClick));
        Narrow(add);
        var giveUp = DialogParts.Button(content, new Vector2(112, -190), LString.PowerNotEnoughDialog_Content_GieveUpBtn_Text, d, nameof(OnGiveUpBtnClick));
        Narrow(giveUp);
        if (giveUp.GetComponent<Image>() is { } bg) bg.Color = Color.FromBytes(0xB8, 0xA8, 0x90);
        return root;
    }

    // Two buttons side by side on the card.
    static void Narrow(Button button)
    {
        if (button.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(200, 80);
        if (button.GetComponentInChildren<Text>() is { } label) label.RectTransform.SizeDelta = new Vector2(190, 70);
    }
}

/// <summary>The small pieces the play dialogs add to the shared kit: arrows, a close cross, a tinted panel.</summary>
static class PlayDialogParts
{
    public static Image Fill(RectTransform rt, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = DialogParts.Round;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    static Button Round(Transform parent, Vector2 at, float size, string glyph, Color color, EngineObject screen, string method)
    {
        var rt = DialogParts.Box(parent, "Button" + glyph, at, new Vector2(size));
        var bg = Fill(rt, color);
        bg.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        var label = DialogParts.Label(rt, "Text", Vector2.Zero, new Vector2(size), (int)(size * 0.55f), glyph);
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    public static Button Arrow(Transform parent, Vector2 at, string glyph, EngineObject screen, string method) =>
        Round(parent, at, 72, glyph, DialogParts.Accent, screen, method);

    public static Button Close(Transform parent, Vector2 at, EngineObject screen, string method) =>
        Round(parent, at, 56, "X", Color.FromBytes(0xD9, 0x6B, 0x5B), screen, method);

#pragma warning disable CA2255 // the templates must be in place before any screen is opened, in every run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => EveryRun.Do(() =>
    {
        ChooseAnimalPlayPosDialog.RegisterTemplate();
        ChooseAnimalPlayPosInfoDialog.RegisterTemplate();
        PowerNotEnoughDialog.RegisterTemplate();
    });
}
