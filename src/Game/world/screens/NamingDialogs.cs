/*
 * Asks the player for an animal's name in three dialogs built on one shared card,
 * ModifyNameDialog.NamingCard. Each static Show passes the template path and arguments to
 * AnimalScreens.Open; the arguments arrive in OnUIShowArgs, which fills the fields the confirm
 * handler reads later. ModifyNameDialog and ModifyNamePlayModeDialog check the text with
 * Tools.CheckName and pass it to AnimalScreens.ApplyName, which changes the record and saves,
 * while ChangeNameDialog only logs it. The buttons find their handlers by name, so
 * RegisterTemplate has to register the same names that Build hands out.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>Names an animal right after its purchase; its panel slides in after a pause and out on confirm.</summary>
public sealed class ModifyNameDialog : UIBehaviour, IUIShowArgs<AnimalInfo, bool, OwnAnimalInfo, float>
{
    public const string Path = "UI/ModifyNameDialog";
    /// <summary>
    /// Anchored y of the hidden card: the slide-in starts here and the slide-out ends here.
    /// </summary>
    public const float MoveY = -1000;
    const float Slide = 0.3f;
    /// <summary>Names are shorter than this.</summary>
    public const int MaxLength = 5;

    public RectTransform content = null!;
    public InputField _InputField = null!;
    public Image animalIcon = null!;
    [NotCloned] public string input_str = "";
    [NotCloned] public bool first_buy;
    [NotCloned] public float _delay_time;
    /// <summary>
    /// Null until OnUIShowArgs has run; a confirm before that does nothing.
    /// </summary>
    [NotCloned] public OwnAnimalInfo? _cur_animal;
    [NotCloned] public AnimalInfo? animalInfo_;
    /// <summary>
    /// Raised by the first accepted confirm and not lowered again, so a second tap during the
    /// slide-out can neither save nor go back twice.
    /// </summary>
    [NotCloned] bool _closing;

    public static void Show(AnimalInfo info, bool firstBuy, OwnAnimalInfo own, float delay) =>
        AnimalScreens.Open(nameof(ModifyNameDialog), [Path], info, firstBuy, own, delay);

    public void OnUIShowArgs(AnimalInfo info, bool firstBuy, OwnAnimalInfo own, float delay)
    {
        animalInfo_ = info;
        first_buy = firstBuy;
        _cur_animal = own;
        _delay_time = delay;
        animalIcon.Sprite = ScreenKit.AnimalIcon(own.animal_id);
        // The resting height has to be read before the card is moved down; read afterwards it
        // would be -1000 and the card would slide from -1000 to -1000, staying hidden.
        var home = content.AnchoredPosition.Y;
        content.AnchoredPosition = content.AnchoredPosition with { Y = MoveY };
        content.TweenAnchoredPositionY(home, Slide).SetDelay(delay);
    }

    /// <summary>A name with banned words or too long is refused with a toast and the dialog stays; a blank one keeps the old name.</summary>
    public void OnConfirmBtnClick()
    {
        if (_closing || _cur_animal is null) return;
        input_str = _InputField.Content;
        if (!Tools.CheckName(input_str, MaxLength)) return;
        // The result is ignored on purpose of flow: for a blank text ApplyName returns false and
        // changes nothing, yet the dialog still closes and the purchase goes on.
        AnimalScreens.ApplyName(_cur_animal, input_str);
        // Set only after the name check, so a refused name leaves the button working for another
        // try.
        _closing = true;
        // A confirm can arrive while the slide-in is still waiting or running; without the kill
        // two tweens would pull the same y in opposite directions.
        Tweens.Kill(content);
        content.TweenAnchoredPositionY(MoveY, Slide).OnComplete(() =>
        {
            // This dialog goes back first; in the other order Back would run with the summary or
            // main board already opened on top.
            AnimalScreens.Back();
            AnimalScreens.AfterPurchaseNaming(first_buy, animalInfo_);
        });
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<ModifyNameDialog>(nameof(OnConfirmBtnClick), d => d.OnConfirmBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("ModifyNameDialog", new Vector2(600, 560), out var card);
        // The component comes before the card's contents, because the confirm button needs it as
        // its target and the out arguments write straight into its fields.
        var d = root.AddComponent<ModifyNameDialog>();
        d.content = card;
        NamingCard(card, "ModifyNameDialog_Content_Title_Text", "ModifyNameDialog_Content_InputField_Placeholder",
            "ModifyNameDialog_Content_ConfirmBtn_Text", d, nameof(OnConfirmBtnClick), out d.animalIcon, out d._InputField);
        return root;
    }

    /// <summary>The card all naming dialogs share: a title, the animal, the entry with its hint, a confirm button.</summary>
    /// <param name="titleKey">None for a title the dialog writes itself.</param>
    internal static Text NamingCard(RectTransform card, string? titleKey, string placeholderKey, string buttonKey, EngineObject screen,
        string method, out Image icon, out InputField input)
    {
        // Without a key the plain label is returned for the caller to fill, as
        // ModifyNamePlayModeDialog does with the animal's current name; with a key the caption
        // carries its own text and callers may drop the result.
        var title = titleKey is null
            ? ScreenKit.Label(card, "Title", new Vector2(0, 220), new Vector2(540, 60), ScreenKit.HeadingSize)
            : ScreenKit.Caption(card, "Title", new Vector2(0, 220), new Vector2(540, 60), ScreenKit.TitleSize, titleKey);
        icon = ScreenKit.Icon(card, "animalIcon", new Vector2(0, 100), new Vector2(140, 140));
        input = ScreenKit.Input(card, "InputField", new Vector2(0, -35), new Vector2(420, 84), placeholderKey);
        var tip = ScreenKit.Caption(card, "tip_message", new Vector2(0, -105), new Vector2(480, 36), ScreenKit.SmallSize,
            "ModifyNameDialog_Content_Bg_Bg1_tip_message_");
        tip.Color = ScreenKit.SoftInk;
        ScreenKit.Button(card, new Vector2(0, -200), buttonKey, screen, method).SceneObject.Name = "ConfirmBtn";
        return title;
    }
}

/// <summary>Renames an animal from its interaction board, for a rewarded video.</summary>
public sealed class ModifyNamePlayModeDialog : UIBehaviour, IUIShowArgs<OwnAnimalInfo>
{
    public const string Path = "UI/ModifyNamePlayModeDialog";
    /// <summary>
    /// Start height of the slide. Build puts the card's pivot on its lower edge, so this and
    /// normal_pos_y place that edge: at rest, a card 560 high reaches from -480 up to 80.
    /// </summary>
    public const float lower_pos_y = -1400;
    public const float normal_pos_y = -480;

    public RectTransform content_block = null!;
    public Image animalIcon = null!;
    public Text namingDesText = null!;
    public InputField _InputField = null!;
    [NotCloned] public OwnAnimalInfo? _cur_info;
    /// <summary>
    /// Raised when the reward is handled, not when the video starts, so a video that brings no
    /// reward leaves the dialog usable.
    /// </summary>
    [NotCloned] bool _done;

    public static void Show(OwnAnimalInfo own) => AnimalScreens.Open(nameof(ModifyNamePlayModeDialog), [Path], own);

    public void OnUIShowArgs(OwnAnimalInfo own)
    {
        _cur_info = own;
        animalIcon.Sprite = ScreenKit.AnimalIcon(own.animal_id);
        namingDesText.Content = LocalizedUtil.T("MODIFYNAMEPLAYMODEDIALOG_ONUISHOW", own.animal_name);
        content_block.AnchoredPosition = content_block.AnchoredPosition with { Y = lower_pos_y };
        content_block.TweenAnchoredPositionY(normal_pos_y, 0.25f);
    }

    public void OnConfirmBtnClick()
    {
        if (_done || _cur_info is not { } own) return;
        // Taken at the tap and captured by the callback: what was checked is what gets applied,
        // even if the field changes during the video.
        var text = _InputField.Content;
        // Checked before the video, so a refused name does not cost the player one.
        if (!Tools.CheckName(text, ModifyNameDialog.MaxLength)) return;
        Utils.ShowVideo(() =>
        {
            // The callback comes later: the dialog may be gone by then, or an earlier callback may
            // have finished the rename, since two taps can both get past the first guard.
            if (_done || !Alive(this)) return;
            _done = true;
            StatEvent.RenameADTimes.Trigger(AnimalScreens.Times(StatEvent.RenameADTimes));
            // An empty text skips the filter and the rename but still counts the event and closes.
            // Spaces alone get in here, and ApplyName then turns them down.
            if (text.Length > 0)
            {
                // Starts as the typed text because the out argument is written only when the call
                // happens; with no client or no filter the typed text goes on as it is.
                var name = text;
                Client.Ins?.WordFilter?.Filter(text, out name, 1, false, false, "*");
                AnimalScreens.ApplyName(own, name);
            }
            AnimalScreens.Back();
        });
    }

    public void OnCloseClick()
    {
        // After the reward the callback has already gone back; another Back would act on the
        // screen beneath.
        if (!_done) AnimalScreens.Back();
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<ModifyNamePlayModeDialog>(nameof(OnConfirmBtnClick), d => d.OnConfirmBtnClick());
        UIMethods.Register<ModifyNamePlayModeDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("ModifyNamePlayModeDialog", new Vector2(600, 560), out var card);
        var d = root.AddComponent<ModifyNamePlayModeDialog>();
        // The block rises from below the screen to sit on its bottom edge.
        card.Pivot = new Vector2(0.5f, 0);
        card.AnchoredPosition = new Vector2(0, normal_pos_y);
        card.SceneObject.Name = "content_block";
        d.content_block = card;
        // The title line names the animal being renamed.
        d.namingDesText = ModifyNameDialog.NamingCard(card, null, "ModifyNamePlayModeDialog_Content_InputField_Placeholder",
            "ModifyNamePlayModeDialog_Content_ConfirmBtn_Text", d, nameof(OnConfirmBtnClick), out d.animalIcon, out d._InputField);
        ScreenKit.CloseButton(card, new Vector2(255, 235), d, nameof(OnCloseClick));
        return root;
    }
}

/// <summary>A naming dialog that nothing in the game opens: it logs the name and applies it to no animal.</summary>
public sealed class ChangeNameDialog : UIBehaviour, IUIShowArgs<bool, AnimalInfo>
{
    public const string Path = "UI/ChangeNameDialog";

    public InputField _InputField = null!;
    public Image animalIcon = null!;
    [NotCloned] public string input_str = "";
    [NotCloned] public bool first_buy;
    [NotCloned] public AnimalInfo? animalInfo_;

    public static void Show(bool firstBuy, AnimalInfo info) => AnimalScreens.Open(nameof(ChangeNameDialog), [Path], firstBuy, info);

    public void OnUIShowArgs(bool firstBuy, AnimalInfo info)
    {
        first_buy = firstBuy;
        animalInfo_ = info;
        input_str = "";
        // The kind's id comes from the AnimalInfo, as no owned record is passed to this dialog.
        animalIcon.Sprite = ScreenKit.AnimalIcon(info.Data.AnimalID);
    }

    public void OnConfirmBtnClick()
    {
        input_str = _InputField.Content;
        Log.Info(input_str);
        AnimalScreens.Back();
    }

    /// <summary>
    /// The follow-up hangs on the close rather than on the confirm, so it runs whichever way the
    /// dialog is closed. ModifyNameDialog instead starts it from its confirm.
    /// </summary>
    public override void OnUIClose()
    {
        base.OnUIClose();
        AnimalScreens.AfterPurchaseNaming(first_buy, animalInfo_);
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<ChangeNameDialog>(nameof(OnConfirmBtnClick), d => d.OnConfirmBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("ChangeNameDialog", new Vector2(600, 560), out var card);
        var d = root.AddComponent<ChangeNameDialog>();
        ModifyNameDialog.NamingCard(card, "ModifyNameDialog_Content_Title_Text", "ModifyNameDialog_Content_InputField_Placeholder",
            "ChangeNameDialog_Bg_ConfirmBtn_Text", d, nameof(OnConfirmBtnClick), out d.animalIcon, out d._InputField);
        return root;
    }
}
