/*
 * Specifies the JSON reader and its lexer, mainly as a table of texts and the token streams they
 * must give. Stream reads to the end and renders each token through Describe; a JsonException
 * closes the list with its message. The table runs against a string, a StringReader and
 * TrickleReader, and must give the same stream from each, so results cannot depend on how the
 * input arrives. Separate tests cover the end flags, the leniency switches, ownership of the
 * source, the nesting limit and the lexer alone.
 */
using System.Globalization;
using System.Text;
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

public class JsonReaderTests
{
    /// <summary>Every token of the text as "Kind" or "Kind:value(type)"; an error ends the list as "!message".</summary>
    internal static string Stream(JsonReader reader)
    {
        var parts = new List<string>();
        try
        {
            int guard = 0;
            while (reader.Read())
            {
                parts.Add(Describe(reader));
                // Stops a reader that never reports its end, so the test fails instead of hanging.
                // The exception is not a JsonException, so the catch below does not turn it into a
                // list entry.
                if (++guard > 10_000) throw new InvalidOperationException("runaway reader");
            }
        }
        catch (JsonException e)
        {
            // Tokens read before the error stay in the list, so an expected stream also states how
            // far the reader gets.
            parts.Add("!" + e.Message);
        }
        return string.Join(" ", parts);
    }

    internal static string Stream(string text) => Stream(new JsonReader(text));

    /// <summary>
    /// The suffix keeps number types apart that would otherwise print alike, as in 1.5f against
    /// 1.5d. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Describe(JsonReader r)
    {
        object? v = r.Value;
        // Brackets and Null have no value and show only their kind. An empty string is not null,
        // so it prints as "String:" with nothing after the colon.
        if (v is null) return r.Token.ToString();
        string text = v switch
        {
            float f => f.ToString("R", CultureInfo.InvariantCulture) + "f",
            double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
            long l => l.ToString(CultureInfo.InvariantCulture) + "L",
            ulong u => u.ToString(CultureInfo.InvariantCulture) + "UL",
            int i => i.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            string s => s,
            _ => v.ToString()!,
        };
        return r.Token + ":" + text;
    }

    /// <summary>
    /// The leading exclamation mark is the one Stream puts before an error message.
    /// </summary>
    const string BadChar = "!Invalid character '{0}' in input string";
    const string BadToken = "!Invalid token '{0}' in input string";
    const string NotJson = "!Input doesn't evaluate to proper JSON text";

    static string C(char c) => string.Format(BadChar, c);
    static string T(string t) => string.Format(BadToken, t);

