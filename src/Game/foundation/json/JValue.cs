/*
 * Implements the leaf tokens of the JSON tree: the absent member, the null, and the bool, number
 * and string values. A leaf fixes its payload at construction and answers the reads it overrides
 * from that readonly field, leaving the rest to JToken. Opt methods take a default, which the
 * number and bool tokens ignore for their own kinds, while JString parses its text and falls back
 * to it. Floating-point tokens share the two conversion helpers in JValue for their integer reads.
 * Texts follow the current culture, so ToString on a number is for display and not a substitute
 * for Write.
 */
using System.Globalization;

namespace VeyPlugin.Data.Json;

/// <summary>An absent member: the token read for a name that an object does not hold.</summary>
public sealed class JNone : JToken
{
    public JNone() : base(JType.None) { }

    /// <summary>
    /// Keeps the name that was looked up, so that an error message built from the token's Name can
    /// say which member was absent.
    /// </summary>
    public JNone(string? name) : base(JType.None) => Name = name;

    /// <summary>
    /// Builds the copy without passing on Name.
    /// </summary>
    public override JToken Copy() => new JNone();
    /// <summary>
    /// The cast selects the writer's string overload, since a bare null carries no type to choose
    /// by. An absent member is thus written the same way as a JSON null.
    /// </summary>
    public override void Write(JsonWriter writer) => writer.Write((string?)null);
    public override string ToString() => "null";
    /// <summary>
    /// Equality goes by kind and ignores Name. A JNone does not equal a JNull, although both print
    /// as null.
    /// </summary>
    public override bool Equals(object? obj) => obj is JNone;
    /// <summary>
    /// All instances are equal to each other, so they must share one hash code.
    /// </summary>
    public override int GetHashCode() => 0;
}

/// <summary>The JSON null.</summary>
public sealed class JNull : JToken
{
    public JNull() : base(JType.Null) { }

    public JNull(string? name) : base(JType.Null) => Name = name;

    public override JToken Copy() => new JNull();
    public override void Write(JsonWriter writer) => writer.Write((string?)null);
    public override string ToString() => "null";
    public override bool Equals(object? obj) => obj is JNull;
    public override int GetHashCode() => 0;
}

/// <summary>Base of the bool, number and string tokens.</summary>
public abstract class JValue : JToken
{
    /// <summary>
    /// The three number classes all pass JType.Number, so Type alone does not tell an int from a
    /// double; test the class for that.
    /// </summary>
    protected JValue(JType type) : base(type) { }

    /// <summary>The payload as a dynamically typed plain value.</summary>
    public abstract object? Value { get; }

    /// <summary>
    /// The default goes unused because a value token already holds its payload.
    /// </summary>
    public override object? OptValue(object? def) => Value;
    public override object? AsValue() => Value;
    public override object? GetValue() => Value;

    /// <summary>
    /// These conversions let plain values stand where a JValue is expected. The static type of the
    /// operand picks the class: 1 becomes a JInt, 1L a JLong, 1f a JFloat and 1.0 a JDouble.
    /// </summary>
    public static implicit operator JValue(bool value) => new JBool(value);
    public static implicit operator JValue(int value) => new JInt(value);
    public static implicit operator JValue(long value) => new JLong(value);
    public static implicit operator JValue(float value) => new JFloat(value);
    public static implicit operator JValue(double value) => new JDouble(value);
    public static implicit operator JValue(string value)
    {
        // The JString constructor stores its argument unchecked, so this test is what makes a null
        // string fail at the conversion.
        ArgumentNullException.ThrowIfNull(value);
        return new JString(value);
    }

    // ---- number rules shared by the number classes ----------------------------------------------------

    /// <summary>Rule N: truncate toward zero, saturate at the int limits, NaN gives 0.</summary>
    internal static int ToIntN(double v)
    {
        // NaN must be caught first: it fails both comparisons below and would reach the cast,
        // whose result for NaN the language leaves unspecified.
        if (double.IsNaN(v)) return 0;
        // Both limit tests run before the cast, so it sees just values that fit: 3e9 gives
        // 2147483647, -3e9 gives -2147483648, and -2.9 gives -2.
        if (v >= 2147483647.0) return int.MaxValue;
        if (v <= -2147483648.0) return int.MinValue;
        return (int)v;
    }

    /// <summary>Truncate toward zero; beyond the long range the nearest limit; NaN gives 0 (left to us by the Part).</summary>
    internal static long ToLongT(double v)
    {
        if (double.IsNaN(v)) return 0;
        // The literal rounds up to 2^63 as a double, one more than long.MaxValue. The >= is
        // therefore needed: 2^63 itself must saturate, while the next lower double, 2^63 - 1024,
        // still casts exactly.
        if (v >= 9223372036854775807.0) return long.MaxValue;
        if (v <= -9223372036854775808.0) return long.MinValue;
        return (long)v;
    }
}

/// <summary>A bool token.</summary>
public sealed class JBool : JValue
{
    public readonly bool value;

