using System.Collections;
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Http;
using VeyPlugin.Security;

namespace VeyPlugin.Update;

public enum UpdateType
{
    NoUpdate = 0,
    MainPak = 1,
    Patch = 2,
}

/// <summary>Hears every step of an update check and its downloads.</summary>
public interface IUpdateListener
{
    void OnPassUpdate();
    void OnFindMainUpdate(string info);
    void OnFindPatchUpdate(string info, float size);
    void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch);
    void OnPatchDownloadFail(string error);
    void OnPatchDownloadFinish();
    void OnVerifyStart();
    void OnVerifyFail();
    void OnVerifySuccess();
    void OnError(string error);
}

/// <summary>
/// Keeps the downloaded patch files in line with the installed app: at start-up it clears downloads of another
/// app version; a check asks the game service for patches and fetches them one at a time into "Update/".
/// </summary>
public sealed class UpdateManager : Component
{
    public const string INDEX_FILE_NAME = ".patchIndex";

    /// <summary>Seconds the update check may take before it counts as a network error.</summary>
    public const float CheckTimeOut = 30f;

    /// <summary>Seconds one patch download may take.</summary>
    public const float DownloadTimeOut = 300f;

    /// <summary>
    /// Re-checks in a row after download runs before the manager gives up: a service that lists the same patches
    /// for ever must not be asked for ever. Each waits twice as long as the one before.
    /// </summary>
    public const int MaxRechecks = 5;

    /// <summary>Real seconds before the first re-check after a download run.</summary>
    public const float FirstRecheckDelay = 1f;

    static UpdateManager? _ins;

    public int VersionCode;
    public string? CheckUpdateUrl;
    public JObject? CustomData;
    public IUpdateListener? Listener;

    PatchIndex? _patchIndexLocal;
    PatchIndex? _patchIndexNew;
    MainPakIndex? _mainPakIndexFromServer;
    UpdateType _updateType;
    List<KeyValuePair<string, Patch>> _downloadList = new();
    int _currentPatch;
    int _rechecks;
    Routine? _recheck;

    /// <summary>Opens the whole-package address once the player agreed; absolute http(s) only.</summary>
    public static Action<Uri> OpenAddress { get; set; } = SystemBrowser.Open;

    public static string Full_Index_File_Path => ResManager.FullDownloadDir + INDEX_FILE_NAME;

    public static UpdateManager Ins
    {
        get
        {
            if (!Alive(_ins))
            {
                var go = new SceneObject("UpdateManager(AUTO)");
                SceneObject.DontDestroyOnLoad(go);
                go.AddComponent<UpdateManager>();
            }
            return _ins!;
        }
    }

    protected override void Awake() => _ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    /// <summary>The local index's patch level; -1 before <see cref="Init"/>.</summary>
    public int PatchVersionCode => _patchIndexLocal?.PatchVersion ?? -1;

    internal PatchIndex? LocalIndex => _patchIndexLocal;

    /// <summary>Start-up: reads ".patchIndex" and wipes the downloads when they belong to another app version.</summary>
    public void Init(int versionCode)
    {
        VersionCode = versionCode;
        var file = UResources.ReqFile(INDEX_FILE_NAME);
        if (file is null || !file.Exists)
        {
            _patchIndexLocal = new PatchIndex();
            return;
        }
        PatchIndex? stored = null;
        try
        {
            var text = DESUtil.DefaultDecrypt(File.ReadAllText(file.FullName));
            if (JToken.Parse(text) is JObject jobj) stored = new PatchIndex(versionCode, jobj);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or JsonException
                                       or JInvalidTypeException or InvalidCastException or IOException or ArgumentException)
        {
            stored = null;
        }
        if (stored is null)
        {
            // An index we cannot read is no better than one of another version: start clean.
            Log.Error("[UpdateManager] the patch index is unreadable; downloaded files are cleared");
            ClearDownloads();
            return;
        }
        if (stored.Version == VersionCode)
        {
            _patchIndexLocal = stored;
            return;
        }
        ClearDownloads();
    }

    void ClearDownloads()
    {
        foreach (var f in ResManager.Ins.DownloadedFiles.Values.ToArray())
        {
            try { f.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[UpdateManager] could not delete {f.Name}: {e.Message}");
            }
        }
        ResManager.Ins.ReadDownloadDir();
        _patchIndexLocal = new PatchIndex();
    }

