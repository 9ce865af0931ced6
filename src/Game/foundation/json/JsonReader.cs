using System.Globalization;
using System.Runtime.CompilerServices;

namespace VeyPlugin.Data.Json;

/// <summary>
/// Table-driven LL(1) pull parser over the tokens of <see cref="Lexer"/>. Each call of
/// <see cref="Read"/> hands out one structural token with its value already converted.
/// Beyond the Part: a nesting deeper than <see cref="MaxDepth"/> raises <see cref="JsonException"/>, so that
/// outside input cannot overflow the stack of the tree's recursive parse.
/// </summary>
public sealed class JsonReader
{
    /// <summary>Deepest nesting of arrays and objects accepted.</summary>
    public const int MaxDepth = 512;

    internal const string DepthMessage = "Maximum nesting depth of 512 exceeded";

    private const int SymbolBase = (int)ParserToken.None;
    private const int SymbolCount = ParserToken.Epsilon - ParserToken.None + 1;
    private const int InputCount = 12;

    // parse_table[symbol - 65536][input column]: the production to expand, null for a syntax error.
    private static readonly int[]?[][] parse_table;
    private static readonly sbyte[] char_column = new sbyte[128];
    private static readonly NumberFormatInfo number_format = CultureInfo.GetCultureInfo("en-US").NumberFormat;

    private const NumberStyles FloatStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent
        | NumberStyles.AllowThousands;
    private const NumberStyles IntStyle = NumberStyles.Integer;

    private int[] automaton_stack = new int[64];
    private int stack_top;  // number of symbols on the stack
    private int current_input;
    private int current_symbol;
    private bool end_of_json;
    private bool end_of_input;
    private readonly Lexer lexer;
    private bool parser_in_string;
    private bool parser_return;
    private bool read_started;
    private TextReader? reader;
    private readonly bool reader_is_owned;
    private bool skip_non_members;
    private JsonToken token;
    private int depth;

    // token_value, held unboxed; Value boxes on demand.
    internal string? _string;
    internal int _int;
    internal long _long;
    internal ulong _ulong;
    internal bool _unsigned;
    internal float _float;
    internal double _double;
    internal bool _bool;

    static JsonReader()
    {
        for (int i = 0; i < char_column.Length; i++) char_column[i] = -1;
        char_column['{'] = 0; char_column['}'] = 1; char_column['['] = 2; char_column[']'] = 3;
        char_column[','] = 4; char_column[':'] = 5; char_column['"'] = 6;

        parse_table = new int[]?[SymbolCount][];
        for (int i = 0; i < SymbolCount; i++) parse_table[i] = new int[]?[InputCount];

        const int Array = (int)ParserToken.Array, ArrayPrime = (int)ParserToken.ArrayPrime,
            Object = (int)ParserToken.Object, ObjectPrime = (int)ParserToken.ObjectPrime,
            Pair = (int)ParserToken.Pair, PairRest = (int)ParserToken.PairRest,
            Value = (int)ParserToken.Value, ValueRest = (int)ParserToken.ValueRest,
            String = (int)ParserToken.String, Text = (int)ParserToken.Text,
            Number = (int)ParserToken.Number, True = (int)ParserToken.True, False = (int)ParserToken.False,
            Null = (int)ParserToken.Null, CharSeq = (int)ParserToken.CharSeq, Epsilon = (int)ParserToken.Epsilon;

        TableAdd(Array, '[', '[', ArrayPrime);
        TableAdd(ArrayPrime, '"', Value, ValueRest, ']');
        TableAdd(ArrayPrime, '[', Value, ValueRest, ']');
        TableAdd(ArrayPrime, ']', ']');
        TableAdd(ArrayPrime, '{', Value, ValueRest, ']');
        TableAdd(ArrayPrime, Number, Value, ValueRest, ']');
        TableAdd(ArrayPrime, True, Value, ValueRest, ']');
        TableAdd(ArrayPrime, False, Value, ValueRest, ']');
        TableAdd(ArrayPrime, Null, Value, ValueRest, ']');
        TableAdd(Object, '{', '{', ObjectPrime);
        TableAdd(ObjectPrime, '"', Pair, PairRest, '}');
        TableAdd(ObjectPrime, '}', '}');
        TableAdd(Pair, '"', String, ':', Value);
        TableAdd(PairRest, ',', ',', Pair, PairRest);
        TableAdd(PairRest, '}', Epsilon);
        TableAdd(String, '"', '"', CharSeq, '"');
        TableAdd(Text, '[', Array);
        TableAdd(Text, '{', Object);
        TableAdd(Value, '"', String);
        TableAdd(Value, '[', Array);
        TableAdd(Value, '{', Object);
        TableAdd(Value, Number, Number);
        TableAdd(Value, True, True);
        TableAdd(Value, False, False);
        TableAdd(Value, Null, Null);
        TableAdd(ValueRest, ',', ',', Value, ValueRest);
        TableAdd(ValueRest, ']', Epsilon);
    }

