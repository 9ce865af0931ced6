using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace VeyPlugin.Data.Json;

/// <summary>What <see cref="JsonReader.Read"/> reports.</summary>
public enum JsonToken
{
    None = 0,
    ObjectStart = 1,
    PropertyName = 2,
    ObjectEnd = 3,
    ArrayStart = 4,
    ArrayEnd = 5,
    Int = 6,
    Long = 7,
    Float = 8,
    Double = 9,
    String = 10,
    Boolean = 11,
    Null = 12,
}

/// <summary>
/// Lexer token kinds above the character range and grammar symbols. A lexer token below 65536 is a
/// punctuation character standing for itself.
/// </summary>
public enum ParserToken
{
    None = 65536,
    Number,
    True,
    False,
    Null,
    CharSeq,
    Char,
    Text,
    Object,
    ObjectPrime,
    Pair,
    PairRest,
    Array,
    ArrayPrime,
    Value,
    ValueRest,
    String,
    End,
    Epsilon,
}

/// <summary>The context handed to every state function of the lexer.</summary>
internal sealed class FsmContext
{
    public bool Return;
    public int NextState;
    public Lexer L;
    public int StateStack;

    public FsmContext(Lexer lexer) => L = lexer;
}

/// <summary>
/// Character-level finite-state machine of 28 states driven by a table of state functions.
/// The text is read from a window: the string itself for a string source, or a growing chunk buffer for a
/// <see cref="TextReader"/>. The raw text of the token being collected always stays contiguous in the window,
/// so numbers and plain strings are cut out as spans instead of being copied character by character.
/// </summary>
public sealed class Lexer
{
    private static readonly int[] fsm_return_table;
    // The state functions: entry k-1 is Statek (direct function pointers, called without a delegate's thunk).
    private static readonly unsafe delegate*<FsmContext, bool>[] fsm_handler_table;

    private bool allow_comments;
    private bool allow_single_quoted_strings;
    private bool end_of_input;
    private readonly FsmContext fsm_context;
    private int input_char;
    private TextReader? reader;
    private int state;
    private readonly StringBuilder string_buffer;
    private string? string_value;
    private int token;
    private int unichar;

    // The window. For a string source _text is the whole text; for a reader source _chunk holds the
    // characters read so far that are still needed, from _mark on (or from _pos when nothing is marked).
    private readonly string? _text;
    private char[]? _chunk;
    private int _pos;
    private int _len;
    private bool _sourceDone;
    private int _mark = -1;          // start of the raw text that a refill must keep, -1 for none
    private bool _collected;         // string_buffer holds part of the current token
    private int _valStart, _valLen;  // raw span of the last number token, valid until the next NextToken
    private bool _valIsSpan;

    static unsafe Lexer()
    {
        fsm_handler_table = new delegate*<FsmContext, bool>[]
        {
            &State1, &State2, &State3, &State4, &State5, &State6, &State7,
            &State8, &State9, &State10, &State11, &State12, &State13, &State14,
            &State15, &State16, &State17, &State18, &State19, &State20, &State21,
            &State22, &State23, &State24, &State25, &State26, &State27, &State28,
        };

        int c = (int)ParserToken.Char, n = (int)ParserToken.Number, s = (int)ParserToken.CharSeq;
        fsm_return_table = new int[]
        {
            c, 0, n, n, 0, n, 0,
            n, 0, 0, (int)ParserToken.True, 0, 0, 0,
            (int)ParserToken.False, 0, 0, (int)ParserToken.Null, s, c, 0,
            0, s, c, 0, 0, 0, 0,
        };
    }

    public Lexer(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        this.reader = reader;
        _chunk = new char[4096];
        allow_comments = true;
        allow_single_quoted_strings = true;
        state = 1;
        string_buffer = new StringBuilder(128);
        fsm_context = new FsmContext(this);
    }

    /// <summary>A lexer reading straight from a string (the form the token tree's parse uses).</summary>
    internal Lexer(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _len = text.Length;
        _sourceDone = true;
        allow_comments = true;
        allow_single_quoted_strings = true;
        state = 1;
        string_buffer = new StringBuilder(128);
        fsm_context = new FsmContext(this);
    }

    public bool AllowComments { get => allow_comments; set => allow_comments = value; }
    public bool AllowSingleQuotedStrings { get => allow_single_quoted_strings; set => allow_single_quoted_strings = value; }
    public bool EndOfInput => end_of_input;
    public int Token => token;

    /// <summary>The collected characters of the last returned token (empty for punctuation and literals).</summary>
    public string StringValue
    {
        get
        {
            if (string_value is null)
                string_value = _valIsSpan ? (_valLen == 0 ? string.Empty : new string(ValueSpan)) : string.Empty;
            return string_value;
        }
    }

