using VeyUI;

// Seam until the app shell arrives: the root screen stack.

/// <summary>The root screen stack on which every screen and dialog opens.</summary>
public sealed class ModMenu : UIMod<ModMenu>
{
}
