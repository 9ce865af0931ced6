using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// Draws a string: one quad per visible character (spaces and line breaks as empty quads), laid out by
/// <see cref="TextLayoutEngine"/> with the engine's text measurer.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _content = "";
    UIFont? _font;
    int _fontSize = 14;
    FontStyle _fontStyle;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    float _lineSpacing = 1f;
    bool _richText = true;
    HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    int _maxVisibleCharacters = -1;

    [NotCloned] TextLayoutResult? _layout;
    [NotCloned] (string text, TextSettings settings, int version) _layoutKey;
    [NotCloned] TextLayoutResult? _unwrapped;
    [NotCloned] (string text, TextSettings settings, int version) _unwrappedKey;
    [NotCloned] TextLayoutResult? _tall;
    [NotCloned] (string text, TextSettings settings, int version) _tallKey;
    [NotCloned] int _builtFontVersion = -1;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The string shown, markup included.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _content = value;
            SetVerticesDirty();
        }
    }

    public UIFont Font { get => _font ?? UIFont.Default; set { _font = value; SetVerticesDirty(); } }

    /// <summary>Chooses the font by name.</summary>
    public string FontName { get => Font.Name; set => Font = UIFont.Get(value); }

    public int FontSize { get => _fontSize; set { _fontSize = Math.Max(1, value); SetVerticesDirty(); } }
    public FontStyle FontStyle { get => _fontStyle; set { _fontStyle = value; SetVerticesDirty(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }
    public bool RichText { get => _richText; set { _richText = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; SetVerticesDirty(); } }

    /// <summary>Only the first this-many visible characters are drawn; -1 draws all. Layout does not change.</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set
        {
            var v = value < 0 ? -1 : value;
            if (v == _maxVisibleCharacters) return;
            _maxVisibleCharacters = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Visible characters in the string (markup left out, "\r\n" counted once).</summary>
    public int CharacterCount => LayoutFor(RectTransform.Rect).Chars.Count;

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayoutResult CurrentLayout => LayoutFor(RectTransform.Rect);

    public int LineCount => CurrentLayout.Lines.Count;

    // Colour stays out of the layout so a fade does not lay the text out again; the mesh applies it.
    TextSettings SettingsFor(Rect extents, HorizontalWrapMode wrap, VerticalWrapMode vertical) =>
        new(Font, _fontSize, _fontStyle, Color.White, _richText, _alignment, _lineSpacing, wrap, vertical, extents);

    TextLayoutResult LayoutFor(Rect extents)
    {
        var settings = SettingsFor(extents, _horizontalOverflow, _verticalOverflow);
        var key = (_content, settings, UISystem.MeasurerVersion + UIFont.GlobalVersion * 7919);
        if (_layout is null || _layoutKey != key)
        {
            _layout = TextLayoutEngine.Layout(_content, settings, UISystem.TextMeasurer);
            _layoutKey = key;
        }
        return _layout;
    }

    TextLayoutResult Unwrapped()
    {
        var settings = SettingsFor(new Rect(0, 0, 0, 0), HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow);
        var key = (_content, settings, UISystem.MeasurerVersion + UIFont.GlobalVersion * 7919);
        if (_unwrapped is null || _unwrappedKey != key)
        {
            _unwrapped = TextLayoutEngine.Layout(_content, settings, UISystem.TextMeasurer);
            _unwrappedKey = key;
        }
        return _unwrapped;
    }

    protected override bool NeedsRebuild() => _builtFontVersion != UIFont.GlobalVersion;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        _builtFontVersion = UIFont.GlobalVersion;
        var layout = LayoutFor(RectTransform.Rect);
        foreach (var g in layout.Glyphs)
        {
            if (_maxVisibleCharacters >= 0 && g.CharIndex >= _maxVisibleCharacters) break;
            var span = layout.Chars[g.CharIndex].Color;
            var color = span is { } c ? c with { A = c.A * Color.A } : Color;
            mesh.AddQuad(g.Box, color, g.UV, g.Texture);
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => Unwrapped().Width;

    /// <summary>Height of all lines wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            // Only the width matters for the height; keep the layout for the next ask.
            var r = RectTransform.Rect;
            var settings = SettingsFor(new Rect(0, 0, r.Width, 0), _horizontalOverflow, VerticalWrapMode.Overflow);
            var key = (_content, settings, UISystem.MeasurerVersion + UIFont.GlobalVersion * 7919);
            if (_tall is null || _tallKey != key)
            {
                _tall = TextLayoutEngine.Layout(_content, settings, UISystem.TextMeasurer);
                _tallKey = key;
            }
            return _tall.Height;
        }
    }

    /// <summary>Size the rectangle to the unwrapped text.</summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        var u = Unwrapped();
        rt.SizeDelta = new Vector2(u.Width, u.Height);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
