using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>The board's moves: deal, gather, turn all down, lay out the prizes, show them, shuffle them.</summary>
public enum MoveType
{
    Start = 0,
    Gather = 1,
    Flip = 2,
    Award = 3,
    Award2 = 4,
    Award3 = 5,
}

/// <summary>
/// The card board: sixteen cards with eight faces in pairs, then four prize cards drawn by weight. Its children
/// are the cards; it talks to its screen only through client events.
/// </summary>
public sealed class CardsController : UIComponent
{
    public const int CardCount = 16;
    public const string CoinPrize = "i_coin1";
    public const string LovePrize = "i_love1";
    public const string DiamondPrize = "i_diamond1";

    /// <summary>-1 not started, 0 playing, 1 prize pick open, 2 timed out, 3 prize taken.</summary>
    [NotCloned] public int gameState = -1;
    [NotCloned] public int cardleave = CardCount;
    [NotCloned] public int step;
    [NotCloned] public Transform? t1;
    [NotCloned] public int cardno1;
    [NotCloned] public int num;
    [NotCloned] public RectTransform[] childT = [];
    [NotCloned] public List<int> paimian = new();
    [NotCloned] public Sprite?[] main = new Sprite?[CardCount / 2];

    public float cardw = 130;
    public float cardh = 130;
    [NotCloned] public float W, H, DeltaW, DeltaH;
    [NotCloned] public RectTransform rectTransform = null!;
    public Sprite? Sub;
    public Sprite? Main;

    [NotCloned] public Sprite?[] main1 = [];
    [NotCloned] public Sprite?[] main2 = [];
    public Sprite?[] main3 = [];
    [NotCloned] public Sprite?[] main4 = [];
    public float per1 = 0.5f, per2 = 0.125f, per3 = 0.125f, per4 = 0.25f;

    [NotCloned] public Sprite?[] awards = new Sprite?[4];
    [NotCloned] public List<float> pers = [0.5f, 0.24f, 0.24f, 0.02f];
    [NotCloned] public float totalper = 1f;
    [NotCloned] public int rewardIndex;
    [NotCloned] public int tujiancount;
    [NotCloned] public Sprite? tujian1, tujian2;

    [NotCloned] Action<ClientEvent, object[]>? _onTimeOut, _onAgain;
    [NotCloned] Routine? _deal, _win, _shuffle;

    protected override void Start()
    {
        base.Start();
        tujian1 = tujian2 = null;
        rectTransform = (RectTransform)Transform;
        W = rectTransform.Rect.Width;
        H = rectTransform.Rect.Height;
        DeltaW = (W - 4 * cardw) * 0.2f;
        DeltaH = (H - 4 * cardh) * 0.2f;
        FillLists();
        _deal = StartRoutine(StartGame());
        _onTimeOut ??= TimeOut;
        _onAgain ??= FanpaiGetReWardAgain;
        EventManage.FanpaiTimeOut.Register(_onTimeOut);
        EventManage.FanpaiGetReWardAgain.Register(_onAgain);
    }

    public void TimeOut(ClientEvent e, object[] args) => gameState = 2;

    public void FanpaiGetReWardAgain(ClientEvent e, object[] args) => gameState = 1;

    /// <summary>Candidate lists from the fruit, then the vegetable entries: new, rare and found ones.</summary>
    void FillLists()
    {
        var l1 = new List<Sprite?>();
        var l2 = new List<Sprite?>();
        var l4 = new List<Sprite?>();
        if (DataStorage.Ins is { } storage && DataConfig.Ins is { } config)
        {
            foreach (var type in new[] { 0, 1 })
            {
                var groups = storage.GetTuJianDatasbyRarity(storage.GetTuJianDatasbyType(type));
                l4.AddRange(config.GetSpritesFromTuJianData(groups[1]) ?? []);
                l1.AddRange(config.GetSpritesFromTuJianData(groups[2]) ?? []);
                l2.AddRange(config.GetSpritesFromTuJianData(groups[3]) ?? []);
            }
        }
        main1 = l1.Where(s => s is not null).ToArray();
        main2 = l2.Where(s => s is not null).ToArray();
        main4 = l4.Where(s => s is not null).ToArray();
    }

