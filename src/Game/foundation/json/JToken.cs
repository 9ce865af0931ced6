using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace VeyPlugin.Data.Json;

/// <summary>The kind of a token.</summary>
public enum JType
{
    None = 0,
    Null = 1,
    Bool = 2,
    Number = 3,
    String = 4,
    Object = 5,
    Array = 6,
}

/// <summary>
/// Base of every token of the JSON tree. Every accessor comes in a defaulting form (Opt, never
/// raises), a raising form (As, raises <see cref="JInvalidTypeException"/>) and an optional form (Get, yields
/// nothing). A missing member reads as a <see cref="JNone"/> carrying the name asked for.
/// </summary>
public abstract class JToken
{
    /// <summary>The member name under which the token was last stored in an object (a JNone: the name asked for).</summary>
    public string? Name { get; set; }

    /// <summary>The token's kind, fixed by the concrete class.</summary>
    public JType Type { get; protected set; }

    protected JToken(JType type) => Type = type;

    // ---- kind tests -----------------------------------------------------------------------------------

    public bool IsNone => Type == JType.None;
    public bool IsNull => Type == JType.Null;
    public bool IsBool => Type == JType.Bool;
    public bool IsNumber => Type == JType.Number;
    public bool IsString => Type == JType.String;
    public bool IsObject => Type == JType.Object;
    public bool IsArray => Type == JType.Array;
    /// <summary>Neither None nor Null.</summary>
    public bool IsValid => (int)Type > 1;
    /// <summary>A bool, number or string token.</summary>
    public bool IsValue => this is JValue;
    public bool Is(JType type) => Type == type;

    private JInvalidTypeException Raise(string operation) => new(this, operation);

    // ---- accessors (virtual; the defaults are the JNone/JNull column of the table) ----------------------

    public virtual long OptLong(long def) => def;
    public virtual int AsInt() => throw Raise("AsInt");
    public virtual JCollection AsCollection() => throw Raise("AsCollection");
    public virtual float AsFloat() => throw Raise("AsFloat");
    public virtual JObject AsObject() => throw Raise("AsObject");
    public virtual long? GetLong() => null;

    /// <summary>Number of members or elements; raises on a token that is no container.</summary>
    public virtual int Count => throw Raise("Count");

    /// <summary>Member by name; raises ("Get[string]"/"Set[string]") on a token that is no container.</summary>
    public virtual JToken this[string name]
    {
        get => throw Raise("Get[string]");
        set => throw Raise("Set[string]");
    }

    /// <summary>Dotted-path lookup; on a token that is no container a new JNone named after the whole path.</summary>
    public virtual JToken Get(string path) => new JNone(path);

    public virtual long AsLong() => throw Raise("AsLong");
    public virtual bool? GetBool() => null;
    public virtual int OptInt(int def) => def;
    public virtual JArray? GetArray() => null;

    /// <summary>Deep copy; the copy carries no name.</summary>
    public abstract JToken Copy();

    /// <summary>Writes the token's JSON form.</summary>
    public abstract void Write(JsonWriter writer);

    public virtual JArray? OptArray(JArray? def) => def;
    public virtual float OptFloat(float def) => def;
    public virtual string? OptString(string? def) => def;
    public virtual string AsString() => throw Raise("AsString");
    public virtual bool OptBool(bool def) => def;
    public virtual bool AsBool() => throw Raise("AsBool");
    public virtual JCollection? GetCollection() => null;
    public virtual object? OptValue(object? def) => def;
    public virtual object? GetValue() => null;
    public virtual int? GetInt() => null;
    public virtual JCollection? OptCollection(JCollection? def) => def;
    public virtual JArray AsArray() => throw Raise("AsArray");
    public virtual string? GetString() => null;
    public virtual double? GetDouble() => null;
    public virtual JObject? OptObject(JObject? def) => def;
    public virtual object? AsValue() => throw Raise("AsValue");
    public virtual JObject? GetObject() => null;

    /// <summary>Element by index; raises ("Get[int]"/"Set[int]") on a token that is no container.</summary>
    public virtual JToken this[int index]
    {
        get => throw Raise("Get[int]");
        set => throw Raise("Set[int]");
    }

