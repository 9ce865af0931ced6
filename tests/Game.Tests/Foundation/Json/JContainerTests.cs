/*
 * Exercises JObject and JArray as mutable containers: lookup by key, index and dotted path, merge,
 * copy, element edits and conversion to and from plain values. Most tests parse a small JSON text,
 * act on it and compare the compact text written back, so parser and writer take part in nearly
 * all of them. Two rules run through the expectations: a token carries a single Name, set when an
 * object stores it, and reading a missing member gives a None token instead of raising.
 */
using VeyPlugin.Data.Json;

namespace Game.Tests.Foundation.Json;

/// <summary>Members and elements, dotted paths, copy, merge and the bulk conversions.</summary>
public class JContainerTests
{
    /// <summary>
    /// Parse returns null when the root is of the other kind, so the text given here must be an
    /// object, and for Arr an array.
    /// </summary>
    static JObject Obj(string json) => JObject.Parse(json)!;
    static JArray Arr(string json) => JArray.Parse(json)!;

    // ---- dotted path ---------------------------------------------------------------------------------

    public static TheoryData<string, string, string> PathCases => new()
    {
        // root, path, expected: "value:<compact or token text>" or "none:<name>" or "raise:<exception type>"
        { "{\"a\":{\"b\":1}}", "a.b", "value:Int 1" },
        { "{\"a\":{\"b\":1}}", "a.c", "none:c" },
        { "{\"a\":{\"b\":1}}", "x.y", "none:y" },
        { "{\"a\":{\"b\":1}}", "a.b.c", "none:c" },
        { "{\"a\":{\"b\":1}}", "a", "value:Object {\"b\":1}" },
        { "{\"a\":{\"b\":1}}", "x", "none:x" },
        { "{\"a\":{\"b\":1}}", "a..b", "none:b" },      // empty piece: member "" is missing
        { "{\"\":{\"\":5}}", ".", "value:Int 5" },
        { "{\"a.b\":1}", "a.b", "none:b" },            // no escaping
        { "[10,20,30]", "1", "value:Int 20" },
        { "[10,20,30]", "3", "raise:JIndexOutOfRangeException" },
        { "[10,20,30]", "-1", "raise:JIndexOutOfRangeException" },
        { "[10,20,30]", "x", "raise:JInvalidTypeException" },
        { "[10,20,30]", " 2 ", "value:Int 30" },
        { "{\"a\":[{\"b\":[7,8]}]}", "a.0.b.1", "value:Int 8" },
        { "{\"a\":[{\"b\":[7,8]}]}", "a.0.b.1.z", "none:z" },
        { "{\"a\":null}", "a.b", "none:b" },
        { "{\"a\":\"s\"}", "a.b.c", "none:b" },
    };

