using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using AnimalPark.Engine.Rendering;
using Raylib_cs;

namespace AnimalPark.Engine;

/// <summary>
/// The desktop window on Raylib: portrait 540x960 by default, resizable, 60 fps. Escape does not close it
/// (it is the game's back key). Input positions are pixels from the window's BOTTOM-LEFT, y up.
/// Everything must run on the thread that created it: GL calls from other threads silently do nothing.
/// Never create one unless <see cref="DisplayAvailable"/>: Raylib crashes the process without a display.
/// </summary>
public sealed partial class RaylibPlatform : IPlatform
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// Pad button numbers as the game counts them (the usual controller order): 0 south face (A), 1 east (B),
    /// 2 west (X), 3 north (Y), 4 and 5 the bumpers, 6 and 7 the triggers, 8 and 9 the stick clicks, 10 start,
    /// 11 back (select), 12 to 15 the pad's up, right, down and left.
    /// </summary>
    internal static readonly GamepadButton[] PadButtonOrder =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
    ];
    static RaylibPlatform? _open;
    static readonly Lazy<bool> Display = new(ProbeDisplay);

    readonly int _thread;
    // Presses and releases between two frames, so a tap quicker than a frame still counts (see PressLatch).
    readonly PressLatch[] _buttons = [new(), new(), new()];
    readonly Dictionary<Key, PressLatch> _keys = AllKeys.ToDictionary(k => k, _ => new PressLatch());
    readonly HashSet<Key> _pressedSincePoll = new();
    bool _closeRequested;
    bool _drewSinceEvents = true;
    bool _disposed;

    /// <summary>True when a window can be opened (on Linux: an X server answers on $DISPLAY).</summary>
    public static bool DisplayAvailable => Display.Value;

    public RaylibPlatform(string title, int width = 540, int height = 960, bool hidden = false)
    {
        if (!DisplayAvailable) throw new InvalidOperationException("no display to open a window on (is DISPLAY set and the X server running?)");
        if (_open != null) throw new InvalidOperationException("a window is already open");
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        SoftwareGl.ApplyDefault();
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!GlfwButtonEvents.Install(out var why)) Log.Info($"mouse clicks shorter than a frame may be lost: {why}");
        // The frame loop paces itself (FramePacer): Raylib's own wait spins a core on the clock.
        Raylib.SetTargetFPS(0);
        _thread = Environment.CurrentManagedThreadId;
        IsHidden = hidden;
        _open = this;
        GpuResources.WindowOpened();
    }

    public bool IsHeadless => false;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => _closeRequested || Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFocused => Raylib.IsWindowFocused();
    /// <remarks>
    /// Opened hidden, and never shown since (nothing here shows it). Raylib's own hidden flag is not asked: it
    /// outlives the window that set it, and would call the next window hidden too.
    /// </remarks>
    public bool IsHidden { get; }

    public void RequestClose() => _closeRequested = true;

    public void PollEvents(InputFrame input)
    {
        CheckThread();
        // Raylib polls inside EndDrawing; a frame that drew nothing still needs fresh events.
        if (!_drewSinceEvents) Raylib.PollInputEvents();
        _drewSinceEvents = false;

        var m = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(m.X, Height - m.Y);
        GlfwButtonEvents.Drain(_buttons);
        input.MouseButtons[0] = _buttons[0].Next(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.MouseButtons[1] = _buttons[1].Next(Raylib.IsMouseButtonDown(MouseButton.Right));
        input.MouseButtons[2] = _buttons[2].Next(Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.Wheel = Raylib.GetMouseWheelMove();

        // Raylib queues the keys pressed since the last poll: a key pressed and let go in between still had its press.
        _pressedSincePoll.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressedSincePoll.Add((Key)k);
        input.KeysHeld.Clear();
        foreach (var k in AllKeys)
        {
            var held = Raylib.IsKeyDown((KeyboardKey)(int)k);
            var latch = _keys[k];
            if (_pressedSincePoll.Contains(k))
            {
                // held at the last frame and pressed again: it was let go in between
                latch.Event(false);
                latch.Event(true);
                if (!held) latch.Event(false);
            }
            if (latch.Next(held)) input.KeysHeld.Add(k);
        }

        input.TypedChars.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(c, out var rune)) continue;
            int n = rune.EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++) input.TypedChars.Add(utf16[i]);
        }

        input.PadPresent = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < input.PadButtons.Length; i++)
            input.PadButtons[i] = input.PadPresent && i < PadButtonOrder.Length && Raylib.IsGamepadButtonDown(0, PadButtonOrder[i]);
        for (int i = 0; i < input.PadAxes.Length; i++)
            input.PadAxes[i] = input.PadPresent ? Raylib.GetGamepadAxisMovement(0, (GamepadAxis)i) : 0;
    }

    /// <summary>
    /// A frame's picture is shown after the next frame's updates, not at the end of its own frame (on by default;
    /// off shows each at once, to measure it). At the end of the frame GL is only told to draw it: a software
    /// renderer then fills its pixels on its own threads while the game's thread runs the next frame's updates,
    /// instead of the game's thread waiting for them. The frame loop shows it at once when it would sleep before
    /// the next frame anyway, so a frame that keeps to its rate is shown on time.
    /// </summary>
    public bool PresentAfterUpdates { get; set; } = true;

    bool _presentPending;

    /// <summary>Pictures sent to the screen since the window opened.</summary>
    public int PicturesShown { get; private set; }

    public void BeginDraw(Color? clear)
    {
        CheckThread();
        Present();
        Raylib.BeginDrawing();
        if (clear is { } c) Raylib.ClearBackground(c.ToRaylib());
    }

    public void EndDraw()
    {
        CheckThread();
        if (PresentAfterUpdates)
        {
            GlDirect.Flush();
            // raylib polls inside EndDrawing: without it the next frame polls for itself
            _presentPending = true;
            return;
        }
        Present();
        Raylib.EndDrawing();
        PicturesShown++;
        _drewSinceEvents = true;
    }

    public void Present()
    {
        CheckThread();
        if (!_presentPending) return;
        _presentPending = false;
        Raylib.SwapScreenBuffer();
        PicturesShown++;
    }

    /// <summary>Writes what has been drawn so far this frame (call before <see cref="EndDraw"/>) as an RGB PNG.</summary>
    public bool CaptureScreen(string pngPath)
    {
        CheckThread();
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (dir != null) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width == 0 || image.Height == 0) return false;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, pngPath);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>What has been drawn so far this frame (call before <see cref="EndDraw"/>), at the framebuffer's pixel size.</summary>
    public unsafe ScreenPixels? ReadScreen()
    {
        CheckThread();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data is null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[checked(image.Width * image.Height * 3)];
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            return new ScreenPixels(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        _disposed = true;
        // sound goes before the window, and unloading anything after CloseWindow crashes, so GPU resources go first
        AudioDevice.Close();
        GlfwButtonEvents.Uninstall();
        GpuResources.WindowClosing();
        Raylib.CloseWindow();
        AwaitDriverTeardown();
        _open = null;
    }

    /// <summary>
    /// A window opened right after another one closed in the same process (tests and restarts open many) sometimes
    /// crashed inside the GL driver while setting up its GL state: the software driver unloads itself after the
    /// window has gone, and a new window that loaded it while the old copy was still being torn down called into
    /// freed code. Closing therefore waits until the driver is unloaded; a driver that stays loaded is waited for
    /// once, briefly, and then no more.
    /// </summary>
    static void AwaitDriverTeardown()
    {
        if (!OperatingSystem.IsLinux() || _driverStays) return;
        var start = Environment.TickCount64;
        while (DriverMapped())
        {
            if (Environment.TickCount64 - start > 1500)
            {
                _driverStays = true;
                Log.Info("the GL driver stays loaded after its window closed; later windows do not wait for it");
                return;
            }
            Thread.Sleep(10);
        }
        // a moment more for what the unloading left behind (its threads, the X server's side)
        Thread.Sleep(50);
    }

    static bool _driverStays;

    static bool DriverMapped()
    {
        try { return DriverLibraries(File.ReadLines("/proc/self/maps")).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The software GL driver's libraries among the mapped files of a /proc maps listing.</summary>
    internal static IEnumerable<string> DriverLibraries(IEnumerable<string> maps)
    {
        foreach (var line in maps)
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var name = Path.GetFileName(line.AsSpan(slash).Trim());
            if (name.EndsWith("_dri.so", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal))
                yield return line[slash..].Trim();
        }
    }

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("the window is used from another thread than the one that opened it");
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    static bool ProbeDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
