using System.Globalization;
using _UI.GameScript.Util.Core;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// The owned and the rare animal records, the interaction power (0 to 100, one point every 30 seconds, also
/// while the game is closed) and the love multiplier from the animals' likability. The record lists live in the
/// plain stored preferences; power and the leave time are enciphered single values.
/// </summary>
public sealed class ModAnimals : BaseMod<ModAnimals>
{
    public const string ALL_ANIMALS_LIST = "str_own_animals";
    public const string Rare_ANIMALS_LIST = "str_rare_animals";
    public const string UniqueIdKey = "UniqueIntId";
    public const float powerMax = 100.0f;
    public const float power_add_interval = 30.0f;

    public List<OwnAnimalInfo> own_animals = new();
    public List<OwnAnimalInfo> rare_animals = new();

    public ESFloat? powerValue;
    public ESLong? last_leave_time;

    // Stored records that could not be read, as they were stored: every save writes them back after the others,
    // so an animal is never lost to a record this version cannot read.
    readonly List<string> _unreadableOwn = new();
    readonly List<string> _unreadableRare = new();

    /// <summary>Seconds until the next power point; 0 (no refill) until the module has loaded.</summary>
    public float NextPowerLeftTime { get; set; }

    /// <summary>The last unique id given out, in the plain stored preferences.</summary>
    public static int UniqueIntId
    {
        get => Prefs.GetInt(UniqueIdKey, 0);
        set => Prefs.SetInt(UniqueIdKey, value);
    }

    /// <summary>The stored power. A store above the maximum or at 0 and below is followed by the clamped store.</summary>
    public float PowerValue
    {
        get => powerValue?.Value ?? 0;
        set
        {
            if (powerValue is not { } power)
            {
                Log.Error("power changed before the owned animals loaded; ignored");
                return;
            }
            power.Value = value;
            if (value > powerMax) power.Value = powerMax;
            else if (value <= 0) power.Value = 0;
        }
    }

    public void AddPower(int addV) => PowerValue += addV;

    // ----- loading and saving -----

    public override void Load()
    {
        // The save-data package's own store is not used by anything, so its set-up is left out.
        CheckOldData();
        powerValue = new ESFloat("powerValue", powerMax, true);
        last_leave_time = new ESLong("last_leave_time", 0, true);
        var power = StoredRange.Clamp(powerValue.Name, powerValue.Value, 0, powerMax);
        if (!power.Equals(powerValue.Value)) powerValue.Value = power;
        var left = StoredRange.NotAfter(last_leave_time.Name, last_leave_time.Value, ModTime.Now);
        if (left != last_leave_time.Value) last_leave_time.Value = left;
        _unreadableOwn.Clear();
        _unreadableRare.Clear();
        if (Prefs.HasKey(ALL_ANIMALS_LIST)) own_animals = FromJsonStr(Prefs.GetString(ALL_ANIMALS_LIST), ALL_ANIMALS_LIST, _unreadableOwn);
        if (Prefs.HasKey(Rare_ANIMALS_LIST)) rare_animals = FromJsonStr(Prefs.GetString(Rare_ANIMALS_LIST), Rare_ANIMALS_LIST, _unreadableRare);
        // an animal nobody named carries its kind's name in the language of the moment
        foreach (var own in own_animals.Concat(rare_animals))
            if (AnimalInfo.IsKindName(own.animal_id, own.animal_name)) own.animal_name = AnimalInfo.GetName(own.animal_id);
        CalcOfflineTime();
        CalcPlayAnimalLeftTime();
    }

    /// <summary>Older saves kept only counts per kind: one record per bought animal of the unlocked lands.</summary>
    void CheckOldData()
    {
        if (Prefs.HasKey(ALL_ANIMALS_LIST)) return;
        // Without the land counts the migration would store an empty park for good; stay unloaded instead.
        if (LandMod.Ins is not { IsLoad: true } lands)
            throw new InvalidOperationException("the lands are not loaded, so older animals cannot be carried over");
        foreach (var info in lands.GetAllAnimal())
                for (var i = 0; i < info.Amount; i++)
                    own_animals.Add(GenOwnAnimalInfo(info));
        Prefs.SetString(ALL_ANIMALS_LIST, own_animals.ListToJson().ToString());
    }

    /// <summary>
    /// Power earned while closed. A clock that went back since the last save counts as no time away, so the
    /// catch-up never lowers power.
    /// </summary>
    void CalcOfflineTime()
    {
        NextPowerLeftTime = power_add_interval;
        if (PowerValue >= powerMax) return;
        var away = ModTime.Now - (last_leave_time?.Value ?? 0);
        if (away <= 0) return;
        PowerValue += MathF.Truncate((float)away / power_add_interval);
    }

