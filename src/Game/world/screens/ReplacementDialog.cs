using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// Replacement, step 3: the old animal and the new one side by side; after a rewarded video the new kind is bought
/// under the old name with half its likability, and only then does the old animal leave.
/// </summary>
public sealed class ReplacementDialog : UIBehaviour, IUIShowArgs<OwnAnimalInfo, OwnAnimalInfo>
{
    public const string Path = "UI/ReplacementDialog";

    public Image before = null!;
    public Image before_face = null!;
    public Image before_bar = null!;
    public Image after = null!;
    public Image after_face = null!;
    public Image after_bar = null!;
    public Text before_text = null!;
    public Text after_text = null!;
    [NotCloned] public OwnAnimalInfo? _info_1;
    [NotCloned] public OwnAnimalInfo? _info_2;
    [NotCloned] public AnimalInfo? _new_animal;
    [NotCloned] bool _done;

    public static void Show(OwnAnimalInfo replaced, OwnAnimalInfo newKind) =>
        AnimalScreens.Open(nameof(ReplacementDialog), [AlphaBG.Path, Path], replaced, newKind);

    public void OnUIShowArgs(OwnAnimalInfo replaced, OwnAnimalInfo newKind)
    {
        _info_1 = replaced;
        _info_2 = newKind;
        before_text.Content = replaced.animal_name;
        before.Sprite = ScreenKit.AnimalIcon(replaced.animal_id);
        ScreenKit.Face(before_face, replaced.likability);
        before_bar.FillAmount = ScreenKit.LikabilityFill(replaced.likability);
        // The newcomer keeps the name and half the likability.
        var half = replaced.likability * 0.5f;
        after_text.Content = replaced.animal_name;
        after.Sprite = ScreenKit.AnimalIcon(newKind.animal_id);
        ScreenKit.Face(after_face, half);
        after_bar.FillAmount = ScreenKit.LikabilityFill(half);
        _new_animal = LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(newKind.land_id, out var land)
            ? land.UnlockAnimals.FirstOrDefault(a => a.Data.AnimalID == newKind.animal_id)
            : null;
    }

    public void OnGiveUpBtnClick() => AnimalScreens.Back();

    /// <summary>The purchase is checked before the video is offered, so a video never ends in a refusal.</summary>
    public void OnConfirmBtnClick()
    {
        if (_done || _info_1 is null || _info_2 is null) return;
        if (!CanBuy()) return;
        Utils.ShowVideo(() =>
        {
            if (Alive(this)) Replace();
        });
    }

    bool CanBuy()
    {
        if (_new_animal is null || LandMod.Ins is not { } lands)
        {
            Log.Error($"[ReplacementDialog] the kind of {_info_2} is not offered on its land; nothing replaced");
            return false;
        }
        if (GameData.CoinIsEnough(lands.AnimalCost)) return true;
        CommonTip.Show(LocalizedUtil.T("UI_ANIMALITEM_BUYCLICK_1"));
        return false;
    }

    /// <summary>
    /// Buys the new kind first; only a purchase that went through removes the old animal, and the half
    /// likability goes to the record that purchase made. Ends with one write of the whole game.
    /// </summary>
    public void Replace()
    {
        if (_done || _info_1 is not { } old || _new_animal is not { } kind || ModAnimals.Ins is not { } animals) return;
        // Coins may have moved while the video played.
        if (!CanBuy()) return;
        _done = true;
        for (var i = 0; i < 3; i++) AnimalScreens.Back();
        if (!GameData.IsGuideDone && GuideMod.Ins is { } guide)
        {
            guide.HideGuide(GuideStep.BuyAnimal1, -1);
            guide.HideGuide(GuideStep.BuyAnimal3, -1);
        }
        var had = new HashSet<OwnAnimalInfo>(animals.own_animals, ReferenceEqualityComparer.Instance);
        var state = kind.Buy(true, old.animal_name);
        if (state != OperateState.CanDo)
        {
            CommonTip.Show(LocalizedUtil.T("UI_ANIMALITEM_BUYCLICK_1"));
            return;
        }
        var created = animals.own_animals.LastOrDefault(a => !had.Contains(a));
        LowerKindCount(old);
        animals.DeleteOneAnimal(old);
        CommonTip.Show(LocalizedUtil.T("REPLACEMENTDIALOG_BUYCLICK"));
        EventCenter.Broadcast(EventDefine.RefreshAllItem);
        // The compact land row is not on every screen.
        if (EngineObject.Alive(SimpleLandItem.Ins)) SimpleLandItem.Ins!.CheckAnimalRedPoint();
        StatEvent.AnimalDialog.Trigger(new Dictionary<string, object> { ["购买动物"] = kind.Data.AnimalID.ToString(CultureInfo.InvariantCulture) });
        if (created is not null)
        {
            ModAnimals.ModifyOneAnimalLikability(created, old.likability * 0.5f);
            // The purchase names the newcomer only once the guide is over; it keeps the old name in any case.
            if (created.animal_name != old.animal_name)
            {
                ModAnimals.ModifyOneAnimalName(created, old.animal_name);
                UIHUD.Ins?.ModifyAnimalName(created.unique_id, old.animal_name);
            }
        }
        else Log.Error("[ReplacementDialog] the purchase made no record; the likability is not carried over");
        ModManager.Needed("saving the replaced animal")?.SaveNow();
    }

