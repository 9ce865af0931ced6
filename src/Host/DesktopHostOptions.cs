namespace AnimalPark.Host;

/// <summary>How answers to callback numbers travel back to the game.</summary>
public enum HostAnswerMode
{
    /// <summary>From the host's own thread, like the Android host; after <see cref="DesktopHostOptions.AnswerLatency"/>.</summary>
    Worker,

    /// <summary>Inside the call, on the caller's thread, with no delays (tests).</summary>
    Synchronous,
}

/// <summary>A shown notification as the host keeps it.</summary>
public sealed record HostNotification(string Title, string Message, long TimeMillis, bool RepeatDaily);

/// <summary>Handles a rewarded video: call <c>finish(true)</c> when it was watched to the end, <c>finish(false)</c> when closed early.</summary>
public delegate void VideoRequestHandler(string placement, Action<bool> finish);

public sealed class DesktopHostOptions
{
    /// <summary>Where the device id and "stats.log" live; null means the engine's data folder.</summary>
    public string? DataFolder { get; init; }

    public DesktopHostSettings Settings { get; init; } = new();

    public HostAnswerMode AnswerMode { get; init; } = HostAnswerMode.Worker;

    /// <summary>Extra wait before each answer in worker mode, to mimic a slow host.</summary>
    public TimeSpan AnswerLatency { get; init; } = TimeSpan.Zero;

    /// <summary>The activity class is found as this id followed by ".AppActivity".</summary>
    public string ApplicationId { get; init; } = DesktopHost.DefaultApplicationId;

    /// <summary>Opens a checked http(s) address; null means the system browser.</summary>
    public Action<Uri>? OpenWebPage { get; init; }

    /// <summary>Asks the window to close (the game saves on the way out); given by the executable.</summary>
    public Action? RequestClose { get; init; }

    /// <summary>The "screen" member of the device info.</summary>
    public string ScreenSize { get; init; } = "1280x720";
}
