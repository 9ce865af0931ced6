/*
 * Pins down the exact text the JSON writer produces, the calls it rejects and the sinks it can
 * write to. Goldens pairs a case name with its expected text, and Produce builds the actual text
 * from that name inside CultureScope.Run, so the formatting happens under the culture being
 * tested. The validation tests work the same way: ValidationCases holds the expected message and
 * text, and Steps holds the calls under the same name. A new case therefore needs matching names
 * on both sides.
 */
using System.Globalization;
using System.Text;
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>Runs an action under a thread culture and restores the previous one.</summary>
internal static class CultureScope
{
    public static void Run(string culture, Action action)
    {
        // The finally block restores the culture even when an assertion inside the action throws;
        // otherwise a failing case would leave its culture behind for code that later runs on this
        // thread.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The French and German cultures use a decimal comma, so a number written with the current
    /// culture shows up as 2,5 instead of 2.5.
    /// </summary>
    public static readonly string[] Cultures = { "en-US", "fr-FR", "de-DE" };
}

public class JsonWriterTests
{
    static JObject Sample()
    {
        var o = new JObject();
        o["a"] = 1;
        o["b"] = new JArray { 1, 2 };
        o["c"] = new JObject();
        return o;
    }

    /// <summary>
    /// The layout rules in one text: one tab per level, a space after the colon but not before it,
    /// bare \n line ends, and an empty container that still puts its closing bracket on a line of
    /// its own.
    /// </summary>
    const string SamplePretty = "{\n\t\"a\": 1,\n\t\"b\": [\n\t\t1,\n\t\t2\n\t],\n\t\"c\": {\n\t}\n}";

    /// <summary>Golden texts, each checked byte for byte under every culture of <see cref="CultureScope.Cultures"/>.</summary>
    public static TheoryData<string, string> Goldens()
    {
        var d = new TheoryData<string, string>
        {
            { "sample-compact", "{\"a\":1,\"b\":[1,2],\"c\":{}}" },
            { "sample-pretty", SamplePretty },
            { "empty-object", "{}" },
            { "empty-array", "[]" },
            { "empty-object-pretty", "{\n}" },
            { "empty-array-pretty", "[\n]" },
            { "nested-arrays-pretty", "[\n\t[\n\t\t1\n\t],\n\t[\n\t]\n]" },
            { "objects-in-array-pretty", "[\n\t{\n\t\t\"k\": true\n\t},\n\t{\n\t}\n]" },
        };
        // The prefix tells Produce which table to search, and the brackets match the one-element
        // array it wraps around the token.
        foreach (var (name, _, text) in Numbers) d.Add("number " + name, "[" + text + "]");
        foreach (var (name, _, text) in Strings) d.Add("string " + name, "[\"" + text + "\"]");
        return d;
    }

    /// <summary>
    /// Each row gives the name, the token and its text inside the array. Floats show at most 7
    /// significant digits and doubles 15, so 12345678f becomes 1.234568E+07. In these rows a text
    /// with neither a point nor an exponent gets .0 added, which is why 1 becomes 1.0 and NaN
    /// becomes NaN.0, while 1E+20 stays as it is.
    /// </summary>
    static readonly (string name, JToken token, string text)[] Numbers =
    {
        ("float 1", 1f, "1.0"),
        ("float 0.1", 0.1f, "0.1"),
        ("float 1234567", 1234567f, "1234567.0"),
        ("float 12345678", 12345678f, "1.234568E+07"),
        ("float -2.5", -2.5f, "-2.5"),
        ("float 1e-5", 1e-5f, "1E-05"),
        ("float 0.0001", 0.0001f, "0.0001"),
        ("float 1/3", 1f / 3f, "0.3333333"),
        ("float -0", -0f, "-0.0"),
        ("float 3.4e38", float.MaxValue, "3.402823E+38"),
        ("float NaN", float.NaN, "NaN.0"),
        ("float +inf", float.PositiveInfinity, "\u221E.0"),
        ("double 2.5", 2.5, "2.5"),
        ("double 0.1", 0.1, "0.1"),
        ("double 1e20", 1e20, "1E+20"),
        ("double 1e15", 1e15, "1E+15"),
        ("double 123456789012345", 123456789012345.0, "123456789012345.0"),
        ("double 1e-5", 0.00001, "1E-05"),
        ("double 1/3", 1.0 / 3.0, "0.333333333333333"),
        ("double 1234567.891", 1234567.891, "1234567.891"),
        ("double -1e-300", -1e-300, "-1E-300"),
        ("double -inf", double.NegativeInfinity, "-\u221E.0"),
        ("double NaN", double.NaN, "NaN.0"),
        ("int 1", 1, "1"),
        ("int min", int.MinValue, "-2147483648"),
        ("int 1234567", 1234567, "1234567"),
        ("long max", long.MaxValue, "9223372036854775807"),
        ("long min", long.MinValue, "-9223372036854775808"),
        ("bool true", true, "true"),
        ("bool false", false, "false"),
        ("null", new JNull(), "null"),
        ("none", new JNone("x"), "null"),
    };