    public virtual double AsDouble() => throw Raise("AsDouble");
    public virtual float? GetFloat() => null;
    public virtual double OptDouble(double def) => def;

    // ---- convenience forms ----------------------------------------------------------------------------

    public string OptString() => OptString(null) ?? "";
    public JObject OptObject() => OptObject(null) ?? new JObject();
    public JArray OptArray() => OptArray(null) ?? new JArray();
    /// <summary>The collection itself, or a new empty JArray (not an object).</summary>
    public JCollection OptCollection() => OptCollection(null) ?? new JArray();

    public T AsEnum<T>() where T : struct, Enum => (T)Enum.ToObject(typeof(T), AsInt());

    public T OptEnum<T>(T def) where T : struct, Enum =>
        (T)Enum.ToObject(typeof(T), OptInt(Convert.ToInt32(def, CultureInfo.InvariantCulture)));

    // ---- text ------------------------------------------------------------------------------------------

    /// <summary>Containers: compact JSON. Value tokens: the payload's own text. JNull/JNone: "null".</summary>
    public override string ToString()
    {
        var writer = new JsonWriter();
        Write(writer);
        return writer.Finish();
    }

    /// <summary>Indented JSON; on a token that is no container it raises "Can't add a value here".</summary>
    public string ToFormatString()
    {
        var writer = new JsonWriter { PrettyPrint = true };
        Write(writer);
        return writer.Finish();
    }

    // ---- parsing ---------------------------------------------------------------------------------------