    /// <summary>Shuffles in place, swapping only places that hold different sprites.</summary>
    public static Sprite?[] Shuffle(Sprite?[] data)
    {
        for (var i = 0; i < data.Length - 1; i++)
        {
            var j = Rng.Range(i, data.Length);
            if (!ReferenceEquals(data[i], data[j])) (data[i], data[j]) = (data[j], data[i]);
        }
        return data;
    }

    /// <summary>The eight faces from the shuffled lists by their shares, and each face id on two cards.</summary>
    public void SetPaimian()
    {
        Shuffle(main1);
        Shuffle(main2);
        Shuffle(main3);
        Shuffle(main4);
        var h = num / 2;
        main = Faces(h, (main1, per1), (main2, per2), (main3, per3), (main4, per4));
        paimian = new List<int>(num);
        for (var i = 0; i < h; i++)
        {
            paimian.Add(i);
            paimian.Add(i);
        }
        Tools.Shuffle(paimian);
    }

    /// <summary>
    /// Takes each list's share of <paramref name="h"/> faces in list order. A list too short for its share (few
    /// entries of a kind in the collection) leaves the rest to sprites of the other lists not used yet, so the
    /// board never deals an empty or repeated face.
    /// </summary>
    public static Sprite?[] Faces(int h, params (Sprite?[] list, float share)[] lists)
    {
        var faces = new List<Sprite?>(h);
        var shortBy = 0;
        foreach (var (list, share) in lists)
        {
            var want = (int)(share * h);
            var take = Math.Min(want, list.Length);
            faces.AddRange(list.Take(take));
            shortBy += want - take;
        }
        if (shortBy > 0 || faces.Count != h)
        {
            var spare = lists.SelectMany(l => l.list).Where(s => s is not null && !faces.Contains(s)).Distinct().ToList();
            while (faces.Count < h && spare.Count > 0)
            {
                faces.Add(spare[0]);
                spare.RemoveAt(0);
            }
            if (faces.Count < h) Log.Error($"[CardsController] only {faces.Count} faces for {h} pairs");
            Log.Warning("[CardsController] a face list was short; faces taken from the other lists");
        }
        var result = new Sprite?[h];
        for (var i = 0; i < h && i < faces.Count; i++) result[i] = faces[i];
        return result;
    }

    IEnumerator StartGame()
    {
        rewardIndex = 0;
        gameState = -1;
        num = Transform.ChildCount;
        SetPaimian();
        cardleave = num;
        if (childT.Length == 0)
        {
            childT = new RectTransform[num];
            for (var i = 0; i < num; i++)
            {
                childT[i] = (RectTransform)Transform.GetChild(i);
                if (childT[i].SceneObject.GetComponent<Card>() is { } card) card.cardsController = this;
            }
        }
        CardMove16(MoveType.Start);
        for (var i = 0; i < num; i++)
        {
            if (i > 0) yield return null;
            var card = childT[i].SceneObject.GetComponent<Card>();
            if (card is not null) card.id = paimian[i];
            if (FacePicture(childT[i]) is { } face) face.Sprite = main[paimian[i]];
        }
    }

    static Image? FacePicture(Transform card) =>
        card.ChildCount > 0 ? card.GetChild(0).SceneObject.GetComponent<Image>() : null;

    float Step => cardw + DeltaW;
    float Row => cardh + DeltaH;
    float X0 => -1.5f * Step;

    /// <summary>The position of card i when dealt: four rows from the top, four columns from the left.</summary>
    public Vector3 DealPosition(int i) => new(X0 + Step * (i % 4), 1.5f * Row - Row * (i / 4), 0);

    Vector3 PrizePosition(int i) => new(X0 + Step * i, 100, 0);

    static readonly Vector3 Heap = new(0, 100, 0);

