using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;

/// <summary>
/// Helpers every screen shares: the rewarded-video and interstitial flows, the short text of big amounts, the
/// effect templates, the touch-on-UI test, a percent chance, percent roundings and a list parser.
/// </summary>
public static class Utils
{
    public const string CoinEffectPath = "UI/CoinEffect";
    public const string LoveEffectPath = "UI/HeartEffect";
    public const string UpgradeEffectPath = "UI/UpgradeEffect";
    public const string BrushPath = "UI/Brush";

    /// <summary>The suffixes after "z": 27 to 33 thousands groups.</summary>
    public static readonly string[] ExtraChar;

    static Utils() => ExtraChar = ["aa", "ab", "ac", "ad", "ae", "af", "ag"];

    // Loaded on every read: a template replaced at run time is picked up at once.
    public static SceneObject? CoinEffect => Resources.Load<SceneObject>(CoinEffectPath);
    public static SceneObject? LoveEffect => Resources.Load<SceneObject>(LoveEffectPath);
    public static SceneObject? UpgradeEffect => Resources.Load<SceneObject>(UpgradeEffectPath);
    public static SceneObject? Brush => Resources.Load<SceneObject>(BrushPath);

    // ----- rewarded video and interstitial -----

    /// <summary>
    /// Plays a rewarded video. With none ready the player is told so and nothing else happens. The music pauses
    /// while it plays; <paramref name="finishCb"/> runs at the end of the frame, and only for a video watched to
    /// the end.
    /// </summary>
    public static void ShowVideo(Action? finishCb, Action? startCb = null)
    {
        var ads = Client.Ins?.Ads;
        if (ads is null || !ads.IsVideoReady(""))
        {
            CommonTip.Show(LocalizedUtil.T("WatchAd_NoVideo"));
            return;
        }
        ads.ShowVideo("", _ =>
        {
            AudioManager.Ins?.PauseMusic();
            startCb?.Invoke();
        }, answer =>
        {
            // The first result after the sign-in dialog cleared the flag counts, watched or not.
            if (!DailySign.IsWatchedAD)
            {
                DailySign.ChangeWatchAD(true);
                StatEvent.DailyAD.Trigger(new Dictionary<string, object> { ["类型"] = "看过" });
            }
            AudioManager.Ins?.UnPauseMusic();
            if (answer?["Status"].OptBool(false) == true)
            {
                if (finishCb is not null) Timer.EndOfFrame(finishCb);
            }
            else CommonTip.Show(LocalizedUtil.T("Watch_Ad_Not_Complete"));
        });
    }

    /// <summary>An interstitial ad, when the placement's count allows one; the music pauses while it shows.</summary>
    public static void ShowInter(string placement, Action? startCb = null, Action? finishCb = null)
    {
        // Without the game state there is no count to allow it.
        if (GameData.Ins is not { } data || !data.CanShowInter(placement)) return;
        Log.Info("[" + placement + "]=>ShowInter");
        Client.Ins?.Ads?.ShowInter(placement, _ =>
        {
            AudioManager.Ins?.PauseMusic();
            startCb?.Invoke();
        }, _ =>
        {
            finishCb?.Invoke();
            AudioManager.Ins?.UnPauseMusic();
        });
    }

    // ----- big amounts -----

    /// <summary>
    /// Up to three characters as they are; else the leading one to three characters, a point, the next two
    /// digits cut (never rounded) and the suffix of the thousands groups. A minus sign counts as a character.
    /// </summary>
    public static string FormatBigInt(BigInteger bigInt)
    {
        var s = bigInt.ToString(CultureInfo.InvariantCulture);
        if (s.Length < 4) return s;
        var n = s.Length;
        var lead = (n - 1) % 3 + 1;
        var groups = (n - 1) / 3;
        // Past the last suffix a short text would name the wrong amount: the whole number is shown.
        if (groups > 26 + ExtraChar.Length) return s;
        var text = s[..lead] + "." + s.Substring(lead, 2) + GetA_Z(groups);
        return text.StartsWith("-.", StringComparison.Ordinal) ? "-0" + text[1..] : text;
    }

    /// <summary>The suffix of this many thousands groups: "a" to "z" with "J" for ten, then "aa" to "ag"; "" past them.</summary>
    public static string GetA_Z(int num)
    {
        if (num == 10) return "J";
        if (num is >= 1 and <= 26) return ((char)(num + 96)).ToString();
        if (num >= 27 && num - 27 < ExtraChar.Length) return ExtraChar[num - 27];
        return "";
    }

    // ----- effects -----

    /// <summary>Replaces the brush in the slot by a new one under the parent, so a row never shows two.</summary>
    public static void ShowBrush(ref SceneObject? brush, Transform brushParent)
    {
        if (EngineObject.Alive(brush)) EngineObject.Destroy(brush);
        brush = Brush is { } template ? SceneObject.Instantiate(template, brushParent) : null;
        if (brush is null) Log.Warning("[Utils] no brush template at " + BrushPath);
    }

    // ----- input -----

    /// <summary>
    /// True when the pointer is over a UI element (the event system's raycast of this frame's pointer);
    /// false when the UI takes no pointer input.
    /// </summary>
    public static bool IfTouchUI() =>
        AnimalPark.Engine.UI.EventSystem.Current is { Enabled: true } es && es.IsPointerOverUI();

    // ----- numbers -----

    /// <summary>True with a chance of <paramref name="value"/> percent: a draw from [0, 100] below the value.</summary>
    public static bool GetRandom(float value) => Rng.Range(0f, 100f) < value;

    /// <summary>Value times 100 in single precision, rounded to the nearest integer, ties to even.</summary>
    public static int ToPercent(float val)
    {
        var hundredths = (float)(val * 100f);
        return (int)MathF.Round(hundredths, MidpointRounding.ToEven);
    }

    /// <summary>Value times 100, rounded to the nearest integer, ties to even.</summary>
    public static int ToPercent(double val) => (int)Math.Round(val * 100.0, MidpointRounding.ToEven);

    /// <summary>The integers of a comma-separated list; an empty or non-integer piece is a format error.</summary>
    public static int[] Str2IntArr(string str) =>
        str.Split(',').Select(piece => int.Parse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture)).ToArray();
}