    /// <summary>Parses a JSON text (top level an object or an array); nothing for an empty text.</summary>
    public static JToken? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new JsonReader(json);
        reader.Read();
        return ParseToken(reader);
    }

    /// <summary>As <see cref="Parse"/>, with <paramref name="def"/> for any error.</summary>
    public static JToken? OptParse(string json, JToken? def)
    {
        try
        {
            return Parse(json);
        }
        catch (Exception)
        {
            return def;
        }
    }

    /// <summary>Builds the token that starts at the reader's current token; nothing for an end or no token.</summary>
    public static JToken? ParseToken(JsonReader reader)
    {
        ParseScratch scratch = ParseScratch.Take();
        try
        {
            return ParseToken(reader, scratch);
        }
        finally
        {
            scratch.Release();
        }
    }

    /// <summary>
    /// The members and elements of the containers being built, as one stack per thread: a container's
    /// entries stand on top while it is read and become its exactly sized storage when it ends.
    /// </summary>
    private sealed class ParseScratch
    {
        [ThreadStatic] private static ParseScratch? t_cached;

        public string[] Names = new string[64];
        public JToken[] Values = new JToken[64];
        public int Top;
        private int _highWater;

        public static ParseScratch Take()
        {
            ParseScratch? s = t_cached;
            if (s is null)
                return new ParseScratch();
            t_cached = null; // a nested parse on this thread gets its own
            return s;
        }

        public void Release()
        {
            // drop the references so that a failed or finished parse keeps nothing alive
            int used = Math.Max(_highWater, Top);
            Array.Clear(Names, 0, used);
            Array.Clear(Values, 0, used);
            Top = 0;
            _highWater = 0;
            if (Values.Length <= 1 << 16)
                t_cached = this;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Push(string? name, JToken value)
        {
            if (Top == Values.Length)
            {
                Array.Resize(ref Names, Top * 2);
                Array.Resize(ref Values, Top * 2);
            }
            Names[Top] = name!;
            Values[Top] = value;
            Top++;
        }

        public void PopTo(int start)
        {
            if (Top > _highWater) _highWater = Top;
            Top = start;
        }
    }

    private static JToken? ParseToken(JsonReader reader, ParseScratch scratch)
    {
        switch (reader.Token)
        {
            case JsonToken.Null:
                return new JNull();
            case JsonToken.String:
                return new JString(reader._string!);
            case JsonToken.Boolean:
                return new JBool(reader._bool);
            case JsonToken.Int:
                return new JInt(reader._int);
            case JsonToken.Long:
                if (reader._unsigned)
                    throw new InvalidCastException("Unable to cast object of type 'System.UInt64' to type 'System.Int64'.");
                return new JLong(reader._long);
            case JsonToken.Float:
                return new JFloat(reader._float);
            case JsonToken.Double:
                return new JDouble(reader._double);
            case JsonToken.ArrayStart:
                {
                    int start = scratch.Top;
                    while (reader.Read() && reader.Token != JsonToken.ArrayEnd)
                    {
                        JToken? item = ParseToken(reader, scratch);
                        if (item is null)
                            break;
                        scratch.Push(null, item);
                    }
                    var array = JArray.FromParsed(scratch.Values.AsSpan(start, scratch.Top - start));
                    scratch.PopTo(start);
                    return array;
                }
            case JsonToken.ObjectStart:
                {
                    int start = scratch.Top;
                    while (reader.Read() && reader.Token != JsonToken.ObjectEnd)
                    {
                        if (reader.Token != JsonToken.PropertyName)
                            continue;
                        string name = reader._string!;
                        if (!reader.Read())
                            break;
                        JToken? value = ParseToken(reader, scratch);
                        if (value is null)
                            break;
                        scratch.Push(name, value);
                    }
                    int n = scratch.Top - start;
                    var obj = JObject.FromParsed(scratch.Names.AsSpan(start, n), scratch.Values.AsSpan(start, n));
                    scratch.PopTo(start);
                    return obj;
                }
            default:
                return null;
        }
    }

    // ---- making tokens from plain values -------------------------------------------------------------

    /// <summary>The token for a dynamically typed plain value.</summary>
    public static JToken Create(object? value)
    {
        switch (value)
        {
            case null:
                return new JNull();
            case JToken token:
                return token;
            case string s:
                return new JString(s);
            case bool b:
                return new JBool(b);
            case int i:
                return new JInt(i);
            case float f:
                return new JFloat(f);
            case long l:
                return new JLong(l);
            case double d:
                return new JDouble(d);
            case IEnumerable sequence:
                {
                    var array = new JArray();
                    array.AddRange(sequence);
                    return array;
                }
            default:
                throw new JInvalidTypeException(value, typeof(JToken));
        }
    }

    // ---- equality ----------------------------------------------------------------------------------

    public static bool operator ==(JToken? a, JToken? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a is null || b is null)
            return false;
        return a.Equals(b);
    }

    public static bool operator !=(JToken? a, JToken? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    // ---- conversions from plain values ---------------------------------------------------------------

    public static implicit operator JToken(bool value) => new JBool(value);
    public static implicit operator JToken(int value) => new JInt(value);
    public static implicit operator JToken(long value) => new JLong(value);
    public static implicit operator JToken(float value) => new JFloat(value);
    public static implicit operator JToken(double value) => new JDouble(value);
    public static implicit operator JToken(string? value) => value is null ? new JNull() : new JString(value);
    public static implicit operator JToken(bool? value) => value.HasValue ? new JBool(value.Value) : new JNull();
    public static implicit operator JToken(int? value) => value.HasValue ? new JInt(value.Value) : new JNull();
    public static implicit operator JToken(long? value) => value.HasValue ? new JLong(value.Value) : new JNull();
    public static implicit operator JToken(float? value) => value.HasValue ? new JFloat(value.Value) : new JNull();
    public static implicit operator JToken(double? value) => value.HasValue ? new JDouble(value.Value) : new JNull();

    // ---- conversions to plain values -----------------------------------------------------------------

    public static explicit operator int(JToken token) => token.AsInt();
    public static explicit operator long(JToken token) => token.AsLong();
    public static explicit operator float(JToken token) => token.AsFloat();
    public static explicit operator double(JToken token) => token.AsDouble();
    public static explicit operator bool(JToken token) => token.AsBool();
    public static explicit operator string(JToken token) => token.AsString();
    public static explicit operator int?(JToken token) => token.GetInt();
    public static explicit operator long?(JToken token) => token.GetLong();
    public static explicit operator float?(JToken token) => token.GetFloat();
    public static explicit operator double?(JToken token) => token.GetDouble();
    public static explicit operator bool?(JToken token) => token.GetBool();
}
