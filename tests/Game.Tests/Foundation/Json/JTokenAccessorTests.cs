/*
 * Checks the Opt, As and Get accessors of every token class against a table of expected cells,
 * then covers conversions, cultures, enums and kind tests one by one. Cells pairs each row of Rows
 * with the names in Accessors; AccessorCell builds the token from Tokens, Call runs the accessor,
 * and Cell turns the outcome into the short text used in the table. On a mismatch Opt gives the
 * caller's default, Get gives null and As raises.
 */
using System.Globalization;
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>The accessor table over every token class, cell by cell.</summary>
public class JTokenAccessorTests
{
    /// <summary>
    /// Shared instances that Cell recognises by reference, so a returned default can be told from
    /// any other empty container. They must stay the same objects throughout the run.
    /// </summary>
    static readonly JObject DefObject = new();
    static readonly JArray DefArray = new();

    /// <summary>
    /// The order is that of the columns in Rows; moving a name here without moving its column would
    /// check the wrong accessor.
    /// </summary>
    static readonly string[] Accessors =
    {
        "OptInt", "OptLong", "OptFloat", "OptDouble", "OptBool", "OptString", "OptObject", "OptArray", "OptCollection", "OptValue",
        "AsInt", "AsLong", "AsFloat", "AsDouble", "AsBool", "AsString", "AsObject", "AsArray", "AsCollection", "AsValue",
        "GetInt", "GetLong", "GetFloat", "GetDouble", "GetBool", "GetString", "GetObject", "GetArray", "GetCollection", "GetValue",
    };

    /// <summary>
    /// The Opt defaults are 5, true and "D", so a cell such as 5L or 'D' usually means that the
    /// default came back. For a boolean, True can also be the token's own value, which is why the
    /// bool token in the table is false.
    /// </summary>
    static object? Call(JToken t, string accessor) => accessor switch
    {
        "OptInt" => t.OptInt(5),
        "OptLong" => t.OptLong(5L),
        "OptFloat" => t.OptFloat(5f),
        "OptDouble" => t.OptDouble(5d),
        "OptBool" => t.OptBool(true),
        "OptString" => t.OptString("D"),
        "OptObject" => t.OptObject(DefObject),
        "OptArray" => t.OptArray(DefArray),
        "OptCollection" => t.OptCollection(DefArray),
        "OptValue" => t.OptValue("D"),
        "AsInt" => t.AsInt(),
        "AsLong" => t.AsLong(),
        "AsFloat" => t.AsFloat(),
        "AsDouble" => t.AsDouble(),
        "AsBool" => t.AsBool(),
        "AsString" => t.AsString(),
        "AsObject" => t.AsObject(),
        "AsArray" => t.AsArray(),
        "AsCollection" => t.AsCollection(),
        "AsValue" => t.AsValue(),
        "GetInt" => t.GetInt(),
        "GetLong" => t.GetLong(),
        "GetFloat" => t.GetFloat(),
        "GetDouble" => t.GetDouble(),
        "GetBool" => t.GetBool(),
        "GetString" => t.GetString(),
        "GetObject" => t.GetObject(),
        "GetArray" => t.GetArray(),
        "GetCollection" => t.GetCollection(),
        "GetValue" => t.GetValue(),
        _ => throw new ArgumentException(accessor),
    };

