using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Puts the UI layer on the shipped fonts and, with a window, on Raylib. Every runtime start chooses afresh:
/// the measurer is a <see cref="GlyphFontMeasurer"/> when the shipped fonts are there (glyph bitmaps only with a
/// window), else the fixed-advance one; a windowed runtime draws with a new <see cref="RaylibUIRenderer"/>.
/// Set a measurer or renderer of your own after the runtime has started.
/// </summary>
public static class UIBinding
{
    internal static void Install(EngineRuntime runtime)
    {
        var windowed = !runtime.Platform.IsHeadless;
        UISystem.TextMeasurer = Fonts.Shipped ? new GlyphFontMeasurer(windowed) : new FixedAdvanceMeasurer();
        if (windowed) UISystem.Renderer = new RaylibUIRenderer();
        else if (UISystem.Renderer is RaylibUIRenderer) UISystem.Renderer = new NullUIRenderer();
    }
}
