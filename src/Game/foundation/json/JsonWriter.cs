using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace VeyPlugin.Data.Json;

/// <summary>Which check an operation of the writer asks for.</summary>
internal enum Condition
{
    InArray = 0,
    InObject = 1,
    NotAProperty = 2,
    Property = 3,
    Value = 4,
}

/// <summary>One open container of the writer, plus the root context.</summary>
internal sealed class WriterContext
{
    public int Count;
    public bool InArray;
    public bool InObject;
    public bool ExpectingValue;
}

/// <summary>
/// Streams JSON text into a text builder or sink. Numbers always use the "en-US" conventions,
/// decimals always carry a point or an exponent, every character outside printable ASCII is written as a
/// \u escape with upper-case digits, and the pretty form indents with TABs and ends lines with LF.
/// </summary>
public sealed class JsonWriter
{
    private static readonly NumberFormatInfo number_format = CultureInfo.GetCultureInfo("en-US").NumberFormat;

    // Characters written as themselves inside a string: U+0020..U+007E except the quote and the backslash.
    private static readonly SearchValues<char> PlainChars = SearchValues.Create(BuildPlain());

    private WriterContext context = null!;
    private readonly Stack<WriterContext> ctx_stack = new();
    private bool has_reached_end;
    private char[] hex_seq = null!;
    private int indentation;
    private int indent_value;
    private readonly StringBuilder? inst_string_builder;
    private bool pretty_print;
    private bool validate;
    private TextWriter? writer;      // the caller's sink, or a lazily made view of the builder
    private readonly StringBuilder? sb;  // the builder written into (own or the caller's), when there is one
    private bool wrote_any;          // line-end rule for writers without an own buffer

    private static string BuildPlain()
    {
        var b = new StringBuilder();
        for (char c = ' '; c <= '~'; c++)
            if (c != '"' && c != '\\') b.Append(c);
        return b.ToString();
    }

    /// <summary>Writes into an own text builder, read back with <see cref="ToString"/>.</summary>
    public JsonWriter()
    {
        inst_string_builder = new StringBuilder();
        sb = inst_string_builder;
        Init();
    }

    /// <summary>Writes into the caller's text builder.</summary>
    public JsonWriter(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        this.sb = sb;
        Init();
    }

