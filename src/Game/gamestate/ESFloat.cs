/*
 * Stores a float under its own enciphered preference key; Load reads the stored number, passing 0
 * as fallback, without changing Value.
 */
using _UI.Scripts.Util.Core;
using VeyPlugin.Security;

namespace _UI.GameScript.Util.Core;

public sealed class ESFloat(string name, float defaultValue, bool autoSave) : ESData<float>(name, defaultValue, autoSave)
{
    public override float Load() => PlayerPrefsAES.GetFloat(Name, 0);

    protected override bool TryParse(string text, out float value) => PlayerPrefsAES.TryParse(text, out value);

    public override void Save() => PlayerPrefsAES.SetFloat(Name, Value);
}
