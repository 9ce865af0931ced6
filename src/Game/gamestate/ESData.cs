using System.Security.Cryptography;
using AnimalPark.Engine;
using Util.Core.Data;
using VeyPlugin.Security;

namespace _UI.Scripts.Util.Core;

/// <summary>
/// A single value with its own key in the enciphered stored preferences: read when made (the default when the
/// key is absent or cannot be deciphered) and, with <see cref="AutoSave"/>, written at every assignment.
/// </summary>
public abstract class ESData<T> : EventData<T>
{
    protected ESData(string name, T defaultValue, bool autoSave)
    {
        Name = name;
        AutoSave = autoSave;
        var value = defaultValue;
        if (PlayerPrefsAES.hasKey(name))
        {
            try { value = Load(); }
            catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
            {
                Log.Error($"stored \"{name}\" cannot be deciphered, using {defaultValue}: {e.Message}");
            }
        }
        SetSilently(value);
    }

    public string Name { get; set; }

    public bool AutoSave { get; }

    public override T Value
    {
        get => base.Value;
        set
        {
            Assign(value);
            if (AutoSave) Save();
        }
    }

    public abstract T Load();

    public abstract void Save();
}