    public void CardMove16(MoveType moveType)
    {
        switch (moveType)
        {
            case MoveType.Start:
                for (var i = 0; i < childT.Length; i++) childT[i].TweenLocalPosition(DealPosition(i), 0.5f);
                break;
            case MoveType.Gather:
                foreach (var c in childT) c.TweenLocalPosition(Heap, 0.5f);
                break;
            case MoveType.Flip:
                foreach (var c in childT) CardFlip(c, false);
                break;
            case MoveType.Award:
                SetUpPool();
                var shown = new[] { awards[1], awards[3], awards[2], awards[0] };
                for (var i = 0; i < childT.Length; i++)
                {
                    if (i < 4)
                    {
                        childT[i].TweenLocalPosition(PrizePosition(i), 0.5f);
                        if (FacePicture(childT[i]) is { } face) face.Sprite = shown[i];
                    }
                    else childT[i].SceneObject.SetActive(false);
                }
                break;
            case MoveType.Award2:
                for (var i = 0; i < 4 && i < childT.Length; i++) CardFlip(childT[i], true);
                break;
            case MoveType.Award3:
                _shuffle = StartRoutine(ShufflePrizes());
                break;
        }
    }

    /// <summary>The prize cards turn down, meet on the heap and spread out again; then they can be tapped.</summary>
    IEnumerator ShufflePrizes()
    {
        var count = Math.Min(4, childT.Length);
        for (var i = 0; i < count; i++)
        {
            CardFlip(childT[i], false);
            childT[i].TweenLocalPosition(Heap, 0.3f);
        }
        yield return new WaitSeconds(0.3f);
        for (var i = 0; i < count; i++) childT[i].TweenLocalPosition(PrizePosition(i), 0.5f);
        yield return new WaitSeconds(0.5f);
        for (var i = 0; i < count; i++)
        {
            // Placed exactly, whatever the last frame's step left.
            childT[i].LocalPosition = PrizePosition(i);
            if (childT[i].SceneObject.GetComponent<Card>() is { } card) card.isopen = false;
        }
    }

    /// <summary>Turns a card through its edge: the picture changes at 90 degrees; face up rests at 175.</summary>
    public Tween CardFlip(Transform t, bool open)
    {
        t.TweenLocalRotation(new Vector3(0, 90, 0), 0.15f).OnComplete(() =>
        {
            if (!Alive(t)) return;
            if (FacePicture(t) is { } face) face.Enabled = open;
            if (t.SceneObject.GetComponent<Image>() is { } image) image.Sprite = open ? Main : Sub;
        });
        return t.TweenLocalRotation(new Vector3(0, open ? 175 : 0, 0), 0.15f).SetDelay(0.15f);
    }

    /// <summary>A card's tap; the result becomes the card's busy mark.</summary>
    public bool CardOpen(Transform t, int id)
    {
        if (gameState == -1)
        {
            gameState = 0;
            EventManage.FanpaiFirst.Trigger();
        }
        switch (gameState)
        {
            case 2 or 3:
                return false;
            case 1:
                if (Draw() is { } result)
                {
                    if (FacePicture(t) is { } face) face.Sprite = (Sprite?)result[2];
                    rewardIndex++;
                    gameState = 3;
                    EventManage.FanpaiGetReWard.Trigger(result);
                }
                CardFlip(t, true);
                t.TweenScale(1.5f, 0.3f).OnComplete(() =>
                {
                    if (Alive(t)) t.LocalScale = Vector3.One;
                });
                return true;
            default:
                CardFlip(t, true).OnComplete(() =>
                {
                    if (Alive(this) && Alive(t)) PairCheck(t, id);
                });
                return true;
        }
    }

    void PairCheck(Transform t, int id)
    {
        if (step == 0)
        {
            t1 = t;
            cardno1 = id;
            step = 1;
            return;
        }
        step = 0;
        var first = t1!;
        if (id == cardno1)
        {
            cardleave -= 2;
            if (cardleave > 0)
            {
                Vanish(first);
                Vanish(t);
            }
            else
            {
                gameState = 1;
                _win = StartRoutine(Win());
                EventManage.FanpaiWin.Trigger();
            }
            return;
        }
        foreach (var c in new[] { first, t })
        {
            CardFlip(c, false);
            if (c.SceneObject.GetComponent<Card>() is { } card) card.isopen = false;
        }
    }

