/*
 * Drives the token tree, the reader and the writer at sizes and in situations that small samples
 * do not reach: objects with thousands of members, strings of 120,000 characters, parses that
 * break off midway, and a reader advanced by its caller. Checks rest on visible results such as
 * order, counts, exceptions and text. Parses are repeated within a test where something kept from
 * one run could disturb the next.
 */
using System.Text;
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>Paths of the implementation that the Parts do not see: large objects, buffers, scratch and caches.</summary>
public class JsonInternalsTests
{
    [Fact]
    public void LargeObjectsKeepOrderLookupAndReplaceInPlace()
    {
        var o = new JObject();
        for (int i = 0; i < 50; i++) o["m" + i] = i;
        Assert.Equal(50, o.Count);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "m" + i), o.Keys);
        Assert.Equal(37, o["m37"].AsInt());
        // Reading a missing name gives a None token instead of throwing.
        Assert.True(o["m50"].IsNone);
        o["m3"] = "three";
        Assert.Equal("m3", o.Keys.ElementAt(3));
        o.Remove("m0");
        o.Remove("m10");
        Assert.Equal(48, o.Count);
        Assert.Equal("m1", o.Keys.First());
        // Two removals shift the members behind them, so lookup by name has to follow the new
        // positions: "m11" must still find 11.
        Assert.Equal(11, o["m11"].AsInt());
        Assert.False(o.ContainsKey("m10"));
        o["m10"] = 10; // added again: at the end
        Assert.Equal("m10", o.Keys.Last());
        // This also removes the "m10" that was added again at the end, leaving just the last five.
        for (int i = 1; i < 45; i++) o.Remove("m" + i);
        Assert.Equal(new[] { "m45", "m46", "m47", "m48", "m49" }, o.Keys);
        Assert.Equal(47, o["m47"].AsInt());
        Assert.True(o.TryGetValue("m49", out JToken v) && v.AsInt() == 49);
        Assert.False(o.TryGetValue("m1", out _));
        var copy = (JObject)o.Copy();
        Assert.Equal(o.ToString(), copy.ToString());
    }

    [Fact]
    public void ParsedLargeObjectWithRepeatedNames()
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < 20; i++) sb.Append($"\"k{i}\":{i},");
        // Both repeats change the kind of value as well, and the count stays at 20 because they
        // land in existing slots.
        sb.Append("\"k3\":\"again\",\"k19\":true}");
        var o = JObject.Parse(sb.ToString())!;
        Assert.Equal(20, o.Count);
        Assert.Equal("again", o["k3"].AsString());
        Assert.True(o["k19"].AsBool());
        Assert.Equal("k3", o.Keys.ElementAt(3));
    }

    [Fact]
    public void ChangingAContainerWhileEnumeratingIsAnError()
    {
        var o = new JObject { { "a", 1 }, { "b", 2 } };
        Assert.Throws<InvalidOperationException>(() => { foreach (JToken t in o) o["c"] = 3; });
        // Walking Keys is guarded in the same way as walking the members, and removing counts as a
        // change just as adding does.
        Assert.Throws<InvalidOperationException>(() => { foreach (string k in o.Keys) o.Remove("b"); });
        var a = new JArray { 1, 2 };
        Assert.Throws<InvalidOperationException>(() => { foreach (JToken t in a) a.Add(3); });
    }

    [Fact]
    public void ManyDistinctNamesAndLongNames()
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < 5000; i++) sb.Append($"\"name{i}\":{i},");
        string longName = new string('n', 200);
        sb.Append($"\"{longName}\":1,\"\":2,\"\\u4e2d\":3}}");
        string text = sb.ToString();
        // The second round parses the same text again, so names remembered from the first must
        // still lead to the right members. The total is 5000 plus the long, the empty and the
        // escaped name.
        for (int round = 0; round < 2; round++)
        {
            var o = JObject.Parse(text)!;
            Assert.Equal(5003, o.Count);
            Assert.Equal(4321, o["name4321"].AsInt());
            Assert.Equal(1, o[longName].AsInt());
            Assert.Equal(2, o[""].AsInt());
            Assert.Equal(3, o["中"].AsInt());
        }
    }

    [Fact]
    public void ParseTokenFromACallersReader()
    {
        var reader = new JsonReader("[{\"a\":[1,2]},[3]]");
        Assert.True(reader.Read()); // ArrayStart
        Assert.True(reader.Read()); // ObjectStart of the first element
        // The reader must already stand on the first token of the value. ParseToken leaves it on
        // the last one, so the caller reads once more before asking for the next value.
        JToken first = JToken.ParseToken(reader)!;
        Assert.Equal("{\"a\":[1,2]}", first.ToString());
        Assert.True(reader.Read());
        Assert.Equal("[3]", JToken.ParseToken(reader)!.ToString());
        Assert.True(reader.Read());
        Assert.Equal(JsonToken.ArrayEnd, reader.Token);
        // A closing bracket starts no value, so the result is null.
        Assert.Null(JToken.ParseToken(reader));
    }

    [Fact]
    public void FailedParsesLeaveLaterParsesIntact()
    {
        for (int i = 0; i < 3; i++)
        {
            // The text ends four containers deep, leaving half-built ones behind; the good parse
            // that follows must hold only its own items.
            Assert.Throws<JsonException>(() => JToken.Parse("[1,{\"a\":[2,3,{\"b\":"));
            Assert.Equal("[1,{\"a\":[2,3]}]", JToken.Parse("[1,{\"a\":[2,3]}]")!.ToString());
        }
    }

    [Fact]
    public void CallersBuilderHoldsEverythingAfterEachOperation()
    {
        var sb = new StringBuilder();
        var w = new JsonWriter(sb);
        // Text must reach the caller's builder after every call, with no flush, or the direct
        // write through TextWriter below would land in the wrong place.
        w.WriteObjectStart();
        Assert.Equal("{", sb.ToString());
        w.WritePropertyName("k");
        Assert.Equal("{\"k\":", sb.ToString());
        w.Write(1.5);
        Assert.Equal("{\"k\":1.5", sb.ToString());
        w.TextWriter.Write("/*x*/");
        Assert.Equal("{\"k\":1.5/*x*/", sb.ToString());
        w.WriteObjectEnd();
        Assert.Equal("{\"k\":1.5/*x*/}", sb.ToString());
    }

    [Fact]
    public void BigTextsThroughEverySink()
    {
        // Six characters repeated 20,000 times, with a quote that needs escaping and a non-ASCII
        // character spread throughout, so that any cut into blocks falls among them.
        string big = string.Concat(Enumerable.Repeat("abc中\"\n", 20_000));
        var tree = new JArray { big, new JObject { { "x", big } }, 1.25f };
        string expected = tree.ToString();
        Assert.Equal(big, JArray.Parse(expected)![0].AsString());

        var sb = new StringBuilder();
        tree.Write(new JsonWriter(sb));
        Assert.Equal(expected, sb.ToString());

        var sw = new StringWriter();
        tree.Write(new JsonWriter(sw));
        Assert.Equal(expected, sw.ToString());

        var own = new JsonWriter();
        tree.Write(own);
        own.TextWriter.Write("!");
        Assert.Equal(expected + "!", own.ToString());
        // Formatted output differs only in white space, so parsing it and writing it compactly
        // gives the same text.
        Assert.Equal(JToken.Parse(tree.ToFormatString())!.ToString(), expected);
    }

    [Fact]
    public void PrettyPrintThroughASinkUsesTheSameLineRule()
    {
        var sw = new StringWriter();
        var w = new JsonWriter(sw) { PrettyPrint = true };
        new JArray { 1, new JArray() }.Write(w);
        // Even an empty nested array puts its closing bracket on a new line, indented to its own
        // level.
        Assert.Equal("[\n\t1,\n\t[\n\t]\n]", sw.ToString());
    }
}
