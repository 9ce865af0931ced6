/*
 * Runs the insect-catching mini-game from its clock to its prize. OnUIShow resets the play state
 * and starts two routines: TimePass drains the time and GrassAnim wakes a random tile each second.
 * Both watch GameState, so setting TimeOut or Win ends them. GetOne counts a catch, and the last
 * one starts Win, which turns the jar row into four covered prizes and then sets canclick.
 * GerReward draws a prize by weight, Grant pays and saves it, and FanpaiGetReWard shows it from
 * LastResult. Build makes the whole template in code, and Win and GerReward rely on its child
 * order.
 */
using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.Engine.Tweening;
using VeyUI;

/// <summary>The clock states of both mini-games.</summary>
public enum Gamestate
{
    Gaming = 0,
    TimeOut = 1,
    /// <summary>
    /// TimePass keeps looping in this state without touching the time, and GrassAnim shows no
    /// insect, so play goes on where it stopped when the state returns to Gaming.
    /// </summary>
    Pause = 2,
    Win = 3,
}

/// <summary>
/// Insect catching: 17 seconds to catch ten insects that show one at a time on the grass; the tenth catch
/// opens a pick among four jars with a prize drawn by weight, and a video allows a second jar.
/// </summary>
public sealed class BuChongGameDialog : UIBehaviour
{
    public const string Path = "UI/BuChongGameDialog";
    public const float PlayTime = DataConfig.BuChongTime;
    /// <summary>
    /// Both the number of jars Build makes and the catch count that wins. Win needs at least eight
    /// jars, as it forms four pairs from them.
    /// </summary>
    public const int Target = DataConfig.BuChongTargetCount;
    /// <summary>How long one insect can be caught; it shows for 0.8 of it.</summary>
    public const float InsectWindow = 0.7f;

    // ----- play state -----
    [field: NotCloned] public Gamestate GameState { get; set; }
    /// <summary>
    /// Seconds left. It falls only while the state is Gaming and the help tip is inactive.
    /// </summary>
    [NotCloned] public float time;
    /// <summary>
    /// Catches so far, and so also the child index in PGlass of the next jar to fill.
    /// </summary>
    [NotCloned] public int num;
    [NotCloned] public Image[] Grass = [];
    /// <summary>
    /// True once the jars have come to rest in Win, and again after the video for a second pick.
    /// </summary>
    [NotCloned] public bool canclick;

    // ----- prize pool -----
    [NotCloned] public List<float> pers = [0.5f, 0.24f, 0.24f, 0.02f];
    /// <summary>
    /// Sum of the weights still in pers, at first 0.5 + 0.24 + 0.24 + 0.02 = 1. GerReward lowers it
    /// with each draw, and the two must change together.
    /// </summary>
    [NotCloned] public float totalper = 1;
    /// <summary>
    /// The prizes t1 to t4 belong to the weights in pers by position, so t1 comes up half the time
    /// and t4 in 2 of 100 first draws. The last field holds the latest prize drawn.
    /// </summary>
    [NotCloned] public Sprite? t1, t2, t3, t4, tsprite;
    /// <summary>
    /// Collection pictures by rarity, filled at run time by FillLists; the digits in the names are
    /// not the rarities.
    /// </summary>
    [NotCloned] public Sprite?[] main1 = [], main2 = [], main4 = [];
    /// <summary>
    /// The three currency prizes. Build sets them on the template, so this list lacks the NotCloned
    /// mark that its neighbours carry.
    /// </summary>
    public Sprite?[] main3 = [];
    /// <summary>
    /// Counts the collection prizes won, not the currency ones. OnDestroy reports it with the
    /// pictures below.
    /// </summary>
    [NotCloned] public int tujiancount;
    [NotCloned] public Sprite? tujian1, tujian2;
    [NotCloned] public string reward = "";
    [NotCloned] public int ind;
    /// <summary>
    /// Number of picks already shown. It is still 0 while the first result is on display being set
    /// up, which is what offers the video.
    /// </summary>
    [NotCloned] public int index;

    // ----- template parts -----
    public SceneObject GetDialog = null!;
    public Text RewardName = null!;
    public Image RewardIamge = null!;
    public SceneObject ADButton = null!;
    public Transform T1 = null!;
    public SceneObject coin = null!, diamond = null!, love = null!;
    public Text rewardCount = null!;
    public Transform PGrass = null!;
    public Transform PGlass = null!;
    public Image TimePer = null!;
    public SceneObject Tip = null!;
    public SceneObject title = null!;
    public SceneObject g1 = null!, g2 = null!;
    public Image parPinz = null!;
    public StarMove starPrefab = null!;
    public WaveAction waveAction = null!;
    public BuWangAction buwang = null!;
    public Sprite? pz1, pz2;
    public GrassMaterial grassAnim1 = null!, grassAnim2 = null!, grassAnim3 = null!;
    public Curve? Creturn, CGrassBu;