    public JBool(bool value) : base(JType.Bool) => this.value = value;

    public override object? Value => value;

    public override bool OptBool(bool def) => value;
    /// <summary>
    /// Capitalised as .NET prints a bool, unlike the lower-case JSON literals. JString.OptBool
    /// reads this text back, as it ignores letter case.
    /// </summary>
    public override string? OptString(string? def) => value ? "True" : "False";
    public override bool AsBool() => value;
    public override bool? GetBool() => value;

    public override JToken Copy() => new JBool(value);
    public override void Write(JsonWriter writer) => writer.Write(value);
    public override string ToString() => value ? "True" : "False";
    public override bool Equals(object? obj) => obj is JBool other && other.value == value;
    public override int GetHashCode() => value ? 1 : 0;
}

/// <summary>A 32-bit integer token.</summary>
public sealed class JInt : JValue
{
    public readonly int value;

    public JInt(int value) : base(JType.Number) => this.value = value;

    public override object? Value => value;

    public override int OptInt(int def) => value;
    public override long OptLong(long def) => value;
    /// <summary>
    /// Rounds to the nearest float once the int needs more than 24 bits: 16777217 gives 16777216.
    /// The double reads are exact for every int.
    /// </summary>
    public override float OptFloat(float def) => value;
    public override double OptDouble(double def) => value;
    public override string? OptString(string? def) => ToString();
    public override int AsInt() => value;
    public override long AsLong() => value;
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override int? GetInt() => value;
    public override long? GetLong() => value;
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;

    public override JToken Copy() => new JInt(value);
    public override void Write(JsonWriter writer) => writer.Write(value);
    /// <summary>Rule T: decimal digits in the current culture.</summary>
    public override string ToString() => value.ToString(CultureInfo.CurrentCulture);
    /// <summary>
    /// Compares within the same class, so a JInt of 1 equals neither a JLong of 1 nor a JDouble of
    /// 1.
    /// </summary>
    public override bool Equals(object? obj) => obj is JInt other && other.value == value;
    public override int GetHashCode() => value;
}

/// <summary>A 64-bit integer token.</summary>
public sealed class JLong : JValue
{
    public readonly long value;

    public JLong(long value) : base(JType.Number) => this.value = value;

    public override object? Value => value;

    /// <summary>The low 32 bits (4294967297 gives 1).</summary>
    public override int OptInt(int def) => unchecked((int)value);
    public override long OptLong(long def) => value;
    public override float OptFloat(float def) => value;
    /// <summary>
    /// Exact up to 2^53 in magnitude; beyond that it rounds, so 9007199254740993 gives
    /// 9007199254740992.
    /// </summary>
    public override double OptDouble(double def) => value;
    public override string? OptString(string? def) => ToString();
    /// <summary>
    /// Wraps like OptInt and does not saturate as the floating-point tokens do: 2147483648 gives
    /// -2147483648 here, but 2147483647 from a JDouble.
    /// </summary>
    public override int AsInt() => unchecked((int)value);
    public override long AsLong() => value;
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override int? GetInt() => unchecked((int)value);
    public override long? GetLong() => value;
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;

    public override JToken Copy() => new JLong(value);
    public override void Write(JsonWriter writer) => writer.Write(value);
    public override string ToString() => value.ToString(CultureInfo.CurrentCulture);
    public override bool Equals(object? obj) => obj is JLong other && other.value == value;
    /// <summary>
    /// Folds the high half into the low half so that both affect the hash: 4294967297 has 1 in each
    /// half and gives 0.
    /// </summary>
    public override int GetHashCode() => unchecked((int)value ^ (int)(value >> 32));
}

/// <summary>A single-precision number token.</summary>
public sealed class JFloat : JValue
{
    public readonly float value;

    public JFloat(float value) : base(JType.Number) => this.value = value;

    public override object? Value => value;

    /// <summary>
    /// The float widens to double without loss, so the shared helper truncates the exact value:
    /// 2.9f gives 2.
    /// </summary>
    public override int OptInt(int def) => ToIntN(value);
    public override long OptLong(long def) => ToLongT(value);
    public override float OptFloat(float def) => value;
    /// <summary>
    /// Widening keeps the float's exact value and not its short decimal form: 0.1f gives about
    /// 0.100000001490116.
    /// </summary>
    public override double OptDouble(double def) => value;
    /// <summary>
    /// Inherits the seven-digit rounding of ToString, so 16777216f reads as 1.677722E+07 where the
    /// decimal separator is a point.
    /// </summary>
    public override string? OptString(string? def) => ToString();
    public override int AsInt() => ToIntN(value);
    public override long AsLong() => ToLongT(value);
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override int? GetInt() => ToIntN(value);
    public override long? GetLong() => ToLongT(value);
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;