    /// <summary>Plays ran on while the game was closed; a clock that went back does not lengthen them.</summary>
    void CalcPlayAnimalLeftTime()
    {
        var now = ModTime.Now;
        // No play lasts longer than its mode, or than the longest mode of the table when its own cannot be read.
        var playing = own_animals.Where(o => o.play_left_time > 0 || float.IsNaN(o.play_left_time)).ToList();
        var modes = playing.Count == 0 ? [] : AnimalPlayController.LoadPlayModes();
        var longest = modes.Count == 0 ? float.MaxValue : modes.Max(m => m.playTime) * 60f;
        foreach (var own in playing)
        {
            var limit = longest;
            try
            {
                if (own.PlayInfo.playTime > 0) limit = own.PlayInfo.playTime * 60f;
            }
            catch (JsonException) { }
            own.play_left_time = StoredRange.Clamp($"{ALL_ANIMALS_LIST}.{own.unique_id}.play_left_time", own.play_left_time, 0, limit);
        }
        foreach (var own in own_animals)
        {
            if (own.play_left_time > 0)
            {
                var elapsed = Math.Max(0f, (float)(now - own.time_stamp_));
                if (elapsed < own.play_left_time) own.play_left_time -= elapsed;
                else own.play_left_time = -1;
            }
            else if (own.play_left_time < -1)
            {
                own.play_left_time = 0;
            }
        }
    }

    public override void Save()
    {
        var now = ModTime.Now;
        if (last_leave_time is not null) last_leave_time.Value = now;
        MarkLeftTimeStamp(now);
        SaveList(ALL_ANIMALS_LIST, own_animals, _unreadableOwn);
        SaveList(Rare_ANIMALS_LIST, rare_animals, _unreadableRare);
    }

    // Through the modules' kept writer; the text is made into a string only when it differs from what is stored.
    static void SaveList(string key, List<OwnAnimalInfo> records, List<string> unreadable)
    {
        var w = StartSave();
        w.WriteArrayStart();
        foreach (var record in records) record.WriteJson(w);
        w.WriteArrayEnd();
        var text = w.Text;
        if (unreadable.Count == 0)
        {
            if (!Prefs.HasKey(key) || !text.SequenceEqual(Prefs.GetString(key))) Prefs.SetString(key, new string(text));
            return;
        }
        Prefs.SetString(key, WithUnreadable(new string(text), records.Count, unreadable));
    }

    /// <summary>The records' stored text, the unreadable ones written back after them as they were stored.</summary>
    static string WithUnreadable(string text, int records, List<string> unreadable)
    {
        var kept = string.Join(",", unreadable);
        return records == 0 ? "[" + kept + "]" : text[..^1] + "," + kept + "]";
    }

    void MarkLeftTimeStamp(long now)
    {
        foreach (var own in own_animals)
            if (own.play_left_time > 0) own.time_stamp_ = now;
    }

    protected override void Update()
    {
        if (NextPowerLeftTime <= 0) return;
        NextPowerLeftTime -= Time.DeltaTime;
        if (NextPowerLeftTime > 0) return;
        PowerValue += 1;
        NextPowerLeftTime = power_add_interval;
    }