    static readonly (string name, string value, string text)[] Strings =
    {
        ("plain", "hello world", "hello world"),
        ("chinese", "中文", "\\u4E2D\\u6587"),
        ("slash", "a/b", "a/b"),
        ("del", "\u007F", "\\u007F"),
        ("quote", "say \"hi\"", "say \\\"hi\\\""),
        ("backslash", "c:\\x", "c:\\\\x"),
        ("controls", "\b\t\n\f\r", "\\b\\t\\n\\f\\r"),
        ("vt and nul", "\u000B\u0000\u001F", "\\u000B\\u0000\\u001F"),
        ("tilde and space", " ~", " ~"),
        ("latin", "é", "\\u00E9"),
        ("surrogates", "\ud83d\ude00", "\\uD83D\\uDE00"),
        ("mixed", "x中y\"z", "x\\u4E2Dy\\\"z"),
        ("empty", "", ""),
    };

    /// <summary>
    /// Builds the text for a name from Goldens. Single throws when a name is missing from its table
    /// or occurs twice, and an unknown name reaches the final throw, so a row without a producer
    /// fails instead of passing unnoticed.
    /// </summary>
    static string Produce(string name)
    {
        if (name == "sample-compact") return Sample().ToString();
        if (name == "sample-pretty") return Sample().ToFormatString();
        if (name == "empty-object") return new JObject().ToString();
        if (name == "empty-array") return new JArray().ToString();
        if (name == "empty-object-pretty") return new JObject().ToFormatString();
        if (name == "empty-array-pretty") return new JArray().ToFormatString();
        if (name == "nested-arrays-pretty") return new JArray { new JArray { 1 }, new JArray() }.ToFormatString();
        if (name == "objects-in-array-pretty") return new JArray { new JObject { { "k", true } }, new JObject() }.ToFormatString();
        if (name.StartsWith("number "))
            return new JArray { Numbers.Single(n => "number " + n.name == name).token }.ToString();
        if (name.StartsWith("string "))
            return new JArray { Strings.Single(n => "string " + n.name == name).value }.ToString();
        throw new ArgumentException(name);
    }

    [Theory]
    [MemberData(nameof(Goldens))]
    public void GoldenTextUnderEveryCulture(string name, string expected)
    {
        // Produce is called inside the lambda on purpose: calling it before Run would format the
        // text under the culture of the test runner.
        foreach (string culture in CultureScope.Cultures)
            CultureScope.Run(culture, () => Assert.Equal(expected, Produce(name)));
    }

    [Fact]
    public void CulturesReallyDifferHere()
    {
        // Guard: the cultures used above format numbers differently from en-US, so the goldens test something.
        CultureScope.Run("fr-FR", () => Assert.Equal("2,5", 2.5.ToString(CultureInfo.CurrentCulture)));
        CultureScope.Run("de-DE", () => Assert.Equal("2,5", 2.5.ToString(CultureInfo.CurrentCulture)));
    }

    [Fact]
    public void GoldenBytesAreUtf8Plain()
    {
        // Comparing bytes rules out a platform line end: with \r\n the text would look the same in
        // most output but fail here. The compact form is checked for spaces, which is possible
        // because no key or value in Sample contains one.
        byte[] bytes = Encoding.UTF8.GetBytes(Sample().ToFormatString());
        Assert.Equal(Encoding.UTF8.GetBytes(SamplePretty), bytes);
        Assert.DoesNotContain((byte)'\r', bytes);
        Assert.DoesNotContain((byte)' ', Encoding.UTF8.GetBytes(Sample().ToString()));
    }