    /// <summary>Type-tagged text of a result: 5 int, 5L long, 5f float, 5d double, 'x' text, - nothing, self, def, X raised.</summary>
    static string Cell(JToken t, string accessor)
    {
        object? r;
        // Only the type error becomes X; any other exception fails the test.
        try
        {
            r = Call(t, accessor);
        }
        catch (JInvalidTypeException e)
        {
            // Each X cell also checks the message, which has to name the accessor that was called,
            // the token's type and its Name.
            Assert.Equal($"Try to do {accessor}() on {t.Type} token! (name=\"{t.Name}\")", e.Message);
            return "X";
        }
        // The suffixes keep types apart, so an int 5 and a long 5 do not pass for each other. A
        // nullable result without a value arrives here as null and becomes "-". The formatting is
        // invariant, so only the accessor itself can be affected by the current culture.
        return r switch
        {
            null => "-",
            int i => i.ToString(CultureInfo.InvariantCulture),
            long l => l.ToString(CultureInfo.InvariantCulture) + "L",
            float f => f.ToString("R", CultureInfo.InvariantCulture) + "f",
            double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
            bool b => b ? "True" : "False",
            string s => "'" + s + "'",
            JToken j when ReferenceEquals(j, t) => "self",
            JToken j when ReferenceEquals(j, DefObject) || ReferenceEquals(j, DefArray) => "def",
            _ => "?" + r,
        };
    }

    /// <summary>
    /// Factories rather than tokens, so each cell works on a fresh one. Some values sit on an edge:
    /// 4294967297 is 2^32 + 1, whose low 32 bits are 1, and "1e39" fits a double but not a float,
    /// so OptFloat falls back to 5 while OptDouble reads it.
    /// </summary>
    static readonly Dictionary<string, Func<JToken>> Tokens = new()
    {
        ["none"] = () => new JNone("lvl"),
        ["null"] = () => new JNull(),
        ["bool"] = () => new JBool(false),
        ["int"] = () => new JInt(-7),
        ["long"] = () => new JLong(4294967297L),
        ["float"] = () => new JFloat(2.9f),
        ["float-neg"] = () => new JFloat(-3e9f),
        ["double"] = () => new JDouble(-2.9),
        ["double-big"] = () => new JDouble(1e20),
        ["double-nan"] = () => new JDouble(double.NaN),
        ["string-12"] = () => new JString(" 12 "),
        ["string-1.5"] = () => new JString("1.5"),
        ["string-abc"] = () => new JString("abc"),
        ["string-false"] = () => new JString(" false "),
        ["string-1e39"] = () => new JString("1e39"),
        ["string-group"] = () => new JString("1,234.5"),
        ["object"] = () => new JObject { { "k", 1 } },
        ["array"] = () => new JArray { 1 },
    };

