/*
 * Builds and runs the dialog that stands between an update reply and the browser. RegisterTemplate
 * ties Path to Build and the button names to their handlers, so it has to run before Show asks the
 * menu for that path. Show passes the notice and address on, OnUIShowArgs stores and displays
 * them, and either button clears the address and goes back.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Update;
using VeyUI;

/// <summary>
/// Asks before a whole-package update goes to the browser: the service's notice, the site it leads to, and the
/// choice. The address comes from the service, so nothing opens until the player says yes.
/// </summary>
public sealed class MainUpdateDialog : UIBehaviour, IUIShowArgs<string, Uri>
{
    public const string Path = "UI/MainUpdateDialog";

    /// <summary>Characters of the service's notice shown; a longer one would run off the card.</summary>
    public const int NoticeChars = 120;

    public Text infoText = null!;
    public Text siteText = null!;
    /// <summary>
    /// Set when shown and cleared by either button, so null means there is nothing left to open.
    /// </summary>
    [NotCloned] public Uri? address;

    public static void Show(string info, Uri address)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[MainUpdateDialog] no screen stack to ask on; the browser stays closed");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path], info, address);
    }

    public void OnUIShowArgs(string info, Uri target)
    {
        address = target;
        var notice = (info ?? "").Trim();
        // Counted after trimming: 120 characters stay whole, while 121 become the first 120 plus
        // the ellipsis.
        infoText.Content = notice.Length <= NoticeChars ? notice : notice[..NoticeChars] + "…";
        // Only the host is shown, not the full address.
        siteText.Content = LocalizedUtil.T(LString.MainUpdateDialog_Site, target.Host);
    }

    public void OnOpenBtnClick()
    {
        // Taken and cleared before going back, so a second click finds null and opens nothing.
        var target = address;
        address = null;
        ModMenu.Ins?.Back(true);
        if (target is not null) UpdateManager.OpenAddress(target);
    }

    public void OnLaterBtnClick()
    {
        address = null;
        ModMenu.Ins?.Back(true);
    }

    public static void RegisterTemplate()
    {
        // Build gives its buttons these same names; a button whose name is not registered here
        // would have no handler to find.
        UIMethods.Register<MainUpdateDialog>(nameof(OnOpenBtnClick), d => d.OnOpenBtnClick());
        UIMethods.Register<MainUpdateDialog>(nameof(OnLaterBtnClick), d => d.OnLaterBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("MainUpdateDialog", new Vector2(600, 520), out var content, dim: false);
        var d = root.AddComponent<MainUpdateDialog>();
        ScreenKit.Caption(content, "Title", new Vector2(0, 195), new Vector2(540, 64), ScreenKit.TitleSize, LString.MainUpdateDialog_Title);
        // OnUIShowArgs writes to both labels without a null check, so they must be assigned here.
        d.infoText = ScreenKit.Label(content, "infoText", new Vector2(0, 60), new Vector2(520, 160), ScreenKit.BodySize);
        d.infoText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        d.siteText = ScreenKit.Label(content, "siteText", new Vector2(0, -60), new Vector2(520, 60), ScreenKit.SmallSize);
        d.siteText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var small = new Vector2(230, 80);
        ScreenKit.Button(content, new Vector2(-130, -175), LString.MainUpdateDialog_Later, d, nameof(OnLaterBtnClick), ScreenKit.Quiet, small)
            .SceneObject.Name = "LaterBtn";
        ScreenKit.Button(content, new Vector2(130, -175), LString.MainUpdateDialog_Open, d, nameof(OnOpenBtnClick), size: small)
            .SceneObject.Name = "OpenBtn";
        return root;
    }
}
