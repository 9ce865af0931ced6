using System.Globalization;
using VeyPlugin.Data.Json;

/// <summary>One collection task of "IllustratedHandbookTask": pairs of (entry or category number, required count).</summary>
public sealed class TuJianTaskConfig
{
    public int No;
    /// <summary>Localization key of the title and stored key of the progress.</summary>
    public string Name;
    public int[] Content;
    public string ReWard;
    public int ReWardType;
    public int ReWardContent;
    public float ReWardRange;

    public TuJianTaskConfig(JToken row)
    {
        No = row["No"].AsInt();
        Name = row["Name"].AsString();
        Content = row["Content"].AsString().Split('_').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        ReWard = row["ReWard"].AsString();
        ReWardType = row["ReWardType"].AsInt();
        ReWardContent = row["ReWardContent"].AsInt();
        ReWardRange = row["ReWardRange"].AsFloat();
    }
}