    private static void TableAdd(int symbol, int input, params int[] production) =>
        parse_table[symbol - SymbolBase][Column(input)] = production;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Column(int input)
    {
        if ((uint)input < 128) return char_column[input];
        switch (input)
        {
            case (int)ParserToken.Number: return 7;
            case (int)ParserToken.True: return 8;
            case (int)ParserToken.False: return 9;
            case (int)ParserToken.Null: return 10;
            case (int)ParserToken.CharSeq: return 11;
            default: return -1;
        }
    }

    /// <summary>Reads from a string source that the reader owns.</summary>
    public JsonReader(string json_text)
    {
        ArgumentNullException.ThrowIfNull(json_text);
        lexer = new Lexer(json_text);
        reader_is_owned = true;
        Init();
    }

    /// <summary>Reads from a caller's source, which the reader does not close.</summary>
    public JsonReader(TextReader reader) : this(reader, false) { }

    public JsonReader(TextReader reader, bool owned)
    {
        ArgumentNullException.ThrowIfNull(reader, nameof(reader));
        this.reader = reader;
        reader_is_owned = owned;
        lexer = new Lexer(reader);
        Init();
    }

    private void Init()
    {
        parser_in_string = false;
        parser_return = false;
        read_started = false;
        skip_non_members = true;
        stack_top = 0;
        Push((int)ParserToken.End);
        Push((int)ParserToken.Text);
        end_of_input = false;
        end_of_json = false;
    }

    public bool AllowComments { get => lexer.AllowComments; set => lexer.AllowComments = value; }
    public bool AllowSingleQuotedStrings { get => lexer.AllowSingleQuotedStrings; set => lexer.AllowSingleQuotedStrings = value; }
    public bool SkipNonMembers { get => skip_non_members; set => skip_non_members = value; }
    public bool EndOfInput => end_of_input;
    public bool EndOfJson => end_of_json;
    public JsonToken Token => token;

    /// <summary>
    /// The current token's value: text for String and PropertyName, int for Int, long (or ulong for a number
    /// above the signed range) for Long, float, double, bool, or nothing.
    /// </summary>
    public object? Value => token switch
    {
        JsonToken.String or JsonToken.PropertyName => _string,
        JsonToken.Int => _int,
        JsonToken.Long => _unsigned ? _ulong : _long,
        JsonToken.Float => _float,
        JsonToken.Double => _double,
        JsonToken.Boolean => _bool,
        _ => null,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int symbol)
    {
        if (stack_top == automaton_stack.Length)
            System.Array.Resize(ref automaton_stack, automaton_stack.Length * 2);
        automaton_stack[stack_top++] = symbol;
    }

    /// <summary>Ends reading; closes the source when it is owned and drops it.</summary>
    public void Close()
    {
        if (end_of_input)
            return;

        end_of_input = true;
        end_of_json = true;

        if (reader_is_owned)
            reader?.Dispose();

        reader = null;
    }

    /// <summary>Advances to the next structural token; false when there is none.</summary>
    public bool Read()
    {
        if (end_of_input)
            return false;

        if (end_of_json)
        {
            end_of_json = false;
            stack_top = 0;
            depth = 0;
            Push((int)ParserToken.End);
            Push((int)ParserToken.Text);
        }

        parser_in_string = false;
        parser_return = false;

        token = JsonToken.None;
        _string = null;
        _unsigned = false;

        if (!read_started)
        {
            read_started = true;

            if (!ReadToken())
                return false;
        }

        while (true)
        {
            if (parser_return)
            {
                if (automaton_stack[stack_top - 1] == (int)ParserToken.End)
                    end_of_json = true;

                return true;
            }

            current_symbol = automaton_stack[--stack_top];

            ProcessSymbol();

            if (current_symbol == current_input)
            {
                if (!ReadToken())
                {
                    if (automaton_stack[stack_top - 1] != (int)ParserToken.End)
                        throw new JsonException("Input doesn't evaluate to proper JSON text");

                    return parser_return;
                }

                continue;
            }

            int[]? entry_symbols = null;
            int row = current_symbol - SymbolBase;
            int col = Column(current_input);
            if ((uint)row < SymbolCount && col >= 0)
                entry_symbols = parse_table[row][col];

            if (entry_symbols is null)
                throw new JsonException((ParserToken)current_input,
                    new KeyNotFoundException("No production for the symbol and input token"));

            if (entry_symbols[0] == (int)ParserToken.Epsilon)
                continue;

            for (int i = entry_symbols.Length - 1; i >= 0; i--)
                Push(entry_symbols[i]);
        }
    }

