namespace VeyPlugin.Data.Json;

/// <summary>A record that turns itself into a <see cref="JObject"/>.</summary>
public interface IToJson
{
    JObject ToJson();
}

/// <summary>A record that also fills itself from a <see cref="JObject"/>.</summary>
public interface IBuildConfig : IToJson
{
    void Set(JObject data);
}