    /// <summary>The characters of the last number or plain string token as a span of the window (valid until the next NextToken).</summary>
    internal ReadOnlySpan<char> ValueSpan
    {
        get
        {
            if (!_valIsSpan) return StringValue.AsSpan();
            return _text is not null ? _text.AsSpan(_valStart, _valLen) : new ReadOnlySpan<char>(_chunk, _valStart, _valLen);
        }
    }

    /// <summary>Advances to the next lexer token; false when the text ends first; raises on an invalid character.</summary>
    public unsafe bool NextToken()
    {
        fsm_context.Return = false;
        string_value = null;
        _valIsSpan = false;

        while (true)
        {
            delegate*<FsmContext, bool> handler = fsm_handler_table[state - 1];

            if (!handler(fsm_context))
                throw new JsonException(input_char);

            if (end_of_input)
                return false;

            if (fsm_context.Return)
            {
                // string_value was set by the state (strings), or is taken from the marked span (numbers),
                // or is empty (punctuation and literals).
                if (string_value is null && !_valIsSpan)
                {
                    string_value = _collected ? string_buffer.ToString() : string.Empty;
                }
                if (_collected)
                {
                    string_buffer.Clear();
                    _collected = false;
                }
                _mark = -1;
                token = fsm_return_table[state - 1];

                if (token == (int)ParserToken.Char)
                    token = input_char;

                state = fsm_context.NextState;
                return true;
            }

            state = fsm_context.NextState;
        }
    }

    // ---- character access -------------------------------------------------------------------------

