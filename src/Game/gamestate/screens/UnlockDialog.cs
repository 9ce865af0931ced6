/*
 * Builds and runs the dialog in which the player buys the next land. Show puts the template on the
 * ModMenu stack together with a LandInfo, and OnUIShowArgs fills the parts that Build wired up.
 * UnlockClick leaves the purchase to LandInfo.Unlock and closes the dialog only from the callback
 * it hands over; a refused purchase brings up a tip instead. RegisterTemplate has to run before
 * Show, since it makes both the path and the button's method name known.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>Asks the player to confirm unlocking the next land: its pay, its price and the animals it brings.</summary>
public sealed class UnlockDialog : UIBehaviour, IUIShowArgs<LandInfo>
{
    public const string Path = "UI/UnlockDialog";

    public Text landName = null!;
    public Text earningText = null!;
    public Text costText = null!;
    public Image landIcon = null!;
    public Image animalTemplate = null!;
    public Transform animalParent = null!;

    LandInfo? _info;
    ContentSizeFitter? _earningSize;
    ContentSizeFitter? _costSize;

    public LandInfo? Info => _info;

    public static void Show(LandInfo info)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[UnlockDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([Path], info);
    }

    public void OnUIShowArgs(LandInfo info)
    {
        _info = info;
        // Build adds this fitter to the earning label directly, while the one for the cost label
        // is looked up through Rows.
        _earningSize = earningText.SceneObject.GetComponent<ContentSizeFitter>();
        _costSize = Rows.FitterOf(costText);
        landName.Content = info.Name;
        earningText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LocalizedUtil.T("UI_ANIMALLANDITEM_REFRESHINFO"), Utils.FormatBigInt(info.Data.Earning(1)), info.Data.EarningInterval);
        costText.Content = Utils.FormatBigInt(info.Data.UnlockCost);
        // Both fitters run only after the texts are set, as widths worked out earlier would belong
        // to the old strings.
        _earningSize?.SetLayoutHorizontal();
        Rows.Relayout(_costSize);
        landIcon.Sprite = ScreenKit.LandIcon(info.ID);
        ScreenKit.FillIcons(info.UnlockAnimals.Select(a => ScreenKit.AnimalIcon(a.Data.AnimalID)), animalTemplate, animalParent);
        // The banner lasts as long as the dialog: OnDestroy hides it, whichever way the dialog
        // goes.
        Client.Ins?.Ads?.ShowBanner("");
    }

    protected override void OnDestroy()
    {
        Client.Ins?.Ads?.HideBanner();
        base.OnDestroy();
    }

    public void UnlockClick()
    {
        if (_info is null) return;
        // The callback does the closing, while the returned state only selects a tip, so neither
        // path has to know of the other.
        var state = _info.Unlock(() =>
        {
            // The guide steps for this dialog are hidden before Back takes it off the stack.
            if (!GameData.IsGuideDone && GuideMod.Ins is { } guide)
            {
                guide.HideGuide(GuideStep.UnlockDialog, -1);
                guide.HideGuide(GuideStep.UnlockDialog2, -1);
            }
            ModMenu.Ins?.Back(true);
        });
        var key = state switch
        {
            // the unlocked land's own announcement tells of it
            OperateState.CanDo => null,
            OperateState.NotEnough => "UI_ANIMALITEM_BUYCLICK_1",
            OperateState.Limit => "UI_LANDITEM_UNLOCKCLICK_1",
            _ => null,
        };
        if (key is not null) CommonTip.Show(LocalizedUtil.T(key));
    }

    public static void RegisterTemplate()
    {
        // The button made in Build finds its handler by this name, so both places use nameof of
        // the same method.
        UIMethods.Register<UnlockDialog>(nameof(UnlockClick), d => d.UnlockClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("UnlockDialog", new Vector2(600, 720), out var content);
        var d = root.AddComponent<UnlockDialog>();
        ScreenKit.Caption(content, "Title", new Vector2(0, 300), new Vector2(540, 60), ScreenKit.TitleSize, "UnlockDialog_Tip");
        d.landName = ScreenKit.Label(content, "landName", new Vector2(0, 230), new Vector2(540, 50), ScreenKit.HeadingSize);
        d.landIcon = ScreenKit.Icon(content, "landIcon", new Vector2(0, 90), new Vector2(220, 200));
        d.earningText = ScreenKit.Label(content, "earningText", new Vector2(0, -40), new Vector2(540, 44), ScreenKit.BodySize);
        d.earningText.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        d.animalTemplate = ScreenKit.IconRow(content, new Vector2(0, -120), out var row);
        d.animalParent = row;
        d.costText = ScreenKit.Price(content, "costText", new Vector2(0, -200), 44, 30, ItemType.Coin);
        d.costText.FontStyle = FontStyle.Bold;
        ScreenKit.Button(content, new Vector2(0, -290), "UnlockDialog_Unlock", d, nameof(UnlockClick));
        return root;
    }
}
