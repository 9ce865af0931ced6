using AnimalPark.Engine;

/// <summary>Small helpers of the game screens.</summary>
public static class Tools
{
    static readonly DateTime Epoch2020 = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Hours (not wrapped at 24), minutes and seconds, each of them at least two digits.</summary>
    public static string TimeFormat(long seconds)
    {
        var h = seconds / 3600;
        var m = seconds / 60 % 60;
        var s = seconds % 60;
        return $"{(h < 10 ? "0" : "")}{h}:{(m < 10 ? "0" : "")}{m}:{(s < 10 ? "0" : "")}{s}";
    }

    /// <summary>
    /// A name the player typed: no banned word, no character the language's face cannot draw (emoji, other
    /// scripts: the name would show blank) and at most <paramref name="NameLen"/> characters.
    /// </summary>
    public static bool CheckName(string inputStr, int NameLen)
    {
        if (!AnimalPark.Engine.Rendering.Fonts.CanDraw(inputStr))
        {
            CommonTip.Show(LocalizedUtil.T("baohanweiguizifu"));
            return false;
        }
        var filter = Client.Ins?.WordFilter;
        if (filter is not null)
        {
            filter.Filter(inputStr, out var result, 1, false, false, "*");
            if (result != inputStr)
            {
                CommonTip.Show(LocalizedUtil.T("baohanweiguizifu"));
                return false;
            }
        }
        if (inputStr.Length > NameLen)
        {
            CommonTip.Show(LocalizedUtil.T("mingziguochang"));
            return false;
        }
        return true;
    }

    /// <summary>Shuffles in place, swapping only elements that differ.</summary>
    public static List<int> Shuffle(List<int> data)
    {
        for (var k = 0; k < data.Count - 1; k++)
        {
            var j = Rng.Range(k, data.Count);
            if (data[k] != data[j]) (data[k], data[j]) = (data[j], data[k]);
        }
        return data;
    }

    static long SecondsSince2020() => (long)(Time.LocalNow - Epoch2020).TotalSeconds;

    /// <summary>Seconds from now (local time, counted from 2020-01-01) to the deadline; 0 once passed.</summary>
    public static long TimeLeft(long deadlime) => Math.Max(0, deadlime - SecondsSince2020());

    /// <summary>The deadline that many seconds from now, counted from 2020-01-01 in local time.</summary>
    public static long DeadLine(int seconds) => SecondsSince2020() + Math.Max(0, seconds);

    public static bool ArrayContain<T>(T[] inputArray, T input) => Array.IndexOf(inputArray, input) >= 0;
}
