using System.Diagnostics;
using System.Globalization;
using System.Text;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Raylib_cs;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Ui;

/// <summary>
/// CPU cost per frame of the UI on a screen of about 200 images and 80 texts, through the real frame loop:
/// the UI's layout-and-input step and its layout-and-draw-list step (timed by frame systems placed just
/// before and after them), headless and, when a display is there, in a window together with the Raylib
/// render submission (the renderer's own work, then with the batch flushed to GL). Three cases: nothing
/// changes, a dozen texts and every bar change while the list scrolls, every text lays out again.
/// Options: --quick (fewer frames), --headless (no window even with a display).
/// </summary>
public static class UiBench
{
    const double GoalMs = 3;

    sealed class Timing
    {
        public readonly List<double> Early = new(), Late = new(), Submit = new(), Flush = new();
        public long Allocated;
        public int Frames;

        public void Clear()
        {
            Early.Clear(); Late.Clear(); Submit.Clear(); Flush.Clear();
            Allocated = 0;
            Frames = 0;
        }
    }

    /// <summary>Times the real renderer, then the flush of what it batched.</summary>
    sealed class TimedRenderer(IUIRenderer inner, Timing timing) : IUIRenderer
    {
        public IUIRenderer Inner => inner;

        public void Render(UIDrawList list)
        {
            var t0 = Stopwatch.GetTimestamp();
            inner.Render(list);
            var t1 = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            var t2 = Stopwatch.GetTimestamp();
            timing.Submit.Add(Ms(t1 - t0));
            timing.Flush.Add(Ms(t2 - t0));
        }
    }

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var frames = quick ? 200 : 600;
        Console.OutputEncoding = Encoding.UTF8;
        Console.WriteLine($"UI benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores)");

        var worst = 0.0;
        worst = Math.Max(worst, Measure(false, frames));
        if (args.Contains("--headless")) Console.WriteLine("window: skipped (--headless)");
        else if (!RaylibPlatform.DisplayAvailable) Console.WriteLine("window: no display (run under xvfb-run for the render submission)");
        else worst = Math.Max(worst, Measure(true, frames / 2));

        var met = worst < GoalMs;
        Console.WriteLine();
        Console.WriteLine(Inv($"goal: layout + draw list under {GoalMs:F0} ms of CPU a frame: {(met ? "met" : "NOT met")} (worst median {worst:F3} ms)"));
        return met ? 0 : 1;
    }

    /// <summary>Runs the three cases on one engine; returns the worst median of layout plus draw list.</summary>
    static double Measure(bool windowed, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ap-uibench-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { DataFolder = Path.Combine(folder, "data"), LogToFile = false };
        var runtime = windowed
            ? EngineRuntime.Start(new RaylibPlatform("ui bench", 540, 960), options)
            : EngineRuntime.StartHeadless(options);
        var worst = 0.0;
        try
        {
            if (windowed) Raylib.SetTargetFPS(0); // time the work, not the wait for the next 60th of a second
            var timing = new Timing();
            long mark = 0;
            runtime.AddSystem(FramePhase.EarlyUpdate, () => mark = Stopwatch.GetTimestamp(), 99);
            runtime.AddSystem(FramePhase.EarlyUpdate, () => timing.Early.Add(Ms(Stopwatch.GetTimestamp() - mark)), 101);
            runtime.AddSystem(FramePhase.AfterLateUpdate, () => mark = Stopwatch.GetTimestamp(), 999);
            runtime.AddSystem(FramePhase.AfterLateUpdate, () => timing.Late.Add(Ms(Stopwatch.GetTimestamp() - mark)), 1001);
            TimedRenderer? timed = null;
            if (windowed) UISystem.Renderer = timed = new TimedRenderer(UISystem.Renderer, timing);

            var screen = UiScreen.Build();
            var measurer = UISystem.TextMeasurer.GetType().Name + (UISystem.TextMeasurer is GlyphFontMeasurer { GlyphImages: true } ? " with glyph images" : "");
            runtime.Step(5);
            Console.WriteLine();
            Console.WriteLine($"{(windowed ? "window 540x960 (llvmpipe under Xvfb here)" : "headless 540x960")}: {screen.Images} images, {screen.Texts} texts, " +
                              $"canvas scale {screen.ListContent.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas.ScaleFactor:0.##}, {measurer}");
            var list = UISystem.DrawList;
            Console.WriteLine($"draw list: {list.Items.Count} graphics drawn, {list.Vertices.Count} vertices, {list.Indices.Count / 3} triangles, {list.Commands.Count} commands" +
                              (timed?.Inner is RaylibUIRenderer r ? $"; renderer: {r.LastFrame}" : ""));
            Console.WriteLine($"median ms a frame over {frames} frames (90th percentile in brackets)");
            Console.WriteLine($"  {"case",-10} {"layout+input",16} {"layout+draw list",18} {"UI CPU",16}" + (windowed ? $" {"render submit",16} {"submit+flush",16} {"all UI",16}" : "") + $" {"KB alloc",9}");

            var frame = 0;
            var cases = new (string name, Action change)[]
            {
                ("still", () => { }),
                ("animated", () =>
                {
                    frame++;
                    foreach (var t in screen.Counters) t.Content = (12345 + frame * 7).ToString("N0", CultureInfo.InvariantCulture);
                    for (var i = 0; i < 8; i++) screen.Prices[i].Content = $"{500 + frame % 100 + i} 购买";
                    for (var i = 0; i < screen.Bars.Count; i++) screen.Bars[i].FillAmount = (frame + i * 7) % 100 / 100f;
                    var p = screen.ListContent.AnchoredPosition;
                    screen.ListContent.AnchoredPosition = new System.Numerics.Vector2(p.X, frame % 400 * 2f);
                }),
                ("relayout", () => UIFont.Default.NotifyTextureRebuilt()),
            };
            foreach (var (name, change) in cases)
            {
                for (var i = 0; i < 60; i++) { change(); runtime.StepFrame(); }
                timing.Clear();
                GC.Collect();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < frames; i++) { change(); runtime.StepFrame(); }
                timing.Allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var ui = timing.Early.Zip(timing.Late, (a, b) => a + b).ToList();
                var line = Inv($"  {name,-10} {Cell(timing.Early),16} {Cell(timing.Late),18} {Cell(ui),16}");
                if (windowed)
                {
                    var all = ui.Zip(timing.Flush, (a, b) => a + b).ToList();
                    line += Inv($" {Cell(timing.Submit),16} {Cell(timing.Flush),16} {Cell(all),16}");
                }
                Console.WriteLine(line + Inv($" {timing.Allocated / 1024.0 / frames,9:F1}"));
                worst = Math.Max(worst, Median(ui));
            }
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return worst;
    }

    static string Cell(List<double> v) => v.Count == 0 ? "-" : Inv($"{Median(v):F3} ({Percentile(v, 0.9):F3})");
}
