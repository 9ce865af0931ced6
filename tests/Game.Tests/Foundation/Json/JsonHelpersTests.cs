/*
 * Pins exception messages and their hierarchy, the extension methods that turn maps, sets, tuples
 * and colours into JSON and partly back, and a table store loaded from a JSON document. Conversion
 * tests compare the exact text and, where a reader exists, feed that text back in. The store tests
 * follow its order of use: Load fills the tables, the indexer serves them, a table gives rows
 * directly or through a reader that moves forward, and Reset empties the store. Member names such
 * as dict_key and Columes belong to the format and must be spelled exactly so.
 */
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Data.JsonLiteDB;

namespace Game.Tests.Foundation.Json;

/// <summary>Exceptions, conversion helpers and the document store.</summary>
public class JsonHelpersTests
{
    // ---- exceptions ----

    [Fact]
    public void ExceptionMessages()
    {
        Assert.Equal("Try to do AsInt() on None token! (name=\"level\")", new JInvalidTypeException(new JNone("level"), "AsInt").Message);
        // A token without a name still prints the name part, with nothing between the quotes.
        Assert.Equal("Try to do AsBool() on Number token! (name=\"\")", new JInvalidTypeException(new JInt(1), "AsBool").Message);
        Assert.Equal("Can not cast from null to JInt!", new JInvalidTypeException(null, typeof(JInt)).Message);
        Assert.Equal("Can not cast from Char to JToken!", new JInvalidTypeException('c', typeof(JToken)).Message);
        Assert.Equal("m", new JInvalidTypeException("m").Message);
        Assert.Equal("Index 5 out of array range! (count=2,name=\"\")", new JIndexOutOfRangeException(new JArray { 1, 2 }, 5).Message);
        Assert.Equal("n", new JIndexOutOfRangeException("n").Message);
        Assert.Equal("Invalid character 'x' in input string", new JsonException('x').Message);
        Assert.Equal("Invalid character '\uFFFF' in input string", new JsonException(-1).Message);
        // 34, the code of a double quote, has no named enum member and therefore prints as a
        // number, while the defined members below print their names.
        Assert.Equal("Invalid token '34' in input string", new JsonException((ParserToken)34).Message);
        Assert.Equal("Invalid token 'Number' in input string", new JsonException(ParserToken.Number).Message);
        Assert.Equal("Invalid token 'True' in input string", new JsonException(ParserToken.True).Message);
        var inner = new InvalidOperationException();
        Assert.Same(inner, new JsonException("m", inner).InnerException);
        Assert.Same(inner, new JsonException('x', inner).InnerException);
        Assert.Same(inner, new JsonException(ParserToken.Null, inner).InnerException);
        Assert.NotEmpty(new JsonException().Message);
        Assert.IsAssignableFrom<ApplicationException>(new JsonException());
        // Both specific errors derive from JsonException, so one catch of the base type covers
        // them.
        Assert.IsAssignableFrom<JsonException>(new JInvalidTypeException("x"));
        Assert.IsAssignableFrom<JsonException>(new JIndexOutOfRangeException("x"));
        // 65536 is one above the largest char value, so character codes and named parser tokens
        // can share one integer range without clashing.
        Assert.Equal(65536, (int)ParserToken.None);
        Assert.Equal(65554, (int)ParserToken.Epsilon);
        Assert.Equal(12, (int)JsonToken.Null);
    }

    // ---- conversion helpers ----

    [Fact]
    public void KeyValueMapRoundTrip()
    {
        // The larger key goes in first, which shows that entries follow the map's own order and
        // are not sorted.
        var map = new Dictionary<int, int> { [3] = 30, [1] = 10 };
        string a = map.ToJsonDic().ToString(), b = map.ToJson_Int_Int().ToString();
        Assert.Equal("[{\"dict_key\":3,\"dict_value\":30},{\"dict_key\":1,\"dict_value\":10}]", a);
        Assert.Equal(a, b);
        Assert.Equal(map, ExtensionMethods.FromJson_Int_Int(a));
        // ToJson writes the same pairs under other member names, so its text is not input for
        // FromJson_Int_Int, which looks for dict_key and dict_value.
        Assert.Equal("[{\"gameDiff\":3,\"maxLevel\":30},{\"gameDiff\":1,\"maxLevel\":10}]", map.ToJson().ToString());
    }