    public static TheoryData<string, string> Cases => new()
    {
        // empty and white space: no token
        { "", "" },
        { " \t\r\n ", "" },
        // structure
        { "{}", "ObjectStart ObjectEnd" },
        { "[]", "ArrayStart ArrayEnd" },
        { "{\"a\":1}", "ObjectStart PropertyName:a Int:1 ObjectEnd" },
        { "[1,2.5,true,null]", "ArrayStart Int:1 Float:2.5f Boolean:true Null ArrayEnd" },
        { "[false,\"x\",{},[]]", "ArrayStart Boolean:false String:x ObjectStart ObjectEnd ArrayStart ArrayEnd ArrayEnd" },
        { " { \"a\" : [ 1 , 2 ] , \"b\" : { \"c\" : \"d\" } } ",
          "ObjectStart PropertyName:a ArrayStart Int:1 Int:2 ArrayEnd PropertyName:b ObjectStart PropertyName:c String:d ObjectEnd ObjectEnd" },
        // top level must be a container
        { "123", "" },
        { "123 ", T("Number") },
        { "\"s\"", T("34") },
        { "0", C('\uFFFF') },
        { "true", T("True") },
        { "null ", T("Null") },
        // grammar errors
        { "[1,]", "ArrayStart Int:1 " + T("93") },
        { "{\"a\",1}", "ObjectStart PropertyName:a " + T("44") },
        { "{\"a\":1,}", "ObjectStart PropertyName:a Int:1 " + T("125") },
        { "[1 2]", "ArrayStart Int:1 " + T("Number") },
        { "{\"a\" 1}", "ObjectStart PropertyName:a " + T("Number") },
        { "[}", "ArrayStart " + T("125") },
        { "{]", "ObjectStart " + T("93") },
        { "[,1]", "ArrayStart " + T("44") },
        { "[1", NotJson },
        { "{\"a\":\"bc", "ObjectStart PropertyName:a " + NotJson },
        { "{\"a", "ObjectStart " + NotJson },
        { "[[1]", "ArrayStart ArrayStart Int:1 " + NotJson },
        // character errors (a matched bracket fetches the next token at once, so the error comes in the same Read)
        { "[01]", C('1') },
        { "[+1]", C('+') },
        { "[1.]", C(']') },
        { "[.5]", C('.') },
        { "[tru]", C(']') },
        { "[NaN]", C('N') },
        { "{a:1}", C('a') },
        { "[-]", C(']') },
        { "[1e]", C(']') },
        { "[1x]", C('x') },
        { "[tr", C('\uFFFF') },
        { "[\"\\q\"]", "ArrayStart " + C('q') },
        { "[\"\\u12G4\"]", "ArrayStart " + C('G') },
        { "[1 / 2]", "ArrayStart " + C(' ') },
        // numbers and their kinds
        { "[-0]", "ArrayStart Int:0 ArrayEnd" },
        { "[0,-1,2147483647,-2147483648]", "ArrayStart Int:0 Int:-1 Int:2147483647 Int:-2147483648 ArrayEnd" },
        { "[2147483648]", "ArrayStart Long:2147483648L ArrayEnd" },
        { "[4294967296]", "ArrayStart Long:4294967296L ArrayEnd" },
        { "[9223372036854775807]", "ArrayStart Long:9223372036854775807L ArrayEnd" },
        { "[18446744073709551615]", "ArrayStart Long:18446744073709551615UL ArrayEnd" },
        { "[-9223372036854775809]", "ArrayStart Int:0 ArrayEnd" },
        { "[99999999999999999999]", "ArrayStart Int:0 ArrayEnd" },
        { "[1.5]", "ArrayStart Float:1.5f ArrayEnd" },
        { "[0.1]", "ArrayStart Float:0.1f ArrayEnd" },
        { "[1e39]", "ArrayStart Double:1E+39d ArrayEnd" },
        { "[1e-50]", "ArrayStart Float:0f ArrayEnd" },
        { "[1e+]", "ArrayStart Int:0 ArrayEnd" },
        { "[1e999]", "ArrayStart Int:0 ArrayEnd" },
        { "[1E2,1e+2,1e-2,-1.25E-1]", "ArrayStart Float:100f Float:100f Float:0.01f Float:-0.125f ArrayEnd" },
        { "[123456789.123]", "ArrayStart Float:123456790f ArrayEnd" },
        { "[0.30000001192092896]", "ArrayStart Float:0.3f ArrayEnd" },
        { "[-0.0]", "ArrayStart Float:-0f ArrayEnd" },
        { "[1\t,2\n]", "ArrayStart Int:1 Int:2 ArrayEnd" },
        // strings
        { "['it\\'s \\\\ ok']", "ArrayStart String:it's \\ ok ArrayEnd" },
        { "['say \"hi\"']", "ArrayStart String:say \"hi\" ArrayEnd" },
        { "{'k':'v'}", "ObjectStart PropertyName:k String:v ObjectEnd" },
        { "[\"\\u00e9\\u00E9\"]", "ArrayStart String:\u00e9\u00e9 ArrayEnd" },
        { "[\"\\ud83d\\ude00\"]", "ArrayStart String:\ud83d\ude00 ArrayEnd" },
        { "[\"\\\"\\/\\b\\f\\n\\r\\t\"]", "ArrayStart String:\"/\b\f\n\r\t ArrayEnd" },
        { "[\"a\nb\"]", "ArrayStart String:a\nb ArrayEnd" },
        { "[\"\"]", "ArrayStart String: ArrayEnd" },
        { "[\"中文\"]", "ArrayStart String:中文 ArrayEnd" },
        // comments
        { "[1 /* note */ ,2 // note\n]", "ArrayStart Int:1 Int:2 ArrayEnd" },
        { "// c\n{/**/}", "ObjectStart ObjectEnd" },
        { "[1 /* a ** b */]", "ArrayStart Int:1 ArrayEnd" },
        { "[1] // tail", "ArrayStart Int:1 ArrayEnd" },
        // after the document
        { "{} x", "ObjectStart " + C('x') },
        { "{}{}", "ObjectStart ObjectEnd ObjectStart ObjectEnd" },
        { "[1] [2]", "ArrayStart Int:1 ArrayEnd ArrayStart Int:2 ArrayEnd" },
        { "{}}", "ObjectStart ObjectEnd " + T("125") },
        { "{} ", "ObjectStart ObjectEnd" },
    };

