using System.Globalization;
using AnimalPark.Engine;
using UI;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

/// <summary>
/// The seven-day sign-in cycle: the day count and the last sign-in, each stored the moment it changes, and the
/// diamonds of each day from the "Config" member "SignReward". At the first start of a local day, once loading is
/// done, it opens the sign-in dialog.
/// </summary>
public sealed class DailySign : BaseMod<DailySign>
{
    /// <summary>Day cells of the dialog, and the length of one cycle.</summary>
    public const int CycleDays = 7;
    public const string RewardMember = "SignReward";

    long _lastSignTime;
    int _dayNum;
    JArray _rewards = new();
    Action? _showDialog;

    /// <summary>False from each showing of the sign-in dialog until the next rewarded video's result, anywhere.</summary>
    public static bool IsWatchedAD => PlayerPrefsAES.GetBool(Defines.IsWatchedAD, false);

    /// <summary>Sets the video flag and stores it at once; the video flow calls it without the module.</summary>
    public static void ChangeWatchAD(bool watched) => PlayerPrefsAES.SetBool(Defines.IsWatchedAD, watched);

    /// <summary>Device seconds of the last sign-in (0: never). Setting it counts the day.</summary>
    public long LastSignTime
    {
        get => _lastSignTime;
        set
        {
            _lastSignTime = value;
            PlayerPrefsAES.SetLong(Defines.LastSignTime, value);
            DayNum = _dayNum + 1;
        }
    }

    /// <summary>Days signed in the current cycle, 0 to 7.</summary>
    public int DayNum
    {
        get => _dayNum;
        private set
        {
            _dayNum = value;
            PlayerPrefsAES.SetInt(Defines.SignDayNum, value);
        }
    }

    /// <summary>True when never signed or last signed before today's local midnight.</summary>
    public bool CanSign => _lastSignTime == 0 || _lastSignTime < TimeUtil.TodayStamp;

    /// <summary>True when today is already signed.</summary>
    public bool SignedToday => !CanSign;

    /// <summary>1: can sign and no day skipped (or never signed); 2: signed today; 3: at least one whole day skipped.</summary>
    public int DailyStatus
    {
        get
        {
            if (_lastSignTime == 0) return 1;
            var today = TimeUtil.TodayStamp;
            if (_lastSignTime >= today) return 2;
            return today - _lastSignTime <= 86400 ? 1 : 3;
        }
    }

    public override void Load()
    {
        var signed = PlayerPrefsAES.GetLong(Defines.LastSignTime, 0);
        // A sign-in still to come would count as today's for good.
        _lastSignTime = StoredRange.NotAfter(Defines.LastSignTime, signed, UI.TimeUtil.Timestamp);
        if (_lastSignTime != signed) PlayerPrefsAES.SetLong(Defines.LastSignTime, _lastSignTime);
        var day = PlayerPrefsAES.GetInt(Defines.SignDayNum, 0);
        _dayNum = StoredRange.Clamp(Defines.SignDayNum, day, 0, CycleDays);
        if (_dayNum != day) DayNum = _dayNum;
        _rewards = ReadRewards(GameData.GetConfig(RewardMember));
        CheckSign();
        _showDialog = ShowDialog;
        LoadingPanel.LoadingDone += _showDialog;
    }

    // Every value is stored the moment it changes.
    public override void Save() { }

    protected override void OnDestroy()
    {
        if (_showDialog is not null) LoadingPanel.LoadingDone -= _showDialog;
        base.OnDestroy();
    }

    /// <summary>
    /// The reward list, checked: an array of at least seven whole amounts, none below zero. Anything else is a
    /// table error, raised so the module stays unloaded and never pays from a broken list.
    /// </summary>
    public static JArray ReadRewards(JToken member)
    {
        if (member is not JArray list)
            throw new InvalidDataException($"\"Config\" member \"{RewardMember}\" is not an array");
        if (list.Count < CycleDays)
            throw new InvalidDataException($"\"Config\" member \"{RewardMember}\" holds {list.Count} amounts, fewer than the {CycleDays} days of the cycle");
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsNumber && list[i].GetLong() is < 0 or > int.MaxValue)
                throw new InvalidDataException($"\"Config\" member \"{RewardMember}\" day {i + 1} pays {list[i]}, outside 0 to {int.MaxValue}");
        return list;
    }

    /// <summary>A finished cycle starts again at day one once a new day can be signed.</summary>
    public void CheckSign()
    {
        if (_dayNum >= CycleDays && CanSign) DayNum = 0;
    }

    /// <summary>Opens the sign-in dialog when the guide is done and today is not signed yet.</summary>
    public void ShowDialog()
    {
        if (!GameData.IsGuideDone || !CanSign) return;
        Timer.WaitShowDialog(DailySignDialog.Show, 0);
    }

    /// <summary>The diamonds of the day at the index (0 for an element that is not a whole number).</summary>
    public int GetReward(int index)
    {
        if (index < 0 || index >= _rewards.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the sign-in rewards hold {_rewards.Count} days");
        return _rewards[index] is { IsNumber: true } amount ? amount.GetInt() ?? 0 : 0;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "DailySign(day {0}, last {1})", _dayNum, _lastSignTime);
}
