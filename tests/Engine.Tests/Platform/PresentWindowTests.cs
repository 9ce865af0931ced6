using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Engine.Tests.Platform;

/// <summary>
/// A frame's picture is shown before the loop sleeps when the frame kept to its rate, and otherwise after the next
/// frame's updates, when that frame starts drawing; switched off, at the end of its own frame.
/// </summary>
[Collection("UI window")]
public class PresentWindowTests(RenderThread thread, ITestOutputHelper output)
{
    /// <summary>A window that notes its drawing and showing calls in order.</summary>
    sealed class CallWatch(IPlatform window) : PassThroughWindow(window)
    {
        public readonly List<string> Calls = new();
        public override void BeginDraw(Color? clear) { Calls.Add("begin"); base.BeginDraw(clear); }
        public override void EndDraw() { Calls.Add("end"); base.EndDraw(); }
        public override void Present() { Calls.Add("present"); base.Present(); }
    }

    [SkippableTheory]
    // rate, shown after its updates, what the loop called in the last two frames, pictures behind the frames drawn
    [InlineData(60, true, "begin end present begin end present", 0)]
    [InlineData(0, true, "begin end begin end", 1)]
    [InlineData(0, false, "begin end begin end", 0)]
    public void A_picture_is_shown_when_the_frame_would_wait_or_else_when_the_next_one_starts_drawing(int fps, bool afterUpdates, string calls, int behind)
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            CallWatch? watch = null;
            RaylibPlatform? window = null;
            using var engine = new TestEngine(new TestEngineOptions
            {
                Prefix = "ap-window",
                TargetFps = fps,
                Platform = () => watch = new CallWatch(window = new RaylibPlatform("tests", WindowedEngine.Width, WindowedEngine.Height) { PresentAfterUpdates = afterUpdates }),
            });
            engine.Step(4);
            var shownBefore = window!.PicturesShown;
            watch!.Calls.Clear();
            engine.Step(2);
            var shown = window.PicturesShown - shownBefore;
            var lastCalls = string.Join(" ", watch.Calls);
            // what still waits is shown when asked
            window.Present();
            return (lastCalls, shown, waiting: window.PicturesShown - shownBefore - shown);
        });
        Assert.Equal(calls, r.lastCalls);
        // two pictures shown in two frames (the one left waiting before them among them), the last one perhaps waiting still
        Assert.Equal(2, r.shown);
        Assert.Equal(behind, r.waiting);
    }
}
