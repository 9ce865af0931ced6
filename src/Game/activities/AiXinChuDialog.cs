using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The love jar's dialog: the saved love handed over as it is, or multiplied 5 to 20 times after a video;
/// either way the jar is emptied.
/// </summary>
public sealed class AiXinChuDialog : UIBehaviour
{
    public const string Path = "UI/AiXinChuDialog";

    /// <summary>The bar that shows the fill.</summary>
    public Image proIm = null!;
    /// <summary>The bar's frame: its width is the full bar.</summary>
    public Image propar = null!;
    /// <summary>The saved love.</summary>
    public Text Aixin = null!;

    [NotCloned] bool _paid;

    public static void Show(float per)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[AiXinChuDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path], per);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        _paid = false;
        var per = args.Length > 0 && args[0] is float f && float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
        var full = ((RectTransform)propar.Transform).Rect.Width;
        ((RectTransform)proIm.Transform).SetSizeWithCurrentAnchors(Axis.Horizontal, per * full);
        Aixin.Content = Utils.FormatBigInt(Content);
    }

    static BigInteger Content => DataStorage.Ins?.curAixinChu ?? BigInteger.Zero;

    /// <summary>
    /// The multiplier of a watched video: r in [0, 1] picks the band (45 % 5-10, 40 % 11-15, 10 % 16-18,
    /// 5 % 19-20), then a whole number of the band is drawn evenly.
    /// </summary>
    public static int DrawMultiplier()
    {
        var r = Rng.Value;
        return r switch
        {
            < 0.45f => Rng.Range(5, 11),
            < 0.85f => Rng.Range(11, 16),
            < 0.95f => Rng.Range(16, 19),
            _ => Rng.Range(19, 21),
        };
    }

    public void OnButtonGetClick()
    {
        if (_paid) return;
        Pay(1);
    }

    public void OnButtonDoubleGetClick()
    {
        if (_paid) return;
        Utils.ShowVideo(() =>
        {
            // A second tap's video, or one that ends after the dialog went, pays nothing more.
            if (_paid || !Alive(this)) return;
            var m = DrawMultiplier();
            Pay(m);
            CommonTip.Show(LocalizedUtil.T(LString.duobeishouyi, m));
        });
    }

    // Hands over m times the content, empties the jar and closes, all in one write.
    void Pay(int m)
    {
        _paid = true;
        var content = Content;
        GameData.Needed("the love jar's payout")?.ChangeLove(content * m);
        EventManage.AddAixinChu.Trigger(-content);
        if (DataStorage.Needed("emptying the love jar") is { } store) store.curAixinChu = 0;
        Back();
        ModManager.Needed("saving the love jar's payout")?.SaveNow();
    }

    public void Back() => ModMenu.Ins?.Back(true);

    // ----- template -----

    internal static void RegisterTemplate()
    {
        UIMethods.Register<AiXinChuDialog>(nameof(OnButtonGetClick), d => d.OnButtonGetClick());
        UIMethods.Register<AiXinChuDialog>(nameof(OnButtonDoubleGetClick), d => d.OnButtonDoubleGetClick());
        UIMethods.Register<AiXinChuDialog>(nameof(Back), d => d.Back());
        Resources.RegisterTemplate(Path, Build);
    }

    public static readonly Vector2 BarSize = new(400, 40);

    static SceneObject Build()
    {
        var root = ScreenKit.Root("AiXinChuDialog", new Vector2(520, 700), out var content, dim: false);
        var d = root.AddComponent<AiXinChuDialog>();
        var title = ScreenKit.Caption(content, "Title", new Vector2(0, 292), new Vector2(460, 64), ScreenKit.TitleSize, LString.AiXinChuDialog_BG_Center_Text);
        title.FontStyle = FontStyle.Bold;
        ScreenKit.CloseButton(content, new Vector2(226, 316), d, nameof(Back));

        var stage = ScreenKit.Box(content, "Jar", new Vector2(0, 140), new Vector2(200, 200));
        ScreenKit.Fill(stage, ScreenKit.Disc, ScreenKit.Well);
        var heart = ScreenKit.Box(stage, "Heart", Vector2.Zero, new Vector2(130, 130));
        ScreenKit.Fill(heart, ScreenKit.HeartShape, ScreenKit.Heart);

        d.Aixin = ScreenKit.Amount(content, "Aixin", new Vector2(0, -2), 64, 44, out var icon);
        icon.Sprite = ScreenKit.ItemIcon(ItemType.Love);
        d.Aixin.Color = ScreenKit.Heart;
        d.Aixin.FontStyle = FontStyle.Bold;

        // The fill bar: a frame and, inside it from the left, the bar as wide as the jar is full.
        var frame = ScreenKit.Box(content, "propar", new Vector2(0, -72), BarSize);
        d.propar = ScreenKit.Fill(frame, ScreenKit.Plain, ScreenKit.Track);
        var bar = UIObject.Create("proIm", frame).Rect();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(0, -6);
        bar.AnchoredPosition = Vector2.Zero;
        d.proIm = ScreenKit.Fill(bar, ScreenKit.Plain, ScreenKit.Heart);

        ScreenKit.Caption(content, "Tip", new Vector2(0, -130), new Vector2(460, 60), ScreenKit.BodySize, LString.AiXinChuDialog_BG_Center_Text_1).Color = ScreenKit.SoftInk;

        var get = ScreenKit.Button(content, new Vector2(-120, -250), LString.AiXinChuDialog_BG_Bottom_Btn_Get_Text, d, nameof(OnButtonGetClick), ScreenKit.Accent, new Vector2(210, 90));
        get.SceneObject.Name = "GetBtn";
        var more = ScreenKit.Button(content, new Vector2(120, -250), LString.AiXinChuDialog_BG_Bottom_Btn_Get_Dou_Text, d, nameof(OnButtonDoubleGetClick), ScreenKit.Chosen, new Vector2(210, 90));
        more.SceneObject.Name = "DoubleGetBtn";
        ScreenKit.Caption(content, "DoubleTip", new Vector2(120, -316), new Vector2(230, 36), ScreenKit.SmallSize, LString.AiXinChuDialog_BG_Bottom_Btn_Get_Dou_Text1).Color = ScreenKit.SoftInk;
        return root;
    }
}
