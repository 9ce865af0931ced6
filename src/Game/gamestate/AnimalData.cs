using VeyPlugin.Data.Json;

/// <summary>One animal kind of "AnimalData": its land (-1 for the rare kinds no land sells), part and limits.</summary>
public sealed class AnimalData
{
    public int LandID;
    public int PartID;
    public int AnimalID;
    public int MaxAmount;
    /// <summary>The land evolve level from which the kind is offered.</summary>
    public int Limit;
    public int IsRare;

    public AnimalData(JToken data)
    {
        LandID = data["LandID"].AsInt();
        PartID = data["PartID"].AsInt();
        AnimalID = data["AnimalID"].AsInt();
        MaxAmount = data["MaxAmount"].AsInt();
        Limit = data["Limit"].AsInt();
        IsRare = data["IsRare"].AsInt();
    }

    public JObject ToJson()
    {
        var o = new JObject();
        o["LandID"] = LandID;
        o["PartID"] = PartID;
        o["AnimalID"] = AnimalID;
        o["MaxAmount"] = MaxAmount;
        o["Limit"] = Limit;
        o["IsRare"] = IsRare;
        return o;
    }

    public static AnimalData FromJson(string json) =>
        new(JToken.Parse(json) ?? throw new FormatException("empty animal record"));
}
