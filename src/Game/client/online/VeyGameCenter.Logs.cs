/*
 * Records session and account events as JSON files named by Unix seconds and uploads them oldest
 * first, while a scene component supplies the frame, pause and quit events. Init comes first: it
 * loads the stored state once, decides whether the last session continues, and creates the
 * component whose Update starts uploads, sends heartbeats and refreshes the session file. AddLog
 * appends to the current file, but during an upload it diverts records to a pending list, which
 * OnUploaded merges back when the reply arrives. The log and session state is static and mirrored
 * on disk, so a restarted process can carry on from it.
 */
using System.Globalization;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

namespace VeyPlugin.VeyGameCenter;

// Sessions, event logs in files, their upload, the heartbeat and the runner's notifications.
public sealed partial class VeyGameCenter
{
    /// <summary>
    /// Seconds. A gap of exactly 30 still continues the session; 31 closes it.
    /// </summary>
    public const int SESSION_INTERVAL = 30;
    /// <summary>
    /// Both the count at which a log file is closed and the largest batch in one upload. A file can
    /// exceed it when pending records are merged: 49 stored plus 10 pending gives 59, sent as 50
    /// and then 9.
    /// </summary>
    public const int LOG_BATCH_LIMIT = 50;
    public const int LOG_SEND_INTERVAL = 5;
    /// <summary>
    /// Seconds, 1,209,600 in all; compared with the log file's id, which is itself a Unix time.
    /// </summary>
    public const long LOG_MAX_AGE = 14L * 24 * 3600;

    public const string PATH_VEYGAME = "veygame";
    public const string PATH_VEYGAME_EVENT = "veygame/event";
    public const string PATH_VEYGAME_EVENT_PENDING = "veygame/event/pending";
    public const string PATH_PARAM = "veygame/param";
    public const string PATH_CONFIG = "veygame/config";
    public const string PATH_SESSION = "veygame/session";

    /// <summary>
    /// Written by StoreAlive; UpgradeFromOldVersion consumes it as the end time of a session kept
    /// under the old keys.
    /// </summary>
    const string KeyAlive = "VEY_ALIVE";
    const string KeyOldInterval = "VEY_HB_INTERVAL";
    const string KeyOldConfig = "VEY_CONFIG";
    const string KeyOldSession = "VEY_SESSION_NOW";
    const string KeyOldLog = "VEY_SESSION_LOG";

    static bool isValid;
    static string? sessionID;
    static long sessionStart;
    static int hbInterval;
    /// <summary>
    /// True from the start of SendLogs until OnUploaded has finished with the files. Every exit
    /// must clear it: while it is set, no further upload starts and new records go only to the
    /// pending list.
    /// </summary>
    static bool isSendingLog;
    static JArray pendingList = new();
    /// <summary>
    /// Memory copy of curLogFile. Each append rewrites the whole file from this list, so the two
    /// must change together.
    /// </summary>
    static JArray logList = new();
    /// <summary>
    /// May name a file that does not exist yet; the first record written creates it.
    /// </summary>
    static string curLogFile = "";
    static bool offNoted;

    // Runner state.
    float heartbeatTimer;
    /// <summary>
    /// Starts above the one-second threshold, so the first frame with a reachable network checks
    /// for logs at once.
    /// </summary>
    float checkSendLogTimer = 100f;
    long lastSendLog;
    float setAliveTimer = 100f;

    /// <summary>Device clock in whole Unix seconds (not the game's corrected clock).</summary>
    static long nowTime => Time.UnixMilliseconds / 1000;

    /// <summary>
    /// Log paths are compared as plain strings with curLogFile, so they all need the same slash
    /// form.
    /// </summary>
    static string FullPath(string relative) => DataPaths.PersistentDataPath.Replace('\\', '/') + "/" + relative;

    internal static string? SessionID => sessionID;
    internal static int HeartbeatInterval => hbInterval;
    internal static bool IsSendingLog => isSendingLog;
    internal static string CurrentLogFile => curLogFile;

    // ----- start, account, valid mark -------------------------------------------------------------------

