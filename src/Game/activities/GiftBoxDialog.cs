/*
 * Offers the reward of one park box, pays it and puts its kind on cooldown. Show passes the kind
 * to OnUIShowArgs, which works out the amount once; that stored amount is what gets paid later,
 * however long the video takes. From there Grant (a watched video), NoWatchClick (a decline) or
 * FreeClick (the tutorial) closes the dialog, and AdExtraClick takes the video bonus without
 * closing it. Grant and NoWatchClick raise AdCdChange, on which the matching GiftBox hides itself.
 * Each of these paths changes the game first and calls SaveNow last, so one save holds the whole
 * step.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using UI;
using VeyUI;

/// <summary>
/// The gift-box dialog: the reward of a box for a video, or a decline; either way the kind cools down. During the
/// tutorial's free step it offers the coins for nothing. It carries the six-video diamond bonus shared with the shop.
/// </summary>
public sealed class GiftBoxDialog : UIBehaviour, IUIShowArgs<ItemType>
{
    public const string Path = "UI/GiftBoxDialog";
    /// <summary>Videos that earn the bonus diamonds.</summary>
    public const int MaxWatchCount = DataStorage.VideosPerBonus;
    /// <summary>
    /// The coin box is worth 1200 seconds, or twenty minutes, of earnings; love starts from 3000
    /// seconds, or fifty minutes. ProgressSeconds is the time the bonus bar takes to move.
    /// </summary>
    public const float CoinSeconds = 1200f, LoveSeconds = 3000f, ProgressSeconds = 0.3f;
    public static readonly Color GreyBtn = new(0.5f, 0.5f, 0.5f, 1f);

    public Text desc1 = null!;
    public Text desc2 = null!;
    public SceneObject gift = null!;
    public SceneObject box = null!;
    public SceneObject magicalAnimal = null!;
    public SceneObject adBtnObj = null!;
    public SceneObject freeBtnObj = null!;
    public Image rewardIcon = null!;
    public Image progressImg = null!;
    public Image receiveBtnBg = null!;
    public Text rewardAmount = null!;
    public Text extraRewardText = null!;
    public Text watchCountText = null!;

    [NotCloned] DataStorage? _data;
    /// <summary>
    /// Set for coins and love only. Diamonds are shown and paid from GameData.AdReward, so this
    /// does not hold their amount.
    /// </summary>
    [NotCloned] System.Numerics.BigInteger _amount;
    [NotCloned] ItemType _rewardType;
    /// <summary>
    /// Looked up on opening to lay the reward row out again after its text is set.
    /// </summary>
    [NotCloned] ContentSizeFitter? _amountSize;

    public ItemType RewardType => _rewardType;
    public System.Numerics.BigInteger Amount => _amount;

    /// <summary>
    /// The kind travels through the screen stack and arrives in OnUIShowArgs; without a stack it
    /// only logs.
    /// </summary>
    public static void Show(ItemType kind)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[GiftBoxDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path], kind);
    }

    /// <summary>
    /// One statistics entry whose key starts with the kind's enum name, so the kinds are counted
    /// apart under one event.
    /// </summary>
    static Dictionary<string, object> Stat(ItemType kind, string what) => new() { [$"{kind}宝箱"] = what };

    /// <summary>
    /// Prepares the dialog for one kind. It has to run before any button is used, because it sets
    /// the kind and the amount that the payment reads.
    /// </summary>
    public void OnUIShowArgs(ItemType kind)
    {
        _data = DataStorage.Ins;
        _rewardType = kind;
        StatEvent.TreasureBox.Trigger(Stat(kind, "进入"));
        _amountSize = rewardAmount.SceneObject.GetComponentInParent<ContentSizeFitter>();
        extraRewardText.Content = GameData.AdExtraReward.ToString(CultureInfo.InvariantCulture);
        SetProgress();

        rewardIcon.Sprite = GameData.GetItemIcon(kind);
        // The icons differ in size, so each takes its sprite's own; without a sprite there is no
        // size to take.
        if (rewardIcon.Sprite is not null) rewardIcon.SetNativeSize();
        // The three pictures lie on the same spot, so the ones of the other kinds have to be
        // switched off.
        gift.SetActive(kind == ItemType.Coin);
        magicalAnimal.SetActive(kind == ItemType.Love);
        box.SetActive(kind == ItemType.Diamond);

        switch (kind)
        {
            case ItemType.Coin:
                // The gain for gift boxes is worked into the amount here, at opening. Without a
                // LandMod the amount is 0.
                _amount = LandMod.Ins?.GetEarningByTime((long)CoinSeconds, ProduceMod.GetFinalGain(ProduceType.GiftBoxGain, true)) ?? 0;
                rewardAmount.Content = Utils.FormatBigInt(_amount);
                desc1.Content = LocalizedUtil.T(LString.Desc1_Gift);
                desc2.Content = LocalizedUtil.T(LString.Desc2_Gift);
                break;
            case ItemType.Love:
                // LoveTreasureBoxReward lengthens the time as a share: 0.5 gives (0.5 + 1) * 3000
                // = 4500 seconds, and 0 or missing data gives 3000. The cast drops any fraction of
                // a second.
                var seconds = (long)(((_data?.LoveTreasureBoxReward ?? 0f) + 1f) * LoveSeconds);
                _amount = GameData.Ins?.GetLoveByTime(seconds, ProduceMod.GetFinalGain(ProduceType.MagicalAnimal, true)) ?? 0;
                rewardAmount.Content = Utils.FormatBigInt(_amount);
                desc1.Content = LocalizedUtil.T(LString.Desc1_MagicalAnimal);
                desc2.Content = LocalizedUtil.T(LString.Desc2_MagicalAnimal);
                break;
            default:
                // A fixed amount, the same one PayVideoReward hands out for diamonds, so nothing
                // is computed or stored.
                rewardAmount.Content = GameData.AdReward.ToString(CultureInfo.InvariantCulture);
                desc1.Content = LocalizedUtil.T(LString.Desc1_Box);
                desc2.Content = LocalizedUtil.T(LString.Desc2_Box);
                break;
        }
        // Has to follow the switch, since the row's width depends on the amount text set there.
        _amountSize?.SetLayoutHorizontal();

        // Only the tutorial switches these two. Afterwards the template's state stands: the video
        // button with its decline shown, the free button hidden.
        if (!GameData.IsGuideDone)
        {
            var free = GuideMod.Ins?.CurrentGuide == GuideStep.GiftBox1;
            adBtnObj.SetActive(!free);
            freeBtnObj.SetActive(free);
        }
        Client.Ins?.Ads?.ShowBanner("");
    }

    /// <summary>
    /// Reads 0 when no stored data was found, which draws an empty bar and a dull bonus button.
    /// </summary>
    public int WatchCount => _data?._watchCount ?? 0;

    /// <summary>
    /// Redraws the bonus row from the stored count; needed after each change of the count, so Grant
    /// and AdExtraClick both call it.
    /// </summary>
    void SetProgress()
    {
        var count = WatchCount;
        watchCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, MaxWatchCount);
        // An earlier animation of the bar is stopped first, or the two would pull the fill towards
        // different ends.
        Tweens.Kill(progressImg);
        // Grant puts no cap on the count, so it can pass the maximum. With a maximum of 6, a count
        // of 3 fills half, and 7 reads "7/6" with the bar held at full.
        progressImg.TweenFillAmount(Math.Clamp((float)count / MaxWatchCount, 0f, 1f), ProgressSeconds);
        // For whole numbers the same as count >= MaxWatchCount. It only controls the button;
        // TakeVideoBonus has the final say in AdExtraClick.
        var live = count > MaxWatchCount - 1;
        receiveBtnBg.RaycastTarget = live;
        ScreenKit.SetLook(receiveBtnBg, live ? ScreenKit.Look.Claimable : ScreenKit.Look.Unaffordable);
    }

    /// <summary>
    /// Nothing is counted or paid on the tap itself; Grant does that as the video's callback.
    /// </summary>
    public void AdClick() => Utils.ShowVideo(Grant);

    /// <summary>
    /// A box's video reward, at the map and in the shop alike: diamonds (the fixed video amount), love from the
    /// magical animal, or coins from the present, with their toast and the counters they move.
    /// </summary>
    public static void PayVideoReward(ItemType kind, System.Numerics.BigInteger amount)
    {
        var game = GameData.Ins;
        // The amount is used for love and coins only. Any other caller has to pass one it worked
        // out itself, as this method is static and reads no dialog.
        switch (kind)
        {
            case ItemType.Diamond:
                game?.ChangeDiamond(GameData.AdReward);
                CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, GameData.AdReward));
                break;
            case ItemType.Love:
                game?.ChangeLove(amount);
                AchievementMod.Ins?.AddProgress(AchievementType.MagicalAnimal, -1);
                DailyTask.Ins?.AddProgress(TaskType.MagicalAnimal);
                CommonTip.Show(LocalizedUtil.T(LString.GetLoves, Utils.FormatBigInt(amount)));
                break;
            default:
                game?.ChangeCoin(amount);
                CommonTip.Show(LocalizedUtil.T(LString.GetCoins, Utils.FormatBigInt(amount)));
                AchievementMod.Ins?.AddProgress(AchievementType.GiftBox, -1);
                // A present is reported for both gift-box tasks. DailyTask counts only the current
                // type, so at most one of the two calls moves the chain's progress.
                DailyTask.Ins?.AddProgress(TaskType.GiftBox);
                DailyTask.Ins?.AddProgress(TaskType.GiftBoxMoreTimes);
                break;
        }
    }

    // A watched video: count it, pay the kind, close and cool down, in one write.
    void Grant()
    {
        // Raised before SetProgress, so the bar already includes this video.
        if (_data is not null) _data._watchCount++;
        // The video can outlast the dialog. Drawing needs a living dialog, but the payment below
        // uses only the kind and amount kept in fields and runs either way.
        if (Alive(this))
        {
            SetProgress();
            RewardFly.Launch(_rewardType, rewardIcon.Transform.Position);
        }
        PayVideoReward(_rewardType, _amount);
        CloseAndCoolDown();
        StatEvent.TreasureBox.Trigger(Stat(_rewardType, "观看"));
        if (_rewardType == ItemType.Diamond)
            StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得宝箱钻石"] = GameData.AdReward });
        // Last on purpose: the video count, the reward and the cooldown belong in the same save.
        ModManager.Needed("saving the gift box")?.SaveNow();
    }

    /// <summary>
    /// A decline pays and counts nothing, yet the kind cools down just as after a video.
    /// </summary>
    public void NoWatchClick()
    {
        CloseAndCoolDown();
        // The cooldown's end is stored at once: a restart cannot bring the box back early.
        ModManager.Needed("saving the gift box")?.SaveNow();
    }

    void CloseAndCoolDown()
    {
        // A video that ends after the dialog went (a restart of the scene) pays, but closes nothing else.
        if (Alive(this)) ModMenu.Ins?.Back(true);
        // The cooldown is set before the event goes out, so a listener that asks GameData.AdInCd
        // already gets the new state. The false means "no longer available", and only the box of
        // this kind reacts.
        GameData.Ins?.AddAdCd(_rewardType);
        EventManage.AdCdChange.Trigger(_rewardType, false);
    }

    /// <summary>The tutorial's free coins: no video, no cooldown, nothing counted.</summary>
    public void FreeClick()
    {
        // Both tests are needed, since the amount is given without a video: the tutorial must be
        // running and stand at this very step. A call at any other time only logs.
        if (GameData.IsGuideDone || GuideMod.Ins?.CurrentGuide != GuideStep.GiftBox1)
        {
            Log.Warning("[GiftBoxDialog] the free box is only for the tutorial's step");
            return;
        }
        RewardFly.Launch(ItemType.Coin, rewardIcon.Transform.Position);
        // Pays the stored amount as coins whatever the kind, so it relies on the dialog having
        // been opened for the coin box.
        GameData.Needed("the gift box")?.ChangeCoin(_amount);
        CommonTip.Show(LocalizedUtil.T(LString.GetCoins, Utils.FormatBigInt(_amount)));
        GuideMod.Ins?.HideGuide(GuideStep.GiftBox1, 0.2f);
        ModMenu.Ins?.Back(true);
        ModManager.Needed("saving the gift box")?.SaveNow();
    }

    /// <summary>The bonus diamonds of six videos; the dialog stays open.</summary>
    public void AdExtraClick()
    {
        // TakeVideoBonus decides and pays; anything but true, missing data included, ends here
        // with nothing drawn, counted or saved. SetProgress then shows the count it left.
        if (_data?.TakeVideoBonus("GiftBoxDialog") != true) return;
        SetProgress();
        StatEvent.TreasureBox.Trigger(Stat(_rewardType, "获得额外钻石"));
        ModManager.Needed("saving the gift box")?.SaveNow();
    }

    /// <summary>
    /// The bar's animation is stopped so that it does not go on writing to a destroyed image, and
    /// the banner from the opening is hidden.
    /// </summary>
    protected override void OnDestroy()
    {
        Tweens.Kill(progressImg);
        Client.Ins?.Ads?.HideBanner();
        base.OnDestroy();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        // The buttons made in Build know their handlers by name only. A handler missing from this
        // list cannot be found on a tap.
        UIMethods.Register<GiftBoxDialog>(nameof(AdClick), d => d.AdClick());
        UIMethods.Register<GiftBoxDialog>(nameof(NoWatchClick), d => d.NoWatchClick());
        UIMethods.Register<GiftBoxDialog>(nameof(FreeClick), d => d.FreeClick());
        UIMethods.Register<GiftBoxDialog>(nameof(AdExtraClick), d => d.AdExtraClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Lays out the template and fills the public widget fields. Texts, icon and amount that depend
    /// on the kind are left for OnUIShowArgs.
    /// </summary>
    static SceneObject Build()
    {
        var root = ScreenKit.Root("GiftBoxDialog", new Vector2(520, 820), out var content, dim: false);
        var d = root.AddComponent<GiftBoxDialog>();
        d.desc1 = ScreenKit.Label(content, "desc1", new Vector2(0, 350), new Vector2(460, 64), ScreenKit.TitleSize);
        d.desc1.FontStyle = FontStyle.Bold;

        // One disc carries all three pictures on top of each other.
        var stage = ScreenKit.Box(content, "pictures", new Vector2(0, 190), new Vector2(240, 240));
        ScreenKit.Fill(stage, ScreenKit.Disc, ScreenKit.Well);
        d.gift = Picture(stage, "gift", GiftPicture);
        d.magicalAnimal = Picture(stage, "magicalAnimal", AnimalPicture);
        d.box = Picture(stage, "box", BoxPicture);

        d.rewardAmount = ScreenKit.Amount(content, "reward", new Vector2(0, 30), 64, 44, out d.rewardIcon);
        d.rewardAmount.Color = ScreenKit.Chosen;
        d.rewardAmount.FontStyle = FontStyle.Bold;
        d.desc2 = ScreenKit.Label(content, "desc2", new Vector2(0, -50), new Vector2(460, 80), ScreenKit.BodySize);
        d.desc2.Color = ScreenKit.SoftInk;

        // The video button and its decline travel together: the tutorial's free step shows neither.
        var ad = ScreenKit.Box(content, "adBtnObj", new Vector2(0, -175), new Vector2(460, 170));
        d.adBtnObj = ad.SceneObject;
        ScreenKit.Button(ad, new Vector2(0, 35), LString.GiftBoxDialog_WatchAd, d, nameof(AdClick), size: new Vector2(300, 84)).SceneObject.Name = "adBtn";
        var no = ScreenKit.Button(ad, new Vector2(0, -55), LString.GiftBoxDialog_NoWatch_Text, d, nameof(NoWatchClick), ScreenKit.Quiet, new Vector2(220, 60));
        no.SceneObject.Name = "noWatchBtn";
        // Stands exactly where the video button does: that one is at 35 inside a box at -175,
        // which is also -140, with the same 300 by 84. The tutorial thus swaps one for the other
        // in place.
        var free = ScreenKit.Button(content, new Vector2(0, -140), LString.GiftBoxDialog_Free, d, nameof(FreeClick), ScreenKit.Chosen, new Vector2(300, 84));
        free.SceneObject.Name = "freeBtn";
        d.freeBtnObj = free.SceneObject;
        d.freeBtnObj.SetActive(false);

        // The six-video bonus, as in the shop.
        var bonus = ScreenKit.Box(content, "bonus", new Vector2(0, -335), new Vector2(470, 110));
        ScreenKit.Fill(bonus, ScreenKit.Round, ScreenKit.Ink with { A = 0.05f });
        ScreenKit.Caption(bonus, "tip", new Vector2(-70, 28), new Vector2(300, 40), ScreenKit.SmallSize, LString.GiftBoxDialog_Tip).Color = ScreenKit.SoftInk;
        // In the panel of 470, from -235 to 235, the bar spans -220 to 80 and the bonus button 93
        // to 223, which leaves 13 between them.
        d.progressImg = ScreenKit.Bar(bonus, "progress", new Vector2(-70, -18), new Vector2(300, 30), ScreenKit.Accent);
        // Found by the name given to Bar just before, so the two strings must match.
        d.watchCountText = ScreenKit.Label(bonus.Find("progress")!, "watchCountText", Vector2.Zero, new Vector2(300, 30), ScreenKit.TinySize);
        // The out image is what SetProgress makes tappable or dull.
        ScreenKit.TintedButton(bonus, "receiveBtn", new Vector2(158, 0), new Vector2(130, 84), ScreenKit.Chosen, d, nameof(AdExtraClick), out d.receiveBtnBg);
        d.extraRewardText = ScreenKit.Amount(d.receiveBtnBg.Transform, "extra", Vector2.Zero, 40, 30, out var diamond);
        d.extraRewardText.Color = Color.White;
        // The bonus is paid in diamonds for each kind of box, so its icon is set once here, unlike
        // rewardIcon, which changes with the kind.
        diamond.Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        return root;
    }

    /// <summary>
    /// Returns the scene object because the dialog only switches the picture on and off. At 200
    /// square it fits the 240 wide disc.
    /// </summary>
    static SceneObject Picture(Transform parent, string name, Sprite sprite)
    {
        var rt = ScreenKit.Box(parent, name, Vector2.Zero, new Vector2(200));
        ScreenKit.Fill(rt, sprite, Color.White);
        return rt.SceneObject;
    }

    static readonly Color Red = Color.FromBytes(0xE8, 0x4A, 0x4A), Gold = Color.FromBytes(0xFF, 0xC8, 0x3A);
    static readonly Color Pink = Color.FromBytes(0xF7, 0xB6, 0xD2), Lilac = Color.FromBytes(0xB9, 0x8C, 0xE8);
    static readonly Color Blue = Color.FromBytes(0x4A, 0x8C, 0xE8), Ice = Color.FromBytes(0x9F, 0xE8, 0xFF);
    /// <summary>
    /// Each picture is drawn on first use and kept for the run; being static, it is shared by all
    /// dialogs and must not be changed through one of them.
    /// </summary>
    static Sprite? _gift, _animal, _box;

    // A wrapped present: box, lid, ribbon cross and a bow.
    static Sprite GiftPicture => _gift ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .RoundedRect(new Rect(22, 52, 84, 64), 8, Red, Color.FromBytes(0xA8, 0x2E, 0x2E), 3)
        .RoundedRect(new Rect(16, 38, 96, 22), 6, Color.FromBytes(0xF2, 0x60, 0x5A), Color.FromBytes(0xA8, 0x2E, 0x2E), 3)
        .RoundedRect(new Rect(56, 38, 16, 78), 2, Gold)
        .Circle(new Vector2(50, 30), 12, Gold, Color.FromBytes(0xC8, 0x90, 0x20), 2)
        .Circle(new Vector2(78, 30), 12, Gold, Color.FromBytes(0xC8, 0x90, 0x20), 2)
        .Circle(new Vector2(64, 36), 7, Color.FromBytes(0xF0, 0xA8, 0x20)), name: "gift-present");

    // The magical animal: a round pink foal with a golden horn and a heart.
    static Sprite AnimalPicture => _animal ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .RoundedRect(new Rect(30, 70, 70, 40), 18, Pink, Lilac, 3)
        .RoundedRect(new Rect(38, 100, 12, 20), 4, Lilac)
        .RoundedRect(new Rect(80, 100, 12, 20), 4, Lilac)
        .Circle(new Vector2(52, 56), 26, Pink, Lilac, 3)
        .Polygon([new Vector2(44, 34), new Vector2(54, 32), new Vector2(46, 6)], Gold)
        .Polygon([new Vector2(30, 38), new Vector2(40, 32), new Vector2(28, 22)], Lilac)
        .Circle(new Vector2(44, 56), 4, ScreenKit.Ink)
        .Circle(new Vector2(62, 56), 4, ScreenKit.Ink)
        .Circle(new Vector2(98, 50), 9, ScreenKit.Heart)
        .Circle(new Vector2(112, 50), 9, ScreenKit.Heart)
        .Polygon([new Vector2(89, 53), new Vector2(121, 53), new Vector2(105, 70)], ScreenKit.Heart), name: "gift-magical");

    // The diamond box: a blue chest with a white band and a gem on top.
    static Sprite BoxPicture => _box ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .RoundedRect(new Rect(18, 58, 92, 58), 8, Blue, Color.FromBytes(0x2C, 0x5C, 0xA8), 3)
        .RoundedRect(new Rect(18, 58, 92, 12), 4, Color.White)
        .Polygon([new Vector2(40, 40), new Vector2(52, 26), new Vector2(76, 26), new Vector2(88, 40), new Vector2(64, 62)], Ice)
        .Polygon([new Vector2(40, 40), new Vector2(88, 40), new Vector2(64, 62)], Color.FromBytes(0x6C, 0xC8, 0xF0)), name: "gift-diamond-box");
}
