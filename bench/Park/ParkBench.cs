using System.Globalization;
using System.Numerics;
using AnimalPark.Bench.Map;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using AnimalPark.Engine.Rendering;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Park;

/// <summary>
/// The real park in a 540 x 960 window: all eight lands at their last stage and as many animals as the tables
/// allow (each land's cap at its last evolve stage, shared among its kinds up to their own maximum), granted as
/// owned animals, placed by the park's spawner and walking on their own through their behaviour loop. Whole frames
/// timed from the default view and from above the whole park, against two baselines in the same window: the park
/// switched off (the empty frame) and its floor, the same number of triangles as one mesh drawn with the same lit
/// shader in one call. Then each drawing change switched off in turn, to show what it buys, and the weather's looks.
/// Cases take turns in rounds, so the machine's drift spreads over all of them. Needs a display. Options: --quick
/// (fewer frames), --alloc-only (only what the steady frame allocates), --only "A|B" (just the cases of those names,
/// in more rounds, for a quick before and after; no goals judged).
/// </summary>
public static class ParkBench
{
    const double MedianGoalMs = 8, P99GoalMs = 16.7, WholeMedianGoalMs = 16.7, FloorRatioGoal = 1.3;
    // many short turns: a burst of load on this shared machine lands on every case alike
    const int Rounds = 8;

    sealed class Case(string name, Action set, Action unset)
    {
        public readonly string Name = name;
        public readonly Action Set = set, Unset = unset;
        public readonly List<double> Samples = new();
        public int DrawCalls, Triangles, LowDetail;
        public double Median => Stats.Median(Samples);
        public double P99 => Percentile(Samples, 0.99);
    }