    /// <summary>
    /// A piece asked of a missing member or a plain value ends in a None named after that piece:
    /// with {"a":"s"}, "a.b.c" stops at b because "s" has no members. Arrays are stricter: a piece
    /// that is not a number, or is outside the range, raises.
    /// </summary>
    [Theory]
    [MemberData(nameof(PathCases))]
    public void DottedPath(string root, string path, string expected)
    {
        // The path is split by the collection's Get, so each root in the table has to be an object
        // or an array.
        JCollection c = (JCollection)JToken.Parse(root)!;
        string actual;
        try
        {
            JToken r = c.Get(path);
            // Containers are tagged with their Type and values with their class name less the
            // leading J, so that JInt gives "Int" and would differ from a JLong with the same
            // digits.
            actual = r.IsNone ? "none:" + r.Name
                : r is JCollection ? "value:" + r.Type + " " + r
                : "value:" + r.GetType().Name[1..] + " " + r;
        }
        catch (JsonException e)
        {
            // Turning the exception into text lets raising paths share the table with the others.
            // Both index exceptions derive from JsonException, or they would escape this catch.
            actual = "raise:" + e.GetType().Name;
        }
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void PathIndexErrorMessage()
    {
        var a = Obj("{\"list\":[1,2,3]}");
        // The message names the array by the member key it was stored under, not by the path that
        // was asked for.
        var e = Assert.Throws<JIndexOutOfRangeException>(() => a.Get("list.3"));
        Assert.Equal("Index 3 out of array range! (count=3,name=\"list\")", e.Message);
        var e2 = Assert.Throws<JInvalidTypeException>(() => a.Get("list.x"));
        Assert.Equal("Try to do Get[string]() on Array token! (name=\"list\")", e2.Message);
    }

    // ---- merge ---------------------------------------------------------------------------------------

    public static TheoryData<string, string, string> MergeCases => new()
    {
        { "{\"x\":1,\"o\":{\"p\":1},\"arr\":[1,{\"q\":1}],\"keep\":true}", "{\"x\":2,\"o\":{\"r\":2},\"arr\":[5],\"n\":null}",
          "{\"x\":2,\"o\":{\"p\":1,\"r\":2},\"arr\":[5,{\"q\":1}],\"keep\":true,\"n\":null}" },
        { "[1,2]", "[7,8,9]", "[7,8,9]" },
        { "[{\"a\":1}]", "[{\"b\":2}]", "[{\"a\":1,\"b\":2}]" },
        { "[[1,2]]", "[[3]]", "[[3,2]]" },
        { "{\"m\":1}", "{\"m\":{\"deep\":[1]}}", "{\"m\":{\"deep\":[1]}}" },
        { "{\"m\":{\"deep\":[1]}}", "{\"m\":1}", "{\"m\":1}" },
        { "{\"m\":[1]}", "{\"m\":{\"k\":1}}", "{\"m\":{\"k\":1}}" },
        { "{\"m\":{\"k\":1}}", "{\"m\":[1]}", "{\"m\":[1]}" },
        { "[1,2,3]", "[]", "[1,2,3]" },
        { "{}", "{\"a\":{\"b\":{\"c\":1}}}", "{\"a\":{\"b\":{\"c\":1}}}" },
        { "{\"a\":1,\"b\":2}", "{\"b\":3,\"c\":4}", "{\"a\":1,\"b\":3,\"c\":4}" },
        { "[1,[2]]", "[null,[3,4]]", "[null,[3,4]]" },
    };

    /// <summary>
    /// Objects merge member by member and arrays index by index, so [[1,2]] with [[3]] gives
    /// [[3,2]]: a shorter array leaves the tail alone and a longer one extends it. Where the two
    /// sides differ in kind, or hold plain values, the other side wins, and an explicit null wins
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Merge(string mine, string other, string expected)
    {
        JCollection a = (JCollection)JToken.Parse(mine)!;
        JCollection b = (JCollection)JToken.Parse(other)!;
        // Kept to show that merging leaves the argument untouched.
        string otherBefore = b.ToString();
        // Merge takes an argument of its own kind, so both texts of a row need the same kind of
        // root. It changes the receiver and returns it.
        JCollection r = a is JObject ao ? ao.Merge((JObject)b) : ((JArray)a).Merge((JArray)b);
        Assert.Same(a, r);
        Assert.Equal(expected, a.ToString());
        Assert.Equal(otherBefore, b.ToString());
    }

    [Fact]
    public void MergedTokensAreCopies()
    {
        var a = Obj("{\"x\":1,\"o\":{\"p\":1},\"arr\":[1,{\"q\":1}],\"keep\":true}");
        var b = Obj("{\"x\":2,\"o\":{\"r\":2},\"arr\":[5],\"n\":null,\"new\":{\"z\":[1]}}");
        a.Merge(b);
        string merged = a.ToString();
        // These edits reach a member merged into an existing object, an array inside a newly added
        // object, and a top-level value. A token shared between the two trees would let one of
        // them show up in a.
        b["o"]["r"] = 99;
        b["new"]["z"][0] = 42;
        ((JArray)b["new"]["z"]).Add(7);
        b["x"] = 100;
        Assert.Equal(merged, a.ToString());
        Assert.NotSame(b["new"], a["new"]);
    }

    [Fact]
    public void MergeWithItselfChangesNothing()
    {
        // Source and target are the same tree here, so a merge that appended array elements
        // instead of pairing them by index would make it grow.
        var o = Obj("{\"a\":[1,{\"b\":2}],\"c\":{\"d\":3}}");
        string before = o.ToString();
        Assert.Same(o, o.Merge(o));
        Assert.Equal(before, o.ToString());
        var arr = Arr("[1,[2],{\"x\":1}]");
        before = arr.ToString();
        Assert.Same(arr, arr.Merge(arr));
        Assert.Equal(before, arr.ToString());
    }

    // ---- copy ----------------------------------------------------------------------------------------

    [Fact]
    public void CopyIsIndependentAtEveryDepth()
    {
        var a = Arr("[1,{\"o\":[2,{\"p\":3}]},[4,[5]]]");
        string before = a.ToString();
        var c = (JArray)a.Copy();
        Assert.Equal(before, c.ToString());
        Assert.Equal(before, a.ToString());
        // Changes the copy at its deepest level first, since a shallow copy would still share
        // those inner tokens with the original.
        c[1]["o"][1]["p"] = 30;
        ((JArray)c[2][1]).Add(6);
        c[0] = "changed";
        Assert.Equal(before, a.ToString());
        Assert.Null(c.Name);
        Assert.NotSame(a[1], c[1]);

        var o = Obj("{\"k\":{\"j\":[1]}}");
        var oc = (JObject)o.Copy();
        Assert.Equal(o.ToString(), oc.ToString());
        // The copied root has no Name, but the members inside it keep theirs, which the writer
        // needs because it prints names and not keys.
        Assert.Equal("k", oc["k"].Name);
        Assert.NotSame(o["k"]["j"], oc["k"]["j"]);
    }

    // ---- object members ------------------------------------------------------------------------------

    [Fact]
    public void NameIndexer()
    {
        var o = new JObject();
        // A null reference is stored as a JNull token, so the member exists and counts.
        o["a"] = null!;
        Assert.True(o["a"].IsNull);
        Assert.Equal(1, o.Count);

        // Each read of a missing key makes a new None that carries the key as its Name and is not
        // added to the object.
        JToken m1 = o["missing"], m2 = o["missing"];
        Assert.True(m1.IsNone);
        Assert.Equal("missing", m1.Name);
        Assert.NotSame(m1, m2);
        Assert.Equal(1, o.Count);

        o["b"] = 1;
        o["c"] = 2;
        o["b"] = 3;                 // replaced in its place
        Assert.Equal(new[] { "a", "b", "c" }, o.Keys);
        Assert.Equal("{\"a\":null,\"b\":3,\"c\":2}", o.ToString());
        o.Add("c", "x");            // Add replaces, no error
        Assert.Equal("x", o["c"].AsString());
        Assert.Equal("c", o["c"].Name);

        // An integer index on an object is turned into the key "5"; it is not a position.
        o[5] = true;
        Assert.True(o["5"].AsBool());
        Assert.True(o[5].AsBool());
        // Removing an absent key does nothing.
        o.Remove("nothing-here");
        o.Remove("a");
        Assert.Equal(new[] { "b", "c", "5" }, o.Keys);
        Assert.Equal(new[] { "b", "c", "5" }, o.Select(t => t.Name));
        o.Clear();
        Assert.Empty(o);
        Assert.Throws<ArgumentNullException>(() => o[(string)null!] = 1);
    }

    [Fact]
    public void SharedTokenKeepsTheLastNameStored()
    {
        // A token has room for one Name, and storing it in y overwrites the one given by x. A
        // value that must appear under two keys needs a Copy for each.
        var shared = new JInt(7);
        var x = new JObject();
        var y = new JObject();
        x["a"] = shared;
        y["b"] = shared;
        Assert.Equal("b", shared.Name);
        Assert.Equal("{\"b\":7}", x.ToString());   // written under the token's Name, not the key
        Assert.Equal("{\"b\":7}", y.ToString());
        Assert.Equal(7, x["a"].AsInt());             // still found under its key
    }

    [Fact]
    public void StoringTheNoneOfAMissingMemberWritesNull()
    {
        var o = new JObject();
        // The None read from "nope" is stored as it is and renamed to "copy". Unlike a null
        // reference it does not become a JNull, though both are written as null.
        o["copy"] = o["nope"];
        Assert.True(o["copy"].IsNone);
        Assert.Equal("{\"copy\":null}", o.ToString());
    }

    [Fact]
    public void WritingThroughANoneRaises()
    {
        var o = new JObject();
        // The None is not attached to o, so a value set on it could never reach the object;
        // raising makes that visible. An inner object has to be stored before its members are set.
        var e = Assert.Throws<JInvalidTypeException>(() => o["missing"]["x"] = 1);
        Assert.Equal("Try to do Set[string]() on None token! (name=\"missing\")", e.Message);
    }

    // ---- array elements ------------------------------------------------------------------------------

    [Fact]
    public void ArrayElements()
    {
        var a = new JArray { 1, "two", null!, 4.5 };
        Assert.Equal(4, a.Count);
        Assert.True(a[2].IsNull);
        // A numeric string works as an index on an array, which is what lets dotted paths pass
        // through arrays.
        Assert.Equal("two", a["1"].AsString());
        Assert.Equal(1, a.First!.AsInt());
        Assert.Equal(4.5, a.Last!.AsDouble());
        Assert.Null(new JArray().First);
        Assert.Null(new JArray().Last);

        var e = Assert.Throws<JIndexOutOfRangeException>(() => a[4]);
        Assert.Equal("Index 4 out of array range! (count=4,name=\"\")", e.Message);
        // Writing outside the range raises just as reading does; an assignment does not extend the
        // array.
        Assert.Throws<JIndexOutOfRangeException>(() => a[-1] = 1);
        var e2 = Assert.Throws<JInvalidTypeException>(() => a["x"]);
        Assert.Equal("Try to do Get[string]() on Array token! (name=\"\")", e2.Message);
        var e3 = Assert.Throws<JInvalidTypeException>(() => a["x"] = 1);
        Assert.Equal("Try to do Set[string]() on Array token! (name=\"\")", e3.Message);

        var t = new JInt(9) { Name = "keep" };
        a[0] = t;
        Assert.Equal("keep", a[0].Name);      // element writes do not touch Name
        a["0"] = null!;
        Assert.True(a[0].IsNull);

        // An index equal to Count appends: there are 4 elements, so 4 is allowed. After both
        // inserts there are 6, which makes 7 too large for Insert and 6 too large for RemoveAt.
        // These two raise the standard exception, not the JSON one of the indexers.
        a.Insert(4, "end");
        a.Insert(0, null!);
        Assert.Equal("[null,null,\"two\",null,4.5,\"end\"]", a.ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Insert(7, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.RemoveAt(6));
        a.RemoveAt(0);
        Assert.Equal(5, a.Count);
        Assert.False(a.IsReadOnly);
    }

    [Fact]
    public void RemoveIndexOfContainsUseTokenEquality()
    {
        var inner = new JObject();
        var a = new JArray { 1, 1L, "1", inner, new JObject() };
        // Equality needs the same token class as well as the same value: JLong(1) skips the JInt
        // at 0 and matches at 1, and JDouble(1) matches nothing. Objects are equal only to
        // themselves, so a new empty one is not found.
        Assert.Equal(1, a.IndexOf(new JLong(1)));
        Assert.Equal(0, a.IndexOf(new JInt(1)));
        Assert.Equal(-1, a.IndexOf(new JDouble(1)));
        Assert.Equal(3, a.IndexOf(inner));
        bool hasOtherObject = a.Contains(new JObject()), hasText = a.Contains(new JString("1"));
        Assert.False(hasOtherObject);
        Assert.True(hasText);
        // Takes out the only JInt; the JLong with the same number stays, so the second call finds
        // nothing.
        Assert.True(a.Remove(new JInt(1)));
        Assert.False(a.Remove(new JInt(1)));
        Assert.Equal("[1,\"1\",{},{}]", a.ToString());
        var copy = new JToken[6];
        a.CopyTo(copy, 2);
        // After the removal inner stands at index 2, and the copy starts at slot 2, which puts it
        // in slot 4.
        Assert.Same(inner, copy[4]);
        a.Clear();
        Assert.Empty(a);
    }

    [Fact]
    public void AddRangeSharesTokensAndSkipsAbsent()
    {
        var src = new JArray { new JObject { { "k", 1 } } };
        var a = new JArray();
        a.AddRange(null);
        Assert.Empty(a);
        a.AddRange(src);
        // Tokens go in by reference, so a later change to src[0] shows in a as well. Plain values
        // are wrapped in new tokens, and a nested sequence becomes an array.
        Assert.Same(src[0], a[0]);
        a.AddRange(new object?[] { 1, "s", null, new[] { 2, 3 } });
        Assert.Equal("[{\"k\":1},1,\"s\",null,[2,3]]", a.ToString());
        Assert.Equal("[1,2]", new JArray(new[] { 1, 2 }).ToString());
    }

    [Fact]
    public void BulkConversions()
    {
        var a = Arr("[1,2,3]");
        Assert.Equal(new[] { 1, 2, 3 }, a.ToList(t => t.AsInt()));
        // Without a converter ToList gives an empty list, while ToArray keeps the length of 3 and
        // fills it with default values.
        Assert.Empty(a.ToList<int>(null));
        Assert.Equal(new[] { 2, 4, 6 }, a.ToArray(t => t.AsInt() * 2));
        Assert.Equal(new int[3], a.ToArray<int>(null));
        Assert.Equal(new string?[3], a.ToArray<string>(null));

        Assert.Equal("[\"1\",\"2\"]", JArray.From(new[] { 1, 2 }, i => (JToken)i.ToString()).ToString());
        Assert.Equal("[{\"id\":3},{\"id\":4}]", JArray.From(new[] { new Rec(3), new Rec(4) }).ToString());
    }

    /// <summary>
    /// Gives JArray.From an element type that supplies its own JSON, so that no converter is
    /// needed.
    /// </summary>
    sealed record Rec(int Id) : IToJson
    {
        public JObject ToJson() => new() { { "id", Id } };
    }

    // ---- parse forms ---------------------------------------------------------------------------------

    [Fact]
    public void ParseForms()
    {
        Assert.NotNull(JObject.Parse("{}"));
        // Valid JSON of the other kind gives null, while malformed text raises. OptParse treats
        // both alike and returns the given default, or an empty container when none is given.
        Assert.Null(JObject.Parse("[]"));
        Assert.Null(JArray.Parse("{}"));
        Assert.Throws<JsonException>(() => JObject.Parse("{"));
        JObject o = JObject.OptParse("[1]");
        Assert.Empty(o);
        var def = new JArray();
        Assert.Same(def, JArray.OptParse("[1,", def));
        Assert.Same(def, JArray.OptParse("{}", def));
        Assert.Same(def, JArray.OptParse("", def));
        Assert.Empty(JArray.OptParse("nonsense"));
        Assert.Equal("[1]", JArray.OptParse("[1]").ToString());
        var defo = new JObject();
        Assert.Same(defo, JObject.OptParse("[]", defo));
        // The cast from string parses the text.
        Assert.Equal(1, ((JObject?)"{\"a\":1}")!["a"].AsInt());
        Assert.Equal(2, ((JArray?)"[2]")![0].AsInt());
        Assert.Same(o, o.ToJson());
    }

    [Fact]
    public void CollectionAccessorsAndEnumeration()
    {
        JCollection c = Obj("{\"a\":1,\"b\":[2]}");
        Assert.Same(c, c.AsCollection());
        Assert.Same(c, c.GetCollection());
        // Enumerating an object yields its member tokens, not key and value pairs; the key is read
        // from each token's Name.
        Assert.Equal(new[] { "a", "b" }, c.Select(t => t.Name));
        System.Collections.IEnumerable untyped = c;
        int n = 0;
        foreach (object _ in untyped) n++;
        Assert.Equal(2, n);
        Assert.Equal(2, c.Count);
        Assert.Equal(1, c["b"].Count);
    }
}
