using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// The prize panel both mini-games show after a pick: the prize's picture and name, its stars, the kind of
/// currency it paid and the amount, and on the first prize a video button for one more pick. It has no close of
/// its own: it stays until the video opens the second pick or the game closes.
/// </summary>
public sealed class LittleGamePrizePanel : Component
{
    public const float GrowDelay = 0.5f, GrowSeconds = 0.25f;
    public static readonly Vector2 CardSize = new(560, 600);

    public SceneObject GetDialog = null!;
    public Text RewardName = null!;
    public Image RewardIamge = null!;
    public SceneObject ADButton = null!;
    /// <summary>The five stars.</summary>
    public Transform T1 = null!;
    public SceneObject coin = null!;
    public SceneObject diamond = null!;
    public SceneObject love = null!;
    public Text rewardCount = null!;

    [NotCloned] Tween? _grow;

    /// <summary>The last result shown.</summary>
    [NotCloned] public LittleGamePrizeResult? Shown;

    /// <summary>Shows a paid prize; the video button only on the game's first prize.</summary>
    /// <param name="grow">True to let the panel grow in after a short delay (the card game's look).</param>
    public void Show(LittleGamePrizeResult result, bool grow = false)
    {
        Shown = result;
        RewardName.Content = LocalizedUtil.T(result.Name);
        RewardIamge.Sprite = result.Sprite;
        ADButton.SetActive(result.Pick == 0);
        var i = 0;
        foreach (Transform star in T1)
            star.SceneObject.SetActive(i++ < result.Stars);
        diamond.SetActive(result.Kind == LittleGamePrizeResult.Diamonds);
        coin.SetActive(result.Kind == LittleGamePrizeResult.Coins);
        love.SetActive(result.Kind == LittleGamePrizeResult.Love);
        rewardCount.Content = "×" + Utils.FormatBigInt(result.Amount);
        _grow?.Kill();
        _grow = null;
        GetDialog.SetActive(true);
        var t = GetDialog.Transform;
        if (!grow)
        {
            t.LocalScale = Vector3.One;
            return;
        }
        t.LocalScale = Vector3.Zero;
        _grow = t.TweenScale(Vector3.One, GrowSeconds).SetDelay(GrowDelay);
    }

    public void Hide()
    {
        _grow?.Kill();
        _grow = null;
        GetDialog.SetActive(false);
    }

    /// <summary>
    /// The video for a second pick: once watched, the panel goes, <paramref name="openSecondPick"/> opens the pick
    /// and the statistics event of the game is sent. A failed or missing video changes nothing.
    /// </summary>
    public void ADReWwardAgain(Action openSecondPick, StatEvent stat, string statKey)
    {
        Utils.ShowVideo(() =>
        {
            if (Alive(this)) Hide();
            openSecondPick();
            stat.Trigger(new Dictionary<string, object> { [statKey] = "Times" });
        });
    }

    protected override void OnDestroy() => _grow?.Kill();

    // ----- template part -----