    // One row per token: the 30 cells in the order of Accessors, separated by " | ".
    static readonly (string token, string cells)[] Rows =
    {
        ("none",  "5 | 5L | 5f | 5d | True | 'D' | def | def | def | 'D' | X | X | X | X | X | X | X | X | X | X | - | - | - | - | - | - | - | - | - | -"),
        ("null",  "5 | 5L | 5f | 5d | True | 'D' | def | def | def | 'D' | X | X | X | X | X | X | X | X | X | X | - | - | - | - | - | - | - | - | - | -"),
        ("bool",  "5 | 5L | 5f | 5d | False | 'False' | def | def | def | False | X | X | X | X | False | X | X | X | X | False | - | - | - | - | False | - | - | - | - | False"),
        ("int",   "-7 | -7L | -7f | -7d | True | '-7' | def | def | def | -7 | -7 | -7L | -7f | -7d | X | X | X | X | X | -7 | -7 | -7L | -7f | -7d | - | - | - | - | - | -7"),
        ("long",  "1 | 4294967297L | 4.2949673E+09f | 4294967297d | True | '4294967297' | def | def | def | 4294967297L | 1 | 4294967297L | 4.2949673E+09f | 4294967297d | X | X | X | X | X | 4294967297L | 1 | 4294967297L | 4.2949673E+09f | 4294967297d | - | - | - | - | - | 4294967297L"),
        ("float", "2 | 2L | 2.9f | 2.9000000953674316d | True | '2.9' | def | def | def | 2.9f | 2 | 2L | 2.9f | 2.9000000953674316d | X | X | X | X | X | 2.9f | 2 | 2L | 2.9f | 2.9000000953674316d | - | - | - | - | - | 2.9f"),
        ("float-neg", "-2147483648 | -3000000000L | -3E+09f | -3000000000d | True | '-3E+09' | def | def | def | -3E+09f | -2147483648 | -3000000000L | -3E+09f | -3000000000d | X | X | X | X | X | -3E+09f | -2147483648 | -3000000000L | -3E+09f | -3000000000d | - | - | - | - | - | -3E+09f"),
        ("double", "-2 | -2L | -2.9f | -2.9d | True | '-2.9' | def | def | def | -2.9d | -2 | -2L | -2.9f | -2.9d | X | X | X | X | X | -2.9d | -2 | -2L | -2.9f | -2.9d | - | - | - | - | - | -2.9d"),
        ("double-big", "2147483647 | 9223372036854775807L | 1E+20f | 1E+20d | True | '1E+20' | def | def | def | 1E+20d | 2147483647 | 9223372036854775807L | 1E+20f | 1E+20d | X | X | X | X | X | 1E+20d | 2147483647 | 9223372036854775807L | 1E+20f | 1E+20d | - | - | - | - | - | 1E+20d"),
        ("double-nan", "0 | 0L | NaNf | NaNd | True | 'NaN' | def | def | def | NaNd | 0 | 0L | NaNf | NaNd | X | X | X | X | X | NaNd | 0 | 0L | NaNf | NaNd | - | - | - | - | - | NaNd"),
        ("string-12", "12 | 12L | 12f | 12d | True | ' 12 ' | def | def | def | ' 12 ' | X | X | X | X | X | ' 12 ' | X | X | X | ' 12 ' | - | - | - | - | - | ' 12 ' | - | - | - | ' 12 '"),
        ("string-1.5", "5 | 5L | 1.5f | 1.5d | True | '1.5' | def | def | def | '1.5' | X | X | X | X | X | '1.5' | X | X | X | '1.5' | - | - | - | - | - | '1.5' | - | - | - | '1.5'"),
        ("string-abc", "5 | 5L | 5f | 5d | True | 'abc' | def | def | def | 'abc' | X | X | X | X | X | 'abc' | X | X | X | 'abc' | - | - | - | - | - | 'abc' | - | - | - | 'abc'"),
        ("string-false", "5 | 5L | 5f | 5d | False | ' false ' | def | def | def | ' false ' | X | X | X | X | X | ' false ' | X | X | X | ' false ' | - | - | - | - | - | ' false ' | - | - | - | ' false '"),
        ("string-1e39", "5 | 5L | 5f | 1E+39d | True | '1e39' | def | def | def | '1e39' | X | X | X | X | X | '1e39' | X | X | X | '1e39' | - | - | - | - | - | '1e39' | - | - | - | '1e39'"),
        ("string-group", "5 | 5L | 1234.5f | 1234.5d | True | '1,234.5' | def | def | def | '1,234.5' | X | X | X | X | X | '1,234.5' | X | X | X | '1,234.5' | - | - | - | - | - | '1,234.5' | - | - | - | '1,234.5'"),
        ("object", "5 | 5L | 5f | 5d | True | 'D' | self | def | self | 'D' | X | X | X | X | X | X | self | X | self | X | - | - | - | - | - | - | self | - | self | -"),
        ("array",  "5 | 5L | 5f | 5d | True | 'D' | def | self | self | 'D' | X | X | X | X | X | X | X | self | self | X | - | - | - | - | - | - | - | self | self | -"),
    };

