using System.Globalization;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace VeyPlugin.Update;

/// <summary>One downloaded file: its version, download size and MD5 (empty: the file is to be deleted).</summary>
public struct Patch
{
    public int Version;
    public float Size;
    public string MD5;

    public Patch(int version, float size, string md5)
    {
        Version = version;
        Size = size;
        MD5 = md5 ?? "";
    }

    public Patch(JToken jobj)
    {
        Version = jobj["Version"].OptInt(0);
        Size = jobj["Size"].OptFloat(0);
        MD5 = jobj["MD5"].OptString("") ?? "";
    }

    public readonly bool NeedDelete => string.IsNullOrEmpty(MD5);

    public readonly JObject ToJObject()
    {
        var o = new JObject();
        o.Add("Version", Version);
        o.Add("Size", Size);
        o.Add("MD5", MD5 ?? "");
        return o;
    }

    /// <summary>One patch per member, in member order; a member that is not an object is a deletion mark.</summary>
    public static OrderedDictionary<string, Patch> CreateDicFromJObj(JObject jobj)
    {
        var dic = new OrderedDictionary<string, Patch>(StringComparer.Ordinal);
        foreach (var name in jobj.Keys.ToArray())
        {
            var member = jobj[name];
            dic[name] = new Patch(member is JObject o ? o : new JObject());
        }
        return dic;
    }

    public static JObject DicToJObj(OrderedDictionary<string, Patch> dic)
    {
        var o = new JObject();
        foreach (var (name, patch) in dic) o.Add(name, patch.ToJObject());
        return o;
    }
}

/// <summary>The list of patch files with their versions, as the service sends it and as kept in ".patchIndex".</summary>
public sealed class PatchIndex
{
    public const string DefaultBaseUrl = "http://192.168.1.2/PatchDownload/{0}-{1}";
    public const string DefaultInfo = "默认补丁包更新公告";

    public int Version = -1;
    public int PatchVersion;
    public string? PatchBaseURL = DefaultBaseUrl;
    public string? PatchInfo = DefaultInfo;
    public OrderedDictionary<string, Patch> Patches = new(StringComparer.Ordinal);

    public float TotalPatchSize { get; private set; }

    public PatchIndex() { }

    public PatchIndex(int versionCode, JObject jobj)
    {
        Version = jobj["Version"].OptInt(versionCode);
        PatchVersion = jobj["PatchVersion"].OptInt(0);
        PatchInfo = jobj["Info"].OptString(null);
        PatchBaseURL = jobj["URL"].OptString(null);
        Patches = Patch.CreateDicFromJObj(jobj["Patches"].OptObject());
        CalcTotalSize();
    }

    /// <summary>What the server lists that the device lacks, holds at a lower version, or must delete.</summary>
    public static OrderedDictionary<string, Patch> FilterUpdatePatch(PatchIndex local, PatchIndex server)
    {
        var result = new OrderedDictionary<string, Patch>(StringComparer.Ordinal);
        foreach (var (name, patch) in server.Patches)
        {
            if (!local.Patches.TryGetValue(name, out var mine) || patch.NeedDelete || mine.Version < patch.Version)
                result[name] = patch;
        }
        return result;
    }

    /// <summary>Listed files that are missing or differ from their digest, and deletion marks whose file still exists.</summary>
    public OrderedDictionary<string, Patch> VerifyPatches()
    {
        var result = new OrderedDictionary<string, Patch>(StringComparer.Ordinal);
        foreach (var (name, patch) in Patches)
        {
            var file = UResources.ReqFile(name);
            if (patch.NeedDelete)
            {
                if (file is { Exists: true }) result[name] = patch;
                continue;
            }
            if (file is not { Exists: true } || !MD5Util.GetMD5ForFile(file.FullName).EqualIgnoreCase(patch.MD5))
                result[name] = patch;
        }
        return result;
    }

    public void UpdatePatch(string name, Patch patch) => Patches[name] = patch;

    public void SetNewPatches(OrderedDictionary<string, Patch> newPatch)
    {
        Patches = newPatch;
        CalcTotalSize();
    }

    public void CalcTotalSize()
    {
        float total = 0;
        foreach (var p in Patches.Values)
            if (!p.NeedDelete) total += p.Size;
        TotalPatchSize = total;
    }

    /// <summary>The stored form: DES text of the compact JSON (the notice is not kept).</summary>
    public string ToStoredText()
    {
        var o = new JObject();
        o.Add("Version", Version);
        o.Add("PatchVersion", PatchVersion);
        o.Add("URL", PatchBaseURL);
        o.Add("Patches", Patch.DicToJObj(Patches));
        return DESUtil.DefaultEncrypt(o.ToString());
    }

    /// <summary>Replaces ".patchIndex" in the download folder, whole or not at all.</summary>
    public void WriteToFile()
    {
        var path = UpdateManager.Full_Index_File_Path;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        UpdateManager.WriteReplacing(path, System.Text.Encoding.UTF8.GetBytes(ToStoredText()));
    }

    /// <summary>The address of one patch: the pattern with the name and the version.</summary>
    public string PatchUrl(string name, Patch patch) =>
        string.Format(CultureInfo.InvariantCulture, PatchBaseURL ?? "", name, patch.Version.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The whole-package record of a reply that asks for a new app.</summary>
public sealed class MainPakIndex
{
    public int Version = 10000;
    public string URL = "http://192.168.1.2/MainDownload/110.apk";
    public string Info = "默认整包更新公告";

    public MainPakIndex() { }

    public MainPakIndex(int versionCode, JObject jobj)
    {
        Version = jobj["Version"].OptInt(versionCode);
        Info = jobj["Info"].OptString("") ?? "";
        URL = jobj["URL"].OptString("") ?? "";
    }
}
