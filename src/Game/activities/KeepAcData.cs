using System.Globalization;
using VeyPlugin.Data.Json;

/// <summary>One day of the retention event: its sign-in bamboo, its two tasks and their rewards, and the claims.</summary>
public sealed class KeepAcData
{
    public int day;
    public int LoginGet;
    public int rw1;
    public int rw1FinTimes;
    public int rw2;
    public int rw2FinTimes;
    public int rw1Reward;
    public int rw2Reward;
    public bool isrw1Fin;
    public bool isrw2Fin;
    public bool isLogin;

    public KeepAcData() { }

    /// <summary>From one "KeepACData" row; "rw1" and "rw2" are the task id and the required count joined by "_".</summary>
    public KeepAcData(JToken row, bool isrw1Fin, bool isrw2Fin, bool isLogin)
    {
        day = row["Day"].AsInt();
        LoginGet = row["zz"].AsInt();
        (rw1, rw1FinTimes) = SplitTask(row["rw1"].AsString());
        (rw2, rw2FinTimes) = SplitTask(row["rw2"].AsString());
        rw1Reward = row["rw1re"].AsInt();
        rw2Reward = row["rw2re"].AsInt();
        this.isrw1Fin = isrw1Fin;
        this.isrw2Fin = isrw2Fin;
        this.isLogin = isLogin;
    }

    static (int id, int count) SplitTask(string text)
    {
        var parts = text.Split('_');
        if (parts.Length != 2) throw new FormatException($"event task \"{text}\" is not id_count");
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
