/*
 * Checks that JSON trees survive writing and parsing, and that damaged text ends in a tree,
 * nothing or an expected exception. The round-trip tests draw trees from RandomContainer, write
 * them, parse the text and compare the new text or, through AssertSameTree, the structure. The
 * fuzz test takes texts from Generate, which mostly passes a random tree or a hand-written seed
 * through Mutate, and gives them to the bare reader, to Parse and to OptParse. Each test hands one
 * seeded Random down through the helpers, so adding or removing a draw changes the data that
 * follows it.
 */
using System.Diagnostics;
using System.Text;
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>Random trees through write and parse, and a fuzz run of mutated texts through the reader.</summary>
public class JsonRoundTripAndFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // ---- generation ----------------------------------------------------------------------------------

    static readonly string[] Words = { "", "a", "name", "中文字符", "emoji \ud83d\ude00", "q\"uote", "back\\slash", "tab\tnl\n", "ctl\u0001\u001F\u007F", "/slash/", "é ü ß", "  spaces  " };

    internal static JToken RandomTree(Random rng, int depth, bool floats)
    {
        // Kinds 0 to 6 are leaves and 7 and 8 are containers, so the narrower draw at depth 0 is
        // what ends the recursion.
        int kind = depth <= 0 ? rng.Next(7) : rng.Next(9);
        switch (kind)
        {
            case 0: return new JInt(rng.Next(int.MinValue, int.MaxValue));
            case 1: return new JLong(rng.NextInt64(long.MinValue, long.MaxValue));
            case 2: return new JString(Words[rng.Next(Words.Length)] + rng.Next(100));
            case 3: return new JBool(rng.Next(2) == 0);
            case 4: return new JNull();
            case 5: return new JInt(rng.Next(-10, 10));
            case 6:
                // Without floats this slot yields strings of arbitrary UTF-16 units, including
                // control characters and unpaired surrogates, which the fixed Words do not cover.
                if (!floats) return new JString(RandomString(rng));
                // at most 6 significant digits: the decimal text survives float and back (FLT_DIG)
                return new JFloat((float)(rng.Next(-999_999, 999_999) * Math.Pow(10, rng.Next(-12, 12))));
            case 7:
                {
                    var a = new JArray();
                    int n = rng.Next(6);
                    for (int i = 0; i < n; i++) a.Add(RandomTree(rng, depth - 1, floats));
                    return a;
                }
            default:
                {
                    var o = new JObject();
                    int n = rng.Next(6);
                    // Keys can repeat within one object, and a repeat assigns to the same key
                    // again, so the object may end up with fewer than n members.
                    for (int i = 0; i < n; i++) o["k" + rng.Next(10) + Words[rng.Next(Words.Length)]] = RandomTree(rng, depth - 1, floats);
                    return o;
                }
        }
    }

    static string RandomString(Random rng)
    {
        var sb = new StringBuilder();
        int n = rng.Next(12);
        for (int i = 0; i < n; i++) sb.Append((char)rng.Next(0, 0x10000));
        return sb.ToString();
    }

    /// <summary>
    /// Redraws until the root is a container. At depth 5 two of the nine kinds qualify, so this
    /// takes 4.5 draws on average, and the rejected draws advance the generator too.
    /// </summary>
    static JCollection RandomContainer(Random rng, bool floats)
    {
        while (true)
            if (RandomTree(rng, 5, floats) is JCollection c)
                return c;
    }

    /// <summary>Structural equality where a long in the int range may come back as an int.</summary>
    static void AssertSameTree(JToken expected, JToken actual)
    {
        switch (expected)
        {
            case JObject eo:
                var ao = Assert.IsType<JObject>(actual);
                // Comparing the keys first catches an extra member in the actual object, which the
                // loop over the expected keys would not notice.
                Assert.Equal(eo.Keys, ao.Keys);
                foreach (string k in eo.Keys) AssertSameTree(eo[k], ao[k]);
                break;
            case JArray ea:
                var aa = Assert.IsType<JArray>(actual);
                Assert.Equal(ea.Count, aa.Count);
                for (int i = 0; i < ea.Count; i++) AssertSameTree(ea[i], aa[i]);
                break;
            // The text does not record the integer width: JLong(5) is written as 5 and reads back
            // as JInt(5). Longs outside the int range skip this case and reach the plain
            // comparison in the default branch.
            case JLong el when el.value is >= int.MinValue and <= int.MaxValue:
                Assert.Equal(new JInt((int)el.value), actual);
                break;
            // A none token is written as null, so it can come back only as a JNull.
            case JNone:
                Assert.IsType<JNull>(actual);
                break;
            // Floats are compared by their written text, so two values that differ only beyond the
            // printed digits count as equal.
            case JFloat ef:
                Assert.Equal(ef.ToString(), Assert.IsType<JFloat>(actual).ToString());
                break;
            default:
                Assert.True(expected == actual, $"{expected.GetType().Name} {expected} != {actual.GetType().Name} {actual}");
                break;
        }
    }

    [Fact]
    public void RandomTreesRoundTrip()
    {
        var rng = new Random(20240601);
        for (int i = 0; i < 2000; i++)
        {
            // Even rounds include floats; odd rounds replace them with the arbitrary strings of
            // RandomString.
            JCollection tree = RandomContainer(rng, floats: i % 2 == 0);
            string compact = tree.ToString();
            string pretty = tree.ToFormatString();
            JToken back = JToken.Parse(compact)!;
            JToken backPretty = JToken.Parse(pretty)!;
            Assert.Equal(compact, back.ToString());
            Assert.Equal(pretty, back.ToFormatString());
            Assert.Equal(compact, backPretty.ToString());
            AssertSameTree(tree, back);
            // Spaces and tabs around separators must not change the result. The replacement works
            // on the whole text, strings included, so Words has to stay free of commas and colons:
            // a key such as "a,b" would become "a , b" and the comparison would fail.
            Assert.Equal(compact, JToken.Parse(compact.Replace(",", " , ").Replace(":", " :\t"))!.ToString());
        }
    }

    [Fact]
    public void RoundTripUnderOtherCultures()
    {
        var rng = new Random(7);
        // ToList matters here and on the next line: a lazy query would draw new trees on each
        // enumeration and would write the reference texts under the culture being tested.
        var trees = Enumerable.Range(0, 200).Select(_ => RandomContainer(rng, true)).ToList();
        var texts = trees.Select(t => t.ToString()).ToList();
        foreach (string culture in new[] { "fr-FR", "de-DE" })
            CultureScope.Run(culture, () =>
            {
                for (int i = 0; i < trees.Count; i++)
                {
                    Assert.Equal(texts[i], trees[i].ToString());
                    Assert.Equal(texts[i], JToken.Parse(texts[i])!.ToString());
                }
            });
    }

    [Fact]
    public void HandWrittenRoundTrips()
    {
        // The output is the writer's normal form, not an echo of the input: comments and spaces
        // vanish, single quotes become double, hex digits turn upper case and -0 becomes 0. 1e39
        // lies above the largest float, about 3.4e38, yet must come out as 1E+39 and not as
        // infinity.
        var cases = new (string input, string output)[]
        {
            ("{\"a\":1,\"b\":[1,2],\"c\":{}}", "{\"a\":1,\"b\":[1,2],\"c\":{}}"),
            ("[1.5, 0.1, 1e39, 2147483648, -0, 'x', \"\\u4e2d\"]", "[1.5,0.1,1E+39,2147483648,0,\"x\",\"\\u4E2D\"]"),
            ("/* c */ { 'k' : [ true , false , null ] } // end", "{\"k\":[true,false,null]}"),
            ("[1234567.891]", "[1234568.0]"), // single precision when it fits
            ("[\"a\\/b\"]", "[\"a/b\"]"),
        };
        foreach (var (input, output) in cases)
            Assert.Equal(output, JToken.Parse(input)!.ToString());
    }

    // ---- fuzz ----------------------------------------------------------------------------------------

    static readonly string[] Seeds =
    {
        "{\"a\":1,\"b\":[1,2.5,true,null,\"s\"],\"c\":{\"d\":\"\\u4e2d\\n\",\"e\":-1.5e-3}}",
        "[1 /* note */ ,2 // note\n, 'single \\' quoted', {\"k\": [[[]]]}]",
        "{\"big\":18446744073709551615,\"neg\":-9223372036854775809,\"f\":1e39,\"z\":0}",
        "[\"\\ud83d\\ude00\", \"\\\"\\\\\\/\\b\\f\\n\\r\\t\", 0.30000001192092896, 2147483648]",
        "{}{}[]",
    };

    /// <summary>
    /// Characters that mean something in JSON, plus a few awkward ones such as NUL and an unpaired
    /// surrogate. Drawing from these keeps damaged texts close to the grammar, so they get further
    /// into the parser than uniform noise would.
    /// </summary>
    const string Interesting = "{}[],:\"'\\/*-+.eE0123456789tfnulrsaxu \t\n\r\u0000\uFFFF\ud800中";

    /// <summary>
    /// Applies one to four edits in a row to the same builder, so a later edit can hit the result
    /// of an earlier one. A cut can empty the text, hence the length checks; the inserts draw from
    /// Length + 1 positions, so they work on an empty text and can append.
    /// </summary>
    static string Mutate(Random rng, string text)
    {
        var sb = new StringBuilder(text);
        int ops = rng.Next(1, 5);
        for (int k = 0; k < ops; k++)
        {
            switch (rng.Next(9))
            {
                case 0: // cut
                    // The new length is at most Length - 1, so a cut drops at least one character.
                    if (sb.Length > 0) sb.Length = rng.Next(sb.Length);
                    break;
                case 1: // flip a character
                    if (sb.Length > 0) sb[rng.Next(sb.Length)] = Interesting[rng.Next(Interesting.Length)];
                    break;
                case 2: // flip bits of a character
                    // Flipping a single bit often lands on a related character: '[' is 0x5B, and
                    // with bit 5 flipped it becomes '{', 0x7B.
                    if (sb.Length > 0) { int i = rng.Next(sb.Length); sb[i] = (char)(sb[i] ^ (1 << rng.Next(16))); }
                    break;
                case 3: // insert
                    sb.Insert(rng.Next(sb.Length + 1), Interesting[rng.Next(Interesting.Length)]);
                    break;
                case 4: // delete a run
                    if (sb.Length > 0) { int i = rng.Next(sb.Length); sb.Remove(i, Math.Min(sb.Length - i, rng.Next(1, 8))); }
                    break;
                case 5: // duplicate a run
                    if (sb.Length > 0) { int i = rng.Next(sb.Length); int n = Math.Min(sb.Length - i, rng.Next(1, 30)); sb.Insert(i, sb.ToString(i, n)); }
                    break;
                case 6: // huge number
                    sb.Insert(rng.Next(sb.Length + 1), HugeNumber(rng));
                    break;
                case 7: // deep nesting
                    {
                        // One time in three the nesting is 10,000 levels deep, otherwise 400 to
                        // 699. This is the input that puts the small thread stack of the fuzz run
                        // to the test.
                        int depth = rng.Next(3) == 0 ? 10_000 : rng.Next(400, 700);
                        string open = rng.Next(2) == 0 ? "[" : "{\"a\":";
                        string inner = string.Concat(Enumerable.Repeat(open, depth));
                        // Half of the runs get matching closers. For arrays that gives a
                        // well-formed value such as [[]], while the object form still lacks its
                        // innermost value, as in {"a":{"a":}}.
                        if (rng.Next(2) == 0)
                            inner += string.Concat(Enumerable.Repeat(open == "[" ? "]" : "}", depth));
                        sb.Insert(rng.Next(sb.Length + 1), inner);
                        break;
                    }
                default: // random garbage
                    {
                        int n = rng.Next(1, 40);
                        for (int i = 0; i < n; i++) sb.Insert(rng.Next(sb.Length + 1), (char)rng.Next(0, 0x10000));
                        break;
                    }
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Numbers at or past the limits of the numeric types: digit runs of 20 or more nines exceed
    /// the unsigned 64-bit range, the exponents go far beyond a double in both directions, and the
    /// last form is the unsigned 64-bit maximum plus one.
    /// </summary>
    static string HugeNumber(Random rng) => rng.Next(5) switch
    {
        0 => new string('9', rng.Next(20, 2000)),
        1 => "-" + new string('1', rng.Next(19, 400)) + "." + new string('5', rng.Next(1, 400)),
        2 => "1e" + new string('9', rng.Next(1, 50)),
        3 => "0." + new string('0', rng.Next(1, 500)) + "1e-" + rng.Next(1000),
        _ => "18446744073709551616",
    };

    static string Generate(Random rng, int i)
    {
        // This test comes first, so case 30 is garbage although it also divides by 3; case 3
        // mutates a random tree and case 1 a hand-written seed.
        if (i % 10 == 0) // pure garbage
        {
            var sb = new StringBuilder();
            int n = rng.Next(0, 60);
            for (int k = 0; k < n; k++) sb.Append(rng.Next(3) == 0 ? (char)rng.Next(0, 0x10000) : Interesting[rng.Next(Interesting.Length)]);
            // An opening bracket on half of the garbage lets the reader get past the start of the
            // text before it meets the noise.
            return (rng.Next(2) == 0 ? "[" : "") + sb;
        }
        string seed = i % 3 == 0 ? RandomContainer(rng, true).ToString() : Seeds[rng.Next(Seeds.Length)];
        return Mutate(rng, seed);
    }

    /// <summary>
    /// The limit turns a reader that keeps reporting tokens without consuming input into a failure
    /// instead of an endless loop. The exception is not a JsonException, so the callers' inner
    /// catch lets it through.
    /// </summary>
    static void ReadAll(JsonReader reader, int limit)
    {
        int n = 0;
        while (reader.Read())
            if (++n > limit)
                throw new InvalidOperationException("the reader reported more tokens than the text has characters");
    }

    [Fact]
    public void FuzzedTextsEndInATreeOrAJsonException()
    {
        const int Count = 20_000;
        var outcome = new int[4]; // parsed, JsonException, InvalidCastException (unsigned 64-bit number), nothing
        var clock = Stopwatch.StartNew();

        void Run()
        {
            // The cases share this generator, so case i depends on the draws before it. To replay
            // a reported case, run the loop from 0 rather than calling Generate with that i alone.
            var rng = new Random(0x5EED);
            for (int i = 0; i < Count; i++)
            {
                string text = Generate(rng, i);
                try
                {
                    // 1. the reader alone: only the JsonException family may escape
                    try { ReadAll(new JsonReader(text), text.Length + 2); }
                    catch (JsonException) { }
                    // Every fourth text is also read through the TextReader constructor, which
                    // must obey the same token limit.
                    if (i % 4 == 0)
                    {
                        try { ReadAll(new JsonReader(new StringReader(text)), text.Length + 2); }
                        catch (JsonException) { }
                    }

                    // 2. the tree's parse: a tree, nothing, a JsonException, or the specified invalid-cast
                    //    error for a number above the signed 64-bit range
                    JToken? tree = null;
                    try
                    {
                        tree = JToken.Parse(text);
                        outcome[tree is null ? 3 : 0]++;
                    }
                    catch (JsonException) { outcome[1]++; }
                    catch (InvalidCastException) { outcome[2]++; }

                    // 3. the defaulting form never raises
                    var def = new JInt(-1);
                    JToken? opt = JToken.OptParse(text, def);
                    // When Parse gave no tree, OptParse must give null or the very default
                    // instance passed in; when Parse gave one, OptParse must give a container as
                    // well.
                    Assert.True(tree is null ? opt is null || ReferenceEquals(opt, def) : opt is JCollection);

                    // 4. whatever was parsed writes a text that parses again
                    if (tree is not null)
                    {
                        string written = tree.ToString();
                        Assert.NotNull(JToken.Parse(written));
                        Assert.NotNull(JToken.Parse(tree.ToFormatString()));
                    }
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    // Long texts are shortened because a nesting or number edit can add thousands
                    // of characters to the message.
                    string shown = text.Length > 200 ? text[..200] + "..." : text;
                    throw new Xunit.Sdk.XunitException($"case {i}: {e.GetType().Name}: {e.Message}\ntext: {shown}");
                }
            }
        }

        // A hang fails the test instead of stalling the run; a thread with a normal 1 MB stack shows that
        // deep nesting does not overflow it.
        Exception? failure = null;
        // An exception that escaped a thread would end the whole test process, so it is kept in
        // failure and thrown again on the test's own thread after the join.
        var thread = new Thread(() => { try { Run(); } catch (Exception e) { failure = e; } }, 1024 * 1024);
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(120)), "fuzz run did not finish in time (hang?)");
        if (failure is not null) throw failure;

        output.WriteLine($"parsed {outcome[0]}, JsonException {outcome[1]}, unsigned-64 cast {outcome[2]}, nothing {outcome[3]} in {clock.ElapsedMilliseconds} ms");
        // Each case adds to exactly one outcome, so the sum shows that the loop ran to its end.
        Assert.Equal(Count, outcome.Sum());
        // These minimums keep the run meaningful: if the mutations became too harsh or too mild,
        // one outcome would dry up and the checks tied to it would hardly run.
        Assert.True(outcome[0] > 500, $"too few texts parsed: {string.Join(",", outcome)}");
        Assert.True(outcome[1] > 5000, $"too few errors: {string.Join(",", outcome)}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), clock.Elapsed.ToString());
    }
}
