using System.Numerics;
using AnimalPark.Engine;

namespace AnimalPark;

/// <summary>
/// The desktop's rewarded video: a countdown the player watches to the end, or closes early with the close
/// button or Escape. Watched to the end it finishes with true, closed early with false; each video finishes
/// once. While it plays it takes every press, key and wheel step, as a phone's video covers the game: nothing
/// under it reacts. This is the logic only; <see cref="VideoOverlayView"/> draws it.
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

    /// <summary>
    /// One frame of input: Escape released, or a click released on the close button, closes the video. The
    /// pointer counts in pixels from the bottom-left, y up, as the engine's input does; the button is placed from
    /// the top-left, as it is drawn.
    /// </summary>
    public void HandleInput(bool escapeReleased, bool clickReleased, Vector2 pointer, float screenWidth, float screenHeight)
    {
        if (!IsShowing) return;
        var fromTop = new Vector2(pointer.X, screenHeight - pointer.Y);
        if (escapeReleased || (clickReleased && OnCloseButton(fromTop, screenWidth))) Close();
    }

    /// <summary>The close button's square in the top-right corner, from the top-left.</summary>
    public static Box CloseButton(float screenWidth) => new(screenWidth - CloseButtonSize - 24, 24, CloseButtonSize, CloseButtonSize);

    /// <summary>Whether a point (from the top-left) lies on the round close button as it is drawn.</summary>
    public static bool OnCloseButton(Vector2 fromTop, float screenWidth)
    {
        var box = CloseButton(screenWidth);
        return Vector2.Distance(fromTop, box.Centre) <= box.Width / 2;
    }

    // What the last polled frame held, for the releases the video reacts to.
    bool _escapeWasHeld, _leftWasHeld;
    // Buttons and keys held while the video played stay its own until they are let go: a finger on the video
    // when it ends must not land a press on the screen it uncovers.
    readonly bool[] _swallowedButtons = new bool[3];
    readonly HashSet<Key> _swallowedKeys = new();

    /// <summary>
    /// Sees one polled frame before the game does: while the video plays it reacts to its own close and takes the
    /// frame's presses, keys, typed characters, wheel and pad, so the game below sees nothing; afterwards what was
    /// still held stays taken until it is let go. The pointer's position passes, so hovering stays right.
    /// </summary>
    public void TakeInput(InputFrame frame, float screenWidth, float screenHeight)
    {
        var escape = frame.KeysHeld.Contains(Key.Escape);
        var left = frame.MouseButtons[0];
        var showing = IsShowing;
        if (showing) HandleInput(_escapeWasHeld && !escape, _leftWasHeld && !left, frame.MousePosition, screenWidth, screenHeight);
        _escapeWasHeld = escape;
        _leftWasHeld = left;
        for (var i = 0; i < _swallowedButtons.Length; i++)
        {
            if (showing) _swallowedButtons[i] |= frame.MouseButtons[i];
            else if (!frame.MouseButtons[i]) _swallowedButtons[i] = false;
            if (_swallowedButtons[i] || showing) frame.MouseButtons[i] = false;
        }
        if (showing)
        {
            _swallowedKeys.UnionWith(frame.KeysHeld);
            frame.KeysHeld.Clear();
            frame.TypedChars.Clear();
            frame.Wheel = 0;
            Array.Clear(frame.PadButtons);
            Array.Clear(frame.PadAxes);
            return;
        }
        _swallowedKeys.IntersectWith(frame.KeysHeld);
        frame.KeysHeld.ExceptWith(_swallowedKeys);
    }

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
