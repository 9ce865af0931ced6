using System.Globalization;
using VeyPlugin.Security;

namespace QuillUtil.ModCtrl.Examples;

/// <summary>Example module: remembers the day of the last start.</summary>
public class ModSign : Singleton<ModSign>, IMod
{
    const string Key = "last_saved_time_signIn";
    const string DayFormat = "yyyy-M-d";

    /// <summary>Whether the last load found an earlier start on another day. Nothing acts on it yet.</summary>
    public bool IsNewDay { get; private set; }

    public void Load()
    {
        var never = DateTime.MaxValue.Date;
        var text = SafePrefs.GetString(Key, never.ToString(DayFormat, CultureInfo.InvariantCulture));
        // An unreadable date counts as no earlier start.
        IsNewDay = DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var last)
            && last.Date != never && last.Date != DateTime.Today;
        PlayerPrefsAES.SetString(Key, DateTime.Now.ToString(DayFormat, CultureInfo.InvariantCulture));
    }

    public void Save() { }
}
