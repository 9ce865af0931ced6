using AnimalPark.Engine;
// Seam until the main board arrives: the real panel slides its tabs shut.

/// <summary>The main board's tab panel.</summary>
public static class TabContent
{
    public static bool IsOpen { get; set; }

    public static void CloseTab(float time) => IsOpen = false;

    // The guide holds the lists still while it points into them.
    public static void SetAnimalScroll(bool on) => Log.Info($"[TabContent] animal list scrolling {(on ? "on" : "off")}");

    public static void SetLandScroll(bool on) => Log.Info($"[TabContent] land list scrolling {(on ? "on" : "off")}");

    /// <summary>Moves the animal list's content to a local y over the time.</summary>
    public static void MoveAnimalContent(float y, float time) => Log.Info($"[TabContent] animal list content to {y}");

    /// <summary>The land list is open and active in the scene.</summary>
    public static bool IsLandListShown => IsOpen;
}
