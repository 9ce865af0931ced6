using VeyPlugin.Data.Json;

namespace Game.Tests.GameState;

/// <summary>Shipped tables, read and changed for a fixture.</summary>
public static class Tables
{
    public static string Shipped(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", name + ".json"));

    /// <summary>The shipped table with an edit, as a fixture entry (file name, text).</summary>
    public static KeyValuePair<string, string> Edit(string name, Action<JToken> edit)
    {
        var table = JToken.Parse(Shipped(name))!;
        edit(table);
        return new(name + ".json", table.ToString());
    }

    public static Dictionary<string, string> Of(params KeyValuePair<string, string>[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>The worked-example constants: animals at 100 coins rising by 10 %, love 10 per 30 seconds.</summary>
    public static KeyValuePair<string, string> ExampleConfig(Action<JObject>? more = null) => Edit("Config", t =>
    {
        var c = (JObject)t;
        c["AnimalBaseCost"] = 100;
        c["AnimalCostRate"] = 1.1;
        c["BaseAnimalGain"] = 1.125;
        var love = (JObject)c["AnimalLove"];
        love["LoveInterval"] = 30;
        love["LoveEarningP1"] = 10;
        love["DoubleLoveProb"] = 10;
        more?.Invoke(c);
    });
}
