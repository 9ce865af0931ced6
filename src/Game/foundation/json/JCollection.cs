using System.Collections;
using System.Globalization;

namespace VeyPlugin.Data.Json;

/// <summary>Base of the two containers: a sequence of tokens with the dotted-path lookup.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    protected JCollection(JType type) : base(type) { }

    public override JCollection AsCollection() => this;
    public override JCollection? GetCollection() => this;
    public override JCollection? OptCollection(JCollection? def) => this;

    /// <summary>
    /// Splits the path at every "." (empty pieces count) and walks it through the name indexers. A piece after
    /// a token that is no container gives a new JNone named after that piece. On an array an out-of-range index
    /// or a piece that is not a number raises.
    /// </summary>
    public override JToken Get(string path)
    {
        string[] pieces = path.Split('.');
        JToken current = this;
        foreach (string piece in pieces)
        {
            if (current is JObject || current is JArray)
                current = current[piece];
            else
                return new JNone(piece);
        }
        return current;
    }

    public IEnumerator<JToken> GetEnumerator() => GetTokenEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The enumeration of the member tokens or elements, in order.</summary>
    protected abstract IEnumerator<JToken> GetTokenEnumerator();
}

/// <summary>Named members in the order in which their names were first stored.</summary>
public sealed class JObject : JCollection, IToJson
{
    private readonly OrderedDictionary<string, JToken> _dict;

    public JObject() : base(JType.Object) => _dict = new OrderedDictionary<string, JToken>();

    private JObject(int capacity) : base(JType.Object) => _dict = new OrderedDictionary<string, JToken>(capacity);

    public override int Count => _dict.Count;

    /// <summary>The member names, in member order.</summary>
    public IEnumerable<string> Keys => _dict.Keys;

    /// <summary>
    /// Read: the member, or a new JNone named <paramref name="name"/> (not stored). Write: an absent value
    /// becomes a JNull; an existing member is replaced in its place, otherwise added at the end; the stored
    /// token's Name becomes <paramref name="name"/>.
    /// </summary>
    public override JToken this[string name]
    {
        get => _dict.TryGetValue(name, out JToken? token) ? token : new JNone(name);
        set
        {
            JToken token = value ?? new JNull();
            _dict[name] = token;
            token.Name = name;
        }
    }

    /// <summary>As the name indexer, with the index's decimal text as the name.</summary>
    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        set => this[index.ToString(CultureInfo.InvariantCulture)] = value;
    }

    /// <summary>The same as the name indexer's write (an existing member is replaced).</summary>
    public void Add(string name, JToken? value) => this[name] = value!;

    /// <summary>Removes the member when present.</summary>
    public void Remove(string name) => _dict.Remove(name);

    public void Clear() => _dict.Clear();

    /// <summary>True when a member of that name is stored.</summary>
    public bool ContainsKey(string name) => _dict.ContainsKey(name);

    public override JToken Copy()
    {
        var copy = new JObject(_dict.Count);
        foreach (KeyValuePair<string, JToken> kv in _dict)
        {
            JToken m = kv.Value;
            copy[m.Name!] = m.Copy();
        }
        return copy;
    }

    /// <summary>Deep merge of <paramref name="other"/> into this object; returns this object.</summary>
    public JObject Merge(JObject other)
    {
        if (ReferenceEquals(other, this))
            return this;

        // Member tokens of other, taken before any store (other may share tokens with this object).
        foreach (JToken m in other.ToList())
        {
            string name = m.Name!;
            if (_dict.TryGetValue(name, out JToken? mine))
            {
                if (mine is JObject mineObj && m.Type == JType.Object)
                {
                    mineObj.Merge((JObject)m);
                    continue;
                }
                if (mine is JArray mineArr && m.Type == JType.Array)
                {
                    mineArr.Merge((JArray)m);
                    continue;
                }
            }
            this[name] = m.Copy();
        }
        return this;
    }

    public JObject ToJson() => this;

    public override JObject AsObject() => this;
    public override JObject? GetObject() => this;
    public override JObject? OptObject(JObject? def) => this;

    public override void Write(JsonWriter writer)
    {
        writer.WriteObjectStart();
        foreach (KeyValuePair<string, JToken> kv in _dict)
        {
            JToken m = kv.Value;
            writer.WritePropertyName(m.Name!);
            m.Write(writer);
        }
        writer.WriteObjectEnd();
    }

    protected override IEnumerator<JToken> GetTokenEnumerator() => _dict.Values.GetEnumerator();

    /// <summary>The parse of <paramref name="json"/> when it is an object; nothing otherwise; errors pass.</summary>
    public static new JObject? Parse(string json) => JToken.Parse(json) as JObject;

    public static JObject? OptParse(string json, JObject? def) => JToken.OptParse(json, null) as JObject ?? def;

    public static JObject OptParse(string json) => OptParse(json, null) ?? new JObject();

    public static explicit operator JObject?(string json) => Parse(json);
}