    /// <summary>
    /// Flattens 18 rows of 30 cells into 540 cases. Each row's key must exist in Tokens, since
    /// AccessorCell looks it up there.
    /// </summary>
    public static TheoryData<string, string, string> Cells()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var (token, cells) in Rows)
        {
            string[] parts = cells.Split(" | ");
            // Stops a row with a missing or extra cell before it shifts the cells after it onto
            // the wrong accessors.
            Assert.Equal(Accessors.Length, parts.Length);
            for (int i = 0; i < parts.Length; i++)
                d.Add(token, Accessors[i], parts[i]);
        }
        return d;
    }

    [Fact]
    public void TableCoversEveryTokenClass()
    {
        // Several entries share a class, such as the six strings and three doubles, hence
        // Distinct: 18 entries come down to 10 classes.
        var classes = Tokens.Values.Select(f => f().GetType()).Distinct().ToList();
        Assert.Equal(10, classes.Count); // JNone JNull JBool JInt JLong JFloat JDouble JString JObject JArray
    }

    /// <summary>
    /// The culture is fixed because strings are parsed, and numbers turned into text, by the
    /// current culture. Under another one, cells such as '2.9' or the 1234.5 read from "1,234.5"
    /// would differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cells))]
    public void AccessorCell(string token, string accessor, string expected) =>
        CultureScope.Run("en-US", () => Assert.Equal(expected, Cell(Tokens[token](), accessor)));

    [Fact]
    public void MissingMemberDefaultsAndRaises()
    {
        var o = new JObject();
        // The None remembers the key it was asked for, so a failing As call further on can still
        // say which member was missing.
        JToken level = o["level"];
        Assert.Equal(7, level.OptInt(7));
        var e = Assert.Throws<JInvalidTypeException>(() => level.AsInt());
        Assert.Equal("Try to do AsInt() on None token! (name=\"level\")", e.Message);
    }

    /// <summary>
    /// Only the words true and false count, in any case and with white space around them. Other
    /// text, "1" and "yes" included, gives the default, as the empty text with a default of true
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData(" True\t", false, true)]
    [InlineData("yes", false, false)]
    [InlineData("1", false, false)]
    [InlineData("false", true, false)]
    [InlineData("", true, true)]
    public void StringOptBool(string text, bool def, bool expected) => Assert.Equal(expected, new JString(text).OptBool(def));

    /// <summary>
    /// Accepts a sign and surrounding white space. A decimal point, a group separator, hex notation
    /// or a number beyond the int range gives the default 5 instead of a partial or clamped result.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 12 ", 12)]
    [InlineData("+12", 12)]
    [InlineData("-12", -12)]
    [InlineData("abc", 5)]
    [InlineData("1.5", 5)]
    [InlineData("1,000", 5)]
    [InlineData("0x10", 5)]
    [InlineData("99999999999", 5)]
    [InlineData("", 5)]
    public void StringOptIntRuleP(string text, int expected) =>
        CultureScope.Run("en-US", () => Assert.Equal(expected, new JString(text).OptInt(5)));

    [Fact]
    public void StringNumbersRaiseFromAsAndGiveNothingFromGet()
    {
        var s = new JString("12");
        Assert.Equal(12, s.OptInt(0));
        // Only Opt parses text. Get reports that the token is not a number, and As raises, even
        // though "12" would parse.
        Assert.Null(s.GetInt());
        Assert.Throws<JInvalidTypeException>(() => s.AsInt());
        Assert.Equal(1.5, new JString("1.5").OptDouble(0));
    }

    [Fact]
    public void RuleNAndLowBits()
    {
        // Floating-point values are cut toward zero, clamped to the ends of the int range, and NaN
        // becomes 0.
        Assert.Equal(2, new JFloat(2.9f).AsInt());
        Assert.Equal(-2, new JFloat(-2.9f).AsInt());
        Assert.Equal(2147483647, new JDouble(1e20).AsInt());
        Assert.Equal(-2147483648, new JDouble(-1e20).AsInt());
        Assert.Equal(0, new JFloat(float.NaN).AsInt());
        Assert.Equal(2147483647, new JFloat(float.PositiveInfinity).OptInt(0));
        // A long is not clamped but keeps its low 32 bits: 4294967297 gives 1, and 0xFFFFFFFF,
        // with all 32 bits set, gives -1.
        Assert.Equal(1, new JLong(4294967297L).AsInt());
        Assert.Equal(-1, new JLong(0xFFFFFFFFL).AsInt());
        Assert.Equal(2, new JDouble(2.9999).AsLong());
    }

    [Fact]
    public void RuleTFollowsTheCurrentCulture()
    {
        // The same tokens are read under three cultures to show that both ToString and the parsing
        // in Opt use the current one. A text written under one culture may therefore be misread or
        // refused under another.
        CultureScope.Run("fr-FR", () =>
        {
            Assert.Equal("2,5", new JDouble(2.5).ToString());
            Assert.Equal("2,5", new JFloat(2.5f).OptString());
            Assert.Equal("1E+20", new JDouble(1e20).ToString());
            // Floats are shown with seven significant digits, so 12345678 is rounded and changes
            // to exponent form while 1234567 still fits.
            Assert.Equal("1,234568E+07", new JFloat(12345678f).ToString());
            Assert.Equal("1234567", new JFloat(1234567f).ToString());
            Assert.Equal("1E-05", new JDouble(0.00001).ToString());
            Assert.Equal("-5", new JInt(-5).ToString());
            Assert.Equal(2.5, new JString("2,5").OptDouble(0));
            Assert.Equal(0, new JString("2.5").OptDouble(0)); // '.' is no separator of fr-FR
        });
        CultureScope.Run("de-DE", () =>
        {
            Assert.Equal("0,1", new JFloat(0.1f).ToString());
            Assert.Equal(25.0, new JString("2.5").OptDouble(0)); // '.' groups digits in de-DE (rule P allows group separators)
            // Group separators are refused for integers, so the text that gave 25 as a double
            // falls back to the default here.
            Assert.Equal(5, new JString("2.5").OptInt(5));
        });
        CultureScope.Run("en-US", () =>
        {
            Assert.Equal("1E+20", new JDouble(1e20).ToString());
            Assert.Equal("1E-05", new JDouble(0.00001).ToString());
            Assert.Equal("1234567", new JFloat(1234567f).ToString());
            Assert.Equal("1.234568E+07", new JFloat(12345678f).ToString());
            // Doubles are shown with 15 significant digits, so the text does not hold the full
            // value.
            Assert.Equal("0.333333333333333", new JDouble(1.0 / 3).ToString());
        });
    }

    [Fact]
    public void TextForms()
    {
        var t = new JBool(true);
        Assert.Equal("True", t.OptString("x"));
        // A token's own text is not its JSON: a lone bool gives "True", but written inside an
        // array it is the JSON literal true. A string likewise comes back without quotes or
        // escapes.
        Assert.Equal("True", t.ToString());
        Assert.Equal("[true]", new JArray { t }.ToString());
        Assert.Equal("a \"b\"", new JString("a \"b\"").ToString());
        Assert.Equal("null", new JNull().ToString());
        Assert.Equal("null", new JNone("q").ToString());
        Assert.Equal("7", new JInt(7).OptString());
        // OptString without an argument falls back to empty text, although ToString on the same
        // token gives "null".
        Assert.Equal("", new JNull().OptString());
        Assert.Equal("s", new JString("s").OptString());
    }

    [Fact]
    public void ConvenienceForms()
    {
        JToken n = new JInt(3);
        // Without an argument the fallback is a new empty container on each call, so filling one
        // does not affect the next. Since it is not attached to the token, whatever is added to it
        // does not reach the source tree.
        JObject o1 = n.OptObject(), o2 = n.OptObject();
        Assert.Empty(o1);
        Assert.NotSame(o1, o2);
        // A collection could be either kind; the fallback is an array.
        Assert.IsType<JArray>(new JString("s").OptCollection());
        Assert.Empty(new JString("s").OptCollection());
        Assert.IsType<JArray>(n.OptArray());
        var obj = new JObject();
        Assert.Same(obj, obj.OptObject());
        Assert.Same(obj, obj.OptCollection());
    }

    enum Mood { Calm = 1, Angry = 2 }

    [Fact]
    public void Enums()
    {
        Assert.Equal(Mood.Angry, new JInt(2).AsEnum<Mood>());
        // The number is not checked against the members, so a caller may receive a value that Mood
        // does not define.
        Assert.Equal((Mood)9, new JInt(9).AsEnum<Mood>());
        Assert.Equal(Mood.Calm, new JNull().OptEnum(Mood.Calm));
        // OptEnum accepts the numeric text, while AsEnum below refuses it, the same split as
        // between OptInt and AsInt.
        Assert.Equal(Mood.Angry, new JString("2").OptEnum(Mood.Calm));
        var e = Assert.Throws<JInvalidTypeException>(() => new JString("2").AsEnum<Mood>());
        // AsEnum reads its number through AsInt, so the message names that accessor.
        Assert.Contains("AsInt", e.Message);
    }

    [Fact]
    public void KindTests()
    {
        var all = Tokens.ToDictionary(kv => kv.Key, kv => kv.Value());
        // None and null are neither valid nor values. Containers are valid without being values,
        // and only booleans, numbers and strings are both.
        Assert.True(all["none"].IsNone && !all["none"].IsValid && !all["none"].IsValue);
        Assert.True(all["null"].IsNull && !all["null"].IsValid && !all["null"].IsValue);
        Assert.True(all["bool"].IsBool && all["bool"].IsValid && all["bool"].IsValue);
        // The four numeric classes share one JType, so the type alone does not tell an int from a
        // double.
        foreach (string k in new[] { "int", "long", "float", "double" })
            Assert.True(all[k].IsNumber && all[k].IsValue && all[k].Is(JType.Number));
        Assert.True(all["string-abc"].IsString && all["string-abc"].IsValue);
        Assert.True(all["object"].IsObject && all["object"].IsValid && !all["object"].IsValue);
        Assert.True(all["array"].IsArray && all["array"].Is(JType.Array) && !all["array"].Is(JType.Object));
        // Pins the numeric values of JType to exactly 0 to 6, so adding or renumbering a member
        // fails here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, Enum.GetValues<JType>().Select(v => (int)v));
    }

    [Theory]
    [InlineData("Get[string]")]
    [InlineData("Set[string]")]
    [InlineData("Get[int]")]
    [InlineData("Set[int]")]
    [InlineData("Count")]
    public void BaseIndexersAndCountRaise(string operation)
    {
        // These are the tokens without children. Objects and arrays supply their own indexers and
        // Count, which the container tests cover.
        foreach (JToken t in new JToken[] { new JNone("m"), new JNull(), new JInt(1), new JString("s"), new JBool(true) })
        {
            // The access is wrapped in a delegate so that it runs inside Throws. The operation
            // string both selects the access and appears in the expected message; "Count" takes
            // the last arm.
            Action act = operation switch
            {
                "Get[string]" => () => _ = t["a"],
                "Set[string]" => () => t["a"] = 1,
                "Get[int]" => () => _ = t[0],
                "Set[int]" => () => t[0] = 1,
                _ => () => _ = t.Count,
            };
            var e = Assert.Throws<JInvalidTypeException>(act);
            Assert.Equal($"Try to do {operation}() on {t.Type} token! (name=\"{t.Name}\")", e.Message);
        }
    }

    [Fact]
    public void PathOnAValueTokenIsNoneNamedAfterTheWholePath()
    {
        // A value token does not split the path. Starting from a collection, the None would be
        // named after the single piece that failed.
        JToken r = new JInt(1).Get("a.b");
        Assert.True(r.IsNone);
        Assert.Equal("a.b", r.Name);
    }

    [Fact]
    public void ValueCopiesCarryNoName()
    {
        var o = new JObject();
        foreach (JToken t in new JToken[] { new JInt(1), new JLong(2), new JFloat(3), new JDouble(4), new JBool(true), new JString("s"), new JNull(), new JNone() })
        {
            // Storing the token gives it the Name "n", so the null Name below shows that Copy
            // leaves the name behind.
            o["n"] = t;
            JToken c = t.Copy();
            Assert.Equal(t.GetType(), c.GetType());
            Assert.Null(c.Name);
            Assert.Equal("n", t.Name);
            // The copy is a separate instance with another Name, so == compares class and value
            // and ignores both identity and Name for these tokens.
            Assert.True(c == t);
        }
    }
}
