using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace VeyPlugin.Data.Json;

/// <summary>
/// Named members in the order in which their names were first stored. The members live in two
/// parallel arrays (names, tokens) in member order; above <see cref="IndexThreshold"/> members a hash index
/// from name to position is kept beside them, below it a lookup is a short ordinal scan.
/// </summary>
public sealed class JObject : JCollection, IToJson
{
    internal const int IndexThreshold = 8;

    private string[] _keys;
    private JToken[] _values;
    private int _count;
    private Dictionary<string, int>? _index;
    private int _version;

    public JObject() : base(JType.Object)
    {
        _keys = Array.Empty<string>();
        _values = Array.Empty<JToken>();
    }

    private JObject(int capacity) : base(JType.Object)
    {
        _keys = capacity == 0 ? Array.Empty<string>() : new string[capacity];
        _values = capacity == 0 ? Array.Empty<JToken>() : new JToken[capacity];
    }

    /// <summary>An object made by the parser from its members in text order; a repeated name replaces in place.</summary>
    internal static JObject FromParsed(ReadOnlySpan<string> names, ReadOnlySpan<JToken> values)
    {
        var o = new JObject(names.Length);
        for (int i = 0; i < names.Length; i++)
            o.Store(names[i], values[i]);
        return o;
    }

    public override int Count => _count;

    /// <summary>The member names, in member order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            int version = _version;
            for (int i = 0; i < _count; i++)
            {
                if (version != _version) ThrowChanged();
                yield return _keys[i];
            }
            if (version != _version) ThrowChanged();
        }
    }

    private static void ThrowChanged() =>
        throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(string name)
    {
        if (_index is not null)
            return _index.TryGetValue(name, out int i) ? i : -1;
        string[] keys = _keys;
        for (int i = 0; i < _count; i++)
        {
            string k = keys[i];
            if (ReferenceEquals(k, name) || (k.Length == name.Length && string.Equals(k, name)))
                return i;
        }
        return -1;
    }

    /// <summary>Stores under a name: replaced in place when present, else added at the end; sets the token's Name.</summary>
    private void Store(string name, JToken token)
    {
        ArgumentNullException.ThrowIfNull(name, "key");
        int i = Find(name);
        if (i >= 0)
        {
            _values[i] = token;
        }
        else
        {
            if (_count == _keys.Length)
                Grow();
            _keys[_count] = name;
            _values[_count] = token;
            _count++;
            if (_index is not null)
                _index[name] = _count - 1;
            else if (_count > IndexThreshold)
                BuildIndex();
        }
        token.Name = name;
        _version++;
    }

    private void Grow()
    {
        int size = _keys.Length == 0 ? 4 : _keys.Length * 2;
        Array.Resize(ref _keys, size);
        Array.Resize(ref _values, size);
    }

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(_count * 2);
        for (int i = 0; i < _count; i++)
            _index[_keys[i]] = i;
    }

    /// <summary>
    /// Read: the member, or a new JNone named <paramref name="name"/> (not stored). Write: an absent value
    /// becomes a JNull; an existing member is replaced in its place, otherwise added at the end; the stored
    /// token's Name becomes <paramref name="name"/>.
    /// </summary>
    public override JToken this[string name]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(name, "key");
            int i = Find(name);
            return i >= 0 ? _values[i] : new JNone(name);
        }
        set => Store(name, value ?? new JNull());
    }

    /// <summary>As the name indexer, with the index's decimal text as the name.</summary>
    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        set => this[index.ToString(CultureInfo.InvariantCulture)] = value;
    }

    /// <summary>The same as the name indexer's write (an existing member is replaced).</summary>
    public void Add(string name, JToken? value) => Store(name, value ?? new JNull());

    /// <summary>Removes the member when present; the members after it keep their order.</summary>
    public void Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name, "key");
        int i = Find(name);
        if (i < 0)
            return;
        _count--;
        Array.Copy(_keys, i + 1, _keys, i, _count - i);
        Array.Copy(_values, i + 1, _values, i, _count - i);
        _keys[_count] = null!;
        _values[_count] = null!;
        _index = null;
        if (_count > IndexThreshold)
            BuildIndex();
        _version++;
    }

    public void Clear()
    {
        Array.Clear(_keys, 0, _count);
        Array.Clear(_values, 0, _count);
        _count = 0;
        _index = null;
        _version++;
    }

    /// <summary>True when a member of that name is stored.</summary>
    public bool ContainsKey(string name)
    {
        ArgumentNullException.ThrowIfNull(name, "key");
        return Find(name) >= 0;
    }

    /// <summary>The member stored under the name, without making a JNone for a missing one.</summary>
    public bool TryGetValue(string name, out JToken value)
    {
        ArgumentNullException.ThrowIfNull(name, "key");
        int i = Find(name);
        value = i >= 0 ? _values[i] : null!;
        return i >= 0;
    }

    public override JToken Copy()
    {
        var copy = new JObject(_count);
        for (int i = 0; i < _count; i++)
        {
            JToken m = _values[i];
            copy.Store(m.Name!, m.Copy());
        }
        return copy;
    }

    /// <summary>Deep merge of <paramref name="other"/> into this object; returns this object.</summary>
    public JObject Merge(JObject other)
    {
        if (ReferenceEquals(other, this))
            return this;

        // Member tokens of other, taken before any store (other may share tokens with this object).
        JToken[] members = other._values.AsSpan(0, other._count).ToArray();
        foreach (JToken m in members)
        {
            string name = m.Name!;
            int i = Find(name);
            if (i >= 0)
            {
                JToken mine = _values[i];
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

    /// <summary>Object start; each member under its token's Name, then the token's own write; object end.</summary>
    public override void Write(JsonWriter writer)
    {
        writer.WriteObjectStart();
        int version = _version;
        for (int i = 0; i < _count; i++)
        {
            JToken m = _values[i];
            writer.WritePropertyName(m.Name!);
            m.Write(writer);
            if (version != _version) ThrowChanged();
        }
        writer.WriteObjectEnd();
    }

    protected override IEnumerator<JToken> GetTokenEnumerator() => new Enumerator(this);

    private sealed class Enumerator(JObject owner) : IEnumerator<JToken>
    {
        private readonly int _version = owner._version;
        private int _i = -1;

        public JToken Current => owner._values[_i];
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != owner._version) ThrowChanged();
            return ++_i < owner._count;
        }

        public void Reset()
        {
            if (_version != owner._version) ThrowChanged();
            _i = -1;
        }

        public void Dispose() { }
    }

    /// <summary>The parse of <paramref name="json"/> when it is an object; nothing otherwise; errors pass.</summary>
    public static new JObject? Parse(string json) => JToken.Parse(json) as JObject;

    public static JObject? OptParse(string json, JObject? def) => JToken.OptParse(json, null) as JObject ?? def;

    public static JObject OptParse(string json) => OptParse(json, null) ?? new JObject();

    public static explicit operator JObject?(string json) => Parse(json);
}