    public static int Run(string[] args)
    {
        if (!ParkStart.HasDisplay("park")) return 2;
        var frames = args.Contains("--quick") ? 200 : 600;
        Console.WriteLine($"park benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores), 540 x 960, {frames} frames a case in {Rounds} rounds");
        var folder = Path.Combine(Path.GetTempPath(), "ap-park-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = MapBench.StartWindow("park bench", folder);
        try
        {
            var granted = ParkStart.LoadAndGrantHerd(runtime);
            if (granted < 0) return 1;
            var map = MapBench.OpenWholePark(runtime);
            var herd = AnimalController.Ins!.AllAnimalsDict.Values.Select(m => m.GetComponent<AnimalAI>()!).ToList();
            if (herd.Count != granted)
            {
                Console.WriteLine($"the spawner placed {herd.Count} of {granted} owned animals");
                return 1;
            }
            var cam = Camera.Main!.Transform;
            var controller = CameraController.Ins!;
            // The bench moves the camera itself; the pointer must not.
            controller.cameraLocked = true;
            if (args.Contains("--alloc-only")) return AllocationOnly(runtime, map.SceneObject, frames, cam) ? 0 : 1;
            var renderer = SceneRenderer.Renderer;
            _window = runtime.Platform as RaylibPlatform;
            var effects = Camera.Main!.SceneObject.GetComponents<ImageEffect>().ToArray();
            var weatherRoot = SceneObject.Find("Weather")!;
            SceneObject.FindFirstOfType<DayAndNightController>()!.Change2Day();
            SceneObject.FindFirstOfType<WeatherController>()!.ChangeWeather(Weather.SUNNY);

            void Near()
            {
                cam.Position = GameScene.CameraPosition;
                cam.LookAt(GameScene.CameraLookAt);
            }
            var wholeAt = new Vector3(0, 112, -38);
            var wholeTarget = new Vector3(0, 0, 70);
            void Whole()
            {
                cam.Position = wholeAt;
                cam.LookAt(wholeTarget);
            }
            // The animals live under their land parts: switching the map off hides them too.
            void Park(bool on) => map.SceneObject.SetActive(on);
            // The first hour's view: the lands not yet risen, the sea and its shallows all there is.
            void Lands(bool on)
            {
                foreach (Transform part in map.Transform)
                    if (part.SceneObject.Name is not ("Sea" or "SeaRocks")) part.SceneObject.SetActive(on);
            }
            _sea = map.Transform.Find("Sea")!.SceneObject.GetComponent<MeshRenderer>()!;
            // The baselines draw with nothing else: no weather objects, no image effects.
            void Bare(bool on)
            {
                weatherRoot.SetActive(!on);
                foreach (var e in effects) e.Enabled = !on;
            }

            // The triangles each view draws, for floors of the same size.
            var start = herd.Select(a => a.Transform.Position).ToArray();
            Near();
            for (var f = 0; f < 60; f++) runtime.StepFrame();
            var nearTriangles = SceneRenderer.LastTriangles;
            Whole();
            for (var f = 0; f < 60; f++) runtime.StepFrame();
            var wholeTriangles = SceneRenderer.LastTriangles;
            var nearFloor = Floor("floor (default view)", nearTriangles, GameScene.CameraLookAt, 90);
            var wholeFloor = Floor("floor (whole park)", wholeTriangles, wholeTarget, 200);

            Case Baseline(string name, Action view, SceneObject? floor) => new(name,
                () => { view(); Park(false); Bare(true); floor?.SetActive(true); },
                () => { floor?.SetActive(false); Bare(false); Park(true); });
            Case View(string name, Action view, Action? off = null, Action? on = null) => new(name,
                () => { view(); off?.Invoke(); },
                () => on?.Invoke());
            Case Without(string change, Action off, Action on) => View("default view, " + change, Near, off, on);

            var empty = Baseline("empty frame", Near, null);
            var floorNear = Baseline("floor, default view", Near, nearFloor);
            var near = View("default view", Near);
            var floorWhole = Baseline("floor, whole park", Whole, wholeFloor);
            var whole = View("whole park from above", Whole);
            var middle = View("default view, middle grade", Near, () => Screen.RenderScale = 0.8f, () => Screen.RenderScale = 1f);
            var low = View("default view, low grade", Near, () => { Screen.RenderScale = 0.6f; BloomEffect.Allowed = false; },
                () => { Screen.RenderScale = 1f; BloomEffect.Allowed = true; });
            var middleCopied = View("default view, middle grade, stretched in a copy", Near,
                () => { Screen.RenderScale = 0.8f; SceneRenderer.StretchInLastPass = false; },
                () => { Screen.RenderScale = 1f; SceneRenderer.StretchInLastPass = true; });
            var noBloom = View("default view, bloom off", Near, () => BloomEffect.Allowed = false, () => BloomEffect.Allowed = true);
            // the first hour's view with a change switched off (or none)
            Case Sea(string? change, Action? off = null, Action? on = null) => View(change is null ? "sea before the lands rise" : "sea before the lands rise, " + change,
                Near, () => { Lands(false); off?.Invoke(); }, () => { on?.Invoke(); Lands(true); });
            var sea = Sea(null);
            var seaBefore = Sea("layers bottom up", () => SeaTopDown(false), () => SeaTopDown(true));
            var seaPerPixel = Sea("lit per pixel", () => renderer.FacetsLitAtCorners = false, () => renderer.FacetsLitAtCorners = true);
            void AllOff() => AllChanges(renderer, false);
            void AllOn() => AllChanges(renderer, true);
            // each change switched off on its own: the "before" of each
            var changes = new[]
            {
                Without("bloom at full size", () => BloomEffect.Downscale = 1, () => BloomEffect.Downscale = BloomEffect.DefaultDownscale),
                Without("bloom blurred in three passes", () => BloomEffect.OnePass = false, () => BloomEffect.OnePass = true),
                Without("lit shader samples a texture", () => renderer.UntexturedVariant = false, () => renderer.UntexturedVariant = true),
                Without("raylib's instanced call", () => renderer.OwnInstanceBuffers = false, () => renderer.OwnInstanceBuffers = true),
                Without("no static batching", () => StaticBatching.Enabled = false, () => StaticBatching.Enabled = true),
                Without("one-colour textures sampled", () => renderer.OneColourTextures = false, () => renderer.OneColourTextures = true),
                Without("faceted meshes lit per pixel", () => renderer.FacetsLitAtCorners = false, () => renderer.FacetsLitAtCorners = true),
                Without("every clear made", () => SceneRenderer.LeaveOutIdleClears = false, () => SceneRenderer.LeaveOutIdleClears = true),
                Without("sea drawn in shader order", () => RenderList.OpaqueOrders = false, () => RenderList.OpaqueOrders = true),
                Without("every renderer for every camera", () => SceneRenderer.LayersFirst = false, () => SceneRenderer.LayersFirst = true),
                Without("keeping apart state first", () => NavAgent.NearFirst = false, () => NavAgent.NearFirst = true),
                Without("effect passes filter the picture", () => Renderer3D.FetchTexels = false, () => Renderer3D.FetchTexels = true),
                Without("picture sent in one piece", () => renderer.SendInPieces = false, () => renderer.SendInPieces = true),
                Without("picture shown at its frame's end", () => ShowAtFrameEnd(true), () => ShowAtFrameEnd(false)),
                Without("all changes off", AllOff, AllOn),
            };
            var wholeBefore = View("whole park, all changes off", Whole, AllOff, AllOn);
            var cases = new List<Case> { empty, floorNear, near, floorWhole, whole, middle, middleCopied, low, noBloom, sea, seaBefore, seaPerPixel };
            cases.AddRange(changes);
            cases.Add(wholeBefore);

            var only = Only(args);
            if (only != null)
            {
                var some = cases.Where(c => only.Contains(c.Name)).ToList();
                for (var round = 0; round < Rounds * 3; round++)
                    foreach (var c in some) Measure(runtime, c, frames / Rounds);
                Console.WriteLine("case                                              median      p99   draw calls  triangles");
                foreach (var c in some) Console.WriteLine(Inv($"{c.Name,-46} {c.Median,8:F2} ms {c.P99,6:F2} ms {c.DrawCalls,8} {c.Triangles,10}"));
                Console.WriteLine("only some cases were measured: no goal judged");
                return 0;
            }
            for (var round = 0; round < Rounds; round++)
                foreach (var c in cases) Measure(runtime, c, frames / Rounds);
            var walking = herd.Count(a => !a.isArrived);
            var moved = herd.Where((a, i) => Vector3.Distance(a.Transform.Position, start[i]) > 0.1f).Count();

            Near();
            SaveBloomPictures(runtime);
            SaveBeforeAfter(runtime, renderer);

            Console.WriteLine(Inv($"animals: {herd.Count} ({string.Join(", ", Enumerable.Range(0, ParkMap.AreaCount).Select(a => herd.Count(h => (int)h.HomeArea == a)))} a land), placed by the spawner; {walking} walking at the end, {moved} moved"));
            Console.WriteLine(Inv($"static batches: {StaticBatch.All.Count} lands, {StaticBatch.All.Sum(b => b.RendererCount)} renderers merged into {StaticBatch.All.Sum(b => b.MeshCount)} meshes; {renderer.InstanceBuffersMade} instance buffers made, written {renderer.InstanceBufferWrites} times"));
            Console.WriteLine("case                                              median      p99   draw calls  triangles  x floor");
            foreach (var c in cases)
            {
                var floorOf = c == whole || c == wholeBefore ? floorWhole : c == empty || c == floorNear || c == floorWhole ? null : floorNear;
                var ratio = floorOf is null ? "" : Inv($"{c.Median / floorOf.Median,8:F2}");
                Console.WriteLine(Inv($"{c.Name,-46} {c.Median,8:F2} ms {c.P99,6:F2} ms {c.DrawCalls,8} {c.Triangles,10} {ratio}"));
                ReportDetail(c.Name, c.LowDetail);
            }
            var weather = MeasureWeather(runtime, frames, cam);
            var allocationMet = Allocation.Report(runtime, map.SceneObject, frames);
            Allocation.SaveFrames(runtime);

            var nearRatio = near.Median / floorNear.Median;
            var wholeRatio = whole.Median / floorWhole.Median;
            var medianMet = near.Median < MedianGoalMs;
            var p99Met = near.P99 < P99GoalMs;
            var wholeMet = whole.Median < WholeMedianGoalMs;
            var floorMet = Math.Max(nearRatio, wholeRatio) <= FloorRatioGoal;
            Console.WriteLine(Inv($"goal: default view median under {MedianGoalMs:F0} ms: {(medianMet ? "met" : "missed")} ({near.Median:F2} ms; all changes off {changes[^1].Median:F2} ms; empty frame {empty.Median:F2} ms)"));
            Console.WriteLine(Inv($"goal: default view 99th percentile under {P99GoalMs:F1} ms: {(p99Met ? "met" : "missed")} ({near.P99:F2} ms; all changes off {changes[^1].P99:F2} ms)"));
            Console.WriteLine(Inv($"goal: whole park from above median under {WholeMedianGoalMs:F1} ms: {(wholeMet ? "met" : "missed")} ({whole.Median:F2} ms; all changes off {wholeBefore.Median:F2} ms)"));
            Console.WriteLine(Inv($"goal: park frame at most {FloorRatioGoal:F1}x its floor: {(floorMet ? "met" : "missed")} (default view {nearRatio:F2}x of {floorNear.Median:F2} ms, whole park {wholeRatio:F2}x of {floorWhole.Median:F2} ms)"));
            var (weatherWorst, weatherCase) = weather.Where(c => c.name is not (WeatherOffCase or SineRainCase or CopiedNightCase)).Select(c => (MapBench.P99(c.samples), c.name)).Max();
            var baseline = MapBench.P99(weather.Single(c => c.name == WeatherOffCase).samples);
            var weatherMet = weatherWorst < P99GoalMs;
            Console.WriteLine(Inv($"goal: 99th percentile under {P99GoalMs:F1} ms with weather on: {(weatherMet ? "met" : "missed")} ({weatherWorst:F2} ms, {weatherCase}; {baseline:F2} ms with the weather's objects off, {weatherWorst - baseline:+0.00;-0.00} ms)"));
            return medianMet && p99Met && wholeMet && floorMet && weatherMet && allocationMet ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Only the allocation case, in the look the whole run leaves it in (the default view, a rainy night): a quicker
    /// loop while hunting what a frame allocates.
    /// </summary>
    static bool AllocationOnly(EngineRuntime runtime, SceneObject park, int frames, Transform cam)
    {
        cam.Position = GameScene.CameraPosition;
        cam.LookAt(GameScene.CameraLookAt);
        var dayNight = SceneObject.FindFirstOfType<DayAndNightController>()!;
        SceneObject.FindFirstOfType<WeatherController>()!.ChangeWeather(Weather.RAIN);
        dayNight._dayOrNight = DayAndNightController.DayOrNight.Night;
        dayNight.ChangeDayOrNight();
        var met = Allocation.Report(runtime, park, frames);
        Allocation.SaveFrames(runtime);
        return met;
    }

    // the case names after --only, split at bars; null without the option
    static string[]? Only(string[] args)
    {
        var i = Array.IndexOf(args, "--only");
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : null;
    }

    /// <summary>Every saving the bench can switch, on or off together ("all changes off").</summary>
    static void AllChanges(Renderer3D renderer, bool on)
    {
        BloomEffect.Downscale = on ? BloomEffect.DefaultDownscale : 1;
        BloomEffect.OnePass = on;
        SceneRenderer.StretchInLastPass = on;
        renderer.UntexturedVariant = on;
        renderer.OwnInstanceBuffers = on;
        StaticBatching.Enabled = on;
        renderer.OverlaySineHash = !on;
        SceneRenderer.ColourEffectsInShaders = on;
        SeaTopDown(on);
        FrameSavings(renderer, on);
    }

    static MeshRenderer? _sea;

    /// <summary>The sea's layers from the top down (hidden by depth before they are shaded), or bottom up as before.</summary>
    static void SeaTopDown(bool on)
    {
        if (_sea is not null) _sea.Mesh = ParkMap.SeaMesh(on);
    }

    /// <summary>The savings of the frame's own work that leave the picture as it was, on or off together.</summary>
    static void FrameSavings(Renderer3D renderer, bool on)
    {
        renderer.OneColourTextures = on;
        renderer.FacetsLitAtCorners = on;
        SceneRenderer.LeaveOutIdleClears = on;
        RenderList.OpaqueOrders = on;
        SceneRenderer.LayersFirst = on;
        NavAgent.NearFirst = on;
        Renderer3D.FetchTexels = on;
        renderer.SendInPieces = on;
        ShowAtFrameEnd(!on);
    }

    static RaylibPlatform? _window;

    static void ShowAtFrameEnd(bool atEnd)
    {
        if (_window != null) _window.PresentAfterUpdates = !atEnd;
    }

    /// <summary>
    /// Where the count of items drawn with a coarser mesh goes for each case (the level-of-detail figures);
    /// one line a case, only when there is something to say.
    /// </summary>
    static void ReportDetail(string caseName, int lowDetail)
    {
        if (lowDetail > 0) Console.WriteLine(Inv($"    {caseName}: {lowDetail} items drawn with their coarser mesh"));
    }

    /// <summary>One case's frames: the case set up, a settle (long enough for the static batches to merge again), the timed frames.</summary>
    static void Measure(EngineRuntime runtime, Case c, int frames)
    {
        c.Set();
        for (var f = 0; f < StaticBatch.SettleFrames + 20; f++) runtime.StepFrame();
        for (var f = 0; f < frames; f++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.StepFrame();
            c.Samples.Add(Ms(System.Diagnostics.Stopwatch.GetTimestamp() - t0));
        }
        c.DrawCalls = SceneRenderer.LastDrawCalls;
        c.Triangles = SceneRenderer.LastTriangles;
        c.LowDetail = SceneRenderer.LastLowDetail;
        c.Unset();
    }

    /// <summary>
    /// The floor of a view: a flat grid of (about) the view's triangle count, one mesh with the lit material,
    /// lying on the ground under the view's centre and filling the picture as the park does. Hidden until asked for.
    /// </summary>
    static SceneObject Floor(string name, int triangles, Vector3 at, float size)
    {
        var cells = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / 2f)));
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshData.Plane(size, size, new Color(0.45f, 0.7f, 0.35f), cells);
        r.Material = new Material(RenderShader.Lit) { Name = "Floor" };
        o.Transform.Position = at;
        o.SetActive(false);
        return o;
    }

