using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using QuillUtil.Util;

namespace VeyUI;

/// <summary>Lets the timing helpers' counters drive an engine text: their text is the text's content.</summary>
public sealed class TextElement : ITextElement
{
    readonly Text _text;

    public TextElement(Text text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    public string Text
    {
        get => _text.Content;
        set => _text.Content = value;
    }

    public SceneObject SceneObject => _text.SceneObject;
}

public static class TextElementExtensions
{
    /// <summary>The text as a <see cref="ITextElement"/>, for <see cref="LerpByTime"/>.</summary>
    public static ITextElement AsTextElement(this Text text) => new TextElement(text);
}
