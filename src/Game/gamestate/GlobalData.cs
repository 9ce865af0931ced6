using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;
using VeyUI;

/// <summary>What an evolve level of a land brings.</summary>
public enum LandEvoType
{
    AnimalUnlock = 1,
    LandEvoChange = 2,
    MaxAnimalNum = 3,
}

/// <summary>One evolve level of a land: what it brings, the land's animal capacity, the kind it unlocks.</summary>
public record struct LandEvoGain(int level, LandEvoType type, int animalMaxNum, int unlockAnimalId, int animalNumAddCount);

/// <summary>A likability band: its upper bound, its love buff in percent and its picture.</summary>
public record struct LikabilityContent(int likability_v, int buff_v, string emoji_name);

/// <summary>
/// The land-evolve gains and the likability bands, built from two text assets when the module loads, and three
/// flags shared between the camera, the animals and the dialogs.
/// </summary>
public sealed class GlobalData : BaseMod<GlobalData>
{
    public const string LandEvoGainAsset = "LandEvoGain";
    public const string LikabilityAsset = "Likability";

    /// <summary>The two text assets; taken from the resources of these names when the scene gives none.</summary>
    public TextAsset? landEvoGain;
    public TextAsset? likabilityTable;

    JObject? _landEveoGain_json;
    public readonly Dictionary<int, Dictionary<int, LandEvoGain>> land_level_gain = new();
    readonly List<(int id, LikabilityContent band)> _likabilityContents = new();

    bool is_in_play_mode;
    public bool is_cam_in_higher_pos;
    public bool replacement_next;

    public bool IsInPlayMode
    {
        get => is_in_play_mode;
        set
        {
            EventCenter.Broadcast(EventDefine.EnableInteractiveMask, value);
            is_in_play_mode = value;
        }
    }

    public override void Load() => InitData();

    public override void Save() { }

    public void InitData()
    {
        landEvoGain ??= AnimalPark.Engine.Resources.Load<TextAsset>(LandEvoGainAsset)
            ?? throw new InvalidDataException($"text asset \"{LandEvoGainAsset}\" is missing");
        likabilityTable ??= AnimalPark.Engine.Resources.Load<TextAsset>(LikabilityAsset)
            ?? throw new InvalidDataException($"text asset \"{LikabilityAsset}\" is missing");

        _landEveoGain_json = JObject.Parse(landEvoGain.Text)
            ?? throw new InvalidDataException($"\"{LandEvoGainAsset}\" is not a JSON object");
        land_level_gain.Clear();
        for (var land = 0; land < 8; land++)
        {
            var levels = new Dictionary<int, LandEvoGain>();
            var r = 0;
            foreach (var row in _landEveoGain_json["Land_" + land]["Values"].AsArray())
            {
                var v = row.AsArray();
                DataTables.Require(v.Count == 5, LandEvoGainAsset, r, $"Land_{land} rows hold five integers");
                var gain = new LandEvoGain(v[0].AsInt(), (LandEvoType)v[1].AsInt(), v[2].AsInt(), v[3].AsInt(), v[4].AsInt());
                levels[gain.level] = gain;
                r++;
            }
            land_level_gain[land] = levels;
        }

        var bands = JArray.Parse(likabilityTable.Text)
            ?? throw new InvalidDataException($"\"{LikabilityAsset}\" is not a JSON array");
        _likabilityContents.Clear();
        var previous = 0;
        var i = 0;
        foreach (var row in bands)
        {
            var band = new LikabilityContent(row["Likability"].AsInt(), row["Buff"].AsInt(), row["Emoji"].AsString());
            DataTables.Require(band.likability_v > previous, LikabilityAsset, i, "bounds must be above 0 and rise from band to band");
            DataTables.Require(band.buff_v > 0, LikabilityAsset, i, "Buff must be above 0");
            _likabilityContents.Add((row["ID"].AsInt(), band));
            previous = band.likability_v;
            i++;
        }
        DataTables.Require(_likabilityContents.Count > 0, LikabilityAsset, 0, "there are no bands");
    }

    /// <summary>
    /// The band with lower bound &lt;= value &lt; its bound, the lower bound being the previous band's. A value at
    /// or above the last bound belongs to the last band; a negative one logs and gets the first.
    /// </summary>
    public LikabilityContent GetCurLikabilityContent(float value)
    {
        var lower = 0f;
        foreach (var (_, band) in _likabilityContents)
        {
            if (lower <= value && value < band.likability_v) return band;
            lower = band.likability_v;
        }
        if (value >= lower && _likabilityContents.Count > 0) return _likabilityContents[^1].band;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "未找到正确的区间:{0}", value));
        return _likabilityContents[0].band;
    }

    public int GetCurAnimalLikeBuffV(float value) => GetCurLikabilityContent(value).buff_v;

    /// <summary>The value over its band's upper bound (not the place inside the band).</summary>
    public float GetCurLikabilityPro(float value) => value / GetCurLikabilityContent(value).likability_v;

    public Sprite? GetLikabilityEmoji(float value) =>
        UResources.Load<Atlas>("Illustration")?.GetSprite(GetCurLikabilityContent(value).emoji_name);

    public void CheckLikabilityLevelUp(float old_v, float new_v, OwnAnimalInfo ownAnimalInfo)
    {
        var before = GetCurLikabilityContent(old_v);
        var after = GetCurLikabilityContent(new_v);
        if (after.likability_v > before.likability_v)
            CommonTip.Show(LocalizedUtil.T("LIKABILITY_UP_HEART_UP", ownAnimalInfo.animal_name, after.buff_v));
        else
            CommonTip.Show(LocalizedUtil.T("Likability_Gain", (new_v - old_v).ToString(CultureInfo.InvariantCulture)));
    }

    LandEvoGain Row(int landId, int evo_level)
    {
        if (land_level_gain.TryGetValue(landId, out var levels) && levels.TryGetValue(evo_level, out var row)) return row;
        throw new KeyNotFoundException($"no land-evolve gain for land {landId} at evolve level {evo_level}");
    }

    public int GetCurType(int landId, int evo_level) => (int)Row(landId, evo_level).type;

    public int GetCurLandExtraAdd(int landId, int evo_level) => Row(landId, evo_level).animalNumAddCount;

    public int GetCurAnimalId(int landId, int evo_level) => Row(landId, evo_level).unlockAnimalId;

    public int GetCurLandMaxNum(int landId, int evo_level) => Row(landId, evo_level).animalMaxNum;
}