    /// <summary>
    /// Runs the steps on a fresh writer and returns the error message. The text is read after the
    /// exception, so it also shows whether the rejected call wrote anything. Assert.Throws wants
    /// exactly JsonException; a derived type would fail.
    /// </summary>
    static string Fail(Action<JsonWriter> steps, out string textSoFar)
    {
        var w = new JsonWriter();
        var e = Assert.Throws<JsonException>(() => steps(w));
        textSoFar = w.ToString();
        return e.Message;
    }

    /// <summary>
    /// The columns are the name, the message and the text written before the rejected call. A
    /// scalar and a container that lack a property name give different messages, so both have a
    /// row.
    /// </summary>
    public static TheoryData<string, string, string> ValidationCases => new()
    {
        { "value first", "Can't add a value here", "" },
        { "null first", "Can't add a value here", "" },
        { "property in array", "Can't add a property here", "[" },
        { "property at root", "Can't add a property here", "" },
        { "second top-level container", "A complete JSON symbol has already been written", "[]" },
        { "value after the end", "A complete JSON symbol has already been written", "{}" },
        { "close object after name", "Can't close an object here", "{\"a\":" },
        { "close array in object", "Can't close an array here", "{" },
        { "close object in array", "Can't close an object here", "[" },
        { "close array at root", "Can't close an array here", "" },
        { "value without name", "Can't add a value here", "{" },
        { "container without name", "Expected a property", "{" },
        { "two names", "Can't add a property here", "{\"a\":" },
    };

    /// <summary>
    /// The last call of each entry is the one that has to throw. Fail covers the whole sequence
    /// with one check, so the expected text is what proves that the earlier calls went through: for
    /// "two names" it is {"a":, which only the first name can have written.
    /// </summary>
    static readonly Dictionary<string, Action<JsonWriter>> Steps = new()
    {
        ["value first"] = w => w.Write(1),
        ["null first"] = w => w.Write((string?)null),
        ["property in array"] = w => { w.WriteArrayStart(); w.WritePropertyName("a"); },
        ["property at root"] = w => w.WritePropertyName("a"),
        ["second top-level container"] = w => { w.WriteArrayStart(); w.WriteArrayEnd(); w.WriteArrayStart(); },
        ["value after the end"] = w => { w.WriteObjectStart(); w.WriteObjectEnd(); w.Write(true); },
        ["close object after name"] = w => { w.WriteObjectStart(); w.WritePropertyName("a"); w.WriteObjectEnd(); },
        ["close array in object"] = w => { w.WriteObjectStart(); w.WriteArrayEnd(); },
        ["close object in array"] = w => { w.WriteArrayStart(); w.WriteObjectEnd(); },
        ["close array at root"] = w => w.WriteArrayEnd(),
        ["value without name"] = w => { w.WriteObjectStart(); w.Write("x"); },
        ["container without name"] = w => { w.WriteObjectStart(); w.WriteArrayStart(); },
        ["two names"] = w => { w.WriteObjectStart(); w.WritePropertyName("a"); w.WritePropertyName("b"); },
    };

    [Theory]
    [MemberData(nameof(ValidationCases))]
    public void ValidationMessages(string name, string message, string textSoFar)
    {
        // Fail has to run first, because it fills the text that the next line compares.
        Assert.Equal(message, Fail(Steps[name], out string text));
        Assert.Equal(textSoFar, text);
    }

    /// <summary>
    /// The rejected value must leave the writer inside the object, still waiting for a name, so
    /// that the name, value and end that follow pass validation.
    /// </summary>
    [Fact]
    public void FailedCallLeavesTheWriterUsable()
    {
        var w = new JsonWriter();
        w.WriteObjectStart();
        Assert.Throws<JsonException>(() => w.Write(1));
        w.WritePropertyName("a");
        w.Write(1);
        w.WriteObjectEnd();
        // Count was raised by the failed call, which only affects the comma rule of later members.
        Assert.StartsWith("{", w.ToString());
        Assert.EndsWith("\"a\":1}", w.ToString());
    }

    /// <summary>
    /// Turning validation off drops the checks but not the punctuation: the writer still puts
    /// commas between items and a colon after the name, and it writes a closing bracket for an
    /// array that was never opened.
    /// </summary>
    [Fact]
    public void WithoutValidationAnythingGoes()
    {
        var w = new JsonWriter { Validate = false };
        w.Write(1);
        w.Write(2);
        w.WritePropertyName("p");
        w.WriteArrayEnd();
        Assert.Equal("1,2,\"p\":]", w.ToString());
    }