    public void CheckUpdate(string url, JObject? customData, IUpdateListener listener)
    {
        CheckUpdateUrl = url;
        CustomData = customData;
        Listener = listener;
        CheckUpdate();
    }

    /// <summary>One check; a check asked for from outside starts the count of re-checks afresh.</summary>
    public void CheckUpdate()
    {
        if (Listener is null) throw new InvalidOperationException("an update check needs a listener");
        _rechecks = 0;
        StopRoutine(_recheck);
        _recheck = null;
        Check();
    }

    void Check()
    {
        if (Listener is null) return;
        Init(VersionCode);
        var p = new JObject();
        p["version"] = VersionCode;
        p["patchVersion"] = _patchIndexLocal!.PatchVersion;
        if (CustomData is not null)
            foreach (var name in CustomData.Keys.ToArray()) p[name] = CustomData[name].Copy();
        HttpManager.Post(CheckUpdateUrl ?? "", [new("P", p.ToString())], OnCheckReply, null, CheckTimeOut);
    }

    void OnCheckReply(string? error, WebRequest www)
    {
        if (error is not null)
        {
            Listener?.OnError(error);
            return;
        }
        if (JToken.OptParse(www.Text, null) is not JObject reply)
        {
            Listener?.OnError("Response format error!");
            return;
        }
        if (reply["E"] is JString e)
        {
            Listener?.OnError(e.value);
            return;
        }
        var payload = reply["P"] as JObject ?? new JObject();
        _updateType = (UpdateType)payload["Type"].OptInt(0);
        switch (_updateType)
        {
            case UpdateType.Patch:
                _patchIndexNew = new PatchIndex(VersionCode, payload);
                Listener?.OnFindPatchUpdate(_patchIndexNew.PatchInfo ?? "", _patchIndexNew.TotalPatchSize);
                break;
            case UpdateType.MainPak:
                _mainPakIndexFromServer = new MainPakIndex(VersionCode, payload);
                Listener?.OnFindMainUpdate(_mainPakIndexFromServer.Info);
                break;
            case UpdateType.NoUpdate:
                _patchIndexNew = new PatchIndex(VersionCode, payload);
                Listener?.OnVerifyStart();
                if (VerifyPatches())
                {
                    Listener?.OnVerifySuccess();
                    Listener?.OnPassUpdate();
                }
                else Listener?.OnVerifyFail();
                break;
        }
    }

    /// <summary>True when the download folder matches the local index; else the faulty patches are listed for fetching.</summary>
    public bool VerifyPatches()
    {
        var faulty = _patchIndexLocal?.VerifyPatches() ?? new OrderedDictionary<string, Patch>();
        if (faulty.Count == 0) return true;
        _patchIndexNew ??= new PatchIndex();
        _patchIndexNew.SetNewPatches(faulty);
        Listener?.OnFindPatchUpdate(_patchIndexNew.PatchInfo ?? "", _patchIndexNew.TotalPatchSize);
        return false;
    }

    /// <summary>Asks the player whether to open the whole-package address; the browser opens only on a yes.</summary>
    public void GoToMainUpdate()
    {
        if (_mainPakIndexFromServer is null) return;
        if (WebAddress.TryParse(_mainPakIndexFromServer.URL, out var address)) MainUpdateDialog.Show(_mainPakIndexFromServer.Info, address);
        else Log.Warning("[UpdateManager] the whole-package address is not a web address");
    }

    public void GotoPatchUpdate()
    {
        if (_patchIndexLocal is null || _patchIndexNew is null) return;
        var list = _updateType == UpdateType.NoUpdate
            ? _patchIndexNew.Patches
            : PatchIndex.FilterUpdatePatch(_patchIndexLocal, _patchIndexNew);
        _downloadList = list.ToList();
        _currentPatch = 0;
        NextPatch();
    }

