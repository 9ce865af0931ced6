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

    // parse_table[(symbol - 65536) * InputCount + input column]: the production to expand, stored with its
    // symbols from last to first (the order in which they are pushed); null for a syntax error.
    private static readonly int[]?[] parse_table;
    // input token -> column: characters below 128 at their code, ParserToken kinds at 128 + (kind - 65536)
    private static readonly sbyte[] input_column = new sbyte[128 + SymbolCount];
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
        for (int i = 0; i < input_column.Length; i++) input_column[i] = -1;
        input_column['{'] = 0; input_column['}'] = 1; input_column['['] = 2; input_column[']'] = 3;
        input_column[','] = 4; input_column[':'] = 5; input_column['"'] = 6;
        input_column[128 + ParserToken.Number - ParserToken.None] = 7;
        input_column[128 + ParserToken.True - ParserToken.None] = 8;
        input_column[128 + ParserToken.False - ParserToken.None] = 9;
        input_column[128 + ParserToken.Null - ParserToken.None] = 10;
        input_column[128 + ParserToken.CharSeq - ParserToken.None] = 11;

        parse_table = new int[]?[SymbolCount * InputCount];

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

    private static void TableAdd(int symbol, int input, params int[] production)
    {
        int[] reversed = (int[])production.Clone();
        System.Array.Reverse(reversed);
        parse_table[(symbol - SymbolBase) * InputCount + Column(input)] = reversed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Column(int input)
    {
        uint i = (uint)input < 128 ? (uint)input : (uint)(input - SymbolBase + 128);
        return i < (uint)input_column.Length ? input_column[i] : -1;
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

        // The LL(1) loop with the stack in locals. Only a matched terminal or the symbol Pair has an action
        // (ProcessSymbol); a terminal that does not match the input has an empty table row, so the lookup
        // below raises the same "Invalid token" as for any other symbol without a production.
        int[] stack = automaton_stack;
        int top = stack_top;
        int input = current_input;
        while (true)
        {
            int symbol = stack[--top];

            if (symbol == input)
            {
                current_symbol = symbol;
                ProcessSymbol();

                if (!ReadToken())
                {
                    stack_top = top;
                    if (stack[top - 1] != (int)ParserToken.End)
                        throw new JsonException("Input doesn't evaluate to proper JSON text");

                    return parser_return;
                }
                input = current_input;

                if (parser_return)
                {
                    stack_top = top;
                    if (stack[top - 1] == (int)ParserToken.End)
                        end_of_json = true;
                    return true;
                }
                continue;
            }

            if (symbol == (int)ParserToken.Pair)
                token = JsonToken.PropertyName;

            int[]? entry_symbols = null;
            uint row = (uint)(symbol - SymbolBase);
            int col = Column(input);
            if (row < SymbolCount && col >= 0)
                entry_symbols = parse_table[row * InputCount + col];

            if (entry_symbols is null)
            {
                current_symbol = symbol;
                stack_top = top;
                throw new JsonException((ParserToken)input,
                    new KeyNotFoundException("No production for the symbol and input token"));
            }

            if (entry_symbols[0] == (int)ParserToken.Epsilon)
                continue;

            if (top + entry_symbols.Length > stack.Length)
            {
                System.Array.Resize(ref automaton_stack, automaton_stack.Length * 2);
                stack = automaton_stack;
            }
            foreach (int e in entry_symbols)
                stack[top++] = e;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
                _string = token == JsonToken.PropertyName ? NameTable.Get(lexer.ValueSpan) : lexer.StringValue;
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
    [MethodImpl(MethodImplOptions.NoInlining)]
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

        if (TryFastInteger(number, out long fast))
        {
            if (fast >= int.MinValue && fast <= int.MaxValue)
            {
                token = JsonToken.Int;
                _int = (int)fast;
            }
            else
            {
                token = JsonToken.Long;
                _long = fast;
            }
            return;
        }

        if (int.TryParse(number, IntStyle, number_format, out int n))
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

    /// <summary>
    /// -?digits with at most 18 digits: the value that int.Parse (when it fits 32 bits) or long.Parse gives,
    /// without their overhead. Longer texts go the general way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryFastInteger(ReadOnlySpan<char> s, out long value)
    {
        value = 0;
        int i = 0;
        bool neg = false;
        if (s.Length > 0 && s[0] == '-') { neg = true; i = 1; }
        int digits = s.Length - i;
        if (digits <= 0 || digits > 18) return false;
        long v = 0;
        for (; i < s.Length; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) return false;
            v = v * 10 + d;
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

    /// <summary>
    /// Property names seen on this thread, so that the names repeated across the records of a document (and
    /// across documents of the same shape) are one string each instead of one per occurrence.
    /// </summary>
    private static class NameTable
    {
        private const int MaxLength = 48;
        private const int MaxCount = 2048;

        [ThreadStatic] private static Dictionary<string, string>? t_names;

        public static string Get(ReadOnlySpan<char> name)
        {
            if (name.Length == 0)
                return string.Empty;
            if (name.Length > MaxLength)
                return new string(name);
            Dictionary<string, string> names = t_names ??= new Dictionary<string, string>(StringComparer.Ordinal);
            var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(name, out string? known))
                return known;
            if (names.Count >= MaxCount)
                names.Clear();
            string s = new string(name);
            names.Add(s, s);
            return s;
        }
    }
}
