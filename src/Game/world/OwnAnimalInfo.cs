// Seam until the owned-animal records arrive: the fields the game state fills.

/// <summary>One owned animal.</summary>
public sealed class OwnAnimalInfo
{
    public int unique_id;
    public int land_id;
    public int animal_id;
    public float likability;
    public string animal_name = "";
    public string animal_info_json = "";
    public float play_left_time;
    public long time_stamp_;
    public int playPlaceIndex;
    public string _playInfo_json_str = "";

    public bool IsPlayingOrPending => play_left_time > 0 || IsPlayOver;

    public bool IsPlayOver => Math.Abs(play_left_time + 1) < 0.01f;

    public PlayInfo PlayInfo => PlayInfo.FromJson(_playInfo_json_str);
}

/// <summary>What one play grants and costs.</summary>
public struct PlayInfo
{
    public int likability;
    public int loveHeart;
    public int playTime;
    public int reducePower;

    public static PlayInfo FromJson(string json_str)
    {
        var o = VeyPlugin.Data.Json.JObject.Parse(json_str) ?? throw new VeyPlugin.Data.Json.JsonException("a play is not a JSON object");
        return new PlayInfo
        {
            likability = o["likability"].AsInt(),
            loveHeart = o["loveHeart"].AsInt(),
            playTime = o["playTime"].AsInt(),
            reducePower = o["reducePower"].AsInt(),
        };
    }
}