    /// <summary>Starts (first call) or resumes the client with the game's identity.</summary>
    public static void Init(VeyGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // A null AppConfig marks the first call. Stored state must be loaded before anything is
        // logged, and before the session file is read, because the upgrade step may create that
        // file.
        if (AppConfig is null) ReadValues();
        AppConfig = config;

        long last = 0;
        var sessionFile = FullPath(PATH_SESSION);
        if (File.Exists(sessionFile))
        {
            var session = ReadObject(sessionFile);
            sessionID = session["se"] is JString se ? se.AsString() : null;
            sessionStart = session["start"].OptLong(0);
            last = session["last"].OptLong(0);
        }

        var now = nowTime;
        // No usable end time: the id is missing, the times are out of order, or the clock was set
        // back. A new session then opens without a close record for the old one.
        if (sessionID is null || last < sessionStart || now < last)
        {
            NewSession();
        }
        else if (now - last > SESSION_INTERVAL)
        {
            // Closed at the last stored time, not now, so time away is not counted. With last =
            // 1100 and now = 1131 the record says 1100. It must precede NewSession, which replaces
            // sessionID.
            AddLog(new JObject { ["type"] = "close", ["sid"] = sessionID, ["time"] = last });
            NewSession();
        }

        EnsureRunner();
        RaiseConfigInited();
    }

    public static void SetAccount(string? uid, string? name)
    {
        if (uid == CurUid) return;
        CurUid = uid;
        AddLog(new JObject { ["type"] = "login", ["time"] = nowTime, ["sid"] = sessionID, ["uid"] = uid, ["name"] = name });
    }

    public static void SetValid()
    {
        if (isValid) return;
        isValid = true;
        // Saved to disk so that later runs load the mark and do not log "valid" again.
        SaveParam();
        AddLog(new JObject { ["type"] = "valid", ["time"] = nowTime, ["sid"] = sessionID, ["uid"] = CurUid });
    }

    static void EnsureRunner()
    {
        // Init also runs on every resume, so an existing runner is kept instead of adding a
        // second.
        if (SceneObject.FindFirstOfType<VeyGameCenter>() is not null) return;
        var go = new SceneObject("VeyGameCenter");
        go.AddComponent<VeyGameCenter>();
        SceneObject.DontDestroyOnLoad(go);
    }

    static void NewSession()
    {
        sessionID = Guid.NewGuid().ToString("N");
        sessionStart = nowTime;
        // Stored at once with last equal to start, so a run that ends before the next periodic
        // write still leaves a session that Init accepts.
        WriteSession(sessionStart);
        var open = new JObject { ["type"] = "open", ["sid"] = sessionID, ["time"] = sessionStart };
        if (!string.IsNullOrEmpty(CurUid)) open["uid"] = CurUid;
        AddLog(open);
    }

    static void WriteSession(long last) =>
        WriteJson(FullPath(PATH_SESSION), new JObject { ["se"] = sessionID, ["start"] = sessionStart, ["last"] = last });

    static void SaveParam()
    {
        var param = new JObject { ["hbInterval"] = hbInterval };
        // Written only when true; ReadValues takes a missing member as false.
        if (isValid) param["isValid"] = true;
        WriteJson(FullPath(PATH_PARAM), param);
    }

    // ----- log files -------------------------------------------------------------------------------------

    static void AddLog(JObject log)
    {
        // The file being sent may be the current one, and a successful upload deletes or rewrites
        // it. Records made meanwhile are kept apart, and on disk too, so that ReadValues can
        // recover them if the process ends first.
        if (isSendingLog)
        {
            pendingList.Add(log);
            WriteJson(FullPath(PATH_VEYGAME_EVENT_PENDING), pendingList);
            return;
        }
        // A record before the first Init (nothing in the game does this) still gets a file.
        if (curLogFile.Length == 0) curLogFile = GetNextLogFileName();
        // Checked before adding, so the 51st record opens a new file.
        CheckLogFull();
        logList.Add(log);
        WriteJson(curLogFile, logList);
    }

    static void CheckLogFull()
    {
        if (logList.Count < LOG_BATCH_LIMIT) return;
        var now = nowTime;
        // Ids come in ascending order, so the loop meets the oldest files first and stops at the
        // current one. Expired files are removed only here, when a full file is being replaced.
        foreach (var id in GetLogFileIdList())
        {
            var path = LogFilePath(id);
            if (path == curLogFile) break;
            if (now - id >= LOG_MAX_AGE) DeleteFile(path);
        }
        curLogFile = GetNextLogFileName();
        logList = new JArray();
    }

