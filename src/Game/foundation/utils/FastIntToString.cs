using System.Globalization;

/// <summary>Integer texts without allocation for the small numbers that labels show most.</summary>
public static class FastIntToString
{
    static readonly Dictionary<int, string> _dict = Build();

    static Dictionary<int, string> Build()
    {
        var dict = new Dictionary<int, string>(201);
        for (var i = -100; i <= 100; i++) dict[i] = i.ToString(CultureInfo.InvariantCulture);
        return dict;
    }

    public static string ToStringFast(int i) =>
        _dict.TryGetValue(i, out var text) ? text : i.ToString(CultureInfo.InvariantCulture);
}