    [Fact]
    public void KeyArrayMapRoundTrip()
    {
        var map = new Dictionary<int, int[]> { [2] = new[] { 5, 6 }, [4] = Array.Empty<int>() };
        string text = map.DictIntToIntArr().ToString();
        Assert.Equal("[{\"dict_key\":2,\"dict_value\":[5,6]},{\"dict_key\":4,\"dict_value\":[]}]", text);
        var back = ExtensionMethods.DictFromJson(text);
        Assert.Equal(new[] { 5, 6 }, back[2]);
        // An empty array must survive the round trip as an empty array, not as null or a missing
        // key.
        Assert.Empty(back[4]);
    }

    [Fact]
    public void ReaderErrors()
    {
        var e = Assert.Throws<JInvalidTypeException>(() => ExtensionMethods.FromJson_Int_Int("[{\"dict_key\":1}]"));
        // Looking up a missing member gives a None token that carries the requested name, which is
        // how the message can tell which member was absent.
        Assert.Equal("Try to do AsInt() on None token! (name=\"dict_value\")", e.Message);
        // A quoted number is not converted; the key has to be a JSON number.
        Assert.Throws<JInvalidTypeException>(() => ExtensionMethods.FromJson_Int_Int("[{\"dict_key\":\"1\",\"dict_value\":2}]"));
        Assert.Throws<JsonException>(() => ExtensionMethods.FromJson_Int_Int("[{"));
        // A repeated key is an error rather than an overwrite.
        Assert.Throws<ArgumentException>(() => ExtensionMethods.FromJson_Int_Int(
            "[{\"dict_key\":1,\"dict_value\":2},{\"dict_key\":1,\"dict_value\":3}]"));
        Assert.Throws<JInvalidTypeException>(() => ExtensionMethods.DictFromJson("[{\"dict_key\":1,\"dict_value\":5}]"));
        // Assert.Throws matches the exact type, so an object at the root must raise JsonException
        // itself, not the derived type expected above.
        Assert.Throws<JsonException>(() => ExtensionMethods.DictFromJson("{}"));
    }

    [Fact]
    public void OtherForms()
    {
        // The value type of the map selects the overload, and with it the member names that are
        // written.
        Assert.Equal("[{\"levelId\":7,\"isLocked\":true}]", new Dictionary<int, bool> { [7] = true }.ToJson().ToString());
        Assert.Equal("[{\"gameDiff\":1,\"levelList\":[3,4]}]", new Dictionary<int, List<int>> { [1] = new() { 3, 4 } }.ToJson().ToString());
        Assert.Equal("[\"a\",null]", new HashSet<string> { "a", null! }.ToJson().ToString());
        Assert.Equal("[5,6]", new HashSet<int> { 5, 6 }.ToJson().ToString());
        Assert.Equal("[3,-4]", (3, -4).ToJson().ToString());
        JArray c = new Color(1f, 0.5f, 0.25f, 0.5f).ToJson();
        // Only three components are written; the alpha of 0.5 is dropped. The whole number 1 is
        // printed as 1.0, so it still reads as a float.
        Assert.Equal("[1.0,0.5,0.25]", c.ToString());
        Assert.All(c, t => Assert.IsType<JFloat>(t));
        Assert.Equal("[]", new List<Rec>().ListToJson().ToString());
        Assert.Equal("[{\"n\":1},{\"n\":2}]", new List<Rec> { new(1), new(2) }.ListToJson().ToString());
    }

    sealed record Rec(int N) : IToJson
    {
        /// <summary>
        /// The initializer calls Add with a name and a value, and the int becomes a token through
        /// the implicit conversion.
        /// </summary>
        public JObject ToJson() => new() { { "n", N } };
    }