    /// <summary>The prize of the last pick as the panel shows it: [pick, name, sprite, stars, kind, amount].</summary>
    [NotCloned] public object?[]? LastResult;

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[BuChongGameDialog] no screen stack to open on");
            return;
        }
        menu.Cover([AlphaBG.Path, Path], false);
        StatEvent.BuChongGameIn.Trigger(new Dictionary<string, object> { ["BuChongGameIn"] = "Times" });
    }

    /// <summary>
    /// The state, time and tile list are set before the routines start, because both routines read
    /// them.
    /// </summary>
    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        // The map camera stays off for the whole game; Back and OnDestroy turn it on again.
        SetCamera(false);
        time = PlayTime;
        canclick = false;
        GameState = Gamestate.Gaming;
        num = 0;
        Grass = Enumerable.Range(0, PGrass.ChildCount).Select(i => PGrass.GetChild(i).SceneObject.GetComponent<Image>()!).ToArray();
        SetTimePer();
        StartRoutine(GrassAnim());
        StartRoutine(TimePass());
        FillLists();
        // On the very first game the help tip opens by itself. TimePass holds the clock while it
        // is up, so reading it costs no time.
        if (DataStorage.Ins is { FirstBuchong: true } store)
        {
            Tip.SetActive(true);
            Tip.Transform.LocalScale = Vector3.Zero;
            Tip.Transform.TweenScale(Vector3.One, 0.4f);
            store.FirstBuchong = false;
        }
        else Tip.SetActive(false);
    }

    static void SetCamera(bool on)
    {
        if (CameraController.Ins is { } cam && Alive(cam)) cam.Enabled = on;
    }

    void FillLists()
    {
        // The groups come keyed by rarity. A missing store, config or rarity gives an empty list,
        // which SetupPool makes up for with currency prizes.
        var store = DataStorage.Ins;
        var groups = store?.GetTuJianDatasbyRarity(store.GetTuJianDatasbyType(2));
        Sprite?[] Group(int k) => groups is not null && groups.TryGetValue(k, out var list)
            ? DataConfig.Ins?.GetSpritesFromTuJianData(list) ?? [] : [];
        // Rarity 2 goes to main1, 3 to main2 and 1 to main4.
        main1 = Group(2);
        main2 = Group(3);
        main4 = Group(1);
    }

    public void SetTimePer()
    {
        // The parent track is the full width, so the bar follows its size: with half the time
        // left, a track of 860 gives a bar of 430. Time below zero counts as zero.
        var full = ((RectTransform)TimePer.Transform.Parent!).Rect.Width;
        ((RectTransform)TimePer.Transform).SetSizeWithCurrentAnchors(Axis.Horizontal, MathF.Max(0, time) / PlayTime * full);
    }

    /// <summary>
    /// Drains the clock once a frame and ends on time-out or win. The first yield leaves a frame
    /// between opening and the first deduction.
    /// </summary>
    IEnumerator TimePass()
    {
        yield return null;
        while (true)
        {
            if (GameState == Gamestate.Gaming)
            {
                if (!Tip.ActiveSelf) time -= Time.DeltaTime;
                SetTimePer();
                if (time <= 0)
                {
                    // The state changes before the fail dialog opens, so GrassAnim stops waking
                    // tiles behind it.
                    GameState = Gamestate.TimeOut;
                    FanPaiFailDialog.Show();
                    yield break;
                }
            }
            else if (GameState == Gamestate.Win) yield break;
            if (time <= 0) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Wakes one tile a second. The state is read after each wait, so an insect is not started once
    /// the game has ended during that second; any state other than Gaming, TimeOut or Win just
    /// waits for the next round.
    /// </summary>
    IEnumerator GrassAnim()
    {
        while (true)
        {
            yield return new WaitSeconds(1);
            if (GameState is Gamestate.TimeOut or Gamestate.Win) yield break;
            if (GameState == Gamestate.Gaming && Grass.Length > 0)
                Grass[Rng.Range(0, Grass.Length)].SceneObject.GetComponent<GrassAction>()?.AutoChangeMaterial(grassAnim1, grassAnim2, grassAnim3, InsectWindow);
        }
    }

    /// <summary>
    /// Credits one catch and sends a star from the caught tile to the next empty jar. A catch
    /// beyond the last jar is ignored.
    /// </summary>
    public void GetOne(Transform tran)
    {
        if (num >= PGlass.ChildCount) return;
        var jar = PGlass.GetChild(num);
        var star = SceneObject.Instantiate(starPrefab.SceneObject, Transform);
        star.SetActive(true);
        // The jar is held in a local, so the star still lands on the right one if num has moved on
        // during its half second of flight.
        star.GetComponent<StarMove>()!.StarMoveBessel(star.Transform, tran.Position, jar.Position, 0.5f, () =>
        {
            if (jar.SceneObject.GetComponent<Image>() is { } image) image.TweenColor(Color.White, 0.5f);
            jar.LocalScale = new Vector3(1.5f);
            jar.TweenScale(Vector3.One, 0.5f);
            Destroy(star);
        });
        // The count rises at once rather than when the star lands, so two quick catches aim at
        // different jars and the win does not wait for the animation.
        num++;
        // An equality test on a rising count starts Win a single time.
        if (num == Target)
        {
            GameState = Gamestate.Win;
            StartRoutine(Win());
        }
    }

    /// <summary>
    /// Plays the prize scene as timed steps: gather the jars, part them in pairs, show the prizes,
    /// hide them, mix the covers, then allow a pick. In pair k, child 2k is the cover and child 2k
    /// + 1 carries the prize, so the child order must not change before the end.
    /// </summary>
    IEnumerator Win()
    {
        g1.SetActive(false);
        g2.SetActive(false);
        parPinz.Enabled = false;
        PGrass.SceneObject.SetActive(false);
        // An active layout group would put the jars back in their row while the tweens move them.
        if (PGlass.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.Enabled = false;
        var n = PGlass.ChildCount;
        // The parent's origin in the row's own coordinates. With the row at (0, 600) this is (0,
        // -600), the middle of the board.
        var zero = -PGlass.LocalPosition;
        Image Jar(int k) => PGlass.GetChild(k).SceneObject.GetComponent<Image>()!;
        // The jars leave one after another, 0.1 seconds apart, so ten of them take a second to set
        // off.
        for (var k = 0; k < n; k++)
        {
            var jar = Jar(k);
            jar.Sprite = pz1;
            jar.SetNativeSize();
            jar.Transform.LocalScale *= 0.4f;
            jar.Transform.TweenLocalPosition(zero, 0.5f);
            jar.Transform.TweenScale(1.2f, 0.5f);
            yield return new WaitSeconds(0.1f);
        }
        yield return new WaitSeconds(1);
        // Both jars of a pair go to the same spot, at x = -450, -150, 150 and 450, so the cover
        // hides its partner's place. The second test keeps a shorter row from being indexed past
        // its end.
        for (var k = 0; k < 4 && 2 * k + 1 < n; k++)
        {
            var to = zero + new Vector3(-450 + 300 * k, 0, 0);
            Jar(2 * k).Transform.TweenLocalPosition(to, 0.5f);
            Jar(2 * k + 1).Transform.TweenLocalPosition(to, 0.5f);
        }
        // Jars 8 and 9 have no part in the four pairs and would stay in the middle.
        for (var k = 8; k < n; k++) Jar(k).SceneObject.SetActive(false);
        // The slots must be filled before the array below copies them.
        SetupPool();
        yield return new WaitSeconds(1);
        Sprite?[] prizes = [t1, t2, t3, t4];
        for (var k = 0; k < 4; k++)
        {
            // The odd jar of the pair turns into the prize picture and rises 200 units out of its
            // cover while fading in.
            var p = Jar(2 * k + 1);
            p.Sprite = prizes[k];
            PrizeSize(p);
            p.Transform.LocalScale = new Vector3(0.3f);
            p.Transform.TweenLocalPosition(p.Transform.LocalPosition + new Vector3(0, 200, 0), 0.5f);
            p.Color = Color.White with { A = 0 };
            p.TweenAlpha(1, 0.5f);
        }
        yield return new WaitSeconds(1);
        // The same 200 units down again and faded out, so each prize ends behind its cover.
        for (var k = 0; k < 4; k++)
        {
            var p = Jar(2 * k + 1);
            p.Transform.TweenLocalPosition(p.Transform.LocalPosition - new Vector3(0, 200, 0), 0.5f);
            p.TweenAlpha(0, 0.5f);
        }
        yield return new WaitSeconds(1);
        // Only the covers move. With the Creturn curve each goes to the middle and ends where it
        // started; without a curve it would stay in the middle.
        for (var k = 0; k < 4; k++)
        {
            var move = Jar(2 * k).Transform.TweenLocalPosition(zero, 1f);
            if (Creturn is { } curve) move.SetEase(curve);
        }
        title.SetActive(true);
        yield return new WaitSeconds(1);
        // Picks open only after the last wait, which matches the one-second move of the covers.
        canclick = true;
    }

    /// <summary>The prize pictures are small icons: drawn as large as a full-size prize picture would be.</summary>
    public const float PrizePicture = 720;

    static void PrizeSize(Image image)
    {
        // The longer side is brought to 720 and the proportions stay: a 96 by 48 picture is scaled
        // by 7.5 to 720 by 360. A picture without size is left as it is, which avoids a division
        // by zero.
        image.SetNativeSize();
        var rt = (RectTransform)image.Transform;
        var side = MathF.Max(rt.SizeDelta.X, rt.SizeDelta.Y);
        if (side > 0) rt.SizeDelta *= PrizePicture / side;
    }

    // ----- prize pool and draw -----

    public static Sprite?[] Shuffle(Sprite?[] data)
    {
        // Swaps each position with a random one from itself to the end, in place, so the caller's
        // own array changes and is also returned. Lists of none or one pass through untouched.
        for (var i = 0; i < data.Length - 1; i++)
        {
            var j = Rng.Range(i, data.Length);
            if (!ReferenceEquals(data[i], data[j])) (data[i], data[j]) = (data[j], data[i]);
        }
        return data;
    }

    /// <summary>Chooses the four prizes; a list too short for its slot falls back on the currency prizes.</summary>
    public void SetupPool()
    {
        // After the shuffles, taking entry 0 or 1 of a list amounts to a random choice without
        // repeats.
        Shuffle(main1);
        Shuffle(main2);
        Shuffle(main3);
        Shuffle(main4);
        static Sprite? At(Sprite?[] list, int i) => i < list.Length ? list[i] : null;
        // The likeliest slot gets a rarity 1 picture and the rarest slot one of rarity 3.
        t1 = At(main4, 0) ?? At(main3, 0);
        t4 = At(main2, 0) ?? At(main3, 0);
        // An empty main1 also makes this false, so that t2 then takes the first currency prize and
        // the index chosen for t3 still fits.
        var bFromMain1 = Rng.Value > 0.5f && main1.Length > 0;
        t2 = bFromMain1 ? main1[0] : At(main3, 0);
        var cFromMain1 = Rng.Value > 0.5f;
        var cList = cFromMain1 ? main1 : main3;
        // If t2 and t3 draw on the same list, t3 takes entry 1 so that they differ; otherwise
        // entry 0. With both on a main1 of one picture, entry 1 is missing and t3 becomes
        // main3[1].
        t3 = At(cList, cFromMain1 == bFromMain1 ? 1 : 0) ?? At(main3, main3.Length > 1 ? 1 : 0);
    }

    /// <summary>
    /// Gives the factor for a love prize, with up to a fifth taken off at random: rarity 3 yields
    /// 0.16 to 0.2. Outside 1 to 5 it is zero. Grant treats rarities 2 and 5 itself and does not
    /// ask here for them.
    /// </summary>
    public static float GetTimesbyRarity(int ra)
    {
        float[] table = [0.05f, 0.1f, 0.2f, 0.3f, 0.5f];
        return ra is >= 1 and <= 5 ? table[ra - 1] * Rng.Range(0.8f, 1f) : 0f;
    }

    /// <summary>
    /// The slot a draw value picks among the weights left. A value that rounding leaves above every weight
    /// picks the last slot with a weight, so a won pick always pays; -1 only when nothing is left.
    /// </summary>
    public static int PickSlot(IReadOnlyList<float> weights, float r)
    {
        var last = -1;
        // Walks the weights and takes each passed one off r. With 0, 0.24, 0.24, 0.02 and r = 0.3,
        // slot 0 is skipped, slot 1 leaves 0.06, and slot 2 is picked.
        for (var k = 0; k < weights.Count; k++)
        {
            if (weights[k] <= 0) continue;
            if (r <= weights[k]) return k;
            r -= weights[k];
            last = k;
        }
        return last;
    }

    /// <summary>
    /// Draws, pays and shows one prize. The jar number i, 0 to 3, decides only which pair opens;
    /// the prize comes from the weights.
    /// </summary>
    public void GerReward(int i)
    {
        var slot = PickSlot(pers, Rng.Range(0f, totalper));
        if (slot < 0)
        {
            Log.Warning("[BuChongGameDialog] no prize left to draw");
            return;
        }
        // The won slot leaves the pool, so a second pick cannot give it again. After slot 0 the
        // draw runs over the remaining 0.5.
        totalper -= pers[slot];
        pers[slot] = 0;
        tsprite = slot switch { 0 => t1, 1 => t2, 2 => t3, _ => t4 };
        // The prize is paid and saved before anything is shown, so closing the game during the
        // display does not lose it.
        LastResult = Grant(tsprite);
        if (2 * i + 1 < PGlass.ChildCount)
        {
            // Both children are fetched before the reordering below, which swaps their indices
            // within the pair.
            var jar = PGlass.GetChild(2 * i);
            var prize = PGlass.GetChild(2 * i + 1);
            var image = prize.SceneObject.GetComponent<Image>()!;
            image.Sprite = tsprite;
            PrizeSize(image);
            image.Color = Color.White;
            prize.Position -= new Vector3(0, 8, 0);
            // Drawn under its jar.
            prize.SetSiblingIndex(2 * i);
            jar.SceneObject.GetComponent<Image>()!.Sprite = pz2;
        }
        FanpaiGetReWard();
    }

    /// <summary>Pays one prize and saves at once; returns the result the panel shows.</summary>
    object?[] Grant(Sprite? sprite)
    {
        // The sprite's name decides what is paid, so the currency sprites must keep the names
        // Build gives them. A null sprite gives an empty name and lands in the default case.
        var name = sprite?.Name ?? "";
        var data = GameData.Ins;
        var store = DataStorage.Ins;
        var loveTime = (long)(((store?.LoveTreasureBoxReward ?? 0) + 1) * 3000f);
        System.Numerics.BigInteger amount;
        int stars, kind;
        // This and Coins pay as well as compute, so each call credits the player. Without game
        // data or a land module the amount is zero.
        System.Numerics.BigInteger Love(float factor)
        {
            var v = data?.GetLoveByTime(loveTime, (double)(ProduceMod.GetFinalGain(ProduceType.MagicalAnimal, true) * factor)) ?? 0;
            data?.ChangeLove(v);
            return v;
        }
        System.Numerics.BigInteger Coins(float factor)
        {
            var v = LandMod.Ins?.GetEarningByTime(1200, (double)(ProduceMod.GetFinalGain(ProduceType.GiftBoxGain, true) * factor)) ?? 0;
            data?.ChangeCoin(v);
            return v;
        }
        switch (name)
        {
            // The kind is 1 for love, 2 for coins and 3 for diamonds, and FanpaiGetReWard picks
            // the icon by it.
            case "i_love1": (amount, stars, kind) = (Love(0.8f), 1, 1); break;
            case "i_coin1": (amount, stars, kind) = (Coins(0.8f), 1, 2); break;
            case "i_diamond1":
                data?.ChangeDiamond(20);
                (amount, stars, kind) = (20, 1, 3);
                break;
            default:
                // Any other name is a collection picture: its count goes up, and its rarity, taken
                // as 1 without a store, chooses the extra currency.
                store?.AddTujianTimesByName(name);
                var rarity = store?.GetTujianRarityByName(name) ?? 1;
                // Rarity 2 pays coins, rarity 5 has an even chance of diamonds or love, and the
                // rest pay love by GetTimesbyRarity.
                if (rarity == 2) (amount, stars, kind) = (Coins(0.1f), 2, 2);
                else if (rarity == 5)
                {
                    if (Rng.Value < 0.5f)
                    {
                        // The upper bound is left out, so this gives 8, 9 or 10.
                        var d = Rng.Range(8, 11);
                        data?.ChangeDiamond(d);
                        (amount, stars, kind) = (d, 5, 3);
                    }
                    else (amount, stars, kind) = (Love(0.5f), 5, 1);
                }
                else (amount, stars, kind) = (Love(GetTimesbyRarity(rarity)), Math.Clamp(rarity, 1, 5), 1);
                // The first collection picture goes to tujian1 and a later one to tujian2, so the
                // test must come before the count is raised.
                if (tujiancount == 0) tujian1 = sprite;
                else tujian2 = sprite;
                tujiancount++;
                break;
        }
        reward = name;
        ind = stars;
        ModManager.Needed("saving the insect game's reward")?.SaveNow();
        // FanpaiGetReWard reads these by position and unboxes them to exact types, so the order,
        // the int values and the BigInteger must stay in step with its casts.
        return [index, name, sprite, stars, kind, amount];
    }

    public void FanpaiGetReWard()
    {
        if (LastResult is not { } r) return;
        RewardName.Content = LocalizedUtil.T((string)r[1]!);
        RewardIamge.Sprite = (Sprite?)r[2];
        GetDialog.SetActive(true);
        // Only the first pick offers the video, as index goes up at the end of this method.
        ADButton.SetActive(index == 0);
        var stars = (int)r[3]!;
        // The first stars of the row are lit and the rest hidden, so a result of 2 shows two of
        // five.
        for (var k = 0; k < T1.ChildCount; k++) T1.GetChild(k).SceneObject.SetActive(k < stars);
        var kind = (int)r[4]!;
        diamond.SetActive(kind == 3);
        coin.SetActive(kind == 2);
        love.SetActive(kind == 1);
        var amount = (System.Numerics.BigInteger)r[5]!;
        // Diamond amounts are small and shown digit by digit; love and coins go through the short
        // number format.
        rewardCount.Content = "×" + (kind == 3 ? amount.ToString() : Utils.FormatBigInt(amount));
        index++;
    }

    /// <summary>
    /// Runs after the video and lets the player pick again. The dialog may have been closed in the
    /// meantime, hence the check. The weights and index are kept, so the second draw uses what is
    /// left and brings no further offer.
    /// </summary>
    public void ADReWwardAgain() => Utils.ShowVideo(() =>
    {
        if (!Alive(this)) return;
        GetDialog.SetActive(false);
        canclick = true;
        StatEvent.BuChongGameSecondReward.Trigger(new Dictionary<string, object> { ["BuChongGameSecondReward"] = "Times" });
    });

    public void OnButtonTipClick()
    {
        // The tip stays active until it has shrunk away, so the clock starts again only at the end
        // of the 0.4 seconds.
        if (Tip.ActiveInHierarchy)
            Tip.Transform.TweenScale(Vector3.Zero, 0.4f).OnComplete(() => Tip.SetActive(false));
        else
        {
            Tip.SetActive(true);
            Tip.Transform.LocalScale = Vector3.Zero;
            Tip.Transform.TweenScale(Vector3.One, 0.4f);
        }
    }

    public void Back()
    {
        SetCamera(true);
        ModMenu.Ins?.Back(true);
    }

    public void Back2() => Back();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (DataStorage.Ins is { } store) store.showgame2 = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Reports the collection prizes on closing, also when there were none; the count is then 0
        // and both pictures are null.
        EventManage.LittleGame2Tujian.Trigger(tujiancount, tujian1!, tujian2!);
        EventManage.LittleGameTimeScale.Trigger(-1, 1);
        // The map comes back whichever way the game closed, also when the first-time button hid the board.
        SetCamera(true);
        if (MainBoard.IsHideUI) MainBoard.ShowUI();
    }

    // ----- template -----

    internal static void RegisterTemplate()
    {
        // Build binds its buttons by these names, so a handler used there needs an entry here.
        UIMethods.Register<BuChongGameDialog>(nameof(Back), d => d.Back());
        UIMethods.Register<BuChongGameDialog>(nameof(Back2), d => d.Back2());
        UIMethods.Register<BuChongGameDialog>(nameof(OnButtonTipClick), d => d.OnButtonTipClick());
        UIMethods.Register<BuChongGameDialog>(nameof(ADReWwardAgain), d => d.ADReWwardAgain());
        Resources.RegisterTemplate(Path, Build);
    }

    public static readonly Vector2 BoardSize = new(1080, 1920);
    /// <summary>
    /// Twelve tiles. Build spaces them 320 by 300, which leaves gaps of 20 and 40 around the tile
    /// size below.
    /// </summary>
    public const int Columns = 3, Rows = 4;
    public static readonly Vector2 TileSize = new(300, 260);

    /// <summary>
    /// Makes a sprite with the item's picture under a prize name of its own, because Grant tells
    /// the currencies apart by name. Without an icon a plain disc stands in.
    /// </summary>
    static Sprite CurrencyPrize(string name, ItemType type) =>
        ScreenKit.ItemIcon(type) is { } icon ? Sprite.Create(icon.Texture, icon.Rect, name: name)
            : Sprite.FromShapes(new ShapeDrawing(96, 96).Circle(new Vector2(48), 44, ScreenKit.Chosen), name: name);

    static SceneObject Build()
    {
        var root = ScreenKit.Root("BuChongGameDialog", BoardSize, out var content, dim: false);
        var d = root.AddComponent<BuChongGameDialog>();
        ((Image)content.SceneObject.GetComponent<Image>()!).Color = ScreenKit.InsectMeadow;

        var head = ScreenKit.Caption(content, "Head", new Vector2(0, 860), new Vector2(800, 80), ScreenKit.HeadlineSize, LString.BuChongGameDialog_Image_1_Text);
        head.FontStyle = FontStyle.Bold;
        ScreenKit.CloseButton(content, new Vector2(480, 880), d, nameof(Back)).Transform.LocalScale = new Vector3(1.6f);
        var help = ScreenKit.ArrowButton(content, new Vector2(-480, 880), "?", d, nameof(OnButtonTipClick));
        help.Transform.LocalScale = new Vector3(1.3f);

        // The time bar: a track whose width is the full bar, and the bar growing from its left.
        var track = ScreenKit.Box(content, "TimeTrack", new Vector2(0, 770), new Vector2(860, 44));
        ScreenKit.Fill(track, ScreenKit.Plain, ScreenKit.Track);
        var bar = UIObject.Create("TimePer", track).Rect();
        // Anchored to the left edge and stretched over the track's height; the -8 leaves a margin
        // of 4 above and below. The left pivot makes SetTimePer shorten it from the right.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(860, -8);
        d.TimePer = ScreenKit.Fill(bar, ScreenKit.Plain, ScreenKit.Accent);

        // The jar row.
        var shelf = ScreenKit.Box(content, "g1", new Vector2(0, 600), new Vector2(1040, 200));
        ScreenKit.Fill(shelf, ScreenKit.Round, ScreenKit.Well);
        d.g1 = shelf.SceneObject;
        var glass = ScreenKit.Box(content, "PGlass", new Vector2(0, 600), new Vector2(1000, 160));
        var row = glass.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 8;
        // The group only places the jars and leaves their size alone. Ten of 88 with nine gaps of
        // 8 take 952 of the 1000 units.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        d.PGlass = glass;
        for (var k = 0; k < Target; k++)
        {
            var jar = ScreenKit.Icon(glass, "Jar" + k, Vector2.Zero, new Vector2(88, 110));
            jar.Sprite = BuChongArt.Jar;
            jar.Color = ScreenKit.InsectJar;
            // Jars 0, 2, 4 and 6 become the covers in Win, so they alone take clicks, with pick
            // numbers 0 to 3.
            if (k % 2 == 0 && k < 8)
            {
                jar.RaycastTarget = true;
                var click = jar.SceneObject.AddComponent<GlassClick>();
                click.i = k / 2;
                click.gameDialog = d;
            }
        }

        var pinz = ScreenKit.Box(content, "parPinz", new Vector2(0, -860), new Vector2(860, 100));
        d.parPinz = ScreenKit.Fill(pinz, ScreenKit.Round, ScreenKit.InsectBar);
        d.g2 = ScreenKit.Caption(content, "g2", new Vector2(0, -860), new Vector2(840, 96), ScreenKit.BodySize, LString.BuChongGameDialog_Image_1_Text_1).SceneObject;

        // The grass field.
        var field = ScreenKit.Box(content, "PGrass", new Vector2(0, -120), new Vector2(Columns * 320, Rows * 300));
        d.PGrass = field;
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                // Centres the grid on the field: the columns lie at -320, 0 and 320, the rows at
                // 450, 150, -150 and -450.
                var at = new Vector2((x - (Columns - 1) / 2f) * 320, ((Rows - 1) / 2f - y) * 300);
                var tile = ScreenKit.Box(field, $"Grass{y * Columns + x}", at, TileSize);
                var soil = ScreenKit.Fill(tile, BuChongArt.Tile, Color.White);
                soil.RaycastTarget = true;
                var tuft = ScreenKit.Icon(tile, "main", new Vector2(0, 10), new Vector2(240, 220));
                tuft.Sprite = BuChongArt.Grass;
                ((RectTransform)tuft.Transform).Pivot = new Vector2(0.5f, 0);
                ((RectTransform)tuft.Transform).AnchoredPosition = new Vector2(0, -100);
                var insect = ScreenKit.Icon(tile, "insect", Vector2.Zero, new Vector2(190, 190));
                insect.Color = Color.White with { A = 0 };
                var dust = ScreenKit.Icon(tile, "dust", Vector2.Zero, new Vector2(230, 230));
                dust.Color = Color.White with { A = 0 };
                var action = tile.SceneObject.AddComponent<GrassAction>();
                action.gameDialog = d;
                // A transparent image made last in the tile, so it lies over the pictures and
                // takes the tap for the whole tile.
                var hit = ScreenKit.Box(tile, "click", Vector2.Zero, TileSize);
                hit.SceneObject.AddComponent<Image>().Color = Color.White with { A = 0 };
                hit.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
                hit.SceneObject.AddComponent<GrassClick>();
            }

        // The ripple, the net and the star.
        var wave = ScreenKit.Box(content, "wave", Vector2.Zero, new Vector2(200, 200));
        d.waveAction = wave.SceneObject.AddComponent<WaveAction>();
        Transform Ring(string name)
        {
            var ring = ScreenKit.Icon(wave, name, Vector2.Zero, new Vector2(200, 200));
            ring.Sprite = BuChongArt.Ring;
            ring.Transform.LocalScale = Vector3.Zero;
            return ring.Transform;
        }
        d.waveAction.image1 = Ring("ring1");
        d.waveAction.image2 = Ring("ring2");
        d.waveAction.image3 = Ring("ring3");
        wave.SceneObject.SetActive(false);
        var net = ScreenKit.Icon(content, "net", Vector2.Zero, new Vector2(160, 200));
        net.Sprite = BuChongArt.Net;
        net.Enabled = false;
        d.buwang = net.SceneObject.AddComponent<BuWangAction>();
        var star = ScreenKit.Icon(content, "star", Vector2.Zero, new Vector2(80, 80));
        star.Sprite = BuChongArt.Star;
        // Kept inactive as a pattern; GetOne copies it for each catch and activates the copy.
        d.starPrefab = star.SceneObject.AddComponent<StarMove>();
        star.SceneObject.SetActive(false);

        d.pz1 = BuChongArt.Jar;
        d.pz2 = BuChongArt.JarOpen;
        d.grassAnim1 = new GrassMaterial("grassAnim1", BuChongArt.Insects, 8);
        d.grassAnim2 = new GrassMaterial("grassAnim2", BuChongArt.Dust, 6);
        d.grassAnim3 = new GrassMaterial("grassAnim3", BuChongArt.Tuft, 6);
        // Out to the middle and back: the jars gather and part again, so the player loses track of the prizes.
        d.Creturn = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        d.CGrassBu = new Curve(new CurveKey(0, 0), new CurveKey(0.3f, 1), new CurveKey(1, 0));
        d.main3 = [CurrencyPrize("i_love1", ItemType.Love), CurrencyPrize("i_coin1", ItemType.Coin), CurrencyPrize("i_diamond1", ItemType.Diamond)];

        var pick = ScreenKit.Caption(content, "title", new Vector2(0, 300), new Vector2(900, 90), ScreenKit.BigNumberSize, LString.BuChongGameDialog_Title_Text);
        pick.FontStyle = FontStyle.Bold;
        d.title = pick.SceneObject;
        d.title.SetActive(false);

        // The help tip.
        var tip = ScreenKit.Panel(content, "Tip", new Vector2(0, -100), new Vector2(760, 420));
        ScreenKit.Caption(tip, "Text", new Vector2(0, 60), new Vector2(680, 200), ScreenKit.TitleSize, LString.BuChongGameDialog_Image_1_Text_1);
        ScreenKit.Button(tip, new Vector2(0, -130), LString.BuChongGameDialog_ReWardGet_BG_Btns_Button_Text, d, nameof(OnButtonTipClick), size: new Vector2(300, 100));
        d.Tip = tip.SceneObject;

        // The panel has to exist before the loop below, which compares against d.GetDialog and
        // also sets the images of its buttons.
        BuildPrizePanel(content, d);
        // Only the controls take taps: rings, net, stars and pictures over the tiles must not swallow them.
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            var o = image.SceneObject;
            image.RaycastTarget = o == root || o == content.SceneObject || o == d.Tip || o == d.GetDialog
                || o.GetComponent<Button>() is not null || o.GetComponent<GrassClick>() is not null
                || o.GetComponent<GrassAction>() is not null || o.GetComponent<GlassClick>() is not null;
        }
        return root;
    }

    /// <summary>
    /// Builds the result panel and leaves it inactive until FanpaiGetReWard fills it and switches
    /// it on.
    /// </summary>
    static void BuildPrizePanel(RectTransform content, BuChongGameDialog d)
    {
        var panel = ScreenKit.Panel(content, "ReWardGet", new Vector2(0, -80), new Vector2(760, 900));
        d.GetDialog = panel.SceneObject;
        ScreenKit.Caption(panel, "Head", new Vector2(0, 370), new Vector2(680, 80), ScreenKit.BigNumberSize, LString.BuChongGameDialog_ReWardGet_BG_Image_2_Text).FontStyle = FontStyle.Bold;
        var well = ScreenKit.Box(panel, "Well", new Vector2(0, 150), new Vector2(300, 300));
        ScreenKit.Fill(well, ScreenKit.Disc, ScreenKit.Well);
        d.RewardIamge = ScreenKit.Icon(panel, "RewardIamge", new Vector2(0, 150), new Vector2(240, 240));
        d.RewardName = ScreenKit.Label(panel, "RewardName", new Vector2(0, -40), new Vector2(680, 70), ScreenKit.NumberSize);
        var stars = ScreenKit.Box(panel, "T1", new Vector2(0, -110), new Vector2(400, 64));
        var layout = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 8;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // Five stars, the highest rating Grant hands out.
        for (var k = 0; k < 5; k++) ScreenKit.Icon(stars, "star" + k, Vector2.Zero, new Vector2(60, 60)).Sprite = BuChongArt.Star;
        d.T1 = stars;
        // The three currency icons share one place, since a result shows a single kind.
        Image Kind(string name, ItemType type)
        {
            var icon = ScreenKit.Icon(panel, name, new Vector2(-120, -190), new Vector2(80, 80));
            icon.Sprite = ScreenKit.ItemIcon(type);
            return icon;
        }
        d.coin = Kind("coin", ItemType.Coin).SceneObject;
        d.diamond = Kind("diamond", ItemType.Diamond).SceneObject;
        d.love = Kind("love", ItemType.Love).SceneObject;
        d.rewardCount = ScreenKit.Label(panel, "rewardCount", new Vector2(80, -190), new Vector2(300, 72), ScreenKit.LargeNumberSize);
        d.rewardCount.Alignment = TextAnchor.MiddleLeft;
        d.rewardCount.FontStyle = FontStyle.Bold;
        // Taking the prize closes the whole game, as Back2 simply goes on to Back; the payment was
        // made at the draw.
        var ok = ScreenKit.Button(panel, new Vector2(-170, -340), LString.BuChongGameDialog_ReWardGet_BG_Btns_Button_Text, d, nameof(Back2), size: new Vector2(300, 110));
        ok.SceneObject.Name = "GetBtn";
        var ad = ScreenKit.Button(panel, new Vector2(170, -340), LString.BuChongGameDialog_ReWardGet_BG_Btns_ButtonAD_Text, d, nameof(ADReWwardAgain), ScreenKit.Chosen, new Vector2(300, 110));
        ad.SceneObject.Name = "ADButton";
        d.ADButton = ad.SceneObject;
        panel.SceneObject.SetActive(false);
    }
}