    /// <summary>
    /// Builds the panel, hidden, into a game's template; its video button calls the screen's registered
    /// <paramref name="adMethod"/>.
    /// </summary>
    public static LittleGamePrizePanel Build(Transform parent, EngineObject screen, string adMethod, Vector2 at)
    {
        var holder = ScreenKit.Box(parent, "PrizePanel", Vector2.Zero, Vector2.Zero);
        holder.StretchToParent();
        var panel = holder.SceneObject.AddComponent<LittleGamePrizePanel>();
        var card = ScreenKit.Panel(holder, "GetDialog", at, CardSize);
        panel.GetDialog = card.SceneObject;

        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 250), new Vector2(500, 56), ScreenKit.TitleSize,
            LString.BuChongGameDialog_ReWardGet_BG_Image_2_Text);
        title.FontStyle = FontStyle.Bold;
        title.Color = ScreenKit.Chosen;

        // The prize on a glowing well.
        var well = ScreenKit.Box(card, "well", new Vector2(0, 100), new Vector2(220));
        ScreenKit.Fill(well, ScreenKit.Disc, ScreenKit.Well);
        ScreenKit.Fill(ScreenKit.Box(well, "glow", Vector2.Zero, new Vector2(200)), Glow, Color.White);
        panel.RewardIamge = ScreenKit.Icon(well, "RewardIamge", Vector2.Zero, new Vector2(160));
        panel.RewardName = ScreenKit.Label(card, "RewardName", new Vector2(0, -30), new Vector2(500, 48), ScreenKit.HeadingSize);
        panel.RewardName.FontStyle = FontStyle.Bold;

        var stars = ScreenKit.Box(card, "T1", new Vector2(0, -85), new Vector2(300, 48));
        var row = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 6;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        for (var i = 0; i < 5; i++) ScreenKit.Fill(ScreenKit.Box(stars, "star" + (i + 1), Vector2.Zero, new Vector2(44)), StarShape, Color.White);
        panel.T1 = stars;

        // The kind icon and the amount.
        var amount = ScreenKit.Box(card, "amount", new Vector2(0, -150), new Vector2(360, 64));
        ScreenKit.Fill(amount, ScreenKit.Plain, ScreenKit.Well);
        panel.love = Kind(amount, "love", ItemType.Love);
        panel.coin = Kind(amount, "coin", ItemType.Coin);
        panel.diamond = Kind(amount, "diamond", ItemType.Diamond);
        panel.rewardCount = ScreenKit.Label(amount, "rewardCount", new Vector2(30, 0), new Vector2(260, 56), ScreenKit.HeadingSize);
        panel.rewardCount.FontStyle = FontStyle.Bold;

        var ad = ScreenKit.TintedButton(card, "ADButton", new Vector2(0, -240), new Vector2(400, 84), ScreenKit.Chosen, screen, adMethod, out _);
        ad.SceneObject.AddComponent<AutoAudioBtn>();
        var play = ScreenKit.Box(ad.Transform, "play", new Vector2(-160, 0), new Vector2(50));
        ScreenKit.Fill(play, ScreenKit.Disc, Color.White);
        ScreenKit.Fill(ScreenKit.Box(play, "mark", new Vector2(3, 0), new Vector2(26)), PlayMark, ScreenKit.Chosen);
        var caption = ScreenKit.Caption(ad.Transform, "Text", new Vector2(25, 0), new Vector2(320, 76), ScreenKit.ButtonSize - 4,
            LString.BuChongGameDialog_ReWardGet_BG_Btns_ButtonAD_Text);
        caption.Color = Color.White;
        panel.ADButton = ad.SceneObject;

        card.SceneObject.SetActive(false);
        return panel;
    }

    static SceneObject Kind(Transform parent, string name, ItemType type)
    {
        var icon = ScreenKit.Icon(parent, name, new Vector2(-130, 0), new Vector2(52));
        icon.Sprite = ScreenKit.ItemIcon(type);
        return icon.SceneObject;
    }

    static Sprite? _star, _glow, _play;

    static Sprite StarShape => _star ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Polygon(LittleGameBtn.Star(new Vector2(32, 33), 30, 13), ScreenKit.Chosen), name: "prize-star");

    static Sprite Glow => _glow ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Custom(c =>
        {
            for (var y = 0; y < 128; y++)
                for (var x = 0; x < 128; x++)
                {
                    var d = Vector2.Distance(new Vector2(x, y), new Vector2(64)) / 64f;
                    if (d < 1f) c.Blend(x, y, new Color(1f, 0.85f, 0.35f, 0.55f * (1f - d)));
                }
        }), name: "prize-glow");

    static Sprite PlayMark => _play ??= Sprite.FromShapes(new ShapeDrawing(32, 32)
        .Polygon([new Vector2(8, 4), new Vector2(8, 28), new Vector2(28, 16)], Color.White), name: "prize-play");
}
