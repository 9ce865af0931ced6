using VeyPlugin.Data.Json;

namespace VeyPlugin.VeyGameCenter;

/// <summary>The game's identity at the game service; every property is read anew at each use.</summary>
public interface VeyGameConfig
{
    /// <summary>32 upper-case hexadecimal digits.</summary>
    string? AppID { get; }
    string? UDID { get; }
    string? PkgType { get; }
    /// <summary>Version code, ".", patch version code.</summary>
    string? PkgVersion { get; }
    JObject? DeviceInfo { get; }
}