    /// <summary>
    /// The records of a stored JSON array. A text that is not an array raises; an element that is not a whole
    /// record is logged by its place and text and skipped, so one bad record does not empty the park; its stored
    /// text, exactly as stored where the array splits cleanly, goes to <paramref name="unreadable"/>.
    /// </summary>
    public static List<OwnAnimalInfo> FromJsonStr(string json_str, string source = "animals", List<string>? unreadable = null)
    {
        var array = JToken.Parse(json_str) as JArray ?? throw new JsonException($"stored \"{source}\" is not a JSON array");
        var list = new List<OwnAnimalInfo>(array.Count);
        List<string>? stored = null;
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            try
            {
                if (element is not JObject) throw new JsonException("not an object");
                list.Add(new OwnAnimalInfo(element));
            }
            catch (JsonException e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "stored \"{0}\" record {1} is skipped ({2}): {3}",
                    source, i, e.Message, element.ToString()));
                if (unreadable is null) continue;
                stored ??= StoredElements(json_str, array.Count) ?? [];
                unreadable.Add(i < stored.Count ? stored[i] : element.ToString());
            }
        }
        return list;
    }

    /// <summary>
    /// The text of each element of a JSON array, as stored; null when the text holds comments or does not split
    /// into <paramref name="count"/> elements.
    /// </summary>
    static List<string>? StoredElements(string text, int count)
    {
        var parts = new List<string>(count);
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '"' or '\'':
                    var quote = text[i];
                    for (i++; i < text.Length && text[i] != quote; i++)
                        if (text[i] == '\\') i++;
                    if (i >= text.Length) return null;
                    break;
                case '/':
                    return null;
                case '[' or '{':
                    if (++depth == 1) start = i + 1;
                    break;
                case ']' or '}':
                    if (depth-- == 1 && text[start..i].Trim().Length > 0) parts.Add(text[start..i].Trim());
                    break;
                case ',' when depth == 1:
                    parts.Add(text[start..i].Trim());
                    start = i + 1;
                    break;
            }
        }
        return parts.Count == count ? parts : null;
    }

    // ----- records -----

    public OwnAnimalInfo GenOwnAnimalInfo(AnimalInfo _info)
    {
        UniqueIntId += 1;
        return new OwnAnimalInfo
        {
            unique_id = UniqueIntId,
            land_id = _info.Data.LandID,
            animal_id = _info.Data.AnimalID,
            animal_name = _info.Name,
            animal_info_json = _info.Data.ToJson().ToString(),
            _playInfo_json_str = PlayInfo.Default().ToJson().ToString(),
        };
    }

    public void AddOwnAnimalList(OwnAnimalInfo own) => own_animals.Add(own);

    public void AddOwnRareAnimalList(OwnAnimalInfo own) => rare_animals.Add(own);

    /// <summary>
    /// Display order: grouped by land in order of first appearance, by kind inside a group, then the playing
    /// and reward-waiting animals first. The stored list keeps its order.
    /// </summary>
    public List<OwnAnimalInfo> Own_Animals
    {
        get
        {
            var ordered = own_animals
                .GroupBy(a => a.land_id)
                .SelectMany(g => g.OrderBy(a => a.animal_id))
                .ToList();
            return ordered.Where(a => a.IsPlayingOrPending).Concat(ordered.Where(a => !a.IsPlayingOrPending)).ToList();
        }
    }

    public OwnAnimalInfo FirstOne => own_animals[0];

    public OwnAnimalInfo LastOne => own_animals[^1];

    public void DeleteOneAnimal(OwnAnimalInfo ownAnimalInfo)
    {
        var index = own_animals.FindIndex(a => ReferenceEquals(a, ownAnimalInfo));
        if (index < 0) return;
        own_animals.RemoveAt(index);
        EventCenter.Broadcast(EventDefine.AnimalDeleteSelf, ownAnimalInfo.unique_id);
    }

    public void SetOneAnimalLikability(int unique_id_, float likability_v)
    {
        foreach (var own in own_animals)
            if (own.unique_id == unique_id_) own.likability = likability_v;
    }

    public static void ModifyOneAnimalLikability(OwnAnimalInfo animal, float new_likability) => animal.likability = new_likability;

    public static void ModifyOneAnimalName(OwnAnimalInfo cur_animal, string newName) => cur_animal.animal_name = newName;

    public void SetOneAnimalPlayOver(OwnAnimalInfo info)
    {
        foreach (var own in own_animals)
            if (own.unique_id == info.unique_id) own.play_left_time = 0;
    }

    public int GetCurPlayAnimalNum() => own_animals.Count(a => a.play_left_time > 0);

    public List<OwnAnimalInfo> GetSameOneAnimal(int animalId) => own_animals.Where(a => a.animal_id == animalId).ToList();

    /// <summary>One record per kind that could replace the deleted one: not rare, still offered on its land.</summary>
    public List<OwnAnimalInfo> GetChooseNextAnimals(OwnAnimalInfo delete_one)
    {
        var taken = new List<OwnAnimalInfo>();
        var lands = LandMod.Ins;
        foreach (var own in own_animals)
        {
            AnimalData row;
            try { row = AnimalData.FromJson(own.animal_info_json); }
            catch (JsonException e)
            {
                Log.Error($"owned animal {own} has an unreadable kind row, left out: {e.Message}");
                continue;
            }
            if (row.IsRare != 0 || taken.Any(t => t.animal_id == own.animal_id)) continue;
            if (lands is null || !lands.LandInfos.TryGetValue(row.LandID, out var land)) continue;
            if (land.UnlockAnimals.Any(a => a.Data.AnimalID == own.animal_id)) taken.Add(own);
        }
        taken.RemoveAll(t => t.animal_id == delete_one.animal_id);
        return taken;
    }

    public bool IsOneRareAnimalUnlock(AnimalInfo _info) =>
        rare_animals.Count > 0 && rare_animals.Any(r => r.animal_id == _info.Data.AnimalID);

    /// <summary>
    /// The love multiplier: the product of every owned animal's likability buff in percent. It stops at the
    /// largest float instead of running to infinity with very many well-loved animals.
    /// </summary>
    public float GetAllAnimalBuff()
    {
        var buff = 1.0;
        var global = GlobalData.Ins;
        if (global is null) return 1f;
        foreach (var a in own_animals) buff *= (float)(global.GetCurAnimalLikeBuffV(a.likability) * 0.01f);
        return (float)Math.Min(buff, float.MaxValue);
    }

    /// <summary>The whole part of the multiplier times 24, in 64 bits and saturating, so it never wraps negative.</summary>
    public long LoveAmountPerMinute()
    {
        var whole = Math.Floor((double)GetAllAnimalBuff());
        var perMinute = whole * 24;
        return perMinute >= long.MaxValue ? long.MaxValue : (long)perMinute;
    }

    /// <summary>The kinds that could still be bought on unlocked lands with room left.</summary>
    public static List<AnimalInfo> GetCurCanReplaceAnimals()
    {
        var result = new List<AnimalInfo>();
        if (LandMod.Ins is not { } lands || GlobalData.Ins is not { } global) return result;
        foreach (var land in lands.UnlockedLands)
            if (land.AnimalInfos.Sum(a => a.Amount) < global.GetCurLandMaxNum(land.ID, land.EvolveLevel))
                result.AddRange(land.UnlockAnimals);
        return result;
    }
}
