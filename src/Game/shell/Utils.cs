using System.Globalization;
using System.Numerics;

// Seam until the app shell arrives: the two text helpers the game state uses, complete, and the UI hit test.

public static class Utils
{
    /// <summary>
    /// True when the pointer is over a UI element (the event system's raycast of this frame's pointer);
    /// false when the UI takes no pointer input.
    /// </summary>
    public static bool IfTouchUI() =>
        AnimalPark.Engine.UI.EventSystem.Current is { Enabled: true } es && es.IsPointerOverUI();

    /// <summary>
    /// Plays a rewarded video; <paramref name="finish"/> runs only for one watched to the end. With no video
    /// ready the player is told so and nothing else happens.
    /// </summary>
    public static void ShowVideo(Action finish, Action? start = null)
    {
        var ads = Client.Ins?.Ads;
        if (ads is null || !ads.IsVideoReady(""))
        {
            CommonTip.Show(LocalizedUtil.T("WatchAd_NoVideo"));
            return;
        }
        ads.ShowVideo("", _ => start?.Invoke(), answer =>
        {
            if (answer?["Status"].OptBool(false) == true) finish();
        });
    }

    /// <summary>
    /// Puts a fresh upgrade flash ("UI/Brush") under the parent, the previous one of the slot destroyed first, so a
    /// row never shows two. Without the template nothing is shown.
    /// </summary>
    public static void ShowBrush(ref AnimalPark.Engine.SceneObject? brush, AnimalPark.Engine.Transform brushParent)
    {
        if (AnimalPark.Engine.EngineObject.Alive(brush)) AnimalPark.Engine.EngineObject.Destroy(brush!);
        brush = null;
        if (AnimalPark.Engine.Resources.Load<AnimalPark.Engine.Template>("UI/Brush") is not { } template)
        {
            AnimalPark.Engine.Log.Info("[Utils] no UI/Brush template");
            return;
        }
        brush = AnimalPark.Engine.SceneObject.Instantiate(template, brushParent);
    }

    /// <summary>Value times 100, rounded to the nearest integer, ties to even.</summary>
    public static int ToPercent(double value) => (int)Math.Round(value * 100.0, MidpointRounding.ToEven);

    static readonly string[] Suffixes = BuildSuffixes();

    static string[] BuildSuffixes()
    {
        var list = new List<string>();
        for (var c = 'a'; c <= 'z'; c++) list.Add(c.ToString());
        list[9] = "J"; // the tenth group reads as "J"
        for (var c = 'a'; c <= 'g'; c++) list.Add("a" + c);
        return list.ToArray();
    }

    /// <summary>
    /// Up to three digits as they are; else the leading one to three digits, a point, the next two digits cut,
    /// and the suffix of the thousands group.
    /// </summary>
    public static string FormatBigInt(BigInteger amount)
    {
        var negative = amount.Sign < 0;
        var digits = BigInteger.Abs(amount).ToString(CultureInfo.InvariantCulture);
        if (digits.Length <= 3) return (negative ? "-" : "") + digits;
        var groups = (digits.Length - 1) / 3;
        var lead = digits.Length - groups * 3;
        var suffix = groups - 1 < Suffixes.Length ? Suffixes[groups - 1] : Suffixes[^1];
        return (negative ? "-" : "") + digits[..lead] + "." + digits.Substring(lead, 2) + suffix;
    }
}
