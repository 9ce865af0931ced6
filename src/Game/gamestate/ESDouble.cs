/*
 * Stores a double under its own enciphered preference key; Load reads the stored number with 0 as
 * fallback and leaves Value unchanged.
 */
using _UI.Scripts.Util.Core;
using VeyPlugin.Security;

namespace _UI.GameScript.Util.Core;

public sealed class ESDouble(string name, double defaultValue, bool autoSave) : ESData<double>(name, defaultValue, autoSave)
{
    public override double Load() => PlayerPrefsAES.GetDouble(Name, 0);

    protected override bool TryParse(string text, out double value) => PlayerPrefsAES.TryParse(text, out value);

    public override void Save() => PlayerPrefsAES.SetDouble(Name, Value);
}
