using System.Numerics;

namespace AnimalPark;

/// <summary>
/// The desktop's rewarded video: a countdown the player watches to the end, or closes early with the close
/// button or Escape. Watched to the end it finishes with true, closed early with false; each video finishes
/// once. This is the logic only; <see cref="VideoOverlayView"/> draws it.
/// </summary>
public sealed class VideoOverlay
{
    public const float DefaultSeconds = 5f;

    /// <summary>Side of the close button, in pixels.</summary>
    public const float CloseButtonSize = 56f;

    Action<bool>? _finish;

    public VideoOverlay(float seconds = DefaultSeconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
    }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public string Placement { get; private set; } = "";

    public bool IsShowing => _finish is not null;

    /// <summary>Whole seconds left, rounded up, for the countdown text.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0, Duration - Elapsed));

    public float Progress => Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>Starts a video. One is shown at a time: a request while one plays ends unwatched at once.</summary>
    public void Show(string placement, Action<bool> finish)
    {
        ArgumentNullException.ThrowIfNull(finish);
        if (IsShowing)
        {
            finish(false);
            return;
        }
        Placement = placement ?? "";
        Elapsed = 0;
        _finish = finish;
    }

    /// <summary>Moves the countdown on by real seconds; at the end the video finishes watched.</summary>
    public void Tick(float seconds)
    {
        if (!IsShowing || !(seconds > 0)) return;
        Elapsed = MathF.Min(Duration, Elapsed + seconds);
        if (Elapsed >= Duration) End(true);
    }

    /// <summary>The player closes the video before its end.</summary>
    public void Close()
    {
        if (IsShowing) End(false);
    }

    /// <summary>One frame of input: Escape released, or a click released on the close button, closes the video.</summary>
    public void HandleInput(bool escapeReleased, bool clickReleased, Vector2 pointer, float screenWidth)
    {
        if (!IsShowing) return;
        if (escapeReleased || (clickReleased && CloseButton(screenWidth).Contains(pointer))) Close();
    }

    /// <summary>The close button's square in the top-right corner.</summary>
    public static Box CloseButton(float screenWidth) => new(screenWidth - CloseButtonSize - 24, 24, CloseButtonSize, CloseButtonSize);

    void End(bool watched)
    {
        var finish = _finish!;
        _finish = null;
        finish(watched);
    }

    public readonly record struct Box(float X, float Y, float Width, float Height)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

        public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    }
}
