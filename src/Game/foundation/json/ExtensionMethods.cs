using AnimalPark.Engine;

namespace VeyPlugin.Data.Json;

/// <summary>
/// Conversions between plain program data and the token tree in fixed storage forms. What the
/// writers make is what the readers read back, member names and order included.
/// </summary>
public static class ExtensionMethods
{
    /// <summary>Text set: an array of strings in the set's order; an absent element is written as null.</summary>
    public static JArray ToJson(this ISet<string> strings) => JArray.From(strings, s => (JToken)(string?)s);

    /// <summary>Integer set: an array of integers.</summary>
    public static JArray ToJson(this ISet<int> themes) => JArray.From(themes, i => (JToken)i);

    /// <summary>Level-lock map: [{"levelId": key, "isLocked": value}].</summary>
    public static JArray ToJson(this IDictionary<int, bool> map) =>
        JArray.From(map, kv =>
        {
            var o = new JObject();
            o.Add("levelId", kv.Key);
            o.Add("isLocked", kv.Value);
            return o;
        });

    /// <summary>Level-list map: [{"gameDiff": key, "levelList": [ints]}].</summary>
    public static JArray ToJson(this IDictionary<int, List<int>> diff2Index) =>
        JArray.From(diff2Index, kv =>
        {
            var o = new JObject();
            o.Add("gameDiff", kv.Key);
            o.Add("levelList", JArray.From(kv.Value, i => (JToken)i));
            return o;
        });

    /// <summary>Level map: [{"gameDiff": key, "maxLevel": value}].</summary>
    public static JArray ToJson(this IDictionary<int, int> gameDiffAndMaxLevel) =>
        JArray.From(gameDiffAndMaxLevel, kv =>
        {
            var o = new JObject();
            o.Add("gameDiff", kv.Key);
            o.Add("maxLevel", kv.Value);
            return o;
        });

    /// <summary>Key-value map: [{"dict_key": key, "dict_value": value}].</summary>
    public static JArray ToJsonDic(this IDictionary<int, int> need_save_dict) =>
        JArray.From(need_save_dict, kv =>
        {
            var o = new JObject();
            o.Add("dict_key", kv.Key);
            o.Add("dict_value", kv.Value);
            return o;
        });

    /// <summary>The same key-value map form as <see cref="ToJsonDic"/>.</summary>
    public static JArray ToJson_Int_Int(this IDictionary<int, int> need_save_dict) => ToJsonDic(need_save_dict);

    /// <summary>Key-array map: [{"dict_key": key, "dict_value": [ints]}].</summary>
    public static JArray DictIntToIntArr(this IDictionary<int, int[]> need_save_dict) =>
        JArray.From(need_save_dict, kv =>
        {
            var o = new JObject();
            o.Add("dict_key", kv.Key);
            o.Add("dict_value", JArray.From(kv.Value, i => (JToken)i));
            return o;
        });

    /// <summary>Reads the key-value map form; raises on malformed text, missing members or a repeated key.</summary>
    public static Dictionary<int, int> FromJson_Int_Int(string json_str)
    {
        JArray array = ParseArray(json_str);
        var map = new Dictionary<int, int>();
        foreach (JToken e in array)
        {
            int key = e["dict_key"].AsInt();
            int value = e["dict_value"].AsInt();
            map.Add(key, value);
        }
        return map;
    }

    /// <summary>Reads the key-array map form.</summary>
    public static Dictionary<int, int[]> DictFromJson(string json_str)
    {
        JArray array = ParseArray(json_str);
        var map = new Dictionary<int, int[]>();
        foreach (JToken e in array)
        {
            int key = e["dict_key"].AsInt();
            JArray values = e["dict_value"].AsArray();
            int[] ints = new int[values.Count];
            for (int i = 0; i < ints.Length; i++)
                ints[i] = values[i].AsInt();
            map.Add(key, ints);
        }
        return map;
    }

    // A text that parses to something other than an array (left to the implementer) raises JsonException.
    private static JArray ParseArray(string json_str) =>
        JArray.Parse(json_str) ?? throw new JsonException("Input is not a JSON array");

    /// <summary>2D integer vector: [x, y].</summary>
    public static JArray ToJson(this (int x, int y) vector) => new JArray { vector.x, vector.y };

    /// <summary>Colour: [r, g, b] as JFloat; the alpha component is not written.</summary>
    public static JArray ToJson(this Color color) => new JArray { color.R, color.G, color.B };

    /// <summary>Record list: the objects of each record's ToJson(), in order.</summary>
    public static JArray ListToJson<T>(this IEnumerable<T> list) where T : IToJson => JArray.From(list);

    /// <summary>Claims the first free slot among elements 0..3: sets it to i + 1 and returns i + 1; 0 when none.</summary>
    public static int GetCutSeqIndex(int[] seqArray)
    {
        for (int i = 0; i < 4; i++)
        {
            if (seqArray[i] == 0)
            {
                seqArray[i] = i + 1;
                return i + 1;
            }
        }
        return 0;
    }
}