    /// <summary>
    /// The number rows fix how a type is chosen. Whole numbers take the first of int, long and
    /// ulong that can hold them, and a ulong is still reported as Long. A fraction or exponent
    /// gives a float, or a double when the value is too large for float, as with 1e39. What fits
    /// none of these, such as 1e999 or 99999999999999999999, comes out as Int 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TokenStream(string text, string expected) => Assert.Equal(expected, Stream(text));

    /// <summary>
    /// The same rows through the TextReader constructor, so both ways of supplying text are held to
    /// one behaviour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TokenStreamFromTextReaderIsTheSame(string text, string expected) =>
        Assert.Equal(expected, Stream(new JsonReader(new StringReader(text))));

    /// <summary>A reader source that hands out one character per Read call, so tokens cross every refill.</summary>
    private sealed class TrickleReader(string text) : TextReader
    {
        /// <summary>
        /// Position of the next character, shared by both Read methods and Peek, so mixing them
        /// neither skips nor repeats one.
        /// </summary>
        private int _pos;
        public override int Read(char[] buffer, int index, int count)
        {
            // Zero tells the caller that the text has ended; a result of 1 when more was asked for
            // is a legal short read and must not be taken for the end.
            if (_pos >= text.Length || count == 0) return 0;
            buffer[index] = text[_pos++];
            return 1;
        }
        public override int Read() => _pos < text.Length ? text[_pos++] : -1;
        public override int Peek() => _pos < text.Length ? text[_pos] : -1;
    }

    /// <summary>
    /// With one character per call, each escape, keyword and number is split at every possible
    /// place, so the lexer must keep its state from one refill to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TokenStreamFromTricklingSourceIsTheSame(string text, string expected) =>
        Assert.Equal(expected, Stream(new JsonReader(new TrickleReader(text))));

    [Fact]
    public void LongTokensAcrossTheChunkBoundary()
    {
        // The plain string has 10,000 characters, the escaped one 12,000 that decode to 9,000, and
        // the number 5,003. The short 12345 behind them shows that the reader is still in step
        // afterwards.
        string big = new string('x', 10_000);
        string esc = string.Concat(Enumerable.Repeat("ab\\n", 3000));
        string num = "1" + new string('0', 5000) + ".5";
        string text = "[\"" + big + "\",\"" + esc + "\"," + num + ",12345]";
        string expected = "ArrayStart String:" + big + " String:" + string.Concat(Enumerable.Repeat("ab\n", 3000))
                          + " Int:0 Int:12345 ArrayEnd";
        // 1e5000.5 overflows both float and double and parses as no integer: Int 0
        Assert.Equal(expected, Stream(text));
        Assert.Equal(expected, Stream(new JsonReader(new StringReader(text))));
        Assert.Equal(expected, Stream(new JsonReader(new TrickleReader(text))));
    }

    [Fact]
    public void EmptyTextLeavesTokenNone()
    {
        var r = new JsonReader("   ");
        // White space alone is a normal end and not an error: Read returns false at once and no
        // token is ever set.
        Assert.False(r.Read());
        Assert.Equal(JsonToken.None, r.Token);
        Assert.Null(r.Value);
        Assert.True(r.EndOfInput);
    }

    [Fact]
    public void EndOfJsonAndEndOfInput()
    {
        var r = new JsonReader("[1]");
        Assert.True(r.Read());
        Assert.False(r.EndOfJson);
        Assert.True(r.Read());
        Assert.True(r.Read());
        Assert.Equal(JsonToken.ArrayEnd, r.Token);
        // EndOfJson turns true on the closing bracket itself, while Read first returns false one
        // call later.
        Assert.True(r.EndOfJson);
        // Closing the document already fetched what follows the bracket, so the end of the text is
        // known in the same step.
        Assert.True(r.EndOfInput);
        Assert.False(r.Read());
    }

