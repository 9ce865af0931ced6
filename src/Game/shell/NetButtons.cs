using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;
using VeyUI;

/// <summary>A feature that the client configuration switches on or off.</summary>
public enum NetBtnType
{
    Feedback = 0,
    CDKey = 1,
    SNS = 2,
    IAP = 3,
    MoreGame = 4,
}

/// <summary>Shows its object only while the configuration switches its feature on.</summary>
public sealed class NetControlBtn : Component
{
    public NetBtnType btnType;
    [NotCloned] ClientConfig? _config;

    public static bool GetConfigByType(NetBtnType type)
    {
        if (Client.Ins?.Config is not { } config) return false;
        return type switch
        {
            NetBtnType.Feedback => config.SupportFeedback,
            NetBtnType.CDKey => config.SupportCDKey,
            NetBtnType.SNS => config.SupportSNS,
            NetBtnType.IAP => config.SupportIAP,
            NetBtnType.MoreGame => config.SupportMoreGame,
            _ => false,
        };
    }

    public void OnConfigChange()
    {
        if (Alive(this)) SceneObject.SetActive(GetConfigByType(btnType));
    }

    protected override void Start()
    {
        OnConfigChange();
        _config = Client.Ins?.Config;
        if (_config is not null) _config.OnChange += OnConfigChange;
    }

    protected override void OnDestroy()
    {
        if (_config is not null && Client.Ins is not null) _config.OnChange -= OnConfigChange;
        _config = null;
    }
}

public enum SNSType
{
    Facebook = 0,
    Google = 1,
}

/// <summary>Connects a social-network account through the host and remembers it for good.</summary>
public sealed class SNSButton : Component, IPointerClickHandler
{
    public const string ConnectFailed = "Connect Failed!";

    public SNSType type;
    [NotCloned] Image? _icon;
    [NotCloned] bool _connected;

    public string StateKey => "SNS_" + type;

    public bool Connected => _connected;

    protected override void Start()
    {
        _icon = GetComponent<Image>();
        SetIconState(PlayerPrefsAES.GetBool(StateKey, false));
    }

    public void SetIconState(bool connected)
    {
        _connected = connected;
        if (_icon is null) return;
        UIGrey.SetGreyMaterail(_icon, connected);
        _icon.RaycastTarget = !connected;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_connected) return;
        if (Client.Ins?.Native is not { } native)
        {
            CommonTip.Show(LocalizedUtil.T("Connect_Failed"));
            return;
        }
        native.ConnectSNS(type.ToString(), OnAnswer);
    }

    /// <summary>The host's one answer: {"Status": true} connects; anything else is a failure.</summary>
    public void OnAnswer(JObject? answer)
    {
        if (answer?["Status"] is JBool { Value: true })
        {
            if (Alive(this)) SetIconState(true);
            PlayerPrefsAES.SetBool(StateKey, true);
            ModManager.Flush();
            return;
        }
        CommonTip.Show(LocalizedUtil.T("Connect_Failed"));
    }
}

/// <summary>Applies a lower grade when the frame-rate check offers it, and says so.</summary>
public sealed class QualityDialog : UIBehaviour, IUIShowArgs<QualityGrade>
{
    public const string Path = "UI/QualityDialog";

    /// <summary>The last grade shown, for the frame-rate check's own tests.</summary>
    public static QualityGrade? LastOffered { get; set; }

    public static void Show(QualityGrade grade)
    {
        LastOffered = grade;
        // A notice over a tutorial step would cover what the step points at: then the grade applies unsaid.
        if (ModMenu.Ins is not { } menu || !GameData.IsGuideDone)
        {
            GameData.Ins?.SetQuality(grade);
            return;
        }
        menu.Overlay([AlphaBG.Path, Path], grade);
    }

    public void OnUIShowArgs(QualityGrade grade) => GameData.Ins?.SetQuality(grade);

    public void OnCloseBtnClick() => ModMenu.Ins?.Back(true);

    internal static SceneObject Build()
    {
        var root = ScreenKit.Root("QualityDialog", new Vector2(560, 420), out var content, dim: false);
        var d = root.AddComponent<QualityDialog>();
        ScreenKit.Caption(content, "Title", new Vector2(0, 145), new Vector2(440, 64), ScreenKit.TitleSize, LString.QualityDialog_Title);
        var tip = ScreenKit.Caption(content, "Tip", new Vector2(0, 20), new Vector2(480, 140), ScreenKit.BodySize, LString.QualityDialog_Tip);
        tip.HorizontalOverflow = HorizontalWrapMode.Wrap;
        ScreenKit.Button(content, new Vector2(0, -135), LString.QualityDialog_Ok, d, nameof(OnCloseBtnClick));
        return root;
    }
}
