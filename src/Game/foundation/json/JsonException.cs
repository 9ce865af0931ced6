namespace VeyPlugin.Data.Json;

/// <summary>
/// Base of every exception of the JSON code. The reader and the writer raise it directly;
/// the token tree raises its two subclasses.
/// </summary>
public class JsonException : ApplicationException
{
    public JsonException() { }

    public JsonException(string message) : base(message) { }

    public JsonException(string message, Exception? inner) : base(message, inner) { }

    /// <summary>"Invalid character '{0}' in input string"; the end of the text (-1) shows as U+FFFF.</summary>
    public JsonException(int character) : base(CharacterMessage(character)) { }

    public JsonException(int character, Exception? inner) : base(CharacterMessage(character), inner) { }

    /// <summary>"Invalid token '{0}' in input string" with the parser token's member name or decimal character code.</summary>
    public JsonException(ParserToken token) : base(TokenMessage(token)) { }

    public JsonException(ParserToken token, Exception? inner) : base(TokenMessage(token), inner) { }

    internal static string CharacterMessage(int character) =>
        "Invalid character '" + (char)character + "' in input string";

    // An undefined enum value prints as its decimal number (34, 93), a defined one by its member name.
    internal static string TokenMessage(ParserToken token) =>
        "Invalid token '" + token.ToString() + "' in input string";
}

/// <summary>A token of the wrong kind for an operation, or a value that cannot become a token.</summary>
public class JInvalidTypeException : JsonException
{
    public JInvalidTypeException(JToken token, string operation)
        : base("Try to do " + operation + "() on " + token.Type.ToString() + " token! (name=\"" + token.Name + "\")") { }

    public JInvalidTypeException(object? value, Type type)
        : base("Can not cast from " + (value is null ? "null" : value.GetType().Name) + " to " + type.Name + "!") { }

    public JInvalidTypeException(string message) : base(message) { }
}

/// <summary>An array index outside 0..Count-1.</summary>
public class JIndexOutOfRangeException : JsonException
{
    public JIndexOutOfRangeException(JArray array, int index)
        : base("Index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
               + " out of array range! (count=" + array.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
               + ",name=\"" + array.Name + "\")") { }

    public JIndexOutOfRangeException(string message) : base(message) { }
}