    static void Vanish(Transform t)
    {
        t.TweenScale(1.5f, 0.3f).OnComplete(() =>
        {
            if (!Alive(t)) return;
            t.LocalScale = Vector3.One;
            t.SceneObject.SetActive(false);
        });
        foreach (var g in new[] { t.SceneObject.GetComponent<Image>(), FacePicture(t) })
        {
            if (g is null) continue;
            g.TweenAlpha(0, 0.3f).OnComplete(() =>
            {
                if (Alive(g)) g.Color = Color.White;
            });
        }
    }

    IEnumerator Win()
    {
        foreach (var c in childT) c.SceneObject.SetActive(true);
        yield return new WaitSeconds(0.5f);
        CardMove16(MoveType.Flip);
        yield return new WaitSeconds(0.5f);
        CardMove16(MoveType.Gather);
        yield return new WaitSeconds(0.5f);
        CardMove16(MoveType.Award);
        yield return new WaitSeconds(0.5f);
        CardMove16(MoveType.Award2);
        yield return new WaitSeconds(1f);
        CardMove16(MoveType.Award3);
    }

    // ----- the prize pool -----

    /// <summary>A from the found entries, D from the rare ones, B and C from the new entries or the set list.</summary>
    public void SetUpPool()
    {
        var a = First(main4, 0) ?? First(main1, 0) ?? First(main3, 0);
        var d = First(main2, 0) ?? First(main3, 0);
        var u1 = Rng.Value;
        var bList = u1 > 0.5f ? main1 : main3;
        var b = First(bList, 0);
        var u2 = Rng.Value;
        var cList = u2 > 0.5f ? main3 : main1;
        var c = First(cList, ReferenceEquals(cList, bList) ? 1 : 0);
        // A kind with too few entries falls back to the set list, which always holds the currency prizes.
        b ??= First(main3, 0);
        c ??= main3.FirstOrDefault(s => s is not null && !ReferenceEquals(s, b));
        if (a is null || b is null || c is null || d is null) Log.Warning("[CardsController] the prize lists are short; a prize place is empty");
        awards = [a, b, c, d];
    }

    static Sprite? First(Sprite?[] list, int at) => at < list.Length ? list[at] : null;

    /// <summary>
    /// The slot the value falls in, walking the slots still in play. When float rounding leaves the value above
    /// every weight, the last slot with a weight wins, so a pick always pays while a slot is left.
    /// </summary>
    public static int PickSlot(IReadOnlyList<float> weights, float r)
    {
        var last = -1;
        for (var i = 0; i < weights.Count; i++)
        {
            if (weights[i] <= 0) continue;
            if (r <= weights[i]) return i;
            r -= weights[i];
            last = i;
        }
        return last;
    }

    /// <summary>Draws a slot by weight, pays its prize and returns the panel's result, or null with none left.</summary>
    public object[]? Draw()
    {
        var r = Rng.Range(0f, totalper);
        var slot = PickSlot(pers, r);
        if (slot < 0) return null;
        totalper -= pers[slot];
        pers[slot] = 0;
        var sprite = awards[slot];
        var result = Grant(sprite);
        return [rewardIndex, sprite?.Name ?? "", sprite!, result.stars, result.kind, result.amount];
    }

