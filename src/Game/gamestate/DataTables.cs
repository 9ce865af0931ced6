using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// The built-in JSON tables, and the checks that reject a table row the formulas cannot live with, naming the
/// table and the row.
/// </summary>
public static class DataTables
{
    public static JToken Load(string name)
    {
        var asset = AnimalPark.Engine.Resources.Load<TextAsset>(name)
            ?? throw new InvalidDataException($"data table \"{name}\" is missing");
        try
        {
            return JToken.Parse(asset.Text) ?? throw new InvalidDataException($"data table \"{name}\" is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"data table \"{name}\" is not valid JSON: {e.Message}", e);
        }
    }

    public static JArray LoadArray(string name) =>
        Load(name) as JArray ?? throw new InvalidDataException($"data table \"{name}\" is not an array");

    public static JObject LoadObject(string name) =>
        Load(name) as JObject ?? throw new InvalidDataException($"data table \"{name}\" is not an object");

    /// <summary>A decimal number written as text (the tables keep big values that way).</summary>
    public static double ParseDecimal(JToken token, string table, int row, string member)
    {
        var text = token.AsString();
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw Bad(table, row, $"{member} \"{text}\" is not a decimal number");
        return v;
    }

    public static InvalidDataException Bad(string table, int row, string what) =>
        new($"data table \"{table}\", row {row}: {what}");

    public static void Require(bool ok, string table, int row, string what)
    {
        if (!ok) throw Bad(table, row, what);
    }
}
