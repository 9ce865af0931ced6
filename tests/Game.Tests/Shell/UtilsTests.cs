/*
 * Pins the results of the Utils helpers: short number texts, percents, chances, integer lists, and
 * the brush and effect objects of a row. The number and parsing tests are plain tables of input
 * and expected output and need no engine. The chance test scripts the random draw, and only the
 * last test builds a GameWorld, because its objects have to live and die over time.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

public class UtilsTests
{
    /// <summary>
    /// Digits are cut, not rounded: 1999 gives 1.99a. The length of the text picks the group, so
    /// "-123" with four characters is already shown in thousands as -0.12a, while "-12" with three
    /// stays whole.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("100", "100")]
    [InlineData("999", "999")]
    [InlineData("1000", "1.00a")]
    [InlineData("1999", "1.99a")]
    [InlineData("10000", "10.00a")]
    [InlineData("123456", "123.45a")]
    [InlineData("999999", "999.99a")]
    [InlineData("1000000", "1.00b")]
    [InlineData("1234567", "1.23b")]
    // the minus sign counts as a character
    [InlineData("-12", "-12")]
    [InlineData("-123", "-0.12a")]
    [InlineData("-1234", "-1.23a")]
    [InlineData("-123456", "-0.12b")]
    public void Amounts_are_cut_to_two_decimals_with_the_suffix_of_their_thousands(string amount, string text) =>
        Assert.Equal(text, Utils.FormatBigInt(BigInteger.Parse(amount)));

    /// <summary>
    /// The suffix number is zeros / 3 and the remainder stays in front: 32 zeros give group 10 (J)
    /// with 2 left over, hence 100.00J; 101 zeros give group 33 (ag), also with 2 left over.
    /// </summary>
    [Theory]
    [InlineData(30, "1.00J")]
    [InlineData(32, "100.00J")]
    [InlineData(33, "1.00k")]
    [InlineData(80, "100.00z")]
    [InlineData(81, "1.00aa")]
    [InlineData(101, "100.00ag")]
    public void Powers_of_ten_reach_the_two_letter_suffixes(int zeros, string text) =>
        Assert.Equal(text, Utils.FormatBigInt(BigInteger.Pow(10, zeros)));

    [Fact]
    public void Past_the_last_suffix_the_whole_number_is_shown_rather_than_a_wrong_short_one()
    {
        // 102 zeros make group 34, one past the last entry "ag" of the suffix table.
        var huge = BigInteger.Pow(10, 102);
        Assert.Equal(huge.ToString(), Utils.FormatBigInt(huge));
    }

    /// <summary>
    /// Groups run from 1 to 33; 0 and 34 lie just outside and give an empty suffix, not an
    /// exception. The capital J among small letters is part of the expected text.
    /// </summary>
    [Theory]
    [InlineData(1, "a")]
    [InlineData(9, "i")]
    [InlineData(10, "J")]
    [InlineData(11, "k")]
    [InlineData(26, "z")]
    [InlineData(27, "aa")]
    [InlineData(33, "ag")]
    [InlineData(34, "")]
    [InlineData(0, "")]
    public void The_suffix_table(int groups, string suffix) => Assert.Equal(suffix, Utils.GetA_Z(groups));

    /// <summary>
    /// These values are exact in binary, so the halves are true halves for double and float alike:
    /// 12.5 goes down to 12, 37.5 up to 38.
    /// </summary>
    [Theory]
    [InlineData(0.125, 12)]
    [InlineData(0.375, 38)]
    [InlineData(0.5, 50)]
    [InlineData(-0.125, -12)]
    public void Percents_round_halves_to_the_even_neighbour(double value, int percent)
    {
        Assert.Equal(percent, Utils.ToPercent(value));
        Assert.Equal(percent, Utils.ToPercent((float)value));
    }

    [Theory]
    [InlineData(30f, 29.99f, true)]
    [InlineData(30f, 30f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(100f, 100f, false)]
    [InlineData(100f, 99.9f, true)]
    public void A_percent_chance_is_a_draw_from_0_to_100_below_the_value(float value, float draw, bool result)
    {
        // The scripted draw has to be in place before GetRandom is called. The comparison is
        // strict, so a draw equal to the value loses, even 100 against 100.
        using var rng = new ScriptedRandom().Float(draw);
        Assert.Equal(result, Utils.GetRandom(value));
    }

    [Fact]
    public void Lists_of_integers_keep_every_piece_and_an_empty_or_bad_piece_is_an_error()
    {
        Assert.Equal([1, -2, 30], Utils.Str2IntArr("1,-2,30"));
        Assert.Equal([7], Utils.Str2IntArr("7"));
        Assert.Throws<FormatException>(() => Utils.Str2IntArr("1,,2"));
        Assert.Throws<FormatException>(() => Utils.Str2IntArr(""));
        Assert.Throws<FormatException>(() => Utils.Str2IntArr("1,x"));
    }

    [Fact]
    public void A_row_shows_one_brush_at_a_time_and_the_effects_are_templates_that_end_by_themselves()
    {
        using var world = new GameWorld(withModules: false);
        var row = AnimalPark.Engine.UI.UIObject.Create("row");
        SceneObject? brush = null;
        Utils.ShowBrush(ref brush, row.Transform);
        var first = brush;
        // Passing the same variable again replaces the brush it holds; the step that follows gives
        // the old one time to go.
        Utils.ShowBrush(ref brush, row.Transform);
        world.Step();
        Assert.NotNull(first);
        Assert.False(first!.IsAlive);
        Assert.True(brush!.IsAlive);
        Assert.Same(row.Transform, brush.Transform.Parent);

        foreach (var effect in new[] { Utils.CoinEffect, Utils.LoveEffect, Utils.UpgradeEffect })
            SceneObject.Instantiate(effect!, row.Transform);
        // Four is the one surviving brush plus the three effects. After the run the row is empty,
        // so the brush ends by itself as well.
        Assert.Equal(4, row.Transform.ChildCount);
        world.Run(3);
        Assert.Equal(0, row.Transform.ChildCount);
        Assert.Empty(world.Engine.Log.Errors);
    }
}
