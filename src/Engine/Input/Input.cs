using System.Numerics;

namespace AnimalPark.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input as the game reads it. Screen positions are pixels from the bottom-left corner, y up.
/// The left mouse button is touch 0.
/// </summary>
public static class Input
{
    static readonly InputFrame Current = new();
    static readonly InputFrame Previous = new();
    static Vector2 _mouseDelta;
    static Vector2 _pressPosition;

    /// <summary>How many axis units one pixel of mouse motion is.</summary>
    public const float MouseAxisScale = 0.1f;

    internal static void NewFrame(InputFrame polled, bool firstFrame)
    {
        Previous.CopyFrom(firstFrame ? polled : Current);
        Current.CopyFrom(polled);
        _mouseDelta = Current.MousePosition - Previous.MousePosition;
        if (GetMouseButtonDown(0)) _pressPosition = Current.MousePosition;
    }

    internal static void Reset()
    {
        var empty = new InputFrame();
        Current.CopyFrom(empty);
        Previous.CopyFrom(empty);
        _mouseDelta = Vector2.Zero;
    }

    public static Vector2 MousePosition => Current.MousePosition;
    public static Vector2 MouseDelta => _mouseDelta;
    public static float MouseScrollDelta => Current.Wheel;

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && Current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && Current.MouseButtons[button] && !Previous.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !Current.MouseButtons[button] && Previous.MouseButtons[button];

    public static bool GetKey(Key key) => Current.KeysHeld.Contains(key);
    public static bool GetKeyDown(Key key) => Current.KeysHeld.Contains(key) && !Previous.KeysHeld.Contains(key);
    public static bool GetKeyUp(Key key) => !Current.KeysHeld.Contains(key) && Previous.KeysHeld.Contains(key);
    public static bool AnyKeyDown => Current.KeysHeld.Any(k => !Previous.KeysHeld.Contains(k)) || GetMouseButtonDown(0) || GetMouseButtonDown(1);

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => new(Current.TypedChars.ToArray());

    public static bool GetJoystickButton(int button) => button is >= 0 and < 16 && Current.PadButtons[button];
    public static bool GetJoystickButtonDown(int button) => button is >= 0 and < 16 && Current.PadButtons[button] && !Previous.PadButtons[button];
    public static bool GetJoystickButtonUp(int button) => button is >= 0 and < 16 && !Current.PadButtons[button] && Previous.PadButtons[button];

    /// <summary>
    /// Named axes: "Mouse X", "Mouse Y" (pixels this frame × 0.1), "Mouse ScrollWheel" (0.1 a notch),
    /// "Horizontal" and "Vertical" (arrow keys, A/D, W/S or the pad's left stick, -1..1).
    /// </summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => _mouseDelta.X * MouseAxisScale,
        "Mouse Y" => _mouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => Current.Wheel * 0.1f,
        "Horizontal" => Keys(Key.Right, Key.D) - Keys(Key.Left, Key.A) is var k and not 0 ? k : Pad(0),
        "Vertical" => Keys(Key.Up, Key.W) - Keys(Key.Down, Key.S) is var k2 and not 0 ? k2 : -Pad(1),
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => GetAxis(name);

    static float Keys(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    static float Pad(int axis)
    {
        var v = Current.PadPresent ? Current.PadAxes[axis] : 0f;
        return MathF.Abs(v) < 0.2f ? 0f : Math.Clamp(v, -1f, 1f);
    }

    // ----- touches (the left button is touch 0) -----

    public static int TouchCount => GetMouseButton(0) || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : _mouseDelta.LengthSquared() > 0 ? TouchPhase.Moved
            : TouchPhase.Stationary;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : _mouseDelta;
        return new Touch(0, Current.MousePosition, delta, phase);
    }

    /// <summary>Where the left button went down last.</summary>
    public static Vector2 PressPosition => _pressPosition;
}
