// Stand-ins for parts of the game that are not here yet: each holds only what the client core calls,
// under the real name. Delete a stand-in when its real type arrives.

using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

// ----- game state -----

/// <summary>Stand-in for the economy state: the flags and the diamond operation the client uses.</summary>
public sealed class GameData : Singleton<GameData>
{
    /// <summary>True once the tutorial guide has ended.</summary>
    public static bool IsGuideDone;

    /// <summary>The player allows local notifications.</summary>
    public bool PushOption = true;

    public int TotalDiamond;

    public event Action<int>? DiamondChange;

    /// <summary>Adds a signed amount, clamped at 0, and reports the change to the host's statistics.</summary>
    public void ChangeDiamond(int amount)
    {
        TotalDiamond = (int)Math.Clamp((long)TotalDiamond + amount, 0, int.MaxValue);
        DiamondChange?.Invoke(TotalDiamond);
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { [amount >= 1 ? "钻石总数获得" : "钻石总数消耗"] = amount });
    }
}

/// <summary>Stand-in for the data-module manager: saving all modules ends with flushing the stored preferences.</summary>
public sealed class ModManager : Singleton<ModManager>
{
    public void SaveAllMod() => Prefs.Save();
}

// ----- app shell -----

/// <summary>Stand-in for the loading screen.</summary>
public static class LoadingPanel
{
    /// <summary>Run once when the game scene is active and the main board is shown.</summary>
    public static Action? LoadingDone;

    public static bool IsLoadDone { get; set; }

    /// <summary>The start-up callback: the real screen loads the game scene.</summary>
    public static void Show() => Log.Info("[LoadingPanel] start-up finished; the game scene would load now");
}

/// <summary>Stand-in for the toast.</summary>
public static class CommonTip
{
    /// <summary>Every toast shown, for whoever watches them.</summary>
    public static event Action<string>? Shown;

    public static void Show(string text)
    {
        Log.Info("[CommonTip] " + text);
        Shown?.Invoke(text);
    }
}

/// <summary>Stand-in for the busy overlay.</summary>
public static class WaitTip
{
    public static void Show() => Log.Info("[WaitTip] show");

    public static void Hide() => Log.Info("[WaitTip] hide");
}

/// <summary>Stand-in for the dialog that shows a page address as a QR code (TV mode).</summary>
public static class QRCodeDialog
{
    public static event Action<string>? Shown;

    // The address may carry a login token: it is not logged.
    public static void Show(string text) => Shown?.Invoke(text);
}

/// <summary>Stand-in for the account screen.</summary>
public static class TovanPassUI
{
    public static event Action<string, bool>? Shown;

    public static void Show(string appId, Action<JObject?>? cb, bool bindCardFirst)
    {
        TovanPassLogin.SetAppID(appId);
        Shown?.Invoke(appId, bindCardFirst);
    }
}

/// <summary>Stand-in for the house-ad dialog.</summary>
public static class TovanAdDialog
{
    public static event Action<Action<bool>?>? Shown;

    public static void Show(Action<bool>? cb)
    {
        if (Client.Ins?.Ads?.TovanAdInfo is null) return;
        Shown?.Invoke(cb);
    }
}
