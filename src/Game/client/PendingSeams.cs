// Stand-ins for parts of the game that are not here yet: each holds only what the client core calls,
// under the real name. Delete a stand-in when its real type arrives.

using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

// ----- app shell -----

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

// ----- mini-games -----

/// <summary>Stand-in for the mini-games' time-out dialog.</summary>
public static class FanPaiFailDialog
{
    public static event Action? Shown;

    public static void Show()
    {
        Log.Info("[FanPaiFailDialog] the time ran out");
        Shown?.Invoke();
    }
}
