/*
 * Fixes the behaviour of small general helpers: weighted and distinct random picks, text breaking
 * and replacing, fast integer text, angle and timed interpolation, and a few simple containers.
 * Most tests call a helper directly and compare with values worked out by hand. Three pieces of
 * ambient state need care: the engine's random source, which tests seed before drawing;
 * MathUtility's frame-time function, which Dispose resets; and the current culture, which is
 * restored after use.
 */
using System.Globalization;
using System.Numerics;
using _UI.Scripts.Util.Core;
using AnimalPark.Engine;
using KebUtility;
using QuillUtil.QuillStruct;
using QuillUtil.Util.RandomUtil;
using QuillUtil.Util.StringUtil;

namespace Game.Tests.Foundation.Utils;

// The engine's random source is shared; the tests that seed it run in this one collection.
[Collection("Rng")]
public class RandomTests
{
    /// <summary>
    /// The weights add up to 4, so the points run from 0 to 3: 0 falls to "a", 1 to 3 fall to "c",
    /// and "b" has an empty band that no point can hit.
    /// </summary>
    static RandomBuilder<string> ABC() =>
        new(new Dictionary<string, int> { ["a"] = 1, ["b"] = 0, ["c"] = 3 });

    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "c")]
    [InlineData(2, "c")]
    [InlineData(3, "c")]
    public void Builder_maps_each_point_to_its_band(int r, string expected) => Assert.Equal(expected, ABC().Pick(r));

    [Fact]
    public void Builder_never_yields_a_zero_weight_item_and_follows_the_weights()
    {
        // A fixed seed repeats the same draws on each run, so the counts below can't fail by
        // chance.
        Rng.Seed(1234);
        var builder = ABC();
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        for (var i = 0; i < 4000; i++) counts[builder.GetNext()]++;
        // With a quarter of the weight, "a" is expected about 1000 times in 4000 draws.
        Assert.Equal(0, counts["b"]);
        // 1 : 3, with plenty of room for chance
        Assert.InRange(counts["a"], 800, 1200);
    }

    [Fact]
    public void Builder_without_positive_weights_fails_on_draw()
    {
        foreach (var config in new[] { new Dictionary<string, int>(), new Dictionary<string, int> { ["x"] = 0 } })
        {
            var ex = Assert.Throws<InvalidOperationException>(() => new RandomBuilder<string>(config).GetNext());
            Assert.Equal("产生器逻辑出错", ex.Message);
        }
        // Point 4 is the first one past the last band, as the total weight is 4.
        Assert.Throws<InvalidOperationException>(() => ABC().Pick(4));
    }

    /// <summary>
    /// The running totals go 2, 1 and then 2 again, and the repeated total is what gets refused. A
    /// negative weight that repeats no total is not covered here.
    /// </summary>
    [Fact]
    public void Negative_weight_repeating_a_key_fails_at_construction() =>
        Assert.Throws<ArgumentException>(() =>
            new RandomBuilder<string>(new Dictionary<string, int> { ["a"] = 2, ["b"] = -1, ["c"] = 1 }));

    /// <summary>
    /// Drawing 5 from 5 uses up the whole pool and gives a permutation. For 0 from 0 the sequence
    /// is empty, so the range check with its upper end of -1 is never evaluated.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(10, 3)]
    [InlineData(5, 0)]
    [InlineData(0, 0)]
    public void Sequence_is_distinct_values_in_range(int total, int count)
    {
        Rng.Seed(7);
        var seq = RandomUtil.GetRandomSequence(total, count);
        Assert.Equal(count, seq.Length);
        Assert.Equal(count, seq.Distinct().Count());
        Assert.All(seq, v => Assert.InRange(v, 0, total - 1));
    }

    [Fact]
    public void Sequence_longer_than_pool_fails() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtil.GetRandomSequence(3, 4));

    [Fact]
    public void Range_float_random_stays_inside_both_ends()
    {
        Rng.Seed(3);
        var range = new RangeFloat(2f, 3f);
        // InRange accepts both ends, so a draw of exactly 3 would pass here although InsideRange
        // excludes the upper end.
        for (var i = 0; i < 1000; i++) Assert.InRange(range.Random, 2f, 3f);
    }
}

public class StringUtilityTests
{
    /// <summary>
    /// The length is not a strict maximum: Latin text gets one character more, five per line at
    /// length 4 and four at length 3. Chinese characters fill a line sooner, with three at length
    /// 4. Text that ends before a break is due stays unchanged.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", 4, "abcde\nfgh")]
    [InlineData("动物园熊猫乐", 4, "动物园\n熊猫乐")]
    [InlineData("abcd", 4, "abcd")]
    [InlineData("", 4, "")]
    [InlineData("abcdefghijklm", 3, "abcd\nefgh\nijkl\nm")]
    [InlineData("a熊b", 1, "a\n熊b")]
    public void Break_long_string(string text, int lineLength, string expected) =>
        Assert.Equal(expected, StringUtility.BreakLongString(text, lineLength, '\n'));

    [Fact]
    public void Replace_is_ordinal_and_refuses_an_empty_pattern()
    {
        Assert.Equal("a-b-c", StringUtility.Replace("a,b,c", ",", "-"));
        // A culture-aware search may treat ß as equal to "ss"; an ordinal one must leave the word
        // as it is.
        Assert.Equal("Straße", StringUtility.Replace("Straße", "ss", "x"));
        Assert.Throws<ArgumentException>(() => StringUtility.Replace("abc", "", "x"));
        Assert.Throws<ArgumentNullException>(() => StringUtility.Replace("abc", null!, "x"));
    }

