using System.Collections;
using System.Globalization;

namespace VeyPlugin.Data.Json;

/// <summary>Ordered elements; also a list of tokens.</summary>
public sealed class JArray : JCollection, IList<JToken>
{
    private readonly List<JToken> _list;

    public JArray() : base(JType.Array) => _list = new List<JToken>();

    private JArray(int capacity) : base(JType.Array) => _list = new List<JToken>(capacity);

    /// <summary>A new array filled by <see cref="AddRange"/>.</summary>
    public JArray(IEnumerable? sequence) : this() => AddRange(sequence);

    /// <summary>Always false; nothing sets it.</summary>
    public bool IsReadOnly => false;

    public override int Count => _list.Count;

    public JToken? First => _list.Count > 0 ? _list[0] : null;
    public JToken? Last => _list.Count > 0 ? _list[^1] : null;

    /// <summary>The element at <paramref name="index"/>; outside 0..Count-1 raises <see cref="JIndexOutOfRangeException"/>.</summary>
    public override JToken this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_list.Count)
                throw new JIndexOutOfRangeException(this, index);
            return _list[index];
        }
        set
        {
            if ((uint)index >= (uint)_list.Count)
                throw new JIndexOutOfRangeException(this, index);
            _list[index] = value ?? new JNull();
        }
    }

    /// <summary>The name parsed as an int in the current culture (rule P), then the index indexer.</summary>
    public override JToken this[string name]
    {
        get
        {
            if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.CurrentCulture, out int index))
                throw new JInvalidTypeException(this, "Get[string]");
            return this[index];
        }
        set
        {
            if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.CurrentCulture, out int index))
                throw new JInvalidTypeException(this, "Set[string]");
            this[index] = value;
        }
    }

    public int IndexOf(JToken item)
    {
        for (int i = 0; i < _list.Count; i++)
            if (_list[i] == item)
                return i;
        return -1;
    }

    /// <summary>Inserts before <paramref name="index"/> (0..Count); an absent item becomes a JNull.</summary>
    public void Insert(int index, JToken item) => _list.Insert(index, item ?? new JNull());

    public void RemoveAt(int index) => _list.RemoveAt(index);

    /// <summary>Appends; an absent item becomes a JNull.</summary>
    public void Add(JToken item) => _list.Add(item ?? new JNull());

    /// <summary>An array made by the parser from its elements in text order.</summary>
    internal static JArray FromParsed(ReadOnlySpan<JToken> items)
    {
        var array = new JArray(items.Length);
        array._list.AddRange(items);
        return array;
    }

    public void Clear() => _list.Clear();

    public bool Contains(JToken item) => IndexOf(item) >= 0;

    public void CopyTo(JToken[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    /// <summary>Removes the first element equal to <paramref name="item"/> by token equality.</summary>
    public bool Remove(JToken item)
    {
        int i = IndexOf(item);
        if (i < 0)
            return false;
        _list.RemoveAt(i);
        return true;
    }

    /// <summary>For each element, Add of the token that <see cref="JToken.Create"/> makes of it; nothing for an absent sequence.</summary>
    public void AddRange(IEnumerable? sequence)
    {
        if (sequence is null)
            return;
        foreach (object? item in sequence)
            Add(Create(item));
    }

    public override JToken Copy()
    {
        var copy = new JArray(_list.Count);
        foreach (JToken e in _list)
            copy._list.Add(e.Copy());
        return copy;
    }

    /// <summary>Deep merge by index; returns this array.</summary>
    public JArray Merge(JArray other)
    {
        if (ReferenceEquals(other, this))
            return this;

        for (int i = 0; i < other.Count; i++)
        {
            JToken m = other._list[i];
            if (i >= Count)
            {
                _list.Add(m.Copy());
                continue;
            }
            JToken e = _list[i];
            if (e is JObject eo && m.Type == JType.Object)
                eo.Merge((JObject)m);
            else if (e is JArray ea && m.Type == JType.Array)
                ea.Merge((JArray)m);
            else
                _list[i] = m.Copy();
        }
        return this;
    }

    public override JArray AsArray() => this;
    public override JArray? GetArray() => this;
    public override JArray? OptArray(JArray? def) => this;

    public override void Write(JsonWriter writer)
    {
        writer.WriteArrayStart();
        foreach (JToken e in _list)
            e.Write(writer);
        writer.WriteArrayEnd();
    }

    protected override IEnumerator<JToken> GetTokenEnumerator() => _list.GetEnumerator();

    /// <summary>A new list with room for Count items, func applied to each element; an absent func gives an empty list.</summary>
    public List<T> ToList<T>(Func<JToken, T>? func)
    {
        var result = new List<T>(_list.Count);
        if (func is not null)
            foreach (JToken e in _list)
                result.Add(func(e));
        return result;
    }

    /// <summary>A new array of length Count; item i is func(element i); an absent func leaves default values.</summary>
    public T[] ToArray<T>(Func<JToken, T>? func)
    {
        var result = new T[_list.Count];
        if (func is not null)
            for (int i = 0; i < result.Length; i++)
                result[i] = func(_list[i]);
        return result;
    }

    public static JArray From<T>(IEnumerable<T> sequence, Func<T, JToken> func)
    {
        var array = new JArray();
        foreach (T item in sequence)
            array.Add(func(item));
        return array;
    }

    public static JArray From<T>(IEnumerable<T> sequence) where T : IToJson
    {
        var array = new JArray();
        foreach (T item in sequence)
            array.Add(item.ToJson());
        return array;
    }

    public static new JArray? Parse(string json) => JToken.Parse(json) as JArray;

    public static JArray? OptParse(string json, JArray? def) => JToken.OptParse(json, null) as JArray ?? def;

    public static JArray OptParse(string json) => OptParse(json, null) ?? new JArray();

    public static explicit operator JArray?(string json) => Parse(json);
}
