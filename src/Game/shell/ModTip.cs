using VeyUI;

/// <summary>The toast's own screen stack, drawn above the root stack and the tutorial panel.</summary>
public sealed class ModTip : UIMod<ModTip>
{
}