    public override JToken Copy() => new JFloat(value);
    public override void Write(JsonWriter writer) => writer.Write(value);
    /// <summary>Rule T: general format, 7 significant digits, current culture.</summary>
    public override string ToString() => value.ToString("G7", CultureInfo.CurrentCulture);
    /// <summary>
    /// Numeric comparison, with no tolerance; 0 and -0 count as equal.
    /// </summary>
    public override bool Equals(object? obj) => obj is JFloat other && other.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

/// <summary>A double-precision number token.</summary>
public sealed class JDouble : JValue
{
    public readonly double value;

    public JDouble(double value) : base(JType.Number) => this.value = value;

    public override object? Value => value;

    public override int OptInt(int def) => ToIntN(value);
    public override long OptLong(long def) => ToLongT(value);
    /// <summary>
    /// Narrowing rounds to the nearest float, and a magnitude beyond its range becomes an infinity:
    /// 1e39 gives positive infinity. The integer reads saturate instead.
    /// </summary>
    public override float OptFloat(float def) => (float)value;
    public override double OptDouble(double def) => value;
    /// <summary>
    /// Fifteen digits can drop the last bits, so 0.30000000000000004 reads as 0.3. Use OptDouble
    /// where the exact value matters.
    /// </summary>
    public override string? OptString(string? def) => ToString();
    public override int AsInt() => ToIntN(value);
    public override long AsLong() => ToLongT(value);
    public override float AsFloat() => (float)value;
    public override double AsDouble() => value;
    public override int? GetInt() => ToIntN(value);
    public override long? GetLong() => ToLongT(value);
    public override float? GetFloat() => (float)value;
    public override double? GetDouble() => value;

    public override JToken Copy() => new JDouble(value);
    public override void Write(JsonWriter writer) => writer.Write(value);
    /// <summary>Rule T: general format, 15 significant digits, current culture.</summary>
    public override string ToString() => value.ToString("G15", CultureInfo.CurrentCulture);
    public override bool Equals(object? obj) => obj is JDouble other && other.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

/// <summary>A text token.</summary>
public sealed class JString : JValue
{
    /// <summary>
    /// May be null, because the constructor does not check; the parsing methods and GetHashCode
    /// test for that.
    /// </summary>
    public readonly string value;

    public JString(string value) : base(JType.String) => this.value = value;

    public override object? Value => value;

    /// <summary>
    /// Wider than the integer style: it also takes a decimal point, an exponent and group
    /// separators. Under en-US rules "1,000" gives 1000 from OptFloat but the default from OptInt.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>Rule P: the whole text in the current culture, sign and digits, blanks around allowed.</summary>
    public override int OptInt(int def) =>
        value is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out int v) ? v : def;

    /// <summary>
    /// Same rule with the wider range: "3000000000" overflows OptInt, which returns its default,
    /// but is read in full here.
    /// </summary>
    public override long OptLong(long def) =>
        value is not null && long.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out long v) ? v : def;

    public override float OptFloat(float def)
    {
        // The infinity test turns overflow into the default: "1e39" parses as infinite and
        // contains digits, so it is refused.
        if (value is not null && float.TryParse(value, FloatStyle, CultureInfo.CurrentCulture, out float v)
            && !(float.IsInfinity(v) && HasDigit(value)))
            return v;
        return def;
    }

    public override double OptDouble(double def)
    {
        // Repeats the float rule at double range: "1e39" is accepted here, while "1e309" overflows
        // and gives the default.
        if (value is not null && double.TryParse(value, FloatStyle, CultureInfo.CurrentCulture, out double v)
            && !(double.IsInfinity(v) && HasDigit(value)))
            return v;
        return def;
    }

    // .NET turns an overflowing number text into an infinity; rule P counts that as a failure. A text
    // without digits that parses as infinite is the culture's infinity symbol itself, which stays accepted.
    private static bool HasDigit(string s) => s.AsSpan().IndexOfAnyInRange('0', '9') >= 0;

    /// <summary>true or false in any letter case, blanks around allowed.</summary>
    public override bool OptBool(bool def) => value is not null && bool.TryParse(value, out bool b) ? b : def;

    /// <summary>
    /// Returns the stored text as it is, so a null payload comes back as null and not as the
    /// default.
    /// </summary>
    public override string? OptString(string? def) => value;
    /// <summary>
    /// Text is converted to numbers and bools through the Opt methods; the matching As and Get
    /// methods are not overridden here and keep JToken's behaviour.
    /// </summary>
    public override string AsString() => value;
    public override string? GetString() => value;

    public override JToken Copy() => new JString(value);
    public override void Write(JsonWriter writer) => writer.Write(value);
    /// <summary>
    /// The bare text without quotes or escapes, so the result is not JSON; Write is the path for
    /// output.
    /// </summary>
    public override string ToString() => value;
    /// <summary>
    /// Ordinal comparison is case-sensitive and independent of culture, which agrees with the
    /// default string hash used below.
    /// </summary>
    public override bool Equals(object? obj) => obj is JString other && string.Equals(other.value, value, StringComparison.Ordinal);
    /// <summary>
    /// String hashes differ between runs of the process, so do not store them.
    /// </summary>
    public override int GetHashCode() => value is null ? 0 : value.GetHashCode();
}
