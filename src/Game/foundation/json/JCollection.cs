using System.Collections;
using System.Globalization;

namespace VeyPlugin.Data.Json;

/// <summary>Base of the two containers: a sequence of tokens with the dotted-path lookup.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    protected JCollection(JType type) : base(type) { }

    public override JCollection AsCollection() => this;
    public override JCollection? GetCollection() => this;
    public override JCollection? OptCollection(JCollection? def) => this;

    /// <summary>
    /// Splits the path at every "." (empty pieces count) and walks it through the name indexers. A piece after
    /// a token that is no container gives a new JNone named after that piece. On an array an out-of-range index
    /// or a piece that is not a number raises.
    /// </summary>
    public override JToken Get(string path)
    {
        string[] pieces = path.Split('.');
        JToken current = this;
        foreach (string piece in pieces)
        {
            if (current is JObject || current is JArray)
                current = current[piece];
            else
                return new JNone(piece);
        }
        return current;
    }

    public IEnumerator<JToken> GetEnumerator() => GetTokenEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The enumeration of the member tokens or elements, in order.</summary>
    protected abstract IEnumerator<JToken> GetTokenEnumerator();
}
