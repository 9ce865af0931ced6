using VeyPlugin.Data.Json;

/// <summary>
/// One owned animal, shared by reference between the lists, the spawned animal and the screens. The fields are
/// written in declaration order, which is the member order of the stored form.
/// </summary>
public sealed class OwnAnimalInfo : IToJson
{
    public int unique_id;
    public int land_id;
    public int animal_id;
    public float likability;
    public string animal_name = "";
    /// <summary>The kind's table row as compact JSON text.</summary>
    public string animal_info_json = "";
    /// <summary>Above 0: playing, seconds left; -1: finished with the reward waiting; otherwise not playing.</summary>
    public float play_left_time;
    /// <summary>Game-clock seconds of the play's start and of every save while it runs.</summary>
    public long time_stamp_;
    public int playPlaceIndex;
    public string _playInfo_json_str = "";

    public OwnAnimalInfo() { }

    /// <summary>Reads every member by name; a missing or mistyped member raises.</summary>
    public OwnAnimalInfo(JToken json)
    {
        unique_id = json["unique_id"].AsInt();
        land_id = json["land_id"].AsInt();
        animal_id = json["animal_id"].AsInt();
        likability = json["likability"].AsFloat();
        animal_name = json["animal_name"].AsString();
        animal_info_json = json["animal_info_json"].AsString();
        play_left_time = json["play_left_time"].AsFloat();
        time_stamp_ = json["time_stamp_"].AsLong();
        playPlaceIndex = json["playPlaceIndex"].AsInt();
        _playInfo_json_str = json["_playInfo_json_str"].AsString();
    }

    /// <summary>Playing, or finished with the reward not yet collected.</summary>
    public bool IsPlayingOrPending => play_left_time > 0 || IsPlayOver;

    /// <summary>The play has finished and its reward waits.</summary>
    public bool IsPlayOver => Math.Abs(play_left_time + 1) < 0.01f;

    public PlayInfo PlayInfo
    {
        get => PlayInfo.FromJson(_playInfo_json_str);
        set => _playInfo_json_str = value.ToJson().ToString();
    }

    /// <summary>The text <see cref="ToJson"/> gives, written straight out: every save of the park writes every animal.</summary>
    public void WriteJson(JsonWriter w)
    {
        w.WriteObjectStart();
        w.WritePropertyName("unique_id"); w.Write(unique_id);
        w.WritePropertyName("land_id"); w.Write(land_id);
        w.WritePropertyName("animal_id"); w.Write(animal_id);
        w.WritePropertyName("likability"); w.Write(likability);
        w.WritePropertyName("animal_name"); w.Write(animal_name);
        w.WritePropertyName("animal_info_json"); w.Write(animal_info_json);
        w.WritePropertyName("play_left_time"); w.Write(play_left_time);
        w.WritePropertyName("time_stamp_"); w.Write(time_stamp_);
        w.WritePropertyName("playPlaceIndex"); w.Write(playPlaceIndex);
        w.WritePropertyName("_playInfo_json_str"); w.Write(_playInfo_json_str);
        w.WriteObjectEnd();
    }

    public JObject ToJson()
    {
        var o = new JObject();
        o["unique_id"] = unique_id;
        o["land_id"] = land_id;
        o["animal_id"] = animal_id;
        o["likability"] = likability;
        o["animal_name"] = animal_name;
        o["animal_info_json"] = animal_info_json;
        o["play_left_time"] = play_left_time;
        o["time_stamp_"] = time_stamp_;
        o["playPlaceIndex"] = playPlaceIndex;
        o["_playInfo_json_str"] = _playInfo_json_str;
        return o;
    }

    public static OwnAnimalInfo FromJson(string json) =>
        new(JObject.Parse(json) ?? throw new JsonException("an owned animal is not a JSON object"));

    public override string ToString() => $"#{unique_id} ({animal_id}, land {land_id})";
}

/// <summary>What one play grants and costs; copied by value.</summary>
public struct PlayInfo
{
    public int likability;
    public int loveHeart;
    /// <summary>Minutes; the countdown starts at this times 60 seconds.</summary>
    public int playTime;
    public int reducePower;

    public PlayInfo(JToken json)
    {
        likability = json["likability"].AsInt();
        loveHeart = json["loveHeart"].AsInt();
        playTime = json["playTime"].AsInt();
        reducePower = json["reducePower"].AsInt();
    }

    public static PlayInfo Default() => default;

    public readonly JObject ToJson()
    {
        var o = new JObject();
        o["likability"] = likability;
        o["loveHeart"] = loveHeart;
        o["playTime"] = playTime;
        o["reducePower"] = reducePower;
        return o;
    }

    public static PlayInfo FromJson(string json_str) =>
        new(JObject.Parse(json_str) ?? throw new JsonException("a play is not a JSON object"));
}
