using System.Numerics;

namespace AnimalPark.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The four ways the pad's left stick can lean.</summary>
public enum StickDirection { Left, Right, Up, Down }

/// <summary>
/// Input as the game reads it. Screen positions are pixels from the bottom-left corner, y up.
/// The left mouse button is touch 0. Holding the right button emulates a two-finger pinch: touches 0 and 1
/// sit left and right of where the button went down, <see cref="PinchStartSpread"/> pixels apart; dragging
/// up spreads them (zoom in), dragging down closes them (zoom out). The wheel is the "Mouse ScrollWheel" axis.
/// </summary>
public static class Input
{
    static readonly InputFrame Current = new();
    static readonly InputFrame Previous = new();
    static Vector2 _mouseDelta;
    static Vector2 _pressPosition;

    /// <summary>How many axis units one pixel of mouse motion is.</summary>
    public const float MouseAxisScale = 0.1f;

    // right-button pinch emulation
    enum Pinch { None, Began, Held, Ended }
    static Pinch _pinch;
    static Vector2 _pinchCentre;
    static float _pinchStartY, _spread, _lastSpread;
    static bool _leftSuppressed;

    // the left stick as four keys
    static readonly bool[] _stickHeld = new bool[4];
    static readonly bool[] _stickWasHeld = new bool[4];

    /// <summary>How far (0..1) the stick must lean towards a direction before that direction counts as pressed.</summary>
    public const float StickPress = 0.5f;
    /// <summary>A pressed direction is let go once the stick leans less than this towards it: the dead zone, so a
    /// stick resting near the press point does not chatter.</summary>
    public const float StickDeadZone = 0.3f;

    /// <summary>Distance in pixels between the two emulated fingers when the right button goes down.</summary>
    public const float PinchStartSpread = 200f;
    /// <summary>The emulated fingers never come closer than this.</summary>
    public const float PinchMinSpread = 10f;

    internal static void NewFrame(InputFrame polled, bool firstFrame)
    {
        Previous.CopyFrom(firstFrame ? polled : Current);
        Current.CopyFrom(polled);
        _mouseDelta = Current.MousePosition - Previous.MousePosition;
        if (GetMouseButtonDown(0)) _pressPosition = Current.MousePosition;
        StepPinch();
        StepStick(firstFrame);
    }

    static void StepStick(bool firstFrame)
    {
        Array.Copy(_stickHeld, _stickWasHeld, 4);
        float x = 0, y = 0;
        if (Current.PadPresent)
        {
            x = Current.PadAxes[0];
            // the pad reports down as positive
            y = -Current.PadAxes[1];
        }
        Span<float> lean = [-x, x, y, -y];
        for (var d = 0; d < 4; d++)
        {
            // a new press needs the stick to lean mostly that way, so a diagonal gives one direction, not two
            var across = d < 2 ? MathF.Abs(y) : MathF.Abs(x);
            if (_stickHeld[d]) _stickHeld[d] = lean[d] >= StickDeadZone;
            else _stickHeld[d] = lean[d] >= StickPress && lean[d] > across;
        }
        if (firstFrame) Array.Copy(_stickHeld, _stickWasHeld, 4);
    }

    static void StepPinch()
    {
        var mouse = Current.MousePosition;
        _lastSpread = _spread;
        switch (_pinch)
        {
            case Pinch.None or Pinch.Ended:
                _pinch = Pinch.None;
                // a pinch starts only from a free pointer, so the left finger never turns into half a pinch
                if (GetMouseButtonDown(1) && !Current.MouseButtons[0])
                {
                    _pinch = Pinch.Began;
                    _pinchCentre = mouse;
                    _pinchStartY = mouse.Y;
                    _spread = _lastSpread = PinchStartSpread;
                }
                break;
            default:
                if (!Current.MouseButtons[1]) _pinch = Pinch.Ended;
                else
                {
                    _pinch = Pinch.Held;
                    _spread = MathF.Max(PinchMinSpread, PinchStartSpread + 2f * (mouse.Y - _pinchStartY));
                }
                break;
        }
        // a left button pressed during a pinch is no finger until it is pressed again
        if (_pinch != Pinch.None && Current.MouseButtons[0]) _leftSuppressed = true;
        else if (_pinch == Pinch.None && GetMouseButtonDown(0)) _leftSuppressed = false;
        else if (!Current.MouseButtons[0] && !Previous.MouseButtons[0]) _leftSuppressed = false;
    }

    internal static void Reset()
    {
        var empty = new InputFrame();
        Current.CopyFrom(empty);
        Previous.CopyFrom(empty);
        _mouseDelta = Vector2.Zero;
        _pinch = Pinch.None;
        _spread = _lastSpread = 0f;
        _leftSuppressed = false;
        Array.Clear(_stickHeld);
        Array.Clear(_stickWasHeld);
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

    /// <summary>The left stick leans that way (past <see cref="StickPress"/>, until it falls under <see cref="StickDeadZone"/>).</summary>
    public static bool GetStick(StickDirection direction) => _stickHeld[(int)direction];
    /// <summary>The stick started leaning that way this frame.</summary>
    public static bool GetStickDown(StickDirection direction) => _stickHeld[(int)direction] && !_stickWasHeld[(int)direction];
    /// <summary>The stick came back from that way this frame.</summary>
    public static bool GetStickUp(StickDirection direction) => !_stickHeld[(int)direction] && _stickWasHeld[(int)direction];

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

    // ----- touches (the left button is touch 0; the right button held is two) -----

    public static int TouchCount => _pinch != Pinch.None ? 2
        : !_leftSuppressed && (GetMouseButton(0) || GetMouseButtonUp(0)) ? 1 : 0;

    /// <summary>True while the right button emulates a pinch (including the frame it is let go).</summary>
    public static bool PinchEmulated => _pinch != Pinch.None;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (_pinch != Pinch.None) return PinchTouch(index);
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : _mouseDelta.LengthSquared() > 0 ? TouchPhase.Moved
            : TouchPhase.Stationary;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : _mouseDelta;
        return new Touch(0, Current.MousePosition, delta, phase);
    }

    static Touch PinchTouch(int index)
    {
        var side = index == 0 ? -0.5f : 0.5f;
        var position = _pinchCentre + new Vector2(side * _spread, 0);
        var phase = _pinch switch
        {
            Pinch.Began => TouchPhase.Began,
            Pinch.Ended => TouchPhase.Ended,
            _ => _spread != _lastSpread ? TouchPhase.Moved : TouchPhase.Stationary,
        };
        var delta = _pinch == Pinch.Began ? Vector2.Zero : new Vector2(side * (_spread - _lastSpread), 0);
        return new Touch(index, position, delta, phase);
    }

    /// <summary>Where the left button went down last.</summary>
    public static Vector2 PressPosition => _pressPosition;
}
