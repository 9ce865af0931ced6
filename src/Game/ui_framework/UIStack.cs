using AnimalPark.Engine;

namespace VeyUI;

// Seam until the screen stack arrives: only the page list that the timer counts.

/// <summary>A screen stack: pages of groups; the top page is the current one.</summary>
public class UIStack : Component
{
    public readonly Stack<UIPage> Pages = new();
}
