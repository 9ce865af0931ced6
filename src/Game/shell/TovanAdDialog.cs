using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.Host;
using VeyUI;

/// <summary>
/// The publisher's house ad in TV mode: its picture and a QR code of its target, with a reward the player claims
/// once. The back button only comes after a few seconds, so the ad is seen.
/// </summary>
public sealed class TovanAdDialog : UIBehaviour, IUIShowArgs<Action<bool>?>
{
    public const string Path = "UI/TovanAdDialog";
    public const string BackdropPath = AlphaBG.BlockPath;
    /// <summary>Seconds of game time before the back button shows.</summary>
    public const float BackButtonDelay = 3f;
    public const string AlreadyRewarded = "奖励已经领取过啦";

    public RawImage img = null!;
    public RawImage QRCode = null!;
    public Button btnBack = null!;
    public SceneObject goInstall = null!;
    public SceneObject goView = null!;
    [NotCloned] public TovanAdInfo? info;
    [NotCloned] public Action<bool>? onReward;
    [NotCloned] bool _claiming;

    /// <summary>Raised with the callback each time the dialog is asked to open for a current ad.</summary>
    public static event Action<Action<bool>?>? Shown;

    public static void Show(Action<bool>? onReward)
    {
        if (Client.Ins?.Ads?.TovanAdInfo is null) return;
        Shown?.Invoke(onReward);
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[TovanAdDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([BackdropPath, Path], onReward);
    }

    public void OnUIShowArgs(Action<bool>? reward)
    {
        onReward = reward;
        info = Client.Ins?.Ads?.TovanAdInfo;
        goInstall.SetActive(info?.ADType == TovanAdType.Install);
        goView.SetActive(info?.ADType == TovanAdType.View);
        btnBack.SceneObject.SetActive(false);
        Invoke(nameof(ShowBackBtn), ShowBackBtn, BackButtonDelay);
        var ad = info;
        ad?.LoadADTextureAysnc(() =>
        {
            // The picture may come after the dialog closed or moved on to another ad.
            if (!IsAlive || !ReferenceEquals(info, ad)) return;
            img.Texture = QRCodeDialog.ToTexture(ad.ADTexture, "house-ad");
            // Only a web address gets its code on the screen: the target comes from the service.
            QRCode.Texture = WebAddress.TryParse(ad.ADUrl, out _) ? QRCodeDialog.ToTexture(ad.QRCodeTexture, "house-ad-qr") : null;
        });
    }

    public void ShowBackBtn() => btnBack.SceneObject.SetActive(true);

    public void GetReward()
    {
        if (info is null) return;
        if (info.IsRewarded)
        {
            CommonTip.Show(LocalizedUtil.T("Reward_Already_Taken"));
            return;
        }
        // A second press while the claim is on its way would claim twice and answer twice.
        if (_claiming) return;
        _claiming = true;
        var ad = info;
        ad.GetReward(answer =>
        {
            _claiming = false;
            if (answer && IsAlive && ReferenceEquals(info, ad)) ModMenu.Ins?.Back(true);
            onReward?.Invoke(answer);
        });
    }

    public void OnCloseClick() => ModMenu.Ins?.Back(true);

    public override void OnUIClose()
    {
        base.OnUIClose();
        CancelInvoke(nameof(ShowBackBtn));
        Client.Ins?.Ads?.CloseTovanAd();
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<TovanAdDialog>(nameof(GetReward), d => d.GetReward());
        UIMethods.Register<TovanAdDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("TovanAdDialog", new Vector2(1000, 620), out var content, dim: false);
        var d = root.AddComponent<TovanAdDialog>();
        // The ad's picture on the left, in a well that shows while it loads.
        var picture = ScreenKit.Box(content, "Picture", new Vector2(-170, 40), new Vector2(600, 400));
        ScreenKit.Fill(picture, ScreenKit.Round, ScreenKit.Well);
        d.img = ScreenKit.Box(picture, "img", Vector2.Zero, new Vector2(584, 384)).SceneObject.AddComponent<RawImage>();
        // The code on white on the right, with what scanning it does under it.
        var well = ScreenKit.Box(content, "Code", new Vector2(300, 80), new Vector2(300, 300));
        ScreenKit.Fill(well, ScreenKit.Plain, Color.White);
        d.QRCode = ScreenKit.Box(well, "QRCode", Vector2.Zero, new Vector2(284, 284)).SceneObject.AddComponent<RawImage>();
        d.goInstall = ScreenKit.Caption(content, "goInstall", new Vector2(300, -100), new Vector2(320, 44), ScreenKit.BodySize,
            LString.TovanAdDialog_Install).SceneObject;
        d.goView = ScreenKit.Caption(content, "goView", new Vector2(300, -100), new Vector2(320, 44), ScreenKit.BodySize,
            LString.TovanAdDialog_View).SceneObject;
        ScreenKit.Button(content, new Vector2(0, -230), LString.TovanAdDialog_Content_BtnReward_Text, d, nameof(GetReward),
            size: new Vector2(320, 84));
        d.btnBack = ScreenKit.CloseButton(content, new Vector2(470, 280), d, nameof(OnCloseClick));
        return root;
    }
}
