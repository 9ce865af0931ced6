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
    private bool pretty_print;
    private bool validate;

    // Output goes into a char buffer first. For the writer's own buffer (made without a destination) that
    // buffer is the whole text; for a caller's builder or sink it is flushed at the end of every operation,
    // so the destination always holds everything written so far.
    private readonly bool own_buffer;
    private readonly StringBuilder? sb;  // the caller's builder
    private TextWriter? writer;          // the caller's sink, or a view that writes into this writer
    private char[] buf;
    private int len;
    private bool wrote_any;              // line-end rule for writers without an own buffer

    private const int SinkBufferSize = 2048;

    private static string BuildPlain()
    {
        var b = new StringBuilder();
        for (char c = ' '; c <= '~'; c++)
            if (c != '"' && c != '\\') b.Append(c);
        return b.ToString();
    }

    /// <summary>Writes into an own text buffer, read back with <see cref="ToString"/>.</summary>
    public JsonWriter()
    {
        own_buffer = true;
        buf = ArrayPool<char>.Shared.Rent(256);
        Init();
    }

    /// <summary>Writes into the caller's text builder.</summary>
    public JsonWriter(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        this.sb = sb;
        buf = new char[SinkBufferSize];
        Init();
    }

    /// <summary>Writes to the caller's text sink.</summary>
    public JsonWriter(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer, nameof(writer));
        this.writer = writer;
        buf = new char[SinkBufferSize];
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

    /// <summary>The sink; for the own buffer or a caller's builder, a text writer that writes where this writer writes.</summary>
    public TextWriter TextWriter => writer ??= new ViewWriter(this);

    private sealed class ViewWriter(JsonWriter owner) : TextWriter(CultureInfo.InvariantCulture)
    {
        public override Encoding Encoding => Encoding.Unicode;
        public override void Write(char value)
        {
            owner.Emit(value);
            owner.Done();
        }
        public override void Write(ReadOnlySpan<char> buffer)
        {
            owner.Emit(buffer);
            owner.Done();
        }
        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));
        public override void Write(string? value) => Write(value.AsSpan());
    }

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

    /// <summary>Room for <paramref name="n"/> more characters in the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<char> Room(int n)
    {
        if (buf.Length - len < n)
            MakeRoom(n);
        return buf.AsSpan(len);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MakeRoom(int n)
    {
        if (!own_buffer)
        {
            Flush();
            if (buf.Length >= n)
                return;
        }
        char[] bigger = ArrayPool<char>.Shared.Rent(Math.Max(buf.Length * 2, len + n));
        buf.AsSpan(0, len).CopyTo(bigger);
        if (own_buffer && buf.Length > 0)
            ArrayPool<char>.Shared.Return(buf);
        buf = bigger;
    }

    /// <summary>Hands the buffered text to the caller's builder or sink.</summary>
    private void Flush()
    {
        if (len == 0 || own_buffer)
            return;
        if (sb is not null) sb.Append(buf, 0, len);
        else writer!.Write(buf, 0, len);
        len = 0;
    }

    /// <summary>End of an operation: a caller's destination gets everything written so far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Done()
    {
        if (!own_buffer && len > 0)
            Flush();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(char c)
    {
        if (len == buf.Length)
            MakeRoom(1);
        buf[len++] = c;
        wrote_any = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(ReadOnlySpan<char> s)
    {
        s.CopyTo(Room(s.Length));
        len += s.Length;
        wrote_any = true;
    }

    private void PutIndent()
    {
        if (pretty_print && !context.ExpectingValue && indentation > 0)
        {
            Room(indentation).Slice(0, indentation).Fill('\t');
            len += indentation;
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

    private bool HasText => own_buffer ? len > 0 : wrote_any;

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
        ReadOnlySpan<char> s = str.AsSpan();

        // Short plain texts (most names and many values): one scalar pass, one copy.
        if (s.Length <= 16)
        {
            int k = 0;
            while (k < s.Length)
            {
                char c = s[k];
                if ((uint)(c - 0x20) > 0x5E || c == '"' || c == '\\')
                    break;
                k++;
            }
            if (k == s.Length)
            {
                Span<char> dst = Room(s.Length + 2);
                dst[0] = '"';
                s.CopyTo(dst.Slice(1));
                dst[s.Length + 1] = '"';
                len += s.Length + 2;
                wrote_any = true;
                return;
            }
        }

        Emit('"');
        while (s.Length > 0)
        {
            int i = s.IndexOfAnyExcept(PlainChars);
            if (i < 0)
            {
                Emit(s);
                break;
            }
            if (i > 0)
                Emit(s.Slice(0, i));
            s = s.Slice(i);
            // a run of characters that need escaping, written straight into the buffer
            int run = s.IndexOfAny(PlainChars);
            if (run < 0) run = s.Length;
            EscapeRun(s.Slice(0, run));
            s = s.Slice(run);
        }
        Emit('"');
    }

    private void EscapeRun(ReadOnlySpan<char> run)
    {
        Span<char> dst = Room(run.Length * 6);
        int k = 0;
        foreach (char c in run)
        {
            char short_form = c switch
            {
                '\b' => 'b',
                '\t' => 't',
                '\n' => 'n',
                '\f' => 'f',
                '\r' => 'r',
                '"' => '"',
                '\\' => '\\',
                _ => '\0',
            };
            dst[k++] = '\\';
            if (short_form != '\0')
            {
                dst[k++] = short_form;
                continue;
            }
            IntToHex(c, hex_seq);
            dst[k++] = 'u';
            dst[k++] = hex_seq[0];
            dst[k++] = hex_seq[1];
            dst[k++] = hex_seq[2];
            dst[k++] = hex_seq[3];
        }
        len += k;
        wrote_any = true;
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
        if (own_buffer)
            len = 0;
        wrote_any = false;
    }

    /// <summary>The own buffer's text so far, without making a string of it.</summary>
    internal ReadOnlySpan<char> Text => own_buffer ? buf.AsSpan(0, len) : [];

    /// <summary>The own buffer's text, or the empty text when the writer has none.</summary>
    public override string ToString() => own_buffer ? new string(buf, 0, len) : string.Empty;

    /// <summary>The own buffer's text; the buffer goes back to the pool (the tree's writers are used once).</summary>
    internal string Finish()
    {
        string text = ToString();
        if (own_buffer)
        {
            ArrayPool<char>.Shared.Return(buf);
            buf = Array.Empty<char>();
            len = 0;
        }
        return text;
    }

    public void Write(bool boolean)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Put(boolean ? "true" : "false");
        context.ExpectingValue = false;
        Done();
    }

    public void Write(decimal number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        Put(number.ToString(number_format));
        context.ExpectingValue = false;
        Done();
    }

    public void Write(double number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        PutIndent();
        Span<char> dst = Room(40);
        number.TryFormat(dst, out int n, "G15", number_format);
        FinishDecimal(dst, n);
        context.ExpectingValue = false;
        Done();
    }

    public void Write(float number)
    {
        DoValidation(Condition.Value);
        PutNewline();
        PutIndent();
        Span<char> dst = Room(40);
        if (!FloatText.TryFormatG7(number, dst, out int n))
            number.TryFormat(dst, out n, "G7", number_format);
        FinishDecimal(dst, n);
        context.ExpectingValue = false;
        Done();
    }

    // A decimal always carries a point or an exponent: ".0" goes right after a text that has neither.
    private void FinishDecimal(Span<char> dst, int n)
    {
        if (dst.Slice(0, n).IndexOfAny('.', 'E') < 0)
        {
            dst[n++] = '.';
            dst[n++] = '0';
        }
        len += n;
        wrote_any = true;
    }

    public void Write(int number) => WriteWhole(number);

    public void Write(long number) => WriteWhole(number);

    public void Write(ulong number) => WriteWhole(number);

    // a whole number fits in 24 characters
    void WriteWhole<T>(T number) where T : struct, ISpanFormattable
    {
        DoValidation(Condition.Value);
        PutNewline();
        PutIndent();
        Span<char> dst = Room(24);
        number.TryFormat(dst, out int n, default, number_format);
        len += n;
        wrote_any = true;
        context.ExpectingValue = false;
        Done();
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
        Done();
    }

    public void WriteArrayEnd() => WriteEnd(Condition.InArray, ']');

    public void WriteArrayStart()
    {
        DoValidation(Condition.NotAProperty);
        PutNewline();

        Put('[');

        context = new WriterContext { InArray = true };
        ctx_stack.Push(context);

        Indent();
        Done();
    }

    public void WriteObjectEnd() => WriteEnd(Condition.InObject, '}');

    void WriteEnd(Condition condition, char close)
    {
        DoValidation(condition);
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
        Put(close);
        Done();
    }

    public void WriteObjectStart()
    {
        DoValidation(Condition.NotAProperty);
        PutNewline();

        Put('{');

        context = new WriterContext { InObject = true };
        ctx_stack.Push(context);

        Indent();
        Done();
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
        Done();
    }
}