    static string LogFilePath(long id) => FullPath(PATH_VEYGAME_EVENT) + "/" + id.ToString(CultureInfo.InvariantCulture);

    internal static string GetNextLogFileName()
    {
        // Ids must be unique: if a file for second 1000 exists, the next one becomes 1001, even
        // though that second has not come yet.
        var id = nowTime;
        while (File.Exists(LogFilePath(id))) id++;
        return LogFilePath(id);
    }

    internal static List<long> GetLogFileIdList()
    {
        var ids = new List<long>();
        var folder = FullPath(PATH_VEYGAME_EVENT);
        if (!Directory.Exists(folder)) return ids;
        try
        {
            // Accepting only plain digits skips the "pending" file, which lies in the same folder.
            foreach (var file in Directory.EnumerateFiles(folder))
                if (long.TryParse(Path.GetFileName(file), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogTag + "log folder unreadable: " + e.Message);
        }
        ids.Sort();
        return ids;
    }

    static void MergePendingLog()
    {
        if (pendingList.Count == 0) return;
        CheckLogFull();
        foreach (var record in pendingList) logList.Add(record);
        pendingList = new JArray();
        // Written before the pending file is deleted, so a stop between the two steps leaves the
        // records on disk. It must also precede the second CheckLogFull, which drops the list once
        // it is full.
        WriteJson(curLogFile, logList);
        var pending = FullPath(PATH_VEYGAME_EVENT_PENDING);
        if (File.Exists(pending)) DeleteFile(pending);
        CheckLogFull();
    }

    // ----- upload ----------------------------------------------------------------------------------------

    internal static bool SendLogs()
    {
        // Returns true only when a request was started; Update relies on that to restart its send
        // interval.
        if (isSendingLog) return false;
        var ids = GetLogFileIdList();
        if (ids.Count == 0) return false;
        isSendingLog = true;

        var sendingFile = LogFilePath(ids[0]);
        var all = ReadArray(sendingFile);
        JArray batch;
        JArray? rest = null;
        // Splits an oversized file: of 59 records the first 50 are sent, and the other 9 replace
        // the file's content once the service accepts them.
        if (all.Count > LOG_BATCH_LIMIT)
        {
            batch = new JArray();
            rest = new JArray();
            for (var i = 0; i < all.Count; i++) (i < LOG_BATCH_LIMIT ? batch : rest).Add(all[i]);
        }
        else
        {
            batch = all;
        }

        var p = new JObject { ["logs"] = batch, ["time"] = nowTime };
        // The app and device identity goes along only when the batch contains a session's "open"
        // record.
        if (batch.Any(r => r is JObject o && o["type"] is JString t && t.AsString() == "open"))
        {
            if (string.IsNullOrEmpty(AppConfig?.AppID))
            {
                Log.Error(LogTag + "Report failed: AppID is null");
                // No request was made, so OnUploaded will not run to clear the flag.
                isSendingLog = false;
                return false;
            }
            p["appId"] = AppConfig.AppID;
            p["pkgType"] = AppConfig.PkgType;
            p["pkgVersion"] = AppConfig.PkgVersion;
            p["udid"] = AppConfig.UDID;
            p["info"] = AppConfig.DeviceInfo?.Copy() ?? new JNull();
        }

        var sent = batch.Count;
        RequestAPI("Report.Upload", p, (net, service, payload) => OnUploaded(sendingFile, rest, sent, net, service, payload));
        return true;
    }

    static void OnUploaded(string sendingFile, JArray? rest, int sent, string? net, string? service, JToken? payload)
    {
        if (net is not null)
        {
            Log.Error(LogTag + "Report failed: " + net);
            // The sent file is untouched after a failure, so logList still matches it and pending
            // records can simply be appended.
            if (pendingList.Count > 0) MergePendingLog();
            isSendingLog = false;
            return;
        }
        if (service is not null)
        {
            // Refused or not understood (a wrong address answers anything): the batch stays to be sent again,
            // records are only ever removed once the service took them.
            Log.Error(LogTag + "Report error: " + service);
            Log.Warning(LogTag + sent.ToString(CultureInfo.InvariantCulture) + " log records kept to be sent again");
            if (pendingList.Count > 0) MergePendingLog();
            isSendingLog = false;
            return;
        }

        if (rest is null)
        {
            DeleteFile(sendingFile);
            // The current file was sent whole, so its memory copy must be emptied too; otherwise
            // the next append would write the sent records again.
            if (sendingFile == curLogFile)
            {
                logList = new JArray();
                curLogFile = GetNextLogFileName();
            }
        }
        else
        {
            WriteJson(sendingFile, rest);
            if (sendingFile == curLogFile) logList = rest;
        }
        // Must follow the changes above, because it appends to logList and writes the result to
        // curLogFile.
        MergePendingLog();
        isSendingLog = false;

        if (payload is not JObject settings) return;
        // A reply without "hbTime" gives 0, which stops the heartbeat, since Update requires at
        // least 1.
        var hb = settings["hbTime"].OptInt(0);
        if (hb != hbInterval)
        {
            hbInterval = hb;
            SaveParam();
        }
        if (settings["config"] is JObject config)
        {
            Config = config;
            WriteJson(FullPath(PATH_CONFIG), config);
        }
        RaiseConfigInited();
    }

    // ----- stored state of this and older versions -------------------------------------------------------

    static void ReadValues()
    {
        try
        {
            Directory.CreateDirectory(FullPath(PATH_VEYGAME));
            Directory.CreateDirectory(FullPath(PATH_VEYGAME_EVENT));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogTag + "folder not made: " + e.Message);
        }
        // Runs before the reads below, because it writes old preference values into the files they
        // load.
        UpgradeFromOldVersion();

        var param = FullPath(PATH_PARAM);
        if (File.Exists(param))
        {
            var o = ReadObject(param);
            hbInterval = o["hbInterval"].OptInt(0);
            isValid = o["isValid"].OptBool(false);
        }

        var config = FullPath(PATH_CONFIG);
        Config = File.Exists(config) ? ReadObject(config) : new JObject();

        var ids = GetLogFileIdList();
        if (ids.Count > 0)
        {
            var newest = LogFilePath(ids[^1]);
            var records = ReadArray(newest);
            // The newest file is continued while it has room; a full one is left for upload and a
            // new name is chosen.
            if (records.Count >= LOG_BATCH_LIMIT)
            {
                curLogFile = GetNextLogFileName();
                logList = new JArray();
            }
            else
            {
                logList = records;
                curLogFile = newest;
            }
        }
        else
        {
            curLogFile = GetNextLogFileName();
        }

        var pending = FullPath(PATH_VEYGAME_EVENT_PENDING);
        // Left by a process that ended during an upload. Merging needs logList and curLogFile, so
        // it comes last.
        if (File.Exists(pending))
        {
            pendingList = ReadArray(pending);
            MergePendingLog();
        }
    }

