using AnimalPark.Engine;

// Seam until the app shell arrives: the real toast shows the text on the tip stack.

/// <summary>The toast of every feature.</summary>
public static class CommonTip
{
    /// <summary>Every toast shown, for whoever wants to watch them (tests, logs).</summary>
    public static event Action<string>? Shown;

    public static void Show(string text)
    {
        Log.Info("[CommonTip] " + text);
        Shown?.Invoke(text);
    }
}
