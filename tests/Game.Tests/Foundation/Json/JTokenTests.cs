/*
 * Checks the JSON token tree through its public surface: equality and hashing, building tokens
 * from plain .NET values, casts in both directions, and parsing text. Equality is table driven:
 * Make maps a short name to a factory, EqualityCases pairs two names with the expected answer, and
 * Equality builds both tokens and compares them. The other tests are independent facts that make
 * their own tokens. Where a failure is expected, the exact exception type, and often its message,
 * is part of the checked behaviour.
 */
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>Equality, hashes, Create, conversions and parsing.</summary>
public class JTokenTests
{
    /// <summary>
    /// Holds factories rather than instances, so each lookup gives a new token and a pair such as
    /// "obj" with "obj" compares two distinct objects. The "absent" entry yields a null reference,
    /// which is not the same as a JNull token.
    /// </summary>
    static readonly Dictionary<string, Func<JToken?>> Make = new()
    {
        ["absent"] = () => null,
        ["int1"] = () => new JInt(1),
        ["long1"] = () => new JLong(1),
        ["float1"] = () => new JFloat(1),
        ["double1"] = () => new JDouble(1),
        ["int2"] = () => new JInt(2),
        ["true"] = () => new JBool(true),
        ["false"] = () => new JBool(false),
        ["str-a"] = () => new JString("a"),
        ["str-A"] = () => new JString("A"),
        ["null"] = () => new JNull(),
        ["none"] = () => new JNone("x"),
        ["fnan"] = () => new JFloat(float.NaN),
        ["dzero"] = () => new JDouble(0.0),
        ["dnegzero"] = () => new JDouble(-0.0),
        ["obj"] = () => new JObject(),
        ["arr"] = () => new JArray(),
    };

