using VeyPlugin.Data.Json;

/// <summary>One collection entry of "IllustratedHandbookData"; its category is <see cref="no"/> / 10000.</summary>
public sealed class TuJianConfig
{
    public int no;
    public int rarity;
    /// <summary>Localization key, sprite name and stored key of the entry.</summary>
    public string name;
    public string introduce;

    public TuJianConfig(JToken row)
    {
        no = row["No"].AsInt();
        rarity = row["Rarity"].AsInt();
        name = row["Name"].AsString();
        introduce = row["Intro"].AsString();
    }
}
