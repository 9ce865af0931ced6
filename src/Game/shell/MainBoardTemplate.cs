/*
 * Builds the object tree that MainBoard registers under its resource path, and fills the public
 * fields through which MainBoard reaches its parts. Build makes a root that follows its parent
 * and, inside it, a fixed 1080 x 1920 frame; BuildTop and BuildTab hang the two sliding panels in
 * that frame, using the small helpers for the repeated buttons, pills and pages. Red points, the
 * guide hint and the ad button start hidden, and MainBoard switches them as the game goes on.
 * Clicks are tied to components by method name, so a name used here must also be registered with
 * UIMethods.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// The main board's template, laid out in a 1080 x 1920 frame: the counters and feature buttons at the top
/// and down both sides, the tab buttons at the bottom and the tab panel over them.
/// </summary>
static class MainBoardTemplate
{
    /// <summary>
    /// These must stay equal to MainBoard.Frame. The frame takes its size from there, while the
    /// panels find its edges from W and H, so a change to one alone would move the panels off the
    /// edges.
    /// </summary>
    const float W = 1080, H = 1920;
    const int Caption = ScreenKit.HeadingSize, Amount = ScreenKit.NumberSize;

    /// <summary>A point given from the top-left corner of a parent of the given size, as the kit's centre offset.</summary>
    static Vector2 FromTop(Vector2 parent, float x, float y) => new(x - parent.X / 2, parent.Y / 2 - y);

    /// <summary>
    /// Passed to Resources.RegisterTemplate as the builder for MainBoard.Path. The root stretches
    /// with the screen while the frame inside keeps its reference size and is only scaled, so
    /// everything below can use plain frame units.
    /// </summary>
    public static SceneObject Build()
    {
        var root = UIObject.Create("MainBoard");
        root.Rect().StretchToParent();
        // MainBoard declares its part fields as non-null and uses them unchecked when it is shown,
        // so the two build steps below have to assign each of them. A field left out would fail at
        // the board's first show, not here.
        var board = root.AddComponent<MainBoard>();
        var frame = ScreenKit.Box(root.Transform, "Frame", Vector2.Zero, MainBoard.Frame);
        // BoardFit compares the frame's parent with MainBoard.Frame, so it belongs on the direct
        // child of the stretched root. On the root itself it would scale the wrong rectangle.
        frame.SceneObject.AddComponent<BoardFit>();

        var bg = frame.SceneObject.AddComponent<MainBGManager>();
        BuildTop(frame, board, bg);
        BuildTab(frame, board);
        return root;
    }

    // ----- the top panel -----

    static void BuildTop(RectTransform frame, MainBoard board, MainBGManager bg)
    {
        // The height of 620 is the reference for FromTop, not a limit: the button columns run far
        // below it. Row(4), at 1052 from the top, becomes a centre offset of 310 - 1052 = -742.
        var size = new Vector2(W, 620);
        var top = ScreenKit.Box(frame, "TopPanel", new Vector2(0, H / 2), size);
        // With the pivot on the top edge, y = 960 puts that edge on the frame's top. MainBoard
        // takes this position as the place to return to, and hiding lifts the panel to 2300, which
        // is 1340 up. The ad button, in the lowest row, ends 1230 + 42 = 1272 below the top, so it
        // still clears the frame; anything placed much lower would stay in view.
        top.Pivot = new Vector2(0.5f, 1);
        board.topObj = top;

        // The strip of counters.
        var strip = ScreenKit.Box(top, "Counters", FromTop(size, W / 2, 62) + new Vector2(0, 0), new Vector2(W - 40, 92));
        ScreenKit.Fill(strip, ScreenKit.Plain, ScreenKit.Card with { A = 0.82f });
        var counters = strip.SceneObject.AddComponent<TopPanel>();
        // The first pill's centre: -520 + 135 = -385. With steps of 255 the four stand at -385,
        // -130, 125 and 380; each is 236 wide, so 19 is left between neighbours and the row stays
        // inside the strip's 520 to either side.
        var x0 = -(W - 40) / 2 + 135;
        counters.loveText = Pill(strip, "Love", new Vector2(x0, 0), ScreenKit.ItemIcon(ItemType.Love));
        counters.powerText = Pill(strip, "Power", new Vector2(x0 + 255, 0), ScreenKit.ItemIcon(ItemType.Power));
        counters.diamondText = Pill(strip, "Diamond", new Vector2(x0 + 510, 0), ScreenKit.ItemIcon(ItemType.Diamond));
        counters.peopleText = Pill(strip, "People", new Vector2(x0 + 765, 0), ScreenKit.AnimalIcon(1001));

        // The coin counter.
        var coin = ScreenKit.Box(top, "CurrentCoin", FromTop(size, W / 2, 214), new Vector2(460, 104));
        ScreenKit.Fill(coin, ScreenKit.Round, ScreenKit.Card);
        // The coin counter is a child of the top panel and not of the button group, because
        // OnlyShowCoin switches that group off and slides this box in alone.
        board.coinObj = coin.SceneObject;
        var coinCounter = coin.SceneObject.AddComponent<CurrentCoin>();
        var coinIcon = ScreenKit.Icon(coin, "Icon", new Vector2(-180, 0), new Vector2(84, 84));
        coinIcon.Sprite = ScreenKit.ItemIcon(ItemType.Coin);
        coinCounter.amountText = ScreenKit.Label(coin, "Amount", new Vector2(30, 0), new Vector2(360, 80), ScreenKit.HeadlineSize);
        coinCounter.amountText.FontStyle = FontStyle.Bold;
        // The width follows the text from here on, so the 360 given to the label is only its
        // starting width.
        coinCounter.amountText.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Hangs under the coin card: the card ends 52 below its centre and this strip starts at 86
        // - 27 = 59, which leaves a gap of 7.
        var rate = ScreenKit.Box(coin, "Earning", new Vector2(0, -86), new Vector2(300, 54));
        ScreenKit.Fill(rate, ScreenKit.Plain, ScreenKit.Accent);
        coinCounter.earningPer = ScreenKit.Label(rate, "Text", Vector2.Zero, new Vector2(290, 50), Caption);
        coinCounter.earningPer.Color = Color.White;
        coinCounter.addText = ScreenKit.Label(coin, "Add", new Vector2(300, CurrentCoin.GainStartY), new Vector2(260, 70), ScreenKit.LargeNumberSize);
        coinCounter.addText.Color = ScreenKit.Chosen;
        coinCounter.addText.FontStyle = FontStyle.Bold;
        coinCounter.addText.SceneObject.AddComponent<Outline>().EffectColor = Color.White;

        // The feature buttons down both sides.
        var btns = ScreenKit.Box(top, "Btns", Vector2.Zero, size);
        // One parent for the side buttons and the things between them, so the guide can hide them
        // together in OnlyShowCoin and slide them in together in ShowOtherBtn. Whatever must stay
        // visible in that step may not go in here.
        board.btnObj = btns.SceneObject;
        // Distance of a row's centre from the panel's top: 340, 518, 696 and so on to 1230 for row
        // 5. A name label reaches 81 below its button's centre and the next card begins 178 - 72 =
        // 106 below it, so 25 stays free.
        float Row(int i) => 340 + i * 178;
        var left = 110f;
        // The name labels set this margin, not the cards: a label is 212 wide, so it ends at 970 +
        // 106 = 1076, just inside the frame's 1080. The left column mirrors it.
        var right = W - 110f;
        FeatureButton(btns, size, right, Row(0), LString.UI_MAINBOARD_SHOWSHOPDIALOG, ScreenKit.ItemIcon(ItemType.Diamond), ScreenKit.Heart, board, nameof(MainBoard.ShowShopDialog));
        var dailyTasks = FeatureButton(btns, size, right, Row(1), LString.UI_MAINBOARD_SHOWDAILYTASKDIALOG, null, ScreenKit.Accent, board, nameof(MainBoard.ShowDailyTaskDialog), mark: ScreenKit.Tick);
        board.dailyTaskRedPoint = RedPoint(dailyTasks, "DailyTaskRedPoint");
        // The current daily task under the coin counter, between the two button columns.
        TaskTip.Build(btns, FromTop(size, W / 2, 388), new Vector2(440, 84), out _);
        var achievements = FeatureButton(btns, size, right, Row(2), LString.UI_MAINBOARD_SHOWACHIEVEMENTDIALOG, null, ScreenKit.Chosen, board, nameof(MainBoard.ShowAchievementDialog), "★");
        board.achievementRedPoint = RedPoint(achievements, "AchievementRedPoint");
        FeatureButton(btns, size, right, Row(3), LString.UI_MAINBOARD_SHOWPHOTODIALOG, null, ScreenKit.SideAction, board, nameof(MainBoard.ShowPhotoDialog), "◎");
        FeatureButton(btns, size, right, Row(4), LString.UI_MAINBOARD_SHOWSETTINGDIALOG, null, ScreenKit.SoftInk, board, nameof(MainBoard.ShowSettingDialog), "≡");

        FeatureButton(btns, size, left, Row(0), LString.OwnAnimalsDialog_Content_TitleBar_Text, ScreenKit.AnimalIcon(1001), ScreenKit.Accent, board, nameof(MainBoard.ShowAnimalsListDialog));
        var collection = FeatureButton(btns, size, left, Row(1), LString.MainBoard_TopPanel_Btns_IllustratedHandbookBtn_Text, ScreenKit.AnimalIcon(1012), ScreenKit.Chosen, board, nameof(MainBoard.OnIllustratedHandbookBtnClick));
        board.tujianxiaohongdian = RedPoint(collection, "RedPoint");
        // The mini-game pictures fly to this button's position, so the target has to be the button
        // itself to stay right when the column is rearranged.
        board.littleGame2tujiantarget = collection;
        var hint = ScreenKit.Box(collection, "Yindao1", new Vector2(190, 0), new Vector2(220, 70));
        ScreenKit.Fill(hint, ScreenKit.Round, ScreenKit.Chosen);
        var hintText = ScreenKit.Caption(hint, "Text", Vector2.Zero, new Vector2(210, 64), ScreenKit.LeadSize, LString.MainBoard_TopPanel_Btns_IllustratedHandbookBtn_Yindao1_Image_Text);
        hintText.Color = Color.White;
        board.yindao1 = hint.SceneObject;
        // Shown by the Yindaodianjitujian event and hidden again when the collection button is
        // tapped.
        hint.SceneObject.SetActive(false);
        var keepAc = FeatureButton(btns, size, left, Row(2), LString.MainBoard_TopPanel_Btns_KeepAcBtn_Text, ScreenKit.ItemIcon(ItemType.Love), ScreenKit.Heart, board, nameof(MainBoard.OnKeepAcButtonClick));
        // May stay active in the template, because OnUIShow sets it on or off from the stored
        // state at each show.
        board.btnKeepAc = keepAc.SceneObject;
        // OnUIShow only ever turns this point on, never off, so the hidden state it gets here is
        // what a board with nothing to sign for starts with. A tap on the button hides it.
        board.redpoint = RedPoint(keepAc, "RedPoint");
        FeatureButton(btns, size, left, Row(3), LString.MainBoard_TopPanel_Btns_FeedbackBtn_Text, null, ScreenKit.SideAction, board, nameof(MainBoard.FeedBackClick), "？");
        FeatureButton(btns, size, left, Row(4), LString.MainBoard_TopPanel_MoreGame_Text, null, ScreenKit.Accent, board, nameof(MainBoard.OnMoreGame), "+");

        // The love jar under the left column, with the switch of the animals' hearts at its shoulder.
        AixinChuxu.Build(btns, FromTop(size, left, Row(5) + 30));
        AixinItem.Build(btns, FromTop(size, left + 92, Row(5) - 46));

        // The ad button, only in the ad-button mode: the board handles no tap of it.
        var ad = ScreenKit.Box(btns, "AdBtn", FromTop(size, right, Row(5)), new Vector2(150, 84));
        ScreenKit.Fill(ad, ScreenKit.Round, ScreenKit.Chosen).RaycastTarget = true;
        ScreenKit.Caption(ad, "Text", Vector2.Zero, new Vector2(140, 76), Caption, LString.MainBoard_Button_Text).Color = Color.White;
        board.adBtnObj = ad.SceneObject;
        // AdBtnModChange shows it when the mode is on. The position given above is the one
        // MainBoard remembers as the button's home at its first slide, and later slides end there.
        ad.SceneObject.SetActive(false);

        // The collection pictures won in a mini-game, flying to the collection button.
        var fly = ScreenKit.Box(top, "LittleGame2Tujian", Vector2.Zero, new Vector2(300, 140));
        // LittleGame2Tujian addresses these by child index: child i gets the sprite in argument i
        // + 1, and it handles two at most. Keep the pictures the first children of the box and in
        // this order.
        for (var i = 0; i < 2; i++)
        {
            var pic = ScreenKit.Icon(fly, "Pic" + i, new Vector2(-75 + 150 * i, 0), new Vector2(130, 130));
            pic.SceneObject.SetActive(false);
        }
        board.littleGame2tujian = fly;
        fly.SceneObject.SetActive(false);

        // MainBGManager switches the objects in this list off when the board is covered and on
        // when it resumes. An empty list leaves it nothing to switch, and null entries are
        // skipped.
        bg.hide = [];
    }

    /// <summary>
    /// Returns the text so that the caller can hand it to the counter component. Icon and text
    /// share the 236 width without touching: the icon covers -118 to -54 and the text -53 to 113.
    /// </summary>
    static Text Pill(RectTransform strip, string name, Vector2 at, Sprite? icon)
    {
        var pill = ScreenKit.Box(strip, name, at, new Vector2(236, 70));
        ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Well);
        var image = ScreenKit.Icon(pill, "Icon", new Vector2(-86, 0), new Vector2(64, 64));
        image.Sprite = icon;
        var text = ScreenKit.Label(pill, "Text", new Vector2(30, 0), new Vector2(166, 60), Amount);
        text.FontStyle = FontStyle.Bold;
        return text;
    }

    /// <summary>A round card with an icon (or a glyph on the colour) and its name under it.</summary>
    static RectTransform FeatureButton(RectTransform parent, Vector2 parentSize, float x, float y, string captionKey, Sprite? icon, Color color,
        MainBoard board, string method, string glyph = "", Sprite? mark = null)
    {
        // The caption key doubles as the object's name, so a search by name has to use the key and
        // not the translated text.
        var rt = ScreenKit.Box(parent, captionKey, FromTop(parentSize, x, y), new Vector2(144, 144));
        var bg = ScreenKit.Fill(rt, ScreenKit.Round, ScreenKit.Card);
        bg.RaycastTarget = true;
        // The call is stored as a component and a method name. A new button therefore needs its
        // method added to MainBoard.RegisterTemplate as well as here.
        rt.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(board, method);
        var disc = ScreenKit.Box(rt, "Disc", new Vector2(0, 14), new Vector2(100, 100));
        // Behind an icon the colour is only a light tint. Without one it is solid, because the
        // white mark or glyph needs it to stand out.
        ScreenKit.Fill(disc, ScreenKit.Disc, icon is null ? color : color with { A = 0.35f });
        // The first of icon, mark and glyph that is given wins, so a glyph passed along with an
        // icon is ignored. With none of the three, the glyph is the empty text and the disc shows
        // only its colour.
        if (icon is not null) ScreenKit.Icon(disc, "Icon", Vector2.Zero, new Vector2(92, 92)).Sprite = icon;
        else if (mark is not null) ScreenKit.Fill(ScreenKit.Box(disc, "Tick", Vector2.Zero, new Vector2(64, 64)), mark, Color.White);
        else
        {
            var g = ScreenKit.Label(disc, "Glyph", Vector2.Zero, new Vector2(100, 100), ScreenKit.DisplaySize, glyph);
            g.Color = Color.White;
            g.FontStyle = FontStyle.Bold;
        }
        // Sits across the card's lower edge: it spans 35 to 81 below the centre while the card
        // ends at 72. It is also wider than the card, to give longer translations room.
        var label = ScreenKit.Box(rt, "Name", new Vector2(0, -58), new Vector2(212, 46));
        ScreenKit.Fill(label, ScreenKit.Plain, ScreenKit.Ink with { A = 0.78f });
        ScreenKit.Caption(label, "Text", Vector2.Zero, new Vector2(206, 44), ScreenKit.NoteSize, captionKey).Color = Color.White;
        return rt;
    }

    /// <summary>
    /// The dot overlaps the button's upper right corner, reaching 58 + 18 = 76 where the card ends
    /// at 72. It starts hidden; the caller must store the returned object in a board field, since
    /// that is how MainBoard turns it on.
    /// </summary>
    static SceneObject RedPoint(RectTransform button, string name)
    {
        var dot = ScreenKit.Box(button, name, new Vector2(58, 58), new Vector2(36, 36));
        ScreenKit.Fill(dot, ScreenKit.Disc, ScreenKit.Alert);
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    // ----- the bottom panel and the tab panel -----

    static void BuildTab(RectTransform frame, MainBoard board)
    {
        var size = new Vector2(W, 260);
        var tab = ScreenKit.Box(frame, "Tab", new Vector2(0, -H / 2), size);
        // The mirror of the top panel: the pivot on the bottom edge puts that edge on the frame's
        // bottom at -960, and hiding slides it down to -1800.
        tab.Pivot = new Vector2(0.5f, 0);
        board.tabObj = tab;

        // The three buttons get a box of their own so that TabContent, which receives it as
        // tabBtnObj below, can treat them as one object.
        var buttons = ScreenKit.Box(tab, "TabButton", Vector2.Zero, size);
        board.landBtnObj = TabButton(buttons, new Vector2(-350, 0), LString.MainBoard_Tab_TabButton_LandBtn_More_MoreText, ScreenKit.LandIcon(0), nameof(TabContent.LandMoreClick));
        board.animalBtnObj = TabButton(buttons, Vector2.Zero, LString.MainBoard_Tab_TabContent_Bottom_AnimaldBtn_Text, ScreenKit.AnimalIcon(1004), nameof(TabContent.AnimalClick));
        board.produceBtnObj = TabButton(buttons, new Vector2(350, 0), LString.MainBoard_Tab_TabContent_Bottom_ProduceBtn_Text, GameData.GetProduceIcon((int)ProduceType.LandEarning), nameof(TabContent.ProduceClick));
        // Named as the board knows them: the guide finds the buttons it points at by these names.
        board.landBtnObj.Name = "landBtnObj";
        board.animalBtnObj.Name = "animalBtnObj";
        board.produceBtnObj.Name = "produceBtnObj";

        // The compact land row stands over the tab buttons and comes and goes with the land button, so the guide's
        // reveal of that button wakes it.
        if (Resources.Load<Template>(SimpleLandItem.Path) is { } compact)
        {
            // A child of the land button, so it is active only while that button is. If no
            // template is found under the path, the board is built without the row and only a
            // warning is logged, so that template has to be registered before this runs.
            var row = (RectTransform)compact.Instantiate(board.landBtnObj.Transform).Transform;
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f);
            // The 350 cancels the land button's own -350 and centres the row on the board. In
            // height, 105 is half the button's 210, then comes half the row's height, then a gap
            // of 16.
            row.AnchoredPosition = new Vector2(350, 105 + SimpleLandItem.Size.Y / 2 + 16);
        }
        else Log.Warning("MainBoard: no compact land row template " + SimpleLandItem.Path);

        var panelSize = new Vector2(W - 40, 1320);
        // The tab's centre is 130 above its bottom edge, so with the pivot at the bottom this
        // panel starts 16 above the frame's bottom and reaches up to 1336. It covers the tab
        // buttons, which is why they are made first.
        var panel = ScreenKit.Box(tab, "TabContent", new Vector2(0, -size.Y / 2 + 16), panelSize);
        panel.Pivot = new Vector2(0.5f, 0);
        ScreenKit.Fill(panel, ScreenKit.Round, ScreenKit.Card).RaycastTarget = true;
        var content = panel.SceneObject.AddComponent<TabContent>();
        content.tabBtnObj = buttons.SceneObject;
        // The tab buttons call the panel; the panel is found again in every copy of the template.
        foreach (var (b, m) in new[] { (board.landBtnObj, nameof(TabContent.LandMoreClick)), (board.animalBtnObj, nameof(TabContent.AnimalClick)), (board.produceBtnObj, nameof(TabContent.ProduceClick)) })
            b.GetComponent<Button>()!.OnClick.AddPersistentCall(content, m);

        ScreenKit.CloseButton(panel, new Vector2(panelSize.X / 2 - 56, panelSize.Y / 2 - 56), content, nameof(TabContent.OnCloseClick)).Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        // Leaves 120 at the top for the close button and 190 at the bottom for the tab bar, giving
        // 1000 x 1010. The unequal margins move the centre up by (190 - 120) / 2 = 35: the page
        // then runs from 540 down to -470 in a panel that runs from 660 to -660.
        var pageSize = new Vector2(panelSize.X - 40, panelSize.Y - 120 - 190);
        var pageAt = new Vector2(0, (190 - 120) / 2f);
        content.landObj = ListPage(panel, "LandContent", pageAt, pageSize, out content.landScroll);
        content.animalObj = ListPage(panel, "AnimalContent", pageAt, pageSize, out content.animalScroll);
        // Placed inside the animal list's content so that it scrolls along with the rows; ListPage
        // must therefore have set animalScroll already. The layout there does not control heights,
        // so the 560 below holds.
        var rare = UIObject.Create("AnimalContentAdd", content.animalScroll.Content).Rect();
        rare.SizeDelta = new Vector2(pageSize.X, 560);
        content._AnimalContentAdd = rare.SceneObject.AddComponent<AnimalContentAdd>();
        var producePage = ScreenKit.Box(panel, "ProduceContent", pageAt, pageSize);
        content.produceObj = producePage.SceneObject;
        content.produceScroll = ScreenKit.Grid(producePage, "ProduceScroller", Vector2.Zero, pageSize, new Vector2(480, 300), 2, out _, 16);

        // Fits in the 190 kept free under the pages: centred at -560 and 140 high, it ends at
        // -490, which is 20 below the page's lower edge.
        var bar = ScreenKit.Box(panel, "Bottom", new Vector2(0, -panelSize.Y / 2 + 100), new Vector2(panelSize.X - 40, 140));
        var bottom = bar.SceneObject.AddComponent<TabBottom>();
        bottom.land = BottomItem(bar, content, TabType.Land, LString.MainBoard_Tab_TabContent_Bottom_LandBtn_Text, ScreenKit.LandIcon(0));
        bottom.animal = BottomItem(bar, content, TabType.Animal, LString.MainBoard_Tab_TabContent_Bottom_AnimaldBtn_Text, ScreenKit.AnimalIcon(1004));
        bottom.produce = BottomItem(bar, content, TabType.Produce, LString.MainBoard_Tab_TabContent_Bottom_ProduceBtn_Text, GameData.GetProduceIcon((int)ProduceType.LandEarning));
        content.tabBottom = bottom;
    }

    static SceneObject TabButton(RectTransform parent, Vector2 at, string captionKey, Sprite? icon, string method)
    {
        var rt = ScreenKit.Box(parent, method, at, new Vector2(300, 210));
        ScreenKit.Fill(rt, ScreenKit.Round, ScreenKit.Card).RaycastTarget = true;
        // Gets no call yet, because the TabContent it is meant for does not exist at this point;
        // BuildTab adds the call once the panel is made. The method parameter only names the box,
        // and BuildTab replaces that name too.
        rt.SceneObject.AddComponent<Button>();
        var well = ScreenKit.Box(rt, "Well", new Vector2(0, 24), new Vector2(260, 130));
        ScreenKit.Fill(well, ScreenKit.Plain, ScreenKit.Well);
        ScreenKit.Icon(well, "Icon", Vector2.Zero, new Vector2(124, 124)).Sprite = icon;
        var label = ScreenKit.Box(rt, "Name", new Vector2(0, -70), new Vector2(260, 56));
        ScreenKit.Fill(label, ScreenKit.Plain, ScreenKit.Accent);
        var text = ScreenKit.Caption(label, "Text", Vector2.Zero, new Vector2(250, 52), ScreenKit.BannerSize, captionKey);
        text.Color = Color.White;
        text.FontStyle = FontStyle.Bold;
        return rt.SceneObject;
    }

    /// <summary>A page with a vertical list whose rows stack from the top.</summary>
    static SceneObject ListPage(RectTransform panel, string name, Vector2 at, Vector2 size, out ScrollRect scroll)
    {
        var page = ScreenKit.Box(panel, name, at, size);
        var viewport = ScreenKit.Box(page, "Viewport", new Vector2(0, size.Y / 2), size);
        // The pivot on the top edge, together with the position of half the page's height, makes
        // the viewport cover the page exactly.
        viewport.Pivot = new Vector2(0.5f, 1);
        viewport.SceneObject.AddComponent<RectMask2D>();
        // A clear image, so a drag anywhere in the list scrolls it.
        ScreenKit.Fill(viewport, ScreenKit.Plain, Color.White with { A = 0 }).RaycastTarget = true;
        var content = UIObject.Create("Content", viewport).Rect();
        // Anchors and pivot all on the top edge keep the first row at the top and let the content
        // grow downwards as rows are added.
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(size.X, size.Y);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.Padding = new Padding(0, 0, 8, 8);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Rows keep the size they were made with, so a row without a height of its own would take
        // up no space in the list.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // The content's height follows its rows, and that height is what the list can scroll
        // through. The size set above is only the starting one.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll = page.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return page.SceneObject;
    }

    static TabBottomItem BottomItem(RectTransform bar, TabContent content, TabType type, string captionKey, Sprite? icon)
    {
        var rt = ScreenKit.Box(bar, type.ToString(), Vector2.Zero, new Vector2(170, 120));
        ScreenKit.Fill(rt, ScreenKit.Plain, ScreenKit.Accent).RaycastTarget = true;
        // The tab type travels with the call as its argument, so one handler serves the three
        // items.
        rt.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(content, nameof(TabContent.SwitchTabClick), type);
        var item = rt.SceneObject.AddComponent<TabBottomItem>();
        var iconWhite = ScreenKit.Icon(rt, "IconWhite", Vector2.Zero, new Vector2(96, 96));
        iconWhite.Sprite = icon;
        iconWhite.Color = ScreenKit.IconWhite;
        var coloured = ScreenKit.Icon(rt, "Icon", Vector2.Zero, new Vector2(104, 104));
        coloured.Sprite = icon;
        // Clear as well as inactive: to show this icon, it has to be switched on and its alpha
        // raised.
        coloured.Color = Color.White with { A = 0 };
        // The icon and its label sit left of the middle once the button is wide.
        coloured.SceneObject.Rect().AnchorMin = coloured.SceneObject.Rect().AnchorMax = new Vector2(0, 0.5f);
        // 85 is half the narrow width of 170, so at that width the coloured icon lies exactly over
        // the white one. Being anchored to the left edge, it stays there when the button widens.
        coloured.SceneObject.Rect().AnchoredPosition = new Vector2(85, 0);
        coloured.SceneObject.SetActive(false);
        var label = ScreenKit.Caption(rt, "Text", Vector2.Zero, new Vector2(380, 100), ScreenKit.NumberSize, captionKey);
        label.SceneObject.Rect().AnchorMin = label.SceneObject.Rect().AnchorMax = new Vector2(0, 0.5f);
        // With a width of 380 the label covers 170 to 550 from the left edge. It begins where the
        // narrow button ends, so it only fits once the button is about 550 wide, and it stays
        // hidden until then.
        label.SceneObject.Rect().AnchoredPosition = new Vector2(360, 0);
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        label.SceneObject.SetActive(false);
        item.icon = coloured;
        item.iconWhite = iconWhite;
        item.text = label.SceneObject;
        return item;
    }
}