    private bool ReadToken()
    {
        if (end_of_input)
            return false;

        lexer.NextToken();

        if (lexer.EndOfInput)
        {
            Close();
            return false;
        }

        current_input = lexer.Token;
        return true;
    }

    private void ProcessSymbol()
    {
        switch (current_symbol)
        {
            case '[':
                token = JsonToken.ArrayStart;
                parser_return = true;
                Enter();
                break;

            case ']':
                token = JsonToken.ArrayEnd;
                parser_return = true;
                depth--;
                break;

            case '{':
                token = JsonToken.ObjectStart;
                parser_return = true;
                Enter();
                break;

            case '}':
                token = JsonToken.ObjectEnd;
                parser_return = true;
                depth--;
                break;

            case '"':
                if (parser_in_string)
                {
                    parser_in_string = false;
                    parser_return = true;
                }
                else
                {
                    if (token == JsonToken.None)
                        token = JsonToken.String;
                    parser_in_string = true;
                }
                break;

            case (int)ParserToken.CharSeq:
                _string = lexer.StringValue;
                break;

            case (int)ParserToken.False:
                token = JsonToken.Boolean;
                _bool = false;
                parser_return = true;
                break;

            case (int)ParserToken.Null:
                token = JsonToken.Null;
                parser_return = true;
                break;

            case (int)ParserToken.Number:
                ProcessNumber(lexer.ValueSpan);
                parser_return = true;
                break;

            case (int)ParserToken.Pair:
                token = JsonToken.PropertyName;
                break;

            case (int)ParserToken.True:
                token = JsonToken.Boolean;
                _bool = true;
                parser_return = true;
                break;
        }
    }

    private void Enter()
    {
        if (++depth > MaxDepth)
            throw new JsonException(DepthMessage);
    }

    /// <summary>Converts a number text (en-US) into the narrowest fitting kind.</summary>
    private void ProcessNumber(ReadOnlySpan<char> number)
    {
        if (number.IndexOfAny('.', 'e', 'E') >= 0)
        {
            if (TryFastFloat(number, out float f)
                || (float.TryParse(number, FloatStyle, number_format, out f) && float.IsFinite(f)))
            {
                token = JsonToken.Float;
                _float = f;
                return;
            }

            if (double.TryParse(number, FloatStyle, number_format, out double d) && double.IsFinite(d))
            {
                token = JsonToken.Double;
                _double = d;
                return;
            }
        }

        if (TryFastInt(number, out int n) || int.TryParse(number, IntStyle, number_format, out n))
        {
            token = JsonToken.Int;
            _int = n;
            return;
        }

        if (long.TryParse(number, IntStyle, number_format, out long l))
        {
            token = JsonToken.Long;
            _long = l;
            return;
        }

        if (ulong.TryParse(number, IntStyle, number_format, out ulong ul))
        {
            token = JsonToken.Long;
            _ulong = ul;
            _unsigned = true;
            return;
        }

        // Nothing accepts the text (1e+, 1e999, -9223372036854775809): Int 0.
        token = JsonToken.Int;
        _int = 0;
    }

    /// <summary>-?digits with at most 9 digits: the same value as int.Parse, without its overhead.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryFastInt(ReadOnlySpan<char> s, out int value)
    {
        value = 0;
        int i = 0;
        bool neg = false;
        if (s.Length > 0 && s[0] == '-') { neg = true; i = 1; }
        int digits = s.Length - i;
        if (digits <= 0 || digits > 9) return false;
        int v = 0;
        for (; i < s.Length; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) return false;
            v = v * 10 + (int)d;
        }
        value = neg ? -v : v;
        return true;
    }

    private static readonly float[] Pow10F = { 1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f };

    /// <summary>
    /// -?digits.digits with no exponent whose digits form an integer of at most 2^24 and at most 10 fraction
    /// digits: both the digits and the power of ten are exact in single precision, so one correctly rounded
    /// division gives exactly the value that float.Parse gives (the classic exact fast path).
    /// </summary>
    private static bool TryFastFloat(ReadOnlySpan<char> s, out float value)
    {
        value = 0;
        int i = 0;
        bool neg = false;
        if (s.Length > 0 && s[0] == '-') { neg = true; i = 1; }
        uint mant = 0;
        int frac = -1;
        int digits = 0;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            uint d = (uint)(c - '0');
            if (d <= 9)
            {
                if (++digits > 8) return false;
                mant = mant * 10 + d;
                if (frac >= 0) frac++;
            }
            else if (c == '.' && frac < 0)
            {
                frac = 0;
            }
            else
            {
                return false;
            }
        }
        if (frac < 0 || frac > 10 || mant > (1u << 24)) return false;
        float v = (float)mant / Pow10F[frac];
        value = neg ? -v : v;
        return true;
    }
}
