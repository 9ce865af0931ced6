using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

/// <summary>One paid prize of a mini-game, as the prize panel shows it.</summary>
public sealed record LittleGamePrizeResult(int Pick, string Name, Sprite? Sprite, int Stars, int Kind, BigInteger Amount)
{
    public const int Love = 1, Coins = 2, Diamonds = 3;

    /// <summary>The argument array of the prize event: pick, name, sprite, stars, kind, amount.</summary>
    public object[] ToArgs() => [Pick, Name, Sprite!, Stars, Kind, Amount];

    /// <summary>The result carried by a prize event; none (logged) when the arguments are not of that form.</summary>
    public static LittleGamePrizeResult? FromArgs(object?[] args)
    {
        if (args.Length >= 6 && args[0] is int pick && args[1] is string name && args[3] is int stars && args[4] is int kind
            && args[5] is BigInteger amount)
            return new LittleGamePrizeResult(pick, name, args[2] as Sprite, stars, kind, amount);
        Log.Error("[LittleGamePrize] a prize event without [pick, name, sprite, stars, kind, amount]; ignored");
        return null;
    }
}

/// <summary>
/// The four prizes of one mini-game and their draw: slot A from the found common entries, B and C from the new
/// common entries or the currency prizes, D from the rare entries, weighted 0.5, 0.24, 0.24 and 0.02. Whichever
/// place the player taps, the prize is drawn by weight among the slots not yet paid, granted, and recorded.
/// </summary>
public sealed class LittleGamePrizePool
{
    public const string LovePrize = "i_love1", CoinPrize = "i_coin1", DiamondPrize = "i_diamond1";
    public const int DiamondPrizeAmount = 20;
    public const long CoinSeconds = 1200;
    public const float LoveSeconds = DataConfig.LoveOfflineTime;
    public static readonly float[] StartWeights = [0.5f, 0.24f, 0.24f, 0.02f];
    static readonly float[] RarityTimes = [0.05f, 0.1f, 0.2f, 0.3f, 0.5f];

    /// <summary>True for the card game, whose rare love and C slot differ from the insect game's.</summary>
    public readonly bool cardGame;

    public readonly float[] pers = (float[])StartWeights.Clone();
    public float totalper = 1f;
    /// <summary>The prize of each slot A, B, C, D.</summary>
    public readonly Sprite?[] awards = new Sprite?[4];
    public Sprite[] main1 = [], main2 = [], main3 = [], main4 = [];
    public int tujiancount;
    public Sprite? tujian1, tujian2;

    public LittleGamePrizePool(bool cardGame)
    {
        this.cardGame = cardGame;
        main3 = CurrencyPrizes();
    }

    /// <summary>
    /// The three currency prizes: the currency icons of the "Sprites" atlas under the prizes' names (a prize is
    /// known by its picture's name). Made once per atlas object.
    /// </summary>
    public static Sprite[] CurrencyPrizes()
    {
        var atlas = UResources.Load<AtlasPro>(IconAtlas.ResourceName);
        if (atlas is null)
        {
            Log.Error("[LittleGamePrize] no icon atlas: no currency prizes");
            return [];
        }
        if (_currency is { } made && ReferenceEquals(made.atlas, atlas)) return (Sprite[])made.sprites.Clone();
        var list = new List<Sprite>();
        foreach (var (name, type) in new[] { (LovePrize, ItemType.Love), (CoinPrize, ItemType.Coin), (DiamondPrize, ItemType.Diamond) })
        {
            if (atlas.GetSprite(IconAtlas.ItemName(type)) is { } icon)
                list.Add(Sprite.Create(icon.Texture, icon.Rect, icon.Pivot, icon.PixelsPerUnit, icon.Border, name));
            else Log.Error($"[LittleGamePrize] no {type} icon for the prize {name}");
        }
        _currency = (atlas, list.ToArray());
        return list.ToArray();
    }

    static (AtlasPro atlas, Sprite[] sprites)? _currency;