    static void LowerKindCount(OwnAnimalInfo old)
    {
        var info = LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(old.land_id, out var land)
            ? land.AnimalInfos.FirstOrDefault(a => a.Data.AnimalID == old.animal_id)
            : null;
        // A count that is already gone stays at 0 rather than going negative.
        if (info is null || info.Amount < 1)
        {
            Log.Error("出问题了");
            return;
        }
        info.Amount -= 1;
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<ReplacementDialog>(nameof(OnConfirmBtnClick), d => d.OnConfirmBtnClick());
        UIMethods.Register<ReplacementDialog>(nameof(OnGiveUpBtnClick), d => d.OnGiveUpBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("ReplacementDialog", new Vector2(600, 640), out var card, dim: false);
        var d = root.AddComponent<ReplacementDialog>();
        ScreenKit.Caption(card, "Title", new Vector2(0, 260), new Vector2(540, 60), ScreenKit.TitleSize, "ReplacementDialog_Content_Title_titleText");
        Side(card, -150, out d.before, out d.before_text, out d.before_face, out d.before_bar);
        Side(card, 150, out d.after, out d.after_text, out d.after_face, out d.after_bar);
        ScreenKit.Fill(ScreenKit.Box(card, "arrow", new Vector2(0, 90), new Vector2(72, 48)), ScreenKit.Arrow, ScreenKit.Chosen);
        var tip = ScreenKit.Caption(card, "Tip", new Vector2(0, -130), new Vector2(540, 40), ScreenKit.SmallSize, "ReplacementDialog_Content_Tip_Text");
        tip.Color = ScreenKit.SoftInk;
        var small = new Vector2(230, 80);
        ScreenKit.Button(card, new Vector2(-130, -230), "ReplacementDialog_Content_GiveUpBtn_Text", d, nameof(OnGiveUpBtnClick), ScreenKit.Quiet, small)
            .SceneObject.Name = "GiveUpBtn";
        ScreenKit.Button(card, new Vector2(130, -230), "ReplacementDialog_Content_ConfirmBtn_Text", d, nameof(OnConfirmBtnClick), size: small)
            .SceneObject.Name = "ConfirmBtn";
        return root;
    }

    static void Side(RectTransform card, float x, out Image icon, out Text name, out Image face, out Image bar)
    {
        var well = ScreenKit.Box(card, x < 0 ? "beforeWell" : "afterWell", new Vector2(x, 60), new Vector2(220, 260));
        ScreenKit.Fill(well, ScreenKit.Round, ScreenKit.Well);
        icon = ScreenKit.Icon(well, x < 0 ? "before" : "after", new Vector2(0, 40), new Vector2(130, 130));
        name = ScreenKit.Label(well, x < 0 ? "before_text" : "after_text", new Vector2(0, -50), new Vector2(200, 40), ScreenKit.BodySize);
        face = ScreenKit.Icon(well, x < 0 ? "before_face" : "after_face", new Vector2(-72, -94), new Vector2(34, 34));
        bar = ScreenKit.Bar(well, x < 0 ? "before_bar" : "after_bar", new Vector2(16, -94), new Vector2(130, 18));
    }
}
