/*
 * Stores a long under its own enciphered preference key; Load reads the stored number, passing 0
 * as fallback, without changing Value.
 */
using _UI.Scripts.Util.Core;
using VeyPlugin.Security;

namespace _UI.GameScript.Util.Core;

public sealed class ESLong(string name, long defaultValue, bool autoSave) : ESData<long>(name, defaultValue, autoSave)
{
    public override long Load() => PlayerPrefsAES.GetLong(Name, 0);

    protected override bool TryParse(string text, out long value) => PlayerPrefsAES.TryParse(text, out value);

    public override void Save() => PlayerPrefsAES.SetLong(Name, Value);
}
