/*
 * Draws a land's card in the tab panel and carries out its three purchases: unlock, level-up and
 * evolve. SetInfo binds a land and ends in RefreshInfo, which picks the locked or unlocked block,
 * fills the texts and stores the prices that the coin and love handlers compare against. A click
 * handler asks the LandInfo to do the purchase, then answers the returned OperateState with a
 * toast, a redraw, a statistic and a save. Build lays out the template once RegisterTemplate has
 * made it and the click methods known, and Rows supplies the formatting, layout and save helpers.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI.Icons;

/// <summary>A row of the tab panel that shows one land: given its land once, redrawn whenever its tab opens.</summary>
public abstract class ILandItem : Component
{
    /// <summary>
    /// Does nothing in the base, so a row that needs no land can leave it alone; LandItem overrides
    /// it to keep the land and draw it.
    /// </summary>
    public virtual void SetInfo(LandInfo info) { }

    public virtual void RefreshInfo() { }
}

/// <summary>Shared pieces of the land, animal and production rows.</summary>
static class Rows
{
    /// <summary>A toast with the text of a key.</summary>
    public static void Tip(string key) => CommonTip.Show(LocalizedUtil.T(key));

    /// <summary>
    /// Formats with the invariant culture, so the text does not vary with the player's system
    /// settings: level 3 gives "LV.3".
    /// </summary>
    public static string Level(int level) => string.Format(CultureInfo.InvariantCulture, "LV.{0}", level);

    /// <summary>The land's coins per interval, with gain 1.</summary>
    public static BigInteger Earning(LandInfo land) => land.Data.Earning(1);

    /// <summary>
    /// Passes the amount already shortened to text and the interval as it is, in that order, so a
    /// translation of the key must take the amount first and the interval second.
    /// </summary>
    public static string EarningLine(LandInfo land) => LocalizedUtil.T("UI_ANIMALLANDITEM_REFRESHINFO",
        Utils.FormatBigInt(Earning(land)), land.Data.EarningInterval);

    /// <summary>The kit's affordable or unaffordable look on a price button.</summary>
    public static void Tint(Image? background, bool affordable) =>
        ScreenKit.SetLook(background, affordable ? ScreenKit.Look.Affordable : ScreenKit.Look.Unaffordable);

    /// <summary>The size fitter of the row an amount text sits in.</summary>
    public static ContentSizeFitter? FitterOf(Text? text) =>
        text?.Transform.Parent?.SceneObject.GetComponent<ContentSizeFitter>() ?? text?.SceneObject.GetComponent<ContentSizeFitter>();

    /// <summary>
    /// Call this after writing an amount text: its width changes with the number, and the rebuild
    /// at once places the row for the new width. FitterOf may have found no fitter, and a found one
    /// may have been destroyed since, so both cases are passed over.
    /// </summary>
    public static void Relayout(ContentSizeFitter? fitter)
    {
        if (fitter is not null && fitter.IsAlive) fitter.RebuildNow();
    }

    /// <summary>One write of the whole game after a purchase, so what was paid and what was bought stay together.</summary>
    public static void SaveNow()
    {
        // Does nothing when the manager is missing or already destroyed, as can happen while the
        // game closes down; the liveness test is also what makes the null-forgiving access after
        // it hold.
        if (EngineObject.Alive(ModManager.Ins)) ModManager.Ins!.SaveNow();
    }

    /// <summary>
    /// Builds a new dictionary with a single entry on each call, the shape in which the land
    /// dialog's statistics are triggered.
    /// </summary>
    public static Dictionary<string, object> Stat(string key, object value) => new() { [key] = value };

    // ----- template pieces -----

    public static readonly Color Grey = ScreenKit.LandLocked;
    public static readonly Color RedDot = ScreenKit.LandDot;

    /// <summary>The grey pill shown instead of a buy button at a limit.</summary>
    public static SceneObject MaxFace(Transform parent, string name, Vector2 at, Vector2 size, string key)
    {
        // Returns the scene object rather than the box so that the caller can switch it on and off
        // against the buy button in the same place. The caption is 12 by 6 smaller than the face:
        // a 200 by 80 pill holds a 188 by 74 text.
        var face = ScreenKit.Box(parent, name, at, size);
        var bg = ScreenKit.Fill(face, ScreenKit.Plain, Grey);
        ScreenKit.Caption(face, "Text", Vector2.Zero, size - new Vector2(12, 6), ScreenKit.BodySize, key);
        ScreenKit.SetLook(bg, ScreenKit.Look.Done);
        return face.SceneObject;
    }

    /// <summary>
    /// Changes the given text and hands the same one back, so it can wrap the call that creates the
    /// label inside one expression.
    /// </summary>
    public static Text Left(Text text)
    {
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    public static Text Soft(Text text)
    {
        text.Color = ScreenKit.SoftInk;
        return text;
    }

    /// <summary>"now → after": two amounts with the kit's arrow between them, <paramref name="gap"/> off its centre.</summary>
    public static (Text left, Text right) Change(Transform parent, Vector2 at, int fontSize, float gap = 90, float width = 150)
    {
        // With the defaults and a centre at x = -60, the left text spans -225 to -75, the arrow
        // -74 to -46 and the right text -45 to 105. The left text is aligned right and the right
        // one left, so both amounts sit against the arrow, and a number too long for its box
        // overflows away from it. Changing gap without width breaks this fit.
        var left = ScreenKit.Label(parent, "left", at + new Vector2(-gap, 0), new Vector2(width, 40), fontSize);
        left.Alignment = TextAnchor.MiddleRight;
        left.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ScreenKit.Fill(ScreenKit.Box(parent, "arrow", at, new Vector2(28, 20)), ScreenKit.Arrow, ScreenKit.Accent);
        var right = ScreenKit.Label(parent, "right", at + new Vector2(gap, 0), new Vector2(width, 40), fontSize);
        right.Alignment = TextAnchor.MiddleLeft;
        right.HorizontalOverflow = HorizontalWrapMode.Overflow;
        right.Color = ScreenKit.Accent;
        right.FontStyle = FontStyle.Bold;
        return (left, right);
    }

    /// <summary>
    /// The single size fills both axes of the box, which keeps the disc round.
    /// </summary>
    public static Image Dot(Transform parent, string name, Vector2 at, float size = 26)
    {
        var dot = ScreenKit.Box(parent, name, at, new Vector2(size));
        return ScreenKit.Fill(dot, ScreenKit.Disc, RedDot);
    }

    /// <summary>A translucent veil over a locked icon.</summary>
    public static void Veil(Transform parent, Vector2 at, float size)
    {
        var veil = ScreenKit.Box(parent, "veil", at, new Vector2(size));
        ScreenKit.Fill(veil, ScreenKit.Plain, ScreenKit.LandVeil);
    }

    // Templates may be built before the economy state loads, so the currency pictures come from the atlas itself.
    public static Sprite? Coin => Item(ItemType.Coin);
    /// <summary>
    /// Looked up anew on each read and not cached, so a later read can get the icon from the
    /// economy state once that has loaded.
    /// </summary>
    public static Sprite? Love => Item(ItemType.Love);

    /// <summary>
    /// Asks the economy state first and turns to the atlas only when that gives null. The result is
    /// still null when the atlas does not load or has no such sprite, so callers must accept a
    /// missing picture.
    /// </summary>
    public static Sprite? Item(ItemType type) =>
        GameData.GetItemIcon(type) ?? Resources.Load<VeyUI.AtlasPro>(IconAtlas.ResourceName)?.GetSprite(IconAtlas.ItemName(type));
}

/// <summary>
/// The land tab's row of one land: unlock it for coins, level it up for coins, evolve it for love. The buttons
/// follow the coins and the love while the row is shown, grey when the player cannot pay.
/// </summary>
public sealed class LandItem : ILandItem
{
    public const string Path = "UI/LandItem";
    /// <summary>
    /// Serves as the root's size, as its preferred layout size and as the size of both state
    /// blocks; the positions in Build are fixed numbers worked out for 1000 by 330, so a new size
    /// needs new positions.
    /// </summary>
    public static readonly Vector2 Size = new(1000, 330);

    /// <summary>
    /// These references are null until Build fills them in, and the methods below use them without
    /// a check. A row therefore has to come from the template.
    /// </summary>
    public SceneObject unlockObj = null!, lockObj = null!;
    public SceneObject upBtn = null!, upMaxBtn = null!;
    public SceneObject evolveBtn = null!, evolveMaxBtn = null!;
    public Image icon = null!, lockIcon = null!, landUpIcon = null!;
    public Image upBtnBg = null!, evolveBtnBg = null!, unlockBtnBg = null!;
    public Text nameText = null!;
    public Text levelText = null!, evolveLvText = null!;
    public Text earningText = null!;
    public Text upCost = null!, evolveCost = null!, unlockCostText = null!;
    public Text upLeftText = null!, upRightText = null!;
    public Text evolveLeftText = null!, evolveRightText = null!;
    public Text landCoinAddText = null!;

    [NotCloned] LandInfo? _info;
    /// <summary>
    /// Price of the next level as of the last RefreshInfo, kept so that a coin change need not work
    /// it out again. It is meaningful only for an unlocked land below its top level; otherwise it
    /// keeps its old value or zero.
    /// </summary>
    [NotCloned] BigInteger _upCost;
    [NotCloned] BigInteger _evolveCost;
    [NotCloned] ContentSizeFitter? _upContentSize, _evolveContentSize, _unlockContentSize;
    /// <summary>
    /// A separate flag is needed because a fitter may be null after a search too; null alone could
    /// not tell "not looked for yet" from "none there".
    /// </summary>
    [NotCloned] bool _fittersFound;
    /// <summary>
    /// The very object the handlers were added to. OnDisable removes them from this one, since
    /// GameData.Ins may by then return something else.
    /// </summary>
    [NotCloned] GameData? _listening;

    public LandInfo? Info => _info;

    /// <summary>
    /// Listens only while the row is enabled. If there is no GameData yet, nothing is subscribed
    /// and _listening stays null, so the matching OnDisable has nothing to undo; the next enable
    /// tries again.
    /// </summary>
    protected override void OnEnable()
    {
        if (GameData.Ins is not { } data) return;
        _listening = data;
        data.CoinChange += CoinChange;
        data.LoveChange += LoveChange;
    }

    protected override void OnDisable()
    {
        if (_listening is null) return;
        // With no living GameData the handlers are not removed and only the reference is dropped.
        // Clearing it in either case lets the next OnEnable start afresh and keeps a second
        // OnDisable from unsubscribing twice.
        if (EngineObject.Alive(GameData.Ins))
        {
            _listening.CoinChange -= CoinChange;
            _listening.LoveChange -= LoveChange;
        }
        _listening = null;
    }

    /// <summary>
    /// Writes what depends only on which land it is, the name and the pictures, and leaves what
    /// changes with play to RefreshInfo. The same picture goes to both blocks, so it is right
    /// whichever of them is shown.
    /// </summary>
    public override void SetInfo(LandInfo info)
    {
        _info = info;
        nameText.Content = info.Name;
        icon.Sprite = lockIcon.Sprite = GameData.GetLandIcon(info.ID);
        landUpIcon.Sprite = GameData.GetLandUpIcon(info.ID);
        RefreshInfo();
    }

    public override void RefreshInfo()
    {
        // A row that has not been given a land is left as it is, so a refresh may come before
        // SetInfo.
        if (_info is not { } info) return;
        if (!_fittersFound)
        {
            _upContentSize = Rows.FitterOf(upCost);
            _evolveContentSize = Rows.FitterOf(evolveCost);
            _unlockContentSize = Rows.FitterOf(unlockCostText);
            _fittersFound = true;
        }
        // The two blocks get opposite values of the same flag, so exactly one of them is switched
        // on after a refresh.
        unlockObj.SetActive(info.IsUnlock);
        lockObj.SetActive(!info.IsUnlock);
        if (!info.IsUnlock)
        {
            unlockCostText.Content = Utils.FormatBigInt(info.Data.UnlockCost);
            Rows.Relayout(_unlockContentSize);
            // Called only for its tint: CoinChange uses neither argument and asks GameData whether
            // the coins suffice, so the 0 stands for "no change" and has no effect on the look.
            CoinChange(GameData.Ins?.TotalCoin ?? 0, 0);
            return;
        }

        var belowTop = !info.IsMaxLevel;
        var belowTopEvolve = info.EvolveLevel < EvolveData.MaxLevel;
        upBtn.SetActive(belowTop);
        upMaxBtn.SetActive(!belowTop);
        evolveBtn.SetActive(belowTopEvolve);
        evolveMaxBtn.SetActive(!belowTopEvolve);
        levelText.Content = Rows.Level(info.Level);
        evolveLvText.Content = Rows.Level(info.EvolveLevel);
        earningText.Content = Rows.EarningLine(info);
        // Formatted once for both wells. At a limit the same string is also written on the right,
        // so the row reads "now → now" instead of keeping the amount from an earlier level.
        var earning = Utils.FormatBigInt(Rows.Earning(info));

        upLeftText.Content = earning;
        if (belowTop)
        {
            // The price must be stored before the CoinChange call at the end of this block,
            // because that call tints the button by _upCost; the other way round, the button would
            // show the look for the previous level's price.
            _upCost = info.Data.UpgradeCost;
            upCost.Content = Utils.FormatBigInt(_upCost);
            upRightText.Content = Utils.FormatBigInt(info.Data.NextLevelEarning);
            Rows.Relayout(_upContentSize);
            CoinChange(GameData.Ins?.TotalCoin ?? 0, 0);
        }
        else upRightText.Content = earning;

        evolveLeftText.Content = earning;
        if (belowTopEvolve)
        {
            _evolveCost = info.Data.EvolveCost;
            evolveCost.Content = Utils.FormatBigInt(_evolveCost);
            evolveRightText.Content = Utils.FormatBigInt(info.Data.NextEvolveEarning);
            // The ratio of the next evolve level's rate to the present one, not their difference.
            // The enclosing test keeps the level asked for, EvolveLevel + 1, from passing
            // EvolveData.MaxLevel.
            var rate = info.Data.GetEvolveRate(info.EvolveLevel + 1) / info.Data.GetEvolveRate(info.EvolveLevel);
            landCoinAddText.Content = LocalizedUtil.T("COIN_OUT_OUT_ADD",
                string.Format(CultureInfo.InvariantCulture, "{0}%", Utils.ToPercent(rate)));
            Rows.Relayout(_evolveContentSize);
            LoveChange(GameData.Ins?.TotalLove ?? 0);
        }
        else
        {
            evolveRightText.Content = earning;
            landCoinAddText.Content = "";
        }
    }

    /// <summary>
    /// Tints the one coin button that is in view: the unlock button by the land's own unlock cost,
    /// or the level-up button by the stored price. At the top level neither is shown, so nothing is
    /// tinted.
    /// </summary>
    public void CoinChange(BigInteger total, BigInteger delta)
    {
        if (_info is null) return;
        if (!_info.IsUnlock) Rows.Tint(unlockBtnBg, GameData.CoinIsEnough(_info.Data.UnlockCost));
        else if (!_info.IsMaxLevel) Rows.Tint(upBtnBg, GameData.CoinIsEnough(_upCost));
    }

    public void LoveChange(BigInteger total)
    {
        // At the top evolve level the button is hidden and the stored price is no longer renewed,
        // so the change is ignored.
        if (_info is null || _info.EvolveLevel >= EvolveData.MaxLevel) return;
        Rows.Tint(evolveBtnBg, GameData.LoveIsEnough(_evolveCost));
    }

    public void UnlockClick()
    {
        if (_info is not { } info) return;
        // Unlock both tries the purchase and reports how it went, so the row does not test the
        // coins itself. Only CanDo leads to a redraw, a statistic and a save; the refusals change
        // nothing here beyond a toast.
        switch (info.Unlock())
        {
            case OperateState.Limit:
                Rows.Tip("UI_LANDITEM_UNLOCKCLICK_1");
                break;
            case OperateState.NotEnough:
                Rows.Tip("UI_ANIMALITEM_BUYCLICK_1");
                break;
            case OperateState.CanDo:
                // The unlocked land's own announcement tells of it; no toast on top.
                unlockObj.SetActive(true);
                lockObj.SetActive(false);
                // Sets both blocks again from IsUnlock and, for an unlocked land, fills in the
                // level, earning and evolve texts and prices, which the locked branch leaves out.
                RefreshInfo();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "LandInfo:{0}", info.ID));
                StatEvent.LandDialog.Trigger(Rows.Stat("解锁操作", LandValue(info)));
                Rows.SaveNow();
                break;
        }
    }

    public void UpgradeClick()
    {
        if (_info is not { } info) return;
        switch (info.Upgrade())
        {
            case OperateState.CanDo:
                Rows.Tip("UI_LANDITEM_UPGRADECLICK");
                RefreshInfo();
                StatEvent.LandDialog.Trigger(Rows.Stat("升级操作", LandValue(info)));
                // Saved last, after the upgrade has gone through; the refused cases have nothing
                // new to write.
                Rows.SaveNow();
                break;
            case OperateState.NotEnough:
                Rows.Tip("UI_ANIMALITEM_BUYCLICK_1");
                break;
            case OperateState.Limit:
                Rows.Tip("UI_LANDITEM_UPGRADECLICK_1");
                break;
            case OperateState.Max:
                Rows.Tip("UI_LANDITEM_UPGRADECLICK_2");
                break;
        }
    }

    public void EvolveClick()
    {
        if (_info is not { } info) return;
        if (!GameData.IsGuideDone && GuideMod.Ins is { } guide)
        {
            // The earning dialog that the evolve opens moves the guide on.
            guide.HideGuide(GuideStep.EvolveLand1, -1);
            // Has to be asked before Evolve runs, since a successful evolve spends the love and
            // the answer afterwards could differ. A player who cannot pay gets only the first
            // guide step hidden and keeps the love box guide.
            if (GameData.LoveIsEnough(info.Data.EvolveCost))
            {
                guide.HideGuide(GuideStep.EvolveLand2, -1);
                guide.StopLoveBoxGuide();
            }
        }
        // Kept in a variable because the result is needed twice: for the toast, and after the
        // switch to decide on the save.
        var result = info.Evolve();
        switch (result)
        {
            case OperateState.Max:
                Rows.Tip("UI_LANDITEM_UPGRADECLICK_2");
                break;
            case OperateState.NotEnough:
                Rows.Tip("UI_LANDITEM_EVOLVECLICK_1");
                break;
            case OperateState.CanDo:
                Rows.Tip("UI_LANDITEM_EVOLVECLICK");
                RefreshInfo();
                StatEvent.LandDialog.Trigger(Rows.Stat("进化操作", LandValue(info)));
                break;
        }
        // Runs whatever the result was, so lands that already stand at evolve level 3 can open
        // their game even on a refused click. That is why the save looks at both values: NotEnough
        // together with a newly opened game still has to be written, while one save covers both
        // when both happened.
        var opened = OpenMiniGames();
        if (result == OperateState.CanDo || opened) Rows.SaveNow();
    }

    /// <summary>Evolving the first two lands far enough opens the two mini-games on the map, once per saved game.</summary>
    static bool OpenMiniGames()
    {
        if (LandMod.Ins is not { } lands || DataStorage.Ins is not { } store) return false;
        var opened = false;
        // Looks for the land with ID 0 at evolve level 3 or more. Going from 2 to 3 opens the
        // game; going from 3 to 4 passes the level test but is stopped by the stored flag.
        if (lands.LandInfos.TryGetValue(0, out var first) && first.EvolveLevel >= 3 && !store.CanShowFruit)
        {
            // The flag is set before the events go out, so their listeners already find the game
            // marked as open.
            store.CanShowFruit = true;
            EventManage.guanbizhucaidan.Trigger();
            EventManage.Yindaodianjifanpai.Trigger();
            opened = true;
        }
        if (lands.LandInfos.TryGetValue(1, out var second) && second.EvolveLevel >= 3 && !store.CanShowkunchong)
        {
            store.CanShowkunchong = true;
            EventManage.guanbizhucaidan.Trigger();
            EventManage.Yindaodianjibuchong.Trigger();
            opened = true;
        }
        return opened;
    }

    /// <summary>
    /// Gives the land's ID only, not its level: ID 0 becomes "大陆0". It is a value for the
    /// statistics and is not shown to the player.
    /// </summary>
    static string LandValue(LandInfo info) => "大陆" + info.ID.ToString(CultureInfo.InvariantCulture);

    // ----- template -----

    const string Prefix = "MainBoard_Tab_TabContent_LandContent_LandScroller_Viewport_Content_LandItem_";

    /// <summary>
    /// The names registered here are the same nameof values that Build hands to the buttons, so a
    /// new button needs an entry in both places. Build is passed as a function and is not run here.
    /// </summary>
    public static void RegisterTemplate()
    {
        UIMethods.Register<LandItem>(nameof(UnlockClick), r => r.UnlockClick());
        UIMethods.Register<LandItem>(nameof(UpgradeClick), r => r.UpgradeClick());
        UIMethods.Register<LandItem>(nameof(EvolveClick), r => r.EvolveClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// A cream card: the land's picture and name on the left; on the right one well for the level-up and one for
    /// the evolve, each with "now → after" and its price on the button; a locked land shows its unlock price only.
    /// </summary>
    static SceneObject Build()
    {
        var root = UIObject.Create("LandItem");
        var rt = root.Rect();
        rt.SizeDelta = Size;
        ScreenKit.Fill(rt, ScreenKit.Round, ScreenKit.Card);
        var le = root.AddComponent<LayoutElement>();
        // The preferred size repeats the root's size for a layout group, which can then give the
        // card its full height in the list.
        le.PreferredWidth = Size.X;
        le.PreferredHeight = Size.Y;
        // Added before the children because the buttons below take it as the target of their
        // clicks, and its fields are filled as the pieces are made.
        var row = root.AddComponent<LandItem>();

        // Placed on the card itself and not in either block, so the name stays visible whether the
        // land is locked or not.
        row.nameText = ScreenKit.Label(rt, "nameText", new Vector2(-360, -92), new Vector2(260, 44), ScreenKit.HeadingSize);
        row.nameText.FontStyle = FontStyle.Bold;

        // ----- unlocked -----
        var unlock = ScreenKit.Box(rt, "Unlock", Vector2.Zero, Size);
        row.unlockObj = unlock.SceneObject;
        row.icon = ScreenKit.Icon(unlock, "icon", new Vector2(-360, 36), new Vector2(170));
        row.earningText = Rows.Soft(ScreenKit.Label(unlock, "earningText", new Vector2(-360, -134), new Vector2(280, 30), ScreenKit.TinySize));

        // Measured from the card's centre, this well spans 3 to 149 in height and the evolve well
        // -155 to -9, which leaves 12 between them and keeps both within the card's half height of
        // 165.
        var up = ScreenKit.Box(unlock, "UpgradeItem", new Vector2(140, 76), new Vector2(680, 146));
        ScreenKit.Fill(up, ScreenKit.Round, ScreenKit.Well);
        row.landUpIcon = ScreenKit.Icon(up, "landUpIcon", new Vector2(-282, 0), new Vector2(100));
        Rows.Left(ScreenKit.Caption(up, "LandUp", new Vector2(-110, 38), new Vector2(150, 40), ScreenKit.BodySize,
            Prefix + "Unlock_UpgradeItem_Des_LandUp"));
        row.levelText = Rows.Left(ScreenKit.Label(up, "levelText", new Vector2(50, 38), new Vector2(120, 40), ScreenKit.BodySize));
        row.levelText.Color = ScreenKit.Chosen;
        row.levelText.FontStyle = FontStyle.Bold;
        (row.upLeftText, row.upRightText) = Rows.Change(up, new Vector2(-60, -14), ScreenKit.SmallSize);
        var upButton = ScreenKit.TintedButton(up, "upBtn", new Vector2(220, 0), new Vector2(200, 96), ScreenKit.Accent, row,
            nameof(UpgradeClick), out row.upBtnBg);
        row.upBtn = upButton.SceneObject;
        row.upCost = ScreenKit.Amount(upButton.Transform, "upCost", Vector2.Zero, 40, ScreenKit.BodySize, out var coin1);
        coin1.Sprite = Rows.Coin;
        row.upCost.Color = Color.White;
        row.upCost.FontStyle = FontStyle.Bold;
        // Takes the same centre as the button, as RefreshInfo shows just one of the two.
        row.upMaxBtn = Rows.MaxFace(up, "upMaxBtn", new Vector2(220, 0), new Vector2(200, 80), "Row_MaxLevel");

        var evolve = ScreenKit.Box(unlock, "EvolveItem", new Vector2(140, -82), new Vector2(680, 146));
        ScreenKit.Fill(evolve, ScreenKit.Round, ScreenKit.Well);
        var heart = ScreenKit.Icon(evolve, "evolveIcon", new Vector2(-282, 0), new Vector2(90));
        heart.Sprite = Rows.Love;
        Rows.Left(ScreenKit.Caption(evolve, "LandEvolve", new Vector2(-110, 38), new Vector2(150, 40), ScreenKit.BodySize,
            Prefix + "Unlock_EvolveItem_Des_LandEvolve"));
        row.evolveLvText = Rows.Left(ScreenKit.Label(evolve, "evolveLvText", new Vector2(50, 38), new Vector2(120, 40), ScreenKit.BodySize));
        row.evolveLvText.Color = ScreenKit.Heart;
        row.evolveLvText.FontStyle = FontStyle.Bold;
        (row.evolveLeftText, row.evolveRightText) = Rows.Change(evolve, new Vector2(-60, -14), ScreenKit.SmallSize);
        row.landCoinAddText = Rows.Soft(ScreenKit.Label(evolve, "landCoinAddText", new Vector2(-60, -48), new Vector2(320, 26), ScreenKit.TinySize));
        var evolveButton = ScreenKit.TintedButton(evolve, "evolveBtn", new Vector2(220, 0), new Vector2(200, 96), ScreenKit.Heart, row,
            nameof(EvolveClick), out row.evolveBtnBg);
        row.evolveBtn = evolveButton.SceneObject;
        row.evolveCost = ScreenKit.Amount(evolveButton.Transform, "evolveCost", Vector2.Zero, 40, ScreenKit.BodySize, out var love);
        love.Sprite = Rows.Love;
        row.evolveCost.Color = Color.White;
        row.evolveCost.FontStyle = FontStyle.Bold;
        row.evolveMaxBtn = Rows.MaxFace(evolve, "evolveMaxBtn", new Vector2(220, 0), new Vector2(200, 80), "Row_MaxLevel");

        // ----- locked -----
        var locked = ScreenKit.Box(rt, "Lock", Vector2.Zero, Size);
        row.lockObj = locked.SceneObject;
        row.lockIcon = ScreenKit.Icon(locked, "lockIcon", new Vector2(-360, 36), new Vector2(170));
        row.lockIcon.Color = ScreenKit.LockGrey;
        var lockBg = ScreenKit.Box(locked, "LockBg", new Vector2(140, 40), new Vector2(680, 100));
        ScreenKit.Fill(lockBg, ScreenKit.Round, ScreenKit.Well);
        ScreenKit.Caption(lockBg, "LockText", Vector2.Zero, new Vector2(640, 60), ScreenKit.BodySize, Prefix + "Lock_LockBg_LockText").Color =
            ScreenKit.SoftInk;
        var unlockButton = ScreenKit.TintedButton(locked, "unlockBtn", new Vector2(140, -80), new Vector2(300, 96), ScreenKit.Accent, row,
            nameof(UnlockClick), out row.unlockBtnBg);
        row.unlockCostText = ScreenKit.Amount(unlockButton.Transform, "unlockCostText", Vector2.Zero, 44, ScreenKit.ButtonSize, out var coin2);
        coin2.Sprite = Rows.Coin;
        row.unlockCostText.Color = Color.White;
        row.unlockCostText.FontStyle = FontStyle.Bold;
        // The template starts with the unlocked block in view; without this both blocks would
        // overlap until the first RefreshInfo chooses one.
        locked.SceneObject.SetActive(false);
        return root;
    }
}
