// Seam until the world HUD arrives: its object is the parent of the world-anchored elements.

/// <summary>The layer of screen-space elements that stand over things of the map.</summary>
public sealed class UIHUD : Singleton<UIHUD>
{
}