    void NextPatch()
    {
        while (true)
        {
            var local = _patchIndexLocal!;
            var total = _downloadList.Count;
            if (_currentPatch >= total)
            {
                local.Version = VersionCode;
                local.PatchVersion = _patchIndexNew!.PatchVersion;
                WriteIndex();
                ResManager.Ins.ReadDownloadDir();
                Listener?.OnPatchDownloadFinish();
                ScheduleRecheck();
                return;
            }
            var (name, patch) = _downloadList[_currentPatch];
            _currentPatch++;
            // The download table ignores case, so ".PatchIndex" would be read back as the index.
            if (!ResManager.IsPlainFileName(name) || string.Equals(name, INDEX_FILE_NAME, StringComparison.OrdinalIgnoreCase))
            {
                // A name that could leave the download folder, or overwrite the index, is never written.
                Log.Error("[UpdateManager] a patch with an unsafe name was refused");
                Listener?.OnPatchDownloadFail("bad patch name");
                return;
            }
            if (patch.NeedDelete)
            {
                var path = Path.Combine(ResManager.FullDownloadDir, name);
                try { if (File.Exists(path)) File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"[UpdateManager] could not delete {name}: {e.Message}");
                }
                Listener?.OnPatchDownloadProgress(name, 1f, _currentPatch, total);
                local.UpdatePatch(name, patch);
                WriteIndex();
                continue;
            }
            string url;
            try { url = _patchIndexNew!.PatchUrl(name, patch); }
            catch (FormatException)
            {
                Listener?.OnPatchDownloadFail("bad download address");
                return;
            }
            // The address comes from the service: only the web is fetched from, never a file of this machine.
            if (!WebAddress.TryParse(url, out _))
            {
                Log.Error("[UpdateManager] a patch address that is not an http(s) address was refused");
                Listener?.OnPatchDownloadFail("bad download address");
                return;
            }
            var current = _currentPatch;
            HttpManager.Get(url, (error, www) => OnPatchDownloaded(name, patch, error, www),
                progress => Listener?.OnPatchDownloadProgress(name, progress, current, total), DownloadTimeOut);
            return;
        }
    }

    void OnPatchDownloaded(string name, Patch patch, string? error, WebRequest www)
    {
        if (error is not null)
        {
            Listener?.OnPatchDownloadFail(error);
            return;
        }
        var bytes = www.Bytes;
        if (!MD5Util.GetMD5(bytes).EqualIgnoreCase(patch.MD5))
        {
            // Only a file that matches its digest replaces what loads use.
            Listener?.OnPatchDownloadFail("MD5 mismatch: " + name);
            return;
        }
        try
        {
            WriteReplacing(Path.Combine(ResManager.FullDownloadDir, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Listener?.OnPatchDownloadFail("cannot write " + name + ": " + e.Message);
            return;
        }
        _patchIndexLocal!.UpdatePatch(name, patch);
        WriteIndex();
        NextPatch();
    }

    /// <summary>The next check after a download run, later each time, until <see cref="MaxRechecks"/> ran in a row.</summary>
    void ScheduleRecheck()
    {
        if (_rechecks >= MaxRechecks)
        {
            Log.Warning("[UpdateManager] the update service keeps listing patches after every download; checks stop until the next asked-for check");
            Listener?.OnError("update checks stopped: the service keeps listing patches");
            return;
        }
        var delay = FirstRecheckDelay * (1 << _rechecks);
        _rechecks++;
        StopRoutine(_recheck);
        _recheck = StartRoutine(nameof(Recheck), Recheck(delay));
    }

    IEnumerator Recheck(float delay)
    {
        yield return new WaitRealSeconds(delay);
        _recheck = null;
        Check();
    }

    /// <summary>
    /// Writes the file whole through "name.tmp". Whatever stands at that name (a link planted into the folder) is
    /// removed first and the temporary file made new, so a write never follows a link out of the folder; the
    /// rename then replaces the entry at the target, link or file, without following it either.
    /// </summary>
    internal static void WriteReplacing(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.Delete(tmp);
        using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    void WriteIndex()
    {
        // What has been fetched belongs to this app version; a default index's -1 would make the next
        // start-up wipe the files a failed run already got.
        _patchIndexLocal!.Version = VersionCode;
        try { _patchIndexLocal.WriteToFile(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[UpdateManager] the patch index could not be written: {e.Message}");
        }
        // Loads and the next start-up must see what is on disk now, also when a later download fails.
        ResManager.Ins.ReadDownloadDir();
    }
}