    /// <summary>
    /// Fills <see cref="main1"/> (new common entries), <see cref="main2"/> (rare) and <see cref="main4"/> (found
    /// common) from the collection categories, each list the first category's group followed by the next's.
    /// </summary>
    public void FillCandidates(params int[] categories)
    {
        var storage = DataStorage.Ins;
        var config = DataConfig.Ins;
        if (storage is null || config is null)
        {
            Log.Error("[LittleGamePrize] no collection to take prizes from; only currency prizes");
            return;
        }
        List<Sprite> g1 = new(), g2 = new(), g3 = new();
        foreach (var category in categories)
        {
            var groups = storage.GetTuJianDatasbyRarity(storage.GetTuJianDatasbyType(category));
            Add(g1, config.GetSpritesFromTuJianData(groups[1]));
            Add(g2, config.GetSpritesFromTuJianData(groups[2]));
            Add(g3, config.GetSpritesFromTuJianData(groups[3]));
        }
        main1 = g2.ToArray();
        main2 = g3.ToArray();
        main4 = g1.ToArray();

        static void Add(List<Sprite> into, Sprite?[]? sprites)
        {
            if (sprites is null) return;
            foreach (var s in sprites)
            {
                if (s is not null) into.Add(s);
                else Log.Warning("[LittleGamePrize] a collection entry without a picture is left out of the prizes");
            }
        }
    }

    /// <summary>Shuffles in place: each place from the first on swaps with a random place at or after it.</summary>
    public static T[] Shuffle<T>(T[] data) where T : class?
    {
        for (var i = 0; i < data.Length - 1; i++)
        {
            var j = Rng.Range(i, data.Length);
            if (ReferenceEquals(data[i], data[j])) continue;
            (data[i], data[j]) = (data[j], data[i]);
        }
        return data;
    }

    public void ShuffleLists()
    {
        Shuffle(main1);
        Shuffle(main2);
        Shuffle(main3);
        Shuffle(main4);
    }

    /// <summary>
    /// Lays the four prizes out from the lists (shuffling them first when asked). A list too short for its slot
    /// lends from the others (currency prizes first), so a pool can always be laid out while any prize exists.
    /// </summary>
    public void SetUp(bool shuffle)
    {
        if (shuffle) ShuffleLists();
        var used = new List<Sprite>();
        awards[0] = Take(main4, 0, used);
        awards[3] = Take(main2, 0, used);
        var u1 = Rng.Range(0f, 1f);
        var bList = u1 > 0.5f ? main1 : main3;
        awards[1] = Take(bList, 0, used);
        var u2 = Rng.Range(0f, 1f);
        var cList = (u2 > 0.5f) != cardGame ? main1 : main3;
        awards[2] = Take(cList, ReferenceEquals(cList, bList) ? 1 : 0, used);
    }

    Sprite? Take(Sprite[] list, int at, List<Sprite> used)
    {
        if (at < list.Length)
        {
            used.Add(list[at]);
            return list[at];
        }
        // Not enough of this kind in the collection: any prize not laid out yet, else any at all.
        var spare = main3.Concat(main1).Concat(main4).Concat(main2).ToList();
        var pick = spare.FirstOrDefault(s => !used.Contains(s)) ?? spare.FirstOrDefault();
        if (pick is null)
        {
            Log.Error("[LittleGamePrize] no prize at all to lay out");
            return null;
        }
        Log.Warning($"[LittleGamePrize] a prize list is short; {pick.Name} stands in");
        used.Add(pick);
        return pick;
    }

    /// <summary>
    /// Draws a slot by weight among those not paid yet and takes it out of the draw; -1 when every slot was paid.
    /// When float rounding leaves the draw above every weight, the last slot still in play wins, so a won pick
    /// always pays.
    /// </summary>
    public int Draw()
    {
        var r = Rng.Range(0f, totalper);
        var picked = -1;
        var last = -1;
        for (var i = 0; i < pers.Length; i++)
        {
            if (pers[i] <= 0f) continue;
            last = i;
            if (r <= pers[i])
            {
                picked = i;
                break;
            }
            r -= pers[i];
        }
        if (picked < 0) picked = last;
        if (picked < 0) return -1;
        totalper -= pers[picked];
        pers[picked] = 0f;
        return picked;
    }

