using VeyPlugin.Data.Json;

// Seam until the weather cycle arrives: the weights table the economy state fills at load.

/// <summary>Weather weights per season and half of the day: rows of seven floats for the weathers 0 to 6.</summary>
public sealed class WeatherData
{
    public readonly List<List<float>> pro = new();

    public void AddData(JToken data)
    {
        var row = new List<float>(7);
        for (var i = 0; i < 7; i++) row.Add(data[i.ToString()].AsFloat());
        pro.Add(row);
    }
}