    /// <summary>
    /// Each name must be a key of Make, or the lookup in Equality throws. Numbers are equal only
    /// within one class: JInt 1 and JLong 1 differ although both hold 1. Separate NaN floats are
    /// unequal, while 0.0 equals -0.0.
    /// </summary>
    public static TheoryData<string, string, bool> EqualityCases => new()
    {
        { "int1", "int1", true },
        { "int1", "long1", false },
        { "int1", "float1", false },
        { "int1", "double1", false },
        { "long1", "double1", false },
        { "float1", "double1", false },
        { "long1", "long1", true },
        { "float1", "float1", true },
        { "double1", "double1", true },
        { "int1", "int2", false },
        { "true", "true", true },
        { "true", "false", false },
        { "str-a", "str-a", true },
        { "str-a", "str-A", false },
        { "null", "null", true },
        { "none", "none", true },
        { "none", "null", false },
        { "null", "absent", false },
        { "none", "absent", false },
        { "int1", "absent", false },
        { "absent", "absent", true },
        { "fnan", "fnan", false },
        { "dzero", "dnegzero", true },
        { "obj", "obj", false },   // two distinct empty objects
        { "arr", "arr", false },
        { "str-a", "int1", false },
        { "true", "int1", false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void Equality(string a, string b, bool equal)
    {
        // The tokens are made separately, so a true result cannot come from sharing a reference,
        // except for two absent ones, which are both null.
        JToken? x = Make[a](), y = Make[b]();
        Assert.Equal(equal, x == y);
        Assert.Equal(!equal, x != y);
        // Swapping the operands holds the operator to symmetry, also when one side is null.
        Assert.Equal(equal, y == x);
        if (x is not null && y is not null)
        {
            // Equals needs a real instance, hence the null test around it. Hashes are compared
            // only for equal pairs, because unequal tokens may share a hash, as JNull and JNone do
            // with 0.
            Assert.Equal(equal, x.Equals(y));
            if (equal) Assert.Equal(x.GetHashCode(), y.GetHashCode());
        }
    }

    [Fact]
    public void SameTokenIsEqualToItself()
    {
        foreach (var f in Make.Values)
        {
            JToken? t = f();
            if (t is null) continue;
            JToken same = t;
            Assert.True(t == same);
            // The operator must accept one and the same reference even when it carries NaN; for
            // that token no result is demanded of Equals.
            if (t is not JFloat { value: float.NaN }) Assert.True(t.Equals(same));
        }
        var parsed1 = JToken.Parse("{}");
        var parsed2 = JToken.Parse("{}");
        JToken? alias = parsed1;
        // Objects compare by reference, so two parses of the same text differ while an alias of
        // the first one matches it.
        Assert.False(parsed1 == parsed2);
        Assert.True(parsed1 == alias);
    }

    [Fact]
    public void Hashes()
    {
        // JNull, JNone and false all hash to 0, so a hash never identifies the kind of token;
        // equality has to tell them apart.
        Assert.Equal(0, new JNull().GetHashCode());
        Assert.Equal(0, new JNone().GetHashCode());
        Assert.Equal(1, new JBool(true).GetHashCode());
        Assert.Equal(0, new JBool(false).GetHashCode());
        Assert.Equal(-42, new JInt(-42).GetHashCode());
        long v = 0x1234_5678_9ABC_DEF0L;
        // The two halves of the long are combined by XOR: 0x9ABCDEF0 ^ 0x12345678 is 0x88888888,
        // which as a signed int is negative, hence the unchecked cast.
        Assert.Equal(unchecked((int)0x9ABCDEF0 ^ 0x12345678), new JLong(v).GetHashCode());
        Assert.Equal(new JString("abc").GetHashCode(), new JString("abc").GetHashCode());
        // The two zeros compare equal, so their hashes must agree although their bit patterns
        // differ.
        Assert.Equal(new JDouble(0.0).GetHashCode(), new JDouble(-0.0).GetHashCode());
        var o = new JObject();
        Assert.Equal(o.GetHashCode(), o.GetHashCode());
        // usable as dictionary keys by value
        var set = new HashSet<JToken> { new JInt(1), new JInt(1), new JLong(1), new JString("1") };
        // The second JInt(1) is dropped as a duplicate, while JLong(1) and JString("1") count as
        // keys of their own.
        Assert.Equal(3, set.Count);
    }

    [Fact]
    public void CreateFromPlainValues()
    {
        Assert.IsType<JNull>(JToken.Create(null));
        var t = new JInt(3);
        // A value that is already a token comes back as the same instance, neither wrapped nor
        // copied.
        Assert.Same(t, JToken.Create(t));
        Assert.IsType<JString>(JToken.Create("abc"));
        Assert.IsType<JBool>(JToken.Create(true));
        Assert.IsType<JInt>(JToken.Create(1));
        Assert.IsType<JLong>(JToken.Create(1L));
        Assert.IsType<JFloat>(JToken.Create(1f));
        Assert.IsType<JDouble>(JToken.Create(1d));
        // Boxing turns an int? into a plain int or a null reference, so 4 becomes a JInt and the
        // empty one a JNull.
        int? some = 4, none = null;
        Assert.IsType<JInt>(JToken.Create(some));
        Assert.IsType<JNull>(JToken.Create(none));

        var lists = new List<List<int>> { new() { 1, 2 }, new() { 3 } };
        JToken made = JToken.Create(lists);
        Assert.Equal("[[1,2],[3]]", made.ToString());
        // Inner lists are converted recursively, so made[0] is itself an array and its second item
        // a JInt holding 2.
        Assert.IsType<JInt>(made[0][1]);

        Assert.Equal("[\"a\",null,1.5]", JToken.Create(new object?[] { "a", null, 1.5f }).ToString());
        Assert.Equal("[1,2]", JToken.Create(new HashSet<int> { 1, 2 }).ToString());
    }

    [Theory]
    [InlineData("map", "Can not cast from KeyValuePair`2 to JToken!")]
    [InlineData("char", "Can not cast from Char to JToken!")]
    [InlineData("uint", "Can not cast from UInt32 to JToken!")]
    [InlineData("short", "Can not cast from Int16 to JToken!")]
    [InlineData("record", "Can not cast from Object to JToken!")]
    public void CreateRaisesForOtherValues(string kind, string message)
    {
        // The message names the runtime type of the rejected value. The dictionary is reported as
        // KeyValuePair`2 because it is walked as a sequence and the conversion fails on its entry,
        // not on the map itself.
        object value = kind switch
        {
            "map" => new Dictionary<string, int> { ["a"] = 1 },
            "char" => 'c',
            "uint" => 1u,
            "short" => (short)1,
            _ => new object(),
        };
        var e = Assert.Throws<JInvalidTypeException>(() => JToken.Create(value));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void ImplicitConversions()
    {
        JToken b = true, i = 1, l = 2L, f = 1.5f, d = 2.5, s = "x";
        string? nothing = null;
        // A null string converts to a JNull token, so n is a real object and not a null reference.
        JToken n = nothing;
        Assert.IsType<JBool>(b);
        Assert.IsType<JInt>(i);
        Assert.IsType<JLong>(l);
        Assert.IsType<JFloat>(f);
        Assert.IsType<JDouble>(d);
        Assert.IsType<JString>(s);
        Assert.IsType<JNull>(n);
        int? ni = null; bool? nb = true; double? nd = null;
        Assert.IsType<JNull>((JToken)ni);
        Assert.IsType<JBool>((JToken)nb);
        Assert.IsType<JNull>((JToken)nd);
        JValue v = 3;
        Assert.IsType<JInt>(v);
        Assert.Equal(3, v.Value);
        // JValue is stricter than JToken here: converting a null string throws instead of giving a
        // JNull.
        Assert.Throws<ArgumentNullException>(() => { JValue bad = (string)null!; });
    }

    [Fact]
    public void ExplicitConversions()
    {
        Assert.Equal(3, (int)new JInt(3));
        Assert.Equal(3L, (long)new JInt(3));
        Assert.Equal(1.5f, (float)new JFloat(1.5f));
        Assert.Equal(1.5, (double)new JFloat(1.5f));
        Assert.True((bool)new JBool(true));
        Assert.Equal("s", (string)new JString("s"));
        // A cast to a nullable type gives null when the kind does not fit, where the plain casts
        // below throw. Text is not parsed, so a JString "3" is no number.
        Assert.Null((int?)new JString("3"));
        // Between number classes the cast converts and cuts off the fraction: 3.7 gives 3.
        Assert.Equal(3, (int?)new JDouble(3.7));
        Assert.Null((bool?)new JInt(1));
        Assert.Throws<JInvalidTypeException>(() => (int)new JString("3"));
        Assert.Throws<JInvalidTypeException>(() => (string)new JInt(3));
    }

    [Fact]
    public void ParseBuildsTheNumberClasses()
    {
        JArray a = (JArray)JToken.Parse("[1, 2.5, \"s\", true, null, 4294967296, 1e39, 9223372036854775807]")!;
        // The class follows from the value: 4294967296 is too large for int and becomes a JLong,
        // and 1e39 lies above the float maximum of about 3.4e38 and becomes a JDouble.
        Assert.Equal(new[] { typeof(JInt), typeof(JFloat), typeof(JString), typeof(JBool), typeof(JNull), typeof(JLong), typeof(JDouble), typeof(JLong) },
            a.Select(t => t.GetType()));
        Assert.Equal(long.MaxValue, a[7].AsLong());
    }

    [Fact]
    public void ParseRepeatedNameKeepsTheLastValueInTheFirstPlace()
    {
        var o = (JObject)JToken.Parse("{\"a\":1,\"b\":0,\"a\":2}")!;
        Assert.Equal(2, o.Count);
        Assert.Equal(2, o["a"].AsInt());
        // The repeated name overwrites the value in its existing slot, so "a" stays ahead of "b".
        Assert.Equal(new[] { "a", "b" }, o.Keys);
        Assert.Equal("{\"a\":2,\"b\":0}", o.ToString());
    }

    [Fact]
    public void ParseEdgeCases()
    {
        Assert.Null(JToken.Parse(""));
        // Text without any token is not a failure, so the default is not used and the result is
        // null.
        Assert.Null(JToken.OptParse("", new JInt(9)));
        Assert.Null(JToken.Parse("  // only a comment\n"));
        var def = new JInt(9);
        Assert.Same(def, JToken.OptParse("123 ", def));
        Assert.Same(def, JToken.OptParse("[1,", def));
        Assert.Same(def, JToken.OptParse(null!, def));
        Assert.Throws<ArgumentNullException>(() => JToken.Parse(null!));
        // This is the largest ulong. The reader accepts it, but building the tree fails with an
        // InvalidCastException, which is not a JsonException; OptParse turns that into the default
        // as well.
        Assert.Throws<InvalidCastException>(() => JToken.Parse("[18446744073709551615]"));
        Assert.Same(def, JToken.OptParse("[18446744073709551615]", def));
        Assert.IsType<JLong>(JToken.Parse("[9223372036854775807]")![0]);
        var e = Assert.Throws<JsonException>(() => JToken.Parse("[1,]"));
        // 93 is the character code of the closing square bracket, which may not follow a comma.
        Assert.Equal("Invalid token '93' in input string", e.Message);
        // only the first document is built
        Assert.Equal("[1]", JToken.Parse("[1][2]")!.ToString());
        // members and elements keep their names
        var o = JToken.Parse("{\"k\":{\"j\":[true]}}")!;
        Assert.Equal("k", o["k"].Name);
        Assert.Equal("j", o["k"]["j"].Name);
        Assert.Null(o["k"]["j"][0].Name);
    }

    [Fact]
    public void LoneNumberText()
    {
        // One might expect a lone number to give the default, but the reader drops a number that ends the text: "123" alone yields no
        // token (the number is dropped at the end of the text), so the parse yields nothing, and OptParse
        // gives nothing, not def; a lone number followed by anything ("123 ") or "0" raises, giving def.
        Assert.Null(JToken.OptParse("123", new JInt(9)));
        Assert.Equal(9, JToken.OptParse("123 ", new JInt(9))!.AsInt());
        Assert.Equal(9, JToken.OptParse("0", new JInt(9))!.AsInt());
        Assert.Equal(9, JToken.OptParse("\"s\"", new JInt(9))!.AsInt());
    }

    [Fact]
    public void DeepNestingRaisesInsteadOfOverflowing()
    {
        // The parse has to stop with a catchable exception, because a stack overflow would end the
        // whole test process.
        var e = Assert.Throws<JsonException>(() => JToken.Parse(new string('[', 10_000)));
        Assert.Equal("Maximum nesting depth of 512 exceeded", e.Message);
        Assert.Null(JToken.OptParse(new string('[', 10_000) + new string(']', 10_000), null));
        string ok = new string('[', 512) + new string(']', 512);
        Assert.NotNull(JToken.Parse(ok));
        // Writing the tree back takes ToString through the same 512 levels, the deepest nesting
        // accepted.
        Assert.Equal(ok, JToken.Parse(ok)!.ToString());
    }
}
