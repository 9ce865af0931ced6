using Util.Core.Data;
using VeyPlugin.Security;

namespace _UI.Scripts.Util.Core;

/// <summary>
/// A single value with its own key in the enciphered stored preferences: read when made (the default when the
/// key is absent or its value damaged) and, with <see cref="AutoSave"/>, written at every assignment.
/// </summary>
public abstract class ESData<T> : EventData<T>
{
    protected ESData(string name, T defaultValue, bool autoSave)
    {
        Name = name;
        AutoSave = autoSave;
        // A damaged stored value is kept aside and logged before the default takes its place.
        SetSilently(PlayerPrefsAES.hasKey(name) ? SafePrefs.Read(name, defaultValue, TryParse) : defaultValue);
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

    /// <summary>Reads a deciphered stored text as the value; false when it is no such value.</summary>
    protected abstract bool TryParse(string text, out T value);

    public abstract void Save();
}
