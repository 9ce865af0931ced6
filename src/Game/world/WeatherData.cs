using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// Weather weights per season and half of the day: rows of seven floats for the weathers FOG to RAIN1, row
/// (season - 1) x 2 + half (0 day, 1 night). What a row leaves below 1 is the share of no weather at all.
/// </summary>
public sealed class WeatherData
{
    public const int WeatherCount = 7;

    public readonly List<List<float>> pro = new();

    /// <summary>Appends the row of a table object with the keys "0" to "6"; a weight below 0 or not a number counts as 0.</summary>
    public void AddData(JToken data)
    {
        var row = new List<float>(WeatherCount);
        for (var i = 0; i < WeatherCount; i++)
        {
            var w = data[i.ToString(System.Globalization.CultureInfo.InvariantCulture)].AsFloat();
            if (!float.IsFinite(w) || w < 0)
            {
                Log.Warning($"[WeatherData] row {pro.Count}: weight {i} is {w}, taken as 0");
                w = 0;
            }
            row.Add(w);
        }
        pro.Add(row);
    }

    /// <summary>The row of a season and half of the day; none when the table does not reach it.</summary>
    public IReadOnlyList<float>? Row(SeasonType season, int half)
    {
        var r = ((int)season - 1) * 2 + half;
        return r >= 0 && r < pro.Count ? pro[r] : null;
    }
}