    static void UpgradeFromOldVersion()
    {
        if (Prefs.HasKey(KeyOldInterval))
        {
            var hb = Prefs.GetInt(KeyOldInterval, 0);
            // The old value may be stored as text, in which case the integer read can give 0; text
            // that does not parse leaves 0.
            if (hb == 0) int.TryParse(Prefs.GetString(KeyOldInterval), NumberStyles.Integer, CultureInfo.InvariantCulture, out hb);
            WriteJson(FullPath(PATH_PARAM), new JObject { ["hbInterval"] = hb });
            Prefs.DeleteKey(KeyOldInterval);
        }
        if (Prefs.HasKey(KeyOldConfig))
        {
            WriteText(FullPath(PATH_CONFIG), Prefs.GetString(KeyOldConfig));
            Prefs.DeleteKey(KeyOldConfig);
        }
        long alive = 0;
        if (Prefs.HasKey(KeyAlive))
        {
            long.TryParse(Prefs.GetString(KeyAlive), NumberStyles.Integer, CultureInfo.InvariantCulture, out alive);
            Prefs.DeleteKey(KeyAlive);
        }
        if (Prefs.HasKey(KeyOldSession))
        {
            var text = Prefs.GetString(KeyOldSession);
            string? id = null;
            long start = 0;
            if (text.Length > 0)
            {
                // "id,start"; without a comma or a number the old session is not carried over.
                var parts = text.Split(',');
                id = parts[0];
                if (parts.Length > 1) long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out start);
            }
            Prefs.DeleteKey(KeyOldSession);
            // Carried over only with a consistent time span: "abc,1000" with alive 1100 is kept,
            // with alive 900 it is dropped. Init then judges the written file like any other
            // session.
            if (start >= 1 && !string.IsNullOrEmpty(id) && alive >= start)
                WriteJson(FullPath(PATH_SESSION), new JObject { ["se"] = id, ["start"] = start, ["last"] = alive });
        }
        if (Prefs.HasKey(KeyOldLog))
        {
            // Becomes a log file of its own, which ReadValues then finds in its listing.
            WriteText(GetNextLogFileName(), Prefs.GetString(KeyOldLog));
            Prefs.DeleteKey(KeyOldLog);
        }
    }

    // ----- runner notifications ----------------------------------------------------------------------------

    protected override void Update()
    {
        // Unscaled, so the timers do not depend on the game's time scale.
        var dt = Time.UnscaledDeltaTime;
        if (!IsOn)
        {
            // Off: said once, then quiet; the records stay in their files for a later run with an address.
            if (!offNoted) Log.Info(LogTag + "no game-service address is set: nothing is sent, event records wait on disk");
            offNoted = true;
        }
        else if (Reachability.IsReachable)
        {
            checkSendLogTimer += dt;
            if (checkSendLogTimer >= 1f)
            {
                checkSendLogTimer = 0f;
                var now = nowTime;
                // The time is stamped only if an upload began; with nothing to send, the check
                // repeats a second later.
                if (now - lastSendLog > LOG_SEND_INTERVAL && SendLogs()) lastSendLog = now;
            }
            if (hbInterval >= 1)
            {
                heartbeatTimer += dt;
                if (heartbeatTimer >= hbInterval)
                {
                    heartbeatTimer = 0f;
                    RequestAPI("Report.Alive", new JObject { ["sessionId"] = sessionID }, null);
                }
            }
        }
        setAliveTimer += dt;
        if (setAliveTimer >= 5f)
        {
            setAliveTimer = 0f;
            // Runs even when offline or without an address, so the stored end of a session lags by
            // only about five seconds while frames run.
            WriteSession(nowTime);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Resuming goes through Init again, which compares the stored last time with now and so
        // opens a new session after a long pause.
        if (paused) StoreAlive();
        else if (AppConfig is not null) Init(AppConfig);
    }

    protected override void OnApplicationQuit() => StoreAlive();

    protected override void OnDestroy()
    {
        StoreAlive();
        OnConfigInited = null;
    }

    static void StoreAlive() => Prefs.SetString(KeyAlive, nowTime.ToString(CultureInfo.InvariantCulture));

    // ----- files -------------------------------------------------------------------------------------------

    static JObject ReadObject(string path) => JObject.OptParse(ReadText(path) ?? "", null) ?? new JObject();

    /// <summary>
    /// An unreadable or unparsable file counts as empty, so callers need no null check.
    /// </summary>
    static JArray ReadArray(string path) => JArray.OptParse(ReadText(path) ?? "", null) ?? new JArray();

    static string? ReadText(string path)
    {
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogTag + "file unreadable: " + e.Message);
            return null;
        }
    }

    static void WriteJson(string path, JToken json) => WriteText(path, json.ToString());

    static void WriteText(string path, string text)
    {
        // UTF-8 without a byte order mark. A failed write is logged and not thrown, so callers
        // carry on with their state in memory.
        try { PrefsStore.WriteAtomically(path, new UTF8Encoding(false).GetBytes(text)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogTag + "file not written: " + e.Message);
        }
    }

    static void DeleteFile(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogTag + "file not deleted: " + e.Message);
        }
    }

    /// <summary>Forgets all class-wide state (tests start each scenario as a fresh process).</summary>
    internal static void ResetForTests()
    {
        // Null makes the next Init load the stored files again; files and preferences are not
        // cleared here.
        AppConfig = null;
        CurUid = null;
        Config = new JObject();
        OnConfigInited = null;
        isValid = false;
        sessionID = null;
        sessionStart = 0;
        hbInterval = 0;
        isSendingLog = false;
        pendingList = new JArray();
        logList = new JArray();
        curLogFile = "";
        offNoted = false;
    }
}
