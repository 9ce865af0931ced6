/*
 * Shows a single collection entry as an overlay opened on the ModMenu screen stack. Show hands the
 * entry and its picture to the stack, and OnUIShow reads them back by position, entry first and
 * picture second, then fills the widgets that Build wired up. RegisterTemplate has to run before
 * the first Show, because it registers the layout under Path and binds the name the close button
 * calls. The dialog only reads the entry; its caller clears the new mark.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

/// <summary>The detail of one found collection entry: picture, rarity stars, name, times found and its story.</summary>
public sealed class IconDialog : UIBehaviour
{
    public const string Path = "UI/IconDialog";

    /// <summary>The detail title of each category, in category order.</summary>
    public static readonly string[] TitleKeys =
    [
        LString.ICONDIALOG_ONUISHOW, LString.ICONDIALOG_ONUISHOW_1, LString.ICONDIALOG_ONUISHOW_2,
        LString.ICONDIALOG_ONUISHOW_3, LString.ICONDIALOG_ONUISHOW_4, LString.ICONDIALOG_ONUISHOW_5,
    ];

    /// <summary>
    /// Build assigns these references while it lays out the card, and OnUIShow uses them without
    /// null checks, so a widget dropped from Build must also go from there.
    /// </summary>
    public SceneObject shine = null!;
    public Transform xiyoudu = null!;
    public Image photo = null!;
    public Text roleName = null!;
    public Text times = null!;
    public Text intro = null!;
    public Text title = null!;

    public static void Show(TuJianData data, Sprite? photo)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[IconDialog] no screen stack to open on");
            return;
        }
        // The order of the two paths matches the order of opening, backdrop first and dialog over
        // it. The arguments after them arrive in OnUIShow as args[0] and args[1], so both places
        // must change together.
        menu.Overlay([AlphaBG.Path, Path], data, photo);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        if (args.Length < 1 || args[0] is not TuJianData data)
        {
            Log.Warning("[IconDialog] opened without an entry");
            return;
        }
        var rarity = data.config.rarity;
        // Each star is set on or off, not just switched on, so a dialog shown again loses the
        // stars of the entry before. Rarity 3 leaves children 0 to 2 active and hides 3 and 4.
        for (var i = 0; i < xiyoudu.ChildCount && i < 5; i++) xiyoudu.GetChild(i).SceneObject.SetActive(i < rarity);
        photo.Sprite = args.Length > 1 ? args[1] as Sprite : null;
        roleName.Content = LocalizedUtil.T(data.config.name);
        times.Content = data.getTimes.ToString(CultureInfo.InvariantCulture);
        intro.Content = LocalizedUtil.T(data.config.introduce);
        shine.SetActive(rarity == 5);
        // The entry number carries its category in the digits above the last four: 30012 / 10000
        // gives 3, hence TitleKeys[3]. Integer division would turn -5 into category 0, which is
        // why the sign is tested separately; a number out of range leaves the title as it was.
        var category = data.config.no / 10000;
        if (data.config.no >= 0 && category < TitleKeys.Length) title.Content = LocalizedUtil.T(TitleKeys[category]);
    }

    public void Back() => ModMenu.Ins?.Back(true);

    public static void RegisterTemplate()
    {
        // The close button stores only the component and the method name, so the name has to be
        // registered here for the call to reach Back.
        UIMethods.Register<IconDialog>(nameof(Back), d => d.Back());
        Resources.RegisterTemplate(Path, Build);
    }

    static Sprite? _glow;

    static Sprite Glow => _glow ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Circle(new Vector2(64), 62, new Color(1f, 0.86f, 0.4f, 0.35f))
        .Circle(new Vector2(64), 50, new Color(1f, 0.84f, 0.3f, 0.55f))
        .Circle(new Vector2(64), 38, new Color(1f, 0.95f, 0.7f, 0.8f)), name: "collection-glow");

    static SceneObject Build()
    {
        var root = ScreenKit.Root("IconDialog", new Vector2(520, 700), out var card, dim: false);
        var d = root.AddComponent<IconDialog>();
        d.title = ScreenKit.Label(card, "title", new Vector2(0, 300), new Vector2(400, 56), ScreenKit.TitleSize);
        ScreenKit.CloseButton(card, new Vector2(225, 315), d, nameof(Back));
        // Shine, well and photo share the centre (0, 130) and are added from back to front. The
        // 280 shine sticks out 40 on each side of the 200 well, which frames the 176 picture.
        var shine = ScreenKit.Box(card, "shine", new Vector2(0, 130), new Vector2(280, 280));
        ScreenKit.Fill(shine, Glow, Color.White);
        d.shine = shine.SceneObject;
        var well = ScreenKit.Box(card, "photoBg", new Vector2(0, 130), new Vector2(200, 200));
        ScreenKit.Fill(well, ScreenKit.Round, ScreenKit.Well).Color = ScreenKit.Well with { A = 0.85f };
        d.photo = ScreenKit.Icon(card, "photo", new Vector2(0, 130), new Vector2(176, 176));
        // The shown stars stay centred whatever the rarity.
        var stars = ScreenKit.Box(card, "xiyoudu", new Vector2(0, 0), new Vector2(260, 44));
        var row = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 8;
        // The stars keep their own 44 by 44 size instead of being stretched. All five need 5 * 44
        // + 4 * 8 = 252, which fits the 260 row.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        for (var i = 0; i < 5; i++)
            ScreenKit.Icon(stars, "star" + i, Vector2.Zero, new Vector2(44, 44)).Sprite = UResources.Load<Sprite>(CollectionIcons.StarPath);
        d.xiyoudu = stars;
        d.roleName = ScreenKit.Label(card, "roleName", new Vector2(0, -56), new Vector2(440, 48), ScreenKit.HeadingSize);
        d.roleName.FontStyle = FontStyle.Bold;
        // "Times found" and the number side by side, centred as one line.
        var line = ScreenKit.Box(card, "timesLine", new Vector2(0, -108), new Vector2(300, 40));
        var layout = line.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 8;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var found = ScreenKit.Caption(line, "timesLabel", Vector2.Zero, new Vector2(10, 36), ScreenKit.SmallSize, "IconDialog_Content_Bg_Content_Bg2_buhuo");
        // The label's box is only 10 wide, so the text must be allowed to run past it; the same
        // holds for the number beside it.
        found.HorizontalOverflow = HorizontalWrapMode.Overflow;
        found.Color = ScreenKit.SoftInk;
        d.times = ScreenKit.Label(line, "times", Vector2.Zero, new Vector2(10, 36), ScreenKit.BodySize);
        d.times.HorizontalOverflow = HorizontalWrapMode.Overflow;
        d.times.FontStyle = FontStyle.Bold;
        var introBg = ScreenKit.Box(card, "introBg", new Vector2(0, -230), new Vector2(460, 180));
        ScreenKit.Fill(introBg, ScreenKit.Round, ScreenKit.Well);
        d.intro = ScreenKit.Label(introBg, "intro", Vector2.Zero, new Vector2(420, 160), ScreenKit.SmallSize);
        d.intro.Color = ScreenKit.SoftInk;
        return root;
    }
}
