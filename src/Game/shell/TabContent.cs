// Seam until the main board arrives: the real panel slides its tabs shut.

/// <summary>The main board's tab panel.</summary>
public static class TabContent
{
    public static bool IsOpen { get; set; }

    public static void CloseTab(float time) => IsOpen = false;
}
