using System.Numerics;

namespace AnimalPark.Engine;

/// <summary>
/// What the frame loop needs from the machine: a window (or none), events, input and a place to draw.
/// The windowed platform sits on Raylib; the headless one draws nothing and is stepped by tests.
/// </summary>
public interface IPlatform : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    int Width { get; }
    int Height { get; }

    bool CloseRequested { get; }
    bool IsMinimized { get; }
    bool IsFocused { get; }

    /// <summary>The window is open but not shown (nothing of it can be seen).</summary>
    bool IsHidden => false;

    /// <summary>Polls window events and fills this frame's input state.</summary>
    void PollEvents(InputFrame input);

    /// <summary>Asks the window to close; the frame loop then runs the quit path.</summary>
    void RequestClose();

    /// <summary>Starts a frame's drawing, cleared to the colour; null leaves the picture uncleared (the frame covers every pixel itself).</summary>
    void BeginDraw(Color? clear);

    /// <summary>Ends a frame's drawing. A window may leave the picture waiting for <see cref="Present"/> (or the next <see cref="BeginDraw"/>).</summary>
    void EndDraw();

    /// <summary>Shows a picture <see cref="EndDraw"/> left waiting; nothing when none waits.</summary>
    void Present() { }

    /// <summary>Reads the current back buffer into a PNG file (RGB). False when nothing can be read.</summary>
    bool CaptureScreen(string pngPath);

    /// <summary>The pixels drawn so far this frame (call before <see cref="EndDraw"/>); null when nothing can be read.</summary>
    ScreenPixels? ReadScreen();
}

/// <summary>One frame of raw input as the platform saw it.</summary>
public sealed class InputFrame
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public float Wheel;
    public readonly HashSet<Key> KeysHeld = new();
    public readonly List<char> TypedChars = new();
    public readonly bool[] PadButtons = new bool[16];
    public readonly float[] PadAxes = new float[6];
    public bool PadPresent;

    public void CopyFrom(InputFrame other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Wheel = other.Wheel;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        TypedChars.Clear();
        TypedChars.AddRange(other.TypedChars);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
        PadPresent = other.PadPresent;
    }
}

/// <summary>Keyboard keys; the numbers are the GLFW key codes so the Raylib mapping is a cast.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Return = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The keypad's Enter; it also stands for the line-feed key (code 10) that desktop keyboards lack.</summary>
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
    Menu = 348,
}

/// <summary>RGBA colour with float channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; null when the text is not a colour.</summary>
    public static Color? FromHex(string text)
    {
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (6 or 8)) return null;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return null;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public (byte r, byte g, byte b, byte a) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