    /// <summary>Pays a prize by its name; a collection entry counts as a find first. Ends with one save.</summary>
    public (int stars, int kind, BigInteger amount) Grant(Sprite? sprite)
    {
        var name = sprite?.Name ?? "";
        (int, int, BigInteger) paid;
        switch (name)
        {
            case LovePrize: paid = (1, 1, AddLove(Gain(ProduceType.MagicalAnimal) * 0.8f)); break;
            case CoinPrize: paid = (1, 2, AddCoins(Gain(ProduceType.GiftBoxGain) * 0.8f)); break;
            case DiamondPrize: paid = (1, 3, AddDiamonds(20)); break;
            default:
                DataStorage.Ins?.AddTujianTimesByName(name);
                var rarity = DataStorage.Ins?.GetTujianRarityByName(name) ?? 1;
                if (rarity == 2) paid = (2, 2, AddCoins(Gain(ProduceType.GiftBoxGain) * 0.1f));
                else if (rarity == 5)
                    paid = Rng.Value < 0.5f
                        ? (5, 3, AddDiamonds(Rng.Range(8, 11)))
                        : (5, 1, AddLove(Gain(ProduceType.MagicalAnimal) * 0.5f * Rng.Range(0.8f, 1f)));
                else paid = (rarity, 1, AddLove(Gain(ProduceType.MagicalAnimal) * GetTimesbyRarity(rarity)));
                if (tujiancount == 0) tujian1 = sprite;
                else tujian2 = sprite;
                tujiancount++;
                break;
        }
        ModManager.Needed("saving the card game's prize")?.SaveNow();
        return paid;
    }

    static float Gain(ProduceType type) => ProduceMod.GetFinalGain(type, true);

    /// <summary>The love prizes cover (box level + 1) x 3000 seconds.</summary>
    public static long LoveSeconds => (long)(((DataStorage.Ins?.LoveTreasureBoxReward ?? 0f) + 1f) * 3000f);

    static BigInteger AddLove(float gain)
    {
        if (GameData.Ins is not { } data) return BigInteger.Zero;
        var love = data.GetLoveByTime(LoveSeconds, gain);
        data.ChangeLove(love);
        return love;
    }

    static BigInteger AddCoins(float gain)
    {
        if (LandMod.Ins is not { } lands || GameData.Ins is not { } data) return BigInteger.Zero;
        var coins = lands.GetEarningByTime(1200, gain);
        data.ChangeCoin(coins);
        return coins;
    }

    static BigInteger AddDiamonds(int n)
    {
        GameData.Needed("the card game's prize")?.ChangeDiamond(n);
        return n;
    }

    static readonly float[] RarityTimes = [0.05f, 0.1f, 0.2f, 0.3f, 0.5f];

    /// <summary>The love share of an entry by rarity, times a random 0.8 to 1; 0 outside 1..5.</summary>
    public static float GetTimesbyRarity(int ra) =>
        ra is >= 1 and <= 5 ? RarityTimes[ra - 1] * Rng.Range(0.8f, 1f) : 0f;

    protected override void OnDestroy()
    {
        EventManage.LittleGame2Tujian.Trigger(tujiancount, tujian1!, tujian2!);
        if (_onTimeOut is not null) EventManage.FanpaiTimeOut.Remove(_onTimeOut);
        if (_onAgain is not null) EventManage.FanpaiGetReWardAgain.Remove(_onAgain);
        foreach (var c in childT)
        {
            if (!Alive(c)) continue;
            Tweens.Kill(c);
            c.LocalPosition = Vector3.Zero;
            c.LocalRotation = Quaternion.Identity;
            c.SceneObject.SetActive(true);
            if (c.SceneObject.GetComponent<Card>() is { } card) card.isopen = false;
        }
        base.OnDestroy();
    }
}

/// <summary>One card of the board: its image shows the back or the frame, its first child the face picture.</summary>
public sealed class Card : UIComponent, IPointerClickHandler
{
    public const string SoundPath = "Sound/fanpai";

    [NotCloned] public int id;
    [NotCloned] public bool isopen;
    [NotCloned] public CardsController? cardsController;

    public void OnPointerClick(PointerEventData eventData)
    {
        OnMouseDown1();
        AudioManager.Ins?.sfxPlayer?.Play(SoundPath);
    }

    public void OnMouseDown1()
    {
        if (cardsController is null || isopen) return;
        isopen = cardsController.CardOpen(Transform, id);
    }
}
