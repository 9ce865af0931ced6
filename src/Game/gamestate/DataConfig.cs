using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;
using VeyUI;

/// <summary>
/// The tables of the collection, its tasks, the retention event, its exchange and feeding, loaded on first use;
/// the collection pictures; and the game's fixed configuration constants.
/// </summary>
public sealed class DataConfig : Singleton<DataConfig>
{
    public const int CoinOfflineTime = 1200;
    public const int LoveOfflineTime = 3000;
    public const int Diamond4FullFishingTimes = 10;
    public const int LittleGameBtnTime = 300;
    public const int LittleGameBtnlifeTime = 180;
    public const float LittleGameBtnper = 1.0f;
    public const int LittleGame2BtnTime = 300;
    public const int LittleGame2BtnlifeTime = 180;
    public const float LittleGame2Btnper = 1.0f;
    public const int FanPaiTime = 30;
    public const int BuChongTime = 17;
    public const int BuChongTargetCount = 10;
    public const int KeepAcTAskCount = 12;
    public const int ShopAnimalIntPower = 50;
    public const int ShopFishingTimes = 5;

    /// <summary>The atlas of each collection category, by category number.</summary>
    static readonly string[] CategoryAtlases = ["Fruit", "Vegetable", "Insect", "Fish", "alga", "rubbish"];

    public readonly List<TuJianConfig> tuJianConfigs = new();
    public readonly List<TuJianTaskConfig> tuJianTaskConfigs = new();
    AcExchangeData? acExchangeData;
    Dictionary<int, Pair<int, int>>? _feedData;

    /// <summary>The daily ad grants of fishing times and of interaction power.</summary>
    public static int ShopAdFishingTimes => (DataStorage.Ins?.DailyBusinessTimes ?? 0) + 5;

    public static int ShopAdAnimalIntPower => (DataStorage.Ins?.DailyBusinessTimes ?? 0) + 5;

    public static JToken GetLocalJson(string key) => DataTables.Load(key);

    public List<TuJianConfig> GetTuJianConfigs()
    {
        if (tuJianConfigs.Count > 0) return tuJianConfigs;
        const string t = "IllustratedHandbookData";
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var row in DataTables.LoadArray(t))
        {
            var c = new TuJianConfig(row);
            DataTables.Require(c.no is >= 0 and <= 59999, t, i, $"No {c.no} is outside the six categories");
            DataTables.Require(c.rarity is >= 1 and <= 5, t, i, $"Rarity {c.rarity} is not 1 to 5");
            DataTables.Require(c.name.Length > 0 && names.Add(c.name), t, i, $"Name \"{c.name}\" is empty or used twice");
            tuJianConfigs.Add(c);
            i++;
        }
        return tuJianConfigs;
    }

    public List<TuJianTaskConfig> GetTuJianTaskConfigs()
    {
        if (tuJianTaskConfigs.Count > 0) return tuJianTaskConfigs;
        const string t = "IllustratedHandbookTask";
        var i = 0;
        foreach (var row in DataTables.LoadArray(t))
        {
            var c = new TuJianTaskConfig(row);
            var total = 0;
            for (var k = 1; k < c.Content.Length; k += 2) total += c.Content[k];
            DataTables.Require(c.Content.Length % 2 == 0 && total > 0, t, i, "Content must be pairs of number and a count, adding up to more than 0");
            tuJianTaskConfigs.Add(c);
            i++;
        }
        return tuJianTaskConfigs;
    }

    /// <summary>Parsed anew at every call; the save store keeps the day records.</summary>
    public JArray GetKeepACConfig() => DataTables.LoadArray("KeepACData");

    public JArray GetKeepACExchangeConfig() => DataTables.LoadArray("KeepACExchangeData");

    public AcExchangeData GetAcExchangeData() => acExchangeData ??= new AcExchangeData(GetKeepACExchangeConfig());

    /// <summary>Feed id to (power, favourability).</summary>
    public Dictionary<int, Pair<int, int>> GetFeedData()
    {
        if (_feedData is not null) return _feedData;
        var map = new Dictionary<int, Pair<int, int>>();
        foreach (var row in DataTables.LoadArray("FeedData"))
            map[row["ID"].AsInt()] = new Pair<int, int>(row["Power"].AsInt(), row["favorability"].AsInt());
        return _feedData = map;
    }

    /// <summary>The picture of that name in the atlas of the collection category; none for another category.</summary>
    public static Sprite? GetSpriteByNameAndType(string name, int type)
    {
        if (type < 0 || type >= CategoryAtlases.Length) return null;
        return UResources.Load<Atlas>(CategoryAtlases[type])?.GetSprite(name);
    }

    /// <summary>
    /// The picture of a collection number (a whole category: its first rare entry). A non-null
    /// <paramref name="name"/> becomes the entry's name, or the category's label for categories 0 to 3.
    /// </summary>
    public Sprite? GetSpriteByNo(int No, ref string? name)
    {
        var configs = GetTuJianConfigs();
        var whole = No % 10000 == 0;
        var entry = whole
            ? configs.FirstOrDefault(c => c.no / 10000 == No / 10000 && c.rarity == 5)
            : configs.FirstOrDefault(c => c.no == No);
        if (entry is null) return null;
        if (name is not null)
        {
            if (!whole) name = entry.name;
            else
            {
                switch (No / 10000)
                {
                    case 0: name = LocalizedUtil.T("DATACONFIG_GETSPRITEBYNO"); break;
                    case 1: name = LocalizedUtil.T("DATACONFIG_GETSPRITEBYNO_1"); break;
                    case 2: name = LocalizedUtil.T("DATACONFIG_GETSPRITEBYNO_2"); break;
                    case 3: name = LocalizedUtil.T("DATACONFIG_GETSPRITEBYNO_3"); break;
                }
            }
        }
        return GetSpriteByNameAndType(entry.name, No / 10000);
    }

    public Sprite?[]? GetSpritesFromTuJianData(List<TuJianData>? list)
    {
        if (list is null || list.Count == 0) return null;
        var result = new Sprite?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            string? noName = null;
            result[i] = GetSpriteByNo(list[i].config.no, ref noName);
        }
        return result;
    }
}