    [Fact]
    public void ResetMakesTheWriterReusable()
    {
        var w = new JsonWriter();
        w.WriteArrayStart();
        w.Write(1);
        w.WriteArrayEnd();
        Assert.Equal("[1]", w.ToString());
        // Reset has to clear the finished state as well as the text. Without it, the next
        // container would be rejected as a second top-level one, as ValidationCases shows.
        w.Reset();
        Assert.Equal("", w.ToString());
        w.WriteObjectStart();
        w.WriteObjectEnd();
        Assert.Equal("{}", w.ToString());
    }

    [Fact]
    public void IndentValueRescalesTheCurrentIndentation()
    {
        var w = new JsonWriter { PrettyPrint = true };
        w.WriteObjectStart();
        w.WritePropertyName("a");
        w.WriteObjectStart();           // level 2: indentation 2
        w.IndentValue = 4;              // 2 / 1 * 4 = 8
        Assert.Equal(4, w.IndentValue);
        w.WritePropertyName("b");
        w.Write(1);
        w.WriteObjectEnd();             // 8 - 4 = 4
        w.WriteObjectEnd();             // 0
        // The expected text mixes widths because the change does not touch what is already
        // written: "a" keeps its single tab, "b" gets eight, the inner brace four and the outer
        // brace none.
        Assert.Equal("{\n\t\"a\": {\n" + new string('\t', 8) + "\"b\": 1\n\t\t\t\t}\n}", w.ToString());
    }

    [Fact]
    public void OtherSinks()
    {
        // The starting "x" shows that the writer appends to the given builder and does not clear
        // it. The writer's own ToString stays empty with a foreign sink, so the result has to be
        // read from the sink.
        var sb = new StringBuilder("x");
        var w = new JsonWriter(sb);
        new JArray { 1, "a" }.Write(w);
        Assert.Equal("x[1,\"a\"]", sb.ToString());
        Assert.Equal("", w.ToString());
        Assert.NotNull(w.TextWriter);

        var sw = new StringWriter();
        w = new JsonWriter(sw) { PrettyPrint = true };
        Sample().Write(w);
        Assert.Equal(SamplePretty, sw.ToString());
        Assert.Same(sw, w.TextWriter);
        Assert.Equal("", w.ToString());

        // The cast picks the TextWriter constructor, since a bare null would fit the StringBuilder
        // one as well.
        var e = Assert.Throws<ArgumentNullException>(() => new JsonWriter((TextWriter)null!));
        Assert.Equal("writer", e.ParamName);
    }

    [Fact]
    public void OtherNumberForms()
    {
        var w = new JsonWriter();
        w.WriteArrayStart();
        // A decimal carries its scale, so the trailing zero of 1.50 has to survive, unlike with a
        // float or double.
        w.Write(1.50m);
        // This value lies above long.MaxValue, so it would come out wrong if it passed through a
        // signed 64-bit number.
        w.Write(ulong.MaxValue);
        w.Write(-7L);
        w.WriteArrayEnd();
        Assert.Equal("[1.50,18446744073709551615,-7]", w.ToString());
    }

    /// <summary>
    /// A formatted text needs a container at the root, so a lone value meets the same rejection as
    /// a first Write on a new writer.
    /// </summary>
    [Fact]
    public void ValueTokensHaveNoFormattedForm()
    {
        foreach (JToken t in new JToken[] { new JString("s"), new JInt(1), new JNull(), new JNone(), new JBool(true) })
        {
            var e = Assert.Throws<JsonException>(() => t.ToFormatString());
            Assert.Equal("Can't add a value here", e.Message);
        }
    }

    [Fact]
    public void NoneMemberAndNullTextWriteNull()
    {
        var o = new JObject();
        // Reading a missing key yields a token instead of throwing, and storing that token creates
        // a real member that is written as null.
        o["m"] = o["missing"];
        o["n"] = (string?)null;
        // A null string is stored as a token that reports IsNull, not as a null reference, so the
        // property can be read here.
        Assert.True(o["n"].IsNull);
        Assert.Equal("{\"m\":null,\"n\":null}", o.ToString());
        var w = new JsonWriter();
        w.WriteArrayStart();
        w.Write((string?)null);
        w.WriteArrayEnd();
        Assert.Equal("[null]", w.ToString());
    }
}
