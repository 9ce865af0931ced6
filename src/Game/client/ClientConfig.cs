using VeyPlugin.Data.Json;

// Seam until the client core arrives: the three layers and the lookup the game state reads.

/// <summary>Configuration read by key: the third layer, then the server layer, then the native layer.</summary>
public sealed class ClientConfig
{
    public JObject NativeConfig { get; } = new();
    public JObject ServerConfig { get; } = new();
    public JObject ThirdConfig { get; } = new();

    /// <summary>Raised after every layer update.</summary>
    public event Action? OnChange;

    public static ClientConfig Load() => new();

    /// <summary>The value of the highest layer that holds a valid one; a none token when no layer has it.</summary>
    public JToken this[string name]
    {
        get
        {
            var v = ThirdConfig[name];
            if (v.IsValid) return v;
            v = ServerConfig[name];
            if (v.IsValid) return v;
            return NativeConfig[name];
        }
    }

    public void UpdateNativeConfig(JObject? config) => Update(NativeConfig, config);
    public void UpdateServerConfig(JObject? config) => Update(ServerConfig, config);
    public void UpdateThirdConfig(JObject? config) => Update(ThirdConfig, config);

    void Update(JObject layer, JObject? config)
    {
        if (config is not null) layer.Merge(config);
        OnChange?.Invoke();
    }
}
