// Stand-ins for parts of the game that are not here yet: each holds only what the client core calls,
// under the real name. Delete a stand-in when its real type arrives.

using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

// ----- app shell -----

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

