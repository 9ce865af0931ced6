/*
 * Checks the helpers for countdown texts, player names, shuffling and short big-number texts. The
 * formatting theories call their helper with no world, while the name and shuffle tests build a
 * GameWorld first and dispose it on leaving. A refused name shows in two ways, the returned bool
 * and the toast raised through CommonTip.Shown.
 */
using System.Numerics;
using VeyPlugin.Localization;

namespace Game.Tests.GameState;

public class HelperTests
{
    /// <summary>
    /// Hours do not roll over into days and may outgrow two digits: 360000 / 3600 gives
    /// "100:00:00".
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(3600L, "01:00:00")]
    [InlineData(3661L, "01:01:01")]
    [InlineData(360000L, "100:00:00")]
    public void Countdowns_show_hours_minutes_and_seconds(long seconds, string text) =>
        Assert.Equal(text, Tools.TimeFormat(seconds));

    [Theory]
    [InlineData("Momo", true, null)]
    [InlineData("Momoko", false, "mingziguochang")]
    [InlineData("Bxaxd", false, "baohanweiguizifu")]
    [InlineData("xbadx", false, "baohanweiguizifu")]
    [InlineData("Zoë", true, null)]
    [InlineData("🐼", false, "baohanweiguizifu")]
    [InlineData("שלום", false, "baohanweiguizifu")]
    [InlineData("Mo\u0007", false, "baohanweiguizifu")]
    public void A_name_must_be_short_and_free_of_banned_words(string name, bool ok, string? tipKey)
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(LanguageEnum.en);
        // One banned word makes the rows predictable: "Bxaxd" is refused although its letters are
        // split by others and start with a capital.
        global::Client.Ins!.WordFilter!.filterWords = ["bad"];
        var tips = new List<string>();
        // The event is static, so the handler must come off in the finally block or it would
        // outlive this test.
        CommonTip.Shown += tips.Add;
        try { Assert.Equal(ok, Tools.CheckName(name, 5)); }
        finally { CommonTip.Shown -= tips.Add; }
        if (tipKey is null) Assert.Empty(tips);
        else Assert.Equal([LocalizedUtil.T(tipKey)], tips);
    }

    /// <summary>A name is drawn with the language's own face: Traditional characters pass in Traditional Chinese.</summary>
    [Theory]
    [InlineData(LanguageEnum.zht, "晝氣內", true)]
    [InlineData(LanguageEnum.zh, "小白", true)]
    [InlineData(LanguageEnum.zht, "小🐼", false)]
    public void A_name_is_checked_against_the_face_of_the_language(LanguageEnum language, string name, bool ok)
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(language);
        Assert.Equal(ok, Tools.CheckName(name, 5));
    }

    [Fact]
    public void A_shuffle_keeps_the_elements_and_equal_ones_stay_put()
    {
        using var world = new GameWorld();
        var same = new List<int> { 1, 1, 1 };
        // The shuffle works in place and returns the very list it was given.
        Assert.Same(same, Tools.Shuffle(same));
        Assert.Equal([1, 1, 1], same);
        var list = Enumerable.Range(0, 20).ToList();
        Tools.Shuffle(list);
        // Sorting a copy shows that nothing was lost or doubled, whatever the order.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        Assert.Equal([7], Tools.Shuffle([7]));
    }

    /// <summary>
    /// Digits are cut, not rounded: 123456 is 123.456 thousand and reads "123.45a".
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1.00a")]
    [InlineData("123456", "123.45a")]
    [InlineData("1234567", "1.23b")]
    [InlineData("12345678901234567890123456789012", "12.34J")]
    public void Big_amounts_are_short_texts(string amount, string text) =>
        Assert.Equal(text, Utils.FormatBigInt(BigInteger.Parse(amount)));
}
