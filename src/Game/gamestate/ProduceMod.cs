/*
 * Pairs each factor's stored level with its table columns on load and writes the levels back on
 * save. GetFinalGain reads the current level at each call, so an upgrade counts at once.
 */
using VeyPlugin.Data.Json;

/// <summary>The ten production factors; <see cref="GetFinalGain"/> is the multiplier every formula applies.</summary>
public sealed class ProduceMod : BaseMod<ProduceMod>
{
    public const string StoreKey = "ProduceInfo";

    readonly Dictionary<ProduceType, ProduceInfo> _produceInfos = new();

    public List<ProduceInfo> ProduceInfos => _produceInfos.Values.ToList();

    public ProduceInfo this[ProduceType type] => _produceInfos[type];

    public override void Load()
    {
        var table = GetLocalJson("ProduceData").AsArray();
        var record = GetJson(StoreKey);
        var infos = new Dictionary<ProduceType, ProduceInfo>();
        foreach (var type in Enum.GetValues<ProduceType>().OrderBy(t => (int)t))
        {
            // Stored under the enum member's name, so renaming a member loses its level.
            var level = record[type.ToString()].OptObject()["Level"].OptLong(0);
            var data = new ProduceData(table, (int)type);
            // Clamped as a long before the cast, so a huge number cannot wrap; MaxLevel is set by
            // the ProduceData built just above.
            infos[type] = new ProduceInfo(data, (int)StoredRange.Clamp($"{StoreKey}.{type}.Level", level, 0, ProduceData.MaxLevel));
        }
        // Replaced only once all are built, so an exception on the way leaves the earlier factors
        // in place.
        _produceInfos.Clear();
        foreach (var (k, v) in infos) _produceInfos[k] = v;
    }

    public override void Save()
    {
        var o = new JObject();
        foreach (var (type, info) in _produceInfos) o[type.ToString()] = info.ToJson();
        SaveJson(StoreKey, o);
    }

    /// <summary>1 + the factor's gain when <paramref name="add"/>, 1 - gain otherwise; 1 while nothing is loaded.</summary>
    public static float GetFinalGain(ProduceType type, bool add)
    {
        // A gain of 0.25 gives 1.25 or 0.75.
        var gain = Ins is { } m && m._produceInfos.TryGetValue(type, out var info) ? info.GetGain() : 0f;
        return add ? 1f + gain : 1f - gain;
    }
}