    /// <summary>Writes to the caller's text sink.</summary>
    public JsonWriter(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer, nameof(writer));
        this.writer = writer;
        Init();
    }

    private void Init()
    {
        has_reached_end = false;
        hex_seq = new char[4];
        indentation = 0;
        indent_value = 1;
        pretty_print = false;
        validate = true;
        ctx_stack.Clear();
        context = new WriterContext();
        ctx_stack.Push(context);
    }

    /// <summary>The sink (for a builder, a writer over it).</summary>
    public TextWriter TextWriter => writer ??= new StringWriter(sb!, CultureInfo.InvariantCulture);

    public bool PrettyPrint { get => pretty_print; set => pretty_print = value; }
    public bool Validate { get => validate; set => validate = value; }

    /// <summary>TAB characters per level; setting it rescales the current indentation.</summary>
    public int IndentValue
    {
        get => indent_value;
        set
        {
            // With a unit of 0 the level cannot be recovered; the indentation then starts again from 0.
            indentation = indent_value == 0 ? 0 : (indentation / indent_value) * value;
            indent_value = value;
        }
    }

    // ---- output primitives ---------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(char c)
    {
        if (sb is not null) sb.Append(c);
        else writer!.Write(c);
        wrote_any = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(ReadOnlySpan<char> s)
    {
        if (sb is not null) sb.Append(s);
        else writer!.Write(s);
        wrote_any = true;
    }

    private void PutIndent()
    {
        if (pretty_print && !context.ExpectingValue && indentation > 0)
        {
            if (sb is not null) sb.Append('\t', indentation);
            else for (int i = 0; i < indentation; i++) writer!.Write('\t');
        }
    }

    private void Put(ReadOnlySpan<char> str)
    {
        PutIndent();
        Emit(str);
    }

    private void Put(char c)
    {
        PutIndent();
        Emit(c);
    }

    private bool HasText => inst_string_builder is not null ? inst_string_builder.Length > 0 : wrote_any;

    private void PutNewline() => PutNewline(true);

    private void PutNewline(bool add_comma)
    {
        if (add_comma && !context.ExpectingValue && context.Count > 1)
            Emit(',');

        if (pretty_print && !context.ExpectingValue && HasText)
            Emit('\n');
    }

    private void PutString(string str)
    {
        PutIndent();
        Emit('"');
        ReadOnlySpan<char> s = str.AsSpan();
        while (s.Length > 0)
        {
            int i = s.IndexOfAnyExcept(PlainChars);
            if (i < 0)
            {
                Emit(s);
                break;
            }
            if (i > 0) Emit(s.Slice(0, i));
            EscapeChar(s[i]);
            s = s.Slice(i + 1);
        }
        Emit('"');
    }

    private void EscapeChar(char c)
    {
        switch (c)
        {
            case '\b': Emit("\\b"); return;
            case '\t': Emit("\\t"); return;
            case '\n': Emit("\\n"); return;
            case '\f': Emit("\\f"); return;
            case '\r': Emit("\\r"); return;
            case '"': Emit("\\\""); return;
            case '\\': Emit("\\\\"); return;
        }
        IntToHex(c, hex_seq);
        Span<char> esc = stackalloc char[6];
        esc[0] = '\\';
        esc[1] = 'u';
        esc[2] = hex_seq[0];
        esc[3] = hex_seq[1];
        esc[4] = hex_seq[2];
        esc[5] = hex_seq[3];
        Emit(esc);
    }

    private static void IntToHex(int n, char[] hex)
    {
        for (int i = 0; i < 4; i++)
        {
            int num = n % 16;
            hex[3 - i] = num < 10 ? (char)('0' + num) : (char)('A' + (num - 10));
            n >>= 4;
        }
    }

    private void Indent()
    {
        if (pretty_print)
            indentation += indent_value;
    }

    private void Unindent()
    {
        if (pretty_print)
            indentation -= indent_value;
    }

    private void DoValidation(Condition cond)
    {
        if (!context.ExpectingValue)
            context.Count++;

        if (!validate)
            return;

        if (has_reached_end)
            throw new JsonException("A complete JSON symbol has already been written");

        switch (cond)
        {
            case Condition.InArray:
                if (!context.InArray)
                    throw new JsonException("Can't close an array here");
                break;

            case Condition.InObject:
                if (!context.InObject || context.ExpectingValue)
                    throw new JsonException("Can't close an object here");
                break;

            case Condition.NotAProperty:
                if (context.InObject && !context.ExpectingValue)
                    throw new JsonException("Expected a property");
                break;

            case Condition.Property:
                if (!context.InObject || context.ExpectingValue)
                    throw new JsonException("Can't add a property here");
                break;

            case Condition.Value:
                if (!context.InArray && (!context.InObject || !context.ExpectingValue))
                    throw new JsonException("Can't add a value here");
                break;
        }
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>Makes the writer reusable: a new root context, and an empty own buffer.</summary>
    public void Reset()
    {
        has_reached_end = false;
        ctx_stack.Clear();
        context = new WriterContext();
        ctx_stack.Push(context);
        inst_string_builder?.Clear();
        wrote_any = false;
    }

    /// <summary>The own buffer's text, or the empty text when the writer has none.</summary>
    public override string ToString() => inst_string_builder is null ? string.Empty : inst_string_builder.ToString();

    public void Write(bool boolean)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Put(boolean ? "true" : "false");
        context.ExpectingValue = false;
    }

    public void Write(decimal number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Put(number.ToString(number_format));
        context.ExpectingValue = false;
    }

    public void Write(double number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Span<char> buf = stackalloc char[32];
        number.TryFormat(buf, out int n, "G15", number_format);
        PutDecimal(buf.Slice(0, n));
        context.ExpectingValue = false;
    }

    public void Write(float number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Span<char> buf = stackalloc char[32];
        number.TryFormat(buf, out int n, "G7", number_format);
        PutDecimal(buf.Slice(0, n));
        context.ExpectingValue = false;
    }

    private void PutDecimal(ReadOnlySpan<char> text)
    {
        Put(text);
        if (text.IndexOfAny('.', 'E') < 0)
            Emit(".0");
    }

    public void Write(int number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Span<char> buf = stackalloc char[16];
        number.TryFormat(buf, out int n, default, number_format);
        Put(buf.Slice(0, n));
        context.ExpectingValue = false;
    }

    public void Write(long number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Span<char> buf = stackalloc char[24];
        number.TryFormat(buf, out int n, default, number_format);
        Put(buf.Slice(0, n));
        context.ExpectingValue = false;
    }

    public void Write(ulong number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Span<char> buf = stackalloc char[24];
        number.TryFormat(buf, out int n, default, number_format);
        Put(buf.Slice(0, n));
        context.ExpectingValue = false;
    }

    /// <summary>Writes a text value; an absent text writes null.</summary>
    public void Write(string? str)
    {
        DoValidation(Condition.Value);
        PutNewline();

        if (str is null)
            Put("null");
        else
            PutString(str);

        context.ExpectingValue = false;
    }

    public void WriteArrayEnd()
    {
        DoValidation(Condition.InArray);
        PutNewline(false);

        // With validation off a close may come at the root; the root context itself is never popped.
        if (ctx_stack.Count > 1)
            ctx_stack.Pop();
        if (ctx_stack.Count == 1)
        {
            has_reached_end = true;
        }
        else
        {
            context = ctx_stack.Peek();
            context.ExpectingValue = false;
        }

        Unindent();
        Put(']');
    }

    public void WriteArrayStart()
    {
        DoValidation(Condition.NotAProperty);
        PutNewline();

        Put('[');

        context = new WriterContext { InArray = true };
        ctx_stack.Push(context);

        Indent();
    }

    public void WriteObjectEnd()
    {
        DoValidation(Condition.InObject);
        PutNewline(false);

        // With validation off a close may come at the root; the root context itself is never popped.
        if (ctx_stack.Count > 1)
            ctx_stack.Pop();
        if (ctx_stack.Count == 1)
        {
            has_reached_end = true;
        }
        else
        {
            context = ctx_stack.Peek();
            context.ExpectingValue = false;
        }

        Unindent();
        Put('}');
    }

    public void WriteObjectStart()
    {
        DoValidation(Condition.NotAProperty);
        PutNewline();

        Put('{');

        context = new WriterContext { InObject = true };
        ctx_stack.Push(context);

        Indent();
    }

    public void WritePropertyName(string property_name)
    {
        DoValidation(Condition.Property);
        PutNewline();

        PutString(property_name);

        if (pretty_print)
            Emit(": ");
        else
            Emit(':');

        context.ExpectingValue = true;
    }
}
