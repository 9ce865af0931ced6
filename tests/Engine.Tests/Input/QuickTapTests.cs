using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.TestSupport;

namespace Engine.Tests.Taps;

/// <summary>Presses and releases that fall between two frames: each still gives one frame down, then one up.</summary>
public class PressLatchTests
{
    // Events between polls, '|' for a poll; what each poll reports. D a press, U a release, the state after the
    // events is what the platform reads at that poll.
    [Theory]
    [InlineData("D|.|U|.", "1100")]      // a held press: down while held
    [InlineData("DU|.|.", "100")]        // press and release in one gap: one frame down, then up
    [InlineData("DUDU|.|.|.|.", "10100")] // two taps in one gap: each gets its frame
    [InlineData("D|UD|.|U|.", "10100")]  // let go and pressed again within a gap while held
    [InlineData(".|.", "00")]            // nothing
    public void Each_press_between_two_frames_gets_a_frame_down_and_each_release_a_frame_up(string script, string expected)
    {
        var latch = new PressLatch();
        var state = false;
        var seen = "";
        foreach (var gap in script.Split('|'))
        {
            foreach (var c in gap)
            {
                if (c is not ('D' or 'U')) continue;
                state = c == 'D';
                latch.Event(state);
            }
            seen += latch.Next(state) ? '1' : '0';
        }
        // a script shorter than its expectation runs on with nothing new
        while (seen.Length < expected.Length) seen += latch.Next(state) ? '1' : '0';
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_flood_of_taps_keeps_its_order_and_ends_in_the_state_of_the_button()
    {
        var latch = new PressLatch();
        for (var i = 0; i < 50; i++)
        {
            latch.Event(true);
            latch.Event(false);
        }
        latch.Event(true);
        var frames = Enumerable.Range(0, 10).Select(_ => latch.Next(true)).ToArray();
        Assert.True(frames[0]);
        Assert.True(frames[^1]);
        Assert.InRange(frames.Count(f => !f), 1, 3);
    }

    [SkippableFact]
    public void The_shipped_raylib_library_names_the_window_library_functions_the_tap_hook_needs()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the hook is only done on Linux");
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(File.Exists(lib), "no linux-x64 raylib beside the tests");
        var found = GlfwButtonEvents.FunctionSymbols(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "NoSuchFunction");
        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(GlfwButtonEvents.FunctionSymbols([1, 2, 3], "InitWindow"));
    }
}

/// <summary>
/// Real clicks and key taps from the window system, each quicker than a frame of a game running at 24 frames a
/// second: every one is seen as a frame down and then a frame up.
/// </summary>
public class QuickTapWindowTests
{
    const string Title = "quick taps";
    const int Taps = 10;

    [SkippableFact]
    public void Ten_instant_clicks_and_five_instant_key_taps_at_24_frames_a_second_all_count()
    {
        Display.Require();
        XdoTool.Require();
        using var thread = new RenderThread();
        var (downs, ups, pairs, escapes, shot) = thread.Run(() =>
        {
            using var engine = new TestEngine(new TestEngineOptions
            {
                Prefix = "ap-taps",
                Platform = () => new RaylibPlatform(Title, 540, 960),
                TargetFps = 24,
            });
            int d = 0, u = 0, p = 0, esc = 0;
            var lastDownFrame = -10;
            var pointerThere = false;
            engine.Runtime.AddSystem(FramePhase.AfterUpdate, () =>
            {
                // 960 - 480 from the bottom: the pointer the taps are sent from has reached the game
                if (System.Numerics.Vector2.Distance(AnimalPark.Engine.Input.MousePosition, new(270, 480)) < 2) pointerThere = true;
                if (AnimalPark.Engine.Input.GetMouseButtonDown(0))
                {
                    d++;
                    lastDownFrame = Time.FrameCount;
                }
                if (AnimalPark.Engine.Input.GetMouseButtonUp(0))
                {
                    u++;
                    if (Time.FrameCount == lastDownFrame + 1) p++;
                }
                if (AnimalPark.Engine.Input.GetKeyUp(Key.Escape)) esc++;
            });
            // One green square per counted click, for the screenshot.
            engine.Runtime.AddSystem(FramePhase.RenderOverlay, () =>
            {
                for (var i = 0; i < d; i++) Draw2D.Rect(20 + i * 50, 20, 40, 40, new Color(0.2f, 0.8f, 0.3f));
                for (var i = 0; i < esc; i++) Draw2D.Rect(20 + i * 50, 80, 40, 40, new Color(0.9f, 0.5f, 0.1f));
            });
            engine.Step(10);
            var sender = Task.Run(() =>
            {
                var window = XdoTool.Window(Title);
                XdoTool.Run("mousemove", "--window", window, "270", "480");
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (!Volatile.Read(ref pointerThere) && DateTime.UtcNow < deadline) Thread.Sleep(20);
                Thread.Sleep(100);
                // Press and release go out back to back: both land between two frames.
                for (var i = 0; i < Taps; i++)
                {
                    XdoTool.Run("click", "--window", window, "1");
                    Thread.Sleep(130);
                }
                for (var i = 0; i < 5; i++)
                {
                    XdoTool.Run("key", "--window", window, "--delay", "0", "Escape");
                    Thread.Sleep(130);
                }
            });
            while (!sender.IsCompleted) engine.Step();
            engine.Step(10);
            sender.GetAwaiter().GetResult();
            var path = Screenshots.PathFor("counted");
            Assert.True(engine.Capture(path), "capture failed");
            return (d, u, p, esc, path);
        });

        Assert.Equal(Taps, downs);
        Assert.Equal(Taps, ups);
        Assert.Equal(Taps, pairs);
        Assert.Equal(5, escapes);
        using var png = Png.Load(shot);
        Assert.Equal(Taps, Enumerable.Range(0, Taps).Count(i => png.Pixel(40 + i * 50, 40).g > 150));
    }
}