    /// <summary>
    /// int.MinValue is included because its negation does not fit in an int, which breaks digit
    /// code that starts by making the number positive.
    /// </summary>
    [Theory]
    [InlineData(-100)]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(101)]
    [InlineData(-12345)]
    [InlineData(int.MinValue)]
    public void Fast_int_text_equals_plain_conversion(int i) =>
        Assert.Equal(i.ToString(CultureInfo.InvariantCulture), FastIntToString.ToStringFast(i));

    [Fact]
    public void Fast_int_text_is_cached_inside_the_range_and_culture_free()
    {
        // Ordinary conversion builds a new string for -100 each time, so getting the same
        // reference twice shows that it comes from a cache.
        Assert.Same(FastIntToString.ToStringFast(-100), FastIntToString.ToStringFast(-100));
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture whose minus sign is not the ASCII hyphen.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal("-12345", FastIntToString.ToStringFast(-12345));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}

// MathUtility's frame-time source is static; its tests stay in this class.
public class MathUtilityTests : IDisposable
{
    public void Dispose() => MathUtility.DeltaTime = () => 0f;

    /// <summary>
    /// The third argument is a step in degrees, not a fraction. From 350 to 10 the short way is 20
    /// degrees through 360, so a step of 5 gives 355, and a step of 30 stops at 10 without
    /// overshooting. 720 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 90f, 90f, 90f)]
    [InlineData(720f, 10f, 20f, 10f)]
    public void Move_towards_angle_takes_the_shorter_arc(float from, float to, float t, float expected)
    {
        var r = MathUtility.MoveTowardsAngle(new Vector3(from, 0, 0), new Vector3(to, 0, 0), t);
        Assert.Equal(expected, r.X, 3);
        Assert.Equal(0f, r.Y);
    }

    [Fact]
    public void Uniform_lerp_moves_in_time_then_stays()
    {
        // Each call adds 0.5 to the timer before computing, so with a duration of 2 the first
        // result is already a quarter of the way, 12.5 and not 10.
        MathUtility.DeltaTime = () => 0.5f;
        var timer = 0f;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++) seen.Add(MathUtility.UniformLerp(10f, 20f, ref timer, 2f));
        Assert.Equal([12.5f, 15f, 17.5f, 20f, 20f, 20f], seen);
        // Six calls of 0.5 take the timer to 3, past the duration; only the result is held at the
        // end value.
        Assert.Equal(3f, timer);

        // The caller owns the timer and it is never rewound here, so each interpolation needs its
        // own, starting from zero.
        var vt = 0f;
        Assert.Equal(new Vector3(0.25f, 0, 0), MathUtility.UniformLerp(Vector3.Zero, Vector3.UnitX, ref vt, 2f));

        var qt = 0f;
        var half = MathUtility.UniformLerp(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), ref qt, 1f);
        // Averaging the two rotations component by component would give a length of about 0.92, so
        // a length of 1 shows that the result is normalized.
        Assert.Equal(1f, half.Length(), 4);
    }

    [Fact]
    public void Uniform_lerp_with_no_duration_is_at_the_end_not_nan()
    {
        // With the frame time at zero, as Dispose leaves it, timer over duration would be 0 / 0,
        // which is NaN.
        var timer = 0f;
        Assert.Equal(20f, MathUtility.UniformLerp(10f, 20f, ref timer, 0f));
    }
}

public class SmallTypeTests
{
    [Fact]
    public void Range_float_is_half_open()
    {
        var range = new RangeFloat(0f, 1f);
        Assert.True(range.InsideRange(0f));
        Assert.True(range.InsideRange(0.999f));
        Assert.False(range.InsideRange(1f));
        Assert.False(range.InsideRange(-0.001f));
    }

    [Fact]
    public void Pair_has_no_value_equality()
    {
        var a = new Pair<int, float>(1, 2f);
        var b = new Pair<int, float>(1, 2f);
        // Pairs compare by reference, so they won't match by content in a dictionary, a set or a
        // Contains call.
        Assert.NotEqual(a, b);
        Assert.Equal((1, 2f), (a.left, a.right));
    }

    [Fact]
    public void Linked_list_counts_its_chain_and_the_rest_is_not_there()
    {
        // The full name is needed because System.Collections.Generic has a LinkedList too.
        var list = new QuillUtil.QuillStruct.LinkedList<int>();
        Assert.True(list.IsEmpty());
        Assert.Equal(0, list.GetLenght());
        // The chain is built through Head because Append throws, as asserted below. The length is
        // found by following the successors, so nodes linked by hand are counted.
        list.Head = new Node<int>(1, new Node<int>(2, new Node<int>(3)));
        Assert.Equal(3, list.GetLenght());
        Assert.False(list.IsFull());
        // A node made from a successor alone keeps it.
        Assert.Equal(2, new QuillUtil.QuillStruct.LinkedList<int> { Head = new Node<int>(new Node<int>(5)) }.GetLenght());
        list.Clear();
        Assert.True(list.IsEmpty());
        Assert.Throws<NotImplementedException>(() => list.Append(4));
        Assert.Throws<NotImplementedException>(() => list.Locate(4));
    }
}