    /// <summary>The sunny default view with the bloom worked out at full size and at its fraction, side by side on disk; then at the middle grade.</summary>
    static void SaveBloomPictures(EngineRuntime runtime)
    {
        var dir = FindScreenshots();
        if (dir is null) return;
        foreach (var (scale, onePass, file) in new[]
                 {
                     (1, true, "ParkBench_bloom_full_size.png"), (BloomEffect.DefaultDownscale, true, "ParkBench_bloom_quarter_size.png"),
                     (BloomEffect.DefaultDownscale, false, "ParkBench_bloom_quarter_size_three_passes.png"),
                 })
        {
            BloomEffect.Downscale = scale;
            BloomEffect.OnePass = onePass;
            for (var f = 0; f < 10; f++) runtime.StepFrame();
            ScreenPixels? shot = null;
            ScreenGrab.Request(p => shot = p);
            runtime.StepFrame();
            runtime.StepFrame();
            if (shot is null) continue;
            File.WriteAllBytes(Path.Combine(dir, file), shot.EncodePng());
            Console.WriteLine("picture: " + Path.Combine(dir, file));
        }
        BloomEffect.Downscale = BloomEffect.DefaultDownscale;
        BloomEffect.OnePass = true;
        // the middle grade: drawn at 0.8 of the size and stretched, weather camera and all
        Screen.RenderScale = 0.8f;
        for (var f = 0; f < 10; f++) runtime.StepFrame();
        ScreenPixels? middle = null;
        ScreenGrab.Request(p => middle = p);
        runtime.StepFrame();
        runtime.StepFrame();
        Screen.RenderScale = 1f;
        if (middle is null) return;
        File.WriteAllBytes(Path.Combine(dir, "ParkBench_middle_grade.png"), middle.EncodePng());
        Console.WriteLine("picture: " + Path.Combine(dir, "ParkBench_middle_grade.png"));
    }