    [Fact]
    public void OptionsTurnLeniencyOff()
    {
        var r = new JsonReader("['a']") { AllowSingleQuotedStrings = false };
        // No ArrayStart is expected, because the quote is met while fetching the token after the
        // bracket, within the first Read. The slash below is met later, so ArrayStart comes
        // through there.
        Assert.Equal(C('\''), Stream(r));
        r = new JsonReader("[1 /* c */]") { AllowComments = false };
        Assert.Equal("ArrayStart " + C('/'), Stream(r));
        Assert.True(new JsonReader("[]").SkipNonMembers);
        Assert.True(new JsonReader("[]").AllowComments);
        Assert.True(new JsonReader("[]").AllowSingleQuotedStrings);
    }

    [Fact]
    public void MissingSourceNamesReader()
    {
        // The casts select the overload, since a bare null would fit both constructors.
        var e = Assert.Throws<ArgumentNullException>(() => new JsonReader((TextReader)null!));
        Assert.Equal("reader", e.ParamName);
        Assert.Throws<ArgumentNullException>(() => new JsonReader((string)null!));
    }

    [Fact]
    public void InvalidTokenCarriesTheLookupFailure()
    {
        var e = Assert.Throws<JsonException>(() => { var r = new JsonReader("[1,]"); while (r.Read()) { } });
        // The grammar error starts as a failed lookup, which is kept as the inner exception.
        Assert.IsType<KeyNotFoundException>(e.InnerException);
    }

    [Fact]
    public void OwnedSourceIsClosedAtTheEnd()
    {
        var owned = new StringReader("[]");
        // Passing true hands the source to the reader, which closes it on reaching the end; a
        // closed StringReader throws on Read.
        var r = new JsonReader(owned, true);
        while (r.Read()) { }
        Assert.Throws<ObjectDisposedException>(() => owned.Read());

        var notOwned = new StringReader("[] tail");
        r = new JsonReader(notOwned);
        Assert.Equal("ArrayStart " + C('a'), Stream(r)); // "t" starts "true"
        // This would throw if the reader had closed a source that it does not own.
        notOwned.Read(); // still open
    }

    [Theory]
    [InlineData(512, true)]
    [InlineData(513, false)]
    public void NestingLimit(int depth, bool accepted)
    {
        string text = new string('[', depth) + new string(']', depth);
        var r = new JsonReader(text);
        if (accepted)
        {
            int n = 0;
            while (r.Read()) n++;
            // Each bracket is one token, so 512 levels give 1024 successful reads.
            Assert.Equal(depth * 2, n);
        }
        else
        {
            var e = Assert.Throws<JsonException>(() => { while (r.Read()) { } });
            Assert.Equal("Maximum nesting depth of 512 exceeded", e.Message);
        }
    }

    [Fact]
    public void NestingLimitCountsObjectsAndArraysTogetherAndResetsPerDocument()
    {
        var sb = new StringBuilder();
        // Each round opens an object and an array, so 256 rounds reach exactly the limit of 512
        // and show that both kinds count.
        for (int i = 0; i < 256; i++) sb.Append("{\"a\":[");
        for (int i = 0; i < 256; i++) sb.Append("]}");
        string doc = sb.ToString(); // depth 512
        // Two documents in a row open 1024 containers in total, which passes only if the depth
        // falls back as containers close.
        var r = new JsonReader(doc + doc);
        int n = 0;
        while (r.Read()) n++;
        // One document has 512 opening and 512 closing tokens plus 256 property names, 1280 in
        // all, and the reader sees it twice.
        Assert.Equal(2 * (512 * 2 + 256), n);
        // One more array around the same document makes 513 levels.
        Assert.Throws<JsonException>(() => JToken.Parse("[" + doc + "]"));
    }

    [Fact]
    public void LexerAlone()
    {
        var lexer = new Lexer(new StringReader("{\"ab\" : -12.5e3, 'x': null}"));
        var seen = new List<string>();
        while (lexer.NextToken())
            seen.Add(lexer.Token + "=" + lexer.StringValue);
        // A string arrives as three tokens: a quote, the text and a quote. Single quotes are
        // reported as 34 too, so the grammar needs only one quote token. Punctuation appears as
        // its character code, and white space gives nothing. The number keeps its source text
        // "-12.5e3", because the lexer does not convert it.
        Assert.Equal(new[]
        {
            "123=", "34=", "65541=ab", "34=", "58=", "65537=-12.5e3", "44=", "34=", "65541=x", "34=", "58=", "65540=", "125=",
        }, seen);
        Assert.True(lexer.EndOfInput);
        // Asking again after the end is allowed and gives false once more.
        Assert.False(lexer.NextToken());
    }
}
