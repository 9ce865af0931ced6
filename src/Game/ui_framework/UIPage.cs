namespace VeyUI;

// Seam until the screen stack arrives.

/// <summary>What one cover pushed: its groups in order, the last on top.</summary>
public class UIPage : LinkedList<UIGroup>
{
}
