using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

/// <summary>
/// Base of the data modules: loads when the component starts and saves on pause and quit, but only once its
/// load has returned normally, so a module that failed to load never writes over what is stored.
/// </summary>
public abstract class BaseMod<T> : Singleton<T>, IMod where T : BaseMod<T>
{
    bool _isLoad;

    public virtual bool IsLoad => _isLoad;

    public abstract void Load();

    public abstract void Save();

    protected override void Start()
    {
        base.Start();
        try
        {
            Load();
            _isLoad = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{typeof(T).Name} failed to load and will not save");
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsLoad) Save();
    }

    protected override void OnApplicationQuit()
    {
        if (IsLoad) Save();
    }

    /// <summary>
    /// The stored document under the key, or a new empty object when nothing usable is stored. A document that
    /// cannot be deciphered or parsed is kept aside, logged and read as empty, so its fields take their defaults.
    /// </summary>
    public static JObject GetJson(string key)
    {
        string text;
        try { text = PlayerPrefsAES.GetString(key, ""); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            SafePrefs.Damaged(key, $"cannot be deciphered, using defaults: {e.Message}");
            return new JObject();
        }
        if (string.IsNullOrEmpty(text)) return new JObject();
        JToken? token;
        try { token = JToken.Parse(text); }
        catch (JsonException e)
        {
            SafePrefs.Damaged(key, $"is not JSON, using defaults: {e.Message}");
            return new JObject();
        }
        if (token is JObject o) return o;
        if (token is not null) SafePrefs.Damaged(key, "is not a JSON object, using defaults");
        return new JObject();
    }

    /// <summary>The built-in data table of that name, parsed; a missing or malformed table raises.</summary>
    public static JToken GetLocalJson(string key) => DataTables.Load(key);

    public static void SaveJson(string key, JToken token)
    {
        // A value token's text is its payload, not JSON: only documents go through the kept writer.
        if (token is not JCollection) { PlayerPrefsAES.SetString(key, token.ToString()); return; }
        var writer = StartSave();
        token.Write(writer);
        PlayerPrefsAES.SetString(key, writer.Text);
    }

    // Kept between saves (the game's thread only): every save writes every module, and an unchanged
    // document then makes no new text.
    static JsonWriter? _saveWriter;

    /// <summary>The kept writer, emptied, for a document written straight out; <see cref="SaveJson(string, JsonWriter)"/> stores it.</summary>
    protected static JsonWriter StartSave()
    {
        (_saveWriter ??= new JsonWriter()).Reset();
        return _saveWriter;
    }

    protected static void SaveJson(string key, JsonWriter written) => PlayerPrefsAES.SetString(key, written.Text);

    public static bool HasJson(string key) => HasJson(key, out _);

    /// <summary>True when a document is stored under the key; a damaged one counts, so its reader keeps it aside.</summary>
    public static bool HasJson(string key, out string json)
    {
        try { json = PlayerPrefsAES.GetString(key, ""); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            json = "";
            return true;
        }
        return json.Length > 0;
    }
}
