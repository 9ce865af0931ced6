namespace VeyUI;

// Seam until the screen stack arrives.

/// <summary>The instances opened together by one overlay or cover.</summary>
public class UIGroup
{
}