    /// <summary>Reads the next character into input_char; at the end sets end_of_input and answers false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool GetChar()
    {
        if ((input_char = NextChar()) != -1)
            return true;
        end_of_input = true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NextChar()
    {
        if (_pos < _len || Fill())
            return _text is not null ? _text[_pos++] : _chunk![_pos++];
        return -1;
    }

    /// <summary>Pushes input_char back so that the next read yields it again (the window still holds it).</summary>
    private void UngetChar() => _pos--;

    /// <summary>Reads more of a reader source into the window, keeping the marked text. False at the end.</summary>
    private bool Fill()
    {
        if (_sourceDone || reader is null)
            return false;
        int keep = _mark >= 0 ? _mark : _pos;
        int kept = _len - keep;
        if (kept > 0 && keep > 0)
            Array.Copy(_chunk!, keep, _chunk!, 0, kept);
        if (kept == _chunk!.Length)
            Array.Resize(ref _chunk, _chunk.Length * 2);
        _pos -= keep;
        if (_mark >= 0) _mark -= keep;
        _len = kept;
        int n = reader.Read(_chunk, kept, _chunk.Length - kept);
        if (n <= 0)
        {
            _sourceDone = true;
            return false;
        }
        _len += n;
        return true;
    }

    private ReadOnlySpan<char> Window =>
        _text is not null ? _text.AsSpan(0, _len) : new ReadOnlySpan<char>(_chunk, 0, _len);

    private static int HexValue(int digit)
    {
        switch (digit)
        {
            case 'a': case 'A': return 10;
            case 'b': case 'B': return 11;
            case 'c': case 'C': return 12;
            case 'd': case 'D': return 13;
            case 'e': case 'E': return 14;
            case 'f': case 'F': return 15;
            default: return digit - '0';
        }
    }

    private static char ProcessEscChar(int esc_char)
    {
        switch (esc_char)
        {
            case '"':
            case '\'':
            case '\\':
            case '/':
                return Convert.ToChar(esc_char);
            case 'n': return '\n';
            case 't': return '\t';
            case 'r': return '\r';
            case 'b': return '\b';
            case 'f': return '\f';
            default: return '?'; // not reached: state 21 only passes the letters above
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWhite(int c) => c == ' ' || (c >= '\t' && c <= '\r');

    // Number texts: the first character marks the start; the end is taken when the token returns.
    private void BeginNumber() => _mark = _pos - 1;

    private void EndNumber(bool terminatorConsumed)
    {
        _valStart = _mark;
        _valLen = _pos - (terminatorConsumed ? 1 : 0) - _mark;
        _valIsSpan = true;
    }

    // Digits run for states 3, 6 and 8: skips digits inside the window in one go.
    private void SkipDigits()
    {
        ReadOnlySpan<char> w = Window;
        int i = _pos;
        while (i < w.Length && (uint)(w[i] - '0') <= 9) i++;
        _pos = i;
    }

    // ---- state functions ----------------------------------------------------------------------------

    private static bool State1(FsmContext ctx)
    {
        Lexer l = ctx.L;
        while (l.GetChar())
        {
            int ch = l.input_char;
            if (IsWhite(ch))
                continue;

            if (ch >= '1' && ch <= '9')
            {
                l.BeginNumber();
                ctx.NextState = 3;
                return true;
            }

            switch (ch)
            {
                case '"':
                    ctx.NextState = 19;
                    ctx.Return = true;
                    return true;

                case ',':
                case ':':
                case '[':
                case ']':
                case '{':
                case '}':
                    ctx.NextState = 1;
                    ctx.Return = true;
                    return true;

                case '-':
                    l.BeginNumber();
                    ctx.NextState = 2;
                    return true;

                case '0':
                    l.BeginNumber();
                    ctx.NextState = 4;
                    return true;

                case 'f':
                    ctx.NextState = 12;
                    return true;

                case 'n':
                    ctx.NextState = 16;
                    return true;

                case 't':
                    ctx.NextState = 9;
                    return true;

                case '\'':
                    if (!l.allow_single_quoted_strings)
                        return false;
                    l.input_char = '"';
                    ctx.NextState = 23;
                    ctx.Return = true;
                    return true;

                case '/':
                    if (!l.allow_comments)
                        return false;
                    ctx.NextState = 25;
                    return true;

                default:
                    return false;
            }
        }

        return true;
    }

    private static bool State2(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        int ch = l.input_char;
        if (ch >= '1' && ch <= '9')
        {
            ctx.NextState = 3;
            return true;
        }
        if (ch == '0')
        {
            ctx.NextState = 4;
            return true;
        }
        return false;
    }

    private static bool State3(FsmContext ctx) =>
        !PastDigits(ctx.L, out int ch) || EndsNumber(ctx, ch) || FractionOrExponent(ctx, ch);

    private static bool State4(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        int ch = l.input_char;
        return EndsNumber(ctx, ch) || FractionOrExponent(ctx, ch);
    }

    private static bool State5(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        if ((uint)(l.input_char - '0') <= 9)
        {
            ctx.NextState = 6;
            return true;
        }
        return false;
    }

    private static bool State6(FsmContext ctx)
    {
        if (!PastDigits(ctx.L, out int ch))
            return true;
        if (ch == 'e' || ch == 'E')
        {
            ctx.NextState = 7;
            return true;
        }
        return EndsNumber(ctx, ch);
    }

    private static bool State7(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        int ch = l.input_char;
        if ((uint)(ch - '0') <= 9 || ch == '+' || ch == '-')
        {
            ctx.NextState = 8;
            return true;
        }
        return false;
    }

    private static bool State8(FsmContext ctx) => !PastDigits(ctx.L, out int ch) || EndsNumber(ctx, ch);

    // Reads past a run of digits: false where the input ends in it, else true with the first character after it.
    private static bool PastDigits(Lexer l, out int ch)
    {
        while (true)
        {
            l.SkipDigits();
            if (!l.GetChar())
            {
                ch = 0;
                return false;
            }
            ch = l.input_char;
            if ((uint)(ch - '0') > 9)
                return true;
        }
    }

    // White space or a closing mark after a number ends it (the mark is read again as the next token).
    private static bool EndsNumber(FsmContext ctx, int ch)
    {
        Lexer l = ctx.L;
        if (IsWhite(ch))
        {
            l.EndNumber(true);
        }
        else if (ch == ',' || ch == ']' || ch == '}')
        {
            l.UngetChar();
            l.EndNumber(false);
        }
        else
        {
            return false;
        }
        ctx.Return = true;
        ctx.NextState = 1;
        return true;
    }

    private static bool FractionOrExponent(FsmContext ctx, int ch)
    {
        switch (ch)
        {
            case '.':
                ctx.NextState = 5;
                return true;
            case 'e':
            case 'E':
                ctx.NextState = 7;
                return true;
            default:
                return false;
        }
    }

    private static bool Expect(FsmContext ctx, char expected, int next, bool ret)
    {
        ctx.L.GetChar();
        if (ctx.L.input_char != expected)
            return false;
        ctx.NextState = next;
        if (ret) ctx.Return = true;
        return true;
    }

    private static bool State9(FsmContext ctx) => Expect(ctx, 'r', 10, false);
    private static bool State10(FsmContext ctx) => Expect(ctx, 'u', 11, false);
    private static bool State11(FsmContext ctx) => Expect(ctx, 'e', 1, true);
    private static bool State12(FsmContext ctx) => Expect(ctx, 'a', 13, false);
    private static bool State13(FsmContext ctx) => Expect(ctx, 'l', 14, false);
    private static bool State14(FsmContext ctx) => Expect(ctx, 's', 15, false);
    private static bool State15(FsmContext ctx) => Expect(ctx, 'e', 1, true);
    private static bool State16(FsmContext ctx) => Expect(ctx, 'u', 17, false);
    private static bool State17(FsmContext ctx) => Expect(ctx, 'l', 18, false);
    private static bool State18(FsmContext ctx) => Expect(ctx, 'l', 1, true);

    private static readonly SearchValues<char> DoubleQuoteStops = SearchValues.Create("\"\\");
    private static readonly SearchValues<char> SingleQuoteStops = SearchValues.Create("'\\");

    // States 19 and 23: the string body. Plain runs are found with a vectorised search and cut out whole;
    // a string without escapes that lies in one window becomes its text without passing the collector.
    private static bool StringBody(FsmContext ctx, int self, char quote, int closeState)
    {
        Lexer l = ctx.L;
        SearchValues<char> stops = quote == '"' ? DoubleQuoteStops : SingleQuoteStops;
        while (true)
        {
            int segStart = l._pos;
            ReadOnlySpan<char> rest = l.Window.Slice(segStart);
            int i = rest.IndexOfAny(stops);
            if (i < 0)
            {
                // The run goes on past the window: collect it and read more.
                l.AppendRaw(segStart, rest.Length);
                l._pos = l._len;
                if (!l.Fill())
                {
                    l.input_char = -1;
                    l.end_of_input = true;
                    return true;
                }
                continue;
            }

            char found = rest[i];
            l._pos = segStart + i + 1;
            l.input_char = found;
            if (found == quote)
            {
                l.UngetChar();
                if (l._collected)
                {
                    l.AppendRaw(segStart, i);
                }
                else
                {
                    // no escapes: the text stays a span of the window until someone asks for it
                    l._valStart = segStart;
                    l._valLen = i;
                    l._valIsSpan = true;
                }
                ctx.Return = true;
                ctx.NextState = closeState;
                return true;
            }

            // a backslash: collect the run before it and decode the escape
            l.AppendRaw(segStart, i);
            ctx.StateStack = self;
            ctx.NextState = 21;
            return true;
        }
    }

    private void AppendRaw(int start, int length)
    {
        if (length > 0)
        {
            string_buffer.Append(Window.Slice(start, length));
        }
        _collected = true;
    }

    private static bool State19(FsmContext ctx) => StringBody(ctx, 19, '"', 20);

    private static bool State20(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        if (l.input_char == '"')
        {
            ctx.Return = true;
            ctx.NextState = 1;
            return true;
        }
        return false;
    }

    private static bool State21(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        switch (l.input_char)
        {
            case 'u':
                ctx.NextState = 22;
                return true;

            case '"':
            case '\'':
            case '/':
            case '\\':
            case 'b':
            case 'f':
            case 'n':
            case 'r':
            case 't':
                l.string_buffer.Append(ProcessEscChar(l.input_char));
                l._collected = true;
                ctx.NextState = ctx.StateStack;
                return true;

            default:
                return false;
        }
    }

    private static bool State22(FsmContext ctx)
    {
        Lexer l = ctx.L;
        int counter = 0;
        int mult = 4096;
        l.unichar = 0;

        while (l.GetChar())
        {
            int ch = l.input_char;
            if ((ch >= '0' && ch <= '9') || (ch >= 'A' && ch <= 'F') || (ch >= 'a' && ch <= 'f'))
            {
                l.unichar += HexValue(ch) * mult;
                counter++;
                mult /= 16;

                if (counter == 4)
                {
                    l.string_buffer.Append(Convert.ToChar(l.unichar));
                    l._collected = true;
                    ctx.NextState = ctx.StateStack;
                    return true;
                }
                continue;
            }
            return false;
        }
        return true;
    }

    private static bool State23(FsmContext ctx) => StringBody(ctx, 23, '\'', 24);

    private static bool State24(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        if (l.input_char == '\'')
        {
            l.input_char = '"';
            ctx.Return = true;
            ctx.NextState = 1;
            return true;
        }
        return false;
    }

    private static bool State25(FsmContext ctx)
    {
        Lexer l = ctx.L;
        l.GetChar();
        switch (l.input_char)
        {
            case '*':
                ctx.NextState = 27;
                return true;
            case '/':
                ctx.NextState = 26;
                return true;
            default:
                return false;
        }
    }

    private static bool State26(FsmContext ctx)
    {
        Lexer l = ctx.L;
        while (l.GetChar())
        {
            if (l.input_char == '\n')
            {
                ctx.NextState = 1;
                return true;
            }
        }
        return true;
    }

    private static bool State27(FsmContext ctx)
    {
        Lexer l = ctx.L;
        while (l.GetChar())
        {
            if (l.input_char == '*')
            {
                ctx.NextState = 28;
                return true;
            }
        }
        return true;
    }

    private static bool State28(FsmContext ctx)
    {
        Lexer l = ctx.L;
        while (l.GetChar())
        {
            if (l.input_char == '*')
                continue;

            if (l.input_char == '/')
            {
                ctx.NextState = 1;
                return true;
            }

            ctx.NextState = 27;
            return true;
        }
        return true;
    }
}