    /// <summary>
    /// The sunny default view with time stopped, drawn with the frame's savings on and then with them off (the
    /// one-colour textures sampled, the sea in shader order, every renderer for every camera, keeping apart by
    /// state first), side by side on disk, with the count of pixels that differ; and, for what differs anyway
    /// (what moves on unscaled time), the count between two pictures with the savings on.
    /// </summary>
    static void SaveBeforeAfter(EngineRuntime runtime, Renderer3D renderer)
    {
        var dir = FindScreenshots();
        if (dir is null) return;
        var scale = Time.TimeScale;
        Time.TimeScale = 0;
        ScreenPixels? Shot()
        {
            for (var f = 0; f < 5; f++) runtime.StepFrame();
            ScreenPixels? shot = null;
            ScreenGrab.Request(p => shot = p);
            runtime.StepFrame();
            runtime.StepFrame();
            return shot;
        }
        var after = Shot();
        var again = Shot();
        FrameSavings(renderer, false);
        var before = Shot();
        FrameSavings(renderer, true);
        Time.TimeScale = scale;
        if (after is null || again is null || before is null) return;
        File.WriteAllBytes(Path.Combine(dir, "ParkBench_frame_savings_on.png"), after.EncodePng());
        File.WriteAllBytes(Path.Combine(dir, "ParkBench_frame_savings_off.png"), before.EncodePng());
        static int Differ(ScreenPixels a, ScreenPixels b)
        {
            int n = 0;
            for (int i = 0; i + 2 < a.Rgb.Length && i + 2 < b.Rgb.Length; i += 3)
                if (Math.Abs(a.Rgb[i] - b.Rgb[i]) > 2 || Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) > 2 || Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > 2) n++;
            return n;
        }
        Console.WriteLine(Inv($"pictures: {Path.Combine(dir, "ParkBench_frame_savings_on.png")} and _off.png; of {after.Width * after.Height} pixels {Differ(after, before)} differ by more than 2 levels, {Differ(after, again)} between two pictures with the savings on"));
    }

    static string? FindScreenshots()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "AnimalPark.sln"))) dir = dir.Parent;
        if (dir is null) return null;
        var path = Path.Combine(dir.FullName, "artifacts", "screenshots");
        Directory.CreateDirectory(path);
        return path;
    }

    const string WeatherOffCase = "weather objects off", SineRainCase = "rain, overlay hashed with a sine",
        CopiedNightCase = "night, cloudy, its look through a copy";

    /// <summary>
    /// The default view under each look of the weather: its objects switched off altogether (the same-run
    /// baseline), the switches off (sunny without its glow), a sunny day, rain (and rain with the overlay's
    /// sine hash, its before), winter snow and a night with its glow-worms and fires (and the night with its look
    /// drawn through a copy of the picture, its before). The looks take turns in
    /// rounds, as the park's cases do; each sets its whole look, so the order does not matter.
    /// </summary>
    static List<(string name, double[] samples)> MeasureWeather(EngineRuntime runtime, int frames, Transform cam)
    {
        cam.Position = GameScene.CameraPosition;
        cam.LookAt(GameScene.CameraLookAt);
        var root = SceneObject.Find("Weather")!;
        var controller = SceneObject.FindFirstOfType<WeatherController>()!;
        var dayNight = SceneObject.FindFirstOfType<DayAndNightController>()!;
        var renderer = SceneRenderer.Renderer;
        var main = Camera.Main!;
        var effects = main.SceneObject.GetComponents<ImageEffect>().ToArray();

        // the controllers switch the effects (bloom, the night look) with the weather and the time of day; the
        // baseline switches them off after them
        void Look(int season, Weather weather, bool night, bool objects = true, bool switches = true)
        {
            root.SetActive(true);
            SeasonController.Ins!.ChangeSeasonAuto(season);
            controller.ChangeWeather(weather);
            dayNight._dayOrNight = night ? DayAndNightController.DayOrNight.Night : DayAndNightController.DayOrNight.Day;
            dayNight.DayNightCameraSwitch(switches);
            controller.WeatherCameraSwitch(switches);
            if (objects) return;
            root.SetActive(false);
            foreach (var e in effects) e.Enabled = false;
        }
        Case Weathered(string name, Action look, Action? undo = null) => new(name, look, undo ?? (() => { }));
        var cases = new[]
        {
            Weathered(WeatherOffCase, () => Look(0, Weather.SUNNY, false, objects: false)),
            Weathered("switches off", () => Look(0, Weather.SUNNY, false, switches: false)),
            Weathered("sunny day", () => Look(0, Weather.SUNNY, false)),
            Weathered("rain", () => Look(0, Weather.RAIN, false)),
            Weathered(SineRainCase, () => { Look(0, Weather.RAIN, false); renderer.OverlaySineHash = true; }, () => renderer.OverlaySineHash = false),
            Weathered("winter snow", () => Look(2, Weather.SNOW, false)),
            Weathered("night, cloudy", () => Look(0, Weather.CLOUDY, true)),
            Weathered(CopiedNightCase, () => { Look(0, Weather.CLOUDY, true); SceneRenderer.ColourEffectsInShaders = false; },
                () => SceneRenderer.ColourEffectsInShaders = true),
            Weathered("night, rain", () => Look(0, Weather.RAIN, true)),
        };
        for (var round = 0; round < Rounds; round++)
            foreach (var c in cases) Measure(runtime, c, frames / Rounds);
        Look(0, Weather.SUNNY, false);
        foreach (var c in cases)
            Console.WriteLine(Inv($"{c.Name + ":",-40}median {c.Median:F2} ms, p99 {c.P99:F2} ms, {c.DrawCalls} draw calls"));
        // sorted, as the goal reads them
        return cases.Select(c => (c.Name, c.Samples.Order().ToArray())).ToList();
    }
}
