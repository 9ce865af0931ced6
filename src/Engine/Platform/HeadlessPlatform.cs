namespace AnimalPark.Engine;

/// <summary>No window: frames are stepped by the caller; tests set input and window state directly.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
    }

    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }
    public bool CloseRequested { get; set; }
    public bool IsMinimized { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsHidden { get; set; }

    /// <summary>Seconds each stepped frame lasts; null keeps the engine options' frame time.</summary>
    public float? FrameSeconds { get; set; }

    /// <summary>The input the next frames will see; tests change it between steps.</summary>
    public InputFrame Input { get; } = new();

    public void PollEvents(InputFrame input)
    {
        input.CopyFrom(Input);
        // Typed characters and the wheel are per-frame events.
        Input.TypedChars.Clear();
        Input.Wheel = 0;
    }

    public void RequestClose() => CloseRequested = true;
    public void BeginDraw(Color? clear) { }
    public void EndDraw() { }
    public bool CaptureScreen(string pngPath) => false;

    /// <summary>Nothing is drawn: a black picture of the surface's size.</summary>
    public ScreenPixels? ReadScreen() =>
        Width > 0 && Height > 0 ? new ScreenPixels(Width, Height, new byte[checked(Width * Height * 3)]) : null;
    public void Dispose() { }
}