    /// <summary>
    /// The call looks for the first zero, stores its position counted from 1 in that slot and
    /// returns it: {1,2,0,5} gives 3 and becomes {1,2,3,5}. Four slots are examined, so a zero in
    /// the fifth is not found and the result is 0 with the array unchanged.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, 1, new[] { 1, 0, 0, 0 })]
    [InlineData(new[] { 1, 2, 0, 5 }, 3, new[] { 1, 2, 3, 5 })]
    [InlineData(new[] { 1, 2, 3, 4 }, 0, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 9, 9, 9, 9, 0 }, 0, new[] { 9, 9, 9, 9, 0 })]
    [InlineData(new[] { 0 }, 1, new[] { 1 })]
    public void GetCutSeqIndex(int[] seq, int expected, int[] after)
    {
        Assert.Equal(expected, ExtensionMethods.GetCutSeqIndex(seq));
        Assert.Equal(after, seq);
    }

    /// <summary>
    /// With no zero among its two slots the scan runs past the end of the array; the one-slot {0}
    /// above returns before that happens.
    /// </summary>
    [Fact]
    public void GetCutSeqIndexOnAShortFullArrayRaises() =>
        Assert.Throws<IndexOutOfRangeException>(() => ExtensionMethods.GetCutSeqIndex(new[] { 1, 2 }));

    // ---- document store ----

    const string Doc = "{\"people\":{\"Columes\":[\"id\",\"name\"],\"Values\":[[1,\"a\"],[2,\"b\",\"extra\"],[3]]},"
                       + "\"empty\":{\"Columes\":[],\"Values\":[]}}";

    [Fact]
    public void DocumentStore()
    {
        var db = new JsonLiteDB();
        Assert.Null(db["people"]);
        db.Load(Doc);
        Assert.True(db.Inited);
        JsonLiteDB.Table t = db["people"]!;
        Assert.Equal(3, t.RowsCount);
        Assert.Equal(1, t.GetColumeOrdinal("name"));
        Assert.Equal(-1, t.GetColumeOrdinal("age"));
        // Cells are addressed by position alone, so the third cell of a row can be read although
        // only two columns are declared. Positions outside the data, negative ones included, give
        // null.
        Assert.Equal("extra", t.GetValue(1, 2)!.AsString());
        Assert.Null(t.GetValue(2, 1));
        Assert.Null(t.GetValue(3, 0));
        Assert.Null(t.GetValue(-1, 0));
        Assert.Null(t.GetRow(3));
        Assert.Equal("[2,\"b\",\"extra\"]", t.GetRow(1)!.ToString());

        var r = t.GetReader();
        // A new reader stands before the first row, so cells are null until Read has moved onto
        // one, and null again once Read has returned false.
        Assert.Null(r["name"]);
        Assert.Equal("", r.ToString());
        var names = new List<string?>();
        while (r.Read())
            names.Add(r["name"]?.AsString());
        // The last null comes from the row [3], which has no second cell; it is still a row and is
        // counted.
        Assert.Equal(new[] { "a", "b", null }, names);
        Assert.Null(r["name"]);
        Assert.False(r.Read());
        Assert.Null(r["id"]);

        r = db["people"]!.GetReader();
        Assert.True(r.Read());
        Assert.Equal("[1,\"a\"]", r.ToString());
        Assert.Null(r["nope"]);

        Assert.Equal(0, db["empty"]!.RowsCount);
        Assert.Null(db["missing"]);

        // A second Load replaces the whole set of tables instead of adding to it.
        db.Load("{\"other\":{\"Columes\":[\"x\"],\"Values\":[[1]]}}");
        Assert.Null(db["people"]);
        Assert.Equal(1, db["other"]!.RowsCount);

        db.Reset();
        Assert.False(db.Inited);
        Assert.Null(db["other"]);
    }

    [Fact]
    public void DocumentStoreLoadFailures()
    {
        var db = new JsonLiteDB();
        Assert.Throws<JsonException>(() => db.Load("{"));
        var e = Assert.Throws<JInvalidTypeException>(() =>
            db.Load("{\"ok\":{\"Columes\":[\"x\"],\"Values\":[]},\"bad\":{\"Columes\":[\"x\"]}}"));
        Assert.Equal("Try to do AsArray() on None token! (name=\"Values\")", e.Message);
        Assert.False(db.Inited);
        Assert.Null(db["ok"]); // tables so far are kept, but nothing is served while not loaded
        // Each level has its required shape: a table is an object, column names are strings and
        // rows are arrays. A repeated column name fails differently, with an ArgumentException.
        Assert.Throws<JInvalidTypeException>(() => db.Load("{\"t\":[1]}"));
        Assert.Throws<JInvalidTypeException>(() => db.Load("{\"t\":{\"Columes\":[1],\"Values\":[]}}"));
        Assert.Throws<JInvalidTypeException>(() => db.Load("{\"t\":{\"Columes\":[\"a\"],\"Values\":[5]}}"));
        Assert.Throws<ArgumentException>(() => db.Load("{\"t\":{\"Columes\":[\"a\",\"a\"],\"Values\":[]}}"));
        Assert.False(db.Inited);
    }
}