    /// <summary>Draws, pays and records one pick; the grant reaches the disk at once. None when nothing is left to draw.</summary>
    public LittleGamePrizeResult? Pick(int pickNumber)
    {
        var slot = Draw();
        if (slot < 0) return null;
        var sprite = awards[slot];
        // A slot the pool could not fill still pays: the coin prize stands in.
        if (sprite is null) Log.Error($"[LittleGamePrize] slot {slot} has no prize; the coin prize is paid");
        var result = Grant(pickNumber, sprite?.Name ?? CoinPrize, sprite);
        ModManager.Needed("saving the card game's prize")?.SaveNow();
        return result;
    }

    /// <summary>The love factor of a collection entry's rarity: its table value times a random 0.8 to 1; 0 outside 1 to 5.</summary>
    public static float GetTimesbyRarity(int ra)
    {
        if (ra is < 1 or > 5) return 0f;
        return RarityTimes[ra - 1] * Rng.Range(0.8f, 1f);
    }

    /// <summary>Pays the prize of that name; a collection entry also counts as one find and is recorded.</summary>
    public LittleGamePrizeResult Grant(int pickNumber, string name, Sprite? sprite)
    {
        var magical = ProduceMod.GetFinalGain(ProduceType.MagicalAnimal, true);
        var gift = ProduceMod.GetFinalGain(ProduceType.GiftBoxGain, true);
        switch (name)
        {
            case LovePrize: return new(pickNumber, name, sprite, 1, LittleGamePrizeResult.Love, PayLove(magical * 0.8f));
            case CoinPrize: return new(pickNumber, name, sprite, 1, LittleGamePrizeResult.Coins, PayCoins(gift * 0.8f));
            case DiamondPrize:
                PayDiamonds(DiamondPrizeAmount);
                return new(pickNumber, name, sprite, 1, LittleGamePrizeResult.Diamonds, DiamondPrizeAmount);
        }
        var storage = DataStorage.Ins;
        if (storage is null) Log.Error($"[LittleGamePrize] no collection to count {name} in");
        storage?.AddTujianTimesByName(name);
        var rarity = storage?.GetTujianRarityByName(name) ?? 1;
        if (tujiancount == 0) tujian1 = sprite;
        else tujian2 = sprite;
        tujiancount += 1;
        switch (rarity)
        {
            case 2:
                return new(pickNumber, name, sprite, 2, LittleGamePrizeResult.Coins, PayCoins(gift * 0.1f));
            case 5:
                if (Rng.Range(0f, 1f) < 0.5f)
                {
                    var diamonds = Rng.Range(8, 11);
                    PayDiamonds(diamonds);
                    return new(pickNumber, name, sprite, 5, LittleGamePrizeResult.Diamonds, diamonds);
                }
                var factor = cardGame ? magical * 0.5f * Rng.Range(0.8f, 1f) : magical * 0.5f;
                return new(pickNumber, name, sprite, 5, LittleGamePrizeResult.Love, PayLove(factor));
            default:
                return new(pickNumber, name, sprite, rarity, LittleGamePrizeResult.Love, PayLove(magical * GetTimesbyRarity(rarity)));
        }
    }

    /// <summary>Seconds of love a love prize pays for: (love-box bonus + 1) × 3000, in single precision.</summary>
    public static long LoveTime => (long)(((DataStorage.Ins?.LoveTreasureBoxReward ?? 0f) + 1f) * LoveSeconds);

    static BigInteger PayLove(float gain)
    {
        if (GameData.Ins is not { } game)
        {
            Log.Error("[LittleGamePrize] no economy to pay love into");
            return BigInteger.Zero;
        }
        var love = game.GetLoveByTime(LoveTime, gain);
        game.ChangeLove(love);
        return love;
    }

    static BigInteger PayCoins(float gain)
    {
        var coins = LandMod.Ins?.GetEarningByTime(CoinSeconds, gain) ?? BigInteger.Zero;
        if (GameData.Ins is { } game) game.ChangeCoin(coins);
        else Log.Error("[LittleGamePrize] no economy to pay coins into");
        return coins;
    }

    static void PayDiamonds(int diamonds)
    {
        if (GameData.Ins is { } game) game.ChangeDiamond(diamonds);
        else Log.Error("[LittleGamePrize] no economy to pay diamonds into");
    }

    /// <summary>The report of the closing game: [entries won, first entry's picture, second's].</summary>
    public object[] ReportArgs() => [tujiancount, tujian1!, tujian2!];
}
