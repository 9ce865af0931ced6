using VeyUI;

// Seam until the boot arrives: the stack the toast lives on.

/// <summary>The screen stack of the toast.</summary>
public sealed class ModTip : UIMod<ModTip>
{
}
